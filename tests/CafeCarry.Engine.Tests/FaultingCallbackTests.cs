/*
 * Checks that a callback which throws is switched off by itself, while the component's other
 * callbacks and the runtime go on. Faulty throws from the callback named in Throws, and its
 * counters show how often each one was entered. The tests run frames and compare the counters with
 * CallbackErrors and the log. The switch-off belongs to the one component instance: it outlasts
 * disabling and deactivation, but a spawned copy begins without it.
 */
namespace CafeCarry.Engine.Tests;

public class FaultingCallbackTests
{
    /// <summary>Throws from the one callback named in <see cref="Throws"/>; counts every callback it gets.</summary>
    private sealed class Faulty : Component
    {
        public string Throws = "";
        public int Starts, Updates, Lates, Steps;

        private void Maybe(string kind, ref int counter)
        {
            // Counts before throwing, so the faulting call is included and the expected count is
            // 1, not 0.
            counter++;
            if (kind == Throws) throw new InvalidOperationException("boom in " + kind);
        }

        protected internal override void OnStart() => Maybe("start", ref Starts);
        protected internal override void OnUpdate() => Maybe("update", ref Updates);
        protected internal override void OnLateUpdate() => Maybe("late", ref Lates);
        protected internal override void OnPhysicsStep() => Maybe("step", ref Steps);
    }

    [Theory]
    [InlineData("update")]
    [InlineData("late")]
    [InlineData("step")]
    [InlineData("start")]
    public void AThrowingCallbackIsCalledOnceLoggedOnceAndTheOthersGoOn(string kind)
    {
        var w = new TestWorld();
        var log = (MemoryLog)w.Runtime.Services.Log;
        var c = w.Add<Faulty>("faulty", f => f.Throws = kind);
        w.Run(30);

        int Calls(string k) => k switch { "start" => c.Starts, "update" => c.Updates, "late" => c.Lates, _ => c.Steps };
        Assert.Equal(1, Calls(kind));
        // A lower bound is enough, as the number of physics steps depends on the frame time. Start
        // is left out because it runs once even when healthy.
        foreach (var other in new[] { "update", "late", "step" })
            if (other != kind) Assert.True(Calls(other) >= 20, other + " ran " + Calls(other) + " times");
        var e = Assert.Single(w.Runtime.CallbackErrors);
        Assert.Equal("boom in " + kind, e.Message);
        var line = Assert.Single(log.Lines, l => l.Contains("boom in"));
        Assert.Contains("Faulty", line);
        Assert.Contains("\"faulty\"", line);
    }

    [Fact]
    public void AFaultedCallbackStaysOffAcrossADisableAndReenable()
    {
        var w = new TestWorld();
        var c = w.Add<Faulty>("faulty", f => f.Throws = "update");
        w.Run(3);
        c.Enabled = false;
        w.Step();
        c.Enabled = true;
        c.SceneObject.SetActive(false);
        c.SceneObject.SetActive(true);
        w.Run(5);
        Assert.Equal(1, c.Updates);
        // Three frames before the disable and five after the enable give late updates; this shows
        // the component was scheduled again and only its update stayed off.
        Assert.True(c.Lates >= 7);
        Assert.Single(w.Runtime.CallbackErrors);
    }

    [Fact]
    public void ACopyOfAFaultedComponentIsScheduledAfresh()
    {
        var w = new TestWorld();
        var c = w.Add<Faulty>("faulty", f => f.Throws = "update");
        w.Run(2);
        // Throws is copied along with the counters, so the copy faults too, adding the second
        // error.
        var copy = SceneObject.Spawn(c.SceneObject).GetComponent<Faulty>()!;
        copy.Updates = 0; // the count was copied with the fields
        w.Run(2);
        Assert.Equal(1, copy.Updates); // its own first update throws, once
        Assert.Equal(2, w.Runtime.CallbackErrors.Count);
    }
}
