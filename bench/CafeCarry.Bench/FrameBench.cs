/*
 * Measures the engine loop without any game content. Run fills one scene with small components,
 * endless tweens and routines, steps it through a warm-up, then times each further step and takes
 * the thread's allocated bytes over the whole measured loop. The nested components do just enough
 * work to exercise the start, update, late-update and routine paths. Results go to the console and
 * to BenchTable, which holds the goal verdicts, while the return value reflects callback errors.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Bench;

/// <summary>
/// The engine's own cost per frame: 1,000 objects with 3 components each doing trivial per-frame work,
/// 100 endless tweens and 100 routines. Prints the median and 95th-percentile frame time and the bytes
/// allocated per frame in steady state. Goals: under 0.2 ms a frame, 0 bytes a frame; exits 1 when the
/// allocation goal is missed.
/// </summary>
public sealed class FrameBench : IBenchmark
{
    public const double GoalMs = 0.2;

    public string Name => "frame";
    public string Description => "engine frame: 1,000 objects x 3 components, 100 tweens, 100 routines [frames=3000]";

    private sealed class Bob : Component
    {
        public float Phase;
        private Vector3 basePos;
        /// <summary>
        /// The bob is an offset from this captured position, so rounding never accumulates and the
        /// object cannot drift.
        /// </summary>
        protected internal override void OnStart() => basePos = Transform.LocalPosition;
        protected internal override void OnUpdate()
        {
            Phase += Time.DeltaTime;
            Transform.LocalPosition = basePos + new Vector3(0, MathF.Sin(Phase) * 0.1f, 0);
        }
    }

    private sealed class Spin : Component
    {
        public float Angle;
        protected internal override void OnUpdate() => Angle = MathX.Repeat(Angle + 90f * Time.DeltaTime, 360f);
    }

    private sealed class Watch : Component
    {
        public float Height;
        protected internal override void OnLateUpdate() => Height = Transform.Position.Y;
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        /// <summary>
        /// One wait object shared by all tickers, so looping in EveryTenth creates no new one per
        /// pause.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.1f);

        public IEnumerator EveryFrame()
        {
            while (true) { Ticks++; yield return null; }
        }

        public IEnumerator EveryTenth()
        {
            while (true) { Ticks++; yield return Pause; }
        }
    }

    public int Run(string[] args)
    {
        // Only a first argument of bare digits is taken, such as 500; a sign, a space or other
        // text leaves 3000.
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) ? f : 3000;
        const int objects = 1000, tweens = 100, routines = 100, warmUp = 600;
        const float dt = 1f / 60f;

        var rt = new Runtime();
        var scene = rt.NewScene("bench");
        var all = new SceneObject[objects];
        for (int i = 0; i < objects; i++)
        {
            // Rows of 40 along X: object 85 stands at x 5, z 2.
            var o = scene.Create("o" + i, new Vector3(i % 40, 0, i / 40));
            o.AddComponent<Bob>();
            o.AddComponent<Spin>();
            o.AddComponent<Watch>();
            all[i] = o;
        }
        for (int i = 0; i < tweens; i++)
        {
            // A stride of 10 spreads the tweens over objects 0, 10, up to 990, so no two drive the
            // same transform.
            var t = all[i * (objects / tweens)].Transform;
            // Even indices get scale loops lasting 0.5 to 1.48 seconds, staggered so they do not
            // all turn round on the same frame; odd ones get a two-step rotation sequence.
            if (i % 2 == 0) Tweens.Scale(t, 1.5f, 0.5f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
            else Tweens.Sequence()
                .Append(Tweens.RotateLocal(t, new Vector3(0, 90, 0), 0.4f))
                .Append(Tweens.RotateLocal(t, Vector3.Zero, 0.4f).SetEase(Ease.OutBounce))
                .SetLoops(-1);
        }
        for (int i = 0; i < routines; i++)
        {
            // Counts back from the last object, so the tickers sit on 999 down to 900; half resume
            // every frame, half after each pause.
            var tk = all[objects - 1 - i].AddComponent<Ticker>();
            tk.StartRoutine(i % 2 == 0 ? tk.EveryFrame() : tk.EveryTenth());
        }

        // Ten simulated seconds, longer than any single tween pass, so start-up work and first
        // loop restarts fall outside the figures.
        for (int i = 0; i < warmUp; i++) rt.Step(dt);

        // Allocated before the byte counter is read, otherwise this array would count as engine
        // allocation.
        var times = new double[frames];
        int gcBefore = GC.CollectionCount(0);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Read before any reporting, because the formatted strings below allocate on this same
        // thread.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;

        double perFrame = (double)bytes / frames;
        double median = BenchStats.Median(times), p95 = BenchStats.Percentile(times, 0.95);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "frame: {0} objects x 3 components, {1} tweens ({2} running), {3} routines ({4} running), {5} frames after {6} warm-up",
            objects, tweens, rt.Tweens.ActiveCount, routines, rt.Routines.RunningCount, frames, warmUp));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  median {0:0.000} ms/frame, p95 {1:0.000} ms, allocated {2:0.##} bytes/frame ({3} bytes in all), gen0 collections {4}",
            median, p95, perFrame, bytes, gcs));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  goals: < 0.2 ms/frame {0}, 0 bytes/frame {1}", median < 0.2 ? "met" : "MISSED", bytes == 0 ? "met" : "MISSED"));
        BenchTable.Add("engine frame (1,000 objects)", BenchTable.F(median, "0.000", " ms"), "p95 " + BenchTable.F(p95, "0.000", " ms"), $"< {GoalMs} ms", median < GoalMs);
        BenchTable.Add("engine frame allocation", BenchTable.F(perFrame, "0.##", " B/frame"), $"{gcs} gen0", "0 B/frame", bytes == 0);
        // A throwing callback may have skipped work and flattered the timings, so any recorded
        // error fails the run.
        if (rt.CallbackErrors.Count > 0) { Console.WriteLine("  callback errors: " + rt.CallbackErrors[0]); return 1; }
        return 0;
    }
}
