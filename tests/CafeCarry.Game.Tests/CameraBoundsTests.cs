using System.Numerics;
using CafeCarry.Game.Core;
using CafeCarry.Game.Player;

namespace CafeCarry.Game.Tests;

/// <summary>The camera rig keeps to the cafe's view bounds, but never loses the player beyond its leash.</summary>
public class CameraBoundsTests
{
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]      // inside: the rig is where the follow put it
    [InlineData(3f, 0f, 2f, 0f)]      // past the side: held at the bound
    [InlineData(10f, 0f, 6f, 0f)]     // far past it: the leash across drags the rig along
    [InlineData(0f, 10f, 0f, 5f)]     // far up the screen: the leash ahead
    [InlineData(0f, -10f, 0f, -7.5f)] // far down the screen: the shorter leash behind
    public void TheRigStaysInTheBoundsOnAPlayersLeash(float px, float pz, float rx, float rz)
    {
        using var f = new GameFixture();
        var cafe = f.Create("Cafe");
        cafe.Add<Level>();
        cafe.Add<ViewBounds>(b => { b.min = new Vector2(-2f, -2f); b.max = new Vector2(2f, 2f); });
        var player = f.Create(GameNames.MainPlayer, new Vector3(px, 0f, pz));
        var rig = f.Create("CameraRig");
        rig.Add<CameraFollow>(c => { c.target = player.Transform; c.snapDistance = 0f; });
        rig.Add<CameraBounds>(b => { b.player = player.Transform; b.leashAcross = 4f; b.leashAhead = 5f; b.leashBehind = 2.5f; });
        f.Step(3);

        var at = rig.Transform.Position;
        Assert.Equal(rx, at.X, 3);
        Assert.Equal(rz, at.Z, 3);
        f.AssertNoErrors();
    }
}
