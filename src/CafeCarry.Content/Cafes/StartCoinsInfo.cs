using System.Numerics;

namespace CafeCarry.Content.Cafes;

/// <summary>
/// The coins a fresh cafe shows on its floor until a cooker runs and a table is open: a loose pile of
/// <see cref="Count"/> coins (each worth one) at <see cref="Position"/>, all collected at one touch.
/// </summary>
public sealed record StartCoinsInfo(Vector3 Position, int Count)
{
    public string Name { get; init; } = "StartCoins";
}
