using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Upgrades;
using static CafeCarry.Game.Tests.KitchenTestWorld;

namespace CafeCarry.Game.Tests;

/// <summary>
/// Hand-edited or overflowing values in the progress store: each row is a stored value and what the game
/// must make of it. Out-of-range values are clamped on read with one warning naming the key; values the
/// game itself writes load exactly as before and warn nothing; the store is never rewritten by a read.
/// </summary>
public class RobustSaveValuesTests
{
    private static void AssertWarned(GameFixture f, string key, bool warned)
    {
        bool found = false;
        for (int i = 0; i < f.Log.Lines.Count; i++)
            if (f.Log.Levels[i] == LogLevel.Warning && f.Log.Lines[i].Contains("\"" + key + "\"")) found = true;
        Assert.True(found == warned, (warned ? "expected a warning on " : "unexpected warning on ") + key + ":\n" + string.Join("\n", f.Log.Lines));
    }

    [Theory]
    [InlineData(3, 3, 4, false)]
    [InlineData(-2, 0, 1, true)]                                   // negative: the first cafe, under its own keys
    [InlineData(int.MinValue, 0, 1, true)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, true)]   // the next level saturates instead of wrapping negative
    public void LevelNumber(int stored, int played, int savedNext, bool warns)
    {
        using var f = new GameFixture();
        f.Store.SetInt("levelNumber", stored);
        var m = f.Create("LevelManager").Add<LevelManager>(x => x.levelPrefabs = new List<SceneObject> { new("Cafe0") });
        Assert.Equal(played, m.LevelNumber);
        Assert.Equal(1, f.Store.GetInt(SaveKeys.Started(played)));
        Assert.Equal(stored, f.Store.GetInt("levelNumber")); // reading rewrites nothing
        m.NextLevel();
        Assert.Equal(savedNext, f.Store.GetInt("levelNumber"));
        AssertWarned(f, "levelNumber", warns);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(42.5f, 42.5f, false)]
    [InlineData(float.NaN, 0f, true)]
    [InlineData(-50f, 0f, true)]
    [InlineData(float.NegativeInfinity, 0f, true)]
    [InlineData(float.PositiveInfinity, SavedValue.MaxPlaytime, true)]
    [InlineData(1e30f, SavedValue.MaxPlaytime, true)]
    public void Playtime(float stored, float used, bool warns)
    {
        using var f = new GameFixture();
        f.Store.SetFloat("playtime0", stored);
        var m = f.Create("LevelManager").Add<LevelManager>();
        Assert.Equal(used, m.PlayTime);
        f.Step(90);
        Assert.True(float.IsFinite(f.Store.GetFloat("playtime0")));
        Assert.True(f.Store.GetFloat("playtime0") >= used);
        m.NextLevel();
        var complete = f.Analytics.Events[^1];
        Assert.InRange(complete.Score, (int)used, (int)used + 2);
        AssertWarned(f, "playtime0", warns);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(17, 17, 5, 22, false)]
    [InlineData(-40, 0, 5, 5, true)]
    [InlineData(int.MinValue, 0, 5, 5, true)]
    [InlineData(int.MaxValue, int.MaxValue, 5, int.MaxValue, false)]   // adding saturates instead of wrapping negative
    [InlineData(int.MaxValue - 2, int.MaxValue - 2, 5, int.MaxValue, false)]
    public void CoinCountBalance(int stored, int loaded, int added, int after, bool warns)
    {
        using var f = new GameFixture();
        f.Store.SetInt("CoinCount", stored);
        var coins = f.Create("Coins").Add<CoinCount>();
        f.Step();
        Assert.Equal(loaded, coins.GetCoins());
        Assert.Equal(stored, f.Store.GetInt("CoinCount"));
        coins.AddCoins(added);
        Assert.Equal(after, coins.GetCoins());
        Assert.Equal(after, f.Store.GetInt("CoinCount"));
        AssertWarned(f, "CoinCount", warns);
        f.AssertNoErrors();
    }

    /// <summary>An area costing 5; a null stored value means the key is absent.</summary>
    [Theory]
    [InlineData(null, 3, false, 3, false, "")]
    [InlineData(1, -2, true, -2, false, "")]                    // overpaid when bought: stays as the game wrote it
    [InlineData(2, null, false, 5, false, "unlocked")]          // only 1 counts, as ever; now also reported
    [InlineData(-1, null, false, 5, false, "unlocked")]
    [InlineData(null, 1_000_000, false, 5, false, "amtLeft")]   // owed more than the price: the price
    [InlineData(null, -7, false, 0, true, "amtLeft")]           // a locked area owing nothing: the next coin buys it
    [InlineData(null, int.MinValue, false, 0, true, "amtLeft")] // used to wrap to int.MaxValue owed on the first coin
    public void UnlockAreaState(int? unlocked, int? amtLeft, bool isUnlocked, int owed, bool oneCoinBuys, string warnedSuffix)
    {
        using var f = new GameFixture();
        if (unlocked.HasValue) f.Store.SetInt("LVL0Zoneunlocked", unlocked.Value);
        if (amtLeft.HasValue) f.Store.SetInt("LVL0ZoneamtLeft", amtLeft.Value);
        LevelManager(f);
        var a = Area("Zone", 5);
        f.Add(a.SceneObject);
        f.Step();
        Assert.Equal(isUnlocked, a.unlockedGO!.activeSelf);
        Assert.Equal(owed, a.amtLeft);
        if (unlocked.HasValue) Assert.Equal(unlocked.Value, f.Store.GetInt("LVL0Zoneunlocked"));
        if (amtLeft.HasValue) Assert.Equal(amtLeft.Value, f.Store.GetInt("LVL0ZoneamtLeft"));
        if (!isUnlocked)
        {
            Assert.Equal(owed.ToString(), Text(a.costCanvas!.costText));
            Assert.Equal(oneCoinBuys, a.AddCoins(1));
            Assert.Equal(owed - 1, f.Store.GetInt("LVL0ZoneamtLeft"));
        }
        AssertWarned(f, "LVL0Zoneunlocked", warnedSuffix == "unlocked");
        AssertWarned(f, "LVL0ZoneamtLeft", warnedSuffix == "amtLeft");
        f.AssertNoErrors();
    }

    /// <summary>A point with levels costing 0, 10, 20; a null stored value means the key is absent.</summary>
    [Theory]
    [InlineData(1, 6, 1, 6, "LV2", "")]
    [InlineData(2, -3, 2, -3, "LV3", "")]           // overpaid at the last level: as the game wrote it
    [InlineData(3, null, 2, 0, "LV3", "currIdx")]   // one past the last level: play never gets there
    [InlineData(-3, null, 0, 10, "LV1", "currIdx")]
    [InlineData(int.MinValue, 4, 0, 4, "LV1", "currIdx")]
    [InlineData(1000, null, 2, 0, "LV3", "currIdx")] // far past the end: the complete state, not "LV1001"
    [InlineData(1, 5000, 1, 20, "LV2", "amtLeft")]   // owed more than the next price: the price
    [InlineData(0, int.MinValue, 0, 0, "LV1", "amtLeft")]
    public void UpgradableState(int? currIdx, int? amtLeft, int level, int owed, string label, string warnedSuffix)
    {
        using var f = new GameFixture();
        if (currIdx.HasValue) f.Store.SetInt("LVL0GrillcurrIdx", currIdx.Value);
        if (amtLeft.HasValue) f.Store.SetInt("LVL0GrillamtLeft", amtLeft.Value);
        LevelManager(f);
        var p = Station("Grill", new[] { 0, 10, 20 });
        f.Add(p.SceneObject);
        f.Step();
        Assert.Equal(level, p.GetUpgradeNum());
        Assert.Equal(owed, p.amtLeft);
        Assert.Equal(label, Text(p.costCanvas!.levelText));
        Assert.Same(p.upgradeLevels[Math.Min(level, 2)], p.GetCurrent());
        if (currIdx.HasValue) Assert.Equal(currIdx.Value, f.Store.GetInt("LVL0GrillcurrIdx"));
        if (level < 2 && owed <= 1)
        {
            Assert.True(p.AddCoins(1)); // owing nothing or one coin: the next coin buys the level
            Assert.Equal(level + 1, p.GetUpgradeNum());
        }
        AssertWarned(f, "LVL0GrillcurrIdx", warnedSuffix == "currIdx");
        AssertWarned(f, "LVL0GrillamtLeft", warnedSuffix == "amtLeft");
        f.AssertNoErrors();
    }

    /// <summary>
    /// A station whose top buyable level is 3, with a fifth level kept only for the "MAX" label: a saved
    /// level past 3 is held at 3, shown as "LV4" and "MAX" with level 3's station, and warned about once.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(99, true)]
    public void ACappedStationsSavedLevelIsHeldToTheCap(int saved, bool warns)
    {
        using var f = new GameFixture();
        f.Store.SetInt("LVL0GrillcurrIdx", saved);
        LevelManager(f);
        var p = Station("Grill", new[] { 0, 10, 20, 30, 40 }, maxUpgradeLevel: 3);
        f.Add(p.SceneObject);
        f.Step(3);
        Assert.Equal(3, p.GetUpgradeNum());
        Assert.Same(p.upgradeLevels[3], p.GetCurrent());
        for (int i = 0; i < p.upgradeLevels.Count; i++) Assert.Equal(i == 3, p.upgradeLevels[i].root!.activeSelf);
        Assert.Equal("LV4", Text(p.costCanvas!.levelText));
        Assert.Equal("MAX", Text(p.costCanvas.messageText));
        Assert.False(p.GetComponent<Collider>()!.Enabled);
        int warnings = 0;
        for (int i = 0; i < f.Log.Lines.Count; i++)
            if (f.Log.Levels[i] == LogLevel.Warning && f.Log.Lines[i].Contains("\"LVL0GrillcurrIdx\"")) warnings++;
        Assert.Equal(warns ? 1 : 0, warnings);
        Assert.Equal(saved, f.Store.GetInt("LVL0GrillcurrIdx")); // a read never rewrites the store
        f.AssertNoErrors();
    }

    /// <summary>Counts the copies a load spawns: a million saved items must not mean a million spawns.</summary>
    private sealed class SpawnCounter : Component
    {
        public static int Created;
        protected override void OnCreate() => Created++;
    }

    private static SceneObject CountedTemplate(ItemType type, string name)
    {
        var t = ItemTemplate(type, name);
        t.Add<SpawnCounter>();
        return t;
    }

    [Theory]
    [InlineData(3, 2, 3, 2, false)]
    [InlineData(-5, -1, 0, 0, true)]
    [InlineData(1_000_000, 2_000_000, 10, 6, true)] // capacities 10 and 6
    public void CookerCounts(int raw, int cooked, int rawLoaded, int cookedLoaded, bool warns)
    {
        using var f = new GameFixture();
        f.Store.SetInt("LVL0Grillraw", raw);
        f.Store.SetInt("LVL0Grillcooked", cooked);
        LevelManager(f);
        SpawnCounter.Created = 0;
        Cooker? cooker = null;
        var station = Station("Grill", new[] { 0 }, fillLevel: (root, _) =>
        {
            var o = root.AddChild("Cooker");
            var rawPile = o.AddChild("Raw");
            var cookedPile = o.AddChild("Cooked");
            cooker = o.Add<Cooker>(c =>
            {
                c.rawStack = rawPile.Add<Stack>(s => { s.stackBase = rawPile.Transform; s.numHigh = 10; });
                c.cookedStack = cookedPile.Add<Stack>(s => { s.stackBase = cookedPile.Transform; s.numHigh = 6; });
                c.rawItemPrefab = CountedTemplate(ItemType.Raw, "RawT");
                c.cookedItemPrefab = CountedTemplate(ItemType.Cooked, "CookedT");
                c.timer = 1000f; // nothing onto the belt
            });
        });
        f.Add(station.SceneObject);
        f.Step();
        Assert.Equal(rawLoaded, cooker!.rawStack!.Count);
        Assert.Equal(cookedLoaded, cooker.cookedStack!.Count);
        Assert.InRange(SpawnCounter.Created, rawLoaded + cookedLoaded, rawLoaded + cookedLoaded + 2);
        Assert.Equal(cooked, f.Store.GetInt("LVL0Grillcooked"));
        AssertWarned(f, "LVL0Grillraw", warns);
        AssertWarned(f, "LVL0Grillcooked", warns);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(4, 4, false)]
    [InlineData(-3, 0, true)]
    [InlineData(1_000_000, 20, true)] // the pile holds 20
    public void TruckUnloadedCount(int stored, int loaded, bool warns)
    {
        using var f = new GameFixture();
        f.Store.SetInt("LVL0Truckunloaded", stored);
        LevelManager(f);
        SpawnCounter.Created = 0;
        var truck = new SceneObject("Truck");
        truck.Transform.Position = new Vector3(0, 0, 20);
        var pile = new SceneObject("Pile");
        var t = truck.Add<Truck>(x =>
        {
            x.unloadedRawStack = pile.Add<Stack>(s => { s.stackBase = pile.Transform; s.numHigh = 20; });
            x.rawItemPrefab = CountedTemplate(ItemType.Raw, "Patty");
        });
        f.Add(pile);
        f.Add(truck);
        f.Step();
        Assert.Equal(loaded, t.unloadedRawStack!.Count);
        Assert.InRange(SpawnCounter.Created, loaded, loaded + 1);
        Assert.Equal(stored, f.Store.GetInt("LVL0Truckunloaded"));
        AssertWarned(f, "LVL0Truckunloaded", warns);
        f.AssertNoErrors();
    }
}
