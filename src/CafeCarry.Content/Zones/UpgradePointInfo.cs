using System.Numerics;

namespace CafeCarry.Content.Zones;

/// <summary>
/// An upgrade point: a ring on the floor where the player pays for the next level, and one price per level
/// (level 0 is what the point starts at, usually free). The station's cooker, a staff member or the
/// player's own capacity per level is built into the level roots by whoever owns the point.
/// <see cref="Name"/> keys its saved level, so it must be unique within its cafe.
/// </summary>
public sealed record UpgradePointInfo(string Name, Vector3 Spot, IReadOnlyList<int> LevelCosts)
{
    public float Radius { get; init; } = 1f;
    /// <summary>
    /// Price of one more level kept above the top: its presence makes the top level's label read "MAX"
    /// instead of an empty ring. It holds nothing and can never be bought; null leaves it out.
    /// </summary>
    public int? CappedLevelCost { get; init; }
    /// <summary>The price label, from the spot: high and to the screen's left, off the spot and the pads beyond it.</summary>
    public Vector3 LabelOffset { get; init; } = new(-2.1f, 3.4f, 0.9f);

    /// <summary>The highest level that can be bought.</summary>
    public int MaxLevel => LevelCosts.Count - 1;
}
