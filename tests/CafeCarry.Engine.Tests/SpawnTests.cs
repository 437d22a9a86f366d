/*
 * Checks what a spawned copy contains and when it comes alive. BuildTemplate wires a Wired
 * component with many kinds of reference, and the first test compares the copy's fields one by one
 * with the copy's tree, the template and an outside object. The other tests cover the order of
 * creation callbacks, placement under a scaled parent, copying a live object through one of its
 * components, and inactive templates. Callback order is read from a log that the probes share.
 */
using System.Numerics;

namespace CafeCarry.Engine.Tests;

public class SpawnTests
{
    [Serializable]
    public sealed class Slot
    {
        public Transform? Anchor;
        public int Index;
    }

    /// <summary>
    /// Holds one field for each kind of holder that spawning must handle: direct references,
    /// collections, arrays, nested objects and delegates.
    /// </summary>
    private sealed class Wired : Component
    {
        public SceneObject? Self, Child, Outside;
        public Transform? ChildTransform;
        public Wired? ChildComponent;
        public List<Wired> Group = new();
        public List<SceneObject> Mixed = new();
        public Dictionary<string, SceneObject> ByName = new();
        public Queue<SceneObject> Waiting = new();
        public Stack<int> Pile = new();
        public HashSet<Transform> Seen = new();
        public Slot[] Slots = Array.Empty<Slot>();
        public Slot Single = new();
        public Action? OnPing;
        public Func<int>? Count;
        public int Pings;
        public string SeenOnCreate = "";
        public Vector3 Offset;
        public readonly Journal? Shared;

        public Wired() { }
        public Wired(Journal shared) => Shared = shared;

        public void Ping() => Pings++;
        public int Twice() => Pings * 2;

        protected internal override void OnCreate()
        {
            // Reads the references from inside OnCreate, so the result shows whether they were
            // already wired when creation ran. A reference that is still null leaves its part
            // blank.
            SeenOnCreate = $"{Child?.Name}/{ChildComponent?.Name}";
        }
    }

    /// <summary>
    /// The template is made with the constructor and so is not placed in the test scene, while
    /// outside is created in it. References to template and child should follow the copy; those to
    /// outside should not change.
    /// </summary>
    private static (SceneObject template, SceneObject outside) BuildTemplate(TestWorld w)
    {
        var outside = w.Create("outside");
        var template = new SceneObject("T");
        var child = template.AddChild("kid", new Vector3(0, 1, 0));
        var childWired = child.Add<Wired>();
        template.Add<Wired>(c =>
        {
            c.Self = template;
            c.Child = child;
            c.Outside = outside;
            c.ChildTransform = child.Transform;
            c.ChildComponent = childWired;
            c.Group.Add(childWired);
            c.Mixed.Add(child);
            c.Mixed.Add(outside);
            c.ByName["kid"] = child;
            c.ByName["out"] = outside;
            c.Waiting.Enqueue(child);
            c.Waiting.Enqueue(outside);
            c.Pile.Push(1);
            c.Pile.Push(2);
            c.Seen.Add(child.Transform);
            c.Slots = new[] { new Slot { Anchor = child.Transform, Index = 3 } };
            c.Single.Anchor = template.Transform;
            c.OnPing = childWired.Ping;
            c.Count = childWired.Twice;
            c.Offset = new Vector3(1, 2, 3);
        });
        return (template, outside);
    }

    [Fact]
    public void ReferencesInsideTheTreeAreRedirectedAndOutsideOnesKept()
    {
        var w = new TestWorld();
        var (template, outside) = BuildTemplate(w);
        var copy = SceneObject.Spawn(template);
        var root = copy.GetComponent<Wired>()!;
        var kid = copy.Transform.Find("kid")!.SceneObject;
        var kidWired = kid.GetComponent<Wired>()!;
        var original = template.GetComponent<Wired>()!;

        Assert.NotSame(original, root);
        Assert.Same(copy, root.Self);
        Assert.Same(kid, root.Child);
        Assert.Same(kid.Transform, root.ChildTransform);
        Assert.Same(kidWired, root.ChildComponent);
        Assert.Same(outside, root.Outside);
        // The list must hold exactly one entry, and that entry must be the copy's child component.
        Assert.Same(kidWired, Assert.Single(root.Group));
        Assert.NotSame(original.Group, root.Group);
        Assert.Equal(new[] { kid, outside }, root.Mixed);
        Assert.Same(kid, root.ByName["kid"]);
        Assert.Same(outside, root.ByName["out"]);
        Assert.NotSame(original.Waiting, root.Waiting);
        Assert.Equal(new[] { kid, outside }, root.Waiting);
        // A stack enumerates from the top, so pushes of 1 then 2 read as 2, 1. Refilling a new
        // stack in that order would flip it to 1, 2, which this catches.
        Assert.Equal(new[] { 2, 1 }, root.Pile);
        Assert.NotSame(original.Pile, root.Pile);
        // The set must be rebuilt around the new transform, since the old entry belongs to the
        // template's child.
        Assert.Same(kid.Transform, Assert.Single(root.Seen));
        Assert.NotSame(original.Slots[0], root.Slots[0]);
        Assert.Same(kid.Transform, root.Slots[0].Anchor);
        Assert.Equal(3, root.Slots[0].Index);
        Assert.Same(copy.Transform, root.Single.Anchor);
        Assert.Equal(new Vector3(1, 2, 3), root.Offset);
        // The delegate must be bound to the copy's child: its count goes to 1 while the template's
        // child stays at 0.
        root.OnPing!();
        Assert.Equal(1, kidWired.Pings);
        Assert.Equal(0, template.Transform.Find("kid")!.SceneObject.GetComponent<Wired>()!.Pings);
        // Twice reads the same component that Ping just changed, so 1 * 2 = 2 shows that both
        // delegates share the copy's child.
        Assert.Equal(2, root.Count!());
        // The template itself is untouched and inert.
        Assert.Same(template, original.Self);
        Assert.Equal("", original.SeenOnCreate);
        // Find may well return the copy if it bears the same name, so the check fails only when
        // the object found is the template itself.
        Assert.Null(SceneObject.Find("T") is { } found && found == template ? found : null);
    }

    [Fact]
    public void CreationRunsInsideTheCallOnAFullyWiredTreeInTreeOrder()
    {
        var w = new TestWorld();
        var log = new Journal();
        var template = new SceneObject("T");
        template.Add<Probe>(p => { p.Log = log; p.Id = "root1"; });
        template.Add<Probe>(p => { p.Log = log; p.Id = "root2"; });
        var a = template.AddChild("a");
        a.Add<Probe>(p => { p.Log = log; p.Id = "a"; });
        a.AddChild("a1").Add<Probe>(p => { p.Log = log; p.Id = "a1"; });
        template.AddChild("b").Add<Probe>(p => { p.Log = log; p.Id = "b"; });
        var (wiredTemplate, _) = BuildTemplate(w);

        SceneObject.Spawn(template);
        // Each component is created and enabled before the next one starts, components in the
        // order they were added, and a child's whole subtree before its next sibling. No step
        // runs, so all of this happens inside Spawn.
        Assert.Equal(new[]
        {
            "root1.create", "root1.enable", "root2.create", "root2.enable", "a.create", "a.enable",
            "a1.create", "a1.enable", "b.create", "b.enable",
        }, log);
        var copy = SceneObject.Spawn(wiredTemplate);
        // Both names come from references to the child, so the root's OnCreate ran after its
        // fields pointed at a named child, although the child's own creation comes later.
        Assert.Equal("kid/kid", copy.GetComponent<Wired>()!.SeenOnCreate);
        w.AssertNoErrors();
    }

    [Fact]
    public void SpawnPlacesTheCopyAtAPositionAndRotationUnderAParent()
    {
        var w = new TestWorld();
        var parent = w.Create("parent", new Vector3(10, 0, 0));
        parent.Transform.LocalScale = new Vector3(2);
        var template = new SceneObject("T");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        template.AddChild("c", new Vector3(0, 0, 1));

        var kept = SceneObject.Spawn(template, parent.Transform); // local values kept
        // The template's local x of 1 is kept and scaled by the parent: 10 + 2 * 1 = 12.
        VectorAssert.Near(new Vector3(12, 0, 0), kept.Transform.Position);
        // In this overload the position and rotation are world values, so the parent's offset and
        // scale do not move the copy's root, though its children are still scaled.
        var placed = SceneObject.Spawn(template, new Vector3(0, 5, 0), MathX.Euler(0, 90, 0), parent.Transform);
        VectorAssert.Near(new Vector3(0, 5, 0), placed.Transform.Position);
        VectorAssert.Near(new Vector3(2, 5, 0), placed.Transform.GetChild(0).Position); // scaled by 2, turned to +X
        Assert.Same(parent.Transform, placed.Transform.Parent);
        var root = SceneObject.Spawn(template, new Vector3(3, 3, 3), Quaternion.Identity);
        Assert.Null(root.Transform.Parent);
        // The two roots are parent and root; the copies under parent do not count, nor does the
        // template.
        Assert.Equal(2, w.Scene.RootCount);
        w.AssertNoErrors();
    }

    [Fact]
    public void SpawningByComponentReturnsTheCopysComponentAndLiveObjectsCanBeCopied()
    {
        var w = new TestWorld();
        var log = new Journal();
        var live = w.Create("live", new Vector3(1, 2, 3));
        var probe = live.Add<Probe>(p => { p.Log = log; p.Id = "x"; });
        w.Step();
        // Drops the live object's own callbacks, so what follows in the log comes from the copy or
        // from later steps.
        log.Clear();
        var copy = SceneObject.Spawn(probe);
        Assert.NotSame(probe, copy);
        Assert.Same(copy.SceneObject, copy.Transform.SceneObject);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The source had already started, yet its copy goes through creation again and gets its
        // start in the next step.
        Assert.Equal(new[] { "x.create", "x.enable" }, log); // bookkeeping reset: created and started afresh
        w.Step();
        Assert.Contains("x.start", log);
        w.AssertNoErrors();
    }

    [Fact]
    public void InactiveTemplateRootSpawnsInactiveAndWakesOnActivation()
    {
        var w = new TestWorld();
        var log = new Journal();
        var template = new SceneObject("T");
        template.Add<Probe>(p => { p.Log = log; });
        template.SetActive(false);
        var copy = SceneObject.Spawn(template);
        Assert.Empty(log);
        Assert.False(copy.activeSelf);
        // Creation was held back by the inactive root; activating it runs create and enable inside
        // this call, with no step needed.
        copy.SetActive(true);
        Assert.Equal(new[] { "p.create", "p.enable" }, log);
        w.AssertNoErrors();
    }
}
