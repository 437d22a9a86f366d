using System.Diagnostics;
using System.Globalization;
using CafeCarry.Desktop.Persistence;
using CafeCarry.Engine;

namespace CafeCarry.Bench;

/// <summary>
/// The per-frame cost of durable progress: 20 keys changed in a frame (a busy frame: coins, stacks,
/// play time), committed in one transaction to a real file, WAL journal, synchronous=NORMAL.
/// Prints microseconds per commit (median, 99th percentile, max) and bytes allocated per commit, and
/// exits 1 when a goal is missed: p99 under <see cref="BusyFrameGoalMicros"/>, no commit over
/// <see cref="MaxCommitGoalMicros"/> (a WAL checkpoint on the frame thread is what breaks the second).
/// </summary>
public static class ProgressStoreBench
{
    public const string Name = "progress-store";
    public const string Description = "Per-frame progress commit (20 keys): median, p99, max; fails when p99 >= 200 us or max >= 2 ms.";

    /// <summary>The busy frame's commit (99th percentile) stays under this.</summary>
    public const double BusyFrameGoalMicros = 200;

    /// <summary>No single commit takes longer than this.</summary>
    public const double MaxCommitGoalMicros = 2000;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) ? f : 10000;
        const int keysPerFrame = 20, warmUp = 300;
        string folder = Path.Combine(Path.GetTempPath(), "cafecarry-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var keys = new string[keysPerFrame];
            for (int k = 0; k < keysPerFrame; k++) keys[k] = "LVL0Station" + k + (k % 2 == 0 ? "raw" : "amtLeft");

            using var store = SqliteProgressStore.Open(folder, new MemoryLog());
            var micros = new double[frames];
            long allocated = 0;
            for (int frame = -warmUp; frame < frames; frame++)
            {
                for (int k = 0; k < keysPerFrame - 1; k++) store.SetInt(keys[k], frame * 31 + k);
                store.SetFloat(keys[keysPerFrame - 1], frame * 0.016f);

                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                store.Commit();
                long end = Stopwatch.GetTimestamp();
                long after = GC.GetAllocatedBytesForCurrentThread();
                if (frame < 0) continue;
                micros[frame] = (end - start) * 1e6 / Stopwatch.Frequency;
                allocated += after - before;
            }

            long idleBefore = GC.GetAllocatedBytesForCurrentThread();
            long idleStart = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) store.Commit();
            double idleMicros = (Stopwatch.GetTimestamp() - idleStart) * 1e6 / Stopwatch.Frequency / frames;
            long idleAllocated = GC.GetAllocatedBytesForCurrentThread() - idleBefore;

            Array.Sort(micros);
            double median = micros[frames / 2], p99 = micros[(int)(frames * 0.99)], max = micros[frames - 1];
            int slow = 0;
            for (int i = 0; i < frames; i++) if (micros[i] >= MaxCommitGoalMicros) slow++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Name}: commit of {keysPerFrame} dirty keys, {frames} frames: median {median:F1} us, " +
                $"p99 {p99:F1} us, max {max:F1} us, {slow} commit(s) >= {MaxCommitGoalMicros:F0} us, {allocated / (double)frames:F0} B allocated per commit; " +
                $"idle commit {idleMicros:F3} us, {idleAllocated} B allocated in all"));
            bool ok = true;
            if (p99 >= BusyFrameGoalMicros)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Name}: GOAL MISSED: p99 {p99:F1} us >= {BusyFrameGoalMicros:F0} us"));
                ok = false;
            }
            if (max >= MaxCommitGoalMicros)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Name}: GOAL MISSED: max {max:F1} us >= {MaxCommitGoalMicros:F0} us"));
                ok = false;
            }
            return ok ? 0 : 1;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
