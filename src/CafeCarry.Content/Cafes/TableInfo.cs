using System.Numerics;
using CafeCarry.Content.Zones;

namespace CafeCarry.Content.Cafes;

/// <summary>
/// A table of the dining room at <see cref="Position"/> (on the floor), behind its own unlock area; chairs
/// are in the table's space, facing its centre. Guests stand on a ring of radius 1 round the centre.
/// </summary>
public sealed record TableInfo(Vector3 Position, UnlockAreaInfo Area)
{
    /// <summary>Just outside the seat ring on the four sides, so two or four guests stand in front of a chair.</summary>
    public static readonly IReadOnlyList<Vector3> FourChairs = new[]
    {
        new Vector3(1.45f, 0f, 0f), new Vector3(0f, 0f, 1.45f), new Vector3(-1.45f, 0f, 0f), new Vector3(0f, 0f, -1.45f),
    };

    public IReadOnlyList<Vector3> Chairs { get; init; } = FourChairs;
}
