/*
 * Checks the carrier component on its own, with no game level: trading items with pools, paying
 * buy zones, dumping into a garbage can, and the hold pose and full marker that go with them. Make
 * builds a complete carrier, and tests move it by writing its position and stepping frames as long
 * as one physics step. Most expected values are counts per frame, which pin down the timers. Pools
 * are used even while moving, but paying and dumping need the carrier to stand still.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Items;
using CafeCarry.Game.Player;
using CafeCarry.Game.Upgrades;
using static CafeCarry.Game.Tests.TestItems;
using Carrier = CafeCarry.Game.Player.Player;

namespace CafeCarry.Game.Tests;

public class PlayerTests
{
    /// <summary>One physics step per frame, so stays and frames line up.</summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Writes down the order of calls and the frame of each payment, so tests can check both what
    /// the carrier did and when. The default debt of 1000 is more than any test here pays, so a
    /// purchase completes only where a test lowers it.
    /// </summary>
    private sealed class BuyZone : Component, ICoinCollector
    {
        public bool canTrigger = true;
        public int owed = 1000;
        public readonly List<string> Calls = new();
        public readonly List<int> PaidAtFrame = new();

        public bool AddCoins(int amt)
        {
            Calls.Add("add");
            PaidAtFrame.Add(Time.FrameCount);
            owed -= amt;
            // True tells the carrier that the purchase is complete and it must stop paying until
            // it enters again.
            return owed <= 0;
        }

        public void EnterArea() => Calls.Add("enter");
        public void LeaveArea() => Calls.Add("leave");
        public bool CanTrigger() => canTrigger;
    }

    private sealed class World
    {
        public GameFixture F = null!;
        public Carrier Player = null!;
        public CoinCount Coins = null!;
        public Animator Animator = null!;
        public SceneObject Indicator = null!;
    }

    private static World Make(Vector3 at, bool main = true, int capacity = 5, int coins = 0)
    {
        var store = new MemoryProgressStore();
        // The balance must be in the store before CoinCount is created, since that is where it
        // starts from.
        store.SetInt("CoinCount", coins);
        var f = new GameFixture(store);
        var balance = f.Create("Coins").Add<CoinCount>();

        var root = new SceneObject(main ? "MainPlayer" : "Staff");
        root.Transform.Position = at;
        // Kinematic and without gravity, so the carrier stays exactly where a test puts it and
        // only the tests move it.
        root.Add<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        root.Add<SphereCollider>(c => { c.Radius = 0.4f; c.Center = new Vector3(0, 0.5f, 0); });
        var back = root.AddChild("StackBase", new Vector3(0, 1, -0.5f));
        // The tests' capacity goes in as numHigh, the number of items one column may hold.
        var stack = back.Add<Stack>(s => { s.stackBase = back.Transform; s.numHigh = capacity; });
        var model = root.AddChild("Model");
        var animator = model.Add<Animator>();
        var skin = model.Add<Skin>();
        var anim = root.Add<HumanoidAnimationControl>(h => h.skin = skin);
        // Placed well above the stack, so a test can tell that the marker has been moved down to
        // the top item.
        var indicator = root.AddChild("Max", new Vector3(0, 5, 0));
        // Kept out of the scene, so a search for "SpentCoin" finds only coins spawned by a
        // payment.
        var coin = new SceneObject("SpentCoin");
        var player = root.Add<Carrier>(p =>
        {
            p.stack = stack;
            p.isMainPlayer = main;
            p.humanoidAnimationControl = anim;
            p.modelRoot = model;
            p.maxIndicator = indicator;
            p.spendCoinPrefab = coin;
        });
        // Added last, when all references are wired, so that start-up does not meet a half-built
        // carrier. The caller disposes the fixture through World.F.
        f.Add(root);
        return new World { F = f, Player = player, Coins = balance, Animator = animator, Indicator = indicator };
    }

    private static ItemPool SourceWith(GameFixture f, Vector3 at, int items, ItemType type = ItemType.Raw, string name = "Source")
    {
        var pool = Pool<ItemPool>(f, PoolType.Source, type, at, capacity: 20, name: name);
        // The items have no colliders of their own, so the pool's collider is the only one the
        // carrier meets here.
        for (int i = 0; i < items; i++) Fill(pool.stack!, Item(f, type, collider: false));
        return pool;
    }

    private static int[] CountsPerFrame(GameFixture f, Stack stack, int frames)
    {
        var counts = new int[frames];
        for (int i = 0; i < frames; i++)
        {
            // The count is taken after each step, so entry i shows the state at the end of frame i
            // + 1.
            f.Step(1, Step);
            counts[i] = stack.Count;
        }
        return counts;
    }

    [Fact]
    public void OnePoolGivesOneItemPerTickAndTheHoldPoseStartsWithTheFirst()
    {
        var w = Make(Vector3.Zero);
        using var f = w.F;
        var pool = SourceWith(f, Vector3.Zero, 10);
        var counts = CountsPerFrame(f, w.Player.stack!, 17);
        // Tick in the step of contact, then every 0.15 s counted down in 0.02 s steps: 8 steps apart.
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 2, 2, 3 }, counts);
        // Three ticks in 17 frames (1, 9 and 17) leave 7 of 10. The last one fell in the final
        // frame, so the timer below reads the full delay.
        Assert.Equal(7, pool.Count);
        Assert.Equal(0.15f, w.Player.PickupTimer, 4); // just ticked
        // Another 0.4 seconds, so that the animator's layer weights have finished blending before
        // they are read.
        f.Step(20, Step);
        Assert.Equal(1f, w.Animator.GetLayerWeight(2));
        Assert.Equal(0f, w.Animator.GetLayerWeight(1));
        Assert.True(w.Animator.IsTriggerSet("Hold"));
        f.AssertNoErrors();
    }

    /// <summary>
    /// Pickup frames of a carrier walking into one or two sources. Carried items with colliders of their own
    /// overlap the pool too (and re-enter it each time a re-lay switches their colliders back on): the timer
    /// still runs down once per pool per step.
    /// </summary>
    [Theory]
    [InlineData(1, false, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 2, 2, 3 })]
    [InlineData(2, false, new[] { 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5 })]
    [InlineData(1, true, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 2, 2, 3 })]
    [InlineData(2, true, new[] { 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5 })]
    public void TheSharedTimerRunsDownOncePerOverlappingPoolPerStep(int pools, bool itemColliders, int[] picked)
    {
        // Starts far from the pools, so the carried items can settle before the first contact.
        var w = Make(new Vector3(0, 0, -20), capacity: 20);
        using var f = w.F;
        var stack = w.Player.stack!;
        var carried = new[] { Item(f, ItemType.Cooked, collider: itemColliders), Item(f, ItemType.Cooked, collider: itemColliders) };
        Fill(stack, carried);
        var a = SourceWith(f, new Vector3(0.5f, 0, 0), 10, name: "A");
        // The carrier will stand between the two pools and overlap both. Each takes 0.02 off the
        // same timer, so 0.15 is used up in 4 steps where a single pool needs 8.
        var b = pools == 2 ? SourceWith(f, new Vector3(-0.5f, 0, 0), 10, name: "B") : null;
        f.Step(10, Step); // settled, colliders back on
        if (itemColliders) Assert.All(carried, i => Assert.True(i.collider!.Enabled));

        w.Player.Transform.Position = Vector3.Zero;
        var counts = CountsPerFrame(f, stack, picked.Length);
        // The two items carried from the start are taken off, leaving only what was picked up.
        Assert.Equal(picked, counts.Select(c => c - carried.Length));
        // A missing second pool counts as an untouched 10, so one formula serves both cases: 20 -
        // 3 = 17 with one pool, 20 - 5 = 15 with two.
        Assert.Equal(20 - picked[^1], a.Count + (b?.Count ?? 10));
        f.AssertNoErrors();
    }

    [Fact]
    public void AFullCarrierTakesNothingAndShowsTheMarkerAboveItsTopItem()
    {
        var w = Make(Vector3.Zero, capacity: 2);
        using var f = w.F;
        var pool = SourceWith(f, Vector3.Zero, 5);
        // Enough time for six ticks, so stopping at 2 is due to the capacity and not to the clock.
        f.Step(40, Step);
        Assert.Equal(2, w.Player.stack!.Count);
        Assert.Equal(3, pool.Count);
        Assert.True(w.Indicator.activeSelf);
        var top = w.Player.stack!.stackItems[^1];
        Assert.Equal(top.Transform.Position.Y + 0.75f, w.Indicator.Transform.Position.Y, 3);
        Assert.Equal(0f, w.Indicator.Transform.Position.X, 3);

        // Moved away before the item is removed, or the pool would refill the free place and the
        // marker would stay.
        w.Player.Transform.Position = new Vector3(30, 0, 0);
        w.Player.stack!.RemoveTopItem();
        f.Step(1, Step);
        Assert.False(w.Indicator.activeSelf);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(FoodType.Fries, new[] { "Raw", "Burger" }, new[] { "Fries" })]
    [InlineData(FoodType.Burger, new[] { "Raw", "Fries" }, new[] { "Burger" })]
    public void ATableTakesOnlyWhatItWantsOneItemPerTick(FoodType wanted, string[] kept, string[] delivered)
    {
        var w = Make(Vector3.Zero);
        using var f = w.F;
        // The order is keyed by these Food objects and the carried items refer to the same ones,
        // which lets the table match them.
        var foods = new Dictionary<FoodType, Food> { [FoodType.Burger] = Food(f, FoodType.Burger), [FoodType.Fries] = Food(f, FoodType.Fries) };
        var table = Pool<TablePool>(f, PoolType.Sink, ItemType.Cooked, new Vector3(20, 0, 0), capacity: 10);
        table.Setup(new Dictionary<Food, int> { [foods[wanted]] = 5 });
        Fill(w.Player.stack!,
            Item(f, ItemType.Raw, name: "Raw", collider: false),
            Item(f, ItemType.Cooked, FoodType.Burger, "Burger", foods[FoodType.Burger], collider: false),
            Item(f, ItemType.Cooked, FoodType.Fries, "Fries", foods[FoodType.Fries], collider: false));
        f.Step(5, Step);

        w.Player.Transform.Position = new Vector3(20, 0, 0);
        // Ticks fall in steps 1 and 9, so there are two chances to deliver. Still only one item
        // goes, because the other two never match. In the Burger row it is taken from under the
        // Fries.
        f.Step(12, Step); // more than one tick
        Assert.Equal(kept, w.Player.stack!.stackItems.Select(i => i.SceneObject.Name));
        Assert.Equal(delivered, table.stack!.stackItems.Select(i => i.SceneObject.Name));
        Assert.Equal(4, table.orders[foods[wanted]]);
        f.Step(10, Step);
        Assert.Equal(0.65f, w.Player.stack!.stackItems[1].Transform.LocalPosition.Y, 3); // the one above glided down
        f.AssertNoErrors();
    }

    [Fact]
    public void ARawSinkTakesTheTopmostRawItemAndLeavesCookedFood()
    {
        var w = Make(Vector3.Zero);
        using var f = w.F;
        var sink = Pool<ItemPool>(f, PoolType.Sink, ItemType.Raw, new Vector3(20, 0, 0));
        var r1 = Item(f, ItemType.Raw, collider: false);
        var r2 = Item(f, ItemType.Raw, collider: false);
        var c1 = Item(f, ItemType.Cooked, collider: false);
        // From bottom to top: r1, r2, c1. The cooked item on top must be passed over, so r2 goes
        // first and r1 follows one delay later.
        Fill(w.Player.stack!, r1, r2, c1);
        w.Player.Transform.Position = new Vector3(20, 0, 0);
        f.Step(1, Step); // the step of contact
        Assert.Equal(new[] { r2 }, sink.stack!.stackItems);
        f.Step(8, Step);
        Assert.Equal(new[] { r2, r1 }, sink.stack.stackItems);
        f.Step(20, Step);
        Assert.Equal(new[] { c1 }, w.Player.stack!.stackItems);
        f.AssertNoErrors();
    }

    [Fact]
    public void AFullSinkTakesNothingButStillResetsTheTimer()
    {
        var w = Make(Vector3.Zero);
        using var f = w.F;
        var sink = Pool<ItemPool>(f, PoolType.Sink, ItemType.Raw, new Vector3(20, 0, 0), capacity: 1);
        Fill(sink.stack!, Item(f, ItemType.Raw, collider: false));
        Fill(w.Player.stack!, Item(f, ItemType.Raw, collider: false));
        w.Player.Transform.Position = new Vector3(20, 0, 0);
        f.Step(1, Step);
        Assert.Equal(1, w.Player.stack!.Count);
        // A full delay right after contact shows that the tick happened and restarted the timer,
        // though the sink had no room.
        Assert.Equal(0.15f, w.Player.PickupTimer, 4);
        f.AssertNoErrors();
    }

    [Fact]
    public void DumpingGoesFromTheTopAtOnceThenEveryPickupDelayAndStopsTheHoldPose()
    {
        var w = Make(Vector3.Zero);
        using var f = w.F;
        f.Create("Trash", new Vector3(20, 0, 0))
            .With<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2, 2, 2); })
            .With<GarbageCan>();
        var items = new[] { Item(f, ItemType.Raw, collider: false), Item(f, ItemType.Cooked, collider: false), Item(f, ItemType.Raw, collider: false) };
        Fill(w.Player.stack!, items);
        // Called by hand because Fill puts items straight on the stack, without the pickup that
        // would start the pose.
        w.Player.humanoidAnimationControl!.Hold();
        f.Step(30, Step);
        Assert.Equal(1f, w.Animator.GetLayerWeight(2));

        // Parked outside the can first, so that the next step is a real move into it.
        w.Player.Transform.Position = new Vector3(17, 0, 0);
        f.Step(1, Step);
        w.Player.Transform.Position = new Vector3(20, 0, 0);
        f.Step(1, Step); // walked in: not still yet
        Assert.Equal(3, w.Player.stack!.Count);
        // The drops fall in frames 2, 10 and 18, eight steps apart like the pickups: the 0.15
        // delay counted in steps of 0.02.
        var counts = CountsPerFrame(f, w.Player.stack, 18);
        // Still from the second frame on; the timer had run out, so the top item goes at once.
        Assert.Equal(new[] { 3, 2, 2, 2, 2, 2, 2, 2, 2, 1, 1, 1, 1, 1, 1, 1, 1, 0 }, counts);
        f.Step(30);
        // A destroyed component converts to false, so this checks that dumped items are removed
        // and not just dropped from the stack.
        Assert.All(items, i => Assert.False(i));
        Assert.Equal(1f, w.Animator.GetLayerWeight(1));
        Assert.Equal(0f, w.Animator.GetLayerWeight(2));
        f.AssertNoErrors();
    }

    [Fact]
    public void AMovingCarrierTradesWithPoolsButNeitherPaysNorDumps()
    {
        var w = Make(new Vector3(-1, 0, 0), coins: 10);
        using var f = w.F;
        var zone = f.Create("Zone", Vector3.Zero)
            .With<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 3; })
            .Add<BuyZone>();
        var pool = SourceWith(f, new Vector3(0, 0, 40), 5);
        f.Create("Trash", new Vector3(0, 0, 80))
            .With<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2, 2, 2); })
            .With<GarbageCan>();
        Fill(w.Player.stack!, Item(f, ItemType.Raw, collider: false));
        // Walks from x = -1 to x = 2, inside the zone's radius of 3 all the way. The entry is
        // reported, but no coin may go in while the carrier moves.
        for (int i = 0; i < 30; i++)
        {
            w.Player.Transform.Position += new Vector3(0.1f, 0, 0); // 5 units per second
            f.Step(1, Step);
        }
        Assert.Equal(new[] { "enter" }, zone.Calls);
        Assert.Equal(10, w.Coins.GetCoins());

        w.Player.Transform.Position = new Vector3(0.1f, 0, 40);
        for (int i = 0; i < 20; i++)
        {
            // Steps back and forth by 0.1, so the position changes in every frame while the
            // carrier stays within reach of the pool.
            w.Player.Transform.Position += new Vector3(0, 0, 0.1f * (i % 2 == 0 ? 1 : -1));
            f.Step(1, Step);
        }
        // One item was on the stack before, so any more must have come from the pool in spite of
        // the movement.
        Assert.True(w.Player.stack!.Count > 1);

        int carried = w.Player.stack!.Count;
        w.Player.Transform.Position = new Vector3(0.1f, 0, 80);
        for (int i = 0; i < 20; i++)
        {
            w.Player.Transform.Position += new Vector3(0, 0, 0.1f * (i % 2 == 0 ? 1 : -1));
            f.Step(1, Step);
        }
        // The same shuffle over the garbage can loses nothing, because dumping waits for a carrier
        // that stands still.
        Assert.Equal(carried, w.Player.stack!.Count);
        f.AssertNoErrors();
    }

    [Fact]
    public void PaymentsStartAtOnceAndSpeedUpFromSevenHundredthsToOneHundredth()
    {
        // 500 coins and a debt of 1000 outlast the 120 steps, so neither cuts the series of
        // payments short.
        var w = Make(Vector3.Zero, coins: 500);
        using var f = w.F;
        var zone = f.Create("Zone", Vector3.Zero)
            .With<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 3; })
            .Add<BuyZone>();
        f.Step(120, Step);

        var frames = zone.PaidAtFrame;
        Assert.Equal(2, frames[0]); // the first physics step after standing still for a frame
        var gaps = frames.Zip(frames.Skip(1), (a, b) => b - a).ToList();
        // The first delay of 0.07 takes four steps of 0.02 to run down. Later gaps may only
        // shrink, until the delay of 0.01 is shorter than a step and a coin goes in every frame.
        Assert.Equal(4, gaps[0]);
        for (int i = 1; i < gaps.Count; i++) Assert.True(gaps[i] <= gaps[i - 1]);
        Assert.Equal(1, gaps[^1]);
        Assert.Equal(0.01f, w.Player.SpedUpUnlockDelay, 5);
        // Each payment is a single coin, so the balance and the debt both fall by the number of
        // payments.
        Assert.Equal(500 - frames.Count, w.Coins.GetCoins());
        Assert.Equal(frames.Count, 1000 - zone.owed);
        f.AssertNoErrors();
    }

    [Fact]
    public void WithNoCoinsNothingIsPaidUntilCoinsArrive()
    {
        var w = Make(Vector3.Zero, coins: 0);
        using var f = w.F;
        var zone = f.Create("Zone", Vector3.Zero)
            .With<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 3; })
            .Add<BuyZone>();
        f.Step(30, Step);
        // The entry is reported even with an empty purse; only the payments wait.
        Assert.Equal(new[] { "enter" }, zone.Calls);
        Assert.Null(SceneObject.Find("SpentCoin"));

        w.Coins.AddCoins(1);
        int frame = Time.FrameCount;
        f.Step(1, Step);
        // The wait has used up the delay, so the coin is spent in the very next frame without
        // leaving and entering again.
        Assert.Equal(new[] { frame + 1 }, zone.PaidAtFrame);
        Assert.NotNull(SceneObject.Find("SpentCoin"));
        f.Step(20, Step);
        Assert.Null(SceneObject.Find("SpentCoin")); // flew in and was removed
        Assert.Equal(0, w.Coins.GetCoins());
        f.AssertNoErrors();
    }

    [Fact]
    public void ACompletedPurchaseOrARefusedEntryStopsPaymentUntilTheNextEntry()
    {
        var w = Make(Vector3.Zero, coins: 50);
        using var f = w.F;
        var zone = f.Create("Zone", Vector3.Zero)
            .With<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 3; })
            .Add<BuyZone>(z => { z.owed = 3; z.canTrigger = false; });
        f.Step(30, Step);
        // The whole call log is still without an "enter", as the next check shows: a zone that
        // cannot be triggered hears nothing of the entry.
        Assert.Empty(zone.PaidAtFrame);

        w.Player.Transform.Position = new Vector3(20, 0, 0);
        f.Step(2, Step);
        Assert.Equal(new[] { "leave" }, zone.Calls); // every exit is reported
        // Changed while the carrier is outside, because the zone is asked on entry.
        zone.canTrigger = true;
        w.Player.Transform.Position = Vector3.Zero;
        f.Step(60, Step);
        // The third coin clears the debt and AddCoins returns true. Sixty steps leave ample time
        // for more, so stopping at 3 comes from that answer.
        Assert.Equal(3, zone.PaidAtFrame.Count); // done: no more coins go in
        Assert.False(w.Player.IsBuying);
        Assert.Equal(47, w.Coins.GetCoins());

        w.Player.Transform.Position = new Vector3(20, 0, 0);
        f.Step(2, Step);
        w.Player.Transform.Position = Vector3.Zero;
        f.Step(20, Step);
        // The new entry allows paying again, even though this zone has nothing left to collect.
        Assert.True(zone.PaidAtFrame.Count > 3);
        // Cut to seven calls because the payments after the second entry would follow.
        Assert.Equal(new[] { "leave", "enter", "add", "add", "add", "leave", "enter" }, zone.Calls.Take(7));
        f.AssertNoErrors();
    }

    [Fact]
    public void StaffNeverPayButDoDump()
    {
        var w = Make(Vector3.Zero, main: false, coins: 10);
        using var f = w.F;
        var zone = f.Create("Zone", Vector3.Zero)
            .With<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 3; })
            .Add<BuyZone>();
        f.Create("Trash", new Vector3(20, 0, 0))
            .With<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2, 2, 2); })
            .With<GarbageCan>();
        Fill(w.Player.stack!, Item(f, ItemType.Raw, collider: false));
        f.Step(30, Step);
        // Staff do not even report entering the zone, although it would accept them.
        Assert.Empty(zone.Calls);
        Assert.Equal(10, w.Coins.GetCoins());

        w.Player.Transform.Position = new Vector3(20, 0, 0);
        // The first step counts as movement; the delay has run out by then, so the only item goes
        // soon after the carrier is still.
        f.Step(5, Step);
        Assert.Equal(0, w.Player.stack!.Count);
        f.AssertNoErrors();
    }
}
