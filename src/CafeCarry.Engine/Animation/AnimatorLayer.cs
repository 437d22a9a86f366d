namespace CafeCarry.Engine;

/// <summary>
/// One layer of an animator controller: looping states chosen by an integer parameter, and one-shot
/// actions started by triggers. A masked layer poses only the bones in <see cref="Mask"/>.
/// </summary>
public sealed class AnimatorLayer
{
    public string Name;
    public float DefaultWeight = 1f;

    /// <summary>The integer parameter whose value picks the state; null: the layer always plays <see cref="DefaultState"/>.</summary>
    public string? StateParameter = "State";

    public readonly Dictionary<int, AnimationClip> States = new();
    public AnimationClip? DefaultState;

    /// <summary>One-shot clips by trigger name; after one ends the layer returns to its state.</summary>
    public readonly List<KeyValuePair<string, AnimationClip>> Actions = new();

    /// <summary>Bones the layer may pose; null for all.</summary>
    public HumanBone[]? Mask;

    /// <summary>Seconds over which a change of state cross-fades.</summary>
    public float FadeTime = 0.15f;

    public AnimatorLayer(string name) => Name = name;

    public AnimatorLayer State(int value, AnimationClip clip) { States[value] = clip; return this; }

    public AnimatorLayer Action(string trigger, AnimationClip clip) { Actions.Add(new(trigger, clip)); return this; }

    internal uint MaskBits
    {
        get
        {
            if (Mask == null) return uint.MaxValue;
            uint bits = 0;
            foreach (var b in Mask) bits |= 1u << (int)b;
            return bits;
        }
    }

    /// <summary>The upper body: what layers 1 and 2 of a character usually pose.</summary>
    public static readonly HumanBone[] UpperBody =
    {
        HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head,
        HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand,
    };
}
