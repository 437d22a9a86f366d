/*
 * Checks three components that react to where the player or camera is: the pivot that yaws, the
 * label that scales and the label that turns to face. Each test places the objects, runs one step
 * and reads the transform, so the result must be there after a single update.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Player;

namespace CafeCarry.Game.Tests;

public class CameraRigTests
{
    [Theory]
    [InlineData(2f, -10f)]
    [InlineData(-2f, 10f)]
    [InlineData(0f, 0f)]
    public void Pivot_yaw_turns_against_the_player_x(float playerX, float yawChange)
    {
        using var f = new GameFixture();
        var player = f.Create("MainPlayer", new Vector3(playerX, 0, 4));
        var pivotObj = f.Create("Pivot");
        pivotObj.Transform.LocalEulerAngles = new Vector3(20, 30, 0);
        pivotObj.Add<CameraPivot>(p => { p.shiftStrength = 5f; p.mainPlayer = player.Transform; });
        f.Step();
        var e = pivotObj.Transform.LocalEulerAngles;
        // With shiftStrength 5, a player at x = 2 turns the yaw by -10, from 30 to 20. DeltaAngle
        // compares the angles modulo 360, so 359.999 still counts as 0.
        Assert.Equal(0f, MathX.DeltaAngle(30f + yawChange, e.Y), 3);
        Assert.Equal(20f, e.X, 3);
        Assert.Equal(0f, MathX.DeltaAngle(0f, e.Z), 3);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(3f, 0.075f)]
    [InlineData(0f, 0.1f)]
    [InlineData(2.5f, 0.1f)]
    [InlineData(3.5f, 0.05f)]
    [InlineData(10f, 0.05f)]
    public void Scaler_shrinks_with_distance_from_the_player(float distance, float scale)
    {
        using var f = new GameFixture();
        f.Create("MainPlayer", Vector3.Zero);
        var label = f.Create("Label", new Vector3(0, 0, distance));
        var s = label.AddComponent<ThesholdScaler>();
        f.Step();
        // The scale falls in a straight line from 0.1 at distance 2.5 to 0.05 at 3.5, so 3 gives
        // 0.075; beyond either end it is held.
        Assert.Equal(scale, label.Transform.LocalScale.X, 5);
        Assert.Equal(label.Transform.LocalScale.X, label.Transform.LocalScale.Z);
        // The test never assigns mainPlayer, so the scaler must have found it by itself.
        Assert.NotNull(s.mainPlayer);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FaceCamera_points_forward_at_or_away_from_the_camera(bool reverse)
    {
        using var f = new GameFixture();
        var cam = f.Create("Main Camera", new Vector3(0, 10, -10));
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var label = f.Create("Label", new Vector3(3, 0, 2));
        label.Add<FaceCamera>(c => c.reverseDirection = reverse);
        f.Step();
        var toCam = Vector3.Normalize(cam.Transform.Position - label.Transform.Position);
        // Both vectors have length 1, so a dot product of 1 means facing the camera and -1 means
        // facing straight away from it.
        Assert.Equal(reverse ? -1f : 1f, Vector3.Dot(label.Transform.Forward, toCam), 3);
        f.AssertNoErrors();
    }
}
