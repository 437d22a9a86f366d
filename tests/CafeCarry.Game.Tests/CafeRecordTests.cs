/*
 * Builds a cafe from a changed copy of the first cafe's record and plays it through real game
 * steps, so a value still fixed to the first cafe shows up as a mismatch. The long test loads the
 * level, compares its lists with the record, then buys the grill, unloads the van and cooks. Its
 * stages depend on each other: the coins left, the stack carried and the cooker reached all come
 * from the stage before. A separate theory hands the builder records it must refuse by throwing.
 */
using System.Numerics;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Items;
using CafeCarry.Content.Kitchen;
using CafeCarry.Content.Zones;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Upgrades;
using Carrier = CafeCarry.Game.Player.Player;

namespace CafeCarry.Game.Tests;

/// <summary>A cafe is a record: a second cafe with its own layout and prices is built from one and played as level 1.</summary>
public class CafeRecordTests
{
    /// <summary>A small second cafe: another room, the kitchen elsewhere, other prices, capacities and truck.</summary>
    private static readonly CafeInfo SmallCafe = Cafe1.Info with
    {
        Name = "Cafe2",
        Room = new RoomInfo { FloorSize = new Vector2(12f, 14f), DoorWidth = 2.5f },
        PlayerSpawn = new Vector3(2f, 0f, -4f),
        Tuning = new LevelTuningInfo { MaxOrderPerCustomer = new[] { 2, 3 }, MaxCustomerPerTable = new[] { 3 } },
        Kitchen = new KitchenInfo
        {
            Origin = new Vector3(-1f, 0f, 2f),
            Stations = new[]
            {
                new CookerStationInfo
                {
                    // Relative to the kitchen's Origin, so the area ends up at (-1, 0, 2) + (-3,
                    // 0, -1) = (-4, 0, 1) in the level. The upgrade point below uses the same
                    // spot.
                    Area = new UnlockAreaInfo("GrillArea", new Vector3(-3f, 0f, -1f), Cost: 7),
                    Upgrade = new UpgradePointInfo("Grill", new Vector3(-3f, 0f, -1f), new[] { 0, 15 }),
                    RawCapacityByLevel = new[] { 4, 6 },
                    CookedCapacityByLevel = new[] { 3, 5 },
                },
            },
            Trucks = new[]
            {
                new TruckInfo
                {
                    // The test finds the truck in the level by this name, and its pick-up zone
                    // through the record's PickUpName.
                    Name = "Van",
                    LaneOrigin = new Vector3(-12f, 0f, -1f),
                    Pile = new Vector3(5f, 0.1f, 1f),
                    PickUpZone = new Vector3(6.8f, 1f, 1f),
                    UnloaderTarget = new Vector3(7.2f, 0f, 1f),
                    Load = 3,
                    MoveSpeed = 0.5f,
                },
            },
        },
        TrashCans = new[] { new Vector3(4f, 0f, -5f), new Vector3(4f, 0f, 5f) },
        Dining = new DiningInfo
        {
            Tables = new[] { new TableInfo(new Vector3(3f, 0f, 4f), new UnlockAreaInfo("CornerTableArea", new Vector3(3f, 0f, 4f), Cost: 6)) },
            CustomerSpawn = new Vector3(0f, 0f, -9f),
            ExitPath = new[] { new Vector3(0f, 0f, -22f) },
        },
        PlayerUpgrade = Cafe1.Info.PlayerUpgrade! with { Spot = new Vector3(-4f, 0f, -5f) },
        StartCoins = new StartCoinsInfo(new Vector3(1f, 0f, -3f), Count: 12),
    };

    [Fact]
    public void ASecondCafeBuiltFromItsRecordPlaysAsLevelOne()
    {
        // The save is filled before any component exists: level number 1 selects the second
        // template, and 30 coins cover the grill's 7 with 23 to spare.
        var store = new MemoryProgressStore();
        store.SetInt(SaveKeys.LevelNumber, 1);
        store.SetInt(SaveKeys.CoinCount, 30);
        using var f = new GameFixture(store);
        // The order matters, as the saved level number is an index into this list: Cafe1 is 0 and
        // SmallCafe is 1.
        var templates = new List<SceneObject> { Cafe1.Build(), CafeBuilder.Build(SmallCafe).Root };
        f.Create("LevelManager").Add<LevelManager>(m => m.levelPrefabs = templates);
        f.Create("FoodManager").Add<FoodManager>();
        f.Create("Coins").Add<CoinCount>();
        // Starts far from the record's PlayerSpawn, so finding the player at the spawn point later
        // proves that loading the level moved him.
        var root = f.Create(GameNames.MainPlayer, new Vector3(20, 0, 20));
        root.Add<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        root.Add<SphereCollider>(c => { c.Radius = 0.4f; c.Center = new Vector3(0, 0.5f, 0); });
        var back = root.AddChild("Back", new Vector3(0, 1, -0.5f));
        var stack = back.Add<Stack>(s => { s.stackBase = back.Transform; s.numHigh = 5; });
        root.Add<Carrier>(p => { p.stack = stack; p.isMainPlayer = true; });
        root.Add<CafeCarry.Game.Player.MainPlayer>();
        f.Step(3);

        // The level manager plays the second template, and its level lists come from the record.
        var levelRoot = LevelManager.Instance!.LevelRoot!;
        var level = Level.CurrentLevel!;
        Assert.Equal(1, LevelManager.Instance.LevelNumber);
        Assert.Equal(SmallCafe.Name, levelRoot.Name);
        Assert.Equal(SmallCafe.PlayerSpawn, root.Transform.Position);
        Assert.Equal(SmallCafe.Tuning.MaxOrderPerCustomer, level.maxOrderPerCustomerList);
        Assert.Equal(SmallCafe.Tuning.MaxCustomerPerTable, level.maxCustomerPerTableList);
        var station = SmallCafe.Kitchen.Stations[0];
        // One cooker is expected for each entry in LevelCosts, here two, counting the level that
        // has not been bought yet.
        Assert.Equal(station.Upgrade.LevelCosts.Count, level.GetCookers().Count);
        Assert.Equal(new[] { "Van" }, level.GetTrucks().Select(t => t.SceneObject.Name));
        // The garbage can component sits on a child object, so it is the parent's position that
        // has to match the record.
        Assert.Equal(SmallCafe.TrashCans, level.GetGarbageCans().Select(c => c.SceneObject.Transform.Parent!.Position));
        // A table area that only Cafe1's record names must be absent, which shows the layout was
        // not taken over from the first template.
        Assert.Null(levelRoot.Transform.FindDeep(Cafe1.Info.Dining!.Tables[1].Area.Name));
        Assert.Equal(new[] { "Table1" }, level.GetTables().Select(t => t.SceneObject.Name));
        Assert.Same(levelRoot.Transform.FindDeep(CafeBuilder.PlayerUpgradeName)!.SceneObject.GetComponent<CafeCarry.Game.Player.MainPlayerUpgradable>(), level.mainPlayerUpgradable);
        // SmallCafe does not override Foods, so the expected list is the one carried over from
        // Cafe1.Info by the with expression.
        Assert.Equal(SmallCafe.Foods, FoodManager.Instance!.GetFoodOptions(null!));

        // Buy the grill at the record's price, where the record put it.
        Transform Find(string name) => levelRoot.Transform.FindDeep(name)!;
        var area = Find(station.Area.Name);
        Assert.Equal(SmallCafe.Kitchen.Origin + station.Area.Position, area.Position);
        root.Transform.Position = area.Position;
        var grill = Find(station.Upgrade.Name).SceneObject.GetComponent<Upgradable>()!;
        // Standing in the area pays for it coin by coin until the grill turns active. The upgrade
        // point lies on the same spot, so the balance is checked right after this, before further
        // coins could go towards level two.
        Assert.True(f.StepUntil(() => grill.SceneObject.activeSelf, 300));
        Assert.Equal(30 - station.Area.Cost, CoinCount.Instance!.GetCoins());
        // Entry 0 of LevelCosts belongs to the level that comes with the area, so the label must
        // already show entry 1, which is 15.
        Assert.Equal(station.Upgrade.LevelCosts[1].ToString(), grill.costCanvas!.costText!.Text);

        // The van brings its own load; the cook carries it to the grill, which cooks burgers up to its own cap.
        var van = level.GetTrucks()[0];
        Assert.Equal(SmallCafe.Kitchen.Trucks[0].Load, van.capacity);
        root.Transform.Position = Find(SmallCafe.Kitchen.Trucks[0].PickUpName).Position;
        // The wait is long because the van first has to drive in at its slow MoveSpeed. The
        // player's stack has room for the whole load of 3.
        Assert.True(f.StepUntil(() => stack.Count == SmallCafe.Kitchen.Trucks[0].Load, 1500));
        // Taken from the grill's current level, because each level has a cooker of its own and
        // only the current one is in use.
        var cooker = grill.GetCurrent()!.root!.GetComponentInChildren<Cooker>()!;
        root.Transform.Position = cooker.Transform.Find(KitchenBuilder.RawDropName)!.Position;
        // All 3 burgers fit at once, since the first level's raw capacity is 4; a smaller capacity
        // would leave some on the player's stack.
        Assert.True(f.StepUntil(() => stack.Count == 0, 300));
        // Two cooked burgers are within reach: 3 were delivered and the first level holds up to 3
        // cooked ones.
        Assert.True(f.StepUntil(() => cooker.cookedStack!.Count >= 2, 900), $"raw {cooker.rawStack!.Count} moving {cooker.movingItems.Count} cooked {cooker.cookedStack!.Count} active {cooker.SceneObject.activeInHierarchy}");
        Assert.All(cooker.cookedStack!.stackItems, i => Assert.Same(ItemCatalog.Burger.Food, i.GetComponent<FoodLinker>()!.food));
        // The unlock is saved under a key prefixed with level 1, which keeps it apart from an area
        // of the same name in another cafe.
        Assert.Equal(1, store.GetInt(SaveKeys.LevelPrefix(1, station.Area.Name) + SaveKeys.Unlocked));
        f.AssertNoErrors();
    }

    /// <summary>
    /// Each case changes a single part of Cafe1.Info and leaves the rest intact, so a refusal can
    /// only come from that part. The text names the case in the failure message.
    /// </summary>
    public static TheoryData<string, CafeInfo> UnbuiltParts => new()
    {
        { "dining room without tables", Cafe1.Info with { Dining = new DiningInfo { Tables = Array.Empty<TableInfo>() } } },
        { "player upgrade point under a cafe's own name", Cafe1.Info with { PlayerUpgrade = new UpgradePointInfo("Cafe1PlayerUpgrade", Vector3.Zero, new[] { 0, 5 }) } },
        { "no station", Cafe1.Info with { Kitchen = Cafe1.Info.Kitchen with { Stations = Array.Empty<CookerStationInfo>() } } },
    };

    [Theory]
    [MemberData(nameof(UnbuiltParts))]
    public void ARecordAskingForWhatCannotBeBuiltIsRefusedNotPlayedWithout(string part, CafeInfo cafe)
    {
        // Record.Exception returns null when nothing is thrown, and null matches neither type, so
        // a record that builds without complaint fails here too.
        var e = Record.Exception(() => CafeBuilder.Build(cafe));
        Assert.True(e is NotSupportedException or ArgumentException, $"{part}: {e}");
    }
}
