namespace CafeCarry.Content.Cafes;

/// <summary>
/// How far inside each wall the camera's focus stops following the cook. The camera looks up the room from
/// the entrance, so it sees far beyond its focus towards the back and little towards the front: the back
/// margin is the deep one.
/// </summary>
public readonly record struct ViewMargins(float Back, float Front, float Left, float Right);
