/*
 * Checks that the texture offset advances by direction times speed times 60 per second, and that
 * the direction itself turns by a fixed angle per frame. Both tests put the scroller beside a
 * renderer, step the fixture and read back the result.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Hud;

namespace CafeCarry.Game.Tests;

public class ScrollTextureTests
{
    [Theory]
    [InlineData(0.5f, 1f, 0f, 30f, 0f)]
    [InlineData(-0.5f, 1f, 0f, -30f, 0f)]   // negative speed scrolls backwards
    [InlineData(0.25f, 0f, 2f, 0f, 30f)]    // the direction's length scales the speed
    public void ScrollsInAStraightLineAtSpeedTimesSixtyPerSecond(float speed, float dx, float dy, float x, float y)
    {
        using var f = new GameFixture();
        var o = f.Create("Belt");
        var renderer = o.Add<MeshRenderer>();
        renderer.SharedMaterial.SetTextureOffset("_BeltTex", new Vector2(0.5f, 0));
        var shared = renderer.SharedMaterial;
        var scroll = o.Add<ScrollTexture>(s => { s.direction = new Vector2(dx, dy); s.speed = speed; s.textureName = "_BeltTex"; });
        // Sixty frames make one second, so the third row adds 0.25 * 2 * 60 = 30 to Y.
        f.Step(60);
        var offset = renderer.SharedMaterial.GetTextureOffset("_BeltTex");
        Assert.Equal(0.5f + x, offset.X, 2);
        Assert.Equal(y, offset.Y, 2);
        Assert.Equal(new Vector2(0.5f, 0), shared.GetTextureOffset("_BeltTex")); // its own material copy
        f.AssertNoErrors();
    }

    [Fact]
    public void TheDirectionTurnsByRotateSpeedEveryFrameCounterClockwise()
    {
        using var f = new GameFixture();
        var o = f.Create("Belt");
        o.Add<MeshRenderer>();
        var scroll = o.Add<ScrollTexture>(s => { s.direction = new Vector2(1, 0); s.speed = 1; s.rotateSpeed = 90; });
        f.Step(1, 0.5f);   // clamped to the longest frame
        // A full 90 degrees in a frame of a third of a second: the turn is not scaled by time.
        Assert.Equal(0f, scroll.direction.X, 4);
        Assert.Equal(1f, scroll.direction.Y, 4);
        // About 20 along X, the old direction, so the offset moves before the direction turns.
        Assert.Equal(0.3333f * 60f, scroll.textureOffset.X, 2);
        f.AssertNoErrors();
    }
}
