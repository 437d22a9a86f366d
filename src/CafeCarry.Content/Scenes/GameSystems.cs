using System.Numerics;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Characters;
using CafeCarry.Content.Guidance;
using CafeCarry.Content.Items;
using CafeCarry.Content.Models;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Guidance;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Player;

namespace CafeCarry.Content.Scenes;

/// <summary>The gameplay scene's managers (level, food menu, coin balance) and the player's carrier parts.</summary>
public static class GameSystems
{
    // HUD layout, in reference pixels of the 1080 x 1920 canvas.
    public static readonly Vector2 CoinPanelSize = new(300f, 110f);
    public static readonly Vector2 CoinPanelOffset = new(-40f, -40f);
    public static readonly Vector2 ItemsPanelSize = new(240f, 600f);
    public static readonly Vector2 ItemsPanelOffset = new(40f, -40f);
    public static readonly Vector2 RowSize = new(220f, 96f);

    /// <summary>Called by the gameplay scene after its frame (camera, player, HUD) is built.</summary>
    public static void Build(SampleSceneParts parts)
    {
        var scene = parts.Scene;

        // Order matters: the level manager spawns the cafe on creation, and the food menu reads it on its own.
        var forced = ContentInfo.ForcedLevel;
        scene.Create("LevelManager").Add<LevelManager>(m =>
        {
            m.levelPrefabs = CafeCatalog.Levels;
            m.forceLevel = forced.HasValue;
            m.forcedLevel = forced ?? 0;
        });
        scene.Create("FoodManager").Add<FoodManager>();
        // The guests turn to the cook; the cafe template cannot name the scene's player itself.
        var guests = LevelManager.Instance && LevelManager.Instance!.LevelRoot ? LevelManager.Instance.LevelRoot!.GetComponentInChildren<CustomerManager>(true) : null;
        if (guests && parts.MainPlayer != null) guests!.mainPlayer = parts.MainPlayer.Transform;

        ItemsCount? itemsPanel = null;
        if (parts.Hud != null)
        {
            BuildCoinPanel(parts.Hud);
            itemsPanel = BuildItemsPanel(parts.Hud);
        }
        else
        {
            scene.Create(GameNames.CoinCount).Add<CoinCount>();
        }

        if (parts.MainPlayer != null)
        {
            PlayerCarrier.Attach(parts.MainPlayer, itemsPanel);
            parts.MainPlayer.Add<MainPlayer>(m =>
            {
                m.stackUpgradeSizes = new List<int>(PlayerCarrier.StackUpgradeSizes);
                m.speedUpgrades = new List<float>(PlayerCarrier.SpeedUpgrades);
            });
        }

        BuildGuidance(parts);
    }

    /// <summary>The arrows at the cook's feet, the tutorial's text and the level-complete popup, handed to the spawned cafe once it is live.</summary>
    private static void BuildGuidance(SampleSceneParts parts)
    {
        if (parts.MainPlayer == null) return;
        var arrows = GuidanceBuilder.BuildArrows(parts.MainPlayer);
        var text = parts.Hud != null ? GuidanceBuilder.BuildTutorialText(parts.Hud) : null;
        var popup = parts.Hud != null ? LevelCompletePopupBuilder.Build(parts.Hud) : null;
        // Created after the level manager, so the cafe is spawned when the link looks for its parts.
        parts.Scene.Create("GuidanceLink").Add<GuidanceLink>(l =>
        {
            l.tutorialArrow = arrows.Tutorial;
            l.trashArrow = arrows.Trash;
            l.completeArrow = arrows.Complete;
            l.tutorialText = text;
            l.popup = popup;
        });
    }

    private static void BuildCoinPanel(SceneObject hud)
    {
        var panel = hud.AddChild("CoinPanel");
        panel.Add<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(1f, 1f);
            r.AnchoredPosition = CoinPanelOffset;
            r.SizeDelta = CoinPanelSize;
        });
        panel.Add<Image>(i => { i.Color = Palette.HudPanel; i.Shape = ImageShape.RoundedRectangle; });
        var icon = panel.AddChild("CoinIcon");
        icon.Add<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0f, 0.5f);
            r.AnchoredPosition = new Vector2(18f, 0f);
            r.SizeDelta = new Vector2(74f, 74f);
        });
        icon.Add<Image>(i => { i.Color = Palette.Coin; i.Shape = ImageShape.Circle; });

        var text = panel.AddChild("CoinCountText");
        text.Add<RectTransform>(r => { r.Stretch(); r.AnchorMin = new Vector2(0.33f, 0f); });
        var label = text.Add<TextLabel>(t => { t.Text = "0"; t.FontSize = 64f; t.Bold = true; t.Color = Palette.Ink; t.Align = TextAlign.Center; });
        text.Add<Pulse>(p => { p.frames = 10; p.pulseCurve = PulseCurves.Pop; });
        panel.Add<CoinCount>(c => c.coinCountText = label);
    }

    private static ItemsCount BuildItemsPanel(SceneObject hud)
    {
        var panel = hud.AddChild("ItemsCount");
        panel.Add<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0f, 1f);
            r.AnchoredPosition = ItemsPanelOffset;
            r.SizeDelta = ItemsPanelSize;
        });
        panel.Add<LayoutStack>(l => { l.Direction = LayoutDirection.Vertical; l.Spacing = 12f; });

        // The raw row shows a plain patty-coloured badge; cooked rows film their food.
        var rawRow = Row(panel, "RawCount", icon: null);
        rawRow.SceneObject.SetActive(false);

        var template = new SceneObject("ItemCount");
        var row = Row(template, null, IconRig());
        return panel.Add<ItemsCount>(p => { p.rawCount = rawRow; p.itemCountPrefab = row; });
    }

    /// <summary>A row: a rounded badge, the icon on its left and the count on its right.</summary>
    private static ItemCount Row(SceneObject parent, string? name, SceneObject? icon)
    {
        var row = name != null ? parent.AddChild(name) : parent;
        row.Add<RectTransform>(r => r.SizeDelta = RowSize);
        row.Add<Image>(i => { i.Color = Palette.HudPanel; i.Shape = ImageShape.RoundedRectangle; });

        var iconObj = row.AddChild("Icon");
        iconObj.Add<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0f, 0.5f);
            r.AnchoredPosition = new Vector2(10f, 0f);
            r.SizeDelta = new Vector2(80f, 80f);
        });
        UI3DRenderer? renderer = null;
        if (icon != null)
        {
            var raw = iconObj.Add<RawImage>();
            renderer = iconObj.Add<UI3DRenderer>(u => { u.rawImage = raw; u.camPrefab = icon; });
        }
        else
        {
            // A patty seen from above: a darker rim round the raw colour the crate and truck piles show.
            iconObj.Add<Image>(i => { i.Color = Palette.RawPattyRim; i.Shape = ImageShape.Circle; });
            iconObj.AddChild("Patty").With<RectTransform>(r => { r.Stretch(); r.SizeDelta = new Vector2(-16f, -16f); })
                .With<Image>(i => { i.Color = Palette.RawPatty; i.Shape = ImageShape.Circle; });
        }

        var text = row.AddChild("Count");
        text.Add<RectTransform>(r => { r.Stretch(); r.AnchorMin = new Vector2(0.45f, 0f); });
        var label = text.Add<TextLabel>(t => { t.Text = "0"; t.FontSize = 56f; t.Bold = true; t.Color = Palette.Ink; });
        return row.Add<ItemCount>(c => { c.countText = label; c.UI3DRenderer = renderer; });
    }

    /// <summary>The camera rig that films one icon: the copy stands at the rig's origin, the camera a step in front of it.</summary>
    internal static SceneObject IconRig()
    {
        var rig = new SceneObject("IconRig");
        rig.Add<UI3DRendererCam>();
        rig.AddChild("IconCamera", new Vector3(0f, 0.45f, -1.3f), new Vector3(25f, 0f, 0f))
            .With<Camera>(c => { c.FieldOfView = 35f; c.NearClip = 0.1f; c.FarClip = 10f; c.ClearColor = Color.Clear; });
        return rig;
    }
}
