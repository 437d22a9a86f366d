using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Items;
using CafeCarry.Game.Player;
using CafeCarry.Game.Upgrades;
using static CafeCarry.Game.Tests.KitchenTestWorld;
using Carrier = CafeCarry.Game.Player.Player;

namespace CafeCarry.Game.Tests;

/// <summary>A main player paying into real buy zones: the coins' flight, the floor fill and the label's fade.</summary>
public class BuyZoneTests
{
    private const float Step = 0.02f;

    private static Carrier MainPlayer(GameFixture f, Vector3 at, int coins)
    {
        f.Store.SetInt("CoinCount", coins);
        f.Create("Coins").Add<CoinCount>();
        var root = new SceneObject(GameNames.MainPlayer);
        root.Transform.Position = at;
        root.Add<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        root.Add<SphereCollider>(c => { c.Radius = 0.4f; c.Center = new Vector3(0, 0.5f, 0); });
        var back = root.AddChild("StackBase", new Vector3(0, 1, -0.5f));
        var stack = back.Add<Stack>(s => { s.stackBase = back.Transform; s.numHigh = 5; });
        var coin = new SceneObject("SpentCoin");
        var player = root.Add<Carrier>(p =>
        {
            p.stack = stack;
            p.isMainPlayer = true;
            p.spendCoinPrefab = coin;
        });
        f.Add(root);
        return player;
    }

    private static List<SpentCoin> Coins(GameFixture f)
    {
        var all = new List<SpentCoin>();
        f.Scene.FindAll(all, includeInactive: true);
        return all;
    }

    private static Image Fill(SceneObject zone) =>
        zone.AddChild("Fill").Add<Image>(i => { i.Shape = ImageShape.Ring; i.FillAmount = 1f; });

    [Fact]
    public void CoinsFlyIntoABoxZoneAndLandAtItsCentre()
    {
        using var f = new GameFixture();
        LevelManager(f);
        var area = Area("Zone", cost: 1000);
        area.GetComponent<BoxCollider>()!.Center = new Vector3(0, 1, 0);
        area.Transform.Position = new Vector3(10, 0, 0);
        f.Add(area.SceneObject);
        f.Step(1, Step);
        var player = MainPlayer(f, new Vector3(10, 0, 0), coins: 50);

        // The player makes his flying coins ahead; the first one sent is the one in the air.
        Assert.True(f.StepUntil(() => Coins(f).Exists(c => c.InFlight), 30, Step));
        var first = Coins(f).Find(c => c.InFlight)!;
        f.Step(1, Step);
        Assert.True(first.Transform.Position.Y > 1f); // on its way up from the player's shoulder
        f.Step(60, Step);
        player.Transform.Position = new Vector3(30, 0, 0); // stop paying; let the last coins land
        f.Step(20, Step);

        Assert.True(area.amtLeft < 1000 - 20);
        var coins = Coins(f);
        // Reused: far fewer coin objects than coins paid, each landed on the box's centre when put away.
        Assert.InRange(coins.Count, 1, 30);
        foreach (var c in coins)
        {
            Assert.False(c.InFlight);
            VectorAssert(new Vector3(10, 1, 0), c.Transform.Position);
        }
        f.AssertNoErrors();
    }

    private static void VectorAssert(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void TheFloorFillFollowsTheShareOfThePricePaid()
    {
        using var f = new GameFixture();
        LevelManager(f);
        var area = Area("Zone", cost: 10);
        var areaFill = Fill(area.SceneObject);
        area.paidFill = areaFill;
        f.Add(area.SceneObject);
        var point = Station("Grill", new[] { 0, 4, 8 });
        var pointFill = Fill(point.SceneObject);
        point.paidFill = pointFill;
        f.Add(point.SceneObject);
        f.Step();

        Assert.Equal(0f, areaFill.FillAmount);
        for (int i = 0; i < 3; i++) area.AddCoins(1);
        Assert.Equal(0.3f, areaFill.FillAmount, 5);

        Assert.Equal(0f, pointFill.FillAmount);
        point.AddCoins(3);
        Assert.Equal(0.75f, pointFill.FillAmount, 5);
        point.AddCoins(1);                                   // buys LV2: the next price starts empty
        Assert.Equal(0f, pointFill.FillAmount);
        point.AddCoins(2);
        Assert.Equal(0.25f, pointFill.FillAmount, 5);
        point.AddCoins(6);                                   // complete: nothing on offer
        Assert.Equal(0f, pointFill.FillAmount);
        f.AssertNoErrors();
    }

    [Fact]
    public void AFillRestoredFromASavedPartPaymentShowsAtOnce()
    {
        using var f = new GameFixture();
        f.Store.SetInt("LVL0ZoneamtLeft", 4);
        LevelManager(f);
        var area = Area("Zone", cost: 8);
        var fill = Fill(area.SceneObject);
        area.paidFill = fill;
        f.Add(area.SceneObject);
        f.Step();
        Assert.Equal(0.5f, fill.FillAmount, 5);
    }

    [Fact]
    public void ThePriceLabelFadesWhileThePlayerStandsInItsZoneAndComesBackWhenHeLeaves()
    {
        using var f = new GameFixture();
        LevelManager(f);
        var area = Area("Zone", cost: 1000);
        f.Add(area.SceneObject);
        f.Step(1, Step);
        var label = area.costCanvas!;
        Assert.Equal(1f, label.Alpha);

        var player = MainPlayer(f, Vector3.Zero, coins: 0);
        f.Step(30, Step);
        Assert.Equal(CostCanvas.FadedAlpha, label.Alpha, 4);

        player.Transform.Position = new Vector3(20, 0, 0);
        f.Step(30, Step);
        Assert.Equal(1f, label.Alpha);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(8f, true)]    // the label stands between the camera and the cook: it fades, further than for a payer
    [InlineData(-8f, false)]  // the cook is well to the side of it on screen: it stays
    public void APriceLabelDrawnOverTheCookFadesWhereverHeStands(float sideways, bool fades)
    {
        using var f = new GameFixture();
        LevelManager(f);
        var cam = f.Create("Camera", new Vector3(0, 2, -10));
        cam.Tag = "MainCamera";
        cam.Add<Camera>();
        var area = Area("Zone", cost: 1000);
        area.Transform.Position = new Vector3(0, -1, 0); // its label hangs 2 above: at the camera's height
        f.Add(area.SceneObject);
        f.Step(1, Step);
        // Well outside the zone, straight behind the label as the camera sees it, or off to one side.
        var player = MainPlayer(f, new Vector3(fades ? 0 : sideways, 1.1f, 8f), coins: 0);
        f.Step(60, Step);
        Assert.Equal(fades ? CostCanvas.CoveringAlpha : 1f, area.costCanvas!.Alpha, 4);
        player.Transform.Position = new Vector3(8f, 1.1f, 8f); // stepped aside: the label comes back
        f.Step(30, Step);
        Assert.Equal(1f, area.costCanvas!.Alpha, 4);
        f.AssertNoErrors();
    }

    [Fact]
    public void ALabelWhoseZoneSwitchesItsTriggerOffStillComesBackWhenThePlayerWalksAway()
    {
        using var f = new GameFixture();
        LevelManager(f);
        var point = Station("Grill", new[] { 0, 3 });
        f.Add(point.SceneObject);
        f.StepSeconds(1.5f, Step); // past the point's trigger delay
        var player = MainPlayer(f, Vector3.Zero, coins: 10);
        Assert.True(f.StepUntil(() => point.GetUpgradeNum() == 1, 120, Step));
        Assert.False(point.GetComponent<Collider>()!.Enabled); // complete: no exit will come
        f.Step(30, Step);
        Assert.Equal(CostCanvas.FadedAlpha, point.costCanvas!.Alpha, 4);

        player.Transform.Position = new Vector3(20, 0, 0);
        f.Step(30, Step);
        Assert.Equal(1f, point.costCanvas.Alpha);
        f.AssertNoErrors();
    }

    [Fact]
    public void OnceWarmPayingAllocatesNothing()
    {
        using var f = new GameFixture();
        LevelManager(f);
        var area = Area("Zone", cost: CostCanvas.CachedAmounts - 1); // the label counts down too
        f.Add(area.SceneObject);
        f.Step(1, Step);
        MainPlayer(f, Vector3.Zero, coins: CostCanvas.CachedAmounts);
        f.Step(200, Step); // warm: the coin pool has grown to what is in the air at once
        int owedBefore = area.amtLeft;
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(200, Step);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(200, owedBefore - area.amtLeft); // one coin per step at the fastest rate
        Assert.Equal(0, allocated);
        f.AssertNoErrors();
    }
}
