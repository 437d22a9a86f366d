using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Player;

/// <summary>Swings the camera pivot's yaw against the player's sideways position, so the view leans the way the player walks.</summary>
public sealed class CameraPivot : Component
{
    public float shiftStrength;
    public Vector3 startingLocalEulerAngles;
    public Transform? mainPlayer;

    protected override void OnStart() => startingLocalEulerAngles = Transform.LocalEulerAngles;

    protected override void OnUpdate()
    {
        if (!mainPlayer) return;
        Transform.LocalEulerAngles = startingLocalEulerAngles - new Vector3(0f, mainPlayer!.Position.X * shiftStrength, 0f);
    }
}
