/*
 * Plays a dining table through its whole cycle in a simulated scene: guests are seated and order,
 * food is delivered and eaten, the payment drops as coins, and the table reopens. A test builds a
 * cafe with the shared dining helpers, usually steps one frame so the objects have started, and
 * then either calls the table directly or steps frames until it acts by itself. Tests that need
 * exact amounts call UseRandom to hold the draw at its low or high end; without it they accept a
 * range.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Hud;
using static CafeCarry.Game.Tests.DiningTestWorld;

namespace CafeCarry.Game.Tests;

public class TableTests
{
    /// <summary>
    /// Spawns the guests in a row, one unit apart along X from the given point, so no two start on
    /// the same spot.
    /// </summary>
    private static List<Customer> Guests(int n, Vector3 at)
    {
        var list = new List<Customer>();
        for (int i = 0; i < n; i++) list.Add(SpawnCustomer(at + new Vector3(i, 0, 0)));
        return list;
    }

    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { 0f, 180f })]
    [InlineData(3, new[] { 0f, 120f, 240f })]
    public void AGroupIsSeatedEvenlyOnARingOfRadiusOneFromThePlusXSide(int n, float[] degrees)
    {
        using var f = new GameFixture();
        Floor(f);
        var cafe = Build(f);
        f.Step();
        var table = cafe.Tables[0];
        // The table is moved after it has started and before the guests come, so the seats must
        // follow its position at the time of AddCustomers.
        table.Transform.Position = new Vector3(4, 0, 2);
        var guests = Guests(n, new Vector3(-8, 0, -8));
        table.AddCustomers(guests);
        // The table closes as soon as the guests are assigned, while they are still walking.
        Assert.False(table.IsOpen);
        for (int i = 0; i < n; i++)
        {
            // Seats lie at angle a around the table centre (4, 0, 2). With two guests the second
            // has 180 degrees, cos = -1 and sin = 0, so its seat is (3, 0, 2).
            float a = degrees[i] * MathX.Deg2Rad;
            var seat = new Vector3(4 + MathF.Cos(a), 0, 2 + MathF.Sin(a));
            Assert.Equal(Customer.State.Walking, guests[i].state);
            Assert.Same(table, guests[i].table);
            Assert.True(Vector3.Distance(seat, guests[i].Agent!.Destination) < 1e-3f, $"seat {i}: {guests[i].Agent!.Destination}");
        }
        f.AssertNoErrors();
    }

    /// <summary>Items of the first and the second order of a table, at the low and the high end of the draw.</summary>
    [Theory]
    [InlineData(1, true, new int[0], 2, true, 2, 10)]          // the fixed first order, then 2 x (2..5)
    [InlineData(1, true, new[] { 3 }, 2, false, 2, 4)]
    [InlineData(2, true, new[] { 2, 3, 4 }, 3, true, 9, 9)]    // two open tables: no fixed order; 2 or 3 each
    [InlineData(2, true, new[] { 2, 3, 4 }, 3, false, 6, 6)]
    [InlineData(4, false, new[] { 2, 3, 4 }, 1, true, 4, 4)]   // past the list: its last entry
    [InlineData(1, false, new int[0], 1, false, 2, 2)]
    public void OrderSizesAreGuestsTimesOneDrawPerOrder(int open, bool overrideFirst, int[] list, int guests, bool high, int first, int second)
    {
        using var f = new GameFixture();
        var cafe = Build(f, open, locked: 1, maxOrder: list, overrideFirst: overrideFirst);
        UseRandom(f, high);
        var table = cafe.Tables[0];
        // Guests go straight into the list instead of through AddCustomers: nobody walks, no order
        // is placed by itself, and only the two calls below count as orders.
        for (int i = 0; i < guests; i++) table.customers.Add(f.Create("Guest" + i).Add<Customer>());
        Assert.Equal(first, table.GetNumOrders());
        // GetNumOrders changes the table: each call counts as one more order. The second call is
        // therefore sized as a second order, for example 2 guests times a high draw of 5 = 10.
        Assert.Equal(second, table.GetNumOrders());
        Assert.Equal(2, table.totalNumOrders);
    }

    [Fact]
    public void AnOrderWithNoMenuToDrawFromCountsNoItemsSoTheTableIsNeverPaidForNothing()
    {
        using var f = new GameFixture();
        var cafe = Build(f, overrideFirst: true);
        FoodManager.Instance = null; // a scene that broke its own rules: no food menu
        f.Step();
        var table = cafe.Tables[0];
        table.AddCustomers(Guests(2, table.Transform.Position + new Vector3(1, 0, 0)));
        // The arrival is reported by hand, so the order is placed without waiting for a guest to
        // reach the seat. It still counts as ordered, but with zero items and no rows.
        table.ReportCustomerAtTable();
        Assert.True(table.hasOrdered);
        Assert.Equal(0, table.numFoodOrdered);
        Assert.Empty(table.GetOrders());
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(false, 0, 10, 1)]
    [InlineData(true, 0, 12, 1)] // 12 only at the very top of the factor
    [InlineData(true, 1, 12, 0)] // the tutorial hears only of the first cafe's payments
    public void FourItemsPayTenToTwelveCoinsInAColumnOfOneGroup(bool high, int levelNumber, int coins, int tutorialPays)
    {
        using var f = new GameFixture();
        // The level number is set before the cafe is built. It decides whether the payment below
        // is passed on to the tutorial.
        KitchenTestWorld.LevelManager(f, levelNumber);
        var tutorial = f.Create("Tutorial").Add<PayRecordingTutorial>();
        var cafe = Build(f, coinPrefab: CoinTemplate());
        f.Step();
        UseRandom(f, high);
        var table = cafe.Tables[0];
        table.Transform.Position = new Vector3(2, 0, 3);
        var guests = Guests(2, new Vector3(-5, 0, -5));
        table.AddCustomers(guests);
        // The ordered count is written directly, so the payment can be checked without serving
        // anything. Four items give 10 coins at the low end, 2.5 each, and a fifth more at the
        // high end, 12.
        table.numFoodOrdered = 4;

        table.Pay();

        Assert.Equal(coins, table.coinsSpawned);
        var group = f.Scene.Find("CoinGroup")!.GetComponent<CoinGroup>()!;
        Assert.Equal(coins, group.coins.Count);
        for (int i = 0; i < coins; i++)
        {
            var c = group.coins[i];
            Assert.Same(table, c.table);
            Assert.Same(group, c.coinGroup);
            // Coins stack upwards over the table's moved position, 0.3 apart from height 0.5: coin
            // 0 lies at 0.5 and coin 9 at 3.2.
            Assert.True(Vector3.Distance(new Vector3(2, 0.5f + 0.3f * i, 3), c.Transform.Position) < 1e-4f);
        }
        Assert.All(guests, g => Assert.Equal(Customer.State.Leaving, g.state));
        Assert.Empty(table.customers);
        Assert.Empty(table.GetOrders());
        Assert.True(table.hasPayed);
        Assert.Equal(tutorialPays, tutorial.Pays);
        f.AssertNoErrors();
    }

    [Fact]
    public void TheTableReopensOnlyWhenTheLastCoinOfThePaymentIsReported()
    {
        using var f = new GameFixture();
        var cafe = Build(f, coinPrefab: CoinTemplate());
        f.Step();
        UseRandom(f, high: false);
        var table = cafe.Tables[0];
        table.AddCustomers(Guests(1, new Vector3(-5, 0, -5)));
        table.numFoodOrdered = 2; // 5 coins
        table.Pay();
        // Collection is reported by hand, once per coin. Four reports leave the table closed and
        // the fifth opens it, which also clears the order and payment flags for the next guests.
        for (int i = 0; i < 4; i++)
        {
            table.ReportCoinCollected();
            Assert.False(table.IsOpen);
        }
        table.ReportCoinCollected();
        Assert.True(table.IsOpen);
        Assert.False(table.hasOrdered);
        Assert.False(table.hasPayed);
    }

    [Fact]
    public void APaymentOfNoCoinsReopensTheTableAtOnce()
    {
        using var f = new GameFixture();
        Floor(f);
        // A fixed first order of 0 items leads to a payment of 0 coins. No coin will ever be
        // reported, so the table cannot wait for one before it reopens.
        var cafe = Build(f, overrideFirst: true, firstTableNumOrder: 0, coinPrefab: CoinTemplate());
        f.Step();
        var table = cafe.Tables[0];
        var guest = SpawnCustomer(new Vector3(1.5f, 0, 0));
        table.AddCustomers(new List<Customer> { guest });
        // Reopening clears hasOrdered, so a wait on that flag alone could miss an order that is
        // placed and settled within one frame. Either state ends this first wait.
        Assert.True(f.StepUntil(() => table.hasOrdered || table.IsOpen, 120));
        Assert.True(f.StepUntil(() => table.IsOpen, 120));
        Assert.Equal(0, table.coinsSpawned);
        Assert.Null(f.Scene.Find("Coin"));
        f.AssertNoErrors();
    }

    [Fact]
    public void FoodDeliveredBeforeEveryoneSitsFeedsTheNearAndTheWalkingAndThenTheTablePaysWhenTheLastHasEaten()
    {
        using var f = new GameFixture();
        Floor(f);
        // A list holding only 2 leaves one possible draw of 2 items per guest, so three guests
        // order 6 without fixing the random source.
        var cafe = Build(f, maxOrder: new[] { 2 }, coinPrefab: CoinTemplate());
        f.Step();
        var table = cafe.Tables[0];
        var near = SpawnCustomer(new Vector3(1.5f, 0, 0.5f));
        var near2 = SpawnCustomer(new Vector3(-1.5f, 0, 0.5f));
        var far = SpawnCustomer(new Vector3(0, 0, -12));
        table.AddCustomers(new List<Customer> { near, near2, far });
        f.Step();
        Assert.True(table.hasOrdered);
        Assert.Equal(1, table.totalNumOrders); // two guests came near in the same frame: one order
        Assert.Equal(6, table.numFoodOrdered);
        Assert.True(table.uiRoot!.activeSelf);

        // Three burgers serve one round, one for each guest. The far guest is fed as well although
        // still walking, which the distance check below confirms, and the stack ends up empty.
        for (int i = 0; i < 3; i++) Assert.True(table.tablePool!.AddItem(Item(cafe.BurgerItem)));
        f.Step();
        Assert.All(new[] { near, near2, far }, c => Assert.Equal(Customer.State.Eating, c.state));
        Assert.True(Vector3.Distance(far.Transform.Position, table.Transform.Position) > 2f);
        Assert.Equal(0, table.stack!.Count);

        // These three complete the order of 6. The guests are still busy with the first round, so
        // the burgers stay on the stack.
        for (int i = 0; i < 3; i++) Assert.True(table.tablePool!.AddItem(Item(cafe.BurgerItem)));
        f.Step();
        Assert.False(table.uiRoot.activeSelf);   // all delivered: the bubble goes while they still eat
        Assert.Equal(3, table.stack.Count);       // the second round waits for the first to be eaten
        f.StepSeconds(3f);
        Assert.False(table.hasPayed);
        Assert.True(f.StepUntil(() => table.hasPayed, 60 * 4));
        Assert.Equal(0, table.stack.Count);
        // Six items at 2.5 coins are worth 15, and up to a fifth more makes 18. The random factor
        // is left free here, hence the range.
        Assert.InRange(table.coinsSpawned, 15, 18);
        f.AssertNoErrors();
    }

    [Fact]
    public void AFoodDeliveredInFullLosesItsRowAndTheOtherRowsStayPut()
    {
        using var f = new GameFixture();
        var cafe = Build(f);
        f.Step();
        var table = cafe.Tables[0];
        var rows = table.orderUIRows;
        var orders = new Dictionary<Food, int> { [cafe.Burger] = 1, [cafe.Fries] = 2 };
        // The pool and the order rows are set up by hand with known counts, so no guests or random
        // draws are involved.
        table.tablePool!.Setup(orders);
        table.UpdateOrder(orders);

        // Writes each row as its remaining count, or a dash when the row is hidden: 1 burger and 2
        // fries over three rows read "1,2,-".
        string Rows() => string.Join(",", rows.Select(r => r.activeSelf ? r.GetComponentInChildren<TextLabel>(true)!.Text : "-"));
        Texture? Icon(int r) => rows[r].GetComponentInChildren<RawImage>(true)!.Texture;

        Assert.Equal("1,2,-", Rows());
        Assert.Same(UI3DRenderer.uniqueRenderTextures[BurgerModel], Icon(0));
        Assert.Same(UI3DRenderer.uniqueRenderTextures[FriesModel], Icon(1));

        Assert.True(table.tablePool.AddItem(Item(cafe.BurgerItem)));
        Assert.Equal("-,2,-", Rows());
        // The fries keep row 1 and their own picture; they do not move up into the row the burger
        // left empty.
        Assert.Same(UI3DRenderer.uniqueRenderTextures[FriesModel], Icon(1));
        // A burger is refused once none is wanted any more, while fries are still accepted.
        Assert.False(table.tablePool.AddItem(Item(cafe.BurgerItem)));
        Assert.True(table.tablePool.AddItem(Item(cafe.FriesItem)));
        Assert.Equal("-,1,-", Rows());
        Assert.Equal(2, UI3DRenderer.num); // one rig per food, however often the bubble refreshes
        f.AssertNoErrors();
    }
}
