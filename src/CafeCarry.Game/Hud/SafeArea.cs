/*
 * Compares the screen's safe area with the last one applied and, when they differ, turns its pixel
 * edges into the panel's anchors and logs the change.
 */
using CafeCarry.Engine;

namespace CafeCarry.Game.Hud;

/// <summary>Keeps its full-screen panel inside the screen's safe area, checking every frame for a change.</summary>
public sealed class SafeArea : Component
{
    public const string LogFormat = "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}";

    public RectTransform? Panel;
    public Rect LastSafeArea = new(0, 0, 0, 0);

    protected override void OnCreate()
    {
        // Must come before the refresh, which records the area as applied even without a panel.
        Panel = GetComponent<RectTransform>();
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    public void Refresh()
    {
        var r = GetSafeArea();
        if (r != LastSafeArea) ApplySafeArea(r);
    }

    public Rect GetSafeArea() => Screen.SafeArea;

    public void ApplySafeArea(Rect r)
    {
        LastSafeArea = r;
        float w = Screen.Width, h = Screen.Height;
        if (Panel)
        {
            // Anchors are fractions of the screen: on a height of 2000, y=100 and h=1800 give 0.05
            // and 0.95.
            Panel!.AnchorMin = new System.Numerics.Vector2(r.X / w, r.Y / h);
            Panel.AnchorMax = new System.Numerics.Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
        }
        DevLog.Log(LogFormat, Name, r.X, r.Y, r.Width, r.Height, Screen.Width, Screen.Height);
    }
}
