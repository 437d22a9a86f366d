using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CafeCarry.Engine;

// What the solver side keeps instead of building again: a collider's last shape, a static collider's body, and
// the body of a pooled copy while the copy waits in the pool.
public sealed partial class PhysicsWorld
{
    /// <summary>Solver bodies of pooled copies that were destroyed, kept out of the simulation until the copy is spawned again.</summary>
    private readonly Dictionary<PhysicsBody, RigidBody> parked = new(64, ReferenceEqualityComparer.Instance);

    /// <summary>Parked bodies kept at most: a copy the pool drops never comes back for its body.</summary>
    public const int MaxParkedBodies = 1024;

    public int ParkedBodyCount => parked.Count;

    // A new solver body's damping (Jitter's defaults), put back on a parked body that runs again.
    private const float FreshLinearDamping = 1f - 0.998f, FreshAngularDamping = 1f - 0.995f;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalSleepTime")]
    private static extern ref float SleepTime(RigidBody body);

    /// <summary>
    /// A new solver body whose contact lists already have room: the solver grows them from nothing on the body's first
    /// contacts, in the middle of a step, while this runs as the copy is spawned.
    /// </summary>
    private RigidBody NewSolverBody()
    {
        var rb = Solver.CreateRigidBody();
        SolverLists.Reserve(rb);
        return rb;
    }

    /// <summary>
    /// A destroyed body of a pooled copy keeps its solver body: without shapes and static, it takes no part in
    /// the simulation, and the copy's next life takes it back instead of building a new one. False for any other body.
    /// </summary>
    private bool Park(PhysicsBody b, RigidBody rb)
    {
        if (solver == null || rb.World != solver || parked.Count >= MaxParkedBodies || !b.IsDestroyedCore() || !InPooledCopy(b)) return false;
        for (int i = rb.Shapes.Count - 1; i >= 0; i--) rb.RemoveShape(rb.Shapes[i], MassInertiaUpdateMode.Preserve);
        rb.MotionType = MotionType.Static;
        rb.Tag = null;
        parked[b] = rb;
        return true;
    }

    private static bool InPooledCopy(PhysicsBody b)
    {
        // Reference tests: the object is destroyed already, so it reads as null.
        for (var t = b.Transform; t is not null; t = t.Parent)
            if (ObjectPool.LinkOf(t.SceneObject) is not null) return true;
        return false;
    }

    /// <summary>The parked solver body of a copy spawned again, set as a new body starts (dynamic, awake, Jitter's defaults), or null.</summary>
    private RigidBody? TakeParked(PhysicsBody b)
    {
        if (parked.Count == 0 || !parked.Remove(b, out var rb)) return null;
        rb.MotionType = MotionType.Dynamic;
        rb.AffectedByGravity = true;
        rb.EnableCcd = false;
        rb.Damping = (FreshLinearDamping, FreshAngularDamping);
        SleepTime(rb) = 0f;
        rb.SetActivationState(true);
        return rb;
    }

    /// <summary>A collider's last solver shape and what it was built from.</summary>
    private sealed class KeptShape
    {
        public RigidBodyShape? Shape;
        public Vector3 Param, Center, Scale;
    }

    // Keyed weakly: a collider that is gone takes its shape with it. Shared by the worlds; a shape is only
    // taken back while no body holds it.
    private static readonly ConditionalWeakTable<Collider, KeptShape> keptShapes = new();

    /// <summary>
    /// The collider's solver shape: the one it had before when no body holds it any more (a pooled coin spawned
    /// again, a body rebuilt, a static collider moved), resized in place if its size changed, else a new one.
    /// </summary>
    private static RigidBodyShape TakeShape(Collider c)
    {
        var param = c.ShapeParam;
        var center = c.Center;
        var scale = c.Transform.LossyScale;
        if (keptShapes.TryGetValue(c, out var kept) && kept.Shape is { RigidBody: null } shape)
        {
            if (kept.Param == param && kept.Center == center && kept.Scale == scale) return shape;
            // Resized (a station scaling in as it is bought): the free shape takes the new size in place.
            if (c.TryResizeShape(shape))
            {
                kept.Param = param;
                kept.Center = center;
                kept.Scale = scale;
                return shape;
            }
        }
        return KeepNewShape(c, kept, param, center, scale);
    }

    /// <summary>A new solver shape for the collider at the size given, kept as its last one.</summary>
    private static RigidBodyShape KeepNewShape(Collider c, KeptShape? kept, Vector3 param, Vector3 center, Vector3 scale)
    {
        kept ??= keptShapes.GetValue(c, static _ => new KeptShape());
        kept.Shape = c.CreateShape();
        kept.Param = param;
        kept.Center = center;
        kept.Scale = scale;
        return kept.Shape;
    }

    /// <summary>
    /// A static collider that moved or changed size keeps its solver body: its shape is swapped and the body put
    /// where the collider now is (a cooker's hood bobbing as it cooks would otherwise build a body each time).
    /// </summary>
    private static void MoveStatic(Collider c, RigidBody rb, int signature)
    {
        var t = c.Transform;
        for (int i = rb.Shapes.Count - 1; i >= 0; i--) rb.RemoveShape(rb.Shapes[i], MassInertiaUpdateMode.Preserve);
        rb.AddShape(TakeShape(c));
        rb.Position = PhysicsBody.ToJitter(t.Position);
        rb.Orientation = PhysicsBody.ToJitter(t.Rotation);
        c.staticSignature = signature;
    }
}
