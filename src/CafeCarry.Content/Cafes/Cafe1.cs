using System.Numerics;
using CafeCarry.Content.Items;
using CafeCarry.Content.Kitchen;
using CafeCarry.Content.Zones;
using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Content.Cafes;

/// <summary>
/// The first cafe: a walled room with a burger station behind the first buy zone, a delivery truck on the
/// street along the left wall (the only source of patties), four tables at the back and a door in the
/// front wall the guests come and go by. From the spawn point the starting coins are up and to the left,
/// the trash can on the right, the station's buy zone and the first table's straight up the screen.
/// </summary>
public static class Cafe1
{
    /// <summary>In front of the first table (at -3.5, 4.5), within a coin's reach of its top.</summary>
    private static readonly Vector3 WaiterHome = new(-3.5f, 0f, 3.3f);
    /// <summary>The back corner right of the tables, clear of their price labels.</summary>
    private static readonly Vector3 WaiterZone = new(6.3f, 0f, 10f);

    public static readonly CafeInfo Info = new()
    {
        Name = "Cafe1",
        // A cosy floor the camera frames a good part of; the low left wall lets the truck be seen on the
        // street, the low front wall lets the camera look in.
        Room = new RoomInfo
        {
            FloorSize = new Vector2(17f, 24f),
            Walls = new WallHeights(Back: 2.5f, Front: 0.7f, Left: 0.7f, Right: 2.5f),
            DoorWidth = 3.2f,
        },
        PlayerSpawn = new Vector3(-1f, 0f, -6f),
        Tuning = new LevelTuningInfo
        {
            MaxOrderPerCustomer = new[] { 2, 2, 3, 3 },
            MaxCustomerPerTable = new[] { 2, 2, 3, 4 },
            OverrideFirstTable = true,
        },

        // The kitchen stands right of the entrance; positions below are in its space.
        Kitchen = new KitchenInfo
        {
            Origin = new Vector3(4.5f, 0f, -0.5f),
            Stations = new[]
            {
                new CookerStationInfo
                {
                    Food = FoodType.Burger,
                    Position = Vector3.Zero,
                    Area = new UnlockAreaInfo("BurgerStationArea", new Vector3(-4.4f, 0f, -0.8f), Cost: 10) { ReportToTutorial = true },
                    // Off the path between the raw and cooked pads; its label up and to the left, clear of the raw drop pad.
                    Upgrade = new UpgradePointInfo(GameNames.CookerUpgradableBurger, new Vector3(-4.4f, 0f, -0.8f), new[] { 0, 30, 60, 120 })
                    {
                        CappedLevelCost = 240,
                    },
                    RawCapacityByLevel = new[] { 10, 14, 18, 24 },
                    CookedCapacityByLevel = new[] { 6, 8, 12, 16 },
                },
            },
            // Outside the left wall, far enough out that the open rear doors stay on the street; the truck
            // stops below lane Z 3 and drops over the wall onto a pile the cook reaches from inside.
            Trucks = new[]
            {
                new TruckInfo
                {
                    LaneOrigin = new Vector3(-15.5f, 0f, -1f),
                    Pile = new Vector3(3.65f, 0.1f, 1.5f),
                    PickUpZone = new Vector3(5.0f, 1f, 1.5f),
                    PickUpZoneSize = new Vector3(2.4f, 2f, 2.8f),
                    UnloaderTarget = new Vector3(5.6f, 0f, 1.5f),
                    Load = 8,
                },
            },
            // Whatever the station's purchase opens next goes here: right of the tables, behind the cooker.
            NextZone = new Vector3(2f, 0f, 7f),
        },

        TrashCans = new[] { new Vector3(3f, 0f, -8f) },

        // Two rows of two tables at the back; the first is cheap enough to buy with what is left of the
        // starting coins after the station, the others are paid for by serving.
        Dining = new DiningInfo
        {
            Tables = new[]
            {
                new TableInfo(new Vector3(-3.5f, 0f, 4.5f), new UnlockAreaInfo("Table1Area", new Vector3(-3.5f, 0f, 4.5f), Cost: 8) { ReportToTutorial = true }),
                new TableInfo(new Vector3(0.5f, 0f, 4.5f), new UnlockAreaInfo("Table2Area", new Vector3(0.5f, 0f, 4.5f), Cost: 25)),
                new TableInfo(new Vector3(-3.5f, 0f, 8.5f), new UnlockAreaInfo("Table3Area", new Vector3(-3.5f, 0f, 8.5f), Cost: 45)),
                new TableInfo(new Vector3(0.5f, 0f, 8.5f), new UnlockAreaInfo("Table4Area", new Vector3(0.5f, 0f, 8.5f), Cost: 80)),
            },
            // Outside the door on the terrace, so the queue waits at the door and guests walk in.
            CustomerSpawn = new Vector3(-0.5f, 0f, -14.3f),
            ExitPath = new[] { new Vector3(0f, 0f, -11f), new Vector3(0f, 0f, -22f) },
            GuestSpeed = 4.5f,
        },

        // In the front corner right of the door, off every path; level 1 is on sale in this cafe, the next
        // ones from the next cafe on. Its label floats up and to the left, clear of the cook on the ring.
        PlayerUpgrade = new UpgradePointInfo(CafeBuilder.PlayerUpgradeName, new Vector3(5f, 0f, -6.5f), new[] { 0, 25, 50, 100 }),

        // Twenty coins: ten for the station, eight for the first table and a little over.
        StartCoins = new StartCoinsInfo(new Vector3(-3.2f, 0f, -4.2f), Count: 20),

        // Staff and guidance: hire zones open once the station is bought, one after another, then the
        // completion zone: the waiter's behind the tables on the right, the unloader's by the truck's pile.
        Staff = new[]
        {
            // The waiter waits in front of the first table, close enough to take its payment's coins (the
            // table seats its next guests only once they are collected); its ring is where its zone was.
            new HireZoneInfo(StaffRole.Waiter,
                new UnlockAreaInfo("WaiterHireArea", WaiterZone, Cost: 60) { LabelOffset = new Vector3(0f, 2.4f, -2f) },
                new UpgradePointInfo("WaiterUpgrade", WaiterZone - WaiterHome, new[] { 0, 80, 160 }) { CappedLevelCost = 320 })
            {
                Home = WaiterHome,
                Speeds = new[] { 3f, 4f, 5f },
                Capacities = new[] { 3, 4, 6 },
            },
            new HireZoneInfo(StaffRole.Unloader,
                new UnlockAreaInfo("UnloaderHireArea", new Vector3(-6.3f, 0f, -4.6f), Cost: 90),
                new UpgradePointInfo("UnloaderUpgrade", Vector3.Zero, new[] { 0, 100, 200 }) { CappedLevelCost = 400 })
            {
                Home = new Vector3(-6.3f, 0f, -4.6f),
                Speeds = new[] { 3f, 4f, 5f },
                Capacities = new[] { 4, 6, 8 },
            },
        },
        // The front corner left of the door, off the guests' way; dearer than anything else in the cafe.
        Completion = new UnlockAreaInfo("LevelCompleteArea", new Vector3(-5.3f, 0f, -9.3f), Cost: 500) { Size = new Vector3(3f, 1.5f, 2.4f) },
        // Each marker stands where the cook goes for its step: the coins, the two zones, the truck's pile,
        // the cooker's raw and cooked pads, the first table's near side, then the cook's own upgrade point
        // and the waiter's hire zone.
        TutorialSteps = new TutorialStepInfo[]
        {
            new("CollectCoins", "Pick up the coins", new Vector3(-3.2f, 0f, -4.2f)),
            new("BuyAreas", "Buy the grill and a table", new[] { new Vector3(0.1f, 0f, -1.3f), new Vector3(-3.5f, 0f, 4.5f) }),
            new("PickUpRaw", "Grab patties at the truck", new Vector3(-6f, 0f, 0f)),
            new("FeedCooker", "Drop them on the grill", new Vector3(1.9f, 0f, 1.7f)),
            new("PickUpBurger", "Pick up a burger", new Vector3(1.9f, 0f, -4.1f)),
            new("ServeTable", "Take it to the table", new Vector3(-2.3f, 0f, 3.2f)) { EndsOnArrival = true },
            new("WaitForPay", "Wait for them to pay", new Vector3(-2.3f, 0f, 3.2f)),
            new("UpgradeCook", "Get faster here", new Vector3(5f, 0f, -6.5f)) { EndsOnArrival = true },
            new("HireWaiter", "Hire a waiter here", WaiterZone) { EndsOnArrival = true },
        },
    };

    public static SceneObject Build() => CafeBuilder.Build(Info).Root;
}
