using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Bench;

/// <summary>
/// The cafe simulated headless for an hour of play: boot scene, gameplay scene, trucks and cookers
/// running, the cook dragged round in slow circles through the stations; the first cafe as the game
/// starts it and the late cafe of <see cref="BenchScene"/>. Prints the median and 99th-percentile cost
/// of a frame, the bytes allocated per frame after warm-up, and how many times faster than real time it
/// runs. Goals: the first cafe <see cref="FirstGoal"/>x real time, the late cafe <see cref="LateGoal"/>x,
/// 0 bytes a frame in both. With alloc-types (or ALLOC_PROBE=1) it says which types the bytes were.
/// The hour is counted from a cold start, the JIT's tiering of fresh code included, as a player's session
/// would pay it; with jit-warm a throwaway copy of each world runs first, to see the cafe's own cost per frame.
/// </summary>
public sealed class CafeBench : IBenchmark
{
    public const double FirstGoal = 1000, LateGoal = 400;

    public string Name => "cafe";
    public string Description => "cafe headless for an hour: frame cost, bytes per frame, speed over real time [frames=216000] [scenes=first,late] [alloc-types] [jit-warm]";

    public int Run(string[] args)
    {
        int frames = 216000;
        string[] scenes = { "first", "late" };
        bool allocTypes = false, jitWarm = false;
        foreach (var a in args)
        {
            if (a == "alloc-types") allocTypes = true;
            if (a == "jit-warm") jitWarm = true;
            if (a.StartsWith("frames=", StringComparison.Ordinal)) frames = int.Parse(a.AsSpan(7), CultureInfo.InvariantCulture);
            else if (a.StartsWith("scenes=", StringComparison.Ordinal)) scenes = a[7..].Split(',', StringSplitOptions.RemoveEmptyEntries);
        }
        int worst = 0;
        foreach (var s in scenes)
        {
            if (jitWarm) WarmJit(s);
            worst = Math.Max(worst, RunScene(s, frames, allocTypes));
        }
        return worst;
    }

    private const float Dt = 1f / 60f;
    private const int WarmFrames = 100000;
    private const double WarmSeconds = 3;

    private static Runtime Build(string size) => size == "first" ? BenchScene.StartFirstCafe(540, 960) : BenchScene.Start(size, 540, 960);

    private static void Drive(Runtime rt, int i)
    {
        // A drag that turns slowly: the joystick walks the cook in wide loops.
        var centre = new Vector2(270, 480);
        float a = i * 0.01f;
        rt.Input.SetPointer(true, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 60f);
    }

    /// <summary>
    /// Plays a throwaway world of the scene, driven the same way, for <see cref="WarmFrames"/> frames or
    /// <see cref="WarmSeconds"/> of wall time, whichever comes first: the JIT tiers the frame loop up over its
    /// first tens of thousands of frames, and the measured world, built afresh after it, plays exactly what it
    /// would have played without the warm-up.
    /// </summary>
    private static void WarmJit(string size)
    {
        var rt = Build(size);
        var sw = Stopwatch.StartNew();
        int frame = 0;
        while (frame < WarmFrames && sw.Elapsed.TotalSeconds < WarmSeconds)
            for (int k = 0; k < 1000; k++, frame++) { Drive(rt, frame); rt.Step(Dt); }
        Console.WriteLine($"cafe {size}: JIT warmed in a throwaway world, {frame} frames in {sw.Elapsed.TotalSeconds:0.00} s");
    }

    private static int RunScene(string size, int frames, bool allocTypes)
    {
        var rt = Build(size);
        const float dt = Dt;
        void Drive(int i) => CafeBench.Drive(rt, i);

        int warm = 600;
        for (int i = 0; i < warm; i++) { Drive(i); rt.Step(dt); }

        var times = new double[frames];
        using var probe = allocTypes || Environment.GetEnvironmentVariable("ALLOC_PROBE") != null ? new AllocProbe() : null;
        long built = rt.Pool.BuildCount, reused = rt.Pool.ReuseCount, spawned = rt.SpawnCount;
        // The stopwatch is made before the count starts: the bench's own 40 bytes are not the game's.
        var total = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        total.Start();
        for (int i = 0; i < frames; i++)
        {
            Drive(warm + i);
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        total.Stop();
        if (probe != null)
        {
            Console.WriteLine($"cafe {size}: allocation samples by type");
            lock (probe.Types) foreach (var kv in probe.Types.OrderByDescending(k => k.Value).Take(25)) Console.WriteLine($"  alloc {kv.Value} {kv.Key}");
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        gen0 = GC.CollectionCount(0) - gen0;

        double simSeconds = frames * dt;
        double speed = simSeconds / total.Elapsed.TotalSeconds;
        double perFrame = (double)bytes / frames;
        double goal = size == "first" ? FirstGoal : LateGoal;
        Console.WriteLine($"cafe {size}: {frames} frames after {warm} warm-up, {BenchScene.CountMeshes(rt.ActiveScene!)} meshes, errors {rt.CallbackErrors.Count}");
        Console.WriteLine($"  median {BenchStats.Median(times):0.000} ms/frame, p99 {BenchStats.Percentile(times, 0.99):0.000} ms, " +
                          $"{perFrame:0.0} bytes/frame, gen0 collections {gen0}, solver steps {rt.Physics.SolverSteps}");
        double slowSum = 0; int slow = 0; double max = 0;
        foreach (var t in times) { if (t > 2.0) { slow++; slowSum += t; } if (t > max) max = t; }
        Console.WriteLine($"  {rt.SpawnCount - spawned} spawns: {rt.Pool.ReuseCount - reused} pooled copies reused, {rt.Pool.BuildCount - built} built");
        Console.WriteLine($"  slowest {max:0.0} ms; {slow} frames over 2 ms took {slowSum / 1000:0.00} s of the run");
        Console.WriteLine($"  {speed:0}x real time ({simSeconds:0} s of play in {total.Elapsed.TotalSeconds:0.00} s)");
        // Where the play ended, to compare builds: a shortcut that changed gameplay shows here.
        var cook = rt.ActiveScene?.Find(CafeCarry.Game.Core.GameNames.MainPlayer)?.Transform;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  end state: coins {rt.Services.Progress.GetInt("CoinCount")}, spawned {rt.SpawnCount}, cook at {cook?.Position.ToString("0.000", CultureInfo.InvariantCulture) ?? "-"}, frame {rt.FrameCount}"));
        BenchTable.Add($"cafe {size} headless speed", BenchTable.F(speed, "0", "x"), $"p99 frame {BenchTable.Ms(BenchStats.Percentile(times, 0.99))}", $">= {goal:0}x", speed >= goal);
        BenchTable.Add($"cafe {size} headless allocation", BenchTable.F(perFrame, "0.0", " B/frame"), $"{gen0} gen0", "0 B/frame", bytes == 0);
        return rt.CallbackErrors.Count == 0 ? 0 : 1;
    }
}
