using CafeCarry.Game.Guidance;

namespace CafeCarry.Game.Tests;

/// <summary>Counts the payments a tutorial is told about.</summary>
public sealed class PayRecordingTutorial : Tutorial
{
    public int Pays;

    public override void ReportPay() => Pays++;
}
