using CafeCarry.Engine;

namespace CafeCarry.Game.Guidance;

/// <summary>
/// The words of one tutorial step, on its step object: the tutorial puts them on its on-screen label
/// while the step is current. A step without one leaves the label hidden.
/// </summary>
public sealed class TutorialStep : Component
{
    /// <summary>A short instruction a player reads at a glance.</summary>
    public string text = "";
}
