using Jitter2.Dynamics;

namespace CafeCarry.Engine;

// Made ahead for colliders and bodies that will come alive in play (pooled copies built ahead, a station not bought
// yet): their solver bodies and shapes, and room in our lists and the solver's for all of them at once, so their
// first life allocates nothing in the middle of a step.
public sealed partial class PhysicsWorld
{
    // Colliders and bodies prepared in this world so far: the lists are given room for all of them besides the live ones.
    private int preparedColliders, preparedBodies;

    /// <summary>A body's solver body made ahead and parked, as a destroyed pooled copy's is, until the body registers.</summary>
    internal void PrepareBody(PhysicsBody b)
    {
        int own = 0;
        CountColliders(b.Transform, b, ref own);
        b.colliders.EnsureCapacity(own);
        if (b.registryIndex >= 0 || parked.ContainsKey(b) || parked.Count >= MaxParkedBodies) return;
        var rb = NewSolverBody();
        rb.MotionType = MotionType.Static;
        rb.Tag = null;
        parked[b] = rb;
        preparedBodies++;
    }

    // The colliders a body will carry: its own object's and its children's down to the next body.
    private static void CountColliders(Transform t, PhysicsBody b, ref int n)
    {
        var comps = t.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider) n++;
            else if (comps[i] is PhysicsBody other && !ReferenceEquals(other, b)) return;
        }
        for (int k = 0; k < t.ChildCount; k++) CountColliders(t.GetChild(k), b, ref n);
    }

    /// <summary>A collider's solver shape made ahead, and for one that will stand still (no body above it) its static solver body.</summary>
    internal void PrepareCollider(Collider c)
    {
        if (!c.prepared) { c.prepared = true; preparedColliders++; }
        if (c.IsTrigger || c.IsRegistered) return;
        if (!keptShapes.TryGetValue(c, out var kept) || kept.Shape is null)
            KeepNewShape(c, kept, c.ShapeParam, c.Center, c.Transform.LossyScale);
        if (HasBodyAbove(c) || (c.spareStatic is { } spare && spare.World == solver)) return;
        var rb = NewStaticBody(c);
        rb.MotionType = MotionType.Static;
        rb.Tag = null;
        c.spareStatic = rb;
    }

    private static bool HasBodyAbove(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody && !comps[i].destroyed) return true;
        }
        return false;
    }

    /// <summary>The static solver body made ahead for this collider, or a new one.</summary>
    private RigidBody TakeStaticBody(Collider c)
    {
        var spare = c.spareStatic;
        c.spareStatic = null;
        return spare != null && spare.World == solver && spare.Shapes.Count == 0 ? spare : NewStaticBody(c);
    }

    private RigidBody NewStaticBody(Collider c)
    {
        var rb = Solver.CreateRigidBody();
        // Floors and tables carry many resting bodies at once; room for their contacts, once per collider.
        if (!c.staticReserved) { SolverLists.Reserve(rb, holdsPiles: true); c.staticReserved = true; }
        return rb;
    }

    /// <summary>
    /// Room for everything prepared so far to be alive at once: our registries and sweep, and the solver's contact
    /// tables, islands and moved-proxy list. Called as a scene finishes loading and after the pool builds copies ahead.
    /// </summary>
    internal void ReserveForPrepared()
    {
        int nColliders = colliders.Count + preparedColliders;
        colliders.EnsureCapacity(nColliders);
        sweepDirtyList.EnsureCapacity(nColliders);
        candidates.EnsureCapacity(nColliders);
        if (sweepOrder.Length < nColliders)
        {
            Array.Resize(ref sweepOrder, nColliders);
            Array.Resize(ref sweepMinX, nColliders);
            Array.Resize(ref sweepMaxX, nColliders);
            Array.Resize(ref sweepFlags, nColliders);
        }
        int nBodies = bodies.Count + preparedBodies;
        bodies.EnsureCapacity(nBodies);
        parked.EnsureCapacity(Math.Min(nBodies, MaxParkedBodies));
        if (nBodies > 0) SolverLists.ReserveFor(Solver, nBodies, nColliders);
        WarmTree();
    }

    /// <summary>
    /// The solver's broad phase grows its node arrays at each new peak of shapes in the world: every parked body is
    /// given its shapes once, all at the same time, and has them taken off again, so that peak is reached now.
    /// </summary>
    private void WarmTree()
    {
        if (solver == null || parked.Count == 0) return;
        foreach (var (b, rb) in parked)
        {
            var comps = b.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Collider { IsTrigger: false } c && keptShapes.TryGetValue(c, out var kept) && kept.Shape is { RigidBody: null } shape)
                    rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        foreach (var (_, rb) in parked)
            for (int i = rb.Shapes.Count - 1; i >= 0; i--) rb.RemoveShape(rb.Shapes[i], MassInertiaUpdateMode.Preserve);
    }
}
