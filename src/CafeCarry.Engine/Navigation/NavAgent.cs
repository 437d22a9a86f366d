using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>
/// Walks its object over the walkable floor to <see cref="Destination"/>: a grid path smoothed by line
/// of sight, steered with acceleration, turning speed and avoidance of other agents. Agents move in
/// the frame right after the per-frame callbacks. A switched-off agent (disabled component or inactive
/// object) does not move and forgets its path; <see cref="IsStopped"/> holds it in place but keeps the path.
/// </summary>
public sealed class NavAgent : Component
{
    public float Speed = 3.5f;
    public float Acceleration = 8f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed = 360f;

    public float StoppingDistance;
    public float Radius = 0.5f;
    public bool IsStopped;

    /// <summary>Turn the object to face the way it walks.</summary>
    public bool UpdateRotation = true;

    // Runtime state; reset on every copy.
    internal NavWorld? world;
    internal int registryIndex = -1;
    internal Vector3[] corners = new Vector3[16];
    internal int cornerCount;
    internal int cornerIndex;
    internal bool hasDestination;
    internal Vector3 destination;
    internal Vector3 velocity;
    internal int pathGridVersion;
    internal PhysicsBody? body;

    /// <summary>Where the agent walks to: setting it picks the nearest walkable point and plans the path at once.</summary>
    public Vector3 Destination
    {
        get => hasDestination ? destination : Transform.Position;
        set => SetDestination(value);
    }

    public Vector3 Velocity => velocity;

    /// <summary>True while the agent has a path it has not finished.</summary>
    public bool HasPath => cornerCount > 0 && cornerIndex < cornerCount;

    /// <summary>Length of what is left of the path; the straight distance to the destination once arrived.</summary>
    public float RemainingDistance
    {
        get
        {
            var p = MathX.Flat(Transform.Position);
            if (!HasPath) return hasDestination ? Vector3.Distance(p, MathX.Flat(destination)) : 0f;
            float d = Vector3.Distance(p, MathX.Flat(corners[cornerIndex]));
            for (int i = cornerIndex + 1; i < cornerCount; i++)
                d += Vector3.Distance(MathX.Flat(corners[i - 1]), MathX.Flat(corners[i]));
            return d;
        }
    }

    /// <summary>Plans a path to the walkable point nearest <paramref name="target"/>; false when the agent is off or no route exists.</summary>
    public bool SetDestination(Vector3 target)
    {
        var w = world ?? (owner?.scene != null ? owner.scene.Runtime.Navigation : null);
        if (w == null || !IsActiveAndEnabled) return false;
        return w.Plan(this, target);
    }

    /// <summary>Forgets the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        cornerCount = 0;
        cornerIndex = 0;
        hasDestination = false;
    }

    /// <summary>Moves the agent at once, without walking.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        velocity = Vector3.Zero;
        if (hasDestination) SetDestination(destination);
    }

    internal void SetCornerCapacity(int n)
    {
        if (corners.Length < n) corners = new Vector3[Math.Max(n, corners.Length * 2)];
    }

    protected internal override void OnEnable()
    {
        body = GetComponent<PhysicsBody>();
        if (body != null) body.externalDrivers++;
        SceneObject.scene?.Runtime.Navigation.Register(this);
    }

    protected internal override void OnDisable()
    {
        if (body != null) { body.externalDrivers = Math.Max(0, body.externalDrivers - 1); body = null; }
        world?.Unregister(this);
        ResetPath();
        velocity = Vector3.Zero;
    }

    protected internal override void OnCloned()
    {
        world = null;
        registryIndex = -1;
        // The corners array is the copy's own (arrays are copied with it, a reused copy keeps its own); no path is in it.
        cornerCount = cornerIndex = 0;
        hasDestination = false;
        velocity = Vector3.Zero;
        body = null;
    }
}
