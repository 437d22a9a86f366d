using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CafeCarry.Engine;

/// <summary>
/// Rigid bodies, colliders and trigger overlaps, stepped by the runtime once per physics step
/// (after the physics-step callbacks). A step: sync the solver from the scene (static shapes,
/// kinematic poses, teleported bodies), simulate dynamic bodies with the solver, write their poses
/// back, then compute trigger overlaps with our own shape tests and deliver enter / stay / exit.
///
/// Triggers use plain overlap tests instead of the solver's contacts because the solver lets resting
/// bodies sleep, which would read as false exits. A pair counts when one collider is a trigger, the two
/// belong to different bodies and at least one of them has a body (kinematic counts). A collider that is
/// disabled, destroyed or deactivated leaves its pairs silently (no exit); enabling it again while it
/// overlaps gives a new enter.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime runtime;
    private World? solver;

    private readonly List<Collider> colliders = new(256);

    // Which layers' colliders report trigger contacts to each other: bit b of entry a. All by default.
    private readonly uint[] triggerLayers = NewTriggerLayers();

    private static uint[] NewTriggerLayers()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    /// <summary>
    /// Stops (or restarts) trigger contacts between colliders on layers <paramref name="a"/> and <paramref name="b"/>:
    /// a pile of coins has no business telling its own coins apart, and each such pair costs every physics step.
    /// </summary>
    public void IgnoreLayerTriggers(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32) return;
        if (ignore) { triggerLayers[a] &= ~(1u << b); triggerLayers[b] &= ~(1u << a); }
        else { triggerLayers[a] |= 1u << b; triggerLayers[b] |= 1u << a; }
        sweepAll = true;
    }

    /// <summary>Whether colliders on these layers report trigger contacts to each other.</summary>
    public bool LayersTrigger(int a, int b) => (uint)a >= 32 || (uint)b >= 32 || (triggerLayers[a] & (1u << b)) != 0;
    private readonly List<PhysicsBody> bodies = new(64);
    private Collider[] sweepOrder = new Collider[256];
    private int sweepCount;
    // The sweep's keys side by side, so the inner loop skips pairs that can never trigger (two solids, or
    // two colliders without a body: the walls and floors that span the whole cafe) without touching them.
    private float[] sweepMinX = new float[256], sweepMaxX = new float[256];
    private byte[] sweepFlags = new byte[256];
    private const byte FlagTrigger = 1, FlagBody = 2;
    private bool attachmentsDirty;
    private int nextColliderId = 1;
    private int stepStamp;

    // A trigger contact that lasts from its enter to its exit; pooled, so contacts coming and going allocate nothing.
    private sealed class Pair
    {
        public Collider? A, B;
        public int Stamp;
        // Whether no object on either side listens for stays, as of a listener epoch of the runtime.
        public bool Quiet;
        public int QuietEpoch = int.MinValue;
    }

    private struct TriggerEvent
    {
        public TriggerPhase Phase;
        public Collider A, B;
        /// <summary>A stay nobody listens to: skipped while no component joined since the sweep.</summary>
        public bool Quiet;
    }

    // A contact as the sweep found it, with the two colliders it was found for (a pooled pair may since serve others).
    private struct Found
    {
        public Pair P;
        public Collider A, B;
    }

    private struct Candidate
    {
        public int Lo, Hi;
    }

    private const int PairChunk = 64;
    private int pairsMade;
    // Sized for a late cafe's busiest moment, so the pair lists do not grow in play.
    private readonly List<Pair> pairs = new(1024);
    private readonly Dictionary<long, Pair> pairIndex = new(1024);
    private readonly Stack<Pair> pairPool = new(128);
    private readonly List<TriggerEvent> events = new(1024);
    private List<Found> found = new(1024), foundNext = new(1024);
    private readonly List<Collider> sweepDirtyList = new(32);
    private readonly List<Candidate> candidates = new(256);
    // Set when what decides every pair changed at once (layer rules, bodies re-attached, a cleared world).
    private bool sweepAll = true;

    /// <summary>The long way, for tests to compare with: every pair of the sweep tested each step, every stay delivered.</summary>
    internal bool FullTriggerSweep;

    /// <summary>Gravity in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Bumped whenever a collider that can block the walkable floor joins or leaves.</summary>
    public int StaticVersion { get; private set; }

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;
    internal List<Collider> Colliders => colliders;

    private World Solver
    {
        get
        {
            if (solver != null) return solver;
            solver = new World { SubstepCount = 2 };
            SolverLists.Reserve(solver);
            return solver;
        }
    }

    // ---- registration ----------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.IsRegistered) return;
        c.world = this;
        c.id = nextColliderId++;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
        if (sweepCount == sweepOrder.Length) Array.Resize(ref sweepOrder, sweepCount * 2);
        sweepOrder[sweepCount++] = c;
        c.attachedBody = FindBody(c);
        if (c.attachedBody is { } owner) { owner.colliders.Add(c); owner.shapeSumKnown = false; }
        c.sweptChanges = int.MinValue;
        c.staticChanges = int.MinValue;
        c.InvalidateShape();
        c.UpdateWorldShape();
        if (CarvesNavigation(c)) StaticVersion++;
    }

    // Only solid colliders that block walking change the navigation grid; a coin or a served plate
    // joining or leaving the world must not make the agents' grid rebuild.
    private static bool CarvesNavigation(Collider c) => !c.IsTrigger && c.BlocksNavigation;

    private static bool CarvesNavigation(PhysicsBody b)
    {
        var comps = b.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && CarvesNavigation(c)) return true;
        var t = b.Transform;
        for (int k = 0; k < t.ChildCount; k++)
            if (CarvesBelow(t.GetChild(k))) return true;
        return false;
    }

    private static bool CarvesBelow(Transform t)
    {
        var comps = t.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && CarvesNavigation(c)) return true;
        for (int k = 0; k < t.ChildCount; k++)
            if (CarvesBelow(t.GetChild(k))) return true;
        return false;
    }

    internal void Unregister(Collider c)
    {
        if (!c.IsRegistered || c.world != this) return;
        int i = c.registryIndex;
        int last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].registryIndex = i;
        colliders.RemoveAt(last);
        c.registryIndex = -1;
        int k = Array.IndexOf(sweepOrder, c, 0, sweepCount);
        if (k >= 0)
        {
            Array.Copy(sweepOrder, k + 1, sweepOrder, k, sweepCount - k - 1);
            sweepOrder[--sweepCount] = null!;
        }
        if (c.attachedBody is { } owner) { owner.colliders.Remove(c); owner.shapeSumKnown = false; }
        c.attachedBody = null;
        RemoveStatic(c);
        DropPairsOf(c);
        if (CarvesNavigation(c)) StaticVersion++;
    }

    internal void Register(PhysicsBody b)
    {
        if (b.registryIndex >= 0) return;
        b.world = this;
        b.registryIndex = bodies.Count;
        bodies.Add(b);
        var rb = TakeParked(b) ?? NewSolverBody();
        rb.Tag = b;
        var t = b.Transform;
        rb.Position = PhysicsBody.ToJitter(t.Position);
        rb.Orientation = PhysicsBody.ToJitter(t.Rotation);
        rb.Velocity = PhysicsBody.ToJitter(b.storedVelocity);
        rb.AngularVelocity = PhysicsBody.ToJitter(b.storedAngularVelocity);
        b.body = rb;
        b.settingsKnown = false;
        b.shapeSumKnown = false;
        b.shapeSignature = int.MinValue;
        b.writtenVersion = t.Version;
        b.lastPosition = t.Position;
        attachmentsDirty = true;
        solverTouched = true;
        if (CarvesNavigation(b)) StaticVersion++;
    }

    internal void Unregister(PhysicsBody b)
    {
        if (b.registryIndex < 0 || b.world != this) return;
        if (b.body != null)
        {
            b.storedVelocity = PhysicsBody.ToNumerics(b.body.Velocity);
            b.storedAngularVelocity = PhysicsBody.ToNumerics(b.body.AngularVelocity);
            if (!Park(b, b.body)) solver?.Remove(b.body);
            b.body = null;
        }
        int i = b.registryIndex, last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].registryIndex = i;
        bodies.RemoveAt(last);
        b.registryIndex = -1;
        for (int k = 0; k < b.colliders.Count; k++) b.colliders[k].attachedBody = null;
        runtime.ListenerEpoch++;
        b.colliders.Clear();
        b.shapeSumKnown = false;
        attachmentsDirty = true;
        solverTouched = true;
        if (CarvesNavigation(b)) StaticVersion++;
    }

    private static PhysicsBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody pb && pb.registryIndex >= 0) return pb;
        }
        return null;
    }

    private void ResolveAttachments()
    {
        attachmentsDirty = false;
        runtime.ListenerEpoch++;
        sweepAll = true;
        // The bodies' shape signatures then tell which bodies' solid shapes really changed; the others keep theirs.
        for (int i = 0; i < bodies.Count; i++) { bodies[i].colliders.Clear(); bodies[i].shapeSumKnown = false; }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.attachedBody = FindBody(c);
            c.attachedBody?.colliders.Add(c);
        }
    }

    /// <summary>Forgets everything (scene unload).</summary>
    internal void Clear()
    {
        for (int i = 0; i < colliders.Count; i++) { colliders[i].registryIndex = -1; colliders[i].attachedBody = null; colliders[i].staticBody = null; }
        for (int i = 0; i < bodies.Count; i++) { bodies[i].registryIndex = -1; bodies[i].body = null; bodies[i].colliders.Clear(); bodies[i].shapeSumKnown = false; }
        colliders.Clear();
        bodies.Clear();
        Array.Clear(sweepOrder);
        sweepCount = 0;
        for (int i = 0; i < pairs.Count; i++) Recycle(pairs[i]);
        pairs.Clear();
        pairIndex.Clear();
        events.Clear();
        found.Clear();
        sweepAll = true;
        solverTouched = true;
        parked.Clear();
        preparedColliders = preparedBodies = 0;
        solver?.Dispose();
        solver = null;
        StaticVersion++;
    }

    // ---- the step --------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (attachmentsDirty) ResolveAttachments();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.UpdateWorldShape();
            if (c.attachedBody == null && !c.IsTrigger) SyncStatic(c);
            else if (c.staticBody != null) RemoveStatic(c);
        }
        if (bodies.Count > 0)
        {
            for (int i = 0; i < bodies.Count; i++) SyncBody(bodies[i], dt);
            if (NeedsSolverStep())
            {
                Solver.Gravity = PhysicsBody.ToJitter(Gravity);
                Solver.Step(dt, false);
                SolverSteps++;
                solverTouched = false;
            }
            for (int i = 0; i < bodies.Count; i++) WriteBack(bodies[i]);
        }
        UpdateTriggers();
    }

    /// <summary>Trigger sweeps that retested only the colliders that changed.</summary>
    internal long ChangedOnlySweeps { get; private set; }

    /// <summary>Solver steps taken so far (a world with nothing awake to simulate takes none).</summary>
    public long SolverSteps { get; private set; }

    /// <summary>
    /// The solver only moves dynamic bodies: with none awake there is nothing to integrate. Sleeping ones
    /// still get the step while a kinematic body moves near them, since its push is what would wake them,
    /// and whenever the solver's world was changed since its last step (a body or static shape added,
    /// removed or rebuilt, a body teleported or given a velocity): the step is what carries that out.
    /// </summary>
    private bool NeedsSolverStep()
    {
        bool sleeping = false, kinematicMoving = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i].body!;
            if (rb.MotionType == MotionType.Dynamic)
            {
                if (rb.IsActive) return true;
                sleeping = true;
            }
            else if (rb.MotionType == MotionType.Kinematic && (rb.Velocity.LengthSquared() > 0f || rb.AngularVelocity.LengthSquared() > 0f))
                kinematicMoving = true;
        }
        if (!(sleeping && kinematicMoving)) return false;
        if (solverTouched || AlwaysStepForKinematics) return true;
        // Only a push can wake a sleeping body: a kinematic body moving far from all of them changes nothing.
        for (int i = 0; i < bodies.Count; i++)
        {
            var k = bodies[i];
            var rb = k.body!;
            if (rb.MotionType != MotionType.Kinematic) continue;
            float speed = MathF.Sqrt(rb.Velocity.LengthSquared());
            if (!(speed > 0f) && !(rb.AngularVelocity.LengthSquared() > 0f)) continue;
            if (!SolidBounds(k, out var kMin, out var kMax)) continue;
            var reach = new Vector3(PushReach + speed * Runtime.FixedStep * 4f);
            kMin -= reach;
            kMax += reach;
            if (!float.IsFinite(kMin.X + kMin.Y + kMin.Z + kMax.X + kMax.Y + kMax.Z)) return true;
            for (int j = 0; j < bodies.Count; j++)
            {
                var d = bodies[j];
                if (d.body!.MotionType != MotionType.Dynamic || !SolidBounds(d, out var dMin, out var dMax)) continue;
                if (dMin.X <= kMax.X && dMax.X >= kMin.X && dMin.Y <= kMax.Y && dMax.Y >= kMin.Y && dMin.Z <= kMax.Z && dMax.Z >= kMin.Z)
                    return true;
            }
        }
        return false;
    }

    /// <summary>How far beyond its shapes a moving kinematic body counts as able to reach a sleeping one (world units, on top of four steps of its speed).</summary>
    private const float PushReach = 1f;

    /// <summary>Steps the solver for every moving kinematic body, near sleeping ones or not (tests compare the two).</summary>
    internal bool AlwaysStepForKinematics;

    // Set when the solver's world changed in a way only a step carries out; cleared by the step.
    private bool solverTouched = true;

    internal void TouchSolver() => solverTouched = true;

    /// <summary>The bounds of the shapes the solver gives a body (its own object's solid colliders).</summary>
    private static bool SolidBounds(PhysicsBody b, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        bool any = false;
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            if (c.IsTrigger || c.SceneObject != b.SceneObject) continue;
            min = Vector3.Min(min, c.aabbMin);
            max = Vector3.Max(max, c.aabbMax);
            any = true;
        }
        return any;
    }

    private void SyncStatic(Collider c)
    {
        // Unchanged since its solver copy was checked: the pose and shape it was built from still hold.
        if (c.staticBody != null && c.staticChanges == c.shapeChanges) return;
        c.staticChanges = c.shapeChanges;
        var t = c.Transform;
        int sig = HashCode.Combine(c.shapeSignature, t.Position, t.Rotation);
        if (c.staticBody != null && sig == c.staticSignature) return;
        if (c.staticBody != null)
        {
            // Moved: the resting bodies near it must be stepped again.
            MoveStatic(c, c.staticBody, sig);
            solverTouched = true;
            return;
        }
        var rb = TakeStaticBody(c);
        rb.Tag = c;
        rb.AddShape(TakeShape(c));
        rb.Position = PhysicsBody.ToJitter(t.Position);
        rb.Orientation = PhysicsBody.ToJitter(t.Rotation);
        rb.MotionType = MotionType.Static;
        c.staticBody = rb;
        solverTouched = true;
        c.staticSignature = sig;
    }

    private void RemoveStatic(Collider c)
    {
        if (c.staticBody is not { } rb) return;
        solverTouched = true;
        c.staticBody = null;
        // Switched off (a level hidden, a station put away): the body waits, without its shape, for the collider to come back.
        if (!c.IsDestroyedCore() && c.spareStatic == null && solver != null && rb.World == solver)
        {
            for (int i = rb.Shapes.Count - 1; i >= 0; i--) rb.RemoveShape(rb.Shapes[i], MassInertiaUpdateMode.Preserve);
            rb.Tag = null;
            c.spareStatic = rb;
            return;
        }
        solver?.Remove(rb);
    }

    private void SyncBody(PhysicsBody b, float dt)
    {
        var rb = b.body!;
        var t = b.Transform;

        // The shapes' signature only needs hashing again when one of them was recomputed (or one came or went).
        long changes = 0;
        for (int i = 0; i < b.colliders.Count; i++) changes += b.colliders[i].shapeChanges;
        int sig = b.shapeSignature;
        if (!b.shapeSumKnown || changes != b.shapeSum)
        {
            sig = 17;
            for (int i = 0; i < b.colliders.Count; i++)
            {
                var c = b.colliders[i];
                if (c.IsTrigger || c.SceneObject != b.SceneObject) continue;
                sig = HashCode.Combine(sig, c.id, c.shapeSignature);
            }
            b.shapeSum = changes;
            b.shapeSumKnown = true;
        }
        if (sig != b.shapeSignature)
        {
            b.shapeSignature = sig;
            b.restingFollow = false;
            solverTouched = true;
            RebuildShapes(b, rb);
        }

        bool follow = b.FollowsTransform;
        var wantType = follow ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.MotionType != wantType)
        {
            rb.MotionType = wantType;
            b.restingFollow = false;
            b.settingsKnown = false;
            solverTouched = true;
            if (!follow) { rb.Velocity = JVector.Zero; rb.AngularVelocity = JVector.Zero; }
        }

        var pos = t.Position;
        if (follow)
        {
            // A follower that has not moved since it was put down at rest needs nothing: moving a solver
            // body updates its shapes and the broad phase, the bulk of a quiet step's cost.
            if (b.restingFollow && t.Version == b.writtenVersion) { b.lastPosition = pos; return; }
            // Teleport to the transform, with the velocity it moved at so contacts push the right way.
            var velocity = (pos - b.lastPosition) / dt;
            rb.Position = PhysicsBody.ToJitter(pos);
            rb.Orientation = PhysicsBody.ToJitter(t.Rotation);
            rb.Velocity = PhysicsBody.ToJitter(velocity);
            rb.AngularVelocity = JVector.Zero;
            b.restingFollow = velocity == Vector3.Zero;
        }
        else
        {
            b.restingFollow = false;
            if (t.Version != b.writtenVersion)
            {
                // Moved by game code since our last write: the transform wins.
                solverTouched = true;
                rb.Position = PhysicsBody.ToJitter(pos);
                rb.Orientation = PhysicsBody.ToJitter(t.Rotation);
            }
            // Handed to the solver only when they change: most bodies keep theirs for life.
            bool ccd = b.CollisionDetection == CollisionDetection.Continuous;
            if (!b.settingsKnown || b.setGravity != b.UseGravity || b.setCcd != ccd || b.setDrag != b.Drag || b.setAngularDrag != b.AngularDrag || b.setDt != dt)
            {
                rb.AffectedByGravity = b.UseGravity;
                rb.EnableCcd = ccd;
                float lin = DampingPerStep(b.Drag, dt), ang = DampingPerStep(b.AngularDrag, dt);
                rb.Damping = (lin, ang);
                b.settingsKnown = true;
                b.setGravity = b.UseGravity;
                b.setCcd = ccd;
                b.setDrag = b.Drag;
                b.setAngularDrag = b.AngularDrag;
                b.setDt = dt;
            }
            if (b.FreezeRotation) rb.AngularVelocity = JVector.Zero;
        }
        b.lastPosition = pos;
    }

    private static float DampingPerStep(float drag, float dt)
    {
        if (!(drag > 0f)) return 0f;
        float keep = 1f / (1f + drag * dt);
        return Math.Clamp(1f - keep, 0f, 1f);
    }

    private void RebuildShapes(PhysicsBody b, RigidBody rb)
    {
        // One shape at a time: the list overloads walk their argument through a boxed enumerator, and the
        // mass and inertia are set below in any case.
        for (int i = rb.Shapes.Count - 1; i >= 0; i--) rb.RemoveShape(rb.Shapes[i], MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            if (c.IsTrigger || c.SceneObject != b.SceneObject) continue;
            rb.AddShape(TakeShape(c), MassInertiaUpdateMode.Preserve);
        }
        float mass = b.Mass > 1e-6f ? b.Mass : 1e-6f;
        if (b.FreezeRotation)
            rb.SetMassInertia(new JSymmetricMatrix(0, 0, 0, 0, 0, 0), 1f / mass, true);
        else
            rb.SetMassInertia(mass);
    }

    private static void WriteBack(PhysicsBody b)
    {
        var rb = b.body!;
        var t = b.Transform;
        if (b.FollowsTransform || rb.MotionType != MotionType.Dynamic) { b.writtenVersion = t.Version; return; }
        var p = PhysicsBody.ToNumerics(rb.Position);
        var q = PhysicsBody.ToNumerics(rb.Orientation);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            // A blown-up body stays where it was last good instead of vanishing into NaN.
            rb.Position = PhysicsBody.ToJitter(t.Position);
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
        }
        else if (t.Position != p || t.Rotation != q)
        {
            t.SetPositionAndRotation(p, q);
        }
        b.writtenVersion = t.Version;
        b.lastPosition = t.Position;
    }

    // ---- triggers --------------------------------------------------------------------------------

    private void UpdateTriggers()
    {
        stepStamp++;
        var dirty = sweepDirtyList;
        dirty.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.UpdateWorldShape();
            int layer = c.owner!.Layer;
            if (c.sweptChanges != c.shapeChanges || c.sweptLayer != layer)
            {
                c.sweptChanges = c.shapeChanges;
                c.sweptLayer = layer;
                c.sweepDirty = true;
                dirty.Add(c);
            }
        }

        // Sweep and prune on X: the order is nearly sorted from the last step, so insertion sort is cheap.
        // It is stable, so colliders that did not move keep their order among themselves.
        var order = sweepOrder;
        int n = sweepCount;
        for (int i = 1; i < n; i++)
        {
            var c = order[i];
            float key = c.aabbMin.X;
            int j = i - 1;
            if (j < 0 || !(order[j].aabbMin.X > key)) continue; // in place: most are, every step
            while (j >= 0 && order[j].aabbMin.X > key) { order[j + 1] = order[j]; j--; }
            order[j + 1] = c;
        }

        if (sweepMinX.Length < n)
        {
            Array.Resize(ref sweepMinX, sweepOrder.Length);
            Array.Resize(ref sweepMaxX, sweepOrder.Length);
            Array.Resize(ref sweepFlags, sweepOrder.Length);
        }
        var minXs = sweepMinX;
        var maxXs = sweepMaxX;
        var flags = sweepFlags;
        bool unordered = false;
        for (int i = 0; i < n; i++)
        {
            var c = order[i];
            c.sweepIndex = i;
            minXs[i] = c.aabbMin.X;
            maxXs[i] = c.aabbMax.X;
            unordered |= float.IsNaN(minXs[i]);
            flags[i] = (byte)((c.IsTrigger ? FlagTrigger : 0) | (c.attachedBody != null ? FlagBody : 0));
        }

        events.Clear();
        foundNext.Clear();
        // Each changed collider is tested against the whole sweep; past a few of them the plain sweep is cheaper.
        if (sweepAll || FullTriggerSweep || unordered || dirty.Count * 4 > n) SweepAll(n);
        else { SweepChanged(n); ChangedOnlySweeps++; }
        (found, foundNext) = (foundNext, found);
        foundNext.Clear();
        for (int i = 0; i < dirty.Count; i++) dirty[i].sweepDirty = false;
        dirty.Clear();
        sweepAll = false;

        // Pairs not seen this step have separated.
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            if (p.Stamp == stepStamp) continue;
            events.Add(new TriggerEvent { Phase = TriggerPhase.Exit, A = p.A!, B = p.B! });
            RemovePairAt(i);
        }

        int epoch = runtime.ListenerEpoch;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // A stay between objects that do not listen calls nothing, unless a callback added a listener since.
            if (e.Quiet && runtime.ListenerEpoch == epoch && !FullTriggerSweep) continue;
            // An earlier callback of this step may have switched a collider off: it takes no further part.
            if (!e.A.IsRegistered || !e.B.IsRegistered) continue;
            Deliver(e.A, e.Phase, e.B);
            if (!e.A.IsRegistered || !e.B.IsRegistered) continue;
            Deliver(e.B, e.Phase, e.A);
        }
        events.Clear();
    }

    /// <summary>Every pair of the sweep, in sweep order.</summary>
    private void SweepAll(int n)
    {
        var order = sweepOrder;
        var minXs = sweepMinX;
        var maxXs = sweepMaxX;
        var flags = sweepFlags;
        for (int i = 0; i < n; i++)
        {
            float maxX = maxXs[i];
            int fa = flags[i];
            for (int j = i + 1; j < n; j++)
            {
                if (minXs[j] > maxX) break;
                int fb = flags[j];
                if (((fa | fb) & FlagTrigger) == 0 || ((fa | fb) & FlagBody) == 0) continue;
                if (Touches(i, j)) Touch(order[i], order[j]);
            }
        }
    }

    /// <summary>
    /// Only the pairs with a collider that moved, changed or joined since the last step are tested again; two
    /// colliders that both stood still touch exactly as they did. The contacts go out in the same order as
    /// <see cref="SweepAll"/> would send them: the kept ones in last step's order (still sweep order, since the
    /// sort keeps unmoved colliders' order), merged with the new findings sorted by their place in the sweep.
    /// </summary>
    private void SweepChanged(int n)
    {
        var order = sweepOrder;
        var minXs = sweepMinX;
        var maxXs = sweepMaxX;
        var flags = sweepFlags;
        var dirty = sweepDirtyList;
        candidates.Clear();
        for (int d = 0; d < dirty.Count; d++)
        {
            int i = dirty[d].sweepIndex;
            float minX = minXs[i], maxX = maxXs[i];
            int fa = flags[i];
            // Earlier in the sweep: a pair of two changed colliders is taken from the earlier one's side.
            for (int j = 0; j < i; j++)
            {
                if (maxXs[j] < minX || order[j].sweepDirty) continue;
                int fb = flags[j];
                if (((fa | fb) & FlagTrigger) == 0 || ((fa | fb) & FlagBody) == 0) continue;
                if (Touches(j, i)) AddCandidate(j, i);
            }
            for (int j = i + 1; j < n; j++)
            {
                if (minXs[j] > maxX) break;
                int fb = flags[j];
                if (((fa | fb) & FlagTrigger) == 0 || ((fa | fb) & FlagBody) == 0) continue;
                if (Touches(i, j)) AddCandidate(i, j);
            }
        }

        var kept = found;
        int k = 0, f = 0;
        while (true)
        {
            // The next contact of last step between two colliders that both stood still.
            while (k < kept.Count && !StillStands(kept[k])) k++;
            bool haveKept = k < kept.Count, haveNew = f < candidates.Count;
            if (!haveKept && !haveNew) break;
            bool takeKept = haveKept;
            if (haveKept && haveNew)
            {
                var e = kept[k];
                int lo = Math.Min(e.A.sweepIndex, e.B.sweepIndex), hi = Math.Max(e.A.sweepIndex, e.B.sweepIndex);
                var c = candidates[f];
                takeKept = lo < c.Lo || (lo == c.Lo && hi < c.Hi);
            }
            if (takeKept)
            {
                var e = kept[k++];
                e.P.Stamp = stepStamp;
                events.Add(new TriggerEvent { Phase = TriggerPhase.Stay, A = e.A, B = e.B, Quiet = StayQuiet(e.P) });
                foundNext.Add(e);
            }
            else
            {
                var c = candidates[f++];
                Touch(order[c.Lo], order[c.Hi]);
            }
        }
        candidates.Clear();
    }

    private static bool StillStands(in Found e) =>
        e.A.IsRegistered && e.B.IsRegistered && !e.A.sweepDirty && !e.B.sweepDirty &&
        ReferenceEquals(e.P.A, e.A) && ReferenceEquals(e.P.B, e.B);

    private void AddCandidate(int lo, int hi)
    {
        // Few of them, nearly in order: insertion by (lo, hi).
        var c = new Candidate { Lo = lo, Hi = hi };
        int at = candidates.Count;
        candidates.Add(c);
        while (at > 0)
        {
            var prev = candidates[at - 1];
            if (prev.Lo < lo || (prev.Lo == lo && prev.Hi < hi)) break;
            candidates[at] = prev;
            at--;
        }
        candidates[at] = c;
    }

    /// <summary>Whether the colliders at sweep places <paramref name="lo"/> &lt; <paramref name="hi"/> are a trigger contact now.</summary>
    private bool Touches(int lo, int hi)
    {
        var a = sweepOrder[lo];
        var b = sweepOrder[hi];
        if (a.attachedBody == b.attachedBody) return false;
        if (!LayersTrigger(a.owner!.Layer, b.owner!.Layer)) return false;
        if (b.aabbMin.Y > a.aabbMax.Y || b.aabbMax.Y < a.aabbMin.Y ||
            b.aabbMin.Z > a.aabbMax.Z || b.aabbMax.Z < a.aabbMin.Z) return false;
        return Overlaps(a, b);
    }

    private void Touch(Collider a, Collider b)
    {
        long key = PairKey(a, b);
        if (pairIndex.TryGetValue(key, out var p))
        {
            p.Stamp = stepStamp;
            events.Add(new TriggerEvent { Phase = TriggerPhase.Stay, A = p.A!, B = p.B!, Quiet = StayQuiet(p) });
            foundNext.Add(new Found { P = p, A = p.A!, B = p.B! });
            return;
        }
        var (first, second) = a.id < b.id ? (a, b) : (b, a);
        if (pairPool.Count == 0)
        {
            // In batches: a new peak of contacts seldom allocates again; the pool has room for every pair made, so
            // a crowd of pairs ending at once goes back without growing it.
            pairsMade += PairChunk;
            pairPool.EnsureCapacity(pairsMade);
            for (int i = 0; i < PairChunk; i++) pairPool.Push(new Pair());
        }
        p = pairPool.Pop();
        p.A = first;
        p.B = second;
        p.Stamp = stepStamp;
        p.QuietEpoch = int.MinValue;
        pairIndex[key] = p;
        pairs.Add(p);
        events.Add(new TriggerEvent { Phase = TriggerPhase.Enter, A = first, B = second });
        foundNext.Add(new Found { P = p, A = first, B = second });
    }

    private bool StayQuiet(Pair p)
    {
        int epoch = runtime.ListenerEpoch;
        if (p.QuietEpoch == epoch) return p.Quiet;
        p.Quiet = !ListensToStays(p.A!) && !ListensToStays(p.B!);
        p.QuietEpoch = epoch;
        return p.Quiet;
    }

    private static bool ListensToStays(Collider c)
    {
        if ((c.owner!.ListenerKinds & CallbackKinds.TriggerStay) != 0) return true;
        var body = c.attachedBody;
        return body != null && body.SceneObject != c.owner && (body.SceneObject.ListenerKinds & CallbackKinds.TriggerStay) != 0;
    }

    private void RemovePairAt(int i)
    {
        var p = pairs[i];
        pairIndex.Remove(PairKey(p.A!, p.B!));
        int last = pairs.Count - 1;
        if (i != last) pairs[i] = pairs[last];
        pairs.RemoveAt(last);
        Recycle(p);
    }

    private void Recycle(Pair p)
    {
        p.A = p.B = null;
        pairPool.Push(p);
    }

    private static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private void DropPairsOf(Collider c)
    {
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            if (ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c)) RemovePairAt(i);
        }
    }

    private void Deliver(Collider self, TriggerPhase phase, Collider other)
    {
        var target = self.SceneObject;
        runtime.SendTrigger(target, phase, other);
        var body = self.attachedBody;
        if (body != null && body.SceneObject != target && !body.IsDestroyedCore())
            runtime.SendTrigger(body.SceneObject, phase, other);
    }

    // ---- shape tests -----------------------------------------------------------------------------

    internal static bool Overlaps(Collider a, Collider b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            float r = a.worldRadius + b.worldRadius;
            return Vector3.DistanceSquared(a.worldCenter, b.worldCenter) <= r * r;
        }
        if (a.IsSphere) return SphereBox(a.worldCenter, a.worldRadius, b);
        if (b.IsSphere) return SphereBox(b.worldCenter, b.worldRadius, a);
        return BoxBox(a, b);
    }

    internal static bool SphereBox(Vector3 center, float radius, Collider box)
    {
        var local = Vector3.Transform(center - box.worldCenter, Quaternion.Conjugate(box.worldRotation));
        var h = box.halfExtents;
        var closest = Vector3.Clamp(local, -h, h);
        return Vector3.DistanceSquared(local, closest) <= radius * radius;
    }

    /// <summary>Separating-axis test of two oriented boxes (15 axes).</summary>
    internal static bool BoxBox(Collider a, Collider b)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.worldRotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.worldRotation);
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        ax[0] = new(ma.M11, ma.M12, ma.M13); ax[1] = new(ma.M21, ma.M22, ma.M23); ax[2] = new(ma.M31, ma.M32, ma.M33);
        bx[0] = new(mb.M11, mb.M12, mb.M13); bx[1] = new(mb.M21, mb.M22, mb.M23); bx[2] = new(mb.M31, mb.M32, mb.M33);
        var ea = a.halfExtents; var eb = b.halfExtents;
        var d = b.worldCenter - a.worldCenter;
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        const float eps = 1e-5f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ax[i], bx[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        var t = new Vector3(Vector3.Dot(d, ax[0]), Vector3.Dot(d, ax[1]), Vector3.Dot(d, ax[2]));
        Span<float> eA = stackalloc float[] { ea.X, ea.Y, ea.Z };
        Span<float> eB = stackalloc float[] { eb.X, eb.Y, eb.Z };
        Span<float> tv = stackalloc float[] { t.X, t.Y, t.Z };
        for (int i = 0; i < 3; i++)
        {
            float rb = eB[0] * absR[i * 3] + eB[1] * absR[i * 3 + 1] + eB[2] * absR[i * 3 + 2];
            if (MathF.Abs(tv[i]) > eA[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = eA[0] * absR[j] + eA[1] * absR[3 + j] + eA[2] * absR[6 + j];
            float tb = tv[0] * r[j] + tv[1] * r[3 + j] + tv[2] * r[6 + j];
            if (MathF.Abs(tb) > ra + eB[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = eA[i1] * absR[i2 * 3 + j] + eA[i2] * absR[i1 * 3 + j];
                float rb = eB[j1] * absR[i * 3 + j2] + eB[j2] * absR[i * 3 + j1];
                float tt = MathF.Abs(tv[i2] * r[i1 * 3 + j] - tv[i1] * r[i2 * 3 + j]);
                if (tt > ra + rb) return false;
            }
        }
        return true;
    }

    // ---- queries ---------------------------------------------------------------------------------

    /// <summary>Adds every enabled collider touching the sphere to <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!includeTriggers && c.IsTrigger) continue;
            c.UpdateWorldShape();
            bool hit = c.IsSphere
                ? Vector3.DistanceSquared(center, c.worldCenter) <= (radius + c.worldRadius) * (radius + c.worldRadius)
                : SphereBox(center, radius, c);
            if (hit) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f)) return false;
        var dir = direction / len;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!includeTriggers && c.IsTrigger) continue;
            c.UpdateWorldShape();
            if (RayShape(origin, dir, c, best, out float dist, out var normal))
            {
                best = dist;
                found = true;
                hit = new RaycastHit { Collider = c, Distance = dist, Point = origin + dir * dist, Normal = normal };
            }
        }
        return found;
    }

    private static bool RayShape(Vector3 o, Vector3 d, Collider c, float maxDist, out float dist, out Vector3 normal)
    {
        dist = 0; normal = default;
        if (c.IsSphere)
        {
            var m = o - c.worldCenter;
            float b = Vector3.Dot(m, d), cc = m.LengthSquared() - c.worldRadius * c.worldRadius;
            if (cc > 0 && b > 0) return false;
            float disc = b * b - cc;
            if (disc < 0) return false;
            dist = MathF.Max(0, -b - MathF.Sqrt(disc));
            if (dist > maxDist) return false;
            normal = Vector3.Normalize(o + d * dist - c.worldCenter);
            return true;
        }
        var inv = Quaternion.Conjugate(c.worldRotation);
        var lo = Vector3.Transform(o - c.worldCenter, inv);
        var ld = Vector3.Transform(d, inv);
        var h = c.halfExtents;
        float tmin = 0, tmax = maxDist;
        int axis = -1; float sign = 0;
        for (int k = 0; k < 3; k++)
        {
            float ok = k == 0 ? lo.X : k == 1 ? lo.Y : lo.Z;
            float dk = k == 0 ? ld.X : k == 1 ? ld.Y : ld.Z;
            float hk = k == 0 ? h.X : k == 1 ? h.Y : h.Z;
            if (MathF.Abs(dk) < 1e-9f) { if (ok < -hk || ok > hk) return false; continue; }
            float t1 = (-hk - ok) / dk, t2 = (hk - ok) / dk;
            float s = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tmin) { tmin = t1; axis = k; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        dist = tmin;
        var ln = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), 2 => new Vector3(0, 0, sign), _ => -ld };
        normal = Vector3.Transform(ln, c.worldRotation);
        return true;
    }
}
