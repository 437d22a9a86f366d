/*
 * Runs a Waiter on a small walkable floor and checks which cooker or table it heads for, when it
 * turns around, and how it waits, discards food and follows its upgrade point. Build lays out
 * cookers and tables from short strings, places the waiter at home and returns a Rig through which
 * a test changes orders, load and position. Most tests then call GoToCooker or GoToTable, or step
 * a few frames, and read targetType, target, currCooker or targetTable. Choices are also counted
 * by their log lines, and the last test plays a whole delivery with no choice forced.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Staff;
using CafeCarry.Game.Upgrades;
using static CafeCarry.Game.Tests.KitchenTestWorld;
using Carrier = CafeCarry.Game.Player.Player;

namespace CafeCarry.Game.Tests;

public class WaiterTests
{
    /// <summary>A frame time exact in binary, so 0.25 s is exactly 16 frames.</summary>
    private const float Dt = 1f / 64f;

    /// <summary>
    /// The upgrade point stands here and the waiter is its child with no offset, so this is also
    /// where the waiter starts.
    /// </summary>
    private static readonly Vector3 Home = new(10, 0, 0);

    /// <summary>
    /// Keeps the objects of one built scene together, along with helpers that put the waiter or a
    /// table straight into a wanted state.
    /// </summary>
    private sealed class Rig
    {
        public required GameFixture F;
        public required Waiter Waiter;
        public required List<Cooker> Cookers;
        public required List<Table> Tables;
        public required Upgradable Point;
        public required Stack Load;
        public required Carrier Carrier;
        public required Food Burger;
        public required Food Fries;
        public required SceneObject BurgerItem;
        public required SceneObject FriesItem;

        /// <summary>
        /// World position of the cooker's waiting spot. Build puts it 2 in front of the cooker, so
        /// cooker 0 at (-6, 0, -8) gives (-6, 0, -6).
        /// </summary>
        public Vector3 CookerSpot(int i) => Cookers[i].Transform.Find(Waiter.CookerTargetName)!.Position;
        /// <summary>
        /// Ignores case, because a lower-case letter only marks a locked place; any letter but B
        /// counts as fries.
        /// </summary>
        public Food FoodOf(char c) => char.ToUpperInvariant(c) == 'B' ? Burger : Fries;
        public SceneObject ItemOf(char c) => char.ToUpperInvariant(c) == 'B' ? BurgerItem : FriesItem;

        /// <summary>
        /// Remembers the items after they leave the stack, so a test can check that they were
        /// destroyed and not just dropped.
        /// </summary>
        public readonly List<StackItem> Carried = new();

        /// <summary>
        /// Puts items straight on the waiter's stack, with no pick-up zone involved. Asking for
        /// more than the stack holds fails the assertion.
        /// </summary>
        public void FillLoad(int n, char food)
        {
            for (int i = 0; i < n; i++)
            {
                var item = DiningTestWorld.Item(ItemOf(food), new Vector3(0, 1, 0));
                Carried.Add(item);
                Assert.True(Load.AddItem(item));
            }
        }

        /// <summary>Sets table <paramref name="i"/>'s live orders, as an ordering group would.</summary>
        public void Order(int i, string? order)
        {
            // The table's own dictionary is cleared and refilled in place, then passed to the pool
            // and shown. "B2" gives burger 2, null or "" leaves no entry, and "B0" leaves an entry
            // of 0, which is a separate case for the waiter.
            var orders = Tables[i].GetOrders();
            orders.Clear();
            if (!string.IsNullOrEmpty(order)) orders[FoodOf(order[0])] = int.Parse(order[1..]);
            Tables[i].tablePool!.Setup(orders);
            Tables[i].UpdateUI();
        }

        /// <summary>
        /// Jumps the agent to the spot, so a test about arriving need not wait for the walk.
        /// </summary>
        public void StandAt(Vector3 spot) => Waiter.agent!.Warp(spot);
        /// <summary>
        /// Counts exact matches over the whole log since the fixture began; where earlier choices
        /// may have logged, compare against a count taken beforehand.
        /// </summary>
        public int Lines(string line) => F.Log.Lines.Count(l => l == line);
    }

    /// <summary>
    /// A floor, a row of cookers at Z -8 (waiter spots at Z -6, nothing to cook, cooked stacks as given), a row of
    /// closed tables at Z 8 with orders as given, and a waiter under an upgrade point, at home at X 10.
    /// Cookers: "B5" a burger cooker holding 5 burgers, lower case when locked. Tables: "F2" wants 2 fries,
    /// "" wants nothing, lower case when locked.
    /// </summary>
    private static Rig Build(GameFixture f, string[] cookerLayout, string[] tableLayout, int capacity = 3,
        List<float>? speeds = null, List<int>? sizes = null)
    {
        LevelManager(f);
        var floor = f.Create("Floor", new Vector3(0, -0.5f, 0));
        // One unit thick and centred at Y -0.5, so its walking surface is at Y 0, level with
        // cookers, tables and home.
        floor.Add<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        floor.Add<NavSurface>(s => { s.CellSize = 0.25f; s.AgentRadius = 0.4f; });

        var burger = new SceneObject("BurgerFood").Add<Food>(d => d.foodType = FoodType.Burger);
        var fries = new SceneObject("FriesFood").Add<Food>(d => d.foodType = FoodType.Fries);
        var burgerItem = ItemTemplate(ItemType.Cooked, "Burger", food: burger);
        var friesItem = ItemTemplate(ItemType.Cooked, "Fries", food: fries);

        var root = new SceneObject("Level");
        var parent = root.AddChild("Cookers");
        for (int i = 0; i < cookerLayout.Length; i++)
        {
            string desc = cookerLayout[i];
            // Cookers stand 4 apart from X -6: indexes 0, 1 and 2 are at -6, -2 and 2. Tables use
            // the same X values on the other side.
            var c = parent.AddChild("Cooker" + i, new Vector3(-6 + 4 * i, 0, -8));
            c.AddChild(Waiter.CookerTargetName, new Vector3(0, 0, 2));
            var raw = c.AddChild("Raw", new Vector3(-1, 0, 0));
            var cooked = c.AddChild("Cooked", new Vector3(1, 0, 0));
            var template = char.ToUpperInvariant(desc[0]) == 'B' ? burgerItem : friesItem;
            c.Add<Cooker>(x =>
            {
                x.cookedItemPrefab = template;
                x.rawStack = raw.Add<Stack>(s => { s.stackBase = raw.Transform; s.numHigh = 10; s.maxNumItems = 10; });
                x.cookedStack = cooked.Add<Stack>(s => { s.stackBase = cooked.Transform; s.numHigh = 20; s.maxNumItems = 20; });
            });
            // A locked cooker is only inactive. It remains in the level's cooker list, so indexes
            // into Cookers still match cookerLayout.
            if (char.IsLower(desc[0])) c.SetActive(false);
        }
        var tables = new List<Table>();
        for (int i = 0; i < tableLayout.Length; i++)
        {
            var t = DiningTestWorld.Table("Table" + i, new Vector3(-6 + 4 * i, 0, 8), rows: 1);
            t.Transform.SetParent(root.Transform);
            tables.Add(t);
        }
        var level = root.Add<Level>(l => { l.cookerParents.Add(parent); l.tables = tables; });
        f.Add(root);
        var cookers = level.GetCookers();

        // Six zero costs give level indexes 0 to 5, enough for the upgrade test that raises the
        // point to 5.
        var point = Station("WaiterPoint", new int[6]);
        point.Transform.Position = Home;
        var body = point.SceneObject.AddChild("Waiter");
        var back = body.AddChild("Back", new Vector3(0, 1, -0.5f));
        var load = back.Add<Stack>(s => { s.stackBase = back.Transform; s.numHigh = capacity; s.maxNumItems = capacity; });
        body.Add<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        body.Add<SphereCollider>(c => { c.Radius = 0.4f; c.Center = new Vector3(0, 0.5f, 0); });
        body.Add<NavAgent>(a => { a.Speed = 4; a.Acceleration = 40; a.Radius = 0.4f; });
        // The carrier and Rig.Load share one stack, so items added through the rig are what the
        // waiter carries.
        var carrier = body.Add<Carrier>(p => p.stack = load);
        var waiter = body.Add<Waiter>(w =>
        {
            // By default both lists have one entry, so speed 4 and the given capacity hold at each
            // level.
            w.upgradeSpeeds = speeds ?? new List<float> { 4f };
            w.stackUpgradeSizes = sizes ?? new List<int> { capacity };
        });
        f.Add(point.SceneObject);

        var rig = new Rig
        {
            F = f, Waiter = waiter, Cookers = cookers, Tables = tables, Point = point, Load = load, Carrier = carrier,
            Burger = burger, Fries = fries, BurgerItem = burgerItem, FriesItem = friesItem,
        };
        for (int i = 0; i < cookerLayout.Length; i++)
        {
            // The digits after the letter are the number of cooked items, put on locked cookers
            // too. The cooked stack takes 20, so a larger number fails the assertion.
            int n = int.Parse(cookerLayout[i][1..]);
            for (int k = 0; k < n; k++)
                Assert.True(cookers[i].cookedStack!.AddItem(DiningTestWorld.Item(rig.ItemOf(cookerLayout[i][0]))));
        }
        // Closed tables: seated in thought, so they take only what they ordered and never order by themselves.
        f.Step(1, Dt);
        for (int i = 0; i < tableLayout.Length; i++)
        {
            tables[i].AddCustomers(new List<Customer>());
            rig.Order(i, tableLayout[i]);
            // Deactivated last, once its order is in place: a locked table is one that has an
            // order but cannot be served.
            if (tableLayout[i].Length > 0 && char.IsLower(tableLayout[i][0])) tables[i].SceneObject.SetActive(false);
        }
        return rig;
    }

    /// <summary>
    /// Wanted food comes first, then the larger cooked stack, and a tie keeps the earlier cooker:
    /// "B5", "B5" gives 0. In "f0", "B0", "B6" with only fries ordered, the burger cookers are not
    /// wanted and the fries cooker is locked, so the choice falls back to index 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "B3", "B5" }, new[] { "B4" }, 1)]
    [InlineData(new[] { "B5", "B5" }, new[] { "B4" }, 0)]
    [InlineData(new[] { "F9", "B2" }, new[] { "B4" }, 1)] // nobody wants fries
    [InlineData(new[] { "b8", "B2" }, new[] { "B4" }, 1)] // a locked cooker is passed over
    [InlineData(new[] { "F9", "B2" }, new[] { "b4", "F1" }, 0)] // only the locked table wants burgers: still wanted
    [InlineData(new[] { "f0", "B0", "B6" }, new[] { "F2" }, 0)] // none qualifies: the first, even locked
    [InlineData(new[] { "f4", "B6" }, new[] { "" }, 0)] // nothing wanted at all
    public void ChoosesTheUnlockedCookerWithTheMostCookedFoodSomeTableWants(string[] cookers, string[] tables, int expected)
    {
        using var f = new GameFixture();
        var rig = Build(f, cookers, tables);
        // Lets 20 frames (0.3125 s) pass before the lines are counted, so the difference taken at
        // the end covers only the call below.
        f.Step(20, Dt);
        int before = rig.Lines(Waiter.CookerLine);

        rig.Waiter.GoToCooker();

        Assert.Equal(Waiter.TargetType.Cooker, rig.Waiter.targetType);
        Assert.Same(rig.Cookers[expected], rig.Waiter.currCooker);
        Assert.Same(rig.FoodOf(cookers[expected][0]), rig.Waiter.currFood);
        Assert.Equal(rig.CookerSpot(expected), rig.Waiter.target);
        // The agent's destination may differ from the spot by up to 0.05, whereas the waiter's own
        // target must equal it exactly.
        Assert.True(Vector3.Distance(rig.CookerSpot(expected), rig.Waiter.agent!.Destination) < 0.05f, "the agent walks there");
        Assert.False(rig.Carrier.Enabled, "the carrier's own step rests while walking");
        Assert.Equal(before + 1, rig.Lines(Waiter.CookerLine));
        f.AssertNoErrors();
    }

    /// <summary>
    /// Position in the list decides, not the amount: with "B2", "B1" the second table wins though
    /// it wants less. A later table that wants other food, as "F3" does, is passed over.
    /// </summary>
    [Theory]
    [InlineData(new[] { "B2", "B1" }, 1)]
    [InlineData(new[] { "B2", "B1", "F3" }, 1)]
    [InlineData(new[] { "B2", "b1" }, 0)] // a locked table is never served
    [InlineData(new[] { "B2", "B0" }, 0)] // an entry counted down to 0 wants nothing
    [InlineData(new[] { "", "B3", "" }, 1)]
    public void ServesTheLastUnlockedTableInTheListThatWantsItsFood(string[] tables, int expected)
    {
        using var f = new GameFixture();
        var rig = Build(f, new[] { "B0" }, tables);
        // Set by hand because this test forces no cooker choice, and the food is what an order has
        // to match.
        rig.Waiter.currFood = rig.Burger;
        rig.FillLoad(2, 'B');

        rig.Waiter.GoToTable();

        Assert.Same(rig.Tables[expected], rig.Waiter.FindMatchingTable());
        Assert.Same(rig.Tables[expected], rig.Waiter.targetTable);
        Assert.Equal(Waiter.TargetType.Table, rig.Waiter.targetType);
        Assert.False(rig.Waiter.waitingForTable);
        Assert.True(Vector3.Distance(rig.Tables[expected].Transform.Position, rig.Waiter.target) < 0.2f,
            $"stands at {rig.Waiter.target}");
        Assert.False(rig.Carrier.Enabled);
        // No earlier count is subtracted: this search must be the first to have logged a table.
        Assert.Equal(1, rig.Lines(Waiter.TableLine));
        f.AssertNoErrors();
    }

    /// <summary>
    /// Table 0 puts fries first, the "B0" entry adds nothing, the locked "b2" adds burger, and "F3"
    /// repeats fries. Once tables 0 and 2 are cleared, "B0" is still there and burger is gone from
    /// the list, which shows that a zero entry does not count.
    /// </summary>
    [Fact]
    public void TheWantedFoodsAreListedOnceEachInOrderOfFirstAppearance()
    {
        using var f = new GameFixture();
        var rig = Build(f, new[] { "B0" }, new[] { "F1", "B0", "b2", "F3" });
        Assert.Equal(new[] { rig.Fries, rig.Burger }, rig.Waiter.GetFoodOrders());
        rig.Order(0, "");
        rig.Order(2, "");
        Assert.Equal(new[] { rig.Fries }, rig.Waiter.GetFoodOrders());
        f.AssertNoErrors();
    }

    [Fact]
    public void WithNoOrdersItWaitsAtHomeForAsLongAsItTakesThenServesTheTableThatOrders()
    {
        using var f = new GameFixture();
        var rig = Build(f, new[] { "B0" }, new[] { "", "" });
        f.Step(20, Dt);
        rig.Waiter.currFood = rig.Burger;
        rig.FillLoad(2, 'B');
        rig.Waiter.GoToTable();
        Assert.True(rig.Waiter.waitingForTable);

        // Far longer than the three seconds after which unwanted food is thrown away; while there
        // are no orders at all, the load is kept.
        f.StepSeconds(10f, Dt);
        Assert.True(rig.Waiter.waitingForTable);
        Assert.Equal(2, rig.Load.Count);
        Assert.True(Vector3.Distance(Home, rig.Waiter.Transform.Position) < 0.3f, $"at {rig.Waiter.Transform.Position}");

        rig.Order(1, "B2");
        // 17 frames are 0.265625 s, just over a quarter of a second, within which the waiting
        // search must notice the new order.
        f.Step(17, Dt);
        Assert.False(rig.Waiter.waitingForTable);
        Assert.Same(rig.Tables[1], rig.Waiter.targetTable);
        Assert.Equal(2, rig.Load.Count);
        Assert.Equal(1, rig.Lines(Waiter.TableLine));
        f.AssertNoErrors();
    }

    /// <summary>The give-up time counts from the start of the search, not from when the other order came in.</summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(1f, 3f)]
    [InlineData(5f, 5f)]
    public void FoodNobodyWantsIsThrownAwayThreeSecondsAfterTheSearchBegan(float orderAfter, float thrownAt)
    {
        using var f = new GameFixture();
        // The fries cooker is empty and the second holds four burgers, so once the fries are gone
        // the burger order must lead to cooker 1.
        var rig = Build(f, new[] { "F0", "B4" }, new[] { "" });
        f.Step(20, Dt);
        rig.Waiter.currFood = rig.Fries;
        rig.FillLoad(3, 'F');
        rig.Waiter.GoToTable();
        if (orderAfter > 0f) f.StepSeconds(orderAfter, Dt);
        rig.Order(0, "B2");

        // Stops 0.05 s short of the expected moment, and the next step goes 0.25 s beyond it. For
        // (1, 3) that is 1 + 1.95 = 2.95 s, then 3.25 s. For (5, 5) the three seconds are over
        // before the order arrives, so the load goes soon after it.
        f.StepSeconds(thrownAt - orderAfter - 0.05f, Dt);
        Assert.Equal(3, rig.Load.Count);
        Assert.True(rig.Waiter.waitingForTable);

        f.StepSeconds(0.3f, Dt);
        Assert.Equal(0, rig.Load.Count);
        Assert.Equal(Waiter.TargetType.Cooker, rig.Waiter.targetType);
        Assert.Same(rig.Cookers[1], rig.Waiter.currCooker);
        Assert.Same(rig.Burger, rig.Waiter.currFood);
        // Gives the destruction a frame to take effect; a destroyed item then converts to false.
        f.Step(1, Dt);
        Assert.All(rig.Carried, item => Assert.False(item, "destroyed outright"));
        f.AssertNoErrors();
    }

    /// <summary>The delayed first choice can land while a search waits at home: that search is over, not running on beside.</summary>
    [Fact]
    public void ACookerChoiceEndsASearchWaitingAtHome()
    {
        using var f = new GameFixture();
        var rig = Build(f, new[] { "B0" }, new[] { "" });
        f.Step(20, Dt);
        // No table wants anything, so this starts a search that waits at home, which the cooker
        // choice below has to end.
        rig.Waiter.GoToTable();
        Assert.True(rig.Waiter.waitingForTable);
        f.Step(3, Dt);

        rig.Waiter.GoToCooker();
        Assert.False(rig.Waiter.waitingForTable);
        // Looks at each of 64 frames (one second), since a search still running could redirect the
        // agent at a later look and a single check might miss it.
        for (int i = 0; i < 64; i++)
        {
            f.Step(1, Dt);
            Assert.True(Vector3.Distance(rig.CookerSpot(0), rig.Waiter.agent!.Destination) < 0.05f, $"sent to {rig.Waiter.agent!.Destination}");
        }
        Assert.Equal(Waiter.TargetType.Cooker, rig.Waiter.targetType);
        f.AssertNoErrors();
    }

    /// <summary>
    /// Starting states for the turn-around test: three while standing at the cooker, two while
    /// standing at a table, and one with the load lost before the table is reached.
    /// </summary>
    public enum Situation { CookerPartialStillCooking, CookerFull, CookerEmptied, TableSatisfiedAnotherWants, TableServedOut, EmptiedOnTheWay }

    [Theory]
    [InlineData(Situation.CookerPartialStillCooking, Waiter.TargetType.Cooker, "cooker")]
    [InlineData(Situation.CookerFull, Waiter.TargetType.Table, "table1")]
    [InlineData(Situation.CookerEmptied, Waiter.TargetType.Table, "table1")]
    [InlineData(Situation.TableSatisfiedAnotherWants, Waiter.TargetType.Table, "table0")]
    [InlineData(Situation.TableServedOut, Waiter.TargetType.Cooker, "cooker")]
    [InlineData(Situation.EmptiedOnTheWay, Waiter.TargetType.Cooker, "cooker")]
    public void ItTurnsAroundOnlyWhenItsLoadOrItsStopIsDone(Situation situation, Waiter.TargetType type, string goal)
    {
        using var f = new GameFixture();
        var rig = Build(f, new[] { "B0" }, new[] { "B2", "B2" });
        f.Step(20, Dt);
        var cooker = rig.Cookers[0];
        switch (situation)
        {
            case Situation.CookerPartialStillCooking:
            case Situation.CookerFull:
            case Situation.CookerEmptied:
                // Raw items that cannot move on yet: the cooker is not empty.
                if (situation != Situation.CookerEmptied)
                {
                    // With no room among the cooked items the raw ones cannot move on, so the
                    // cooker keeps work in hand and a part load is a reason to stay.
                    cooker.cookedStack!.maxNumItems = 0;
                    for (int i = 0; i < 2; i++) Assert.True(cooker.rawStack!.AddItem(TestItems.Item(f, ItemType.Raw, collider: false)));
                }
                // Capacity is 3, so three burgers are a full load and one is a part load.
                rig.FillLoad(situation == Situation.CookerFull ? 3 : 1, 'B');
                rig.StandAt(rig.CookerSpot(0));
                break;
            case Situation.TableSatisfiedAnotherWants:
            case Situation.TableServedOut:
                rig.FillLoad(situation == Situation.TableServedOut ? 1 : 2, 'B');
                rig.Waiter.GoToTable();
                Assert.Same(rig.Tables[1], rig.Waiter.targetTable);
                rig.StandAt(rig.Waiter.target);
                // Table 1 was chosen as the last that wants burgers. Counting it down to 0 leaves
                // table 0 as the only taker, while removing the single carried burger leaves
                // nothing to serve and sends the waiter back to the cooker.
                if (situation == Situation.TableSatisfiedAnotherWants) rig.Order(1, "B0");
                else EngineObject.Destroy(rig.Load.RemoveTopItem()!.SceneObject);
                break;
            case Situation.EmptiedOnTheWay:
                rig.FillLoad(1, 'B');
                rig.Waiter.GoToTable();
                Assert.Same(rig.Tables[1], rig.Waiter.targetTable);
                // The waiter has not been moved to the table, so the empty load alone must turn it
                // around.
                EngineObject.Destroy(rig.Load.RemoveTopItem()!.SceneObject);
                break;
        }
        // Two frames are enough for the waiter to see its state and choose again by its own step.
        f.Step(2, Dt);

        Assert.Equal(type, rig.Waiter.targetType);
        Assert.False(rig.Waiter.waitingForTable);
        if (goal == "cooker") Assert.Equal(rig.CookerSpot(0), rig.Waiter.target);
        else Assert.Same(rig.Tables[goal == "table0" ? 0 : 1], rig.Waiter.targetTable);
        // Two searches in two frames that found different tables: both are news worth a line.
        if (situation == Situation.TableSatisfiedAnotherWants) Assert.Equal(2, rig.Lines(Waiter.TableLine));
        f.AssertNoErrors();
    }

    [Fact]
    public void AtItsCookerTheCarrierTradesAgainAndRestsWhileWalking()
    {
        using var f = new GameFixture();
        var rig = Build(f, new[] { "B0" }, new[] { "" });
        f.Step(20, Dt);
        rig.Waiter.currFood = rig.Burger;
        // Keeps the raw item from being cooked, so the cooker is not empty and the waiter has a
        // reason to stay there.
        rig.Cookers[0].cookedStack!.maxNumItems = 0;
        Assert.True(rig.Cookers[0].rawStack!.AddItem(TestItems.Item(f, ItemType.Raw, collider: false)));
        // Still away from the spot, so the carrier rests; one frame after arrival it must be
        // running again.
        Assert.False(rig.Carrier.Enabled);
        rig.StandAt(rig.CookerSpot(0));
        f.Step(1, Dt);
        Assert.True(rig.Carrier.Enabled);
        f.AssertNoErrors();
    }

    [Fact]
    public void WithNothingToCarryAtAnEmptyCookerWhoseFoodIsWantedItStaysAndLogsEachChoiceOnce()
    {
        using var f = new GameFixture();
        var rig = Build(f, new[] { "B0", "B0" }, new[] { "B2" });
        f.Step(20, Dt);
        // Two empty burger cookers tie, which makes the first the choice, so the waiter is placed
        // where it already wants to be.
        rig.StandAt(rig.CookerSpot(0));
        int cookerLines = rig.Lines(Waiter.CookerLine);
        int tableLines = rig.Lines(Waiter.TableLine);

        f.Step(120, Dt);
        Assert.Equal(rig.CookerSpot(0), rig.Waiter.target);
        Assert.True(Vector3.Distance(rig.CookerSpot(0), rig.Waiter.Transform.Position) < Waiter.CookerArriveDistance);
        // Over 120 frames (1.875 s) the same choice may be made again, but it must not log again:
        // at most one new cooker line and exactly one table line.
        Assert.InRange(rig.Lines(Waiter.CookerLine) - cookerLines, 0, 1);
        Assert.InRange(rig.Lines(Waiter.TableLine) - tableLines, 1, 1);

        // Burgers at the other cooker: a real change of target, and it is logged.
        int before = rig.Lines(Waiter.CookerLine);
        // One burger beats none, so cooker 1 now leads and the waiter must switch within a single
        // frame.
        Assert.True(rig.Cookers[1].cookedStack!.AddItem(DiningTestWorld.Item(rig.BurgerItem)));
        f.Step(1, Dt);
        Assert.Same(rig.Cookers[1], rig.Waiter.currCooker);
        Assert.Equal(before + 1, rig.Lines(Waiter.CookerLine));
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(0, -1, 2f, 3)]
    [InlineData(2, -1, 4f, 8)] // a saved level applies from the first frame
    [InlineData(0, 1, 3f, 5)]
    [InlineData(0, 5, 4f, 8)] // past the end of the lists: the last entries
    public void SpeedAndLoadFollowTheUpgradePointFromTheNextFrame(int saved, int raisedTo, float speed, int size)
    {
        var store = new MemoryProgressStore();
        // Stored before the fixture is built, so the point starts at the saved level and the
        // waiter has that level's speed and load from the outset.
        if (saved > 0) store.SetInt("LVL0WaiterPointcurrIdx", saved);
        using var f = new GameFixture(store);
        var rig = Build(f, new[] { "B0" }, new[] { "" }, speeds: new List<float> { 2f, 3f, 4f }, sizes: new List<int> { 3, 5, 8 });
        // A raisedTo of -1 means the level is not changed during play, and the saved one is
        // checked as it stands.
        if (raisedTo >= 0)
        {
            Assert.Equal(2f, rig.Waiter.agent!.Speed);
            // Sets the index directly, with no coins paid. Index 5 lies past lists of three, so
            // the last entries apply (speed 4, size 8), while lvlNum still reports 5.
            rig.Point.currIdx = raisedTo;
            f.Step(1, Dt);
        }
        Assert.Equal(speed, rig.Waiter.agent!.Speed);
        Assert.Equal(size, rig.Load.maxNumItems);
        Assert.Equal(size, rig.Load.numHigh);
        Assert.Equal(raisedTo >= 0 ? raisedTo : saved, rig.Waiter.lvlNum);
        f.AssertNoErrors();
    }

    [Fact]
    public void CarriesBurgersFromTheCookerToTheTableThatOrderedThem()
    {
        using var f = new GameFixture();
        var rig = Build(f, new[] { "F2", "B5" }, new[] { "B4", "" }, capacity: 3);
        // The cookers' pick-up zones around the waiters' spots.
        for (int i = 0; i < 2; i++)
        {
            var pool = f.Create("CookerPool" + i, rig.CookerSpot(i));
            // The trigger box covers 1.5 by 1.5 around the waiting spot, so a waiter standing
            // there is inside it and its carrier can draw cooked items from that cooker's stack.
            pool.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1.5f, 2, 1.5f); });
            var stack = rig.Cookers[i].cookedStack!;
            pool.Add<ItemPool>(p => { p.poolType = PoolType.Source; p.itemType = ItemType.Cooked; p.stack = stack; });
        }

        // Four burgers with room for three take at least two trips. The limit of 3000 frames is
        // 46.875 s of game time.
        Assert.True(f.StepUntil(() => rig.Tables[0].GetOrders()[rig.Burger] == 0, 3000, Dt),
            $"still owed {rig.Tables[0].GetOrders()[rig.Burger]}, the waiter at {rig.Waiter.Transform.Position}");
        Assert.Equal(4, rig.Tables[0].stack!.Count);
        Assert.Equal(2, rig.Cookers[0].cookedStack!.Count); // nobody wanted fries
        // No burger may vanish or appear: of five, four are on the table and the fifth is either
        // in the waiter's load or still at the cooker.
        Assert.Equal(5 - 4 - rig.Load.Count, rig.Cookers[1].cookedStack!.Count);
        f.AssertNoErrors();
    }
}
