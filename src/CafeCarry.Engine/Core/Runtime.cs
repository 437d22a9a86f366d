using System.Collections;
using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>
/// One running game world: the active scene, the frame loop, time, routines, tweens, physics and
/// services. The game's static facades (<see cref="Time"/>, <see cref="SceneObject.Find"/>, the
/// services) read <see cref="Current"/>, which is per thread so that tests can run worlds side by side.
///
/// A frame (<see cref="Step"/>), in this order:
/// 1. the frame time is clamped to <see cref="MaxFrameTime"/> and the clock advanced;
/// 2. pending starts; 0..<see cref="MaxPhysicsStepsPerFrame"/> physics steps of <see cref="FixedStep"/>
///    (each: pending starts, physics callbacks, the physics simulation, trigger callbacks);
/// 3. pending starts; per-frame callbacks; navigation agents move;
/// 4. routines that are due, then delayed calls that are due;
/// 5. tweens;
/// 6. pending starts; late per-frame callbacks;
/// 7. destruction of everything destroyed during the frame; then a pending scene load.
/// Every pass iterates a snapshot: what is added during a pass runs from the next pass on.
/// </summary>
public sealed class Runtime
{
    /// <summary>Physics step length in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest frame the simulation accepts; a hitch (a debugger stop, a window drag) is not replayed in full.</summary>
    public const float MaxFrameTime = 0.3333f;

    /// <summary>Upper bound on physics steps in one frame, so a slow frame cannot snowball into slower ones.</summary>
    public const int MaxPhysicsStepsPerFrame = 16;

    [ThreadStatic] private static Runtime? current;

    /// <summary>The world the calling thread runs; set by the constructor and by <see cref="MakeCurrent"/>.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime is running on this thread.");

    public static bool HasCurrent => current != null;

    public Services Services { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public NavWorld Navigation { get; }
    public InputState Input { get; }

    /// <summary>Free copies of the templates marked <see cref="Pooled"/>, reused by spawning.</summary>
    public ObjectPool Pool { get; }

    public Scene? ActiveScene { get; private set; }

    internal object? mainCameraCache;

    /// <summary>Bumped when a component joins a live object (or bodies are re-attached): trigger stays nobody listened to are looked at again.</summary>
    internal int ListenerEpoch;

    private readonly CallbackList updates = new(static c => c.updateSlot, static (c, s) => c.updateSlot = s);
    private readonly CallbackList lateUpdates = new(static c => c.lateSlot, static (c, s) => c.lateSlot = s);
    private readonly CallbackList physicsSteps = new(static c => c.fixedSlot, static (c, s) => c.fixedSlot = s);

    private List<Component> pendingStarts = new(64);
    private List<Component> startsRunning = new(64);
    private readonly List<EngineObject> destroyQueue = new(32);
    private readonly List<EngineObject> destroyRunning = new(32);
    private readonly List<List<SceneObject>> changedLists = new() { new List<SceneObject>(64) };
    private int activationDepth;
    private int suppressActivation;

    private double clock;
    private double physicsClock;
    private float deltaTime;

    /// <summary>Exceptions thrown by game callbacks. They are logged and the frame goes on; tests assert this stays empty.</summary>
    public List<Exception> CallbackErrors { get; } = new();

    public Runtime(Services? services = null)
    {
        Services = services ?? new Services();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavWorld(this);
        Input = new InputState();
        Pool = new ObjectPool(this);
        current = this;
    }

    /// <summary>
    /// Prepares the components under <paramref name="root"/> that are not alive (disabled, on inactive objects, or on a
    /// copy waiting in the pool) for their first life; see <see cref="Component.OnPrepare"/>. Their callback
    /// tables are looked up too, which is done by reflection once per type.
    /// </summary>
    internal void Prepare(SceneObject root)
    {
        bool alive = root.scene != null && root.activeInHierarchy;
        var comps = root.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || (alive && c.Enabled)) continue; // alive: its callback table was read as it came alive
            _ = c.Kinds;
            try { c.OnPrepare(this); }
            catch (Exception e) { ReportException(e, c.GetType().Name + ".OnPrepare on \"" + c.Name + "\" threw"); }
        }
        var t = root.Transform;
        for (int k = 0; k < t.ChildCount; k++) Prepare(t.GetChild(k).SceneObject);
    }

    // Set as a scene is built: its first frame's starts hide and make objects too (levels not bought, spare copies),
    // so the scene is prepared once more, at the end of its second frame, once the first is on screen.
    internal int scenePrepareIn;
    // The last frame in which copies were built ahead outside a scene's preparation: the physics makes room for all
    // of them at the end of the first frame that builds none (a reserve fills over several), or -1.
    internal long reserveAfterFrame = -1;

    /// <summary>
    /// Prepares what the active scene holds inactive, and gives the physics room for all of it at once. Done as a scene
    /// loads; call it again after building more into a running scene.
    /// </summary>
    public void PrepareScene()
    {
        scenePrepareIn = 0;
        reserveAfterFrame = -1;
        var scene = ActiveScene;
        if (scene == null) return;
        for (int i = 0; i < scene.roots.Count; i++) Prepare(scene.roots[i]);
        Physics.ReserveForPrepared();
    }

    public void MakeCurrent() => current = this;

    // ---- per-world values (the game's singletons) ------------------------------------------------

    private object?[] worldSlots = new object?[16];

    internal object WorldSlot<T>(int index, WorldLocal<T> local)
    {
        if (index >= worldSlots.Length) Array.Resize(ref worldSlots, Math.Max(index + 1, worldSlots.Length * 2));
        return worldSlots[index] ??= local.NewHolderObject();
    }

    // ---- time ------------------------------------------------------------------------------------

    public double ClockDouble => InPhysicsStep ? physicsClock : clock;
    public float DeltaTime => InPhysicsStep ? FixedStep : deltaTime;
    public float RawDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InPhysicsStep { get; private set; }
    public bool InFrame { get; private set; }

    // ---- the frame -------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="frameTime"/> seconds (clamped to [0, <see cref="MaxFrameTime"/>]; NaN counts as 0).</summary>
    public void Step(float frameTime)
    {
        current = this;
        RawDeltaTime = frameTime;
        if (!(frameTime > 0f)) frameTime = 0f; // also catches NaN
        if (frameTime > MaxFrameTime) frameTime = MaxFrameTime;

        InFrame = true;
        FrameCount++;
        deltaTime = frameTime;
        clock += frameTime;

        RunPendingStarts();

        int steps = 0;
        while (physicsClock + FixedStep <= clock + 1e-9)
        {
            if (steps == MaxPhysicsStepsPerFrame) { physicsClock = clock; break; }
            physicsClock += FixedStep;
            steps++;
            InPhysicsStep = true;
            RunPendingStarts();
            RunPass(physicsSteps, CallbackKinds.PhysicsStep);
            Physics.Step(FixedStep);
            InPhysicsStep = false;
        }

        RunPendingStarts();
        RunPass(updates, CallbackKinds.Update);
        Navigation.Tick(deltaTime);
        Routines.Tick();
        Tweens.Update(deltaTime);
        RunPendingStarts();
        RunPass(lateUpdates, CallbackKinds.LateUpdate);
        ProcessDestroys();
        if (scenePrepareIn > 0 && --scenePrepareIn == 0) PrepareScene();
        else if (reserveAfterFrame >= 0 && FrameCount > reserveAfterFrame) { reserveAfterFrame = -1; Physics.ReserveForPrepared(); }
        InFrame = false;
        if (Scenes.pendingLoad != null) ProcessPendingLoad();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameTime"/> seconds each.</summary>
    public void Run(int frames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(frameTime);
    }

    private void RunPass(CallbackList list, CallbackKinds kind)
    {
        int n = list.BeginPass();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (c is null || !c.started || c.destroyed || c.owner!.destroyed) continue;
                Call(c, kind);
            }
        }
        finally { list.EndPass(); }
    }

    private void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            (pendingStarts, startsRunning) = (startsRunning, pendingStarts);
            for (int i = 0; i < startsRunning.Count; i++)
            {
                var c = startsRunning[i];
                c.startQueued = false;
                if (c.started || !c.IsActiveAndEnabled) continue; // queued again on its next enable
                c.started = true;
                Call(c, CallbackKinds.Start);
            }
            startsRunning.Clear();
        }
    }

    private void Call(Component c, CallbackKinds kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackKinds.Update: c.OnUpdate(); break;
                case CallbackKinds.LateUpdate: c.OnLateUpdate(); break;
                case CallbackKinds.PhysicsStep: c.OnPhysicsStep(); break;
                case CallbackKinds.Start: c.OnStart(); break;
            }
        }
        catch (Exception e) { Fault(c, kind, e); }
    }

    /// <summary>
    /// A per-frame callback that threw would throw again next frame and flood the log: that callback kind
    /// of the component is taken off the schedule for good (also across re-enables); its other callbacks,
    /// triggers and routines go on. A start that threw is not retried either; the rest of the component runs.
    /// </summary>
    private void Fault(Component c, CallbackKinds kind, Exception e)
    {
        string what = kind switch
        {
            CallbackKinds.Update => nameof(Component.OnUpdate),
            CallbackKinds.LateUpdate => nameof(Component.OnLateUpdate),
            CallbackKinds.PhysicsStep => nameof(Component.OnPhysicsStep),
            _ => nameof(Component.OnStart),
        };
        c.faultedKinds |= kind;
        switch (kind)
        {
            case CallbackKinds.Update: updates.Remove(c); break;
            case CallbackKinds.LateUpdate: lateUpdates.Remove(c); break;
            case CallbackKinds.PhysicsStep: physicsSteps.Remove(c); break;
        }
        string suffix = kind == CallbackKinds.Start ? "" : "; it is no longer called";
        ReportException(e, c.GetType().Name + "." + what + " on \"" + c.Name + "\" threw" + suffix);
    }

    internal void ReportException(Exception e) => ReportException(e, "Unhandled exception in a game callback");

    private void ReportException(Exception e, string context)
    {
        CallbackErrors.Add(e);
        try { Services.Log.Error(context + ": " + e); }
        catch { /* a failing log must not take the frame down */ }
    }

    internal void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { ReportException(e); }
    }

    // ---- triggers --------------------------------------------------------------------------------

    /// <summary>Delivers a trigger callback to every component of <paramref name="target"/>, disabled ones included.</summary>
    internal void SendTrigger(SceneObject target, TriggerPhase phase, Collider other)
    {
        if (target.destroyed || !target.activeInHierarchy) return;
        var wanted = phase switch
        {
            TriggerPhase.Enter => CallbackKinds.TriggerEnter,
            TriggerPhase.Stay => CallbackKinds.TriggerStay,
            _ => CallbackKinds.TriggerExit,
        };
        // Most contacts go on between objects that do not listen (a coin lying in a zone): nothing to call.
        if ((target.ListenerKinds & wanted) == 0) return;
        var comps = target.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || !c.created) continue;
            var kinds = c.Kinds;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter when (kinds & CallbackKinds.TriggerEnter) != 0: c.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay when (kinds & CallbackKinds.TriggerStay) != 0: c.OnTriggerStay(other); break;
                    case TriggerPhase.Exit when (kinds & CallbackKinds.TriggerExit) != 0: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { ReportException(e); }
            if (target.destroyed || !target.activeInHierarchy) return;
        }
    }

    // ---- activation ------------------------------------------------------------------------------

    internal void SetActiveScene(Scene scene) => ActiveScene = scene;

    private Scene EnsureScene()
    {
        if (ActiveScene == null) ActiveScene = new Scene(this, "Untitled");
        return ActiveScene;
    }

    internal void AdoptIntoScene(SceneObject root, Scene scene)
    {
        root.scene = scene;
        var ch = root.Transform.children;
        for (int i = 0; i < ch.Count; i++) AdoptIntoScene(ch[i].SceneObject, scene);
    }

    /// <summary>Recomputes the effective active flags below <paramref name="obj"/> and runs the callbacks of what changed, in tree order.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        if (suppressActivation > 0 || (obj.scene != null && obj.scene.building)) return;
        var p = obj.Transform.parent;
        bool parentActive = p is null || p.SceneObject.activeInHierarchyCached;
        // Callbacks may activate other objects: one scratch list per nesting depth.
        while (changedLists.Count <= activationDepth) changedLists.Add(new List<SceneObject>(16));
        var changed = changedLists[activationDepth];
        changed.Clear();
        Collect(obj, parentActive, changed);
        if (changed.Count == 0) return;
        activationDepth++;
        HoldCompaction();
        try
        {
            for (int i = 0; i < changed.Count; i++)
            {
                var o = changed[i];
                if (o.activeInHierarchy)
                {
                    var comps = o.components;
                    for (int k = 0; k < comps.Count; k++)
                    {
                        if (!o.activeInHierarchy) break;
                        ActivateComponent(comps[k]);
                    }
                }
                else
                {
                    var comps = o.components;
                    for (int k = 0; k < comps.Count; k++) DeactivateComponent(comps[k]);
                    Routines.StopAllOfObject(o);
                }
            }
        }
        finally
        {
            ReleaseCompaction();
            activationDepth--;
            changed.Clear();
        }
    }

    private static void Collect(SceneObject o, bool parentActive, List<SceneObject> changed)
    {
        bool now = parentActive && o.activeSelfFlag && !o.destroyed && o.scene != null;
        if (now != o.activeInHierarchyCached)
        {
            o.activeInHierarchyCached = now;
            changed.Add(o);
        }
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].SceneObject, now, changed);
    }

    internal void ActivateComponent(Component c)
    {
        var o = c.owner!;
        if (c.destroyed || !o.activeInHierarchy) return;
        if (!c.created)
        {
            c.created = true;
            try { c.OnCreate(); } catch (Exception e) { ReportException(e); }
            if (c.destroyed || !o.activeInHierarchy) return;
        }
        if (!c.Enabled || c.enableCalled) return;
        c.enableCalled = true;
        try { c.OnEnable(); } catch (Exception e) { ReportException(e); }
        if (!c.enableCalled || c.destroyed) return; // disabled or deactivated from inside its own enable
        var kinds = c.Kinds & ~c.faultedKinds;
        if ((kinds & CallbackKinds.Update) != 0) updates.Add(c);
        if ((kinds & CallbackKinds.LateUpdate) != 0) lateUpdates.Add(c);
        if ((kinds & CallbackKinds.PhysicsStep) != 0) physicsSteps.Add(c);
        if (!c.started)
        {
            if ((kinds & CallbackKinds.Start) == 0) c.started = true;
            else if (!c.startQueued) { c.startQueued = true; pendingStarts.Add(c); }
        }
    }

    internal void DeactivateComponent(Component c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        updates.Remove(c);
        lateUpdates.Remove(c);
        physicsSteps.Remove(c);
        try { c.OnDisable(); } catch (Exception e) { ReportException(e); }
    }

    internal void RefreshComponentEnabled(Component c)
    {
        if (c.Enabled) ActivateComponent(c);
        else DeactivateComponent(c);
    }

    // ---- spawning --------------------------------------------------------------------------------

    internal SceneObject Spawn(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPlacement)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new InvalidOperationException($"Cannot spawn a copy of the destroyed object \"{original.Name}\".");
        var marker = Pool.Enabled ? ObjectPool.MarkerOf(original) : null;
        var copy = marker != null ? Pool.Take(original, marker, out _) : ObjectCloner.Clone(original, null);
        SpawnCount++;
        return Place(copy, position, rotation, parent, worldPlacement);
    }

    /// <summary>Copies spawned in this world so far; benchmarks tell spawning frames from quiet ones by it.</summary>
    public long SpawnCount { get; private set; }

    internal Component SpawnComponentCopy(Component original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var root = original.SceneObject;
        var marker = Pool.Enabled ? ObjectPool.MarkerOf(root) : null;
        Dictionary<object, object> map;
        SceneObject copy;
        if (marker != null) copy = Pool.Take(root, marker, out map);
        else
        {
            map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            copy = ObjectCloner.Clone(root, map);
        }
        SpawnCount++;
        Place(copy, position, rotation, parent, position.HasValue);
        return (Component)map[original];
    }

    private SceneObject Place(SceneObject copy, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPlacement)
    {
        suppressActivation++;
        try
        {
            if (parent is not null && !parent.SceneObject.destroyed)
            {
                copy.Transform.SetParent(parent, false);
                if (parent.SceneObject.scene == null)
                {
                    // Copy placed under an inert tree: it stays inert with it.
                }
            }
            else
            {
                var scene = EnsureScene();
                AdoptIntoScene(copy, scene);
                scene.roots.Add(copy);
            }
            if (worldPlacement)
            {
                if (position is { } p) copy.Transform.Position = p;
                if (rotation is { } r) copy.Transform.Rotation = r;
            }
        }
        finally { suppressActivation--; }
        if (copy.scene != null) RefreshActivation(copy);
        return copy;
    }

    // ---- destruction -----------------------------------------------------------------------------

    internal void Destroy(EngineObject target)
    {
        switch (target)
        {
            case Transform t: Destroy(t.SceneObject); return;
            case SceneObject o:
                if (o.destroyed) return;
                MarkDestroyed(o);
                if (o.scene == null) { Detach(o); return; } // inert trees go at once, no callbacks
                destroyQueue.Add(o);
                break;
            case Component c:
                if (c.destroyed) return;
                c.destroyed = true;
                if (c.owner?.scene == null) { if (c.owner is { } inert) { inert.components.Remove(c); inert.Transform.BumpHierarchy(); } return; }
                destroyQueue.Add(c);
                break;
        }
        if (!InFrame) ProcessDestroys();
    }

    internal void DestroyLater(EngineObject target, float delay) => Routines.DestroyAfter(target, delay);

    private static void MarkDestroyed(SceneObject o)
    {
        o.destroyed = true;
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) MarkDestroyed(ch[i].SceneObject);
    }

    private void ProcessDestroys()
    {
        if (destroyQueue.Count == 0) return;
        HoldCompaction();
        try { RunDestroyQueue(); }
        finally { ReleaseCompaction(); }
    }

    // Removals from the callback lists compact once per batch, not once per component.
    private void HoldCompaction()
    {
        updates.BeginPass();
        lateUpdates.BeginPass();
        physicsSteps.BeginPass();
    }

    private void ReleaseCompaction()
    {
        updates.EndPass();
        lateUpdates.EndPass();
        physicsSteps.EndPass();
    }

    private void RunDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            destroyRunning.Clear();
            destroyRunning.AddRange(destroyQueue);
            destroyQueue.Clear();
            for (int i = 0; i < destroyRunning.Count; i++)
            {
                switch (destroyRunning[i])
                {
                    case SceneObject o: TearDown(o); break;
                    case Component c: TearDownComponent(c); break;
                }
            }
            destroyRunning.Clear();
            Routines.PurgeDestroyed();
            Pool.FlushReturns();
        }
    }

    private void TearDown(SceneObject root)
    {
        if (root.scene == null) return; // already torn down with an ancestor
        DisableTree(root);
        DestroyCallbacks(root);
        Detach(root);
        Pool.QueueReturn(root);
    }

    private void DisableTree(SceneObject o)
    {
        o.activeInHierarchyCached = false;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) DeactivateComponent(comps[i]);
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) DisableTree(ch[i].SceneObject);
    }

    private void DestroyCallbacks(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.destroyed = true;
            CallDestroyed(c);
        }
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) DestroyCallbacks(ch[i].SceneObject);
    }

    private void CallDestroyed(Component c)
    {
        if (!c.created || c.destroyCalled) return;
        c.destroyCalled = true;
        try { c.OnDestroyed(); } catch (Exception e) { ReportException(e); }
    }

    private static void Detach(SceneObject root)
    {
        var p = root.Transform.parent;
        if (p is not null) { p.children.Remove(root.Transform); root.Transform.parent = null; p.BumpHierarchy(); }
        else root.scene?.roots.Remove(root);
        ClearScene(root);
    }

    private static void ClearScene(SceneObject o)
    {
        o.scene = null;
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) ClearScene(ch[i].SceneObject);
    }

    private void TearDownComponent(Component c)
    {
        var o = c.owner;
        if (o is null) return;
        DeactivateComponent(c);
        CallDestroyed(c);
        o.components.Remove(c);
        o.Transform.BumpHierarchy();
    }

    // ---- scenes ----------------------------------------------------------------------------------

    /// <summary>Replaces the running scene with an empty one at once (tests and tools build into it).</summary>
    public Scene NewScene(string name = "Untitled")
    {
        UnloadActiveScene();
        var scene = new Scene(this, name);
        ActiveScene = scene;
        return scene;
    }

    internal void ProcessPendingLoad()
    {
        var name = Scenes.pendingLoad;
        Scenes.pendingLoad = null;
        if (name == null) return;
        UnloadActiveScene();
        Scenes.Build(name);
    }

    private void UnloadActiveScene()
    {
        var scene = ActiveScene;
        if (scene == null) return;
        var roots = new List<SceneObject>(scene.roots);
        foreach (var r in roots) MarkDestroyed(r);
        foreach (var r in roots) { DisableTree(r); }
        foreach (var r in roots) { DestroyCallbacks(r); }
        foreach (var r in roots) Detach(r);
        Routines.Clear();
        Tweens.Clear();
        Physics.Clear();
        Navigation.Clear();
        updates.Clear();
        lateUpdates.Clear();
        physicsSteps.Clear();
        pendingStarts.Clear();
        destroyQueue.Clear();
        Pool.Clear();
        ActiveScene = null;
        mainCameraCache = null;
    }
}

public enum TriggerPhase { Enter, Stay, Exit }
