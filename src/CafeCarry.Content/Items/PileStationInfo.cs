using System.Numerics;

namespace CafeCarry.Content.Items;

/// <summary>A simple station with a pile on top (the ingredient crate, the prep counter): where it stands and how much it holds.</summary>
public sealed record PileStationInfo(string Name, Vector3 Position, int Capacity);
