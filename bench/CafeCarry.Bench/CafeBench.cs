using System.Diagnostics;
using System.Numerics;
using CafeCarry.Content;
using CafeCarry.Engine;

namespace CafeCarry.Bench;

/// <summary>
/// The first cafe simulated headless: boot scene, gameplay scene, trucks and cookers running, the cook
/// dragged round in slow circles through the stations. Prints the median and 99th-percentile cost of a
/// frame, the bytes allocated per frame after warm-up, and how many times faster than real time it runs.
/// </summary>
public sealed class CafeBench : IBenchmark
{
    public string Name => "cafe";
    public string Description => "first cafe headless: frame cost, bytes per frame, speed over real time [frames=6000]";

    public int Run(string[] args)
    {
        int frames = 6000;
        foreach (var a in args)
            if (a.StartsWith("frames=", StringComparison.Ordinal)) frames = int.Parse(a.AsSpan(7), System.Globalization.CultureInfo.InvariantCulture);

        var services = new Services { Random = new SeededRandom(7) };
        services.Progress.SetInt("CoinCount", 500);
        var rt = new Runtime(services);
        rt.Input.SetScreen(540, 960);
        ContentInfo.Register(rt);
        rt.Scenes.Load(ContentInfo.BootSceneName);
        const float dt = 1f / 60f;

        var centre = new Vector2(270, 480);
        void Drive(int i)
        {
            // A drag that turns slowly: the joystick walks the cook in wide loops.
            float a = i * 0.01f;
            rt.Input.SetPointer(true, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 60f);
        }

        int warm = 600;
        for (int i = 0; i < warm; i++) { Drive(i); rt.Step(dt); }

        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        var total = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            Drive(warm + i);
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        total.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        gen0 = GC.CollectionCount(0) - gen0;

        double simSeconds = frames * dt;
        Console.WriteLine($"cafe: {frames} frames of the first cafe after {warm} warm-up, {rt.ActiveScene?.Name}, errors {rt.CallbackErrors.Count}");
        Console.WriteLine($"  median {BenchStats.Median(times):0.000} ms/frame, p99 {BenchStats.Percentile(times, 0.99):0.000} ms, " +
                          $"{(double)bytes / frames:0.0} bytes/frame, gen0 collections {gen0}");
        Console.WriteLine($"  {simSeconds / total.Elapsed.TotalSeconds:0}x real time ({simSeconds:0} s of play in {total.Elapsed.TotalSeconds:0.00} s)");
        return rt.CallbackErrors.Count == 0 ? 0 : 1;
    }
}
