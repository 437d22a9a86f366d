using System.Numerics;

namespace CafeCarry.Engine.Tests;

/// <summary>
/// The trigger sweep retests only colliders that moved or changed; a busy, randomly driven world must hear
/// exactly the callbacks, in exactly the order, of the same world tested pair by pair every step.
/// </summary>
public class TriggerSweepTests
{
    private sealed class Log : Component
    {
        public List<string>? Lines;
        public Func<int>? Step;
        protected internal override void OnTriggerEnter(Collider other) => Lines!.Add($"{Step!()} enter {Name} {other.Name}");
        protected internal override void OnTriggerStay(Collider other) => Lines!.Add($"{Step!()} stay {Name} {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Lines!.Add($"{Step!()} exit {Name} {other.Name}");
    }

    /// <summary>Switches a collider off from inside a callback now and then, as gameplay does when it picks something up.</summary>
    private sealed class Grabber : Component
    {
        public SeededRandom? Rng;
        protected internal override void OnTriggerEnter(Collider other)
        {
            if (Rng!.Range(0, 4) == 0 && other.AttachedBody is { } body) body.SceneObject.SetActive(false);
        }
    }

    /// <summary>Starts listening on the other side's object the first time it comes in: listeners appear in the middle of a step's callbacks.</summary>
    private sealed class Recruiter : Component
    {
        public List<string>? Lines;
        public Func<int>? Step;
        protected internal override void OnTriggerEnter(Collider other)
        {
            var o = other.SceneObject;
            if (o.GetComponent<Log>() == null) o.Add<Log>(l => { l.Lines = Lines; l.Step = Step; });
        }
    }

    /// <summary>Drives the world every physics step: walks, pauses, teleports, switches things and rules.</summary>
    private sealed class Driver : Component
    {
        public SeededRandom? Rng;
        public List<Transform> Movers = new();
        public List<PhysicsBody> Coins = new();
        public List<Collider> Switchable = new();
        public List<SceneObject> Hidden = new();
        public int Steps;
        private Vector3[] velocity = Array.Empty<Vector3>();
        private int[] pause = Array.Empty<int>();

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            var r = Rng!;
            if (velocity.Length != Movers.Count) { velocity = new Vector3[Movers.Count]; pause = new int[Movers.Count]; }
            for (int i = 0; i < Movers.Count; i++)
            {
                // Long still spells between walks, so most steps see only a few colliders move.
                if (pause[i] > 0) { pause[i]--; continue; }
                if (r.Range(0, 40) == 0) { pause[i] = r.Range(5, 60); continue; }
                if (r.Range(0, 10) == 0) velocity[i] = new Vector3(r.Range(-0.2f, 0.2f), 0f, r.Range(-0.2f, 0.2f));
                var p = Movers[i].Position + velocity[i];
                Movers[i].Position = new Vector3(Math.Clamp(p.X, -9f, 9f), p.Y, Math.Clamp(p.Z, -9f, 9f));
                if (r.Range(0, 50) == 0) Movers[i].Rotation = MathX.Euler(0f, r.Range(0f, 90f), 0f);
            }
            if (r.Range(0, 30) == 0)
            {
                var coin = Coins[r.Range(0, Coins.Count)];
                coin.Transform.Position = new Vector3(r.Range(-8f, 8f), r.Range(1f, 3f), r.Range(-8f, 8f));
            }
            if (r.Range(0, 12) == 0)
            {
                var c = Switchable[r.Range(0, Switchable.Count)];
                switch (r.Range(0, 4))
                {
                    case 0: c.Enabled = !c.Enabled; break;
                    case 1: c.IsTrigger = !c.IsTrigger; break;
                    case 2: c.SceneObject.Layer = c.SceneObject.Layer == 0 ? 10 : 0; break; // layer 10 does not hear coins
                    default: c.Center = new Vector3(r.Range(-0.5f, 0.5f), 0f, 0f); break;
                }
            }
            if (r.Range(0, 200) == 0) Runtime.Current.Physics.IgnoreLayerTriggers(9, 9, r.Range(0, 2) == 0);
            if (r.Range(0, 15) == 0)
            {
                // Whatever was picked up comes back somewhere.
                foreach (var h in Hidden) if (!h.activeSelf) { h.Transform.Position = new Vector3(r.Range(-8f, 8f), 0.5f, r.Range(-8f, 8f)); h.SetActive(true); break; }
            }
        }
    }

    private static (List<string> log, Runtime rt) RunWorld(int seed, bool fullSweep, int steps)
    {
        var rng = new SeededRandom(seed);
        var rt = new Runtime();
        rt.Physics.FullTriggerSweep = fullSweep;
        rt.Physics.IgnoreLayerTriggers(10, 9);
        var scene = rt.NewScene();
        var lines = new List<string>();
        var driver = scene.Create("driver").Add<Driver>(d => d.Rng = rng);
        Func<int> step = () => driver.Steps;
        float R(float a, float b) => rng.Range(a, b);
        void Listen(SceneObject o) => o.Add<Log>(l => { l.Lines = lines; l.Step = step; });

        var floor = scene.Create("floor", new Vector3(0, -0.5f, 0));
        floor.Add<BoxCollider>(b => b.Size = new Vector3(30, 1, 30));
        for (int i = 0; i < 16; i++)
        {
            var z = scene.Create("zone" + i, new Vector3(R(-8, 8), 0.5f, R(-8, 8)));
            z.Transform.Rotation = MathX.Euler(0f, R(0, 90), 0f);
            Collider c = i % 3 == 0
                ? z.Add<SphereCollider>(s => { s.Radius = R(0.5f, 1.5f); s.IsTrigger = true; })
                : z.Add<BoxCollider>(b => { b.Size = new Vector3(R(0.5f, 3), 1, R(0.5f, 3)); b.IsTrigger = true; });
            if (i % 2 == 0) Listen(z);
            if (i % 5 == 0) z.Add<Grabber>(g => g.Rng = rng);
            if (i % 7 == 3) z.Add<Recruiter>(r => { r.Lines = lines; r.Step = step; });
            driver.Switchable.Add(c);
        }
        for (int i = 0; i < 10; i++)
        {
            var p = scene.Create("prop" + i, new Vector3(R(-8, 8), 0.5f, R(-8, 8)));
            p.Transform.Rotation = MathX.Euler(0f, R(0, 90), 0f);
            driver.Switchable.Add(p.Add<BoxCollider>(b => b.Size = new Vector3(R(0.3f, 1.5f), 1, R(0.3f, 1.5f))));
            if (i % 2 == 1) Listen(p);
        }

        for (int i = 0; i < 6; i++)
        {
            var m = scene.Create("mover" + i, new Vector3(R(-8, 8), 0.5f, R(-8, 8)));
            Collider c = i % 2 == 0 ? m.Add<SphereCollider>(s => s.Radius = 0.4f) : m.Add<BoxCollider>(b => { b.Size = new Vector3(0.6f, 1, 0.6f); b.IsTrigger = i == 3; });
            m.Add<PhysicsBody>(b => b.IsKinematic = true);
            if (i % 2 == 1) Listen(m); // the others stay quiet until a recruiter zone signs them up
            driver.Movers.Add(m.Transform);
            driver.Hidden.Add(m);
            driver.Switchable.Add(c);
        }
        for (int i = 0; i < 6; i++)
        {
            var coin = scene.Create("coin" + i, new Vector3(R(-8, 8), R(1, 3), R(-8, 8)));
            coin.Layer = 9;
            coin.Add<BoxCollider>(b => b.Size = new Vector3(0.4f, 0.08f, 0.4f));
            coin.Add<SphereCollider>(s => { s.Radius = 0.5f; s.IsTrigger = true; });
            driver.Coins.Add(coin.Add<PhysicsBody>());
            driver.Hidden.Add(coin);
            if (i % 3 != 0) Listen(coin);
        }

        for (int i = 0; i < steps; i++) rt.Step(Runtime.FixedStep);
        Assert.Empty(rt.CallbackErrors);
        return (lines, rt);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Retesting_only_what_changed_hears_what_testing_every_pair_hears(int seed)
    {
        var (full, _) = RunWorld(seed, fullSweep: true, steps: 1500);
        var (changed, rt) = RunWorld(seed, fullSweep: false, steps: 1500);
        // A run worth comparing: contacts begin, last and end, and most steps took the short way.
        Assert.Contains(full, l => l.Contains(" enter "));
        Assert.Contains(full, l => l.Contains(" exit "));
        Assert.True(rt.Physics.ChangedOnlySweeps > 750, $"{rt.Physics.ChangedOnlySweeps} short sweeps");
        Assert.Equal(full.Count, changed.Count);
        for (int i = 0; i < full.Count; i++) Assert.Equal(full[i], changed[i]);
    }

    private sealed class StayCounter : Component
    {
        public int Stays;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }

    /// <summary>On its first stay, makes the object <see cref="Target"/> start listening.</summary>
    private sealed class SignUp : Component
    {
        public SceneObject? Target;
        public StayCounter? Added;
        protected internal override void OnTriggerStay(Collider other) => Added ??= Target!.Add<StayCounter>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listener_added_by_an_earlier_callback_hears_the_stay_later_in_the_same_step(bool longWay)
    {
        var w = new TestWorld();
        w.Runtime.Physics.FullTriggerSweep = longWay;
        w.Create("zone", new Vector3(0, 0, 0)).Add<BoxCollider>(b => { b.Size = new Vector3(10, 2, 2); b.IsTrigger = true; });
        SceneObject Body(string name, float x)
        {
            var o = w.Create(name, new Vector3(x, 0, 0));
            o.Add<SphereCollider>(c => c.Radius = 0.3f);
            o.Add<PhysicsBody>(b => b.IsKinematic = true);
            return o;
        }
        var first = Body("first", -2f);  // earlier in the sweep: its stay is delivered first
        var quiet = Body("quiet", 2f);   // nothing on it listens yet
        w.Runtime.Step(Runtime.FixedStep); // the enters
        var signUp = first.Add<SignUp>(s => s.Target = quiet);
        w.Runtime.Step(Runtime.FixedStep); // first stay: the sign-up, then the quiet one's stay
        Assert.Equal(1, signUp.Added!.Stays);
        w.Runtime.Step(Runtime.FixedStep);
        Assert.Equal(2, signUp.Added.Stays);
        w.AssertNoErrors();
    }
}
