/*
 * Checks two duties of Level: gathering cookers from its listed parents, and deciding whether the
 * starting coins are shown. Each test builds a cafe as a detached tree, adds Level with its
 * references filled in, and only then puts the root into the fixture, so that start-up sees a
 * finished cafe. The cooker list is read at once, while the coins need three frames to settle.
 */
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Kitchen;

namespace CafeCarry.Game.Tests;

public class LevelTests
{
    [Fact]
    public void CollectsEveryCookerUnderItsParentsDepthFirstLockedOnesIncluded()
    {
        using var f = new GameFixture();
        var root = new SceneObject("Cafe");
        var k1 = root.AddChild("Kitchen1");
        var a = k1.AddChild("A").Add<Cooker>();
        var locked = k1.AddChild("Locked");
        locked.SetActive(false);
        var b = locked.AddChild("B").Add<Cooker>();
        var c = k1.AddChild("C").Add<Cooker>();
        var k2 = root.AddChild("Kitchen2");
        k2.SetActive(false);
        var d = k2.Add<Cooker>();
        // Sits outside both listed parents, so it must be missing from the result.
        root.AddChild("Elsewhere").Add<Cooker>();
        // The parents are listed against their order in the tree, so d coming first shows that the
        // list decides the order. Within k1 the walk is depth first, giving a, b, c.
        var level = root.Add<Level>(l => l.cookerParents = new List<SceneObject> { k2, k1 });
        f.Add(root);

        Assert.Same(level, Level.CurrentLevel);
        Assert.Equal(new[] { d, a, b, c }, level.GetCookers());
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, true, true, false)] // the cooker counts by its own flag, under a locked parent too
    public void StartingCoinsShowOnlyWhenNoCookerRunsOrNoTableIsOpen(bool cookerOn, bool tableOn, bool cookerParentOff, bool shown)
    {
        // Coins are hidden only when the cooker and the table are both on. The last row turns off
        // the station above the cooker and still expects hidden coins, because the cooker's own
        // flag is read and not its state in the hierarchy.
        using var f = new GameFixture();
        var root = new SceneObject("Cafe");
        var kitchen = root.AddChild("Kitchen");
        var station = kitchen.AddChild("Station");
        var cooker = station.AddChild("Cooker");
        cooker.Add<Cooker>();
        cooker.SetActive(cookerOn);
        if (cookerParentOff) station.SetActive(false);
        var tableObj = root.AddChild("Table");
        var table = tableObj.Add<Table>();
        tableObj.SetActive(tableOn);
        var coins = root.AddChild("StartCoins");
        root.Add<Level>(l =>
        {
            l.cookerParents = new List<SceneObject> { kitchen };
            l.tables = new List<Table> { table };
            l.startCoins = coins;
        });
        f.Add(root);

        Assert.False(coins.activeSelf); // hidden on creation
        f.Step(2);
        Assert.False(coins.activeSelf); // decided two frames after the first
        f.Step();
        Assert.Equal(shown, coins.activeSelf);
        f.AssertNoErrors();
    }
}
