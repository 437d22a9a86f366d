using System.Numerics;
using CafeCarry.Content.Models;
using CafeCarry.Engine;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Content.Zones;

/// <summary>
/// The price label of a buy zone, a world-space canvas facing the camera: the ring, the owed amount with
/// its coin, the level line block (beside the amount, or centred alone) and the message line.
/// </summary>
public static class PriceLabel
{
    public const float Size = 100f;
    /// <summary>World size of a canvas unit: the label is about 100 units across, near 3 world units, so the price reads at the default zoom.</summary>
    public const float Scale = 0.028f;

    public static CostCanvas Build(SceneObject parent, Vector3 localPosition, string name = "CostCanvas")
    {
        var root = parent.AddChild(name, localPosition, null, new Vector3(Scale));
        root.With<RectTransform>(r => r.SizeDelta = new Vector2(Size, Size))
            .With<Canvas>(c => { c.Mode = CanvasMode.WorldSpace; c.FaceCamera = true; });

        var ring = Element(root, "Ring", Vector3.Zero, new Vector2(90f, 90f))
            .Add<Image>(i => { i.Shape = ImageShape.Ring; i.Color = Palette.Sunny; });
        Element(root, "Disc", new Vector3(0f, 0f, 0.5f), new Vector2(80f, 80f))
            .With<Image>(i => { i.Shape = ImageShape.Circle; i.Color = Palette.LabelDisc; });
        var cost = Element(root, "Cost", new Vector3(8f, 6f, -1.2f), new Vector2(60f, 30f))
            .Add<TextLabel>(t => { t.FontSize = 30f; t.Bold = true; t.Outline = true; t.Color = Palette.White; });
        var coin = Element(root, "Coin", new Vector3(-22f, 6f, -1.2f), new Vector2(22f, 22f))
            .With<Image>(i => { i.Shape = ImageShape.Circle; i.Color = Palette.Coin; i.Sprite = new Sprite("coin"); });
        var block = Element(root, "LevelBlock", CostCanvas.LevelBesidePrice, new Vector2(60f, 24f));
        var levelText = Element(block, "LevelText", Vector3.Zero, new Vector2(60f, 24f))
            .Add<TextLabel>(t => { t.FontSize = 20f; t.Bold = true; t.Outline = true; t.Color = Palette.Sunny; });
        var message = Element(root, "Message", new Vector3(0f, 6f, -1.2f), new Vector2(90f, 30f))
            .Add<TextLabel>(t => { t.FontSize = 24f; t.Bold = true; t.Outline = true; t.Color = Palette.Tomato; });

        return root.Add<CostCanvas>(c =>
        {
            c.costText = cost;
            c.levelText = levelText;
            c.ring = ring;
            c.level = block;
            c.coin = coin;
            c.messageText = message;
        });
    }

    private static SceneObject Element(SceneObject parent, string name, Vector3 localPosition, Vector2 size) =>
        parent.AddChild(name, localPosition).With<RectTransform>(r =>
        {
            r.SizeDelta = size;
            r.AnchoredPosition = new Vector2(localPosition.X, localPosition.Y);
        });
}
