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
    /// Width of the doorway in the front wall, centred on X 0; 0 for none. Guests walk through it; an
    /// invisible barrier that the walking grid ignores keeps the cook inside.
    /// </summary>
    public float DoorWidth { get; init; }
    /// <summary>Width of the paved terrace round the outside of the walls (the street runs over it on the left).</summary>
    public float TerraceWidth { get; init; } = 4.5f;
    /// <summary>In a corner the view keeps to the cafe instead of showing half a screen of grass.</summary>
    public ViewMargins ViewMargins { get; init; } = new(Back: 9.5f, Front: 8f, Left: 2.5f, Right: 8.5f);

    /// <summary>The rectangle (X, Z) the camera's focus stays in; a room too small for its margins pins it to the middle.</summary>
    public (Vector2 Min, Vector2 Max) ViewBounds
    {
        get
        {
            var half = FloorSize * 0.5f;
            var min = new Vector2(-half.X + ViewMargins.Left, -half.Y + ViewMargins.Front);
            var max = new Vector2(half.X - ViewMargins.Right, half.Y - ViewMargins.Back);
            if (min.X > max.X) min.X = max.X = (min.X + max.X) * 0.5f;
            if (min.Y > max.Y) min.Y = max.Y = (min.Y + max.Y) * 0.5f;
            return (min, max);
        }
    }
}
