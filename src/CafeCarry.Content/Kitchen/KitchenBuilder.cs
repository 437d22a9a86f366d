using System.Numerics;
using CafeCarry.Content.Items;
using CafeCarry.Content.Models;
using CafeCarry.Content.Zones;
using CafeCarry.Engine;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Content.Kitchen;

/// <summary>
/// Builds a kitchen from its record: the stations (each an unlock area revealing an upgrade point with one
/// cooker per level) and the truck lanes. It registers nothing: the cafe wires what it returns into its level.
/// </summary>
public static class KitchenBuilder
{
    public const string RawDropName = "RawDrop";
    public const string CookedPickUpName = "CookedPickUp";

    /// <summary>
    /// Adds the kitchen under <paramref name="levelRoot"/>. The buy zones sit below their upgrade group, so
    /// the group starts before the zones that replay their unlocks into it.
    /// </summary>
    public static KitchenParts Build(SceneObject levelRoot, KitchenInfo info)
    {
        var kitchen = levelRoot.AddChild(info.Name, info.Origin);
        // Filled before it wakes: a kitchen built into a running scene reserves at once.
        kitchen.Add<PoolReserve>(r => ReserveItems(r, info));
        var zonesRoot = kitchen.AddChild(info.ZonesName);
        var zones = zonesRoot.Add<UpgradeGroup>();

        var stations = new List<StationParts>();
        foreach (var station in info.Stations)
        {
            var parts = BuildStation(kitchen, zonesRoot, zones, station);
            zones.upgradeGOs.Add(parts.Area.SceneObject);
            stations.Add(parts);
        }

        SceneObject? nextZone = null;
        if (info.NextZone is Vector3 next)
        {
            nextZone = zonesRoot.AddChild(info.NextZoneName, next);
            zones.upgradeGOs.Add(nextZone);
        }

        var trucks = new List<Truck>();
        foreach (var truck in info.Trucks) trucks.Add(BuildTruckLane(kitchen, truck));

        return new KitchenParts(kitchen, zones, stations, trucks, nextZone);
    }

    /// <summary>
    /// The items the kitchen keeps alive at its fullest, built as it starts: each station's raw pile, its cooked
    /// pile and as much again on the belt; each truck's load, its pile and about a load in carriers' hands.
    /// </summary>
    private static void ReserveItems(PoolReserve reserve, KitchenInfo info)
    {
        foreach (var station in info.Stations)
        {
            var dish = ItemCatalog.DishOf(station.Food);
            reserve.Reserve(dish.Raw, Math.Max(Max(station.RawCapacityByLevel), Slots(station.RawPile)));
            reserve.Reserve(dish.Cooked, 2 * Math.Max(Max(station.CookedCapacityByLevel), Slots(station.CookedPile)));
        }
        foreach (var truck in info.Trucks)
            reserve.Reserve(ItemCatalog.DishOf(truck.Food).Raw, 2 * truck.Load + Slots(truck.PileGrid));
    }

    private static int Slots(PileGrid grid) => grid.Rows * grid.Cols * grid.High;

    private static int Max(IReadOnlyList<int> values)
    {
        int n = 0;
        for (int i = 0; i < values.Count; i++) n = Math.Max(n, values[i]);
        return n;
    }

    /// <summary>A station, hidden until its area is bought: the upgrade point and one cooker under each level root.</summary>
    private static StationParts BuildStation(SceneObject kitchen, SceneObject zonesRoot, UpgradeGroup? zones, CookerStationInfo info)
    {
        var dish = ItemCatalog.DishOf(info.Food);
        var point = BuyZoneBuilder.UpgradePoint(kitchen, info.Upgrade, info.Position);
        var station = point.Point.SceneObject;
        // Bought later: nothing below starts until its unlock area reveals it.
        station.SetActive(false);

        var cookers = new List<Cooker>();
        for (int i = 0; i < point.LevelRoots.Count; i++)
            cookers.Add(BuildCooker(point.LevelRoots[i], i, dish, info));

        var area = BuyZoneBuilder.UnlockArea(zonesRoot, info.Area, station, zones);
        return new StationParts(point.Point, area, cookers, dish);
    }

    private static Cooker BuildCooker(SceneObject levelRoot, int level, Dish dish, CookerStationInfo info)
    {
        var surface = MaterialCache.VertexColoured;
        var cooker = levelRoot.AddChild(dish.Cooked.Name + "Cooker");
        cooker.With<MeshRenderer>(r => { r.Mesh = KitchenModels.CookerFrame; r.SharedMaterial = surface; });
        cooker.AddChild("Hood", CookerShape.HoodCentre)
            .With<MeshRenderer>(r => { r.Mesh = KitchenModels.HoodFor(level); r.SharedMaterial = surface; })
            .With<BoxCollider>(c => c.Size = CookerShape.HoodSize);

        var beltMaterial = MaterialCache.Get(Color.White, texture: KitchenModels.BeltTexture, tiling: CookerShape.BeltTiling);
        var belt = cooker.AddChild("Belt", CookerShape.BeltCentre)
            .With<MeshRenderer>(r => { r.Mesh = KitchenModels.Belt; r.SharedMaterial = beltMaterial; })
            .Add<ScrollTexture>(s => { s.direction = CookerShape.BeltScrollDirection; s.textureName = "_MainTex"; });

        var wheels = new List<Transform>();
        for (int i = 0; i < CookerShape.WheelZ.Length; i++)
        {
            var wheel = cooker.AddChild("TreadWheel" + i, new Vector3(0f, CookerShape.BeltCentre.Y - CookerShape.WheelRadius + 0.05f, CookerShape.WheelZ[i]));
            wheel.With<MeshRenderer>(r => { r.Mesh = KitchenModels.Wheel; r.SharedMaterial = surface; });
            wheels.Add(wheel.Transform);
        }

        var start = cooker.AddChild("BeltStart", CookerShape.BeltStart);
        var rawStack = Pile(cooker, "RawStack", CookerShape.RawPile, info.RawPile, dish.RawLayerHeight);
        var cookedStack = Pile(cooker, "CookedStack", CookerShape.CookedPile, info.CookedPile, dish.CookedLayerHeight);
        PoolZone(cooker, RawDropName, CookerShape.RawDropZone, CookerShape.PoolZoneSize, PoolType.Sink, ItemType.Raw, rawStack);
        PoolZone(cooker, CookedPickUpName, CookerShape.CookedPickZone, CookerShape.PoolZoneSize, PoolType.Source, ItemType.Cooked, cookedStack);
        FloorPad(cooker, "RawDropPad", CookerShape.RawDropZone, Palette.RawPatty);
        FloorPad(cooker, "CookedPickUpPad", CookerShape.CookedPickZone, Palette.Sunny);
        cooker.AddChild("WaiterTarget", CookerShape.WaiterTarget);
        cooker.AddChild("UnloaderTarget", CookerShape.UnloaderTarget);

        return cooker.Add<Cooker>(c =>
        {
            c.scrollTex = belt;
            c.treadWheels = wheels;
            c.level = level;
            c.rawStack = rawStack;
            c.cookedStack = cookedStack;
            c.startPos = start.Transform;
            c.cookedItemPrefab = dish.Cooked;
            c.rawItemPrefab = dish.Raw;
            c.rawStackLevelMax = new List<int>(info.RawCapacityByLevel);
            c.cookedStackLevelMax = new List<int>(info.CookedCapacityByLevel);
        });
    }

    /// <summary>A truck lane: the pile the truck drops onto (solid, so the cook stands beside it), its pick-up zone and the truck.</summary>
    private static Truck BuildTruckLane(SceneObject kitchen, TruckInfo info)
    {
        var dish = ItemCatalog.DishOf(info.Food);
        var surface = MaterialCache.VertexColoured;
        var lane = kitchen.AddChild(info.LaneName, info.LaneOrigin, new Vector3(0f, info.LaneYaw, 0f));
        var pile = Pile(lane, info.PileName, info.Pile, info.PileGrid, dish.RawLayerHeight);
        pile.SceneObject.With<MeshRenderer>(r => { r.Mesh = KitchenModels.Tray; r.SharedMaterial = surface; })
            // A waist-high block from the floor up, so the cook cannot walk into the pile.
            .With<BoxCollider>(c => { c.Size = new Vector3(KitchenModels.TraySize.X, 1f, KitchenModels.TraySize.Z); c.Center = new Vector3(0f, 0.5f - info.Pile.Y, 0f); });
        PoolZone(lane, info.PickUpName, info.PickUpZone, info.PickUpZoneSize, PoolType.Source, ItemType.Raw, pile);
        var unloaderTarget = lane.AddChild("TruckUnloaderTarget", info.UnloaderTarget);

        var truck = lane.AddChild(info.Name, new Vector3(0f, 0f, info.StartZ));
        var body = truck.AddChild("Body");
        body.AddChild("Box", TruckShape.BodyCentre)
            .With<MeshRenderer>(r => { r.Mesh = KitchenModels.TruckBody; r.SharedMaterial = surface; });
        body.AddChild("Cab", TruckShape.CabCentre)
            .With<MeshRenderer>(r => { r.Mesh = KitchenModels.TruckCab; r.SharedMaterial = surface; });
        for (int i = 0; i < TruckShape.WheelZ.Length; i++)
            truck.AddChild("Wheels" + i, new Vector3(0f, 0.45f, TruckShape.WheelZ[i]))
                .With<MeshRenderer>(r => { r.Mesh = KitchenModels.TruckWheel; r.SharedMaterial = surface; });
        // Hinges at the rear corners; the right door is the left one turned round, so both open outwards.
        var leftDoor = body.AddChild("LeftDoor", TruckShape.LeftHinge);
        leftDoor.AddChild("Panel")
            .With<MeshRenderer>(r => { r.Mesh = KitchenModels.Door; r.SharedMaterial = surface; });
        var rightDoor = body.AddChild("RightDoor", TruckShape.RightHinge);
        rightDoor.AddChild("Panel", Vector3.Zero, new Vector3(0f, 180f, 0f))
            .With<MeshRenderer>(r => { r.Mesh = KitchenModels.Door; r.SharedMaterial = surface; });
        var load = Pile(body, "Load", TruckShape.Bed, info.Bed, dish.RawLayerHeight);

        return truck.Add<Truck>(t =>
        {
            t.leftDoor = leftDoor.Transform;
            t.rightDoor = rightDoor.Transform;
            t.rawStack = load;
            t.unloadedRawStack = pile;
            t.rawItemPrefab = dish.Raw;
            t.capacity = info.Load;
            t.moveSpeed = info.MoveSpeed;
            t.unloadDelay = info.UnloadDelay;
            t.shakeAmount = info.Shake;
            t.truckBody = body.Transform;
            t.unloaderTarget = unloaderTarget.Transform;
        });
    }

    private static void FloorPad(SceneObject parent, string name, Vector3 zone, Color color)
    {
        // Vertex-coloured: every pad and ring draws with the one shared material, in one batch.
        parent.AddChild(name, new Vector3(zone.X, 0f, zone.Z))
            .With<MeshRenderer>(r => { r.Mesh = KitchenModels.Pad(color); r.SharedMaterial = MaterialCache.VertexColoured; r.CastShadow = false; });
    }

    private static Stack Pile(SceneObject parent, string name, Vector3 position, PileGrid grid, float layerHeight)
    {
        var o = parent.AddChild(name, position);
        return o.Add<Stack>(s =>
        {
            s.stackBase = o.Transform;
            s.numRows = grid.Rows;
            s.numCols = grid.Cols;
            s.numHigh = grid.High;
            s.itemHeight = layerHeight;
        });
    }

    private static void PoolZone(SceneObject parent, string name, Vector3 position, Vector3 size, PoolType type, ItemType itemType, Stack stack)
    {
        parent.AddChild(name, position)
            .With<BoxCollider>(c => { c.IsTrigger = true; c.Size = size; c.BlocksNavigation = false; })
            .With<ItemPool>(p => { p.poolType = type; p.itemType = itemType; p.stack = stack; });
    }
}
