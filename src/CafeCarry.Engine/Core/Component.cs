using System.Collections;

namespace CafeCarry.Engine;

/// <summary>
/// A behaviour attached to a scene object. The runtime calls, per component:
/// <list type="bullet">
/// <item><see cref="OnCreate"/> once, when the object first becomes active in a live scene (even if the component is disabled);</item>
/// <item><see cref="OnEnable"/> after it and on every re-enable, <see cref="OnDisable"/> when disabled or deactivated;</item>
/// <item><see cref="OnStart"/> once, for an enabled component, before its first frame or physics call;</item>
/// <item><see cref="OnPhysicsStep"/> per 0.02 s physics step, <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/> per frame;</item>
/// <item>trigger enter/stay/exit for overlaps of colliders on its object (delivered even while the component is disabled);</item>
/// <item><see cref="OnDestroyed"/> at the end of the frame in which it or its object was destroyed.</item>
/// </list>
/// Only overridden callbacks are scheduled, so an empty component costs nothing per frame.
/// </summary>
public abstract class Component : EngineObject
{
    internal SceneObject? owner;
    private bool enabled = true;

    // Runtime bookkeeping; reset on every copy.
    internal bool created;
    internal bool started;
    internal bool enableCalled;
    internal bool startQueued;
    internal bool destroyCalled;
    internal CallbackKinds kinds = (CallbackKinds)(-1); // looked up once per instance
    /// <summary>Per-frame callbacks that threw and are no longer scheduled.</summary>
    internal CallbackKinds faultedKinds;

    internal CallbackKinds Kinds => kinds == (CallbackKinds)(-1) ? kinds = CallbackTable.Of(GetType()) : kinds;
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1;
    internal Dictionary<string, Action>? invokeCache;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("The component is not attached to an object.");
    public Transform Transform => SceneObject.Transform;
    public string Name => owner?.Name ?? "";

    // Reference tests (`is null`) throughout the engine: `== null` on an engine object also means "destroyed".
    internal override bool IsDestroyedCore() => destroyed || (owner is not null && owner.destroyed);

    /// <summary>Disabling stops the per-frame calls only; routines and trigger callbacks go on.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            var o = owner;
            if (o?.scene != null && o.activeInHierarchy && created && !IsDestroyedCore())
                o.scene.Runtime.RefreshComponentEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in a live scene.</summary>
    public bool IsActiveAndEnabled => enabled && owner is not null && owner.activeInHierarchy && !IsDestroyedCore();

    // ---- callbacks -------------------------------------------------------------------------------

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Called on the copy right after spawning cloned its fields, before any callback; engine components reset private state here.</summary>
    protected internal virtual void OnCloned() { }

    /// <summary>
    /// Called ahead of a first life that would otherwise start in the middle of play: on every component of a copy the
    /// pool builds ahead, and on the components a new scene holds on inactive objects (a station not bought yet).
    /// Make here what that first life would build (buffers, cached keys, solver bodies), and nothing the game can see:
    /// no state, no callbacks, no random draws. May be called again on a component already prepared.
    /// </summary>
    protected internal virtual void OnPrepare(Runtime runtime) { }

    // ---- lookups ---------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => owner?.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner?.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        owner?.GetComponentsInChildren<T>(includeInactive) ?? new List<T>();

    public bool CompareTag(string tag) => owner is not null && owner.CompareTag(tag);

    // ---- routines and delayed calls ----------------------------------------------------------------

    /// <summary>Starts a resumable routine; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    /// <summary>
    /// Starts <paramref name="routine"/> on <paramref name="reuse"/>, a handle this component got earlier and keeps to
    /// itself (or a new idle <see cref="Routine"/>): its run so far is stopped and the handle runs the new routine, exactly
    /// as a new handle would, without allocating one. With null (or a handle of another component) a new handle is
    /// made. Keep the handle returned.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse) => Runtime.Current.Routines.Start(this, routine, reuse);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Current.Routines.StopAllOf(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds; each call is independent. Only destruction cancels it.</summary>
    public void Invoke(Action action, float delay) => Runtime.Current.Routines.Delay(this, action, delay);

    /// <summary>Calls this component's own parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        invokeCache ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (!invokeCache.TryGetValue(methodName, out var action))
        {
            var m = GetType().GetMethod(methodName,
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
                Type.EmptyTypes) ?? throw new MissingMethodException(GetType().Name, methodName);
            action = (Action)Delegate.CreateDelegate(typeof(Action), this, m);
            invokeCache[methodName] = action;
        }
        Runtime.Current.Routines.Delay(this, action, delay);
    }

    public void CancelInvoke() => Runtime.Current.Routines.CancelDelays(this);

    public bool IsInvoking() => Runtime.Current.Routines.HasDelays(this);

    internal void ResetBookkeeping()
    {
        owner = null;
        destroyed = false;
        created = started = enableCalled = startQueued = destroyCalled = false;
        faultedKinds = CallbackKinds.None;
        updateSlot = lateSlot = fixedSlot = -1;
        invokeCache = null;
    }

    /// <summary>A pooled copy spawned again: fresh bookkeeping as after a copy, its owner and its bound delayed-call delegates kept.</summary>
    internal void ResetForReuse(bool enabledLikeTemplate)
    {
        destroyed = false;
        created = started = enableCalled = startQueued = destroyCalled = false;
        faultedKinds = CallbackKinds.None;
        updateSlot = lateSlot = fixedSlot = -1;
        enabled = enabledLikeTemplate;
    }

    internal Component CloneRaw() => (Component)MemberwiseClone();
}
