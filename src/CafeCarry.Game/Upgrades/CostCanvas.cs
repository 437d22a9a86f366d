using System.Globalization;
using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Upgrades;

/// <summary>
/// The price label of a buy zone: owed amount beside a coin, a level line, a ring showing whether the
/// player stands in the zone, and a message line that replaces the price when the zone cannot be bought.
/// It has no logic of its own; the owning zone drives it. Nothing animates.
/// </summary>
public sealed class CostCanvas : Component
{
    public TextLabel? costText;
    /// <summary>Its parent object is the block that moves between the two layouts.</summary>
    public TextLabel? levelText;
    /// <summary>Only the alpha of its colour is changed.</summary>
    public Image? ring;
    public SceneObject? level;
    public SceneObject? coin;
    public TextLabel? messageText;

    public const float RingAlphaOutside = 70f / 255f;
    public const float RingAlphaInside = 220f / 255f;
    public static readonly Vector3 LevelBesidePrice = new(-9.24f, -15.3f, -1.2f);
    public static readonly Vector3 LevelCentred = new(0f, 0f, -1.2f);

    protected override void OnCreate()
    {
        if (messageText) messageText!.SceneObject.SetActive(false);
        LeaveArea();
    }

    public void SetCost(int cost)
    {
        if (costText) costText!.Text = cost.ToString(CultureInfo.InvariantCulture);
    }

    public void SetLevel(int level)
    {
        if (levelText) levelText!.Text = "LV" + level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetUnlock()
    {
        if (levelText) levelText!.Text = "Unlock";
    }

    public void SetLockedMessage(string s)
    {
        if (messageText)
        {
            messageText!.SceneObject.SetActive(true);
            messageText.Text = s;
        }
        if (costText) costText!.SceneObject.SetActive(false);
        if (coin) coin!.SetActive(false);
    }

    public void EnterArea() => SetRingAlpha(RingAlphaInside);

    public void LeaveArea() => SetRingAlpha(RingAlphaOutside);

    public void Show()
    {
        SetPriceParts(true);
        MoveLevelBlock(LevelBesidePrice);
    }

    public void Hide()
    {
        SetPriceParts(false);
        MoveLevelBlock(LevelCentred);
    }

    public void ShowLevel()
    {
        if (level) level!.SetActive(true);
    }

    public void HideLevel()
    {
        if (level) level!.SetActive(false);
    }

    /// <summary>Called after every payment that does not complete the purchase; the label has no pulse of its own.</summary>
    public void Pulse()
    {
    }

    private void SetRingAlpha(float alpha)
    {
        if (ring) ring!.Color = ring.Color.WithAlpha(alpha);
    }

    private void SetPriceParts(bool active)
    {
        if (costText) costText!.SceneObject.SetActive(active);
        if (ring) ring!.SceneObject.SetActive(active);
        if (coin) coin!.SetActive(active);
    }

    private void MoveLevelBlock(Vector3 localPosition)
    {
        var block = levelText ? levelText!.Transform.Parent : null;
        if (block == null) return;
        block.LocalPosition = localPosition;
        // UI is laid out from rectangles, so the block's rectangle follows its transform.
        var rect = block.SceneObject.GetComponent<RectTransform>();
        if (rect) rect!.AnchoredPosition = new Vector2(localPosition.X, localPosition.Y);
    }
}
