/*
 * Pins down the engine's rotation conventions and the arithmetic of the transform tree with values
 * worked out by hand. The tests go from Euler angles and world or local conversion to reparenting,
 * aiming, limited turning and child lookups. Comparisons use VectorAssert with a small tolerance,
 * wider for angles in degrees, since the results pass through quaternions.
 */
using System.Numerics;

namespace CafeCarry.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// The cases with two angles fix the order of turns. For (90, 90, 0), pitching first sends Z
    /// down and the yaw then leaves it there; yawing first would send Z to +X, which a pitch about
    /// X does not move.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> TurnCases => new()
    {
        // Euler angles, vector, expected result (left-handed, Y up, Z forward)
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },   // pitching down
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(0, 180, 0), Vector3.UnitX, -Vector3.UnitX },
        { new Vector3(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },  // Z, then X, then Y
        { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(TurnCases))]
    public void EulerTurnsFollowTheEngineAxes(Vector3 euler, Vector3 v, Vector3 expected) =>
        VectorAssert.Near(expected, Vector3.Transform(v, MathX.Euler(euler)));

    /// <summary>
    /// Angles are expected back within 0 to 360, so 270, 300 and 350 must not return as -90, -60
    /// and -10.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 350)]
    [InlineData(300, 120, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        VectorAssert.Near(new Vector3(x, y, z), e, 1e-2f);
    }

    [Fact]
    public void WorldAndLocalValuesRoundTripThroughATurnedScaledParent()
    {
        var w = new TestWorld();
        var p = w.Create("p", new Vector3(1, 0, 0));
        p.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = p.AddChild("c", new Vector3(0, 0, 2));
        // The local offset of 2 is scaled to 4 and turned to +X, so x is 1 + 4 = 5.
        VectorAssert.Near(new Vector3(5, 0, 0), c.Transform.Position);
        VectorAssert.Near(Vector3.UnitX, c.Transform.Forward);
        VectorAssert.Near(new Vector3(2), c.Transform.LossyScale);

        c.Transform.Position = new Vector3(1, 4, 0);
        // The world offset from the parent is (0, 4, 0); the yaw does not affect Y, and dividing
        // by the scale of 2 gives 2.
        VectorAssert.Near(new Vector3(0, 2, 0), c.Transform.LocalPosition);
        c.Transform.Rotation = Quaternion.Identity;
        // To face world-forward under a parent turned by 90, the child needs a local yaw of -90,
        // reported as 270.
        VectorAssert.Near(270f, c.Transform.LocalEulerAngles.Y, 1e-2f);
        var pt = new Vector3(0.3f, -2, 7);
        VectorAssert.Near(pt, c.Transform.InverseTransformPoint(c.Transform.TransformPoint(pt)));
        VectorAssert.Near(c.Transform.TransformPoint(pt), Vector3.Transform(pt, c.Transform.LocalToWorldMatrix));
        // Recorded before the parent moves: the child's Version must rise although only its parent
        // is touched.
        int before = c.Transform.Version;
        p.Transform.Translate(new Vector3(0, 0, 1)); // local forward of p is +X
        // The move follows p's own axes but is not multiplied by its scale of 2, so x goes from 1
        // to 2.
        VectorAssert.Near(new Vector3(2, 0, 0), p.Transform.Position);
        Assert.True(c.Transform.Version > before);
        VectorAssert.Near(new Vector3(2, 4, 0), c.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsOrResetsWorldValues(bool worldStays)
    {
        var w = new TestWorld();
        var a = w.Create("a", new Vector3(5, 0, 0));
        a.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        a.Transform.LocalScale = new Vector3(2);
        var o = w.Create("o", new Vector3(5, 0, 4));
        o.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        o.Transform.SetParent(a.Transform, worldStays);
        if (worldStays)
        {
            VectorAssert.Near(new Vector3(5, 0, 4), o.Transform.Position);
            VectorAssert.Near(45f, o.Transform.EulerAngles.Y, 1e-2f);
            VectorAssert.Near(Vector3.One, o.Transform.LossyScale);
            // A world scale of 1 under a parent scaled by 2 needs a local scale of 0.5.
            VectorAssert.Near(new Vector3(0.5f), o.Transform.LocalScale);
        }
        else
        {
            VectorAssert.Near(new Vector3(5, 0, 4), o.Transform.LocalPosition);
            // The old values are now read as local: (5, 0, 4) scales to (10, 0, 8), a yaw of 90
            // turns that to (8, 0, -10), and the parent's x of 5 is added.
            VectorAssert.Near(new Vector3(5 + 8, 0, -10), o.Transform.Position);
            // The parent's yaw of 90 and the kept local yaw of 45 add up to 135.
            VectorAssert.Near(135f, o.Transform.EulerAngles.Y, 1e-2f);
        }
        Assert.Same(a.Transform, o.Transform.Parent);
        Assert.Equal(1, w.Scene.RootCount);
        o.Transform.SetParent(null);
        Assert.Equal(2, w.Scene.RootCount);
        // Here a is a root, so the condition holds and a gets a new child, which is then offered
        // as a's own parent. That would close a loop in the tree and must throw.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform.Root == a.Transform ? AddGrandchild(a) : null));
    }

    private static Transform AddGrandchild(SceneObject o) => o.AddChild("g").Transform;

    [Fact]
    public void LookAtPointsForwardAtTheTargetWithUpKeptUp()
    {
        var w = new TestWorld();
        var o = w.Create("o", new Vector3(1, 0, 1));
        o.Transform.LookAt(new Vector3(4, 0, 1));
        VectorAssert.Near(Vector3.UnitX, o.Transform.Forward);
        VectorAssert.Near(Vector3.UnitY, o.Transform.Up);
        VectorAssert.Near(-Vector3.UnitZ, o.Transform.Right);
        // The target direction is parallel to the usual up vector, so up cannot fix the roll and
        // only Forward is checked.
        o.Transform.LookAt(new Vector3(1, 5, 1)); // straight up: still a valid rotation
        VectorAssert.Near(Vector3.UnitY, o.Transform.Forward);
        o.Transform.LookAt(o.Transform.Position); // no direction: unchanged
        VectorAssert.Near(Vector3.UnitY, o.Transform.Forward);
        VectorAssert.Near(90f, MathX.ToEuler(MathX.LookRotation(new Vector3(1, 0, 0))).Y, 1e-2f);
    }

    [Theory]
    [InlineData(90f, 30f, 30f)]
    [InlineData(90f, 120f, 90f)]  // never past the target
    [InlineData(170f, 10f, 10f)]
    public void RotateTowardsTurnsByAtMostTheStep(float targetYaw, float maxDegrees, float expectedYaw)
    {
        var q = MathX.RotateTowards(Quaternion.Identity, MathX.Euler(0, targetYaw, 0), maxDegrees);
        VectorAssert.Near(expectedYaw, MathX.ToEuler(q).Y, 1e-2f);
        // The vector overload must follow the same limit, so the expected direction is forward
        // turned by the same yaw.
        var v = MathX.RotateTowards(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, targetYaw, 0)), maxDegrees);
        VectorAssert.Near(Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, expectedYaw, 0)), v);
    }

    [Fact]
    public void AngleHelpers()
    {
        // The short way from 350 to 10 passes through 0, giving 20 and not -340; the next line
        // goes back with the opposite sign.
        Assert.Equal(20f, MathX.DeltaAngle(350, 10), 3);
        Assert.Equal(-20f, MathX.DeltaAngle(10, 350), 3);
        // Half a turn is equally short both ways; the positive answer is the one expected.
        Assert.Equal(180f, MathX.DeltaAngle(0, 180), 3);
        Assert.Equal(90f, MathX.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        Assert.Equal(45f, MathX.Angle(Quaternion.Identity, MathX.Euler(0, 45, 0)), 2);
        Assert.Equal(3f, MathX.MoveTowards(0f, 10f, 3f));
        // The step of 20 is longer than the distance of 10, so the result stops exactly at the
        // target.
        Assert.Equal(new Vector3(0, 0, 10), MathX.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 20f));
    }

    [Fact]
    public void ChildOrderAndLookupsFollowTheTree()
    {
        var w = new TestWorld();
        var root = w.Create("root");
        var a = root.AddChild("a");
        var b = root.AddChild("b");
        var deep = a.AddChild("deep");
        deep.Add<Probe>();
        b.AddComponent<Probe>();
        // From here b and its probe are left out of lookups unless inactive objects are asked for.
        b.SetActive(false);
        Assert.Equal(2, root.Transform.ChildCount);
        Assert.Same(b.Transform, root.Transform.GetChild(1));
        Assert.Same(deep.Transform, root.Transform.FindDeep("deep"));
        // Find looks at direct children, while FindDeep also searches further down.
        Assert.Null(root.Transform.Find("deep"));
        Assert.Same(deep.GetComponent<Probe>(), root.GetComponentInChildren<Probe>());
        var all = new List<Probe>();
        root.GetComponentsInChildren(all);
        Assert.Single(all);
        all.Clear();
        root.GetComponentsInChildren(all, includeInactive: true);
        Assert.Equal(2, all.Count);
        // Results come in tree order: a's subtree, with deep, before its sibling b.
        Assert.Same(b.GetComponent<Probe>(), all[1]);
        Assert.Same(deep, SceneObject.Find("deep"));
        Assert.Null(SceneObject.Find("b")); // inactive objects are not found
        Assert.Same(root.Transform, deep.Transform.Root);
        b.Transform.SetAsFirstSibling();
        Assert.Equal(0, b.Transform.GetSiblingIndex());
        w.AssertNoErrors();
    }
}
