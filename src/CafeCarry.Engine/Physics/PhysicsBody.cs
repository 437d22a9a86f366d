using System.Numerics;
using Jitter2.LinearMath;

namespace CafeCarry.Engine;

/// <summary>
/// A rigid body. Dynamic bodies are simulated by the physics world and write their pose back to the
/// transform after every physics step; kinematic ones follow their transform (and push dynamic bodies).
/// The body's solid shapes are the enabled non-trigger colliders on its own object. A body whose
/// object is walked by an enabled navigation agent or character mover follows its transform too,
/// since that component owns the position.
/// </summary>
public sealed class PhysicsBody : Component
{
    public bool IsKinematic;
    public bool UseGravity = true;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass = 1f;

    /// <summary>Linear drag: velocity is scaled by 1 / (1 + drag * dt) each step.</summary>
    public float Drag;

    public float AngularDrag = 0.05f;

    /// <summary>Keeps the body upright: contacts never turn it.</summary>
    public bool FreezeRotation;

    public CollisionDetection CollisionDetection;

    // Physics world bookkeeping; reset on every copy.
    internal PhysicsWorld? world;
    internal int registryIndex = -1;
    internal Jitter2.Dynamics.RigidBody? body;
    internal readonly List<Collider> colliders = new(2);
    internal int shapeSignature;
    internal int writtenVersion = -1;
    /// <summary>A body that follows its transform was last put where it is with no velocity.</summary>
    internal bool restingFollow;
    internal Vector3 lastPosition;
    internal Vector3 storedVelocity, storedAngularVelocity;
    internal int externalDrivers;
    // The sum of the colliders' shape counts the signature was hashed at.
    internal long shapeSum;
    internal bool shapeSumKnown;
    // What the solver body was last given.
    internal bool settingsKnown, setGravity, setCcd;
    internal float setDrag, setAngularDrag, setDt;

    /// <summary>True while the body follows its transform (kinematic, or walked by an agent or mover).</summary>
    public bool FollowsTransform => IsKinematic || externalDrivers > 0;

    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => body != null ? ToNumerics(body.Velocity) : storedVelocity;
        set
        {
            storedVelocity = value;
            if (body != null && !FollowsTransform) { body.Velocity = ToJitter(value); world?.TouchSolver(); }
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? ToNumerics(body.AngularVelocity) : storedAngularVelocity;
        set
        {
            storedAngularVelocity = value;
            if (body != null && !FollowsTransform) { body.AngularVelocity = ToJitter(value); world?.TouchSolver(); }
        }
    }

    /// <summary>Adds to the velocity; kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (FollowsTransform) return;
        float m = Mass > 1e-6f ? Mass : 1e-6f;
        Vector3 dv = mode switch
        {
            ForceMode.Impulse => force / m,
            ForceMode.VelocityChange => force,
            _ => force / m * Runtime.FixedStep,
        };
        Velocity += dv;
    }

    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    protected internal override void OnEnable() => SceneObject.scene?.Runtime.Physics.Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    protected internal override void OnPrepare(Runtime runtime) => runtime.Physics.PrepareBody(this);

    protected internal override void OnCloned()
    {
        world = null;
        registryIndex = -1;
        body = null;
        colliders.Clear();
        shapeSignature = 0;
        writtenVersion = -1;
        restingFollow = false;
        externalDrivers = 0;
        shapeSumKnown = false;
        settingsKnown = false;
    }

    internal static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
