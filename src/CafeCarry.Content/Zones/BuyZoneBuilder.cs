using System.Numerics;
using CafeCarry.Content.Items;
using CafeCarry.Content.Kitchen;
using CafeCarry.Engine;
using CafeCarry.Content.Models;
using CafeCarry.Game.Player;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Content.Zones;

/// <summary>Builds buy zones from their records: unlock areas and upgrade points with their floor marks and price labels.</summary>
public static class BuyZoneBuilder
{
    /// <summary>
    /// An unlock area under <paramref name="parent"/>: a floor marking with its price label beside it, both
    /// hidden once bought, revealing <paramref name="unlocks"/> and advancing <paramref name="group"/>.
    /// </summary>
    public static UnlockArea UnlockArea(SceneObject parent, UnlockAreaInfo info, SceneObject? unlocks, UpgradeGroup? group)
    {
        var zone = parent.AddChild(info.Name, info.Position);
        var size = info.Size;
        zone.With<BoxCollider>(c => { c.IsTrigger = true; c.Size = size; c.Center = new Vector3(0f, size.Y * 0.5f, 0f); c.BlocksNavigation = false; });
        var visual = zone.AddChild("Visual");
        visual.With<MeshRenderer>(r => { r.Mesh = KitchenModels.ZoneMarking(size); r.SharedMaterial = MaterialCache.VertexColoured; r.CastShadow = false; });
        var label = PriceLabel.Build(visual, info.LabelOffset);
        var fill = PaidFill(visual, MathF.Min(size.X, size.Z) * 0.92f);
        return zone.Add<UnlockArea>(a =>
        {
            a.paidFill = fill;
            a.visualRoot = visual;
            a.costCanvas = label;
            a.unlockedGO = unlocks;
            a.upgradeGroup = group;
            a.cost = info.Cost;
            a.reportToTutorial = info.ReportToTutorial;
        });
    }

    /// <summary>
    /// An upgrade point named after its record at <paramref name="position"/> under <paramref name="parent"/>:
    /// its trigger and ring at the spot, its label, and one empty root per level for the owner to fill.
    /// </summary>
    public static UpgradePointParts UpgradePoint(SceneObject parent, UpgradePointInfo info, Vector3 position)
    {
        var (point, label, fill, levels, roots) = PointParts(parent, info, position);
        if (info.CappedLevelCost is int capped)
        {
            var cap = point.AddChild("Level" + info.LevelCosts.Count);
            levels.Add(cap.Add<UpgradeLevel>(l => { l.cost = capped; l.root = cap; }));
        }
        var upgradable = point.Add<Upgradable>(u =>
        {
            u.upgradeLevels = levels;
            u.costCanvas = label;
            u.paidFill = fill;
            u.maxUpgradeLevel = info.MaxLevel;
        });
        return new UpgradePointParts(upgradable, roots);
    }

    /// <summary>
    /// The player's own upgrade point: like a station's, but its level carries over between cafes under
    /// its name, so every cafe must give it the same name.
    /// </summary>
    public static MainPlayerUpgradable PlayerUpgradePoint(SceneObject parent, UpgradePointInfo info)
    {
        var (point, label, fill, levels, _) = PointParts(parent, info with { Spot = Vector3.Zero }, info.Spot);
        return point.Add<MainPlayerUpgradable>(u =>
        {
            u.upgradeLevels = levels;
            u.costCanvas = label;
            u.paidFill = fill;
        });
    }

    private static (SceneObject Point, CostCanvas Label, Image Fill, List<UpgradeLevel> Levels, List<SceneObject> Roots) PointParts(
        SceneObject parent, UpgradePointInfo info, Vector3 position)
    {
        var point = parent.AddChild(info.Name, position);
        point.With<SphereCollider>(c => { c.IsTrigger = true; c.Radius = info.Radius; c.Center = info.Spot + new Vector3(0f, 0.5f, 0f); c.BlocksNavigation = false; });
        var label = PriceLabel.Build(point, info.Spot + info.LabelOffset, "UpgradeCanvas");
        var ring = point.AddChild("StandRing", info.Spot)
            .With<MeshRenderer>(r => { r.Mesh = KitchenModels.StandRing(info.Radius); r.SharedMaterial = MaterialCache.VertexColoured; r.CastShadow = false; });
        var fill = PaidFill(ring, info.Radius * 2f * 0.9f);

        var levels = new List<UpgradeLevel>();
        var roots = new List<SceneObject>();
        for (int i = 0; i < info.LevelCosts.Count; i++)
        {
            var levelRoot = point.AddChild("Level" + i);
            int cost = info.LevelCosts[i];
            levels.Add(levelRoot.Add<UpgradeLevel>(l => { l.cost = cost; l.root = levelRoot; }));
            roots.Add(levelRoot);
        }
        return (point, label, fill, levels, roots);
    }

    /// <summary>Canvas units across a fill ring; the canvas is scaled so the ring spans the wanted world width.</summary>
    private const float FillCanvasSize = 100f;

    /// <summary>
    /// The ring that fills as the price is paid: a flat world-space canvas lying just above the floor under
    /// <paramref name="visualRoot"/>, so it goes with the zone's marking when the zone is bought.
    /// </summary>
    private static Image PaidFill(SceneObject visualRoot, float across)
    {
        var canvas = visualRoot.AddChild("PaidFill", new Vector3(0f, 0.07f, 0f), new Vector3(-90f, 0f, 0f), new Vector3(across / FillCanvasSize));
        canvas.With<RectTransform>(r => r.SizeDelta = new Vector2(FillCanvasSize, FillCanvasSize))
            .With<Canvas>(c => { c.Mode = CanvasMode.WorldSpace; c.FaceCamera = false; });
        return canvas.AddChild("Ring").With<RectTransform>(r => r.Stretch())
            .Add<Image>(i => { i.Shape = ImageShape.Ring; i.Color = Palette.Sunny; i.FillAmount = 0f; });
    }
}
