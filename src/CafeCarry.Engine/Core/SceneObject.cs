namespace CafeCarry.Engine;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an own active flag, a transform and components.
/// An object made with <c>new</c> is inert (a template, or a tree under construction): no callbacks run
/// until it is put into a scene, either by <see cref="Scene.AddRoot"/>, by re-parenting it under a live
/// object, or as a copy made by <see cref="Spawn(SceneObject)"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public string Name;
    public string Tag = "Untagged";
    public int Layer;

    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyCached;
    internal Scene? scene;
    internal readonly List<Component> components = new(4);

    public Transform Transform { get; }

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => activeSelfFlag;

    /// <summary>Live in a scene, active itself and every ancestor active.</summary>
    public bool activeInHierarchy => activeInHierarchyCached && !destroyed;

    /// <summary>True once the object belongs to a running scene (templates never do).</summary>
    public bool IsLive => scene != null && !destroyed;

    public Scene? Scene => scene;

    public override string ToString() => Name;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        if (scene != null) scene.Runtime.RefreshActivation(this);
    }

    /// <summary>Layer index by name, see <see cref="Layers"/>.</summary>
    public void SetLayer(string layerName) => Layer = Layers.NameToLayer(layerName);

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    // ---- components ----------------------------------------------------------------------------

    // Which trigger callbacks any component here overrides, kept until a component joins or leaves.
    private CallbackKinds listenerKinds;
    private int listenerVersion;
    private bool listenerKnown;

    internal CallbackKinds ListenerKinds
    {
        get
        {
            int v = Transform.HierarchyVersion;
            if (listenerKnown && listenerVersion == v) return listenerKinds;
            var k = CallbackKinds.None;
            for (int i = 0; i < components.Count; i++) k |= components[i].Kinds;
            listenerKinds = k;
            listenerVersion = v;
            listenerKnown = true;
            return k;
        }
    }

    public int ComponentCount => components.Count;
    public Component GetComponentAt(int index) => components[index];

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    internal Component AddComponent(Component c)
    {
        if (c.owner is not null) throw new InvalidOperationException("The component already belongs to an object.");
        c.owner = this;
        components.Add(c);
        Transform.BumpHierarchy();
        if (scene != null) scene.Runtime.ListenerEpoch++;
        if (scene != null && activeInHierarchy) scene.Runtime.ActivateComponent(c);
        return c;
    }

    /// <summary>Adds a component and lets the caller set its fields before it wakes up.</summary>
    public T Add<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        c.owner = this;
        init?.Invoke(c);
        c.owner = null;
        AddComponent(c);
        return c;
    }

    /// <summary>Adds a component configured by <paramref name="init"/> and returns the object, for chained layouts.</summary>
    public SceneObject With<T>(Action<T>? init = null) where T : Component, new()
    {
        Add(init);
        return this;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var r = new List<T>();
        GetComponents(r);
        return r;
    }

    /// <summary>First T on this object or an ancestor (the object itself first).</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.activeInHierarchy && o.IsLive) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>First T on this object or a descendant, depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => FindInChildren<T>(this, includeInactive);

    private static T? FindInChildren<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!includeInactive && o.IsLive && !o.activeInHierarchy) return null;
        var c = o.GetComponent<T>();
        if (c != null) return c;
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var r = FindInChildren<T>(children[i].SceneObject, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth-first in child order (the object first).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && IsLive && !activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        GetComponentsInChildren(r, includeInactive);
        return r;
    }

    // ---- tree building ---------------------------------------------------------------------------

    /// <summary>Creates an inert child at a local position (and optional local Euler angles and scale).</summary>
    public SceneObject AddChild(string name, System.Numerics.Vector3 localPosition = default,
        System.Numerics.Vector3? localEuler = null, System.Numerics.Vector3? localScale = null)
    {
        var child = new SceneObject(name);
        child.Transform.LocalPosition = localPosition;
        if (localEuler is { } e) child.Transform.LocalEulerAngles = e;
        if (localScale is { } s) child.Transform.LocalScale = s;
        child.Transform.SetParent(Transform, false);
        return child;
    }

    // ---- lookup and spawning ---------------------------------------------------------------------

    /// <summary>The first object of the running scene with this name that is active in the hierarchy.</summary>
    public static SceneObject? Find(string name) => Runtime.Current.ActiveScene?.Find(name);

    /// <summary>Copies a template or a live object into the running scene as a root, keeping its transform.</summary>
    public static SceneObject Spawn(SceneObject original) => Runtime.Current.Spawn(original, null, null, null, false);

    public static SceneObject Spawn(SceneObject original, Transform? parent) =>
        Runtime.Current.Spawn(original, null, null, parent, false);

    public static SceneObject Spawn(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Runtime.Current.Spawn(original, position, rotation, parent, true);

    public static T Spawn<T>(T original) where T : Component =>
        (T)Runtime.Current.SpawnComponentCopy(original, null, null, null);

    public static T Spawn<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Component =>
        (T)Runtime.Current.SpawnComponentCopy(original, position, rotation, parent);
}
