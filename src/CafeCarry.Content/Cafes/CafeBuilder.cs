using System.Numerics;
using CafeCarry.Content.Dining;
using CafeCarry.Content.Items;
using CafeCarry.Content.Kitchen;
using CafeCarry.Content.Zones;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Items;
using CafeCarry.Game.Player;

namespace CafeCarry.Content.Cafes;

/// <summary>
/// Turns a <see cref="CafeInfo"/> into a level template: the level registry on the root, the room, the
/// kitchen, the dining room, the player's upgrade point, the starting coins and the guests' walking floor,
/// and the level's lists wired from what the builders returned.
/// </summary>
public static class CafeBuilder
{
    public const string ServingName = "Serving";
    public const string TrashCanName = "TrashCan";
    public const string PlayerSpawnName = "PlayerSpawn";
    /// <summary>The player's upgrade point in every cafe: its level is saved under this name alone.</summary>
    public const string PlayerUpgradeName = "PlayerUpgrade";
    public const string WalkFloorName = "WalkFloor";
    /// <summary>How far the guests' walking floor reaches past the room and the exit path.</summary>
    public const float WalkFloorMargin = 1.5f;
    public const float WalkCellSize = 0.5f;
    public const float GuestRadius = 0.3f;

    public static CafeParts Build(CafeInfo info)
    {
        RefuseUnbuiltParts(info);
        var root = new SceneObject(info.Name);
        var level = root.Add<Level>(l =>
        {
            l.maxOrderPerCustomerList = new List<int>(info.Tuning.MaxOrderPerCustomer);
            l.maxCustomerPerTableList = new List<int>(info.Tuning.MaxCustomerPerTable);
            l.overrideFirstTable = info.Tuning.OverrideFirstTable;
            l.firstTableNumOrder = info.Tuning.FirstTableNumOrder;
            l.firstTableNumCustomer = info.Tuning.FirstTableNumCustomer;
        });
        var (viewMin, viewMax) = info.Room.ViewBounds;
        root.Add<ViewBounds>(b => { b.min = viewMin; b.max = viewMax; });

        CafeRoom.Build(root, info.Room);

        var kitchen = KitchenBuilder.Build(root, info.Kitchen);
        foreach (var station in kitchen.Stations) level.cookerParents.Add(station.Station.SceneObject);
        level.trucks.AddRange(kitchen.Trucks);

        var serving = root.AddChild(ServingName);
        var cans = new List<GarbageCan>();
        for (int i = 0; i < info.TrashCans.Count; i++)
            cans.Add(Stations.TrashCan(serving, i == 0 ? TrashCanName : TrashCanName + (i + 1), info.TrashCans[i]));
        level.garbageCans.AddRange(cans);

        DiningParts? dining = null;
        if (info.Dining is { } d)
        {
            dining = DiningBuilder.Build(root, d, info.Foods);
            level.tables.AddRange(dining.Tables);
        }

        MainPlayerUpgradable? playerUpgrade = null;
        if (info.PlayerUpgrade is { } up)
        {
            playerUpgrade = BuyZoneBuilder.PlayerUpgradePoint(root, up);
            level.mainPlayerUpgradable = playerUpgrade;
        }

        SceneObject? startCoins = null;
        if (info.StartCoins is { } coins)
        {
            startCoins = StartCoins(root, coins);
            level.startCoins = startCoins;
        }

        var walkFloor = WalkFloor(root, info);

        var spawn = root.AddChild(PlayerSpawnName, info.PlayerSpawn).Transform;
        level.playerSpawnPos = spawn;

        // Hire zones, the completion zone, the tutorial and the hints.
        var progress = ProgressBuilder.Build(root, info, level, kitchen.NextZone ?? kitchen.Stations[0].Station.SceneObject);

        return new CafeParts(root, level, kitchen, cans, spawn)
        {
            Progress = progress,
            Dining = dining,
            PlayerUpgrade = playerUpgrade,
            StartCoins = startCoins,
            WalkFloor = walkFloor,
        };
    }

    /// <summary>
    /// The guests' walking floor: a slab flush with the floor over the room and every point of the exit
    /// path, so the way out through the door to the street is on the grid. The room's own floor stops at
    /// its walls; the cook stays inside behind the door's barrier, which does not block the grid.
    /// </summary>
    private static NavSurface WalkFloor(SceneObject root, CafeInfo info)
    {
        var half = info.Room.FloorSize * 0.5f + new Vector2(info.Room.WallThickness);
        var min = new Vector2(-half.X, -half.Y);
        var max = new Vector2(half.X, half.Y);
        var exit = info.Dining?.ExitPath ?? Array.Empty<Vector3>();
        foreach (var p in exit)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        min -= new Vector2(WalkFloorMargin);
        max += new Vector2(WalkFloorMargin);
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var walkFloor = root.AddChild(WalkFloorName, new Vector3(centre.X, -0.5f, centre.Y));
        walkFloor.SetLayer(GameNames.GroundLayer);
        return walkFloor
            .With<BoxCollider>(c => c.Size = new Vector3(size.X, 1f, size.Y))
            .Add<NavSurface>(s => { s.CellSize = WalkCellSize; s.AgentRadius = GuestRadius; });
    }

    /// <summary>Columns of loose coins at the record's spot, one group, so a single touch takes the pile.</summary>
    private static SceneObject StartCoins(SceneObject root, StartCoinsInfo info)
    {
        var pile = root.AddChild(info.Name, info.Position);
        var group = pile.Add<CoinGroup>();
        const int Columns = 4;
        const float Spacing = 0.55f;
        for (int i = 0; i < info.Count; i++)
        {
            int column = i % Columns, layer = i / Columns;
            var offset = new Vector3((column % 2 - 0.5f) * Spacing, ItemCatalog.CoinThickness * (layer + 0.5f), (column / 2 - 0.5f) * Spacing);
            var coin = ItemCatalog.NewCoinPickup("StartCoin" + i, kinematic: true);
            coin.Transform.SetParent(pile.Transform, false);
            coin.Transform.LocalPosition = offset;
            coin.Transform.LocalEulerAngles = new Vector3(0f, 17f * layer + 40f * column, 0f);
            var c = coin.GetComponent<Coin>()!;
            c.coinGroup = group;
            group.AddCoin(c);
        }
        return pile;
    }

    /// <summary>A record the builder cannot play as written is refused rather than built wrong.</summary>
    private static void RefuseUnbuiltParts(CafeInfo info)
    {
        if (info.Kitchen.Stations.Count == 0) throw new ArgumentException($"Cafe {info.Name} has no cooking station; a level needs at least one cooker.");
        if (info.PlayerUpgrade is { } up && up.Name != PlayerUpgradeName)
            throw new ArgumentException($"Cafe {info.Name} names its player upgrade point {up.Name}; every cafe must call it {PlayerUpgradeName} so the level carries over.");
    }
}
