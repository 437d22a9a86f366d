using CafeCarry.Engine;

namespace CafeCarry.Game.Player;

/// <summary>Turns its object toward the main camera every frame, or straight away from it.</summary>
public sealed class FaceCamera : Component
{
    public bool reverseDirection;

    protected override void OnUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var camPos = cam.Transform.Position;
        var pos = Transform.Position;
        Transform.LookAt(reverseDirection ? pos + (pos - camPos) : camPos, System.Numerics.Vector3.UnitY);
    }
}
