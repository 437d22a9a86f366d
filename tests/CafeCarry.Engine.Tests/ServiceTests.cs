/*
 * Checks the services behind the static helpers: saved progress, random numbers, the log,
 * analytics and the social service. Creating a Runtime sets up what Progress, Rng and DevLog use,
 * so it comes before any of those calls. The default services keep their data in memory, and the
 * tests cast to those types to read back what was recorded. SeededRandom is also tested alone,
 * without a runtime.
 */
namespace CafeCarry.Engine.Tests;

public class ServiceTests
{
    [Fact]
    public void ProgressStoreReadsAbsentKeysAsZeroOrTheDefaultAndKeepsOneKindPerKey()
    {
        // The reference is dropped because the test needs only the store that the new runtime puts
        // behind Progress.
        _ = new Runtime();
        Assert.False(Progress.HasKey("CoinCount"));
        Assert.Equal(0, Progress.GetInt("CoinCount"));
        Assert.Equal(7, Progress.GetInt("CoinCount", 7));
        Assert.Equal(0f, Progress.GetFloat("playtime0"));
        Assert.Equal(2.5f, Progress.GetFloat("playtime0", 2.5f));

        Progress.SetInt("CoinCount", 42);
        Progress.SetFloat("playtime0", 12.75f);
        Progress.SetInt("LVL3Table2Areaunlocked", 1);
        Assert.True(Progress.HasKey("CoinCount"));
        Assert.Equal(42, Progress.GetInt("CoinCount"));
        Assert.Equal(12.75f, Progress.GetFloat("playtime0"));
        Assert.Equal(0f, Progress.GetFloat("CoinCount"));  // an integer key read as a float gives the default
        // The mismatch works the other way too: a float key read as an integer gives the caller's
        // default, here -1.
        Assert.Equal(-1, Progress.GetInt("playtime0", -1));
        Assert.False(Progress.HasKey("coincount"));         // keys are case-sensitive
        Progress.SetInt("CoinCount", int.MinValue);
        Assert.Equal(int.MinValue, Progress.GetInt("CoinCount"));
        Progress.SetFloat("CoinCount", 1.5f);                // rewriting with the other kind changes the kind
        Assert.Equal(1.5f, Progress.GetFloat("CoinCount"));
        Assert.Equal(0, Progress.GetInt("CoinCount"));
        // CoinCount, playtime0 and the unlock key make three; rewriting CoinCount with another
        // kind replaced its entry and added none.
        Assert.Equal(3, ((MemoryProgressStore)Progress.Store).Count);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(2, 3)]
    [InlineData(int.MinValue, int.MinValue + 4)]
    public void IntegerRangesIncludeTheLowerEndAndExcludeTheUpper(int a, int b)
    {
        var r = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(a, b);
            Assert.InRange(v, a, b - 1);
            seen.Add(v);
        }
        // With 2000 draws every value of the range must turn up: 3, 10, 1 and 4 different ones for
        // the four cases.
        Assert.Equal((int)Math.Min(b - (long)a, 50), seen.Count);
        // An empty or reversed range gives its first argument and does not throw.
        Assert.Equal(4, r.Range(4, 4));
        Assert.Equal(4, r.Range(4, 1));
    }

    [Theory]
    [InlineData(2.5f, 3f)]
    [InlineData(-1f, 1f)]
    [InlineData(5f, 5f)]
    public void FloatRangesStayInsideBothEnds(float a, float b)
    {
        var r = new SeededRandom(3);
        // The extremes start the wrong way round so that the first draw replaces both.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            float v = r.Range(a, b);
            Assert.InRange(v, a, b);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // The draws must also fill the range: for -1 to 1 they have to span at least 1.98. For 5
        // to 5 both sides are zero.
        Assert.True(hi - lo >= (b - a) * 0.99f);
    }

    [Fact]
    public void TheSameSeedGivesTheSameNumbersThroughTheRuntimesSource()
    {
        var a = new SeededRandom(2024);
        var b = new SeededRandom(2024);
        var c = new SeededRandom(2025);
        var sa = new int[20];
        for (int i = 0; i < 20; i++) sa[i] = a.Range(0, 1000);
        bool differs = false;
        // Single draws from different seeds may agree by chance, so one difference among the 20 is
        // enough.
        for (int i = 0; i < 20; i++) { Assert.Equal(sa[i], b.Range(0, 1000)); differs |= c.Range(0, 1000) != sa[i]; }
        Assert.True(differs);
        // Seeding again restarts the sequence from its first number, even after 20 draws.
        a.Seed(2024);
        Assert.Equal(sa[0], a.Range(0, 1000));

        // Rng must draw from the source given to the runtime, so its first number matches the
        // first one of the same seed.
        var rt = new Runtime(new Services { Random = new SeededRandom(2024) });
        Assert.Equal(sa[0], Rng.Range(0, 1000));
        Assert.InRange(Rng.Range(1f, 2f), 1f, 2f);
        GC.KeepAlive(rt);
    }

    [Fact]
    public void DevLogFormatsAndTheOtherServicesRecord()
    {
        var rt = new Runtime();
        DevLog.Log("move player {0} {1:0.0}", 3, 2.5f);
        DevLog.Log("Go to cooker");
        DevLog.Log("{braces} kept without args");
        DevLog.Log("bad {0} {1", 1, 2); // a malformed format still logs and never throws
        var log = (MemoryLog)rt.Services.Log;
        // The malformed format falls back to its raw text followed by the arguments in brackets.
        // With no arguments the text is not formatted, so its braces stay.
        Assert.Equal(new[] { "move player 3 2.5", "Go to cooker", "{braces} kept without args", "bad {0} {1 [1, 2]" }, log.Lines);

        var analytics = (MemoryAnalytics)rt.Services.Analytics;
        analytics.Initialize();
        analytics.ProgressionEvent(ProgressionStatus.Start, "0", 1);
        analytics.DesignEvent("FinishedTutorial");
        Assert.True(analytics.Initialized);
        Assert.Equal(new AnalyticsEvent("progression", ProgressionStatus.Start, "0", 1), analytics.Events[0]);
        Assert.Equal("FinishedTutorial", analytics.Events[1].Name);
        bool called = false;
        rt.Services.Social.Initialize(() => called = true);
        // The flag is read right after the call, so the callback has to run inside Initialize and
        // not in a later frame.
        Assert.True(called && rt.Services.Social.IsInitialized);
    }
}
