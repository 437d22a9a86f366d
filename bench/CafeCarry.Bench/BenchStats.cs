/*
 * Picks percentiles by rank from a sorted copy, so the caller's timings keep their frame order; an
 * empty array gives 0.
 */
namespace CafeCarry.Bench;

/// <summary>Order statistics of a run of timings.</summary>
public static class BenchStats
{
    public static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        if (sorted.Length == 0) return 0;
        // Halves round to the even index: 3000 values at 0.5 give 1499.5, so index 1500.
        int i = (int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1);
        return sorted[i];
    }

    public static double Median(double[] values) => Percentile(values, 0.5);
}
