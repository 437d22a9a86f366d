using CafeCarry.Content.Zones;

namespace CafeCarry.Content.Cafes;

/// <summary>
/// Where staff are hired: an unlock area that reveals the staff's upgrade point (its levels raise their
/// speed and capacity). The staff stand at the point's position; its ring is at the point's spot.
/// </summary>
public sealed record HireZoneInfo(StaffRole Role, UnlockAreaInfo Area, UpgradePointInfo Upgrade)
{
    /// <summary>How many staff the zone hires.</summary>
    public int Count { get; init; } = 1;
    /// <summary>Where the staff member stands and waits, in the cafe's space (the point's own position).</summary>
    public System.Numerics.Vector3 Home { get; init; }
    /// <summary>Walking speed per level of the upgrade point.</summary>
    public IReadOnlyList<float> Speeds { get; init; } = new[] { 3f };
    /// <summary>Items carried at once per level of the upgrade point.</summary>
    public IReadOnlyList<int> Capacities { get; init; } = new[] { 3 };
}
