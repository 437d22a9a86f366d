namespace CafeCarry.Engine;

/// <summary>Base of input providers that live on a scene object (a touch joystick, the keyboard).</summary>
public abstract class MoveInputProvider : Component, IMoveInput
{
    public abstract float GetHorizontalMovementInput();
    public abstract float GetVerticalMovementInput();
    public abstract bool IsJumpKeyPressed();
}
