/*
 * Checks that an UpgradeGroup reveals one more element for each linked UnlockArea that is
 * unlocked, and that it rebuilds this count after a restart. Build makes a group of three elements
 * and two one-coin zones, and Shown turns the visible elements into a string of digits. The group
 * writes its index to the store, but a new session gets it from the zones, which replay their own
 * saved unlocks into the group.
 */
using CafeCarry.Engine;
using CafeCarry.Game.Upgrades;
using static CafeCarry.Game.Tests.KitchenTestWorld;

namespace CafeCarry.Game.Tests;

public class UpgradeGroupTests
{
    /// <summary>A group of three elements and two zones linked to it; the zones sit before or after the group in the tree.</summary>
    private static (UpgradeGroup group, UnlockArea[] zones) Build(GameFixture f, bool zonesFirst)
    {
        LevelManager(f);
        var root = new SceneObject("Cafe");
        var groupObject = new SceneObject("Zones");
        var group = groupObject.Add<UpgradeGroup>();
        // The elements hang under the object called "Zones", whose name is also part of the key
        // "LVL0ZonescurrIdx".
        for (int i = 0; i < 3; i++) group.upgradeGOs.Add(groupObject.AddChild("Element" + i));
        var zones = new[] { Area("ZoneA", 1, group), Area("ZoneB", 1, group) };
        // The order of parenting fixes the order of siblings in the tree, and with it which side
        // is enabled first.
        if (zonesFirst) foreach (var z in zones) z.SceneObject.Transform.SetParent(root.Transform, false);
        groupObject.Transform.SetParent(root.Transform, false);
        if (!zonesFirst) foreach (var z in zones) z.SceneObject.Transform.SetParent(root.Transform, false);
        f.Add(root);
        f.Step();
        return (group, zones);
    }

    /// <summary>
    /// One digit per element in list order: "110" means the first two are visible and the third is
    /// hidden.
    /// </summary>
    private static string Shown(UpgradeGroup g)
    {
        var s = "";
        foreach (var o in g.upgradeGOs) s += o.activeSelf ? "1" : "0";
        return s;
    }

    /// <summary>
    /// The first element is visible from the start, so n unlocks show n + 1 elements while currIdx
    /// is n.
    /// </summary>
    [Theory]
    [InlineData(0, "100")]
    [InlineData(1, "110")]
    [InlineData(2, "111")]
    public void EachLinkedUnlockShowsOneMoreElement(int unlocks, string shown)
    {
        using var f = new GameFixture();
        var (group, zones) = Build(f, zonesFirst: false);
        for (int i = 0; i < unlocks; i++) zones[i].AddCoins(1);
        Assert.Equal(shown, Shown(group));
        Assert.Equal(unlocks, group.currIdx);
        if (unlocks > 0) Assert.Equal(unlocks, f.Store.GetInt("LVL0ZonescurrIdx"));
    }

    [Fact]
    public void NextPastTheEndOnlyCountsAndStores()
    {
        using var f = new GameFixture();
        var (group, _) = Build(f, zonesFirst: false);
        // The first two calls reveal the remaining elements; the third and fourth find none left,
        // yet still raise the stored index to 4.
        for (int i = 0; i < 4; i++) group.Next();
        Assert.Equal("111", Shown(group));
        Assert.Equal(4, f.Store.GetInt("LVL0ZonescurrIdx"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // zones enabled (and so started) before their group: the group still resets first
    public void ARestartReplaysTheUnlocksIntoTheGroupWhateverTheTreeOrder(bool zonesFirst)
    {
        var store = new MemoryProgressStore();
        using (var f = new GameFixture(store))
        {
            var (_, zones) = Build(f, zonesFirst);
            zones[0].AddCoins(1);
            zones[1].AddCoins(1);
        }
        using (var f = new GameFixture(store))
        {
            var (group, zones) = Build(f, zonesFirst);
            Assert.Equal("111", Shown(group));
            // Each zone replays its unlock once, giving 2. A group that reset after the zones had
            // started would lose those calls and show "100".
            Assert.Equal(2, group.currIdx);
            Assert.All(zones, z => Assert.True(z.unlockedGO!.activeSelf));
            f.AssertNoErrors();
        }
    }

    /// <summary>
    /// Restoring the index as well as replaying the zones would count each unlock twice, so a
    /// stored 2 with no unlocked zone must leave the group at 0.
    /// </summary>
    [Fact]
    public void TheStoredIndexIsNeverReadBack()
    {
        using var f = new GameFixture();
        f.Store.SetInt("LVL0ZonescurrIdx", 2);
        var (group, _) = Build(f, zonesFirst: false);
        Assert.Equal("100", Shown(group));
        Assert.Equal(0, group.currIdx);
    }
}
