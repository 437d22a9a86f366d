namespace CafeCarry.Engine;

/// <summary>
/// Advances every running tween in the frame's tween phase. Tweens made before the phase (in the
/// frame's per-frame callbacks, routines or delayed calls) take their first step in it; tweens made
/// during it start in the next frame's. Kept in one array, compacted after each pass; the ended
/// tweens the factories made go back to pools here and are handed out again.
/// </summary>
public sealed class TweenManager
{
    private readonly Runtime runtime;
    private Tween[] items = new Tween[64];
    private int count;
    private int iterating; // compaction waits while a pass walks the array
    private readonly Stack<TransformTween> freeTransformTweens = new();
    private readonly Stack<Sequence> freeSequences = new();
    private readonly Stack<Sequence.Marker> freeMarkers = new();

    // Pooled tweens and sequences made so far, so the free lists have room for all of them coming back at once;
    // and how many the scene's parts said may run at once.
    private int madeTweens, madeSequences, reservedTweens, reservedSequences;

    /// <summary>
    /// Makes pooled tweens and sequences ahead (as a scene's parts are made ready), so that this many more running at
    /// once, besides what was reserved before, take them from the pools instead of making them in play.
    /// </summary>
    public void Reserve(int transformTweens, int sequences)
    {
        reservedTweens += Math.Max(0, transformTweens);
        reservedSequences += Math.Max(0, sequences);
        freeTransformTweens.EnsureCapacity(Math.Max(madeTweens, reservedTweens));
        freeSequences.EnsureCapacity(Math.Max(madeSequences, reservedSequences));
        while (freeTransformTweens.Count < reservedTweens) { var t = new TransformTween { pooled = true, inPool = true }; madeTweens++; freeTransformTweens.Push(t); }
        while (freeSequences.Count < reservedSequences) { var s = new Sequence(forPool: true) { inPool = true }; madeSequences++; freeSequences.Push(s); }
        int room = count + reservedTweens + reservedSequences;
        if (items.Length < room) Array.Resize(ref items, room);
    }

    /// <summary>Ended tweens waiting in the pools to be handed out again.</summary>
    public int PooledCount => freeTransformTweens.Count + freeSequences.Count + freeMarkers.Count;

    internal TweenManager(Runtime runtime) => this.runtime = runtime;

    /// <summary>Tweens and sequences that run on their own (steps of a sequence not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (items[i].IsActive && items[i].parent == null) n++;
            return n;
        }
    }

    internal TransformTween RentTransformTween()
    {
        var t = freeTransformTweens.Count > 0 ? freeTransformTweens.Pop() : MadeTween();
        t.Reuse();
        Add(t);
        return t;
    }

    internal Sequence RentSequence()
    {
        var s = freeSequences.Count > 0 ? freeSequences.Pop() : MadeSequence();
        s.Reuse();
        Add(s);
        return s;
    }

    // Made in play, past what was reserved: the free list gets room for it too, so its return never grows the list.
    private TransformTween MadeTween()
    {
        freeTransformTweens.EnsureCapacity(++madeTweens);
        return new TransformTween { pooled = true };
    }

    private Sequence MadeSequence()
    {
        freeSequences.EnsureCapacity(++madeSequences);
        return new Sequence(forPool: true);
    }

    /// <summary>An interval or callback step; it runs only inside its sequence, so it is not registered.</summary>
    internal Tween RentMarker(Action? callback, float seconds)
    {
        var m = freeMarkers.Count > 0 ? freeMarkers.Pop() : new Sequence.Marker { pooled = true };
        m.Reuse();
        m.manager = this;
        return m.Init(callback, seconds);
    }

    /// <summary>Takes back an ended tween (and a sequence's steps) for reuse; tweens made with <c>new</c> are left to the collector.</summary>
    internal void Release(Tween t)
    {
        if (t.inPool) return;
        if (t is Sequence seq) seq.ReleaseSteps(this);
        if (!t.pooled) return;
        t.inPool = true;
        t.onComplete = null; // let the callback's captures go
        switch (t)
        {
            case TransformTween tt: freeTransformTweens.Push(tt); break;
            case Sequence s: freeSequences.Push(s); break;
            case Sequence.Marker m: freeMarkers.Push(m); break;
        }
    }

    internal void Add(Tween t)
    {
        t.manager = this;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = t;
    }

    internal void Update(float dt)
    {
        int n = count;
        iterating++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = items[i];
                if (!t.IsActive || t.parent != null) continue;
                try { t.Advance(dt); }
                catch (Exception e)
                {
                    t.EndQuietly();
                    runtime.ReportException(e);
                }
            }
        }
        finally
        {
            iterating--;
            if (iterating == 0) Compact();
        }
    }

    internal int Kill(object? target, bool complete)
    {
        if (target == null) return 0;
        int n = count, killed = 0;
        iterating++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = items[i];
                if (!t.IsActive || t.parent != null || !t.Animates(target)) continue;
                t.Kill(complete);
                killed++;
            }
        }
        finally
        {
            iterating--;
            if (iterating == 0) Compact();
        }
        return killed;
    }

    internal bool IsTweening(object? target)
    {
        if (target == null) return false;
        for (int i = 0; i < count; i++)
        {
            var t = items[i];
            if (t.IsActive && t.parent == null && t.Animates(target)) return true;
        }
        return false;
    }

    internal void OnKilled()
    {
        if (iterating == 0) Compact();
    }

    internal void Fire(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { runtime.ReportException(e); }
    }

    /// <summary>Drops every tween quietly (scene unload).</summary>
    internal void Clear()
    {
        for (int i = 0; i < count; i++) items[i].EndQuietly();
        Array.Clear(items, 0, count);
        count = 0;
        reservedTweens = reservedSequences = 0;
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var t = items[i];
            if (t.parent != null) continue; // now run by its sequence
            if (t.IsActive) items[w++] = t;
            else Release(t);
        }
        if (w < count) Array.Clear(items, w, count - w);
        count = w;
    }
}
