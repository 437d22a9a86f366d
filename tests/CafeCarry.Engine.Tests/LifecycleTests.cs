/*
 * Pins down the order and timing of component callbacks, routines, delayed calls, delayed
 * destruction and physics steps. Most tests attach Probes that write id.event entries to a
 * Journal, run a set number of frames and compare the whole sequence, so an extra call fails as
 * surely as a missing one. Probe hooks change the world from inside a callback, while Ticker and
 * Caller count what routines and delayed calls do. Frame times are chosen against the 0.02 s
 * physics step; where that count does not matter, the fixed entries are filtered out.
 */
using System.Collections;
using System.Numerics;

namespace CafeCarry.Engine.Tests;

public class LifecycleTests
{
    private static (TestWorld w, Journal log) World() => (new TestWorld(), new Journal());

    [Fact]
    public void FirstFramesRunInTheDesignedOrder()
    {
        var (w, log) = World();
        var o = w.Create("o");
        o.Add<Probe>(p => { p.Log = log; p.Id = "a"; });
        o.Add<Probe>(p => { p.Log = log; p.Id = "b"; });
        // Create and enable run inside Add, one component after the other; start waits for the
        // first frame.
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable" }, log);
        log.Clear();
        w.Step(0.02f); // one physics step
        // Each phase passes over both components before the next phase begins, so b has started
        // before a gets its first physics step.
        Assert.Equal(new[] { "a.start", "b.start", "a.fixed", "b.fixed", "a.update", "b.update", "a.late", "b.late" }, log);
        w.AssertNoErrors();
    }

    [Fact]
    public void ObjectSpawnedDuringUpdateStartsAndLateUpdatesThatFrameAndUpdatesTheNext()
    {
        var (w, log) = World();
        var template = new SceneObject("T").With<Probe>(p => { p.Log = log; p.Id = "b"; });
        w.Add<Probe>("spawner", p =>
        {
            p.Log = log; p.Id = "a";
            // The frame check limits this to one spawn, in a frame where the spawner has already
            // started. The copy arrives while updates are running, so it joins at start and late
            // update and gets its first update a frame later.
            p.Hook = (self, e) => { if (e == "update" && Time.FrameCount == 2) SceneObject.Spawn(template); };
        });
        w.Step();
        log.Clear();
        w.Step();
        Assert.Equal(new[] { "a.update", "b.create", "b.enable", "b.start", "a.late", "b.late" }, log.Without("fixed"));
        log.Clear();
        w.Step();
        Assert.Equal(new[] { "a.update", "b.update", "a.late", "b.late" }, log.Without("fixed"));
        w.AssertNoErrors();
    }

    /// <summary>
    /// Disable answers an enable that has run: deactivating in create prevents the enable, so no
    /// disable follows, while the later rows end with exactly one. The update row has no p.fixed
    /// because the first frame is shorter than a physics step.
    /// </summary>
    [Theory]
    [InlineData("create", "p.create")]
    [InlineData("enable", "p.create p.enable p.disable")]
    [InlineData("start", "p.create p.enable p.start p.disable")]
    [InlineData("update", "p.create p.enable p.start p.update p.disable")]
    public void ObjectDeactivatedInItsOwnCallbackGetsNoFurtherCalls(string when, string expected)
    {
        var (w, log) = World();
        var o = new SceneObject("o");
        o.Add<Probe>(p => { p.Log = log; p.Hook = (self, e) => { if (e == when) self.SceneObject.SetActive(false); }; });
        w.Scene.AddRoot(o);
        w.Run(3);
        Assert.Equal(expected.Split(' '), log);
        Assert.False(o.activeSelf);
        w.AssertNoErrors();
    }

    /// <summary>
    /// Frames of 0.02 s bring one physics step each, so p.fixed comes before p.update. The place of
    /// "gone" is the point: the object reads as null inside the callback, yet disable and destroy
    /// come only after it.
    /// </summary>
    [Theory]
    [InlineData("fixed", "p.create p.enable p.start p.fixed gone p.disable p.destroy")]
    [InlineData("start", "p.create p.enable p.start gone p.disable p.destroy")]
    [InlineData("update", "p.create p.enable p.start p.fixed p.update gone p.disable p.destroy")]
    [InlineData("late", "p.create p.enable p.start p.fixed p.update p.late gone p.disable p.destroy")]
    public void ObjectDestroyedInItsOwnCallbackIsGoneAtOnceAndTornDownAtTheFrameEnd(string when, string expected)
    {
        var (w, log) = World();
        var sibling = w.Create("sibling");
        var o = w.Create("o");
        var child = o.AddChild("child");
        o.Add<Probe>(p =>
        {
            p.Log = log;
            p.Hook = (self, e) =>
            {
                if (e != when) return;
                EngineObject.Destroy(self.SceneObject);
                // Tests both ways of asking, == and the bool conversion. The child must be gone
                // with its parent, and the sibling must not.
                if (self == null && !self && child == null && sibling != null) log.Add("gone");
            };
        });
        w.Run(3, 0.02f);
        Assert.Equal(expected.Split(' '), log);
        Assert.Equal(1, w.Scene.RootCount);
        Assert.Null(SceneObject.Find("o"));
        // Calls on a destroyed object are harmless.
        o.SetActive(true);
        o.Transform.Position = Vector3.One;
        EngineObject.Destroy(o);
        w.Step();
        w.AssertNoErrors();
    }

    /// <summary>
    /// Keeps separate counts for the update callback and the routine, so a test can see one stop
    /// while the other goes on.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int Updates, Ticks;
        public Routine? Loop;
        protected internal override void OnUpdate() => Updates++;
        /// <summary>
        /// Ticks before it yields, so starting the routine already counts one. It has no end of its
        /// own, so IsRunning turns false only when something stops it.
        /// </summary>
        public IEnumerator Count() { while (true) { Ticks++; yield return null; } }
    }

    [Fact]
    public void DisabledComponentStopsUpdatingButItsRoutinesGoOn()
    {
        var (w, log) = World();
        var o = w.Create();
        var t = o.AddComponent<Ticker>();
        var p = o.Add<Probe>(x => x.Log = log);
        t.Loop = t.StartRoutine(t.Count());
        w.Run(2);
        t.Enabled = false;
        p.Enabled = false;
        w.Run(3);
        Assert.Equal(2, t.Updates);
        Assert.Equal(6, t.Ticks); // the first step at once, then one a frame
        Assert.True(t.Loop.IsRunning);
        Assert.True(t.SceneObject.activeInHierarchy);
        Assert.False(t.IsActiveAndEnabled);
        // Enabling again brings a second p.enable but no second p.create or p.start.
        p.Enabled = true;
        w.Step();
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.update", "p.late", "p.update", "p.late", "p.disable", "p.enable", "p.update", "p.late" }, log.Without("fixed"));
        w.AssertNoErrors();
    }

    [Fact]
    public void DeactivationStopsRoutinesAndReactivationDoesNotRestartThem()
    {
        var (w, log) = World();
        var parent = w.Create("parent");
        var o = parent.AddChild("o");
        var t = o.AddComponent<Ticker>();
        o.Add<Probe>(x => x.Log = log);
        var r = t.StartRoutine(t.Count());
        w.Run(2);
        parent.SetActive(false); // the child's own flag stays on
        Assert.True(o.activeSelf);
        Assert.False(o.activeInHierarchy);
        Assert.False(r.IsRunning);
        int ticks = t.Ticks;
        parent.SetActive(true);
        w.Run(3);
        Assert.Equal(ticks, t.Ticks);
        Assert.False(r.IsRunning);
        // Two frames before the deactivation and three after it: updates resume with the object
        // although its routine does not.
        Assert.Equal(5, t.Updates);
        Assert.Equal(1, log.Count(e => e == "p.start"));
        Assert.Equal(2, log.Count(e => e == "p.enable"));
        Assert.Equal(1, log.Count(e => e == "p.disable"));
        // A routine cannot be started on an inactive object.
        o.SetActive(false);
        // A refused start still returns a Routine, one that is not running, so callers can read it
        // without a null check.
        Assert.False(t.StartRoutine(t.Count()).IsRunning);
        w.AssertNoErrors();
    }

    private sealed class Caller : Component
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void DelayedCallsSurviveDeactivationAndDieWithDestruction()
    {
        var w = new TestWorld();
        var a = w.Add<Caller>("a");
        var b = w.Add<Caller>("b");
        // One call is scheduled by method name and one by delegate, so both forms are checked
        // against the deactivation below.
        a.Invoke(nameof(Caller.Hit), 0.1f);
        a.Invoke(a.Hit, 0.2f);
        b.Invoke(b.Hit, 0.1f);
        a.SceneObject.SetActive(false);
        EngineObject.Destroy(b.SceneObject);
        // Six frames of 0.05 s reach 0.3 s, past both delays. The object a is inactive throughout
        // and still gets its two hits.
        w.Run(6, 0.05f);
        Assert.Equal(2, a.Hits);
        Assert.Equal(0, b.Hits);
        a.Invoke(a.Hit, 0.1f);
        Assert.True(a.IsInvoking());
        a.CancelInvoke();
        // Runs 0.2 s, past the cancelled call's delay of 0.1 s, so a call that was still pending
        // would show as a third hit.
        w.Run(4, 0.05f);
        Assert.Equal(2, a.Hits);
        w.AssertNoErrors();
    }

    [Fact]
    public void DestroyWithDelayWaitsGameTimeAndKeepsTheComponentList()
    {
        var w = new TestWorld();
        var o = w.Create("o");
        var p = o.AddComponent<Probe>();
        EngineObject.Destroy(o, 0.5f);
        Assert.Equal(1, o.ComponentCount);
        // Stops at 0.4 s, and the next run at 0.6 s. Keeping clear of 0.5 s itself avoids
        // depending on float rounding.
        w.Run(4, 0.1f);
        Assert.True(o != null);
        w.Run(2, 0.1f);
        Assert.True(o == null);
        Assert.True(p == null);
        w.AssertNoErrors();
    }

    /// <summary>
    /// Leftover time carries over between frames: eight frames of 0.005 s make 0.04 s, hence 2
    /// steps. A clamped frame of 0.3333 s holds 16 steps and leaves 0.0133 s; with that the second
    /// frame is due 17 but gets 16, so three such frames give 48.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.1f, 3, 15)]
    [InlineData(0.005f, 8, 2)]
    [InlineData(0.3333f, 1, 16)]
    [InlineData(5f, 1, 16)]   // clamped to 0.3333 s
    [InlineData(1f, 3, 48)]   // the second frame hits the 16-step cap and drops its backlog
    public void PhysicsStepsPerFrameFollowTheFixedStepTheClampAndTheCap(float frameTime, int frames, int expectedSteps)
    {
        var w = new TestWorld();
        var steps = new List<(float dt, float clock, bool inStep)>();
        w.Add<Probe>("p", p => p.Hook = (_, e) => { if (e == "fixed") steps.Add((Time.DeltaTime, Time.Clock, Time.InPhysicsStep)); });
        w.Run(frames, frameTime);
        Assert.Equal(expectedSteps, steps.Count);
        Assert.All(steps, s => { Assert.Equal(Runtime.FixedStep, s.dt); Assert.True(s.inStep); });
        for (int i = 1; i < steps.Count; i++) Assert.True(steps[i].clock > steps[i - 1].clock);
        // The last step may not run ahead of the frame clock, give or take rounding. The count is
        // checked first because indexing an empty list would throw.
        Assert.True(steps.Count == 0 || steps[^1].clock <= Time.Clock + 1e-5f);
        // The clock moves by the clamped frame time even where steps are dropped: three frames of
        // 1 s read 0.9999 s, while their 48 steps cover only 0.96 s.
        Assert.Equal(MathF.Min(frameTime, Runtime.MaxFrameTime) * frames, Time.Clock, 3);
        w.AssertNoErrors();
    }

    [Fact]
    public void TimeInsidePhysicsCallbacksReadsTheStepAndOutsideTheFrame()
    {
        var w = new TestWorld();
        var seen = new List<string>();
        w.Add<Probe>("p", p => p.Hook = (_, e) =>
        {
            if (e is "fixed" or "update") seen.Add($"{e} {Time.DeltaTime:0.000} {Time.Clock:0.000}");
        });
        // Holds two whole steps and leaves 0.01 s over. Inside a step the clock reads that step's
        // own time, 0.02 and then 0.04, and the update sees the full 0.05.
        w.Step(0.05f);
        Assert.Equal(new[] { "fixed 0.020 0.020", "fixed 0.020 0.040", "update 0.050 0.050" }, seen);
        Assert.Equal(1, Time.FrameCount);
        w.AssertNoErrors();
    }

    [Fact]
    public void ComponentsAddedToAnInactiveObjectWakeWhenItActivates()
    {
        var (w, log) = World();
        var o = w.Create("o");
        o.SetActive(false);
        // Two switches are off here, the object's and the component's. Activating the object
        // releases only create; enable, start and update still wait for the component's own flag.
        o.Add<Probe>(p => { p.Log = log; p.Enabled = false; });
        Assert.Empty(log);
        o.SetActive(true);
        Assert.Equal(new[] { "p.create" }, log); // created even though disabled
        w.Step();
        Assert.Single(log);
        w.AssertNoErrors();
    }
}
