namespace CafeCarry.Content.Cafes;

/// <summary>How high each wall of a room stands; low walls let the camera and the street be seen over them.</summary>
public readonly record struct WallHeights(float Back, float Front, float Left, float Right);
