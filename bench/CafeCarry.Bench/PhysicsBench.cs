/*
 * Times physics steps over a scene that is kept moving. Run builds the colliders from one seeded
 * generator, prepares the scene, then pairs each physics step with the local Advance, which moves
 * the carriers and lifts landed coins again; 3000 such pairs warm the solver up before the timed
 * ones. The Counter components on the triggers tally callbacks, to show that overlaps were
 * delivered. Run itself returns 0, and a non-zero byte count reaches the exit code through the row
 * added to BenchTable.
 */
using System.Diagnostics;
using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Bench;

/// <summary>
/// One physics step of a busy cafe: 300 colliders (a floor, stations and props, 60 triggers, 10 kinematic
/// carriers walking through the triggers, 30 coins kept falling and landing). Prints the median and 95th
/// percentile step time and the bytes allocated per step once warmed up.
/// </summary>
public static class PhysicsBench
{
    private sealed class Counter : Component
    {
        public int Events;
        protected internal override void OnTriggerEnter(Collider other) => Events++;
        protected internal override void OnTriggerStay(Collider other) => Events++;
        protected internal override void OnTriggerExit(Collider other) => Events++;
    }

    public static int Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out int s) ? s : 2000;
        var rng = new SeededRandom(7);
        // The draws are used in call order, so adding or moving one call shifts each later
        // position and size, and the figures no longer describe the same scene.
        float R(float a, float b) => rng.Range(a, b);

        var rt = new Runtime();
        var scene = rt.NewScene("bench");
        int colliders = 0;
        scene.Create("floor", new Vector3(0, -1, 0)).Add<BoxCollider>(b => b.Size = new Vector3(40, 2, 40)); colliders++;

        var triggers = new List<Counter>();
        for (int i = 0; i < 60; i++)
        {
            var t = scene.Create("zone" + i, new Vector3(R(-18, 18), 0.5f, R(-18, 18)));
            if (i % 2 == 0) t.Add<BoxCollider>(b => { b.Size = new Vector3(2, 1, 2); b.IsTrigger = true; });
            else t.Add<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
            triggers.Add(t.Add<Counter>());
            colliders++;
        }
        var carriers = new List<Transform>();
        for (int i = 0; i < 10; i++)
        {
            var c = scene.Create("carrier" + i, new Vector3(R(-15, 15), 0.5f, R(-15, 15)));
            c.Add<SphereCollider>(x => x.Radius = 0.4f);
            c.Add<PhysicsBody>(x => x.IsKinematic = true);
            carriers.Add(c.Transform);
            colliders++;
        }
        var coins = new List<PhysicsBody>();
        for (int i = 0; i < 30; i++)
        {
            var c = scene.Create("coin" + i, new Vector3(R(-10, 10), R(1, 6), R(-10, 10)));
            c.Add<BoxCollider>(b => b.Size = new Vector3(0.4f, 0.08f, 0.4f));
            coins.Add(c.Add<PhysicsBody>());
            colliders++;
        }
        // Fills up to 300: 1 floor, 60 triggers, 10 carriers and 30 coins make 101, so 199 props
        // follow, named prop101 to prop299.
        while (colliders < 300)
        {
            var p = scene.Create("prop" + colliders, new Vector3(R(-19, 19), R(0.5f, 1.5f), R(-19, 19)));
            p.Transform.EulerAngles = new Vector3(0, R(0, 90), 0);
            p.Add<BoxCollider>(b => b.Size = new Vector3(R(0.3f, 2), R(0.3f, 2), R(0.3f, 2)));
            colliders++;
        }
        // As a loaded scene is: the solver's tables get room for these bodies' contacts before the first step.
        rt.PrepareScene();

        float clock = 0;
        void Advance()
        {
            clock += Runtime.FixedStep;
            for (int i = 0; i < carriers.Count; i++)
            {
                // Carrier i circles the centre at radius 6 + i, starting i radians round, at 0.3
                // radians per simulated second; carrier 9 runs at radius 15, still over the
                // 40-unit floor.
                float a = clock * 0.3f + i;
                carriers[i].Position = new Vector3(MathF.Cos(a) * (6 + i), 0.5f, MathF.Sin(a) * (6 + i));
            }
            for (int i = 0; i < coins.Count; i++)
            {
                var t = coins[i].Transform;
                // Height alone would catch a coin still falling past 0.2, and speed alone would
                // also lift one resting on a prop. The floor's top is at 0, so a flat coin settles
                // near 0.04; the squared limit 0.01 means slower than 0.1 units per second.
                if (t.Position.Y < 0.2f && coins[i].Velocity.LengthSquared() < 0.01f)
                {
                    // Landed: lift it again so 30 coins keep falling.
                    t.Position = new Vector3(t.Position.X, 5f, t.Position.Z);
                    coins[i].Velocity = Vector3.Zero;
                }
            }
        }

        // Long enough for the solver's own pools and lists to reach the scene's peak before bytes are counted.
        for (int i = 0; i < 3000; i++) { Advance(); rt.Physics.Step(Runtime.FixedStep); }

        var times = new double[steps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            // Outside the timed span but inside the byte count, so Advance must not allocate
            // either.
            Advance();
            long t0 = Stopwatch.GetTimestamp();
            rt.Physics.Step(Runtime.FixedStep);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The counters are not reset after the warm-up, so the total covers those 3000 steps too.
        int triggerEvents = 0;
        foreach (var c in triggers) triggerEvents += c.Events;

        Array.Sort(times);
        Console.WriteLine($"physics step: {rt.Physics.ColliderCount} colliders ({triggers.Count} triggers, {coins.Count} coins, {carriers.Count} carriers), {steps} steps");
        Console.WriteLine($"  median {times[steps / 2]:F3} ms, p95 {times[steps * 95 / 100]:F3} ms, max {times[steps - 1]:F3} ms");
        Console.WriteLine($"  allocated {bytes / (double)steps:F1} bytes per step; {triggerEvents} trigger callbacks delivered");
        BenchTable.Add("physics step allocation", BenchTable.F(bytes / (double)steps, "0.0", " B/step"), "max step " + BenchTable.Ms(times[steps - 1]), "0 B/step", bytes == 0);
        return 0;
    }
}
