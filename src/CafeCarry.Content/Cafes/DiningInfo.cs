using System.Numerics;
using CafeCarry.Content.Characters;

namespace CafeCarry.Content.Cafes;

/// <summary>
/// A cafe's dining room: its tables, each behind its own unlock area, revealed one after another by the
/// room's upgrade group in list order (the order of the level's table list); where customers appear, who
/// they look like, and the path they leave by.
/// </summary>
public sealed record DiningInfo
{
    public string Name { get; init; } = "Dining";
    public string ZonesName { get; init; } = "TableZones";
    public required IReadOnlyList<TableInfo> Tables { get; init; }
    /// <summary>Centre of the area where the waiting queue stands.</summary>
    public Vector3 CustomerSpawn { get; init; }
    /// <summary>
    /// The way out, from inside the room to where guests are removed (the game sends them towards
    /// (0, 0, -22)); the walking floor reaches over every point of it, through the door.
    /// </summary>
    public IReadOnlyList<Vector3> ExitPath { get; init; } = Array.Empty<Vector3>();
    /// <summary>One guest template per look; the queue draws them at random.</summary>
    public IReadOnlyList<GuestLook> Guests { get; init; } = GuestLook.All;
    public float GuestSpeed { get; init; } = 3.2f;
}
