using System.Numerics;

namespace CafeCarry.Content.Cafes;

/// <summary>
/// A cafe's shell: the floor's X by Z extent, centred on the cafe's root (X left to right, Z from the
/// entrance to the back wall), its walls, and how close to the walls the camera may follow the cook.
/// </summary>
public sealed record RoomInfo
{
    public Vector2 FloorSize { get; init; } = new(17f, 24f);
    public float FloorThickness { get; init; } = 1f;
    public WallHeights Walls { get; init; } = new(2.5f, 0.7f, 0.7f, 2.5f);
    public float WallThickness { get; init; } = 0.5f;
    /// <summary>
    /// How far inside each wall the camera's focus stops (X: left and right walls, Y: front and back):
    /// in a corner the view keeps to the cafe instead of showing half a screen of grass.
    /// </summary>
    public Vector2 ViewMargin { get; init; } = new(4.5f, 5f);

    /// <summary>The floor as a rectangle of X and Z, for the camera's bounds.</summary>
    public Vector2 HalfExtent => FloorSize * 0.5f;
}
