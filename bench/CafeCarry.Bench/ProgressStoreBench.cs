using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using CafeCarry.Desktop.Persistence;
using CafeCarry.Engine;

namespace CafeCarry.Bench;

/// <summary>
/// The per-frame cost of durable progress: 20 keys changed in a frame (a busy frame: coins, stacks,
/// play time), committed in one transaction to a real file, WAL journal, synchronous=NORMAL, frame after
/// frame with no pause between. The game commits once per 16 ms: give that pause as the second argument to
/// see it (each commit then starts on cold caches and costs more, and a checkpoint mostly falls between two).
/// Prints microseconds per commit (median, 99th percentile, max) and bytes allocated per commit, and
/// exits 1 when a goal is missed: p99 under <see cref="BusyFrameGoalMicros"/>, no commit over
/// <see cref="MaxCommitGoalMicros"/>, the -wal bounded.
/// <para>
/// Every commit over the goal is explained: whether a checkpoint, a collection or the JIT ran in it, and
/// whether the thread was put off the CPU for another program (Linux: an involuntary context switch with no
/// wait of its own). Only a commit that was on the CPU less than the goal, never waited for anything, and had
/// no checkpoint, collection or compilation in it is put down to the machine, and it is still printed; the same
/// stalls are then shown in a loop that does no commit at all, timed the same way.
/// </para>
/// </summary>
public static class ProgressStoreBench
{
    public const string Name = "progress-store";
    public const string Description = "[frames] [pause-ms] Per-frame progress commit (20 keys): median, p99, max; fails when p99 >= 200 us, a commit >= 2 ms (not put down to the machine) or the -wal unbounded.";

    /// <summary>The busy frame's commit (99th percentile) stays under this.</summary>
    public const double BusyFrameGoalMicros = 200;

    /// <summary>No single commit takes longer than this.</summary>
    public const double MaxCommitGoalMicros = 2000;

    /// <summary>The -wal starts over every couple of hundred commits and is cut back past its limit; never growing past twice that shows it does.</summary>
    public const long WalPeakGoalBytes = 2 * WalCheckpointer.WalSizeLimitBytes;

    /// <summary>Frames committed before the timing starts, and the least time they take (so the JIT has settled).</summary>
    private const int WarmUpFrames = 2000;
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(1);

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) ? f : 10000;
        // A pause between frames (milliseconds), as the game has: then a checkpoint finishes between two commits.
        int pauseMs = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int p) ? p : 0;
        const int keysPerFrame = 20;
        string folder = Path.Combine(Path.GetTempPath(), "cafecarry-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var keys = new string[keysPerFrame];
            for (int k = 0; k < keysPerFrame; k++) keys[k] = "LVL0Station" + k + (k % 2 == 0 ? "raw" : "amtLeft");

            using var store = SqliteProgressStore.Open(folder, new MemoryLog());
            var commits = new Sample[frames];
            int measured = 0, frame = 0;
            long deferredAttempts = 0, warmUpEnd = Stopwatch.GetTimestamp() + (long)(WarmUpTime.TotalSeconds * Stopwatch.Frequency);
            long allocated = 0, waitStart = 0, longestWait = 0, walPeak = 0;
            // Looked at now and then between commits: how far the -wal grows before it starts over.
            var wal = new FileInfo(Path.Combine(folder, SqliteProgressStore.FileName + "-wal"));
            while (measured < frames)
            {
                if (pauseMs > 0) Thread.Sleep(pauseMs);
                for (int k = 0; k < keysPerFrame - 1; k++) store.SetInt(keys[k], frame * 31 + k);
                store.SetFloat(keys[keysPerFrame - 1], frame * 0.016f);
                bool warm = frame >= (pauseMs > 0 ? WarmUpFrames / 10 : WarmUpFrames) && Stopwatch.GetTimestamp() >= warmUpEnd;
                frame++;

                var before = Probe.Take(store);
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                bool saved = store.Commit();
                long end = Stopwatch.GetTimestamp();
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                var after = Probe.Take(store);

                // A commit the checkpointer asked to wait wrote nothing: the changes go with the next one.
                if (!saved)
                {
                    if (waitStart == 0) waitStart = start;
                    if (warm) deferredAttempts++;
                    continue;
                }
                if (waitStart != 0)
                {
                    if (warm) longestWait = Math.Max(longestWait, end - waitStart);
                    waitStart = 0;
                }
                if (!warm) continue;
                if (measured % 50 == 0) walPeak = Math.Max(walPeak, SizeOf(wal));
                commits[measured++] = Sample.Of(start, end, before, after);
                allocated += bytes;
            }

            long idleBefore = GC.GetAllocatedBytesForCurrentThread();
            long idleStart = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) store.Commit();
            double idleMicros = (Stopwatch.GetTimestamp() - idleStart) * 1e6 / Stopwatch.Frequency / frames;
            long idleAllocated = GC.GetAllocatedBytesForCurrentThread() - idleBefore;
            walPeak = Math.Max(walPeak, SizeOf(wal));
            var (checkpoints, _) = store.CheckpointCounts;
            long restarts = store.WalRestarts;
            double longestHold = store.LongestCheckpointHold.TotalMilliseconds;

            var micros = new double[frames];
            for (int i = 0; i < frames; i++) micros[i] = commits[i].Micros;
            Array.Sort(micros);
            double median = micros[frames / 2], p99 = micros[(int)(frames * 0.99)], max = micros[frames - 1];

            int slow = 0, machine = 0;
            double maxCounted = 0;
            var explained = new List<string>();
            for (int i = 0; i < frames; i++)
            {
                ref readonly Sample s = ref commits[i];
                bool byMachine = s.PutOffTheCpu && s.CpuMicros < MaxCommitGoalMicros;
                if (!byMachine) maxCounted = Math.Max(maxCounted, s.Micros);
                if (s.Micros < MaxCommitGoalMicros) continue;
                slow++;
                if (byMachine) machine++;
                explained.Add(s.Describe() + (byMachine ? " - put down to the machine" : " - counted"));
            }

            // Once first, so the JIT's compiling of the loop is not taken for the machine.
            ControlLoop(Math.Min(frames, 2000), median);
            var control = ControlLoop(frames, median);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Name}: commit of {keysPerFrame} dirty keys, {frames} frames{(pauseMs > 0 ? $" {pauseMs} ms apart" : "")}: median {median:F1} us, " +
                $"p99 {p99:F1} us, max {max:F1} us, {slow} commit(s) >= {MaxCommitGoalMicros:F0} us ({machine} put down to the machine), " +
                $"max not put down to the machine {maxCounted:F1} us, {allocated / (double)frames:F0} B allocated per commit; " +
                $"idle commit {idleMicros:F3} us, {idleAllocated} B allocated in all"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Name}: checkpoints {checkpoints}, -wal started over {restarts} times, -wal at most {walPeak / 1024.0:F0} KiB; " +
                $"the longest checkpoint held commits back {longestHold:F2} ms ({deferredAttempts} commit attempts left their changes for the next, " +
                $"the longest wait for a change to be written {longestWait * 1e3 / Stopwatch.Frequency:F2} ms)"));
            foreach (string line in explained) Console.WriteLine($"{Name}:   slow commit: {line}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Name}: the same machine with no commit ({frames} spins of {median:F0} us, timed the same way): max {control.Max:F1} us, " +
                $"{control.Stalls} stall(s) >= {MaxCommitGoalMicros:F0} us, {control.PutOff} of them put off the CPU"));

            bool ok = BenchTable.Add("progress-store busy commit (20 keys)", BenchTable.F(median, "0.0", " us"), "p99 " + BenchTable.F(p99, "0.0", " us"),
                $"p99 < {BusyFrameGoalMicros:0} us", p99 < BusyFrameGoalMicros);
            ok &= BenchTable.Add("progress-store slowest commit", BenchTable.F(maxCounted, "0.0", " us"),
                $"max {BenchTable.F(max, "0.0", " us")}, {machine} put down to the machine", $"< {MaxCommitGoalMicros:0} us", maxCounted < MaxCommitGoalMicros);
            ok &= BenchTable.Add("progress-store largest -wal", BenchTable.F(walPeak / 1024.0, "0", " KiB"), $"{restarts} restarts",
                $"<= {WalPeakGoalBytes / 1024} KiB", walPeak <= WalPeakGoalBytes && restarts > 0);
            if (!ok) Console.WriteLine($"{Name}: GOAL MISSED");
            return ok ? 0 : 1;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static long SizeOf(FileInfo file)
    {
        file.Refresh();
        return file.Exists ? file.Length : 0;
    }

    /// <summary>Spins as long as a median commit, timed and probed as the commits are: what the machine does to any code.</summary>
    private static (double Max, int Stalls, int PutOff) ControlLoop(int frames, double spinMicros)
    {
        long spin = (long)(spinMicros * Stopwatch.Frequency / 1e6);
        double max = 0;
        int stalls = 0, putOff = 0;
        for (int i = 0; i < frames; i++)
        {
            var before = Probe.Take(null);
            long start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetTimestamp() - start < spin) { }
            long end = Stopwatch.GetTimestamp();
            var s = Sample.Of(start, end, before, Probe.Take(null));
            max = Math.Max(max, s.Micros);
            if (s.Micros < MaxCommitGoalMicros) continue;
            stalls++;
            if (s.PutOffTheCpu) putOff++;
        }
        return (max, stalls, putOff);
    }

    /// <summary>What the thread, the runtime and the checkpointer had done up to a moment.</summary>
    private readonly record struct Probe(long CpuNanos, long Voluntary, long Involuntary, int Collections, long Compiled, long CheckpointsStarted, long CheckpointsFinished)
    {
        public static Probe Take(SqliteProgressStore? store)
        {
            var (started, finished) = store?.CheckpointCounts ?? (0, 0);
            var (cpu, voluntary, involuntary) = Os.Thread();
            return new Probe(cpu, voluntary, involuntary, GC.CollectionCount(0), System.Runtime.JitInfo.GetCompiledMethodCount(), started, finished);
        }
    }

    private readonly record struct Sample(double Micros, double CpuMicros, long Voluntary, long Involuntary, int Collections, long Compiled, bool Checkpoint)
    {
        public static Sample Of(long start, long end, in Probe a, in Probe b) => new(
            (end - start) * 1e6 / Stopwatch.Frequency, (b.CpuNanos - a.CpuNanos) / 1e3, b.Voluntary - a.Voluntary, b.Involuntary - a.Involuntary,
            b.Collections - a.Collections, b.Compiled - a.Compiled,
            a.CheckpointsStarted != a.CheckpointsFinished || b.CheckpointsStarted != a.CheckpointsStarted);

        /// <summary>Another program had the CPU: switched out against its will, never waiting itself, nothing of ours running in it.</summary>
        public bool PutOffTheCpu => Os.Available && Involuntary > 0 && Voluntary == 0 && Collections == 0 && Compiled == 0 && !Checkpoint;

        public string Describe() => string.Create(CultureInfo.InvariantCulture,
            $"{Micros:F0} us, {CpuMicros:F0} us of it on the CPU, {Voluntary} wait(s), {Involuntary} time(s) put off the CPU, " +
            $"checkpoint {(Checkpoint ? "yes" : "no")}, {Collections} collection(s), {Compiled} method(s) compiled");
    }

    /// <summary>The thread's CPU time and context switches (Linux only; elsewhere nothing is put down to the machine).</summary>
    private static unsafe class Os
    {
        public static readonly bool Available = OperatingSystem.IsLinux();

        [DllImport("libc", EntryPoint = "getrusage")] private static extern int GetRusage(int who, long* usage);
        [DllImport("libc", EntryPoint = "clock_gettime")] private static extern int ClockGetTime(int clock, long* timespec);

        public static (long CpuNanos, long Voluntary, long Involuntary) Thread()
        {
            if (!Available) return (0, 0, 0);
            // struct rusage: two timevals, then 14 longs; ru_nvcsw and ru_nivcsw are the last two.
            long* usage = stackalloc long[18];
            long* now = stackalloc long[2];
            if (GetRusage(1 /* RUSAGE_THREAD */, usage) != 0 || ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, now) != 0) return (0, 0, 0);
            return (now[0] * 1_000_000_000 + now[1], usage[16], usage[17]);
        }
    }
}
