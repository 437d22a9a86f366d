using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace CafeCarry.Bench;

/// <summary>
/// Start-up time: launches the built program several times with a throw-away data folder, one frame and
/// a screenshot, and reads the "First frame drawn" line (launch to the end of the first drawn frame).
/// Needs a display (run under xvfb-run).
/// </summary>
public static partial class StartupBench
{
    [GeneratedRegex(@"First frame drawn ([0-9.]+) s")]
    private static partial Regex FirstFrame();

    /// <summary>Launch to the first drawn frame, seconds (median of the runs).</summary>
    public const double GoalSeconds = 1.0;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int r) ? r : 5;
        string exe = Path.Combine(AppContext.BaseDirectory, "cafecarry");
        if (!File.Exists(exe)) { Console.Error.WriteLine($"The program is not built next to the benchmark ({exe})."); return 1; }
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), $"cafecarry-startup-{Environment.ProcessId}-{i}");
            var psi = new ProcessStartInfo(exe)
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            foreach (var a in new[] { "--frames", "1", "--screenshot", Path.Combine(data, "first.png"), "--data-dir", data, "--seed", "1" }) psi.ArgumentList.Add(a);
            Directory.CreateDirectory(data);
            var wall = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            wall.Stop();
            var m = FirstFrame().Match(output);
            if (!m.Success) { Console.Error.WriteLine("No first-frame line in the output:\n" + output); return 1; }
            double s = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            times.Add(s);
            Console.WriteLine($"run {i + 1}: first frame {s:0.000} s, whole run {wall.Elapsed.TotalSeconds:0.000} s");
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        times.Sort();
        double median = times[times.Count / 2];
        Console.WriteLine($"start-up to first frame: median {median:0.000} s, worst {times[^1]:0.000} s (goal under {GoalSeconds:0.0} s)");
        BenchTable.Add("start-up to first frame", BenchTable.F(median, "0.000", " s"), "max " + BenchTable.F(times[^1], "0.000", " s"), $"< {GoalSeconds:0.0} s", median < GoalSeconds);
        return 0;
    }
}
