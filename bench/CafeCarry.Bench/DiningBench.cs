using System.Diagnostics;
using System.Globalization;
using CafeCarry.Content;
using CafeCarry.Content.Cafes;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Items;

namespace CafeCarry.Bench;

/// <summary>
/// The first cafe's dining room busy, headless: the station and every table bought (as a restored save),
/// guests seated at every table, each order filled through the table's own pool as it is placed, guests
/// eating, and every payment's pile sent flying into the cook a moment after it lands. Prints the median
/// and 99th-percentile frame, the bytes allocated per frame overall and in quiet frames (no copy spawned:
/// guests, food and coins may allocate when they are spawned, nothing else may). Goal: 0 bytes in quiet frames.
/// </summary>
public sealed class DiningBench : IBenchmark
{
    public string Name => "dining";
    public string Description => "first cafe's dining room busy headless: frame cost, bytes per quiet frame [frames=36000]";

    public int Run(string[] args)
    {
        int frames = 36000;
        foreach (var a in args)
            if (a.StartsWith("frames=", StringComparison.Ordinal)) frames = int.Parse(a.AsSpan(7), CultureInfo.InvariantCulture);

        var store = new MemoryProgressStore();
        var info = Cafe1.Info;
        foreach (var station in info.Kitchen.Stations) store.SetInt(SaveKeys.LevelPrefix(0, station.Area.Name) + SaveKeys.Unlocked, 1);
        foreach (var table in info.Dining!.Tables) store.SetInt(SaveKeys.LevelPrefix(0, table.Area.Name) + SaveKeys.Unlocked, 1);
        store.SetInt(SaveKeys.HasShownTut, 1);
        var rt = new Runtime(new Services { Progress = store, Random = new SeededRandom(5) });
        rt.Input.SetScreen(540, 960);
        ContentInfo.Register(rt);
        rt.Scenes.Load(ContentInfo.BootSceneName);
        const float dt = 1f / 60f;
        for (int i = 0; i < 600 && rt.ActiveScene?.Name != ContentInfo.GameSceneName; i++) rt.Step(dt);
        rt.Step(dt);

        var tables = Level.CurrentLevel!.GetTables();
        var groups = new List<CoinGroup>(16);
        // Groups are pooled: a payment is a group in one of its lives.
        var seen = new HashSet<(CoinGroup, int)>();
        int served = 0;
        void Serve(int frame)
        {
            // Fill what is wanted, one item per table a frame, as a quick waiter would.
            for (int t = 0; t < tables.Count; t++)
            {
                var table = tables[t];
                if (!table || !table.SceneObject.activeInHierarchy || !table.tablePool) continue;
                foreach (var kv in table.GetOrders())
                {
                    if (kv.Value <= 0 || !kv.Key.prefab) continue;
                    var item = SceneObject.Spawn(kv.Key.prefab!, table.Transform.Position, System.Numerics.Quaternion.Identity).GetComponent<StackItem>();
                    if (item != null && table.tablePool!.AddItem(item)) served++;
                    break;
                }
            }
            if (frame % 30 != 0) return;
            // A pile that has landed is collected, so there is always a payment in the air or on its way.
            groups.Clear();
            rt.ActiveScene!.FindAll(groups);
            for (int g = 0; g < groups.Count; g++)
                if (seen.Add((groups[g], groups[g].GetComponent<Pooled>()?.Generation ?? 0))) groups[g].CollectAll();
        }

        int warm = 1800;
        for (int i = 0; i < warm; i++) { Serve(i); rt.Step(dt); }

        var probe = Environment.GetEnvironmentVariable("ALLOC_PROBE") != null ? new AllocProbe() : null;
        long built = rt.Pool.BuildCount, reused = rt.Pool.ReuseCount;
        var times = new double[frames];
        long allBytes = 0, quietBytes = 0;
        int quietFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            long spawnsBefore = rt.SpawnCount;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Serve(warm + i);
            rt.Step(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            allBytes += bytes;
            if (rt.SpawnCount == spawnsBefore && i % 30 != 0) { quietBytes += bytes; quietFrames++; }
        }

        if (probe != null) foreach (var kv in probe.Types.OrderByDescending(k => k.Value).Take(25)) Console.WriteLine($"  alloc {kv.Value} {kv.Key}");
        int eating = 0, seated = 0;
        var customers = new List<Customer>();
        rt.ActiveScene!.FindAll(customers);
        foreach (var c in customers)
        {
            if (c.state == Customer.State.Eating) eating++;
            if (c.state is Customer.State.AtTable or Customer.State.Eating) seated++;
        }
        double perQuiet = quietFrames > 0 ? (double)quietBytes / quietFrames : 0;
        built = rt.Pool.BuildCount - built;
        reused = rt.Pool.ReuseCount - reused;
        Console.WriteLine($"dining: {frames} frames after {warm} warm-up, {tables.Count} tables, {served} items served, {seen.Count} piles collected, " +
                          $"{seated} guests seated and {eating} eating at the end, balance {CoinCount.Instance?.Count}, errors {rt.CallbackErrors.Count}");
        Console.WriteLine($"  median {BenchStats.Median(times):0.000} ms/frame, p99 {BenchStats.Percentile(times, 0.99):0.000} ms, " +
                          $"{(double)allBytes / frames:0.0} bytes/frame overall, {perQuiet:0.0} bytes per quiet frame ({quietFrames} quiet frames)");
        // A copy built in play (the pool had none free) does its first-life set-up in later, quiet frames.
        Console.WriteLine($"  {reused} pooled copies reused, {built} built during the run");
        BenchTable.Add("dining busy headless frame", BenchTable.Ms(BenchStats.Median(times)), BenchTable.Ms(BenchStats.Percentile(times, 0.99)), "report", true);
        BenchTable.Add("dining busy allocation (quiet frames)", BenchTable.F(perQuiet, "0.0", " B/frame"),
            BenchTable.F((double)allBytes / frames, "0.0", " B/frame overall"), "0 B/frame", quietBytes == 0);
        return rt.CallbackErrors.Count == 0 && seen.Count > 0 ? 0 : 1;
    }
}
