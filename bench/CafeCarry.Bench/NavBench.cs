/*
 * Measures agent navigation in a scene built from one seeded random generator, so obstacles and
 * starting points follow from the seed. Run warms the agents up for 600 frames, times the local
 * Drive (which hands out destinations) together with the navigation tick, then times 2000 single
 * SetDestination calls on one agent. The sorted samples give the printed percentiles. Run itself
 * returns 0; the allocation row it adds to BenchTable is what can turn the process exit code to 1
 * in Program.
 */
using System.Diagnostics;
using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Bench;

/// <summary>
/// 20 agents walking a 40 x 40 cafe with 40 stations, each picking a new destination when it arrives
/// (a repath) and every agent repathing every 2 s. Prints the median and 95th percentile frame time of the
/// agent update, the bytes allocated per frame once warmed up, and the cost of one path query on a
/// 64 x 64 cell floor.
/// </summary>
public static class NavBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 3000;
        var rng = new SeededRandom(11);

        var rt = new Runtime();
        var scene = rt.NewScene("bench");
        var floor = scene.Create("floor", new Vector3(0, -0.5f, 0));
        floor.Add<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        floor.Add<NavSurface>(s => { s.CellSize = 0.625f; s.AgentRadius = 0.4f; }); // 64 x 64 cells
        for (int i = 0; i < 40; i++)
        {
            var st = scene.Create("station" + i, new Vector3(rng.Range(-17f, 17f), 1, rng.Range(-17f, 17f)));
            st.Transform.EulerAngles = new Vector3(0, rng.Range(0f, 90f), 0);
            st.Add<BoxCollider>(b => b.Size = new Vector3(rng.Range(1f, 3f), 2, rng.Range(1f, 3f)));
        }
        var agents = new NavAgent[20];
        for (int i = 0; i < agents.Length; i++)
        {
            var o = scene.Create("agent" + i, new Vector3(rng.Range(-18f, 18f), 0, rng.Range(-18f, 18f)));
            agents[i] = o.Add<NavAgent>(a => { a.Speed = 3.5f; a.Radius = 0.4f; a.StoppingDistance = 0.2f; });
        }
        rt.Physics.Step(Runtime.FixedStep);

        int repaths = 0;
        // Agent i has its periodic repath when frame + 6i is a multiple of 120, which spreads the
        // load: agent 0 is due at frame 0, agent 19 at frame 6, agent 18 at frame 12, one agent
        // each sixth frame.
        void Drive(int frame)
        {
            for (int i = 0; i < agents.Length; i++)
            {
                var a = agents[i];
                bool periodic = (frame + i * 6) % 120 == 0;
                if (!a.HasPath || periodic)
                {
                    // A periodic repath keeps the destination and only starts again from where the
                    // agent now stands; an agent without a path draws a new point.
                    var dest = periodic && a.HasPath ? a.Destination : new Vector3(rng.Range(-19f, 19f), 0, rng.Range(-19f, 19f));
                    a.SetDestination(dest);
                    repaths++;
                }
            }
        }

        const float dt = 1 / 60f;
        // Ten simulated seconds, five periodic repaths for each agent, before anything is counted.
        for (int i = 0; i < 600; i++) { Drive(i); rt.Navigation.Tick(dt); }
        repaths = 0;

        // Both arrays exist before the byte reading, so they do not count as per-frame allocation.
        var tick = new double[frames];
        var withRepaths = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Drive(i);
            long t1 = Stopwatch.GetTimestamp();
            rt.Navigation.Tick(dt);
            long t2 = Stopwatch.GetTimestamp();
            tick[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            withRepaths[i] = Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Single queries between random walkable points.
        var probe = agents[0];
        const int queries = 2000;
        var q = new double[queries];
        for (int i = 0; i < queries; i++)
        {
            probe.Warp(new Vector3(rng.Range(-19f, 19f), 0, rng.Range(-19f, 19f)));
            var dest = new Vector3(rng.Range(-19f, 19f), 0, rng.Range(-19f, 19f));
            long t0 = Stopwatch.GetTimestamp();
            probe.SetDestination(dest);
            q[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        // Sorted in place, so an index is a percentile: of 3000 frames, 1500 is the median, 2850
        // the p95 and 2999 the maximum.
        Array.Sort(tick); Array.Sort(withRepaths); Array.Sort(q);
        var nav = rt.Navigation;
        Console.WriteLine($"navigation: {agents.Length} agents on {nav.Width} x {nav.Depth} cells, {frames} frames, {repaths} repaths");
        Console.WriteLine($"  agent update: median {tick[frames / 2]:F3} ms, p95 {tick[frames * 95 / 100]:F3} ms");
        Console.WriteLine($"  update + repaths: median {withRepaths[frames / 2]:F3} ms, p95 {withRepaths[frames * 95 / 100]:F3} ms, max {withRepaths[frames - 1]:F3} ms");
        Console.WriteLine($"  allocated {bytes / (double)frames:F1} bytes per frame");
        // Judged on the whole run's bytes, not the rounded figure: 40 bytes over 3000 frames
        // prints as 0.0 and still misses the goal.
        BenchTable.Add("navigation allocation", BenchTable.F(bytes / (double)frames, "0.0", " B/frame"), "max " + BenchTable.Ms(withRepaths[frames - 1]), "0 B/frame", bytes == 0);
        Console.WriteLine($"  one path query: median {q[queries / 2]:F3} ms, p95 {q[queries * 95 / 100]:F3} ms, max {q[queries - 1]:F3} ms");
        return 0;
    }
}
