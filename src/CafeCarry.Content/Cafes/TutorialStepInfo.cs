using System.Numerics;

namespace CafeCarry.Content.Cafes;

/// <summary>One step of the first cafe's tutorial: the marker the arrow points at, in the cafe's space.</summary>
public sealed record TutorialStepInfo(string Name, Vector3 Marker);
