namespace CafeCarry.Engine;

/// <summary>
/// A world's free copies of templates carrying <see cref="Pooled"/>. A copy comes back when it is destroyed
/// (once the frame's teardown and the purge of its routines, delayed calls and delayed destroys are done),
/// detached and out of the scene; it goes out again on the next spawn of its template, reset to the
/// template's state (fields, active flags, transform, enabled flags), so its components run their create,
/// enable and start callbacks as a new copy's would. A copy whose shape no longer matches its template
/// (a component or child added or destroyed) is dropped instead. Emptied when the scene unloads.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>Free copies kept per template; more are left to the collector.</summary>
    public const int MaxFreePerTemplate = 512;

    private readonly Dictionary<SceneObject, Stack<SceneObject>> free = new();
    // Copies built per template: the free list is sized for all of them when one is built, so taking
    // copies back never grows it in play.
    private readonly Dictionary<SceneObject, int> built = new();
    private readonly List<SceneObject> returning = new(32);
    private readonly Dictionary<(SceneObject, object), int> reserved = new();

    private readonly Runtime runtime;

    internal ObjectPool(Runtime runtime) => this.runtime = runtime;

    /// <summary>Off: every spawn builds a new copy and destroyed copies are dropped (to compare a pooled world with the long way).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Spawns that reused a free copy.</summary>
    public long ReuseCount { get; private set; }

    /// <summary>Copies that were built because none was free.</summary>
    public long BuildCount { get; private set; }

    /// <summary>Free copies of <paramref name="template"/> waiting to be spawned again.</summary>
    public int FreeCount(SceneObject template) => free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>The marker of a template whose copies are pooled, or null.</summary>
    internal static Pooled? MarkerOf(SceneObject original)
    {
        if (original.scene != null) return null; // a live object is copied as it stands
        var comps = original.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Pooled p && !p.destroyed) return p.template is null ? p : null;
        return null;
    }

    /// <summary>The link of a pooled copy, destroyed or not.</summary>
    internal static Pooled? LinkOf(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Pooled p && p.template is not null) return p;
        return null;
    }

    /// <summary>A free copy reset to the template, or a new copy; the map takes the template's parts to the copy's.</summary>
    internal SceneObject Take(SceneObject template, Pooled marker, out Dictionary<object, object> map)
    {
        // The copies in here are destroyed objects: they compare equal to null, so every test below is a reference test.
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                var link = LinkOf(o);
                if (link is null || link.map is null || !PoolReset.SameShape(template, o)) continue;
                map = link.map;
                PoolReset.Reset(template, o, map);
                link.template = template;
                link.map = map;
                link.generation++;
                link.queued = false;
                ReuseCount++;
                return o;
            }
        }
        BuildCount++;
        var copy = BuildCounted(template, marker, out map);
        // Built in play because none was free: what its first life would make later is made now, in this frame.
        runtime.Prepare(copy);
        return copy;
    }

    private SceneObject BuildCounted(SceneObject template, Pooled marker, out Dictionary<object, object> map)
    {
        built.TryGetValue(template, out int n);
        built[template] = ++n;
        FreeList(template).EnsureCapacity(Math.Min(n, MaxFreePerTemplate));
        return Build(template, marker, out map);
    }

    private Stack<SceneObject> FreeList(SceneObject template)
    {
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<SceneObject>(16);
        return stack;
    }

    private static SceneObject Build(SceneObject template, Pooled marker, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = ObjectCloner.Clone(template, map);
        var own = (Pooled)map[marker];
        own.template = template;
        own.map = map;
        PoolReset.Prepare(copy, map);
        return copy;
    }

    /// <summary>
    /// Builds up to <paramref name="count"/> more free copies of a pooled template now (while a scene starts),
    /// so the copies a station keeps alive at its fullest are not built in the middle of play. Templates
    /// without <see cref="Pooled"/> are ignored.
    /// </summary>
    public void Prewarm(SceneObject template, int count) => Prewarm(template, count, null);

    /// <summary>
    /// As <see cref="Prewarm(SceneObject, int)"/>, counted per <paramref name="owner"/>: an owner asking again (a
    /// station's next level) gets only what it asks beyond what it was given before.
    /// </summary>
    public void Prewarm(SceneObject template, int count, object? owner)
    {
        var marker = Enabled ? MarkerOf(template) : null;
        if (marker is null) return;
        if (owner != null)
        {
            reserved.TryGetValue((template, owner), out int had);
            if (count <= had) return;
            reserved[(template, owner)] = count;
            count -= had;
        }
        var stack = FreeList(template);
        int made = 0;
        for (int i = 0; i < count && stack.Count < MaxFreePerTemplate; i++, made++)
        {
            var copy = BuildCounted(template, marker, out var map);
            // A copy just built is its template's already: resetting the first one here does nothing to it but run the
            // reset's one-time set-up (its scratch list, the compiled copiers' first calls) now, not on a reuse in play.
            if (made == 0) PoolReset.Reset(template, copy, map);
            // Built ahead, so made ready ahead: what its first life would build goes with it into the pool.
            runtime.Prepare(copy);
            PrewarmCount++;
            stack.Push(copy);
        }
        // Room in the physics for them is made once for all of a frame's (or a loading scene's) copies.
        if (made > 0) runtime.reserveAfterFrame = runtime.FrameCount;
    }

    /// <summary>Copies built ahead by <see cref="Prewarm"/>.</summary>
    public long PrewarmCount { get; private set; }

    /// <summary>A torn-down copy: kept back until the frame's purge is over, so nothing scheduled for its old life reaches its next.</summary>
    internal void QueueReturn(SceneObject root)
    {
        var link = LinkOf(root);
        if (link is null || link.queued || root.scene != null || root.Transform.parent is not null) return;
        link.queued = true;
        returning.Add(root);
    }

    internal void FlushReturns()
    {
        for (int i = 0; i < returning.Count; i++)
        {
            var o = returning[i];
            var link = LinkOf(o);
            if (link?.template is null) continue;
            var stack = FreeList(link.template);
            if (stack.Count < MaxFreePerTemplate) stack.Push(o);
        }
        returning.Clear();
    }

    internal void Clear()
    {
        free.Clear();
        built.Clear();
        reserved.Clear();
        returning.Clear();
    }
}
