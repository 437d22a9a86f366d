/*
 * Assembles the popup as a tree under the given HUD object: a stretched dimming image, a card on
 * it, and the labels and button on the card. The private Text helper makes each label, and Build
 * hands the title, time and button to the LevelCompletePopup component it returns. Title and time
 * get no text here, while the cheer and the button label are fixed. The tree is left inactive, so
 * it must be activated before it can show.
 */
using System.Numerics;
using CafeCarry.Content.Models;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Hud;

namespace CafeCarry.Content.Scenes;

/// <summary>The level-complete popup in the HUD: a dimmed screen, a card with the cafe's name and play time, and a continue button.</summary>
public static class LevelCompletePopupBuilder
{
    public const string PopupName = "LevelCompletePopup";
    public const string ContinueText = "Continue";
    public static readonly Vector2 CardSize = new(820f, 640f);
    public static readonly Vector2 ButtonSize = new(480f, 150f);

    /// <summary>Built hidden, as the last child of the HUD so it covers the rest.</summary>
    public static LevelCompletePopup Build(SceneObject hud)
    {
        var popup = hud.AddChild(PopupName);
        popup.Add<RectTransform>().Stretch();
        popup.Add<Image>(i => i.Color = new Color(0.1f, 0.09f, 0.18f, 0.55f));

        var card = popup.AddChild("Card");
        card.Add<RectTransform>(r => r.SizeDelta = CardSize);
        card.Add<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.Color = Palette.Cream; });

        // Rows are placed by their centres: title spans 135 to 245, cheer 30 to 120, time -70 to
        // 10 and the button -265 to -115, so a taller row needs its neighbours moved.
        var title = Text(card, "Title", new Vector2(0f, 190f), new Vector2(760f, 110f), 76f, Palette.Ink);
        Text(card, "Cheer", new Vector2(0f, 75f), new Vector2(760f, 90f), 64f, Palette.Coral).Text = "Well done!";
        var time = Text(card, "Time", new Vector2(0f, -30f), new Vector2(760f, 80f), 56f, Palette.Charcoal);

        var buttonObj = card.AddChild("ContinueButton");
        buttonObj.Add<RectTransform>(r => { r.AnchoredPosition = new Vector2(0f, -190f); r.SizeDelta = ButtonSize; });
        buttonObj.Add<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.Color = Palette.Leaf; });
        Text(buttonObj, "Label", Vector2.Zero, ButtonSize, 64f, Palette.White).Text = ContinueText;
        var button = buttonObj.Add<Button>();

        var component = popup.Add<LevelCompletePopup>(p =>
        {
            p.titleText = title;
            p.timeText = time;
            p.continueButton = button;
        });
        // Wired last because each side needs the other: the component takes the button as a field,
        // and the click handler is a method of that component.
        button.OnClick = component.Continue;
        popup.SetActive(false);
        return component;
    }

    private static TextLabel Text(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var o = parent.AddChild(name);
        o.Add<RectTransform>(r => { r.AnchoredPosition = position; r.SizeDelta = size; });
        return o.Add<TextLabel>(t => { t.FontSize = fontSize; t.Bold = true; t.Color = color; t.Align = TextAlign.Center; });
    }
}
