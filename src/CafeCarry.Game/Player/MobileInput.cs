using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Player;

/// <summary>
/// A floating joystick: the pointer going down sets the centre, dragging gives the movement values in
/// joystick radii (6 % of the screen height), turned by 30 degrees about the vertical axis to match the
/// camera, and the centre is dragged along so it never lies more than one radius behind the pointer.
/// </summary>
public sealed class MobileInput : MoveInputProvider
{
    public const float RadiusShareOfScreenHeight = 0.06f;
    private const float Cos30 = 0.8660254f;
    private const float Sin30 = 0.5f;

    public Vector3 joystickCenterPos;
    public float horizontalValue;
    public float verticalValue;

    public override float GetHorizontalMovementInput() => horizontalValue;
    public override float GetVerticalMovementInput() => verticalValue;
    public override bool IsJumpKeyPressed() => false;

    protected override void OnUpdate()
    {
        float radius = Screen.Height * RadiusShareOfScreenHeight;
        var p = Pointer.Position;
        if (Pointer.GetButtonDown(0))
        {
            joystickCenterPos = new Vector3(p.X, p.Y, 0f);
            return;
        }
        if (!Pointer.GetButton(0))
        {
            horizontalValue = 0f;
            verticalValue = 0f;
            return;
        }
        var pointer = new Vector3(p.X, p.Y, 0f);
        var offset = pointer - joystickCenterPos;
        float dx = offset.X / radius, dy = offset.Y / radius;
        horizontalValue = Cos30 * dx + Sin30 * dy;
        verticalValue = -Sin30 * dx + Cos30 * dy;
        float distance = offset.Length();
        if (distance > radius) joystickCenterPos = pointer - offset / distance * radius;
    }
}
