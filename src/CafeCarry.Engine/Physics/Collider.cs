using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>
/// Base of the collision shapes. A trigger collider reports overlaps instead of blocking.
/// A collider takes part in physics and triggers while it is enabled on an active object: it
/// registers with the physics world in its enable callback and leaves it in its disable callback.
/// Its body is the nearest <see cref="PhysicsBody"/> on its object or an ancestor; without one it is static.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>Static non-trigger colliders block the walkable floor unless this is off (carried items, decorations).</summary>
    public bool BlocksNavigation = true;

    // Physics world bookkeeping; reset on every copy.
    internal PhysicsWorld? world;
    internal int id;
    internal int registryIndex = -1;
    internal PhysicsBody? attachedBody;
    internal Jitter2.Dynamics.RigidBody? staticBody;
    internal int staticSignature;

    // World-space shape, refreshed by UpdateWorldShape.
    internal Vector3 worldCenter;
    internal Quaternion worldRotation = Quaternion.Identity;
    internal Vector3 halfExtents;
    internal float worldRadius;
    internal Vector3 aabbMin, aabbMax;
    internal int shapeSignature;

    /// <summary>Counts recomputations of the world shape, so the trigger sweep and the solver sync can tell a collider that has not moved.</summary>
    internal int shapeChanges;
    // What the trigger sweep last saw of this collider; a registration starts it over.
    internal int sweptChanges = int.MinValue, sweptLayer, sweepIndex;
    internal bool sweepDirty;
    // The shape count the solver's static copy was built from.
    internal int staticChanges = int.MinValue;
    internal bool staticReserved;
    /// <summary>A static solver body made ahead, while the collider waited inactive to come alive.</summary>
    [NotCopied] internal Jitter2.Dynamics.RigidBody? spareStatic;
    /// <summary>Counted among the colliders the world has made room for.</summary>
    [NotCopied] internal bool prepared;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public PhysicsBody? AttachedBody => attachedBody;

    /// <summary>The shape's centre in world space (the centre offset scaled and rotated with the object).</summary>
    public Vector3 WorldCenter { get { UpdateWorldShape(); return worldCenter; } }

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        UpdateWorldShape();
        min = aabbMin; max = aabbMax;
    }

    internal abstract bool IsSphere { get; }

    internal bool IsRegistered => registryIndex >= 0;

    protected internal sealed override void OnEnable() => SceneObject.scene?.Runtime.Physics.Register(this);

    protected internal sealed override void OnDisable() => world?.Unregister(this);

    protected internal override void OnPrepare(Runtime runtime) => runtime.Physics.PrepareCollider(this);

    protected internal override void OnCloned()
    {
        world = null;
        id = 0;
        registryIndex = -1;
        attachedBody = null;
        staticBody = null;
        staticSignature = 0;
        shapeSignature = 0;
        shapeVersion = -1;
        sweptChanges = int.MinValue;
        staticChanges = int.MinValue;
        staticReserved = false;
        sweepDirty = false;
    }

    // What the world shape was last computed from: most colliders (walls, zones, resting coins) never move,
    // and recomputing every one of them twice a physics step was most of an idle step's cost.
    private int shapeVersion = -1;
    private Vector3 shapeCenter, shapeParam;
    private bool shapeTrigger;

    /// <summary>The collider's own size parameters (a box's size, a sphere's radius), so a change to them is seen.</summary>
    internal abstract Vector3 ShapeParam { get; }

    /// <summary>Recomputes the world-space centre, orientation, extents and bounds when the transform or the shape changed.</summary>
    internal void UpdateWorldShape()
    {
        var t = Transform;
        var p = ShapeParam;
        if (shapeVersion == t.Version && shapeCenter == Center && shapeParam == p && shapeTrigger == IsTrigger) return;
        ComputeWorldShape();
        shapeChanges++;
        shapeVersion = t.Version;
        shapeCenter = Center;
        shapeParam = p;
        shapeTrigger = IsTrigger;
    }

    /// <summary>Forgets the cached world shape, so the next update recomputes it.</summary>
    internal void InvalidateShape() => shapeVersion = -1;

    /// <summary>Computes the world-space centre, orientation, extents and bounds from the transform.</summary>
    protected abstract void ComputeWorldShape();

    /// <summary>A solver shape in the body's local frame (scaled, offset by the centre).</summary>
    /// <summary>The solver's shape of this collider at its present size, moved off the body's origin by its centre.</summary>
    internal Jitter2.Collision.Shapes.RigidBodyShape CreateShape()
    {
        var plain = CreatePlainShape();
        var offset = Center * Transform.LossyScale;
        if (offset == Vector3.Zero) return plain;
        return new Jitter2.Collision.Shapes.TransformedShape(plain, new Jitter2.LinearMath.JVector(offset.X, offset.Y, offset.Z));
    }

    /// <summary>
    /// Gives a solver shape this collider made before, and no body holds now, the collider's present size and
    /// offset, as <see cref="CreateShape"/> would make them; false when the shape's kind no longer fits.
    /// </summary>
    internal bool TryResizeShape(Jitter2.Collision.Shapes.RigidBodyShape shape)
    {
        var offset = Center * Transform.LossyScale;
        if (offset == Vector3.Zero) return ResizePlainShape(shape);
        if (shape is not Jitter2.Collision.Shapes.TransformedShape { OriginalShape: var inner } moved || !ResizePlainShape(inner)) return false;
        moved.Translation = new Jitter2.LinearMath.JVector(offset.X, offset.Y, offset.Z);
        return true;
    }

    /// <summary>The shape at its present size, centred on the body.</summary>
    private protected abstract Jitter2.Collision.Shapes.RigidBodyShape CreatePlainShape();

    /// <summary>Sets a plain shape of this collider's kind to its present size; false for any other shape.</summary>
    private protected abstract bool ResizePlainShape(Jitter2.Collision.Shapes.RigidBodyShape shape);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
