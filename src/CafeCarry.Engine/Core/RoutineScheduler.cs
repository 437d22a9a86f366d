/*
 * Steps iterator-based routines and fires delayed calls and delayed destroys for one world. Start
 * runs a body at once up to its first wait; after that, Tick, called once per frame by
 * Runtime.Step, advances the routines whose wait is over and then runs the due delays. Advance
 * records what a routine waits for, and IsReady reads it on later ticks. Stopping only marks a
 * routine, whose list entry stays until Compact, so loops over the list keep valid indexes.
 */
using System.Collections;

namespace CafeCarry.Engine;

/// <summary>Runs routines and delayed calls once per frame, after the per-frame callbacks.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Routine> routines = new(64);
    private readonly List<(Routine routine, int life)> snapshot = new(64);

    private struct DelayedCall
    {
        public Component? Owner;       // null for a delayed destroy
        public Action? Action;
        public EngineObject? DestroyTarget;
        public double Due;
        /// <summary>
        /// Breaks ties between equal due times, which List.Sort alone may reorder.
        /// </summary>
        public long Order;
    }

    private readonly List<DelayedCall> delays = new(64);
    /// <summary>
    /// Due calls are moved here before they run, so an action that schedules another delay adds to
    /// the other list and that one waits for a later tick.
    /// </summary>
    private readonly List<DelayedCall> dueNow = new(16);
    private long delayOrder;

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int RunningCount => routines.Count;
    public int PendingDelayCount => delays.Count;

    internal Routine Start(Component owner, IEnumerator body, Routine? reuse = null)
    {
        Routine r;
        // A handle is reused only by the component that owned it, or if unowned, and never while
        // another scheduler lists it; otherwise it is left untouched and a new one is made.
        if (reuse is not null && (reuse.owner is null || reuse.owner == (object)owner) && (reuse.listedIn is null || reuse.listedIn == this))
        {
            Retire(reuse);
            r = reuse;
            r.owner = owner;
        }
        else r = new Routine { owner = owner, running = true };
        r.frames.Push(body);
        // A routine of an inactive object is not started at all.
        if (owner.IsDestroyedCore() || owner.owner is null || (owner.owner.IsLive && !owner.owner.activeInHierarchy))
        {
            r.running = false;
            return r;
        }
        // Listed before the first step, so a stop of all the owner's routines from inside the body
        // finds it too.
        routines.Add(r);
        r.listedIn = this;
        Advance(r);
        return r;
    }

    /// <summary>Ends a handle's run so it can run again as if new: out of the list (a new run goes last), whoever waited for it goes on.</summary>
    private void Retire(Routine r)
    {
        var waiter = r.waiter;
        r.Stop();
        r.waiter = null;
        // Frees the waiter while the link still shows the old run; once running is true again, it
        // would wait for the new run instead.
        if (waiter != null && waiter.waitingFor == r) waiter.waitingFor = null;
        if (r.listedIn == this)
        {
            routines.Remove(r);
            r.listedIn = null;
        }
        // Lets Tick and Advance tell the old run from the new one, though both use the same
        // handle.
        r.life++;
        r.running = true;
        r.resumeAt = 0;
        r.resumeAfterFrame = 0;
    }

    internal void StopAllOf(Component owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].owner == (object)owner) routines[i].Stop();
    }

    internal void StopAllOfObject(SceneObject obj)
    {
        for (int i = 0; i < routines.Count; i++)
        {
            var o = routines[i].owner;
            if (o is not null && ReferenceEquals(o.owner, obj)) routines[i].Stop();
        }
    }

    internal void Delay(Component owner, Action action, float delay)
    {
        if (owner.IsDestroyedCore()) return;
        // A negative delay counts as zero. Example: at clock 2.0 a delay of 0.5 is due at 2.5.
        delays.Add(new DelayedCall { Owner = owner, Action = action, Due = runtime.ClockDouble + Math.Max(0f, delay), Order = delayOrder++ });
    }

    /// <summary>Destroys <paramref name="target"/> after <paramref name="delay"/> seconds; owned by no component, so nothing but the target's own end cancels it.</summary>
    internal void DestroyAfter(EngineObject target, float delay)
    {
        delays.Add(new DelayedCall { DestroyTarget = target, Due = runtime.ClockDouble + Math.Max(0f, delay), Order = delayOrder++ });
    }

    internal void CancelDelays(Component owner)
    {
        // Walks backwards so that RemoveAt does not shift an unvisited entry past the index.
        for (int i = delays.Count - 1; i >= 0; i--)
            if (delays[i].Owner == (object)owner) delays.RemoveAt(i);
    }

    internal bool HasDelays(Component owner)
    {
        for (int i = 0; i < delays.Count; i++)
            if (delays[i].Owner == (object)owner) return true;
        return false;
    }

    /// <summary>Drops everything owned by destroyed components.</summary>
    internal void PurgeDestroyed()
    {
        for (int i = delays.Count - 1; i >= 0; i--)
            if (IsGone(delays[i])) delays.RemoveAt(i);
        for (int i = 0; i < routines.Count; i++)
        {
            var o = routines[i].owner;
            if (o is null || o.IsDestroyedCore()) routines[i].Stop();
        }
        Compact();
    }

    internal void Clear()
    {
        // Stops each routine as well as dropping it, so handles kept by components read as not
        // running.
        foreach (var r in routines) { r.Stop(); r.listedIn = null; }
        routines.Clear();
        delays.Clear();
    }

    internal void Tick()
    {
        snapshot.Clear();
        // Routines started during the pass are not in the snapshot; they took their first step in
        // Start.
        for (int i = 0; i < routines.Count; i++) snapshot.Add((routines[i], routines[i].life));
        for (int i = 0; i < snapshot.Count; i++)
        {
            var (r, life) = snapshot[i];
            // Started again during this tick: the new run took its first step then.
            if (!r.running || r.life != life) continue;
            // A component destroyed earlier in the frame is gone at once: its routines do not step again.
            if (r.owner is null || r.owner.IsDestroyedCore()) { r.Stop(); continue; }
            if (!IsReady(r)) continue;
            Advance(r);
        }
        Compact();
        RunDueDelays();
    }

    private void RunDueDelays()
    {
        if (delays.Count == 0) return;
        double now = runtime.ClockDouble;
        dueNow.Clear();
        for (int i = delays.Count - 1; i >= 0; i--)
        {
            if (delays[i].Due <= now + 1e-9)
            {
                dueNow.Add(delays[i]);
                delays.RemoveAt(i);
            }
        }
        if (dueNow.Count == 0) return;
        // Earliest due first; equal times keep the order they were scheduled in.
        dueNow.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        for (int i = 0; i < dueNow.Count; i++)
        {
            var d = dueNow[i];
            // Checked again here because an earlier call in this batch may have destroyed the
            // owner or target.
            if (IsGone(d)) continue;
            if (d.DestroyTarget is not null) EngineObject.Destroy(d.DestroyTarget);
            else runtime.Guard(d.Action!);
        }
        dueNow.Clear();
    }

    private static bool IsGone(in DelayedCall d) =>
        d.DestroyTarget is not null ? d.DestroyTarget.IsDestroyedCore() : d.Owner is null || d.Owner.IsDestroyedCore();

    private bool IsReady(Routine r)
    {
        if (r.waitingFor != null)
        {
            // Normal completion resumes the waiter directly from Advance; this check picks up a
            // routine that was stopped or threw.
            if (r.waitingFor.running) return false;
            r.waitingFor = null;
            return true;
        }
        if (r.waitUntil != null)
        {
            bool ok;
            try { ok = r.waitUntil.Condition(); }
            catch (Exception e) { runtime.ReportException(e); r.Stop(); return false; }
            if (!ok) return false;
            r.waitUntil = null;
            return true;
        }
        // A routine that yielded null in frame 10 stores 10, so it is first ready in frame 11.
        if (runtime.FrameCount <= r.resumeAfterFrame) return false;
        return runtime.ClockDouble + 1e-9 >= r.resumeAt;
    }

    private void Advance(Routine r)
    {
        while (r.running && r.frames.Count > 0)
        {
            var top = r.frames.Peek();
            int life = r.life;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // If the step restarted its own handle before throwing, the new run is left going.
                if (r.life == life) r.Stop();
                runtime.ReportException(e);
                return;
            }
            // Stopped, or started again from inside its own step (the new run has taken its first step already).
            if (!r.running || r.life != life) return;
            if (!moved)
            {
                r.frames.Pop();
                continue; // resume the parent at once
            }
            var y = top.Current;
            // Clears the previous wait; with 0 and -1 neither the clock nor the frame check holds
            // the routine back.
            r.resumeAt = 0;
            r.resumeAfterFrame = -1;
            switch (y)
            {
                case null:
                    r.resumeAfterFrame = runtime.FrameCount;
                    return;
                case WaitForSeconds w:
                    r.resumeAt = runtime.ClockDouble + w.Seconds;
                    // A wait of zero or less still lasts until the next frame, like yielding null.
                    r.resumeAfterFrame = w.Seconds > 0 ? -1 : runtime.FrameCount;
                    return;
                case IEnumerator nested:
                    r.frames.Push(nested);
                    continue;
                case Routine other:
                    // Only the latest waiter is remembered; an earlier one still has waitingFor
                    // set and resumes through IsReady. A finished routine, or the routine itself,
                    // is not waited for.
                    if (other.running && other != r) { r.waitingFor = other; other.waiter = r; return; }
                    continue;
                case WaitUntil until:
                    r.waitUntil = until;
                    return;
                default:
                    r.resumeAfterFrame = runtime.FrameCount;
                    return;
            }
        }
        r.running = false;
        var waiter = r.waiter;
        // Cleared before the waiter runs, since its step may start this handle again and gain a
        // new waiter.
        r.waiter = null;
        if (waiter != null && waiter.running && waiter.waitingFor == r)
        {
            waiter.waitingFor = null;
            Advance(waiter);
        }
    }

    private void Compact()
    {
        // Shifts running routines down in order: stopped A, then B and C, becomes B, C with one
        // tail entry removed.
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            if (routines[i].running) routines[w++] = routines[i];
            else routines[i].listedIn = null;
        }
        if (w < routines.Count) routines.RemoveRange(w, routines.Count - w);
    }
}
