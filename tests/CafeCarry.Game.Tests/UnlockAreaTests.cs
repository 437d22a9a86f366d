/*
 * Checks the paid zones that unlock parts of the café: what is owed, what is saved, what is shown
 * and what is reported to the tutorial. Start puts a level manager and one zone into a fixture and
 * steps once, so that saved state has been restored before a test looks at it. A restart is played
 * by handing the same progress store to a second fixture. Values preset in the store must
 * therefore be written before Start is called.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Guidance;
using CafeCarry.Game.Upgrades;
using static CafeCarry.Game.Tests.KitchenTestWorld;

namespace CafeCarry.Game.Tests;

public class UnlockAreaTests
{
    /// <summary>
    /// The level number becomes part of the save keys: level 3 and the name Table2Area give
    /// LVL3Table2AreaamtLeft and LVL3Table2Areaunlocked.
    /// </summary>
    private static UnlockArea Start(GameFixture f, string name = "Table2Area", int cost = 5, int level = 0, bool report = false)
    {
        LevelManager(f, level);
        var area = Area(name, cost, report: report);
        f.Add(area.SceneObject);
        f.Step();
        return area;
    }

    /// <summary>
    /// A locked zone shows its price and can be triggered, while the object it sells stays hidden;
    /// owed is the remaining amount as label text.
    /// </summary>
    private static void AssertLocked(UnlockArea a, string owed)
    {
        Assert.True(Active(a.costCanvas) && a.visualRoot!.activeSelf && TriggerOn(a));
        Assert.False(a.unlockedGO!.activeSelf);
        Assert.Equal(owed, Text(a.costCanvas!.costText));
        Assert.Equal("Unlock", Text(a.costCanvas.levelText));
    }

    private static void AssertUnlocked(UnlockArea a)
    {
        Assert.False(a.visualRoot!.activeSelf);
        Assert.False(TriggerOn(a));
        Assert.True(a.unlockedGO!.activeSelf);
    }

    [Fact]
    public void PartPaymentSurvivesARestartAndTheRestIsOwedThere()
    {
        var store = new MemoryProgressStore();
        using (var f = new GameFixture(store))
        {
            var a = Start(f, level: 3);
            // AddCoins returns true only for the payment that clears the debt, so three coins
            // towards 5 return false and leave 2.
            for (int i = 0; i < 3; i++) Assert.False(a.AddCoins(1));
            AssertLocked(a, "2");
            Assert.Equal(2, store.GetInt("LVL3Table2AreaamtLeft"));
            Assert.False(store.HasKey("LVL3Table2Areaunlocked"));
        }
        using (var f = new GameFixture(store))
        {
            // The zone is built with its full cost of 5 again, yet the saved rest of 2 wins.
            var a = Start(f, level: 3);
            AssertLocked(a, "2");
            Assert.False(a.AddCoins(1));
            Assert.True(a.AddCoins(1));
            AssertUnlocked(a);
            Assert.Equal(0, store.GetInt("LVL3Table2AreaamtLeft"));
            Assert.Equal(1, store.GetInt("LVL3Table2Areaunlocked"));
            f.AssertNoErrors();
        }
    }

    [Fact]
    public void APurchaseGrowsTheRevealedObjectInAndARestoreShowsItAtOnce()
    {
        var store = new MemoryProgressStore();
        using (var f = new GameFixture(store))
        {
            var a = Start(f, cost: 1);
            // An odd starting scale shows that the growth ends at 1 whatever the object's scale
            // was before.
            a.unlockedGO!.Transform.LocalScale = new Vector3(2, 2, 2);
            Assert.True(a.AddCoins(1));
            AssertUnlocked(a);
            // The scale drops to zero within the purchase call itself, so the object is never seen
            // at full size before it grows.
            Assert.Equal(Vector3.Zero, a.unlockedGO.Transform.LocalScale);
            f.StepSeconds(0.5f);
            Assert.True(a.unlockedGO.Transform.LocalScale.X > 1f, "out-back overshoots half way");
            // 1.1 s in total, by which time the overshoot has settled.
            f.StepSeconds(0.6f);
            Assert.Equal(1f, a.unlockedGO.Transform.LocalScale.X, 4);
            f.AssertNoErrors();
        }
        using (var f = new GameFixture(store))
        {
            var a = Start(f, cost: 1);
            AssertUnlocked(a);
            Assert.Equal(Vector3.One, a.unlockedGO!.Transform.LocalScale);
            f.AssertNoErrors();
        }
    }

    [Theory]
    [InlineData(1, 1, true, -0)]
    [InlineData(1, 3, true, -2)]   // overpayment is stored as the negative rest
    [InlineData(3, 2, false, 1)]
    public void PaymentsLowerTheOwedAmountAndReportTheUnlock(int cost, int amt, bool unlocks, int stored)
    {
        using var f = new GameFixture();
        var a = Start(f, "Zone", cost);
        Assert.Equal(unlocks, a.AddCoins(amt));
        // The stored amount is simply cost minus payment: 1 - 3 gives -2, and 3 - 2 leaves 1 with
        // the zone still locked.
        Assert.Equal(stored, f.Store.GetInt("LVL0ZoneamtLeft"));
        Assert.Equal(unlocks, a.unlockedGO!.activeSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void OnlyASavedOneCountsAsUnlocked(int saved, bool unlocked)
    {
        using var f = new GameFixture();
        // Only the flag is preset, with no amount saved, so the flag alone decides. It must be
        // exactly 1; 2 is treated like 0.
        f.Store.SetInt("LVL0Zoneunlocked", saved);
        var a = Start(f, "Zone");
        Assert.Equal(unlocked, a.unlockedGO!.activeSelf);
        Assert.Equal(!unlocked, TriggerOn(a));
    }

    [Theory]
    [InlineData(0, true, false, 1)]
    [InlineData(0, true, true, 1)]    // the restore at start-up reports too
    [InlineData(1, true, false, 0)]
    [InlineData(1, true, true, 0)]
    [InlineData(0, false, false, 0)]
    public void UnlocksAreReportedToTheTutorialOnlyInTheFirstCafe(int level, bool report, bool restored, int reports)
    {
        using var f = new GameFixture();
        // The tutorial instance is static and outlives a fixture, so it is cleared before and
        // after to keep tests from seeing each other's.
        Tutorial.Instance = null;
        // The recorder exists before the zone starts, or the report made during a restore would be
        // missed.
        var tutorial = f.Create("Tutorial").Add<RecordingTutorial>();
        if (restored) f.Store.SetInt($"LVL{level}Zoneunlocked", 1);
        var a = Start(f, "Zone", cost: 1, level: level, report: report);
        // A restored zone gets no payment, so its single report can only come from start-up.
        if (!restored) a.AddCoins(1);
        Assert.Equal(reports, tutorial.Reports.Count);
        Tutorial.Instance = null;
        f.AssertNoErrors();
    }

    [Fact]
    public void WithoutATutorialTheReportIsSkipped()
    {
        using var f = new GameFixture();
        Tutorial.Instance = null;
        var a = Start(f, "Zone", cost: 1, report: true);
        Assert.True(a.AddCoins(1));
        f.AssertNoErrors();
    }

    [Fact]
    public void ZonesOfTheSameNameShareTheirKeys()
    {
        var store = new MemoryProgressStore();
        using (var f = new GameFixture(store))
        {
            LevelManager(f);
            var a = Area("Twin", 1);
            var b = Area("Twin", 4);
            f.Add(a.SceneObject);
            f.Add(b.SceneObject);
            f.Step();
            a.AddCoins(1);
            // The twin does not react during play, although the shared key is already saved. It
            // unlocks at the next start, when both zones read that key, even though its own price
            // of 4 was not paid.
            Assert.False(b.unlockedGO!.activeSelf);
        }
        using (var f = new GameFixture(store))
        {
            LevelManager(f);
            var a = Area("Twin", 1);
            var b = Area("Twin", 4);
            f.Add(a.SceneObject);
            f.Add(b.SceneObject);
            f.Step();
            AssertUnlocked(a);
            AssertUnlocked(b);
        }
    }

    [Fact]
    public void EnterAndLeaveLightAndDimTheLabel()
    {
        using var f = new GameFixture();
        var a = Start(f);
        Assert.True(a.CanTrigger());
        // Entering and leaving are called directly, without a body in the trigger; the ring's
        // alpha shows the difference, 220 when lit and 70 when dimmed, out of 255.
        a.EnterArea();
        Assert.Equal(220f / 255f, a.costCanvas!.ring!.Color.A);
        a.LeaveArea();
        Assert.Equal(70f / 255f, a.costCanvas.ring.Color.A);
    }
}
