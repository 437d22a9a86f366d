/*
 * Follows coins from a table's payment, or spawned loose, through being collected and flying to
 * the main player, up to the credit in the balance. Payment builds a dining world and makes a
 * table pay, while Toucher supplies a collider that sets the pile off. Coins in the air are
 * counted in static state on Coin, so the tests check that the count returns to 0 once they land
 * or are credited early.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using static CafeCarry.Game.Tests.DiningTestWorld;

namespace CafeCarry.Game.Tests;

public class CoinTests
{
    /// <summary>A tagged collider that is not the main player: any carrier may pick coins up.</summary>
    private static SceneObject Toucher(GameFixture f, Vector3 at)
    {
        // The tag is what lets this object pick coins up; its name differs from the main player's,
        // so the coins must fly to someone other than the one who touched them.
        var o = new SceneObject("Waiter") { Tag = GameNames.PlayerTag };
        o.Transform.Position = at;
        o.Add<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        o.Add<SphereCollider>(c => { c.Radius = 0.4f; c.Center = new Vector3(0, 0.5f, 0); });
        return f.Add(o);
    }

    /// <summary>A table that has just paid <paramref name="items"/> items' worth at the low end (2.5 coins an item).</summary>
    private static (Table table, CoinGroup group) Payment(GameFixture f, int items, int value, bool body = false)
    {
        var cafe = Build(f, coinPrefab: CoinTemplate(value, body));
        f.Step();
        var table = cafe.Tables[0];
        // Moved before paying, so that the pile appears here, well away from the main player, who
        // would otherwise touch it himself.
        table.Transform.Position = new Vector3(4, 0, 0);
        // The fixed random source is only for the payment: 2 items give 5 coins, and 1 item gives
        // 2.5, cut to 2. The real one is put back afterwards so that the coins' bursts differ from
        // each other.
        var random = f.Runtime.Services.Random;
        UseRandom(f, high: false);
        table.AddCustomers(new List<Customer> { SpawnCustomer(new Vector3(-5, 0, -5)) });
        table.numFoodOrdered = items;
        table.Pay();
        f.Runtime.Services.Random = random;
        return (table, f.Scene.Find("CoinGroup")!.GetComponent<CoinGroup>()!);
    }

    [Fact]
    public void TouchingOneCoinSendsTheWholePileIntoTheMainPlayerAndATouchInFlightDoesNothing()
    {
        using var f = new GameFixture();
        var balance = Balance(f);
        var player = MainPlayer(f, new Vector3(-6, 0, 6));
        var (table, group) = Payment(f, items: 2, value: 2); // 5 coins
        // A copy, because the test still needs these five coins after they have left the group and
        // been destroyed.
        var coins = group.coins.ToList();

        Toucher(f, new Vector3(4, 0, 0)); // overlaps the bottom coin only
        f.Step();
        Assert.All(coins, c => Assert.True(c.IsFlying));
        Assert.All(coins, c => Assert.Same(player.Transform, c.Transform.Parent));
        Assert.True(table.IsOpen); // reported as they took off
        Assert.Equal(0, table.coinsSpawned);
        Assert.Equal(5, Coin.CoinsInFlight);

        // Collecting again, singly or as a group, must not report to the table twice; coinsSpawned
        // stays at 0.
        coins[2].Collect();
        group.CollectAll();
        Assert.Equal(0, table.coinsSpawned);

        f.StepSeconds(0.4f);
        var spread = coins.Select(c => c.Transform.Position).Distinct().Count();
        Assert.Equal(5, spread); // each on its own burst and timing
        // Nothing is credited at take-off: the balance moves only when a coin lands.
        Assert.Equal(0, balance.GetCoins());

        f.StepSeconds(1.0f);
        Assert.Equal(10, balance.GetCoins());
        Assert.Equal(10, f.Store.GetInt("CoinCount"));
        // A destroyed scene component converts to false, so this checks that the coins are gone
        // and not just hidden.
        Assert.All(coins, c => Assert.False(c));
        Assert.Equal(0, Coin.CoinsInFlight);
        Assert.True(player.modelRoot!.Transform.LocalScale.X > 1f); // the player pulsed
        f.Step();
        Assert.Null(f.Scene.Find("CoinGroup")); // an empty group does not linger
        f.AssertNoErrors();
    }

    [Fact]
    public void ALooseCoinIsCollectedAloneAndReportsToNoTable()
    {
        using var f = new GameFixture();
        var balance = Balance(f);
        MainPlayer(f, new Vector3(-6, 0, 6));
        var template = CoinTemplate(value: 3);
        var touched = SceneObject.Spawn(template, new Vector3(2, 0.5f, 2), Quaternion.Identity).GetComponent<Coin>()!;
        // Only 0.6 away from the first coin, yet it must stay: coins are collected together
        // because they share a group, not because they are close.
        var other = SceneObject.Spawn(template, new Vector3(2.6f, 0.5f, 2), Quaternion.Identity).GetComponent<Coin>()!;
        f.Step();
        touched.Collect();
        Assert.True(touched.IsFlying);
        Assert.False(other.IsCollected);
        f.StepSeconds(1.3f);
        Assert.Equal(3, balance.GetCoins());
        Assert.False(touched);
        Assert.True(other);
        f.AssertNoErrors();
    }

    /// <summary>
    /// The first case has a balance but no object with the main player's name; the second has the
    /// player but no balance. Either one missing is enough to keep the coins from flying.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutAMainPlayerOrABalanceACoinIsOnlyMarked(bool mainPlayer, bool counter)
    {
        using var f = new GameFixture();
        if (counter) Balance(f);
        MainPlayer(f, new Vector3(-6, 0, 6), name: mainPlayer ? GameNames.MainPlayer : "Player2");
        var (table, group) = Payment(f, items: 1, value: 1, body: true); // 2 coins
        f.Step();
        Toucher(f, new Vector3(4, 0, 0));
        f.Step();
        foreach (var c in group.coins)
        {
            Assert.True(c.IsCollected);
            Assert.False(c.IsFlying);
            Assert.Null(c.Transform.Parent);
            Assert.False(c.GetComponent<PhysicsBody>()!.IsKinematic);
            Assert.True(c.GetComponent<SphereCollider>()!.Enabled);
        }
        // The table hears of its coins only when they take off, so here both still count as lying
        // there and the table stays closed.
        Assert.Equal(2, table.coinsSpawned);
        Assert.False(table.IsOpen);
        Assert.Equal(0, Coin.CoinsInFlight);
        f.AssertNoErrors();
    }

    [Fact]
    public void CoinsInTheAirAreCreditedAtOnceOnAQuit()
    {
        using var f = new GameFixture();
        var balance = Balance(f);
        MainPlayer(f, new Vector3(-6, 0, 6));
        var (_, group) = Payment(f, items: 2, value: 3); // 5 coins worth 15
        // Collecting one coin sends its whole group up, so all five are in flight when the quit is
        // simulated.
        group.coins[0].Collect();
        f.StepSeconds(0.3f);
        Assert.Equal(0, balance.GetCoins());
        Assert.NotNull(f.Scene.Find("Coin"));

        // Returns the sum it credited, 5 coins of 3 each. The second call below returns 0, as no
        // coin is left in flight to be paid again.
        Assert.Equal(15, Coin.CreditCoinsInFlight());
        Assert.Equal(15, balance.GetCoins());
        Assert.Equal(15, f.Store.GetInt("CoinCount"));
        Assert.Equal(0, Coin.CoinsInFlight);
        Assert.Equal(0, Coin.CreditCoinsInFlight());

        f.StepSeconds(1.5f); // their tweens are gone with them: nothing lands twice
        Assert.Equal(15, balance.GetCoins());
        Assert.Null(f.Scene.Find("Coin"));
        f.AssertNoErrors();
    }
}
