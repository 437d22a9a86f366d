using System.Numerics;

namespace CafeCarry.Content.Cafes;

/// <summary>
/// One step of the first cafe's tutorial: its words on screen and the markers the arrow points at, in the
/// cafe's space. The tutorial points at the first marker; where a step asks for two purchases, marker 0
/// stands at the burger station's zone and marker 1 at the other zone.
/// </summary>
public sealed record TutorialStepInfo(string Name, string Text, IReadOnlyList<Vector3> Markers)
{
    public TutorialStepInfo(string name, string text, Vector3 marker) : this(name, text, new[] { marker }) { }

    /// <summary>The step ends when the cook walks into its marker (rather than on something the game reports).</summary>
    public bool EndsOnArrival { get; init; }
}
