using System.Numerics;
using CafeCarry.Content;
using CafeCarry.Content.Cafes;
using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Game.Tests;

/// <summary>
/// The first cafe in a phone-shaped window with the cook walked into each corner and along each wall: the
/// view keeps to the cafe (its floor, walls and the street with the truck), with no half screen of grass,
/// and the cook stays well inside the view.
/// </summary>
public class CafeViewTests
{
    private const int Width = 540, Height = 960;

    [Theory]
    [InlineData(-1f, -1f)]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 0f)]
    public void TheViewKeepsToTheCafeWithTheCookInIt(float sideX, float sideZ)
    {
        using var f = new GameFixture(newScene: false);
        f.Runtime.Input.SetScreen(Width, Height);
        ContentInfo.Register(f.Runtime);
        f.Runtime.Scenes.Load(ContentInfo.BootSceneName);
        f.Step(3);

        var room = Cafe1.Info.Room;
        var half = room.FloorSize * 0.5f - new Vector2(0.8f);
        var player = SceneObject.Find(GameNames.MainPlayer)!;
        player.Transform.Position = new Vector3(sideX * half.X, 0f, sideZ * half.Y);
        f.Step(120);

        var cam = Camera.Main!;
        // The cafe's grounds: floor, walls and the terrace round them, which the street crosses on the left.
        float outerX = room.FloorSize.X * 0.5f + room.WallThickness * 0.5f + room.TerraceWidth;
        float outerZ = room.FloorSize.Y * 0.5f + room.WallThickness * 0.5f + room.TerraceWidth;
        int grass = 0, samples = 0;
        for (int i = 0; i <= 10; i++)
            for (int j = 0; j <= 10; j++)
            {
                var (origin, dir) = cam.ViewportPointToRay(new Vector2(i / 10f, j / 10f));
                samples++;
                if (dir.Y >= -1e-4f) { grass++; continue; }
                var hit = origin + dir * (-origin.Y / dir.Y);
                bool inside = hit.X >= -outerX && hit.X <= outerX && hit.Z >= -outerZ && hit.Z <= outerZ;
                if (!inside) grass++;
            }
        var vp = cam.WorldToViewportPoint(player.Transform.Position + new Vector3(0, 1f, 0));
        // Left to follow the cook freely, a corner showed half a screen of grass; now at most a third.
        Assert.True(grass <= samples / 3, $"{grass} of {samples} samples of the view fall outside the cafe with the cook at ({sideX}, {sideZ})");
        Assert.InRange(vp.X, 0.1f, 0.9f);
        Assert.InRange(vp.Y, 0.25f, 0.9f);
        f.AssertNoErrors();
    }
}
