using CafeCarry.Engine;

namespace CafeCarry.Game.Tests;

/// <summary>A random source that always answers the low or the high end of every range asked.</summary>
public sealed class ExtremeRandom : IRandomSource
{
    public bool High;

    public ExtremeRandom(bool high) => High = high;

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : High ? maxExclusive - 1 : minInclusive;

    public float Range(float min, float max) => High ? max : min;

    public void Seed(int seed)
    {
    }
}
