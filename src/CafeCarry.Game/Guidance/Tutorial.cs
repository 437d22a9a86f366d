using CafeCarry.Engine;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Game.Guidance;

/// <summary>
/// Placeholder for the first cafe's tutorial: only the singleton and the unlock report that buy zones
/// make, so they compile and skip the report while no tutorial runs.
/// </summary>
public class Tutorial : Component
{
    private static readonly WorldLocal<Tutorial?> instance = new();
    /// <summary>The running world's tutorial (one per world, overwritten by the next scene).</summary>
    public static Tutorial? Instance { get => instance.Value; set => instance.Value = value; }

    protected override void OnCreate()
    {
        Instance = this;
    }

    /// <summary>A buy zone of the first cafe was unlocked (bought, or restored at start-up).</summary>
    public virtual void ReportUnlock(UnlockArea area)
    {
    }

    /// <summary>A table of the first cafe has paid.</summary>
    public virtual void ReportPay()
    {
    }
}
