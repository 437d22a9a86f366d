/*
 * Checks how a safe area becomes panel anchors: the rectangle's corners are divided by the full
 * screen size, and applying it writes one log line. The screen size is set before the panel is
 * built, because the first application happens on creation.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Hud;

namespace CafeCarry.Game.Tests;

public class SafeAreaTests
{
    private static (RectTransform panel, SafeArea safe) Panel(GameFixture f)
    {
        var o = f.Create("SafeArea");
        var panel = o.AddComponent<RectTransform>().Stretch();
        var safe = o.AddComponent<SafeArea>();
        return (panel, safe);
    }

    [Fact]
    public void Whole_screen_gives_full_anchors_once_on_creation()
    {
        using var f = new GameFixture();
        f.Runtime.Input.SetScreen(540, 960);
        var (panel, _) = Panel(f);
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);
        Assert.Equal(new[] { "New safe area applied to SafeArea: x=0, y=0, w=540, h=960 on full extents w=540, h=960" }, f.Log.Lines);
        f.Step(5);
        Assert.Single(f.Log.Lines);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_changed_safe_area_is_applied_and_logged_once()
    {
        using var f = new GameFixture();
        f.Runtime.Input.SetScreen(1080, 1920);
        var (panel, safe) = Panel(f);
        // Drops the line logged on creation, so the list compared below holds just the change.
        f.Log.Lines.Clear();
        f.Runtime.Input.SetScreen(1080, 1920, new Rect(0, 102, 1080, 1734));
        f.Step(3);
        Assert.Equal(0f, panel.AnchorMin.X);
        // The lower anchor is y / height = 102 / 1920; the upper one is (102 + 1734) / 1920 = 1836
        // / 1920.
        Assert.Equal(102f / 1920f, panel.AnchorMin.Y, 6);
        Assert.Equal(1f, panel.AnchorMax.X);
        Assert.Equal(1836f / 1920f, panel.AnchorMax.Y, 6);
        Assert.Equal(new Rect(0, 102, 1080, 1734), safe.LastSafeArea);
        Assert.Equal(new[] { "New safe area applied to SafeArea: x=0, y=102, w=1080, h=1734 on full extents w=1080, h=1920" }, f.Log.Lines);
        f.AssertNoErrors();
    }
}
