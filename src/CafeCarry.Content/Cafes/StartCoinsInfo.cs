using System.Numerics;

namespace CafeCarry.Content.Cafes;

/// <summary>The coins a fresh cafe shows on its floor until a cooker runs and a table is open.</summary>
public sealed record StartCoinsInfo(Vector3 Position, int Count);
