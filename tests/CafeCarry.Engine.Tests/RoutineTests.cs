/*
 * Checks how routines and delayed calls are timed, stopped, restarted and recorded when they fail.
 * Small components run iterators that log a label with the frame number or clock, and the tests
 * compare the whole log after stepping a TestWorld. StartRoutine runs the body up to its first
 * yield at once, so frame 0 entries appear before any step. The restart tests play the same script
 * with new handles and with one kept handle and expect equal logs, then measure that the kept way
 * allocates nothing.
 */
using System.Collections;

namespace CafeCarry.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public readonly Journal Log = new();

        /// <summary>
        /// A run of n entries takes n + 1 calls to MoveNext: the last one logs the end, one frame
        /// after the last entry.
        /// </summary>
        public IEnumerator Frames(string id, int n)
        {
            for (int i = 0; i < n; i++) { Log.Add($"{id}{i}@{Time.FrameCount}"); yield return null; }
            Log.Add($"{id}end@{Time.FrameCount}");
        }

        public IEnumerator Seconds(float s)
        {
            Log.Add($"wait@{Time.Clock:0.00}");
            yield return new WaitForSeconds(s);
            Log.Add($"woke@{Time.Clock:0.00}");
        }

        public IEnumerator Outer()
        {
            Log.Add("outer-start");
            yield return Frames("in", 2);
            Log.Add($"outer-after-nested@{Time.FrameCount}");
            // The started routine logs o0 inside this call, still in frame 2, before the yield
            // below begins to wait.
            var other = StartRoutine(Frames("o", 1));
            yield return other;
            Log.Add($"outer-after-routine@{Time.FrameCount}");
            bool flag = false;
            // Asked for in frame 3 at 0.06 s, the call is due at 0.11 s. Frame 6, at 0.12 s, is
            // the first past that, and the wait sees the flag in frame 7.
            Invoke(() => flag = true, 0.05f);
            yield return new WaitUntil(() => flag);
            Log.Add($"outer-end@{Time.FrameCount}");
        }
    }

    [Fact]
    public void YieldNullWaitsOneFrameAndTheFirstStepRunsAtOnce()
    {
        var w = new TestWorld();
        var h = w.Add<Host>();
        var r = h.StartRoutine(h.Frames("a", 2));
        Assert.Equal(new[] { "a0@0" }, h.Log);
        w.Run(3);
        Assert.Equal(new[] { "a0@0", "a1@1", "aend@2" }, h.Log);
        Assert.False(r.IsRunning);
        w.AssertNoErrors();
    }

    [Theory]
    [InlineData(0.5f, 0.1f, "woke@0.50")]
    [InlineData(0.25f, 0.1f, "woke@0.30")]
    [InlineData(0f, 0.1f, "woke@0.10")] // zero seconds still waits for the next frame
    public void WaitForSecondsWakesOnTheFirstFrameAtOrPastItsTime(float seconds, float frame, string expected)
    {
        var w = new TestWorld();
        var h = w.Add<Host>();
        h.StartRoutine(h.Seconds(seconds));
        w.Run(8, frame);
        Assert.Equal(new[] { "wait@0.00", expected }, h.Log);
        w.AssertNoErrors();
    }

    [Fact]
    public void NestedIteratorsRoutinesAndConditionsAreWaitedFor()
    {
        var w = new TestWorld();
        var h = w.Add<Host>();
        h.StartRoutine(h.Outer());
        w.Run(10, 0.02f);
        Assert.Equal(new[]
        {
            "outer-start", "in0@0", "in1@1", "inend@2", "outer-after-nested@2", "o0@2", "oend@3",
            "outer-after-routine@3", "outer-end@7",
        }, h.Log);
        w.AssertNoErrors();
    }

    [Fact]
    public void StopOneStopsOnlyItAndStopAllStopsEveryRoutineOfTheComponent()
    {
        var w = new TestWorld();
        var h = w.Add<Host>("h");
        var other = w.Add<Host>("other");
        var a = h.StartRoutine(h.Frames("a", 100));
        var b = h.StartRoutine(h.Frames("b", 100));
        var c = other.StartRoutine(other.Frames("c", 100));
        w.Step();
        // Routine a has logged a1 in frame 1; stopping it between steps must keep a2 out of frame
        // 2.
        h.StopRoutine(a);
        w.Step();
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        Assert.Contains("b1@1", h.Log);
        Assert.DoesNotContain("a2@2", h.Log);
        h.StopAllRoutines();
        w.Step();
        Assert.False(b.IsRunning);
        Assert.True(c.IsRunning);
        // Only c is left, as StopAllRoutines reaches just the routines of the component it is
        // called on.
        Assert.Equal(1, w.Runtime.Routines.RunningCount);
        w.AssertNoErrors();
    }

    private sealed class Thrower : Component
    {
        /// <summary>
        /// The yield comes first so that the exception is thrown during a tick and not inside
        /// StartRoutine, in the test's own call.
        /// </summary>
        public IEnumerator Fail() { yield return null; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void ARoutineThatThrowsStopsAndIsRecorded()
    {
        var w = new TestWorld();
        var t = w.Add<Thrower>();
        var r = t.StartRoutine(t.Fail());
        w.Run(2);
        Assert.False(r.IsRunning);
        Assert.IsType<InvalidOperationException>(Assert.Single(w.Runtime.CallbackErrors));
    }

    [Fact]
    public void DelayedCallsAreIndependentAndRunInDueOrder()
    {
        var w = new TestWorld();
        var h = w.Add<Host>();
        h.Invoke(() => h.Log.Add("late"), 0.3f);
        h.Invoke(() => h.Log.Add("early"), 0.1f);
        h.Invoke(() => h.Log.Add("early2"), 0.1f);
        // A delay of zero still waits for the next step, as the empty log below shows.
        h.Invoke(() => h.Log.Add("now"), 0f);
        Assert.Empty(h.Log);
        w.Step(0.05f);
        Assert.Equal(new[] { "now" }, h.Log);
        // Seven steps of 0.05 s reach 0.35 s, past the last due time. Calls due at the same moment
        // keep the order they were asked for in.
        w.Run(6, 0.05f);
        Assert.Equal(new[] { "now", "early", "early2", "late" }, h.Log);
        w.AssertNoErrors();
    }

    /// <summary>Restarts its routine "x" from another routine, the long way (stop, new handle) or on the same handle.</summary>
    private sealed class Restarter : Component
    {
        public readonly Journal Log = new();
        public bool Reuse;
        public Routine? X;
        public readonly List<Routine> Handles = new();

        public void RestartX(string id)
        {
            // X is null on the first call, so a handle is made then; later calls pass it back and
            // the running body is replaced without a separate stop.
            if (Reuse) X = StartRoutine(Frames(id, 3), X);
            else { StopRoutine(X); X = StartRoutine(Frames(id, 3)); }
            Handles.Add(X);
        }

        // A condition that already holds is first looked at in the next tick, never in the tick the routine started in.
        private static readonly WaitUntil Met = new(() => true);

        private IEnumerator Frames(string id, int n)
        {
            yield return Met;
            for (int i = 0; i < n; i++) { Log.Add($"{id}{i}@{Time.FrameCount}"); yield return null; }
            Log.Add($"{id}end@{Time.FrameCount}");
        }

        /// <summary>
        /// The first pass runs in frame 0, so f equals the frame number and the restarts fall in
        /// frames 1, 2 and 4.
        /// </summary>
        public IEnumerator Driver()
        {
            for (int f = 0; f < 6; f++)
            {
                if (f is 1 or 2 or 4) RestartX("x" + f);
                yield return null;
            }
        }

        public IEnumerator WaitForX()
        {
            // X is read once, when the wait begins, so this waits for the x0 run. With a kept
            // handle it must still be released when that run is cut, although the same handle is
            // running again.
            yield return X;
            Log.Add($"waited@{Time.FrameCount}");
        }
    }

    private static Journal RunRestarts(bool reuse, bool driverFirst)
    {
        var w = new TestWorld();
        var h = w.Add<Restarter>(init: r => r.Reuse = reuse);
        // Routines take their turns in starting order, so this choice decides whether a restart
        // comes before or after the turn of x and of its waiter.
        if (driverFirst) h.StartRoutine(h.Driver());
        h.RestartX("x0");
        h.StartRoutine(h.WaitForX());
        if (!driverFirst) h.StartRoutine(h.Driver());
        w.Run(10);
        w.AssertNoErrors();
        // Proves that the two modes really differ: one handle throughout, or a new one for each
        // start.
        if (reuse) Assert.All(h.Handles, r => Assert.Same(h.Handles[0], r));
        else Assert.Equal(h.Handles.Count, h.Handles.Distinct().Count());
        return h.Log;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARoutineStartedAgainOnItsOldHandleRunsAsANewHandleWould(bool driverFirst)
    {
        // Restarted in the middle of a tick, before and after its own turn, while another routine waits for it.
        var longWay = RunRestarts(reuse: false, driverFirst);
        var reused = RunRestarts(reuse: true, driverFirst);
        Assert.Equal(longWay, reused);
        // Started in frame 4, x4 passes its condition in frame 5, logs in frames 5, 6 and 7 and
        // ends in 8. Left uncut, x0 would have ended in frame 4.
        Assert.Contains("x4end@8", reused);
        Assert.DoesNotContain("x0end@4", reused);
        // The waiter goes on once the run it waited for is cut short: in that tick if the cut came first.
        Assert.Contains(driverFirst ? "waited@1" : "waited@2", reused);
    }

    /// <summary>A routine body that can be started again: the way a component pulses without allocating.</summary>
    private sealed class Steps : IEnumerator
    {
        public int Left, Done;
        public object? Current => null;
        /// <summary>
        /// Left is the number of yields still to come. Done rises only when a run reaches its end,
        /// so a run that is cut short is not counted.
        /// </summary>
        public bool MoveNext() { if (Left == 0) { Done++; return false; } Left--; return true; }
        public void Reset() { }
    }

    private sealed class Pulser : Component
    {
        private readonly Steps steps = new();
        public Routine? Run;
        public int Done => steps.Done;
        /// <summary>
        /// Left must be set before StartRoutine, which takes the first step at once. Setting it
        /// also rewinds a body that is still halfway.
        /// </summary>
        public void Pulse() { steps.Left = 3; Run = StartRoutine(steps, Run); }
    }

    [Fact]
    public void RestartingAKeptHandleWithAKeptBodyAllocatesNothing()
    {
        var w = new TestWorld();
        var p = w.Add<Pulser>();
        var idle = new Routine(); // made ahead, as a copy is built
        Assert.False(idle.IsRunning);
        p.Run = idle;
        p.Pulse();
        Assert.Same(idle, p.Run);
        Assert.True(idle.IsRunning);
        w.Run(5);
        Assert.False(idle.IsRunning);
        // Two more full rounds come before the measurement, so that anything allocated only in
        // early runs stays out of it.
        for (int i = 0; i < 2; i++) { p.Pulse(); w.Run(5); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            p.Pulse();
            w.Step();
            if (i % 3 == 0) p.Pulse(); // cut short while running
            w.Run(4);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One first pulse, two warm-up rounds and 50 measured rounds make 53. The extra pulse in
        // every third round replaces an unfinished run, so each round still completes just one.
        Assert.Equal(53, p.Done);
        Assert.Equal(0, w.Runtime.Routines.RunningCount);
        w.AssertNoErrors();
    }
}
