using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CafeCarry.Engine;

// What the solver side keeps instead of building again: a collider's last shape, and a static collider's body.
public sealed partial class PhysicsWorld
{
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
    /// The collider's solver shape: the one it had before when nothing about its size changed and no body holds
    /// it any more (a pooled coin spawned again, a body rebuilt, a static collider moved back), else a new one.
    /// </summary>
    private static RigidBodyShape TakeShape(Collider c)
    {
        var param = c.ShapeParam;
        var center = c.Center;
        var scale = c.Transform.LossyScale;
        if (keptShapes.TryGetValue(c, out var kept) && kept.Shape is { RigidBody: null } shape &&
            kept.Param == param && kept.Center == center && kept.Scale == scale)
            return shape;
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
