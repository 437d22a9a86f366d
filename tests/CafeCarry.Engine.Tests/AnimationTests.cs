/*
 * Checks how an Animator turns layered clips into bone positions by stepping a Runtime and reading
 * the bones' local positions. Rig builds and binds a two-bone model, Offset makes clips that push
 * the bones by a constant, and the tests supply the controller. Parameters, weights and triggers
 * take effect when the runtime steps, so they are set first, then a frame runs, then the bones are
 * read. The tests finish on CallbackErrors because an exception thrown in a callback is collected
 * there and would not fail the test by itself.
 */
using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Engine.Tests;

public class AnimationTests
{
    /// <summary>A rig with a hips and a spine bone, and a controller whose layers push them by known offsets.</summary>
    private static (Runtime rt, Animator animator, Transform hips, Transform spine) Rig(AnimatorController controller)
    {
        var rt = new Runtime();
        var scene = rt.NewScene();
        var model = scene.Create("model");
        // Clip offsets are added to these rest positions, so an X offset of 1 puts the hips at (1,
        // 1, 0). Changing them changes the expected values below.
        var hips = model.AddChild("hips", new Vector3(0, 1, 0)).Transform;
        var spine = hips.SceneObject.AddChild("spine", new Vector3(0, 0.2f, 0)).Transform;
        var animator = model.Add<Animator>(a => a.Controller = controller);
        animator.SetBone(HumanBone.Hips, hips);
        animator.SetBone(HumanBone.Spine, spine);
        return (rt, animator, hips, spine);
    }

    /// <summary>
    /// The pose ignores the clip time, so the result does not depend on when the clip is sampled.
    /// </summary>
    private static AnimationClip Offset(string name, Vector3 spine, Vector3 hips) =>
        new(name, 1f, true, (t, pose) => { pose.SetOffset(HumanBone.Spine, spine); pose.SetOffset(HumanBone.Hips, hips); });

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.25f, 0.75f, 0.25f)]
    [InlineData(1f, 0f, 1f)]
    public void UpperBodyLayerOverridesTheBaseByItsWeightOnItsBonesOnly(float weight, float expectX, float expectY)
    {
        // Both clips push both bones, so only the mask can keep the upper layer's Y offset off the
        // hips.
        var controller = new AnimatorController()
            .Layer(new AnimatorLayer("Base") { DefaultState = Offset("base", Vector3.UnitX, Vector3.UnitX) })
            .Layer(new AnimatorLayer("Upper") { StateParameter = null, DefaultWeight = 0f, Mask = AnimatorLayer.UpperBody, DefaultState = Offset("up", Vector3.UnitY, Vector3.UnitY) });
        var (rt, animator, hips, spine) = Rig(controller);
        animator.SetLayerWeight(1, weight);
        rt.Step(1 / 60f);

        // Taking off the rest position leaves the blended offset. At weight 0.25 the base keeps
        // 0.75 of its X and the upper layer gives 0.25 of its Y; adding the layers up would leave
        // X at 1.
        var s = spine.LocalPosition - new Vector3(0, 0.2f, 0);
        Assert.Equal(expectX, s.X, 4);
        Assert.Equal(expectY, s.Y, 4);
        Assert.Equal(new Vector3(1, 1, 0), hips.LocalPosition); // hips are not upper body
        Assert.Equal(weight, animator.GetLayerWeight(1));
        Assert.Empty(rt.CallbackErrors);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void ClipTimeAdvancesByFrameTimeTimesPlaybackSpeed(float speed)
    {
        // The X offset equals the clip time, so the hips' X can be read as the clip's clock. A
        // length of 100 s keeps the end of the clip out of reach.
        var ramp = new AnimationClip("ramp", 100f, false, (t, pose) => pose.SetOffset(HumanBone.Hips, new Vector3(t, 0, 0)));
        var controller = new AnimatorController().Layer(new AnimatorLayer("Base").State(1, ramp));
        var (rt, animator, hips, _) = Rig(controller);
        animator.SetInteger("State", 1);
        animator.Speed = speed;
        rt.Step(0.1f);   // the state starts at time 0
        // Ten frames of 0.1 s are one second of game time, so speed 2 must read 2 and speed 0 must
        // read 0.
        rt.Run(10, 0.1f);
        Assert.Equal(1f * speed, hips.LocalPosition.X, 3);
        Assert.Empty(rt.CallbackErrors);
    }

    [Fact]
    public void StateFollowsTheIntegerAndTriggersPlayOneShotActionsOnTheirLayer()
    {
        var idle = Offset("idle", Vector3.Zero, new Vector3(0, 0, 0.5f));
        var walk = Offset("walk", Vector3.Zero, new Vector3(0, 0, 1f));
        var hold = new AnimationClip("hold", 0.5f, false, (t, pose) => pose.SetOffset(HumanBone.Spine, new Vector3(0, 0, 2)));
        // With no fade the new state shows in full after one frame; a fade would give a Z between
        // 0.5 and 1.
        var controller = new AnimatorController()
            .Layer(new AnimatorLayer("Base") { FadeTime = 0f }.State(0, idle).State(1, walk))
            .Layer(new AnimatorLayer("Action") { StateParameter = null, Mask = AnimatorLayer.UpperBody }.Action("Hold", hold));
        var (rt, animator, hips, spine) = Rig(controller);

        rt.Step(1 / 60f);
        Assert.Equal(0.5f, hips.LocalPosition.Z, 4);
        animator.SetInteger("State", 1);
        rt.Step(1 / 60f);
        Assert.Equal(1f, hips.LocalPosition.Z, 4);

        animator.SetTrigger("Hold");
        animator.SetTrigger("Unused");
        rt.Step(1 / 60f);
        Assert.Equal(2f, spine.LocalPosition.Z, 4);
        Assert.False(animator.IsTriggerSet("Hold"));   // consumed
        Assert.True(animator.IsTriggerSet("Unused"));  // no layer takes it
        rt.Run(40, 1 / 60f);                            // past the action's 0.5 s
        Assert.Equal(0f, spine.LocalPosition.Z, 4);
        Assert.Same(animator.GetBoneTransform(HumanBone.Spine), spine);
        Assert.Null(animator.GetBoneTransform(HumanBone.Head));
        Assert.Empty(rt.CallbackErrors);
    }

    [Fact]
    public void DisabledAnimatorLeavesTheBonesAlone()
    {
        var controller = new AnimatorController().Layer(new AnimatorLayer("Base") { DefaultState = Offset("base", Vector3.UnitX, Vector3.UnitX) });
        var (rt, animator, hips, _) = Rig(controller);
        animator.Enabled = false;
        // Set after disabling, to a place the base clip would not produce, so any write by the
        // animator shows.
        hips.LocalPosition = new Vector3(5, 5, 5);
        rt.Run(3);
        Assert.Equal(new Vector3(5, 5, 5), hips.LocalPosition);
        Assert.Empty(rt.CallbackErrors);
    }
}
