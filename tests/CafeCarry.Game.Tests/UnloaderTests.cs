/*
 * Drives the kitchen's unloader through a small simulated level and checks where it goes, when it
 * turns around and how upgrades change it. Build lays out trucks, cookers, the upgrade point and
 * the unloader, then returns them as a Rig whose helpers warp the agent and fill or empty its
 * load. Tests then advance the fixture frame by frame and read the unloader's target, target type
 * and log lines. Frame counts matter, because the first truck choice and the search for a cooker
 * run on quarter-second timing. Most tests skip the walking and the item trading; the last one
 * runs the whole delivery loop with trade zones in place.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Staff;
using CafeCarry.Game.Upgrades;
using static CafeCarry.Game.Tests.KitchenTestWorld;
using Carrier = CafeCarry.Game.Player.Player;

namespace CafeCarry.Game.Tests;

public class UnloaderTests
{
    /// <summary>A frame time exact in binary, so 0.25 s is exactly 16 frames.</summary>
    private const float Dt = 1f / 64f;

    /// <summary>
    /// Handles into one built level. Trucks and Cookers keep the order of the arrays given to
    /// Build, so index i in a test case means the same object here. Load is the very stack the
    /// carrier holds, so changing it changes what the unloader carries.
    /// </summary>
    private sealed class Rig
    {
        public required GameFixture F;
        public required Unloader Unloader;
        public required List<Truck> Trucks;
        public required List<Cooker> Cookers;
        public required Upgradable Point;
        public required Stack Load;

        public Vector3 TruckSpot(int i) => Trucks[i].unloaderTarget!.Position;
        public Vector3 CookerSpot(int i) => Cookers[i].Transform.Find(Unloader.CookerTargetName)!.Position;

        /// <summary>
        /// Puts raw items straight onto the carried stack, with no trade zone involved. The assert
        /// makes the test fail at once if n is more than the load has room for.
        /// </summary>
        public void FillLoad(int n)
        {
            for (int i = 0; i < n; i++) Assert.True(Load.AddItem(TestItems.Item(F, ItemType.Raw, collider: false)));
        }

        /// <summary>
        /// Taking an item off the stack does not remove its scene object, so that is destroyed
        /// separately.
        /// </summary>
        public void ClearLoad()
        {
            while (Load.Count > 0) EngineObject.Destroy(Load.RemoveTopItem()!.SceneObject);
        }

        /// <summary>
        /// Moves the agent in one jump, so the next step already sees it arrived; the unloader's
        /// chosen target is left as it was.
        /// </summary>
        public void StandAt(Vector3 spot) => Unloader.agent!.Warp(spot);
    }

    /// <summary>
    /// A floor with a row of trucks parked at Z 10 (their piles and unloader spots nearer, at Z 4) and a row of
    /// cookers at Z -8 (spots at Z -6), and an unloader under an upgrade point near the origin. Trucks stand
    /// still; cookers have no cooked side, so their raw piles stay as built.
    /// </summary>
    private static Rig Build(GameFixture f, int[] truckPiles, int[] cookerRaw, bool[]? cookerOn = null,
        int capacity = 3, int cookerRoom = 10, List<float>? speeds = null, List<int>? sizes = null)
    {
        // The level manager comes first, since saved progress is looked up under keys that begin
        // with the level number, such as LVL0.
        LevelManager(f);
        var floor = f.Create("Floor", new Vector3(0, -0.5f, 0));
        floor.Add<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        floor.Add<NavSurface>(s => { s.CellSize = 0.25f; s.AgentRadius = 0.4f; });

        var root = new SceneObject("Level");
        var trucks = new List<Truck>();
        for (int i = 0; i < truckPiles.Length; i++)
        {
            var t = root.AddChild("Truck" + i, new Vector3(-6 + 4 * i, 0, 10));
            var pile = t.AddChild("Pile", new Vector3(0, 0, -5));
            var spot = t.AddChild("Spot", new Vector3(0, 0, -6));
            trucks.Add(t.Add<Truck>(x =>
            {
                x.unloadedRawStack = pile.Add<Stack>(s => { s.stackBase = pile.Transform; s.numHigh = 20; s.maxNumItems = 20; });
                x.unloaderTarget = spot.Transform;
            }));
        }
        var parent = root.AddChild("Cookers");
        for (int i = 0; i < cookerRaw.Length; i++)
        {
            var c = parent.AddChild("Cooker" + i, new Vector3(-6 + 4 * i, 0, -8));
            c.AddChild(Unloader.CookerTargetName, new Vector3(0, 0, 2));
            var raw = c.AddChild("Raw", new Vector3(-1, 0, 0));
            // Room grows to fit the starting pile: with the default of 10, a case that starts with
            // 150 raw items gets room for 150, so the asserted adds below succeed.
            int room = Math.Max(cookerRoom, cookerRaw[i]);
            c.Add<Cooker>(x => x.rawStack = raw.Add<Stack>(s => { s.stackBase = raw.Transform; s.numHigh = room; s.maxNumItems = room; }));
            // A locked cooker is an inactive scene object. It still appears in the level's cooker
            // list, which keeps the indexes in line with cookerRaw.
            if (cookerOn != null && !cookerOn[i]) c.SetActive(false);
        }
        var level = root.Add<Core.Level>(l => { l.cookerParents.Add(parent); l.trucks = trucks; });
        f.Add(root);
        var cookers = level.GetCookers();

        // Piles are filled after the level has joined the world but before the unloader exists, so
        // its first choice already sees the final counts.
        for (int i = 0; i < truckPiles.Length; i++)
            for (int k = 0; k < truckPiles[i]; k++)
                Assert.True(trucks[i].unloadedRawStack!.AddItem(TestItems.Item(f, ItemType.Raw, collider: false)));
        for (int i = 0; i < cookerRaw.Length; i++)
            for (int k = 0; k < cookerRaw[i]; k++)
                Assert.True(cookers[i].rawStack!.AddItem(TestItems.Item(f, ItemType.Raw, collider: false)));

        var point = Station("UnloaderPoint", new int[6]);
        // The unloader's body hangs under the upgrade point, whose currIdx sets its speed and load
        // size.
        var body = point.SceneObject.AddChild("Unloader", new Vector3(0, 0, -1));
        var back = body.AddChild("Back", new Vector3(0, 1, -0.5f));
        var load = back.Add<Stack>(s => { s.stackBase = back.Transform; s.numHigh = capacity; s.maxNumItems = capacity; });
        body.Add<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        body.Add<SphereCollider>(c => { c.Radius = 0.4f; c.Center = new Vector3(0, 0.5f, 0); });
        body.Add<NavAgent>(a => { a.Speed = 4; a.Acceleration = 40; a.Radius = 0.4f; });
        body.Add<Carrier>(p => p.stack = load);
        // Without explicit lists there is a single entry per list, so the upgrade level cannot
        // alter the speed of 4 or the capacity the test asked for.
        var unloader = body.Add<Unloader>(u =>
        {
            u.upgradeSpeeds = speeds ?? new List<float> { 4f };
            u.stackUpgradeSizes = sizes ?? new List<int> { capacity };
        });
        f.Add(point.SceneObject);
        return new Rig { F = f, Unloader = unloader, Trucks = trucks, Cookers = cookers, Point = point, Load = load };
    }

    /// <summary>
    /// Counts exact matches of a log line, which shows how often a decision was made and not just
    /// its latest result.
    /// </summary>
    private static int Lines(GameFixture f, string line) => f.Log.Lines.Count(l => l == line);

    /// <summary>
    /// Piles, index of the truck to switch off (-1 for none), expected truck. Equal piles,
    /// including all empty ones, go to the first truck.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 7 }, -1, 1)]
    [InlineData(new[] { 4, 7, 9 }, 2, 1)] // the switched-off truck holds the most
    [InlineData(new[] { 0, 0 }, -1, 0)]
    [InlineData(new[] { 5, 5 }, -1, 0)]
    [InlineData(new[] { 0, 3 }, 1, 0)] // the only pile with items belongs to a switched-off truck
    public void GoesToTheEnabledTruckWithTheMostUnloadedItemsAQuarterSecondAfterStarting(int[] piles, int off, int expected)
    {
        using var f = new GameFixture();
        var rig = Build(f, piles, new[] { 0 });
        if (off >= 0) rig.Trucks[off].Enabled = false;

        // 15 frames are 0.234 s, just short of the quarter second; the two further frames below
        // bring it to 0.266 s. Until a choice is made the target's X is negative infinity.
        f.Step(15, Dt);
        Assert.True(float.IsNegativeInfinity(rig.Unloader.target.X), "no choice before 0.25 s");
        Assert.Equal(0, Lines(f, "Go to truck"));

        f.Step(2, Dt);
        Assert.Equal(Unloader.TargetType.Truck, rig.Unloader.targetType);
        Assert.Equal(rig.TruckSpot(expected), rig.Unloader.target);
        // The unloader's target must match exactly, while the agent's own destination may differ
        // from it by up to 5 cm.
        Assert.True(Vector3.Distance(rig.TruckSpot(expected), rig.Unloader.agent!.Destination) < 0.05f, "the agent walks there");
        Assert.Equal(1, Lines(f, "Go to truck"));
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(new[] { 3, 1, 2 }, null, 1)]
    [InlineData(new[] { 0, 5, 2 }, new[] { false, true, true }, 2)] // a locked cooker with nothing on it is never chosen
    [InlineData(new[] { 100, 150 }, null, 0)] // nobody under the bar of 100: the first cooker
    [InlineData(new[] { 150, 120, 99 }, null, 2)]
    public void ChoosesTheUnlockedCookerWithTheFewestRawItemsUnderTheBar(int[] raw, bool[]? on, int expected)
    {
        using var f = new GameFixture();
        var rig = Build(f, new[] { 0 }, raw, on);
        f.Step(1, Dt);

        // The search starts at a random cooker, so it is repeated six times: with a clear minimum,
        // or with nobody under the bar, the answer must not depend on the start.
        for (int i = 0; i < 6; i++)
        {
            rig.Unloader.GoToCooker();
            Assert.Same(rig.Cookers[expected], rig.Unloader.targetCooker);
            Assert.Equal(rig.CookerSpot(expected), rig.Unloader.target);
        }
        Assert.Equal(Unloader.TargetType.Cooker, rig.Unloader.targetType);
        Assert.Equal(6, Lines(f, "Go to cooker"));
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2024)]
    public void TiesGoToTheFirstCookerMetFromTheSeededRandomStart(int seed)
    {
        using var f = new GameFixture(seed: seed);
        var rig = Build(f, new[] { 0 }, new[] { 2, 0, 2 }, new[] { true, false, true });
        // One frame starts the unloader but stays well before its own first choice at 0.25 s.
        f.Step(1, Dt);

        // The same seed drawn by hand tells which start each choice used: start 0 meets cooker 0 first,
        // starts 1 and 2 meet cooker 2 first (cooker 1 is locked).
        var predictor = new SeededRandom(seed);
        var seen = new HashSet<int>();
        for (int i = 0; i < 30; i++)
        {
            // The predictor must stay in step with the game: one draw per choice, over the same
            // range of 0 to 2. An extra draw from the fixture's random source before or between
            // the calls would break the match.
            int expected = predictor.Range(0, 3) == 0 ? 0 : 2;
            rig.Unloader.GoToCooker();
            int chosen = rig.Cookers.IndexOf(rig.Unloader.targetCooker!);
            Assert.Equal(expected, chosen);
            seen.Add(chosen);
        }
        // Both cookers must have turned up within the 30 choices, otherwise the tie would not
        // really have been exercised.
        Assert.Equal(new[] { 0, 2 }, seen.Order());
        f.AssertNoErrors();
    }

    [Fact]
    public void WithNoUnlockedCookerAFullLoadWaitsAtTheTruck()
    {
        using var f = new GameFixture();
        var rig = Build(f, new[] { 0 }, new[] { 0, 0 }, new[] { false, false });
        // 17 frames pass the 0.25 s mark, so the truck is already the target when the unloader is
        // put on its spot.
        f.Step(17, Dt);
        rig.StandAt(rig.TruckSpot(0));
        rig.FillLoad(3);
        f.Step(1, Dt);
        Assert.Equal(Unloader.TargetType.Cooker, rig.Unloader.targetType);
        Assert.True(rig.Unloader.IsWaitingForCooker);

        // Two more seconds cover many polls. The target stays at the truck and the log line is not
        // repeated, so waiting does not count as a new choice.
        f.Step(128, Dt);
        Assert.Equal(rig.TruckSpot(0), rig.Unloader.target);
        Assert.Null(rig.Unloader.targetCooker);
        Assert.Equal(1, Lines(f, "Go to cooker"));
        f.AssertNoErrors();
    }

    /// <summary>Unlocking lands at various points of the polling rhythm: every one is answered after 0.25 s to 0.5 s.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(15)]
    public void AnUnlockedCookerIsChosenMoreThanOneAndAtMostTwoPollsLater(int offsetFrames)
    {
        using var f = new GameFixture();
        var rig = Build(f, new[] { 0 }, new[] { 0, 0 }, new[] { false, false });
        f.Step(17, Dt);
        rig.StandAt(rig.TruckSpot(0));
        rig.FillLoad(3);
        // One frame lets the full load start the wait; the offset then shifts the unlock within
        // the 16-frame polling period.
        f.Step(1 + offsetFrames, Dt);
        rig.Cookers[1].SceneObject.SetActive(true);
        int frames = 0;
        // The limit of 100 frames stops an endless loop. If it is reached, the wait comes out as
        // 1.56 s and the range check below fails.
        while (rig.Unloader.targetCooker == null && frames < 100)
        {
            f.Step(1, Dt);
            frames++;
        }
        float waited = frames * Dt;
        // The accepted range is 17 to 32 frames: longer than one poll of 16 frames, no longer than
        // two.
        Assert.True(waited > 0.25f && waited <= 0.5f, $"chose {waited} s after the unlock");
        Assert.Same(rig.Cookers[1], rig.Unloader.targetCooker);
        Assert.Equal(rig.CookerSpot(1), rig.Unloader.target);
        Assert.False(rig.Unloader.IsWaitingForCooker);
        f.AssertNoErrors();
    }

    public enum Situation { TruckFull, TruckPartial, CookerEmptied, CookerStillLoaded, CookerFilledUp }

    /// <summary>
    /// A load of 2 out of 3 keeps the unloader at the truck. At the cooker it leaves for the truck
    /// once its load is empty, stays while items and room remain, and moves on to another cooker
    /// when this one is full.
    /// </summary>
    [Theory]
    [InlineData(Situation.TruckFull, Unloader.TargetType.Cooker, "cooker0")]
    [InlineData(Situation.TruckPartial, Unloader.TargetType.Truck, "truck")]
    [InlineData(Situation.CookerEmptied, Unloader.TargetType.Truck, "truck")]
    [InlineData(Situation.CookerStillLoaded, Unloader.TargetType.Cooker, "cooker0")]
    [InlineData(Situation.CookerFilledUp, Unloader.TargetType.Cooker, "cooker1")]
    public void OnArrivalItTurnsAroundOnlyWhenItsLoadOrTheCookerIsDone(Situation situation, Unloader.TargetType type, string goal)
    {
        using var f = new GameFixture();
        // Cooker 0 starts empty with room for 2, cooker 1 holds 1 with room for 10: the first choice is cooker 0.
        var rig = Build(f, new[] { 0 }, new[] { 0, 1 }, cookerRoom: 10);
        rig.Cookers[0].rawStack!.maxNumItems = 2;
        f.Step(17, Dt);
        rig.StandAt(rig.TruckSpot(0));
        f.Step(1, Dt);

        switch (situation)
        {
            case Situation.TruckFull:
                rig.FillLoad(3);
                break;
            case Situation.TruckPartial:
                rig.FillLoad(2);
                break;
            default:
                rig.FillLoad(3);
                // This frame turns the full unloader towards cooker 0, which must be its target
                // before it is warped there.
                f.Step(1, Dt);
                Assert.Same(rig.Cookers[0], rig.Unloader.targetCooker);
                rig.StandAt(rig.CookerSpot(0));
                if (situation == Situation.CookerEmptied) rig.ClearLoad();
                // Two items fill cooker 0 to its lowered limit while the load is still 3, so
                // cooker 1, holding 1 of 10, is the one left with room.
                if (situation == Situation.CookerFilledUp)
                    for (int i = 0; i < 2; i++) Assert.True(rig.Cookers[0].rawStack!.AddItem(TestItems.Item(f, ItemType.Raw, collider: false)));
                break;
        }
        // Three frames are enough for a decision but far too few to walk between truck and cooker,
        // so the goal read below is the one just chosen.
        f.Step(3, Dt);

        Assert.Equal(type, rig.Unloader.targetType);
        var expected = goal switch { "truck" => rig.TruckSpot(0), "cooker0" => rig.CookerSpot(0), _ => rig.CookerSpot(1) };
        Assert.Equal(expected, rig.Unloader.target);
        f.AssertNoErrors();
    }

    [Fact]
    public void WalksToTheTruckItChose()
    {
        using var f = new GameFixture();
        var rig = Build(f, new[] { 0, 6 }, new[] { 0 });
        // 600 frames allow a little over 9 seconds for the walk; here the agent really moves, with
        // no warp.
        Assert.True(f.StepUntil(() => Vector3.Distance(rig.Unloader.Transform.Position, rig.TruckSpot(1)) < Unloader.ArriveDistance, 600, Dt),
            $"stopped at {rig.Unloader.Transform.Position}");
        f.AssertNoErrors();
    }

    /// <summary>
    /// Saved level, level raised to during play (-1 for no raise), then the speed and load size
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 2f, 3)]
    [InlineData(2, -1, 4f, 8)] // a saved level applies from the first frame
    [InlineData(0, 1, 3f, 5)]
    [InlineData(0, 5, 4f, 8)] // past the end of the lists: the last entries
    public void SpeedAndLoadFollowTheUpgradePointFromTheNextFrame(int saved, int raisedTo, float speed, int size)
    {
        var store = new MemoryProgressStore();
        // The key joins level number, station name and field name. It has to be stored before
        // Build, so that the point can restore it.
        if (saved > 0) store.SetInt("LVL0UnloaderPointcurrIdx", saved);
        using var f = new GameFixture(store);
        var rig = Build(f, new[] { 0 }, new[] { 0 }, speeds: new List<float> { 2f, 3f, 4f }, sizes: new List<int> { 3, 5, 8 });
        f.Step(1, Dt);
        if (raisedTo >= 0)
        {
            Assert.Equal(2f, rig.Unloader.agent!.Speed);
            rig.Point.currIdx = raisedTo;
            f.Step(1, Dt);
        }
        Assert.Equal(speed, rig.Unloader.agent!.Speed);
        Assert.Equal(size, rig.Load.maxNumItems);
        Assert.Equal(size, rig.Load.numHigh);
        // The level number itself is not capped: raised to 5 with three-entry lists, lvlNum reads
        // 5 while speed and size come from the last entries, 4 and 8.
        Assert.Equal(raisedTo >= 0 ? raisedTo : saved, rig.Unloader.lvlNum);
        f.AssertNoErrors();
    }

    /// <summary>A trade zone around a station's stack, where the unloader stands.</summary>
    private static void PoolAt(GameFixture f, Vector3 at, PoolType type, Stack stack)
    {
        var o = f.Create("Pool", at);
        o.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1.5f, 2, 1.5f); });
        o.Add<ItemPool>(p => { p.poolType = type; p.itemType = ItemType.Raw; p.stack = stack; });
    }

    [Fact]
    public void CarriesLoadsFromTheFullestPileToTheCookersAndComesBack()
    {
        using var f = new GameFixture();
        // Traced through: 3 of the 9 go to one cooker, leaving 6 against 2, so the same truck is
        // chosen again; the next 3 go to the cooker that is still empty. That leaves piles of 2
        // and 3.
        var rig = Build(f, new[] { 2, 9 }, new[] { 0, 0 }, capacity: 3, cookerRoom: 4);
        for (int i = 0; i < 2; i++) PoolAt(f, rig.TruckSpot(i), PoolType.Source, rig.Trucks[i].unloadedRawStack!);
        for (int i = 0; i < 2; i++) PoolAt(f, rig.CookerSpot(i), PoolType.Sink, rig.Cookers[i].rawStack!);

        Assert.True(f.StepUntil(() => rig.Cookers[0].rawStack!.Count + rig.Cookers[1].rawStack!.Count == 6, 3000, Dt),
            $"delivered {rig.Cookers[0].rawStack!.Count} + {rig.Cookers[1].rawStack!.Count}");
        // Two full loads from the pile of 9; each went to the emptier cooker.
        Assert.Equal(3, rig.Trucks[1].unloadedRawStack!.Count);
        Assert.Equal(2, rig.Trucks[0].unloadedRawStack!.Count);
        Assert.Equal(new[] { 3, 3 }, new[] { rig.Cookers[0].rawStack!.Count, rig.Cookers[1].rawStack!.Count });
        // The sixth item can land a few frames before the unloader notices its empty load, so the
        // turn back gets up to 60 frames.
        Assert.True(f.StepUntil(() => rig.Unloader.targetType == Unloader.TargetType.Truck, 60, Dt));
        Assert.Equal(rig.TruckSpot(1), rig.Unloader.target);
        f.AssertNoErrors();
    }
}
