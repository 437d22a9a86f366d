/*
 * Passes each draw to the current world's random source, so callers share one sequence and seed.
 */
namespace CafeCarry.Engine;

/// <summary>The running world's random source.</summary>
public static class Rng
{
    public static int Range(int minInclusive, int maxExclusive) => Runtime.Current.Services.Random.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => Runtime.Current.Services.Random.Range(min, max);
}
