using System.Numerics;

namespace CafeCarry.Content.Cafes;

/// <summary>
/// A cafe's dining room: its tables, each behind its own unlock area, revealed one after another by the
/// room's upgrade group in list order (the order of the level's table list); where customers appear and
/// the path they leave by.
/// </summary>
public sealed record DiningInfo
{
    public string ZonesName { get; init; } = "TableZones";
    public required IReadOnlyList<TableInfo> Tables { get; init; }
    public Vector3 CustomerSpawn { get; init; }
    public IReadOnlyList<Vector3> ExitPath { get; init; } = Array.Empty<Vector3>();
}
