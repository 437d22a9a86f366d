using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Player;

/// <summary>Keeps the camera rig over its target, easing after it so the view glides rather than jerks.</summary>
public sealed class CameraFollow : Component
{
    public Transform? target;
    /// <summary>Seconds the rig takes to close most of the gap.</summary>
    public float smoothTime = 0.18f;
    /// <summary>A target further away than this was moved, not walked: the rig jumps to it instead of sweeping across the room.</summary>
    public float snapDistance = 6f;
    private Vector3 velocity;

    protected override void OnStart()
    {
        if (target) Snap();
    }

    protected override void OnLateUpdate()
    {
        if (!target) return;
        var pos = Transform.Position;
        var goal = target!.Position;
        if (Vector3.DistanceSquared(pos, goal) > snapDistance * snapDistance) { Snap(); return; }
        float dt = Time.DeltaTime;
        float x = velocity.X, y = velocity.Y, z = velocity.Z;
        pos = new Vector3(MathX.SmoothDamp(pos.X, goal.X, ref x, smoothTime, dt), MathX.SmoothDamp(pos.Y, goal.Y, ref y, smoothTime, dt),
            MathX.SmoothDamp(pos.Z, goal.Z, ref z, smoothTime, dt));
        velocity = new Vector3(x, y, z);
        Transform.Position = pos;
    }

    private void Snap()
    {
        Transform.Position = target!.Position;
        velocity = Vector3.Zero;
    }
}
