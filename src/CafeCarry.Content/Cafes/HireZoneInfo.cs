using CafeCarry.Content.Zones;

namespace CafeCarry.Content.Cafes;

/// <summary>Where staff are hired: an unlock area that reveals the staff's upgrade point (its levels raise their speed and capacity).</summary>
public sealed record HireZoneInfo(StaffRole Role, UnlockAreaInfo Area, UpgradePointInfo Upgrade)
{
    /// <summary>How many staff the zone hires.</summary>
    public int Count { get; init; } = 1;
}
