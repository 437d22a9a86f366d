/*
 * Checks the rules by which item pools give and take: a source hands out one item type, a sink is
 * limited by room, a table pool by its open orders, and a garbage can destroys what is dumped into
 * it. Pools, items and stacks come from the TestItems helpers and live in a fixture that each test
 * disposes. The table tests hand the pool an order dictionary and then read that same dictionary
 * to see what the pool did to it.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Items;
using static CafeCarry.Game.Tests.TestItems;

namespace CafeCarry.Game.Tests;

public class ItemPoolTests
{
    /// <summary>
    /// Replaces the table's redraw with a counter, so a test can tell that an accepted item
    /// refreshes the table once and a refused one does not.
    /// </summary>
    private sealed class CountingTable : Table
    {
        public int Refreshes;
        public override void UpdateUI() => Refreshes++;
    }

    /// <summary>
    /// The cooked item goes in last, so taking the raw one shows that the pool searches by type
    /// instead of handing out the latest entry. The second take returns null although one item is
    /// still held.
    /// </summary>
    [Fact]
    public void ASourceHandsOutOnlyItsOwnType()
    {
        using var f = new GameFixture();
        var pool = Pool<ItemPool>(f, PoolType.Source, ItemType.Raw, Vector3.Zero);
        var raw = Item(f, ItemType.Raw);
        var cooked = Item(f, ItemType.Cooked);
        Fill(pool.stack!, raw, cooked);

        Assert.Equal(2, pool.Count);
        Assert.Equal(5, pool.MaxCount);
        Assert.Same(raw, pool.TakeItem());
        Assert.Null(pool.TakeItem());
        Assert.Equal(new[] { cooked }, pool.stack!.stackItems);
        f.AssertNoErrors();
    }

    /// <summary>
    /// The pool is set up for Raw, yet Coin and Cooked get in: for a sink only room counts. With 4
    /// of 5 places used one more fits; at 5 even a Raw item is refused.
    /// </summary>
    [Theory]
    [InlineData(4, ItemType.Coin, true)]
    [InlineData(4, ItemType.Cooked, true)]
    [InlineData(5, ItemType.Raw, false)]
    public void ASinkAcceptsAnyItemWhileItHasRoom(int held, ItemType offered, bool accepted)
    {
        using var f = new GameFixture();
        var pool = Pool<ItemPool>(f, PoolType.Sink, ItemType.Raw, Vector3.Zero);
        for (int i = 0; i < held; i++) Fill(pool.stack!, Item(f, ItemType.Raw));
        var item = Item(f, offered);
        Assert.Equal(accepted, pool.CanAddItem(item));
        Assert.Equal(accepted, pool.AddItem(item));
        f.AssertNoErrors();
    }

    [Fact]
    public void ATablePoolTakesOnlyWantedFoodAndCountsTheSharedOrderDown()
    {
        using var f = new GameFixture();
        var burger = Food(f, FoodType.Burger);
        var fries = Food(f, FoodType.Fries);
        var pool = Pool<TablePool>(f, PoolType.Sink, ItemType.Cooked, Vector3.Zero);
        var table = pool.SceneObject.Add<CountingTable>();
        pool.table = table;
        // Keyed by the Food object itself, so the items below link to that same object. The pool
        // keeps this dictionary without copying it, which is why its countdown shows up here.
        var orders = new Dictionary<Food, int> { [burger] = 2 };
        pool.Setup(orders);
        Assert.Same(orders, pool.orders);

        var b1 = Item(f, ItemType.Cooked, FoodType.Burger, link: burger);
        var b2 = Item(f, ItemType.Cooked, FoodType.Burger, link: burger);
        var b3 = Item(f, ItemType.Cooked, FoodType.Burger, link: burger);
        var chips = Item(f, ItemType.Cooked, FoodType.Fries, link: fries);

        Assert.True(pool.CanAddItem(b1));
        Assert.False(pool.CanAddItem(chips));
        Assert.False(pool.AddItem(chips));
        Assert.True(pool.AddItem(b1));
        Assert.Equal(1, orders[burger]);
        Assert.Equal(1, table.Refreshes);
        Assert.True(pool.AddItem(b2));
        Assert.Equal(0, orders[burger]); // the entry stays, at 0
        Assert.False(pool.CanAddItem(b3));
        Assert.False(pool.AddItem(b3));
        Assert.Equal(2, table.Refreshes);
        Assert.Equal(2, pool.Count);
        f.AssertNoErrors();
    }

    /// <summary>
    /// The order may drop only once the item is really in the stack. Lowering it before a failed
    /// add would lose a portion that was never served.
    /// </summary>
    [Fact]
    public void ATablePoolWhoseStackIsFullKeepsTheOrder()
    {
        using var f = new GameFixture();
        var burger = Food(f, FoodType.Burger);
        var pool = Pool<TablePool>(f, PoolType.Sink, ItemType.Cooked, Vector3.Zero, capacity: 1);
        pool.Setup(new Dictionary<Food, int> { [burger] = 3 });
        Fill(pool.stack!, Item(f, ItemType.Cooked, link: burger));
        var item = Item(f, ItemType.Cooked, link: burger);
        Assert.True(pool.CanAddItem(item)); // room is the carrier's test
        Assert.False(pool.AddItem(item));
        Assert.Equal(3, pool.orders[burger]);
        f.AssertNoErrors();
    }

    [Fact]
    public void ADumpedItemHopsIntoTheCanAndIsGoneAQuarterSecondLater()
    {
        using var f = new GameFixture();
        var can = f.Create("Trash", new Vector3(5, 0, 0)).Add<GarbageCan>();
        var carrier = Stack(f, position: new Vector3(0, 1, 0));
        var item = Item(f, ItemType.Raw);
        Fill(carrier, item);
        f.Step(10);
        carrier.RemoveTopItem();

        can.Dump(item);
        Assert.False(item.collider!.Enabled);
        float peak = float.MinValue;
        int frames = 0;
        // A destroyed item converts to false, which ends the loop; the 60-frame limit keeps a
        // stuck item from hanging the test. The check is repeated before reading the height
        // because the step itself may have destroyed the item.
        while (item && frames < 60)
        {
            f.Step(1, 0.01f);
            frames++;
            if (frames == 1) Assert.Same(carrier.Transform, item.Transform.Parent); // flies in world space, never re-parented
            if (item) peak = MathF.Max(peak, item.Transform.Position.Y);
        }
        Assert.False(item);
        Assert.InRange(frames * 0.01f, 0.25f, 0.27f);
        // Compared to one decimal only, since the height is sampled once per frame and the true
        // top may fall between two samples.
        Assert.Equal(3f, peak, 1);
        f.AssertNoErrors();
    }
}
