using System.Numerics;
using CafeCarry.Content.Zones;

namespace CafeCarry.Content.Cafes;

/// <summary>A table of the dining room, behind its own unlock area; chairs are in the table's space.</summary>
public sealed record TableInfo(Vector3 Position, UnlockAreaInfo Area)
{
    public IReadOnlyList<Vector3> Chairs { get; init; } = Array.Empty<Vector3>();
}
