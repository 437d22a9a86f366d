using CafeCarry.Engine;

namespace CafeCarry.Content.Characters;

/// <summary>
/// The animator controller every character shares. Layer 0 plays the whole body by "State"; layer 1
/// (the normal upper body) plays the same states over the upper body; layer 2 (the action upper body,
/// weight 0 until an action fades it in) holds the carrying pose and plays the "Hold" and "Eat" actions.
/// </summary>
public static class CharacterAnimation
{
    private static AnimatorController? shared;

    public static AnimatorController Controller => shared ??= Build();

    /// <summary>The engine clip that plays a procedural clip on the humanoid bones.</summary>
    public static AnimationClip ToClip(ProceduralClip clip)
    {
        var bones = new HumanBone[clip.Waves.Length];
        for (int i = 0; i < bones.Length; i++) bones[i] = Enum.Parse<HumanBone>(clip.Waves[i].Bone);
        return new AnimationClip(clip.Name, clip.Length, clip.Loop, (time, pose) =>
        {
            for (int i = 0; i < bones.Length; i++) pose.SetRotation(bones[i], clip.Rotation(i, time));
            if (clip.HipBob != 0f && !clip.UpperBody) pose.SetOffset(HumanBone.Hips, new System.Numerics.Vector3(0f, clip.HipOffset(time), 0f));
        });
    }

    private static AnimatorLayer Locomotion(string name, AnimationClip idle, AnimationClip walk, AnimationClip run, AnimationClip cheer, AnimationClip slump)
    {
        var layer = new AnimatorLayer(name) { DefaultState = idle };
        layer.State(0, idle).State(1, walk).State(2, run);
        for (int i = 10; i <= 19; i++) layer.State(i, cheer);
        for (int i = 20; i <= 29; i++) layer.State(i, slump);
        return layer;
    }

    private static AnimatorController Build()
    {
        var idle = ToClip(CharacterClips.Idle);
        var walk = ToClip(CharacterClips.Walk);
        var run = ToClip(CharacterClips.Run);
        var cheer = ToClip(CharacterClips.Cheer);
        var slump = ToClip(CharacterClips.Slump);
        var hold = ToClip(CharacterClips.Hold);

        var baseLayer = Locomotion("Base", idle, walk, run, cheer, slump);
        var normal = Locomotion("UpperBody", idle, walk, run, cheer, slump);
        normal.Mask = AnimatorLayer.UpperBody;
        var action = new AnimatorLayer("UpperBodyAction")
        {
            StateParameter = null,
            DefaultState = hold,
            DefaultWeight = 0f,
            Mask = AnimatorLayer.UpperBody,
        };
        action.Action("Hold", ToClip(CharacterClips.HoldLift)).Action("Eat", ToClip(CharacterClips.Eat));
        return new AnimatorController().Layer(baseLayer).Layer(normal).Layer(action);
    }
}
