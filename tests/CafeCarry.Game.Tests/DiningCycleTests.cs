/*
 * Plays one full service at a single open table in a hand-made room, driving the simulation with
 * stepped time and moving the player by setting its position. Each stage waits on the table's own
 * state before the next begins: ordered, filled, paid, cleared, reseated. The stages share one
 * table and one player stack, so their order matters.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Dining;
using static CafeCarry.Game.Tests.DiningTestWorld;

namespace CafeCarry.Game.Tests;

public class DiningCycleTests
{
    [Fact]
    public void AServiceRoundOfAHandMadeRoomFromQueueToCoinsInThePocket()
    {
        using var f = new GameFixture();
        Floor(f);
        var balance = Balance(f);
        var player = MainPlayer(f, new Vector3(-6, 0, 6));
        var cafe = Build(f, open: 1, overrideFirst: true, coinPrefab: CoinTemplate(value: 2));
        var spawn = f.Create("Spawn", new Vector3(0, 0, -8));
        var manager = f.Create("CustomerManager").Add<CustomerManager>(c =>
        {
            c.customerPrefabs = new List<SceneObject> { CustomerTemplate() };
            c.customerSpawn = spawn.Transform;
            c.mainPlayer = player.Transform;
        });
        var table = cafe.Tables[0];

        Assert.True(f.StepUntil(() => table.hasOrdered, 600));
        // Copied because the table's own list later holds the next group, while the checks below
        // still need these two guests.
        var guests = table.customers.ToList();
        Assert.Equal(2, guests.Count);
        // Two customers with one order each, the defaults of Build, make two burgers.
        Assert.Equal(2, table.GetOrders()[cafe.Burger]); // the first table's fixed first order

        for (int i = 0; i < 3; i++) Assert.True(player.stack!.AddItem(Item(cafe.BurgerItem)));
        player.Transform.Position = table.Transform.Position + new Vector3(0, 0, -1); // into the table's pool
        Assert.True(f.StepUntil(() => table.HaveAllOrdersBeenFilled(), 120));
        Assert.Equal(1, player.stack!.Count); // the third burger was not wanted
        player.Transform.Position = new Vector3(-6, 0, 6);

        Assert.True(f.StepUntil(() => table.hasPayed, 60 * 5));
        Assert.All(guests, g => Assert.Equal(Customer.State.Leaving, g.state));
        // Read while the player is still away from the pile; with coins worth 2, five of them must
        // bring the balance to 10.
        int coins = table.coinsSpawned;
        Assert.InRange(coins, 5, 6);
        Assert.False(table.IsOpen);

        player.Transform.Position = table.Transform.Position; // walks into the pile
        // Either condition counts, since a reopened table may already have been given its next
        // group when the check runs.
        Assert.True(f.StepUntil(() => table.IsOpen || table.customers.Count > 0, 30));
        Assert.True(f.StepUntil(() => balance.GetCoins() == coins * 2, 120));
        f.StepSeconds(4f);
        Assert.All(guests, g => Assert.False(g));    // gone four seconds after leaving
        Assert.NotEmpty(table.customers);            // and the next group is on its way
        Assert.NotEmpty(manager.customers);
        f.AssertNoErrors();
    }
}
