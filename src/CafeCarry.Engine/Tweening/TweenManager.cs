namespace CafeCarry.Engine;

/// <summary>
/// Advances every running tween in the frame's tween phase. Tweens made before the phase (in the
/// frame's per-frame callbacks, routines or delayed calls) take their first step in it; tweens made
/// during it start in the next frame's. Kept in one array, compacted after each pass.
/// </summary>
public sealed class TweenManager
{
    private readonly Runtime runtime;
    private Tween[] items = new Tween[64];
    private int count;
    private int iterating; // compaction waits while a pass walks the array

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
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var t = items[i];
            if (t.IsActive && t.parent == null) items[w++] = t;
        }
        if (w < count) Array.Clear(items, w, count - w);
        count = w;
    }
}
