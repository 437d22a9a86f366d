using System.Globalization;

namespace CafeCarry.Bench;

/// <summary>
/// The figures every benchmark checks against its goal, printed as one table by <c>all</c>. A benchmark
/// adds its rows with <see cref="Add"/>; a missed goal makes the run exit non-zero.
/// </summary>
public static class BenchTable
{
    public sealed record Row(string Figure, string Median, string Worst, string Goal, bool Met);

    private static readonly List<Row> rows = new();

    public static IReadOnlyList<Row> Rows => rows;
    public static bool AnyMissed { get { foreach (var r in rows) if (!r.Met) return true; return false; } }

    /// <summary>Adds a row and prints it at once; returns whether the goal was met.</summary>
    public static bool Add(string figure, string median, string worst, string goal, bool met)
    {
        var row = new Row(figure, median, worst, goal, met);
        rows.Add(row);
        Console.WriteLine($"  [{(met ? "met" : "MISSED")}] {figure}: {median} (worst {worst}), goal {goal}");
        return met;
    }

    public static string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture) + " ms";
    public static string F(double v, string format, string unit = "") => v.ToString(format, CultureInfo.InvariantCulture) + unit;

    public static void Print()
    {
        string[] head = { "figure", "median", "p99/max", "goal", "met?" };
        var cells = new List<string[]> { head };
        foreach (var r in rows) cells.Add(new[] { r.Figure, r.Median, r.Worst, r.Goal, r.Met ? "yes" : "NO" });
        var width = new int[head.Length];
        foreach (var c in cells) for (int i = 0; i < c.Length; i++) width[i] = Math.Max(width[i], c[i].Length);
        Console.WriteLine();
        foreach (var c in cells)
        {
            var line = new System.Text.StringBuilder();
            for (int i = 0; i < c.Length; i++) line.Append(c[i].PadRight(width[i] + 2));
            Console.WriteLine(line.ToString().TrimEnd());
        }
    }
}
