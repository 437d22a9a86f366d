namespace CafeCarry.Engine;

/// <summary>A running scene: its root objects in order. Built from code by a registered scene builder.</summary>
public sealed class Scene
{
    public string Name { get; }
    internal readonly List<SceneObject> roots = new();
    internal Runtime Runtime { get; }
    internal bool building;

    internal Scene(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public int RootCount => roots.Count;
    public SceneObject GetRoot(int index) => roots[index];

    /// <summary>Copies the roots into <paramref name="results"/> (the list is not cleared).</summary>
    public void GetRoots(List<SceneObject> results) => results.AddRange(roots);

    /// <summary>
    /// Puts an inert tree into the scene as a root. While the scene is being built the tree's callbacks
    /// wait until the whole scene is in place; afterwards they run at once.
    /// </summary>
    public SceneObject AddRoot(SceneObject root)
    {
        if (root.scene == this) return root;
        if (root.Transform.Parent != null) root.Transform.SetParent(null, true);
        Runtime.AdoptIntoScene(root, this);
        roots.Add(root);
        if (!building) Runtime.RefreshActivation(root);
        return root;
    }

    /// <summary>Creates an empty root object in the scene.</summary>
    public SceneObject Create(string name, System.Numerics.Vector3 position = default)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        return AddRoot(o);
    }

    public SceneObject? Find(string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = FindIn(roots[i], name);
            if (r != null) return r;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.activeInHierarchy) return null;
        if (o.Name == name) return o;
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = FindIn(ch[i].SceneObject, name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Every component of type T in the scene, depth-first in tree order.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results, includeInactive);
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }
}
