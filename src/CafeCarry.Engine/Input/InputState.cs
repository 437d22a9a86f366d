namespace CafeCarry.Engine;

/// <summary>Pointer, keyboard and screen state for the frame, filled by the host or by a test.</summary>
public sealed class InputState
{
}
