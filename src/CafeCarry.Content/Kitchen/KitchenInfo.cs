using System.Numerics;

namespace CafeCarry.Content.Kitchen;

/// <summary>
/// A cafe's kitchen: its cooking stations and delivery trucks, placed from the kitchen's origin. The
/// stations' unlock areas are revealed one after another by the kitchen's upgrade group, in list order;
/// after the last one the group reveals <see cref="NextZone"/>, an anchor for whatever that purchase opens.
/// </summary>
public sealed record KitchenInfo
{
    public string Name { get; init; } = "Kitchen";
    public string ZonesName { get; init; } = "KitchenZones";
    public Vector3 Origin { get; init; }
    public required IReadOnlyList<CookerStationInfo> Stations { get; init; }
    public required IReadOnlyList<TruckInfo> Trucks { get; init; }
    public string NextZoneName { get; init; } = "KitchenNextZone";
    /// <summary>In the kitchen's space; null leaves the series ending at the last station.</summary>
    public Vector3? NextZone { get; init; }
}
