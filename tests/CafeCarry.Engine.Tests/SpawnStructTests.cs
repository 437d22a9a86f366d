/*
 * Checks that spawning redirects references held inside value types: tuples, nested structs,
 * nullables, arrays and lists of structs, and a readonly field. Each test wires a template by
 * hand, spawns it and compares the copy's references with the copy's own children, then checks
 * that the template or outside objects kept theirs. Two further tests settle which delegates can
 * be carried over and which make the spawn fail.
 */
using System.Numerics;

namespace CafeCarry.Engine.Tests;

public class SpawnStructTests
{
    public struct Anchor
    {
        public Transform? Point;
        public float Weight;
        /// <summary>
        /// A struct within a struct, so redirection has to go down more than one level to reach
        /// Target.
        /// </summary>
        public Holder Inner;
    }

    public struct Holder
    {
        public SceneObject? Target;
    }

    private sealed class StructWired : Component
    {
        public (Transform, float) Pair;
        public Anchor Custom;
        public Anchor? Maybe;
        public Anchor[] Array = System.Array.Empty<Anchor>();
        public List<(Transform, float)> Pairs = new();
        public List<Anchor> Anchors = new();
        public Action? Callback;
        public int Hits;

        public void Hit() => Hits++;
    }

    [Fact]
    public void ReferencesHeldInStructsPointAtTheCopysChildren()
    {
        var w = new TestWorld();
        var outside = w.Create("outside");
        var template = new SceneObject("T");
        var kid = template.AddChild("kid", new Vector3(0, 1, 0));
        template.Add<StructWired>(c =>
        {
            c.Pair = (kid.Transform, 0.5f);
            c.Custom = new Anchor { Point = kid.Transform, Weight = 2f, Inner = new Holder { Target = kid } };
            // Mixes both cases in one nullable struct: Point lies outside the tree and must stay,
            // while Target is the template root and must become the copy itself.
            c.Maybe = new Anchor { Point = outside.Transform, Inner = new Holder { Target = template } };
            c.Array = new[] { new Anchor { Point = kid.Transform, Weight = 3f } };
            c.Pairs.Add((kid.Transform, 4f));
            c.Pairs.Add((outside.Transform, 5f));
            c.Anchors.Add(new Anchor { Inner = new Holder { Target = kid } });
        });

        var copy = SceneObject.Spawn(template);
        var c = copy.GetComponent<StructWired>()!;
        // The expected target for redirected references, found through the copy's own tree and not
        // through the component under test.
        var copyKid = copy.Transform.Find("kid")!;

        Assert.Same(copyKid, c.Pair.Item1);
        Assert.Equal(0.5f, c.Pair.Item2);
        Assert.Same(copyKid, c.Custom.Point);
        Assert.Equal(2f, c.Custom.Weight);
        Assert.Same(copyKid.SceneObject, c.Custom.Inner.Target);
        Assert.Same(outside.Transform, c.Maybe!.Value.Point);
        Assert.Same(copy, c.Maybe.Value.Inner.Target);
        Assert.Same(copyKid, c.Array[0].Point);
        Assert.Equal(3f, c.Array[0].Weight);
        // Compares element by element, so it covers list order, the plain floats and the outside
        // reference that must not be redirected.
        Assert.Equal(new[] { (copyKid, 4f), (outside.Transform, 5f) }, c.Pairs);
        Assert.Same(copyKid.SceneObject, c.Anchors[0].Inner.Target);
        // The template keeps its own references.
        var original = template.GetComponent<StructWired>()!;
        // Structs have no identity of their own, so a copy that shared the array or list and
        // edited it in place would show up here as a changed template.
        Assert.Same(kid.Transform, original.Pair.Item1);
        Assert.Same(kid.Transform, original.Array[0].Point);
        Assert.Same(kid, original.Anchors[0].Inner.Target);
        w.AssertNoErrors();
    }

    private sealed class ReadonlyWired : Component
    {
        /// <summary>
        /// Can be set from C# code in a constructor alone, so the spawn has to fill in the copy's
        /// value by other means than a plain assignment.
        /// </summary>
        public readonly (Transform?, int) Fixed;
        public ReadonlyWired() { }
        public ReadonlyWired(Transform t) => Fixed = (t, 7);
    }

    [Fact]
    public void AReadonlyStructFieldIsRedirectedToo()
    {
        var w = new TestWorld();
        var template = new SceneObject("T");
        var kid = template.AddChild("kid");
        // Added as a ready-made instance because the Transform has to go through the constructor;
        // Add with an init callback would come too late for a readonly field.
        var original = (ReadonlyWired)template.AddComponent(new ReadonlyWired(kid.Transform));

        var copy = SceneObject.Spawn(template);
        var c = copy.GetComponent<ReadonlyWired>()!;
        Assert.Same(copy.Transform.Find("kid"), c.Fixed.Item1);
        Assert.Equal(7, c.Fixed.Item2);
        Assert.Same(kid.Transform, original.Fixed.Item1);
    }

    [Fact]
    public void ALambdaCapturingLocalsAndTheTreeIsRefusedAtSpawnTime()
    {
        var w = new TestWorld();
        var template = new SceneObject("T");
        var target = template.AddChild("kid").Add<StructWired>();
        int step = 2;
        // The lambda uses both target, which lies in the template's tree, and the local step.
        // Carried over unchanged, it would add hits to the template's child and not the copy's, so
        // the spawn is expected to throw.
        template.Add<StructWired>(c => c.Callback = () => target.Hits += step);

        var e = Assert.Throws<InvalidOperationException>(() => SceneObject.Spawn(template));
        Assert.Contains("captures local variables", e.Message);
        w.AssertNoErrors();
    }

    [Fact]
    public void CallbacksThatNeedNoRedirectionStillSpawn()
    {
        var w = new TestWorld();
        var outside = w.Add<StructWired>("outside");
        var template = new SceneObject("T");
        var kid = template.AddChild("kid").Add<StructWired>();
        int step = 3;
        template.Add<StructWired>(c => c.Callback = () => outside.Hits += step); // captures only what lies outside
        kid.Callback = kid.Hit; // bound to a component of the tree: redirected

        var copy = SceneObject.Spawn(template);
        // Calls the lambda kept as it was: it adds step, 3, to the outside component.
        copy.GetComponent<StructWired>()!.Callback!();
        var copyKid = copy.Transform.Find("kid")!.SceneObject.GetComponent<StructWired>()!;
        copyKid.Callback!();
        Assert.Equal(3, outside.Hits);
        Assert.Equal(1, copyKid.Hits);
        // Zero here and one on copyKid show that the method-bound callback now targets the copy's
        // child.
        Assert.Equal(0, kid.Hits);
    }
}
