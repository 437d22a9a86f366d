using System.Numerics;
using CafeCarry.Content.Zones;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Guidance;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Game.Tests;

/// <summary>Builders for the buy-zone and kitchen tests: a level manager, labels, zones, stations and item templates.</summary>
public static class KitchenTestWorld
{
    /// <summary>A level manager with no cafes of its own, playing level <paramref name="number"/>.</summary>
    public static LevelManager LevelManager(GameFixture f, int number = 0)
    {
        f.Store.SetInt(SaveKeys.LevelNumber, number);
        return f.Create("LevelManager").Add<LevelManager>();
    }

    public static CostCanvas Label(GameFixture f, string name = "Label")
    {
        var holder = new SceneObject(name + "Holder");
        var label = PriceLabel.Build(holder, Vector3.Zero, name);
        f.Add(holder);
        return label;
    }

    /// <summary>An inert item template of the given type.</summary>
    public static SceneObject ItemTemplate(ItemType type, string name, float height = 0.65f, Food? food = null)
    {
        var o = new SceneObject(name);
        o.Add<StackItem>(s => { s.itemType = type; s.height = height; if (food != null) s.foodType = food.foodType; });
        if (food != null) o.Add<FoodLinker>(l => l.food = food);
        return o;
    }

    /// <summary>An unlock area (inert until added) with its visuals, label, trigger and revealed object.</summary>
    public static UnlockArea Area(string name, int cost, UpgradeGroup? group = null, SceneObject? unlocks = null, bool report = false)
    {
        var zone = new SceneObject(name);
        zone.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2, 2, 2); });
        var visual = zone.AddChild("Visual");
        var label = PriceLabel.Build(visual, new Vector3(0, 2, 0));
        unlocks ??= zone.AddChild(name + "Unlocked");
        return zone.Add<UnlockArea>(a =>
        {
            a.visualRoot = visual;
            a.costCanvas = label;
            a.unlockedGO = unlocks;
            a.upgradeGroup = group;
            a.cost = cost;
            a.reportToTutorial = report;
        });
    }

    /// <summary>An upgrade point (inert until added) whose levels have these costs; each level's root is its own object.</summary>
    public static Upgradable Station(string name, int[] costs, int maxUpgradeLevel = 5, Action<SceneObject, int>? fillLevel = null)
    {
        var root = new SceneObject(name);
        root.Add<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 1f; });
        var label = PriceLabel.Build(root, new Vector3(0, 2, 0));
        var levels = new List<UpgradeLevel>();
        for (int i = 0; i < costs.Length; i++)
        {
            var levelRoot = root.AddChild("Level" + i);
            int cost = costs[i];
            levels.Add(levelRoot.Add<UpgradeLevel>(l => { l.cost = cost; l.root = levelRoot; }));
            fillLevel?.Invoke(levelRoot, i);
        }
        return root.Add<Upgradable>(u =>
        {
            u.upgradeLevels = levels;
            u.costCanvas = label;
            u.maxUpgradeLevel = maxUpgradeLevel;
        });
    }

    public static bool TriggerOn(Component zone) => zone.SceneObject.GetComponent<Collider>()!.Enabled;

    public static string Text(TextLabel? label) => label!.Text;

    public static bool Active(Component? c) => c!.SceneObject.activeSelf;
}

/// <summary>Records the unlock reports a tutorial would receive.</summary>
public sealed class RecordingTutorial : Tutorial
{
    public readonly List<string> Reports = new();

    public override void ReportUnlock(UnlockArea area) => Reports.Add(area.SceneObject.Name);
}
