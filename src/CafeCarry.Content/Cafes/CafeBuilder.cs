using CafeCarry.Content.Items;
using CafeCarry.Content.Kitchen;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Items;
using CafeCarry.Game.Player;

namespace CafeCarry.Content.Cafes;

/// <summary>
/// Turns a <see cref="CafeInfo"/> into a level template: the level registry on the root, the room, the
/// kitchen and the serving stations, and the level's lists wired from what the builders returned.
/// </summary>
public static class CafeBuilder
{
    public const string ServingName = "Serving";
    public const string TrashCanName = "TrashCan";
    public const string PlayerSpawnName = "PlayerSpawn";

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
        var firstDish = ItemCatalog.DishOf(info.Kitchen.Stations[0].Food);
        var crate = info.Crate is { } c ? Stations.IngredientCrate(serving, c, firstDish) : null;
        var counter = info.PrepCounter is { } p ? Stations.PrepCounter(serving, p, firstDish) : null;
        var cans = new List<GarbageCan>();
        for (int i = 0; i < info.TrashCans.Count; i++)
            cans.Add(Stations.TrashCan(serving, i == 0 ? TrashCanName : TrashCanName + (i + 1), info.TrashCans[i]));
        level.garbageCans.AddRange(cans);

        var spawn = root.AddChild(PlayerSpawnName, info.PlayerSpawn).Transform;
        level.playerSpawnPos = spawn;

        // Hire zones, the completion zone, the tutorial and the hints.
        var progress = ProgressBuilder.Build(root, info, level, kitchen.NextZone ?? kitchen.Stations[0].Station.SceneObject);

        return new CafeParts(root, level, kitchen, cans, crate, counter, spawn) { Progress = progress };
    }

    /// <summary>A cafe that asks for a part nobody builds yet would silently play without it: say so instead.</summary>
    private static void RefuseUnbuiltParts(CafeInfo info)
    {
        if (info.Kitchen.Stations.Count == 0) throw new ArgumentException($"Cafe {info.Name} has no cooking station; a level needs at least one cooker.");
        string? missing = info.Dining != null ? "a dining room"
            : info.PlayerUpgrade != null ? "a player upgrade point"
            : info.StartCoins != null ? "starting coins"
            : null;
        if (missing != null) throw new NotSupportedException($"Cafe {info.Name} asks for {missing}, which the cafe builder cannot build yet.");
    }
}
