/*
 * Runs MainPlayer and its upgrade point together in a small cafe, to check that bought levels set
 * the carrying capacity and walking speed and that the cafe number limits what is on sale. Make
 * builds the cafe, then the player, and steps one frame. Tests pay through AddCoins, which updates
 * label and ring at once, and step again before reading the stack and mover. Progress passes
 * between cafes only through the store, under keys that begin with the point's name.
 */
using System.Numerics;
using CafeCarry.Content.Zones;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Player;
using CafeCarry.Game.Upgrades;
using static CafeCarry.Game.Tests.KitchenTestWorld;

namespace CafeCarry.Game.Tests;

public class MainPlayerTests
{
    /// <summary>
    /// Saved level and remaining price are stored under this name plus "currIdx" and "amtLeft", so
    /// every cafe built here must use the same name for an upgrade to carry over.
    /// </summary>
    private const string PointName = "PlayerUpgrade";

    private sealed class World
    {
        public MainPlayerUpgradable Point = null!;
        public MainPlayer Main = null!;
        public CharacterMover Mover = null!;
        /// <summary>
        /// Looked up through the main player at each read, so it works only once Main is set and
        /// its player reference is filled.
        /// </summary>
        public Items.Stack Stack => Main.player!.stack!;
        public Image Fill = null!;
    }

    /// <summary>Cafe number <paramref name="cafe"/> with the player's upgrade point (levels of these costs) and the main player.</summary>
    private static World Make(GameFixture f, int cafe, int[] costs, int[] sizes, float[] speeds, Vector3? spawn = null)
    {
        // A helper from KitchenTestWorld, not a constructor. It is how the cafe number reaches the
        // upgrade point, so it runs before the cafe goes live; the number in the root's name is
        // only a label.
        LevelManager(f, cafe);
        var root = new SceneObject("Cafe" + cafe);
        var pointObj = root.AddChild(PointName, new Vector3(5, 0, 5));
        pointObj.Add<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 1f; });
        var label = PriceLabel.Build(pointObj, new Vector3(0, 2, 0));
        var levels = new List<UpgradeLevel>();
        for (int i = 0; i < costs.Length; i++)
        {
            var levelRoot = pointObj.AddChild("Level" + i);
            // Copied inside the loop so that the lambda captures this level's own cost; the loop
            // variable i is one variable shared by all passes.
            int cost = costs[i];
            levels.Add(levelRoot.Add<UpgradeLevel>(l => { l.cost = cost; l.root = levelRoot; }));
        }
        // Starts full, so a later reading of 0 shows that the point has set the ring itself.
        var fill = pointObj.AddChild("Fill").Add<Image>(i => { i.Shape = ImageShape.Ring; i.FillAmount = 1f; });
        var point = pointObj.Add<MainPlayerUpgradable>(u => { u.upgradeLevels = levels; u.costCanvas = label; u.paidFill = fill; });
        Transform? spawnPoint = spawn.HasValue ? root.AddChild("PlayerSpawn", spawn.Value).Transform : null;
        root.Add<Level>(l => { l.mainPlayerUpgradable = point; l.playerSpawnPos = spawnPoint; });
        // The cafe goes live before the player is built, so the upgrade point and the spawn point
        // are already there when MainPlayer starts.
        f.Add(root);

        var carrier = DiningTestWorld.MainPlayer(f, new Vector3(1, 0, 1));
        var mover = carrier.SceneObject.Add<CharacterMover>();
        var main = carrier.SceneObject.Add<MainPlayer>(m =>
        {
            m.stackUpgradeSizes = new List<int>(sizes);
            m.speedUpgrades = new List<float>(speeds);
        });
        // One frame of start-up: capacity, speed and position are read by the tests straight after
        // Make.
        f.Step();
        return new World { Point = point, Main = main, Mover = mover, Fill = fill };
    }

    /// <summary>
    /// Null means "must not be visible": a null lv expects the whole label off, and a null owed or
    /// message expects that text off. The texts are checked in the hierarchy, so they also count as
    /// hidden when the label above them is off.
    /// </summary>
    private static void AssertLabel(MainPlayerUpgradable p, string? lv, string? owed, string? message, bool trigger)
    {
        var c = p.costCanvas!;
        Assert.Equal(lv != null, c.SceneObject.activeSelf);
        if (lv != null) Assert.Equal(lv, Text(c.levelText));
        if (owed != null) Assert.Equal(owed, Text(c.costText));
        Assert.Equal(owed != null, c.costText!.SceneObject.activeInHierarchy);
        Assert.Equal(message != null, c.messageText!.SceneObject.activeInHierarchy);
        if (message != null) Assert.Equal(message, Text(c.messageText));
        Assert.Equal(trigger, TriggerOn(p));
    }

    /// <summary>
    /// Index 0 is the level the player already owns, hence its cost of 0. At index 0 the label
    /// reads "LV1" and asks for Costs[1], which is 25.
    /// </summary>
    private static readonly int[] Costs = { 0, 25, 50 };
    private static readonly int[] Sizes = { 5, 8, 12 };
    private static readonly float[] Speeds = { 4f, 5f, 6f };

    [Fact]
    public void EachCafeSellsOneLevelMoreAndTheLevelCarriesOverToTheNextCafeUnderTheSameName()
    {
        // The store outlives both fixtures. The first is disposed before the second is built, so
        // the second cafe learns of the purchase only from what was saved.
        var store = new MemoryProgressStore();
        using (var f = new GameFixture(store))
        {
            var w = Make(f, 0, Costs, Sizes, Speeds);
            AssertLabel(w.Point, "LV1", "25", null, true);
            Assert.True(w.Point.CanTrigger());
            Assert.Equal((5, 5, 4f), (w.Stack.maxNumItems, w.Stack.numHigh, w.Mover.Speed));

            // Payments add up: 24 leaves one coin owing and returns false, and the 25th completes
            // the level and returns true.
            Assert.False(w.Point.AddCoins(24));
            Assert.True(w.Point.AddCoins(1));
            AssertLabel(w.Point, "LV2", null, "Reach the next cafe", false);
            f.Step();
            Assert.Equal((8, 8, 5f), (w.Stack.maxNumItems, w.Stack.numHigh, w.Mover.Speed));
            Assert.Equal(1, store.GetInt(PointName + "currIdx"));
            // The price of the next level is saved as soon as the previous one is bought, although
            // this cafe does not sell it yet.
            Assert.Equal(50, store.GetInt(PointName + "amtLeft"));
            f.AssertNoErrors();
        }
        using (var f = new GameFixture(store))
        {
            var w = Make(f, 1, Costs, Sizes, Speeds);
            AssertLabel(w.Point, "LV2", "50", null, true);
            Assert.Equal((8, 5f), (w.Stack.maxNumItems, w.Mover.Speed)); // applied at start-up
            Assert.True(w.Point.AddCoins(50));
            AssertLabel(w.Point, null, null, null, false); // the last level: the label goes
            f.Step();
            Assert.Equal((12, 6f), (w.Stack.maxNumItems, w.Mover.Speed));
            f.AssertNoErrors();
        }
    }

    [Fact]
    public void APlayerWhoSkippedTheFirstCafesPurchaseCanBuyTwoLevelsInTheSecond()
    {
        using var f = new GameFixture();
        // Cafe number n sells up to index n + 1, so cafe 1 reaches index 2 from a fresh store:
        // first for 25, then for 50. The cap limits the level reached, not the number of purchases
        // per cafe.
        var w = Make(f, 1, Costs, Sizes, Speeds);
        AssertLabel(w.Point, "LV1", "25", null, true);
        Assert.True(w.Point.AddCoins(25));
        AssertLabel(w.Point, "LV2", "50", null, true);
        Assert.True(w.Point.AddCoins(50));
        AssertLabel(w.Point, null, null, null, false);
        f.Step();
        Assert.Equal(12, w.Stack.maxNumItems);
    }

    [Theory]
    [InlineData(0, new[] { 5, 8 }, new[] { 4f, 6f }, 5, 4f)]
    [InlineData(1, new[] { 5, 8 }, new[] { 4f, 6f }, 8, 6f)]
    [InlineData(3, new[] { 5, 8 }, new[] { 4f, 6f }, 8, 6f)] // past the lists: their last values
    [InlineData(3, new[] { 5, 8 }, new float[0], 8, 5f)]     // no speeds: the mover keeps its own
    public void CapacityAndSpeedFollowTheLevelClampedToTheirLists(int savedLevel, int[] sizes, float[] speeds, int capacity, float speed)
    {
        using var f = new GameFixture();
        f.Store.SetInt(PointName + "currIdx", savedLevel);
        // Cafe 5 and five price levels keep both limits above the saved level, so only the lengths
        // of the two lists clamp. Level 3 with sizes { 5, 8 } uses index 1 and gives 8, while
        // LvlNum still reports 3.
        var w = Make(f, 5, new[] { 0, 1, 1, 1, 1 }, sizes, speeds);
        Assert.Equal(capacity, w.Stack.maxNumItems);
        Assert.Equal(speed, w.Mover.Speed);
        Assert.Equal(savedLevel, w.Main.LvlNum);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMainPlayerStartsOnTheSpawnPointWhenTheCafeHasOne(bool hasSpawn)
    {
        using var f = new GameFixture();
        var w = Make(f, 0, Costs, Sizes, Speeds, hasSpawn ? new Vector3(-3, 0, 7) : null);
        Assert.Equal(hasSpawn ? new Vector3(-3, 0, 7) : new Vector3(1, 0, 1), w.Main.Transform.Position);
        // The log line must appear once with a spawn point and not at all without one.
        Assert.Equal(hasSpawn ? 1 : 0, f.Log.Lines.Count(l => l == "move player"));
    }

    [Theory]
    [InlineData(0, 0f, 0.4f, 0f)]    // the first cafe sells LV1 only: at the cap nothing is on offer
    [InlineData(1, 0.6f, 0.8f, 0f)]  // the second sells LV2, whose saved part payment shows at once
    public void ThePointsRingFillsWithWhatIsPaidWithinTheCafesCap(int cafe, float atStart, float afterTen, float afterLevel)
    {
        var store = new MemoryProgressStore();
        if (cafe == 1)
        {
            store.SetInt(PointName + "currIdx", 1);
            // The stored amount is what is still owed, not what was paid: 20 left of 50 means 30
            // paid, a fill of 0.6.
            store.SetInt(PointName + "amtLeft", 20);
        }
        using var f = new GameFixture(store);
        var w = Make(f, cafe, Costs, Sizes, Speeds);
        Assert.Equal(atStart, w.Fill.FillAmount, 4);
        Assert.False(w.Point.AddCoins(10));
        Assert.Equal(afterTen, w.Fill.FillAmount, 4);
        // Pays exactly the rest. Cafe 0 has taken 10 of 25 (0.4) and needs 15; cafe 1 has reached
        // 40 of 50 (0.8) and needs 10. The ring then falls back to empty.
        Assert.True(w.Point.AddCoins(cafe == 0 ? 15 : 10));
        Assert.Equal(afterLevel, w.Fill.FillAmount, 4);
        f.AssertNoErrors();
    }

    [Fact]
    public void APartPaymentSavedForALevelBeyondTheCapShowsNoFillInTheEarlierCafe()
    {
        var store = new MemoryProgressStore();
        store.SetInt(PointName + "currIdx", 1);
        // The same saved state fills the ring to 0.6 in cafe 1. Here index 1 is already the cap,
        // so nothing is for sale and the part payment must not show.
        store.SetInt(PointName + "amtLeft", 20);
        using var f = new GameFixture(store);
        var w = Make(f, 0, Costs, Sizes, Speeds);
        AssertLabel(w.Point, "LV2", null, "Reach the next cafe", false);
        Assert.Equal(0f, w.Fill.FillAmount);
        f.AssertNoErrors();
    }
}
