using System.Numerics;
using CafeCarry.Content.Zones;
using CafeCarry.Game.Core;

namespace CafeCarry.Content.Kitchen;

/// <summary>
/// A cooking station: its unlock area, its upgrade point (one cooker per level, each faster with bigger
/// piles) and the dish it makes. A second or third food is one more station record with its own food.
/// </summary>
public sealed record CookerStationInfo
{
    public FoodType Food { get; init; } = FoodType.Burger;
    /// <summary>Where the station (its cookers and upgrade point) stands in the kitchen.</summary>
    public Vector3 Position { get; init; }
    /// <summary>The buy zone that reveals the station, in the kitchen's space.</summary>
    public required UnlockAreaInfo Area { get; init; }
    /// <summary>The upgrade point, its spot in the station's space; one cooker per level cost.</summary>
    public required UpgradePointInfo Upgrade { get; init; }
    /// <summary>Capacity of the raw and cooked piles by the cooker's level (one entry per level).</summary>
    public IReadOnlyList<int> RawCapacityByLevel { get; init; } = new[] { 10, 14, 18, 24 };
    public IReadOnlyList<int> CookedCapacityByLevel { get; init; } = new[] { 6, 8, 12, 16 };
    /// <summary>The raw pile's grid holds every level's load even before the level's cap applies.</summary>
    public PileGrid RawPile { get; init; } = new(2, 2, 6);
    public PileGrid CookedPile { get; init; } = new(2, 2, 4);
}
