/*
 * Pays coins into an Upgradable inside a simulated game and checks its label, trigger, active
 * level root and saved progress. Start builds the level manager and a "Grill" station, then steps
 * one frame, after which the point can be paid and read. Pay, AssertLabel and ActiveRoot do the
 * paying and reading for the tests. Sessions are imitated by handing one MemoryProgressStore to
 * several fixtures in turn, so whatever a later fixture shows must have come through the keys
 * "LVL0GrillcurrIdx" (level index) and "LVL0GrillamtLeft" (amount still owed).
 */
using CafeCarry.Engine;
using CafeCarry.Game.Upgrades;
using static CafeCarry.Game.Tests.KitchenTestWorld;

namespace CafeCarry.Game.Tests;

public class UpgradableTests
{
    /// <summary>
    /// Entry i of costs is the price of reaching level index i, so entry 0 is 0 because the first
    /// level is already owned. With { 0, 10, 20 } the point asks 10 for LV2 and then 20 for LV3.
    /// </summary>
    private static Upgradable Start(GameFixture f, int[] costs, int maxUpgradeLevel = 5)
    {
        LevelManager(f);
        var point = Station("Grill", costs, maxUpgradeLevel);
        f.Add(point.SceneObject);
        f.Step();
        return point;
    }

    /// <summary>
    /// Returns the index of the one visible level root, or -1 when none is active.
    /// </summary>
    private static int ActiveRoot(Upgradable p)
    {
        int found = -1;
        for (int i = 0; i < p.upgradeLevels.Count; i++)
            if (p.upgradeLevels[i].root!.activeSelf)
            {
                // Holds only for the first active root met, so two levels shown at once fail here
                // instead of the later one winning.
                Assert.Equal(-1, found);
                found = i;
            }
        return found;
    }

    /// <summary>LV line, owed amount (or null when the price is hidden), message (or null), trigger.</summary>
    private static void AssertLabel(Upgradable p, string lv, string? owed, string? message, bool trigger)
    {
        var c = p.costCanvas!;
        Assert.Equal(lv, Text(c.levelText));
        // A hidden text only has to be inactive; the string it still holds is not compared.
        Assert.Equal(owed != null, c.costText!.SceneObject.activeSelf);
        if (owed != null) Assert.Equal(owed, Text(c.costText));
        Assert.Equal(message != null, c.messageText!.SceneObject.activeSelf);
        if (message != null) Assert.Equal(message, Text(c.messageText));
        Assert.Equal(trigger, TriggerOn(p));
    }

    /// <summary>
    /// Pays one coin per call, because AddCoins returns true just on the coin that completes a
    /// purchase. expectTrueAt counts from zero, so a price of 10 completes at 9; the default -1
    /// matches no call and demands false throughout.
    /// </summary>
    private static void Pay(Upgradable p, int coins, int expectTrueAt = -1)
    {
        for (int i = 0; i < coins; i++) Assert.Equal(i == expectTrueAt, p.AddCoins(1));
    }

    [Fact]
    public void ThreeLevelsAreBoughtInTurnUpToTheCompleteState()
    {
        using var f = new GameFixture();
        var p = Start(f, new[] { 0, 10, 20 });
        AssertLabel(p, "LV1", "10", null, true);
        Assert.Equal(0, ActiveRoot(p));

        Pay(p, 10, expectTrueAt: 9);
        AssertLabel(p, "LV2", "20", null, true);
        Assert.Equal(1, ActiveRoot(p));
        // The upgrade number is a zero-based index while the label counts from one: index 1 reads
        // "LV2".
        Assert.Equal(1, p.GetUpgradeNum());
        Assert.Same(p.upgradeLevels[1], p.GetCurrent());

        Pay(p, 20, expectTrueAt: 19);
        AssertLabel(p, "LV3", null, null, false);
        // In the complete state the payment ring is off and the parent of the level text has moved
        // to Z -1.2.
        Assert.False(p.costCanvas!.ring!.SceneObject.activeSelf);
        Assert.Equal(new System.Numerics.Vector3(0, 0, -1.2f), p.costCanvas.levelText!.Transform.Parent!.LocalPosition);
        Assert.Equal(2, ActiveRoot(p));
        Assert.Equal(2, f.Store.GetInt("LVL0GrillcurrIdx"));
        f.AssertNoErrors();
    }

    [Fact]
    public void BeyondTheCapTheLabelShowsMaxAndTheTriggerIsOff()
    {
        using var f = new GameFixture();
        // Seven costs would allow index 6, but the default maxUpgradeLevel of 5 stops at index 5,
        // which reads "LV6". At one coin per level, each of the five payments is a purchase.
        var p = Start(f, new[] { 0, 1, 1, 1, 1, 1, 1 });
        for (int i = 0; i < 5; i++) Assert.True(p.AddCoins(1));
        AssertLabel(p, "LV6", null, "MAX", false);
        Assert.Equal(5, ActiveRoot(p));
    }

    [Fact]
    public void APartPaymentIsRestoredAndAnUpgradeSavesTheNextFullPrice()
    {
        // Outlives the three fixtures below, each of which is a fresh session on the same saved
        // data.
        var store = new MemoryProgressStore();
        using (var f = new GameFixture(store))
        {
            var p = Start(f, new[] { 0, 10, 20 });
            Pay(p, 4);
        }
        using (var f = new GameFixture(store))
        {
            var p = Start(f, new[] { 0, 10, 20 });
            AssertLabel(p, "LV1", "6", null, true);
            Assert.True(p.AddCoins(9));   // 3 more than owed: the rest is lost
            // The full 20 is stored, not 17: the surplus does not count towards the next level.
            Assert.Equal(20, store.GetInt("LVL0GrillamtLeft"));
            Assert.Equal(1, store.GetInt("LVL0GrillcurrIdx"));
        }
        using (var f = new GameFixture(store))
        {
            var p = Start(f, new[] { 0, 10, 20 });
            AssertLabel(p, "LV2", "20", null, true);
            Assert.Equal(1, ActiveRoot(p));
            f.AssertNoErrors();
        }
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.98f, false)]
    [InlineData(1.1f, true)]
    public void AFreshlyEnabledPointWaitsASecondBeforeItStartsAPurchase(float seconds, bool canTrigger)
    {
        using var f = new GameFixture();
        // Moves the clock past one second before the point exists, so the wait has to be measured
        // from enableTime and not from the start of the game.
        f.StepSeconds(2f);
        var p = Start(f, new[] { 0, 10 });
        float enabledAt = p.enableTime;
        // The small tolerance absorbs rounding in the summed frame times, which could otherwise
        // cost one extra frame and bring the 0.98 case closer to the limit.
        f.StepUntil(() => Time.Clock - enabledAt >= seconds - 1e-4f);
        Assert.Equal(canTrigger, p.CanTrigger());

        // Re-activation restarts the wait.
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        Assert.False(p.CanTrigger());
    }

    [Fact]
    public void ASingleLevelPointNeverOffersAPurchase()
    {
        using var f = new GameFixture();
        // A single cost means there is no next level to price, so nothing is owed and the trigger
        // stays off.
        var p = Start(f, new[] { 0 });
        AssertLabel(p, "LV1", null, null, false);
        Assert.Equal(0, p.amtLeft);
    }

    [Fact]
    public void ASavedIndexPastTheEndShowsTheLastLevelComplete()
    {
        using var f = new GameFixture();
        // Must be stored before Start, since the point takes up its saved index while it is being
        // set up. Index 7 of three levels is held to 2.
        f.Store.SetInt("LVL0GrillcurrIdx", 7);
        var p = Start(f, new[] { 0, 10, 20 });
        Assert.Equal(2, ActiveRoot(p));
        Assert.Equal(2, p.GetUpgradeNum());
        Assert.Same(p.upgradeLevels[2], p.GetCurrent());
        AssertLabel(p, "LV3", null, null, false); // held to the last level: the complete state play reaches
        Assert.False(f.Store.HasKey("LVL0GrillamtLeft"));
    }

    [Fact]
    public void AnEnablerOffersTheNextLevelAgainWhenItBecomesActive()
    {
        using var f = new GameFixture();
        var p = Start(f, new[] { 0, 10 });
        // Withdraws the offer without touching the level: the price and trigger go, "LV1" stays.
        p.SetCanUpgrade(false);
        AssertLabel(p, "LV1", null, null, false);

        var enabler = new SceneObject("Enabler");
        // Switched off before it joins the scene, so adding it does not yet restore the offer;
        // only the later activation does.
        enabler.SetActive(false);
        enabler.Add<UpgradeEnabler>(e => e.upgradable = p);
        f.Add(enabler);
        Assert.False(p.canUpgrade);
        enabler.SetActive(true);
        Assert.True(p.canUpgrade);
        AssertLabel(p, "LV1", "10", null, true);
        f.AssertNoErrors();
    }
}
