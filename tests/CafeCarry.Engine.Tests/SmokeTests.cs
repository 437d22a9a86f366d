/*
 * Checks the basics that the rest of the engine relies on: which way rotations turn, and the order
 * of component callbacks from spawn to destruction. Probe writes each callback into a list, so a
 * test can compare the whole sequence after each step.
 */
using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Engine.Tests;

public class SmokeTests
{
    private sealed class Probe : Component
    {
        public List<string> Log = new();
        public SceneObject? Other;
        protected internal override void OnCreate() => Log.Add("create");
        protected internal override void OnEnable() => Log.Add("enable");
        protected internal override void OnStart() => Log.Add("start");
        protected internal override void OnUpdate() => Log.Add("update");
        protected internal override void OnDisable() => Log.Add("disable");
        protected internal override void OnDestroyed() => Log.Add("destroy");
    }

    [Fact]
    public void TurningForwardByNinetyAboutYGivesRight()
    {
        var v = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 90, 0));
        Assert.Equal(1f, v.X, 4); Assert.Equal(0f, v.Z, 4);
        var e = MathX.ToEuler(MathX.Euler(10, 20, 30));
        Assert.Equal(10f, e.X, 3); Assert.Equal(20f, e.Y, 3); Assert.Equal(30f, e.Z, 3);
        var rt = new Runtime();
        var scene = rt.NewScene();
        var p = scene.Create("p", new Vector3(1, 0, 0));
        p.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var c = p.AddChild("c", new Vector3(0, 0, 2));
        // The child's local offset of 2 along Z is turned to +X by the parent's yaw, giving 1 + 2
        // = 3.
        Assert.Equal(3f, c.Transform.Position.X, 4);
        var q = MathX.LookRotation(new Vector3(1, 0, 0));
        Assert.Equal(90f, MathX.ToEuler(q).Y, 3);
    }

    [Fact]
    public void LifecycleAndSpawnRedirect()
    {
        var rt = new Runtime();
        var scene = rt.NewScene();
        var template = new SceneObject("T");
        var child = template.AddChild("child");
        var probe = template.Add<Probe>(p => p.Other = child);
        var copy = SceneObject.Spawn(template);
        var cp = copy.GetComponent<Probe>()!;
        Assert.NotSame(probe, cp);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, cp.Other);
        // Create and enable run inside Spawn, before any step; start waits for the first step and
        // comes ahead of update.
        Assert.Equal(new[] { "create", "enable" }, cp.Log);
        Assert.Empty(probe.Log);
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "create", "enable", "start", "update" }, cp.Log);
        EngineObject.Destroy(copy);
        // The destroyed object compares equal to null at once, though the reference is still held
        // and its disable and destroy callbacks run in the next step.
        Assert.True(copy == null);
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "create", "enable", "start", "update", "disable", "destroy" }, cp.Log);
        Assert.Empty(rt.CallbackErrors);
    }
}
