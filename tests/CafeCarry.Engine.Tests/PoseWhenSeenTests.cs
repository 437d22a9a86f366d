/*
 * Checks that an animator with PoseOnlyWhenSeen set puts off writing its bones without ever
 * showing a stale pose. Rig builds a model with one hips bone, and the tests step its runtime and
 * read the bone's LocalPosition directly, which does not pose it. A collider on or under the bone
 * forces writing in each frame, while a renderer alone does not. Asking for the bone, calling
 * EnsurePosed or disabling the animator brings the pose up to date.
 */
using System.Numerics;

namespace CafeCarry.Engine.Tests;

public class PoseWhenSeenTests
{
    private static (Runtime rt, Animator animator, Transform hips) Rig(bool whenSeen)
    {
        // The hips offset on X equals the clip time, so a bone's X tells which moment was posed.
        // The first step poses time 0, so ten steps of 0.1 give 0.9.
        var ramp = new AnimationClip("ramp", 100f, false, (t, pose) => pose.SetOffset(HumanBone.Hips, new Vector3(t, 0, 0)));
        var wave = new AnimationClip("wave", 0.5f, false, (t, pose) => pose.SetOffset(HumanBone.Hips, new Vector3(0, 5, 0)));
        var controller = new AnimatorController().Layer(new AnimatorLayer("Base").State(1, ramp).Action("Wave", wave));
        var rt = new Runtime();
        var model = rt.NewScene().Create("model");
        var hips = model.AddChild("hips", new Vector3(0, 1, 0)).Transform;
        hips.SceneObject.Add<MeshRenderer>();
        var animator = model.Add<Animator>(a => { a.Controller = controller; a.PoseOnlyWhenSeen = whenSeen; });
        animator.SetBone(HumanBone.Hips, hips);
        animator.SetInteger("State", 1);
        return (rt, animator, hips);
    }

    [Fact]
    public void A_pose_left_for_later_is_the_pose_of_the_moment_it_is_read()
    {
        var (eagerRt, eager, eagerHips) = Rig(false);
        var (lazyRt, lazy, lazyHips) = Rig(true);
        for (int i = 0; i < 30; i++)
        {
            if (i == 10) { eager.SetTrigger("Wave"); lazy.SetTrigger("Wave"); }
            eagerRt.Step(0.1f);
            lazyRt.Step(0.1f);
            // Timing and triggers advance alike, whether or not the bones were written.
            Assert.Equal(eager.GetCurrentClip(0)?.Name, lazy.GetCurrentClip(0)?.Name);
            Assert.Equal(eager.IsTriggerSet("Wave"), lazy.IsTriggerSet("Wave"));
        }
        // This must come before GetBoneTransform, which would write the pose. It also shows that
        // GetCurrentClip and IsTriggerSet leave the bones alone.
        Assert.Equal(new Vector3(0, 1, 0), lazyHips.LocalPosition); // nobody looked: the bones were left alone
        Assert.Same(lazyHips, lazy.GetBoneTransform(HumanBone.Hips)); // asking for a bone poses it
        Assert.Equal(eagerHips.LocalPosition, lazyHips.LocalPosition);
    }

    [Fact]
    public void Switching_the_animator_off_leaves_the_bones_in_the_latest_pose()
    {
        var (rt, animator, hips) = Rig(true);
        rt.Run(10, 0.1f);
        animator.Enabled = false;
        Assert.Equal(0.9f, hips.LocalPosition.X, 3);
    }

    [Fact]
    public void Something_carried_on_a_bone_keeps_the_pose_written_every_frame()
    {
        var (rt, _, hips) = Rig(true);
        hips.SceneObject.AddChild("carried").Add<BoxCollider>();
        rt.Run(10, 0.1f);
        Assert.Equal(0.9f, hips.LocalPosition.X, 3);
    }

    public static TheoryData<string> WaysToHangSomethingOnABone => new() { "child with a collider", "collider on the bone", "object moved under the bone" };

    [Theory]
    [MemberData(nameof(WaysToHangSomethingOnABone))]
    public void Hanging_something_on_a_bone_later_makes_the_pose_written_again_and_taking_it_off_lets_it_wait(string how)
    {
        var (rt, animator, hips) = Rig(true);
        // The collider exists before the move, so in that case only the change of parent can tell
        // the animator about it.
        var elsewhere = rt.ActiveScene!.Create("elsewhere");
        elsewhere.Add<BoxCollider>();
        rt.Run(5, 0.1f);
        Assert.Equal(new Vector3(0, 1, 0), hips.LocalPosition); // nothing hangs there yet: left for later

        Component? added = null;
        switch (how)
        {
            case "child with a collider": added = hips.SceneObject.AddChild("carried").Add<BoxCollider>(); break;
            case "collider on the bone": added = hips.SceneObject.Add<BoxCollider>(); break;
            case "object moved under the bone": elsewhere.Transform.SetParent(hips, false); break;
        }
        rt.Run(5, 0.1f);
        Assert.Equal(0.9f, hips.LocalPosition.X, 3); // written every frame, nobody asked

        // A collider on the bone is destroyed alone, since destroying its object would take the
        // bone too; a carried child goes whole.
        if (added != null) EngineObject.Destroy(added.SceneObject == hips.SceneObject ? added : added.SceneObject);
        else elsewhere.Transform.SetParent(null, false);
        // One step lets the removal take effect, so a pose still written then is already in the
        // value kept for comparison.
        rt.Run(1, 0.1f);
        var before = hips.LocalPosition;
        rt.Run(5, 0.1f);
        Assert.Equal(before, hips.LocalPosition); // only renderers again: the pose waits
        animator.EnsurePosed();
        // 5 + 5 + 1 + 5 steps make 16, and the first poses time 0, so X is 15 * 0.1.
        Assert.Equal(1.5f, hips.LocalPosition.X, 3);
    }
}
