/*
 * Checks how a CharacterMover turns its input into motion, using a bare Runtime and inputs whose
 * values the test sets. One test pushes the mover diagonally into a wall, and the other switches
 * between two input sources from one step to the next. Both step the runtime by hand and finish by
 * requiring CallbackErrors to be empty, so an error recorded there fails the test too.
 */
using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Engine.Tests;

public class MovementTests
{
    private sealed class FixedInput : IMoveInput
    {
        public float H, V;
        public float GetHorizontalMovementInput() => H;
        public float GetVerticalMovementInput() => V;
        public bool IsJumpKeyPressed() => false;
    }

    [Theory]
    [InlineData(1 / 60f, 60)]
    [InlineData(0.3f, 4)]   // long frames must not tunnel through the wall
    public void MoverSlidesAlongAWallInsteadOfPassingThrough(float dt, int frames)
    {
        var rt = new Runtime();
        var scene = rt.NewScene();
        // A thin wall across Z = 2, and a dynamic coin that must not block.
        scene.Create("wall", new Vector3(0, 1, 2)).Add<BoxCollider>(b => b.Size = new Vector3(40, 2, 0.2f));
        var coin = scene.Create("coin", new Vector3(1, 0.5f, 0.5f));
        coin.Add<BoxCollider>();
        coin.Add<PhysicsBody>(b => b.UseGravity = false);
        var input = new FixedInput { H = 1, V = 2 };
        var mover = scene.Create("player").Add<CharacterMover>(m => { m.Speed = 5; m.Radius = 0.4f; m.Input = input; });

        rt.Run(frames, dt);

        var p = mover.Transform.Position;
        // A long frame counts for at most MaxFrameTime, so the expected time is capped in the same
        // way.
        float seconds = MathF.Min(dt, Runtime.MaxFrameTime) * frames;
        // The wall's near face is at 2 - 0.1 = 1.9; less the radius of 0.4, the centre may reach
        // 1.5.
        Assert.True(p.Z <= 2f - 0.1f - 0.4f + 1e-3f, $"went through to z = {p.Z}");
        // H = 1 gives the full speed of 5 along X even with V = 2, so the input is not scaled down
        // to unit length.
        Assert.Equal(5f * seconds, p.X, 0.05f);   // the sideways part is kept
        Assert.True(Vector3.Dot(mover.Transform.Forward, Vector3.Normalize(new Vector3(1, 0, 2))) > 0.99f, "faces the way it is pushed");
        Assert.Empty(rt.CallbackErrors);
    }

    [Fact]
    public void OverrideInputWinsWhileItIsNotZero()
    {
        var rt = new Runtime();
        var scene = rt.NewScene();
        var primary = new FixedInput { H = 1 };
        var over = new FixedInput { V = 1 };
        var mover = scene.Create("player").Add<CharacterMover>(m => { m.Speed = 6; m.Input = primary; m.OverrideInput = over; });
        rt.Step(0.1f);
        Assert.Equal(new Vector3(0, 0, 0.6f), mover.Transform.Position);
        over.V = 0;
        rt.Step(0.1f);
        // The override now reads zero, so the primary input takes over: 6 * 0.1 = 0.6 along X.
        Assert.Equal(0.6f, mover.Transform.Position.X, 4);
        Assert.Equal(72f, mover.Transform.EulerAngles.Y, 1); // 720 degrees a second for 0.1 s, from facing +Z toward +X
        Assert.Equal(6f, mover.Velocity.X, 4);
        Assert.Empty(rt.CallbackErrors);
    }
}
