using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Hud;

namespace CafeCarry.Game.Tests;

/// <summary>The HUD follows a window resize (full screen and back): laid out for the new size, not the old.</summary>
public class HudResizeTests
{
    // A phone-shaped reference canvas, a safe-area panel and a badge pinned 40 units in from the top-right corner.
    private static (Canvas canvas, RectTransform safe, RectTransform badge) Hud(GameFixture f)
    {
        var root = f.Create("Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.ScreenSpace; canvas.ReferenceWidth = 1080f; canvas.ReferenceHeight = 1920f; canvas.MatchWidthOrHeight = 0.5f;
        root.AddComponent<RectTransform>().Stretch();
        var safeObj = root.AddChild("SafeArea");
        var safe = safeObj.AddComponent<RectTransform>().Stretch();
        safeObj.AddComponent<SafeArea>();
        var badge = safeObj.AddChild("Badge").AddComponent<RectTransform>();
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.AnchoredPosition = new Vector2(-40f, -40f);
        badge.SizeDelta = new Vector2(300f, 110f);
        return (canvas, safe, badge);
    }

    /// <summary>The badge's rectangle in pixels, laid out the way the renderer lays out a screen canvas.</summary>
    private static Rect OnScreen(Canvas canvas, RectTransform safe, RectTransform badge)
    {
        float s = canvas.ScaleFactor;
        var root = new Rect(0, 0, Screen.Width / s, Screen.Height / s);
        var r = badge.ComputeRect(safe.ComputeRect(root));
        return new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    [Theory]
    [InlineData(1920, 1080)] // full screen on a landscape monitor
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void The_hud_relays_out_to_a_new_window_size_and_back(int width, int height)
    {
        using var f = new GameFixture();
        f.Runtime.Input.SetScreen(540, 960);
        var (canvas, safe, badge) = Hud(f);
        f.Step(2);
        var before = OnScreen(canvas, safe, badge);

        f.Runtime.Input.SetScreen(width, height);
        f.Step(1);
        var big = OnScreen(canvas, safe, badge);
        float s = canvas.ScaleFactor;
        Assert.Equal(width - 40f * s, big.X + big.Width, 2);
        Assert.Equal(height - 40f * s, big.Y + big.Height, 2);
        Assert.Equal(300f * s, big.Width, 2);

        f.Runtime.Input.SetScreen(540, 960);
        f.Step(1);
        Assert.Equal(before, OnScreen(canvas, safe, badge));
        f.AssertNoErrors();
    }
}
