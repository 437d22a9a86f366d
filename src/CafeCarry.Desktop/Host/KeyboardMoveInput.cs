using CafeCarry.Engine;

namespace CafeCarry.Desktop.Host;

/// <summary>
/// Arrow keys and WASD as a second movement provider: the mover prefers it while a key is held. The
/// keys are turned by the same 30 degrees as the joystick, so "up" walks up the screen.
/// </summary>
internal sealed class KeyboardMoveInput : MoveInputProvider
{
    private const float Cos30 = 0.8660254f, Sin30 = 0.5f;
    private float horizontal, vertical;

    public override float GetHorizontalMovementInput() => horizontal;
    public override float GetVerticalMovementInput() => vertical;
    public override bool IsJumpKeyPressed() => false;

    protected override void OnUpdate()
    {
        var input = Runtime.Current.Input;
        float x = input.Horizontal, y = input.Vertical;
        if (x != 0f && y != 0f) { x *= 0.70710677f; y *= 0.70710677f; }
        horizontal = Cos30 * x + Sin30 * y;
        vertical = -Sin30 * x + Cos30 * y;
    }

    /// <summary>Gives the scene's "MainPlayer" a keyboard provider (once per loaded scene).</summary>
    public static void AttachTo(Scene scene)
    {
        var player = scene.Find(CafeCarry.Game.Core.GameNames.MainPlayer);
        var mover = player?.GetComponent<CharacterMover>();
        if (player == null || mover == null || player.GetComponent<KeyboardMoveInput>() != null) return;
        mover.OverrideInput = player.AddComponent<KeyboardMoveInput>();
    }
}
