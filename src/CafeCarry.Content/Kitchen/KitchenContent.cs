/*
 * Builds the first cafe's kitchen as a scene tree under a given level root: a burger station with
 * one cooker per level, the buy zone that reveals it, a spot for the next zone, and a delivery
 * truck in its lane. BuildCafe1Kitchen drives the rest: it gets the item templates, builds the
 * station switched off, makes the buy zone that points at it, then adds the truck lane. Cookers
 * and truck get the same raw template, and each zone shares a Stack object with the cooker or
 * truck beside it. Positions, sizes, costs and capacities come from KitchenLayout. The finished
 * parts go back in a Cafe1Kitchen.
 */
using System.Numerics;
using CafeCarry.Content.Models;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Upgrades;
using static CafeCarry.Content.Kitchen.KitchenLayout;

namespace CafeCarry.Content.Kitchen;

/// <summary>Cooker stations, delivery trucks and their buy zones for each cafe.</summary>
public static class KitchenContent
{
    public const string KitchenName = "Kitchen";
    public const string ZonesName = "KitchenZones";
    public const string StationAreaName = "BurgerStationArea";
    /// <summary>The station's upgrade point; also the name the first cafe's guidance looks for.</summary>
    public const string StationName = GameNames.CookerUpgradableBurger;
    public const string NextZoneName = "KitchenNextZone";
    public const string LaneName = "TruckLane";
    public const string TruckName = "DeliveryTruck";
    public const string PileName = "TruckPile";

    /// <summary>
    /// Adds the first cafe's kitchen under its level root and, when the root carries the level registry,
    /// lists the station and the truck there. The buy zones sit below their upgrade group, so the group
    /// starts before the zones that replay their unlocks into it.
    /// </summary>
    public static Cafe1Kitchen BuildCafe1Kitchen(SceneObject levelRoot, Food? burgerFood = null)
    {
        // The same food object goes into the burger template and the returned record, so a caller
        // that passes its own definition finds the burgers linked to it; null gets one from
        // KitchenItems.
        var food = burgerFood ?? KitchenItems.BurgerFood();
        var raw = KitchenItems.RawPatty();
        var burger = KitchenItems.Burger(food);

        var kitchen = levelRoot.AddChild(KitchenName, KitchenOrigin);

        var zonesRoot = kitchen.AddChild(ZonesName);
        var zones = zonesRoot.Add<UpgradeGroup>();
        // The station comes before its area because the area needs the station's scene object as
        // the thing it unlocks.
        var (station, cookers) = BuildStation(kitchen, raw, burger);
        var area = BuildUnlockArea(zonesRoot, StationAreaName, BuySpot, StationUnlockCost, station.SceneObject, zones);
        // Set here and not in BuildUnlockArea, so other zones made with that method don't report
        // to the tutorial through it.
        area.reportToTutorial = true;
        var nextZone = zonesRoot.AddChild(NextZoneName, NextZone);
        // List order matters: the station's area goes in ahead of the zone that follows it.
        zones.upgradeGOs.Add(area.SceneObject);
        zones.upgradeGOs.Add(nextZone);

        var truck = BuildTruckLane(kitchen, raw);

        var level = levelRoot.GetComponent<Level>();
        // The registry is optional: without a Level the kitchen is still complete, and the caller
        // wires it from the returned record. The test goes through Level's own conversion to bool,
        // which the compiler's null analysis doesn't follow, hence the "!" below.
        if (level)
        {
            level!.cookerParents.Add(station.SceneObject);
            level.trucks.Add(truck);
        }

        return new Cafe1Kitchen
        {
            Root = kitchen,
            Station = station,
            Cookers = cookers,
            StationArea = area,
            Zones = zones,
            NextZone = nextZone,
            Truck = truck,
            BurgerFood = food,
            RawItemTemplate = raw,
            BurgerTemplate = burger,
        };
    }

    /// <summary>A buy zone at <paramref name="position"/>: a floor marking with its price label above, both hidden once bought.</summary>
    public static UnlockArea BuildUnlockArea(SceneObject parent, string name, Vector3 position, int cost,
        SceneObject unlocks, UpgradeGroup? group)
    {
        var zone = parent.AddChild(name, position);
        // The box is centred at half its height so that it stands on the zone's position: a height
        // of 2 puts the centre at 1 and the box from 0 to 2.
        zone.With<BoxCollider>(c => { c.IsTrigger = true; c.Size = ZoneSize; c.Center = new Vector3(0f, ZoneSize.Y * 0.5f, 0f); c.BlocksNavigation = false; });
        // Marking and label hang under this child, so hiding it takes both away while the collider
        // and the UnlockArea stay on the zone itself.
        var visual = zone.AddChild("Visual");
        visual.With<MeshRenderer>(r => { r.Mesh = KitchenModels.ZoneMarking; r.SharedMaterial = new Material(Color.White, "Zone"); r.CastShadow = false; });
        var label = PriceLabel.Build(visual, ZoneLabelOffset);
        // The area only stores its target and group. The caller must pass a target that is already
        // inactive, as BuildStation does, and must add the area to the group's list itself.
        return zone.Add<UnlockArea>(a =>
        {
            a.visualRoot = visual;
            a.costCanvas = label;
            a.unlockedGO = unlocks;
            a.upgradeGroup = group;
            a.cost = cost;
        });
    }

    /// <summary>
    /// Makes one level with a cooker per entry of StationLevelCosts, then one more level without a
    /// cooker. Four costs give Level0 to Level3 with cookers, Level4 as the capped level, and a
    /// maxUpgradeLevel of 3.
    /// </summary>
    private static (Upgradable, List<Cooker>) BuildStation(SceneObject kitchen, SceneObject raw, SceneObject burger)
    {
        var station = kitchen.AddChild(StationName, StationPosition);
        // Bought later: nothing below starts until its unlock area reveals it.
        station.SetActive(false);
        // BuySpot is an offset from the station here, while BuildCafe1Kitchen uses the same value
        // under the zones root for the buy zone.
        station.With<SphereCollider>(c => { c.IsTrigger = true; c.Radius = BuySpotRadius; c.Center = BuySpot + new Vector3(0f, 0.5f, 0f); });
        var label = PriceLabel.Build(station, BuySpot + UpgradeLabelOffset, "UpgradeCanvas");
        station.AddChild("StandRing", BuySpot)
            .With<MeshRenderer>(r => { r.Mesh = KitchenModels.StandRing; r.SharedMaterial = FloorMarks; r.CastShadow = false; });

        var levels = new List<UpgradeLevel>();
        var cookers = new List<Cooker>();
        for (int i = 0; i < StationLevelCosts.Length; i++)
        {
            var levelRoot = station.AddChild("Level" + i);
            // The callback captures the loop variable, so it has to run inside Add: after the
            // loop, i would be one past the last cost.
            levels.Add(levelRoot.Add<UpgradeLevel>(l => { l.cost = StationLevelCosts[i]; l.root = levelRoot; }));
            cookers.Add(BuildCooker(levelRoot, i, raw, burger));
        }
        var capped = station.AddChild("Level" + StationLevelCosts.Length);
        levels.Add(capped.Add<UpgradeLevel>(l => { l.cost = StationCappedLevelCost; l.root = capped; }));
        var upgradable = station.Add<Upgradable>(u =>
        {
            u.upgradeLevels = levels;
            u.costCanvas = label;
            // Index of the last level that has a cooker, one less than the index of the capped
            // level, which is in the list too.
            u.maxUpgradeLevel = StationLevelCosts.Length - 1;
        });
        return (upgradable, cookers);
    }

    /// <summary>
    /// Each level gets a complete cooker with its own belt, piles and zones, at the same local
    /// coordinates as the others. The level number picks the hood mesh and is stored on the Cooker.
    /// </summary>
    private static Cooker BuildCooker(SceneObject levelRoot, int level, SceneObject raw, SceneObject burger)
    {
        var cooker = levelRoot.AddChild("BurgerCooker");
        cooker.With<MeshRenderer>(r => { r.Mesh = KitchenModels.CookerFrame; r.SharedMaterial = new Material(Color.White, "CookerFrame"); });
        cooker.AddChild("Hood", HoodCentre)
            .With<MeshRenderer>(r => { r.Mesh = KitchenModels.HoodFor(level); r.SharedMaterial = new Material(Color.White, "Hood"); })
            .With<BoxCollider>(c => c.Size = HoodSize);

        var beltMaterial = new Material(Color.White, "Belt") { MainTexture = KitchenModels.BeltTexture, MainTextureScale = new Vector2(1f, 6f) };
        // The chain ends in Add, so belt is the ScrollTexture component the Cooker needs, not the
        // scene object.
        var belt = cooker.AddChild("Belt", BeltCentre)
            .With<MeshRenderer>(r => { r.Mesh = KitchenModels.Belt; r.SharedMaterial = beltMaterial; })
            .Add<ScrollTexture>(s => { s.direction = BeltScrollDirection; s.textureName = "_MainTex"; });

        var wheels = new List<Transform>();
        for (int i = 0; i < WheelZ.Length; i++)
        {
            // Puts the wheel's top 0.05 above the belt's centre line: with a belt centre at 0.85
            // and a radius of 0.38, the wheel's centre is at 0.52 and its top at 0.90.
            var wheel = cooker.AddChild("TreadWheel" + i, new Vector3(0f, BeltCentre.Y - WheelRadius + 0.05f, WheelZ[i]));
            wheel.With<MeshRenderer>(r => { r.Mesh = KitchenModels.Wheel; r.SharedMaterial = new Material(Color.White, "Wheel"); });
            wheels.Add(wheel.Transform);
        }

        var start = cooker.AddChild("BeltStart", BeltStart);
        var rawStack = Pile(cooker, "RawStack", RawPile, RawRows, RawCols, RawHigh);
        var cookedStack = Pile(cooker, "CookedStack", CookedPile, CookedRows, CookedCols, CookedHigh);
        // Zones and Cooker must get the same two stacks: what is dropped in the sink zone lands on
        // the pile the cooker holds as its raw stack, and the source zone hands out from its
        // cooked one.
        PoolZone(cooker, "RawDrop", RawDropZone, PoolZoneSize, PoolType.Sink, ItemType.Raw, rawStack);
        PoolZone(cooker, "CookedPickUp", CookedPickZone, PoolZoneSize, PoolType.Source, ItemType.Cooked, cookedStack);
        FloorPad(cooker, "RawDropPad", RawDropZone, Palette.RawPatty);
        FloorPad(cooker, "CookedPickUpPad", CookedPickZone, Palette.Sunny);
        cooker.AddChild("WaiterTarget", WaiterTarget);
        cooker.AddChild("UnloaderTarget", UnloaderTarget);

        return cooker.Add<Cooker>(c =>
        {
            c.scrollTex = belt;
            c.treadWheels = wheels;
            c.level = level;
            c.rawStack = rawStack;
            c.cookedStack = cookedStack;
            c.startPos = start.Transform;
            c.cookedItemPrefab = burger;
            c.rawItemPrefab = raw;
            // Copies, so each cooker owns its lists and a change to one reaches neither the layout
            // nor another cooker.
            c.rawStackLevelMax = new List<int>(RawCapacityByLevel);
            c.cookedStackLevelMax = new List<int>(CookedCapacityByLevel);
        });
    }

    private static Truck BuildTruckLane(SceneObject kitchen, SceneObject raw)
    {
        // Everything below is placed in the lane's space, so a new origin or yaw moves pile,
        // pick-up zone, unloader target and truck together.
        var lane = kitchen.AddChild(LaneName, LaneOrigin, new Vector3(0f, LaneYaw, 0f));
        var pile = Pile(lane, PileName, TruckPile, PileRows, PileCols, PileHigh);
        pile.SceneObject.With<MeshRenderer>(r => { r.Mesh = KitchenModels.Tray; r.SharedMaterial = new Material(Color.White, "Tray"); });
        PoolZone(lane, "TruckPickUp", TruckPileZone, TruckPileZoneSize, PoolType.Source, ItemType.Raw, pile);
        var unloaderTarget = lane.AddChild("TruckUnloaderTarget", TruckUnloaderTarget);

        var truck = lane.AddChild(TruckName, new Vector3(0f, 0f, TruckStartZ));
        // Box, cab, doors and load hang under the body, but the wheels hang under the truck, so
        // moving truckBody on its own leaves the wheels where they are.
        var body = truck.AddChild("Body");
        body.AddChild("Box", TruckBodyCentre)
            .With<MeshRenderer>(r => { r.Mesh = KitchenModels.TruckBody; r.SharedMaterial = new Material(Color.White, "TruckBody"); });
        body.AddChild("Cab", TruckCabCentre)
            .With<MeshRenderer>(r => { r.Mesh = KitchenModels.TruckCab; r.SharedMaterial = new Material(Color.White, "TruckCab"); });
        for (int i = 0; i < TruckWheelZ.Length; i++)
            truck.AddChild("Wheels" + i, new Vector3(0f, 0.45f, TruckWheelZ[i]))
                .With<MeshRenderer>(r => { r.Mesh = KitchenModels.TruckWheel; r.SharedMaterial = new Material(Color.White, "TruckWheels"); });
        // Hinges at the rear corners; the right door is the left one turned round, so both open outwards.
        var leftDoor = body.AddChild("LeftDoor", LeftHinge);
        leftDoor.AddChild("Panel")
            .With<MeshRenderer>(r => { r.Mesh = KitchenModels.Door; r.SharedMaterial = new Material(Color.White, "Door"); });
        var rightDoor = body.AddChild("RightDoor", RightHinge);
        // The half turn sits on the panel, not the hinge, so both hinge transforms handed to the
        // Truck start without a turn of their own.
        rightDoor.AddChild("Panel", Vector3.Zero, new Vector3(0f, 180f, 0f))
            .With<MeshRenderer>(r => { r.Mesh = KitchenModels.Door; r.SharedMaterial = new Material(Color.White, "Door"); });
        // The load travels with the body; the pile it is unloaded onto belongs to the lane and
        // stays put.
        var load = Pile(body, "Load", TruckBed, TruckBedRows, TruckBedCols, TruckBedHigh);

        return truck.Add<Truck>(t =>
        {
            t.leftDoor = leftDoor.Transform;
            t.rightDoor = rightDoor.Transform;
            t.rawStack = load;
            t.unloadedRawStack = pile;
            t.rawItemPrefab = raw;
            // The load is set apart from the bed's grid, so check one when changing the other: a
            // bed of 2 by 3 by 4 has 24 slots.
            t.capacity = TruckLoad;
            t.moveSpeed = TruckMoveSpeed;
            t.unloadDelay = TruckUnloadDelay;
            t.shakeAmount = TruckShake;
            t.truckBody = body.Transform;
            t.unloaderTarget = unloaderTarget.Transform;
        });
    }

    /// <summary>Vertex-coloured floor marks share one material, so every pad and ring draws in one batch.</summary>
    private static readonly Material FloorMarks = new(Color.White, "FloorMarks");

    private static void FloorPad(SceneObject parent, string name, Vector3 zone, Color color)
    {
        // Only X and Z are taken from the zone, whose centre may be above the floor: a zone at
        // (-2.6, 1, 2.2) gets its pad at (-2.6, 0, 2.2). The colour is in the mesh, which lets the
        // material be shared.
        parent.AddChild(name, new Vector3(zone.X, 0f, zone.Z))
            .With<MeshRenderer>(r => { r.Mesh = KitchenModels.Pad(color); r.SharedMaterial = FloorMarks; r.CastShadow = false; });
    }

    /// <summary>A pile of raw patties unless told otherwise: the cooker sets its cooked pile's layer height itself.</summary>
    private static Stack Pile(SceneObject parent, string name, Vector3 position, int rows, int cols, int high,
        float layerHeight = KitchenItems.RawPattyHeight + 0.05f)
    {
        // The pile's own transform is the base its items are stacked from, so position is where
        // the lowest layer starts.
        var o = parent.AddChild(name, position);
        return o.Add<Stack>(s =>
        {
            s.stackBase = o.Transform;
            s.numRows = rows;
            s.numCols = cols;
            s.numHigh = high;
            s.itemHeight = layerHeight;
        });
    }

    /// <summary>
    /// The zone holds no items itself but works on the stack it is given, so the pile must be built
    /// first. It is a trigger kept out of navigation because carriers have to walk into it.
    /// </summary>
    private static void PoolZone(SceneObject parent, string name, Vector3 position, Vector3 size, PoolType type, ItemType itemType, Stack stack)
    {
        parent.AddChild(name, position)
            .With<BoxCollider>(c => { c.IsTrigger = true; c.Size = size; c.BlocksNavigation = false; })
            .With<ItemPool>(p => { p.poolType = type; p.itemType = itemType; p.stack = stack; });
    }
}
