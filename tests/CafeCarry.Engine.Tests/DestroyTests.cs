/*
 * Destroys objects from update hooks, or between frames, and checks what the rest of the world
 * sees. Probe components act through Hook, which receives the callback's name, and testify through
 * Log, which gets entries of the form id.event. A destroyed object compares equal to null while
 * its C# reference stays usable, so the tests pick between ==, Equals and Same with care.
 */
using System.Numerics;

namespace CafeCarry.Engine.Tests;

/// <summary>Destruction in the middle of a frame: what is gone reads as gone, everything else goes on untouched.</summary>
public class DestroyTests
{
    [Fact]
    public void DestroyingAndDisablingInOnePassKeepsEveryOtherComponentUpdating()
    {
        // The destroyed component sits before the others in the update order, so a stale slot of it would hit them.
        var w = new TestWorld();
        var log = new Journal();
        Probe? b = null;
        // The hook captures the variable b, not its value, so b may still be null here. It is
        // assigned before the first step, the earliest an update can reach the hook.
        w.Add<Probe>("a", p => p.Hook = (self, e) =>
        {
            if (e != "update") return;
            EngineObject.Destroy(self.SceneObject);
            b!.Enabled = false;
        });
        b = w.Add<Probe>("b", p => { p.Log = log; p.Id = "b"; });
        w.Add<Probe>("c", p => { p.Log = log; p.Id = "c"; });
        w.Step();
        // Drops the entries of the frame in which the destruction happens; only the two frames
        // after it are compared.
        log.Clear();
        w.Run(2);
        Assert.Equal(new[] { "c.update", "c.late", "c.update", "c.late" }, log.Without("fixed"));
        w.AssertNoErrors();
    }

    [Fact]
    public void ChildAndParentDestroyedInOneFrameGetOneTeardownEach()
    {
        var w = new TestWorld();
        var log = new Journal();
        var parent = w.Create("parent");
        parent.Add<Probe>(p => { p.Log = log; p.Id = "parent"; });
        var child = parent.AddChild("child");
        child.Add<Probe>(p => { p.Log = log; p.Id = "child"; });
        w.Add<Probe>("killer", p => p.Hook = (_, e) =>
        {
            // Waiting for the second frame lets both probes start first. The child goes before its
            // parent, whose own teardown reaches the child again and must not repeat its
            // callbacks.
            if (e != "update" || Time.FrameCount != 2) return;
            EngineObject.Destroy(child);
            EngineObject.Destroy(parent);
        });
        w.Run(3);
        Assert.Equal(1, log.Count(e => e == "child.destroy"));
        Assert.Equal(1, log.Count(e => e == "parent.destroy"));
        Assert.Equal(1, log.Count(e => e == "child.disable"));
        Assert.Equal(1, w.Scene.RootCount);
        w.AssertNoErrors();
    }

    [Fact]
    public void DestroyedObjectKeepsItsWorldPlacementUntilTheFrameEnds()
    {
        var w = new TestWorld();
        var parent = w.Create("parent", new Vector3(10, 0, 0));
        var child = parent.AddChild("child", new Vector3(0, 0, 1));
        EngineObject.Destroy(parent);
        Assert.False(child.Exists);
        // No frame has run, so the parent link still counts: (10, 0, 0) plus (0, 0, 1). Writing a
        // world position goes back through the same parent, which leaves (0, 0, 2) as the local
        // one.
        VectorAssert.Near(new Vector3(10, 0, 1), child.Transform.Position);
        child.Transform.Position = new Vector3(10, 0, 2);
        VectorAssert.Near(new Vector3(0, 0, 2), child.Transform.LocalPosition);
    }

    [Fact]
    public void ListsFindTheVeryDestroyedObjectNotAnyDestroyedOne()
    {
        var w = new TestWorld();
        var a = w.Create("a");
        var b = w.Create("b");
        var list = new List<SceneObject> { a, b };
        w.Add<Probe>("k", p => p.Hook = (_, e) =>
        {
            if (e != "update") return;
            EngineObject.Destroy(a);
            EngineObject.Destroy(b);
            // Remove searches with Equals from the front. If destroyed objects were Equal to one
            // another, as they are under ==, it would take out a instead of b.
            list.Remove(b);
        });
        w.Step();
        Assert.Same(a, Assert.Single(list));
        Assert.False(a.Equals(b));
        Assert.True(a == b); // both read as null
        w.AssertNoErrors();
    }
}
