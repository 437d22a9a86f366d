using System.Numerics;

namespace CafeCarry.Content.Zones;

/// <summary>
/// A buy zone with a fixed price that reveals something once paid: a station, a table, a hire point, the
/// completion zone. <see cref="Name"/> keys its saved progress, so it must be unique within its cafe.
/// </summary>
public sealed record UnlockAreaInfo(string Name, Vector3 Position, int Cost)
{
    public static readonly Vector3 DefaultSize = new(2.2f, 1.5f, 2.2f);

    /// <summary>The trigger's extent; the floor marking covers the same ground.</summary>
    public Vector3 Size { get; init; } = DefaultSize;
    /// <summary>Where the price label floats, from the zone's centre: beside the zone, so it never covers the cook paying in it.</summary>
    public Vector3 LabelOffset { get; init; } = new(2.3f, 2.4f, -0.7f);
    /// <summary>The first cafe's tutorial follows the purchases of the zones that report.</summary>
    public bool ReportToTutorial { get; init; }
}
