namespace CafeCarry.Engine;

/// <summary>What a character mover asks its input provider every frame.</summary>
public interface IMoveInput
{
    /// <summary>Movement along world X (sideways).</summary>
    float GetHorizontalMovementInput();

    /// <summary>Movement along world Z (forward).</summary>
    float GetVerticalMovementInput();

    bool IsJumpKeyPressed();
}
