/*
 * Checks that the physics world leaves out solver steps when nothing needs simulating, without
 * changing what the game sees. The first two tests cover the extremes, a lone kinematic body and a
 * lone falling one. The last runs one long scene twice through PileAndWalker, with stepping for
 * kinematics forced and then not, and compares trigger logs, final positions and step counts.
 */
using System.Numerics;

namespace CafeCarry.Engine.Tests;

public class SolverSkipTests
{
    private sealed class EnterCounter : Component
    {
        public int Enters;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    [Fact]
    public void Kinematic_bodies_alone_take_no_solver_step_and_triggers_still_fire()
    {
        var w = new TestWorld();
        var zone = w.Create("Zone", new Vector3(5, 0, 0));
        zone.Add<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
        var mover = w.Create("Mover");
        mover.Add<BoxCollider>();
        mover.Add<PhysicsBody>(b => b.IsKinematic = true);
        var probe = zone.Add<EnterCounter>();
        // The mover's centre travels from x 0 to 6 in steps of 0.1 while the zone spans x 4 to 6,
        // so it goes in once and does not come out the far side. Moving the transform directly
        // must still raise the trigger.
        for (int i = 0; i < 60; i++) { mover.Transform.Position += new Vector3(0.1f, 0, 0); w.Step(); }
        Assert.Equal(0, w.Runtime.Physics.SolverSteps);
        Assert.Equal(1, probe.Enters);
        w.AssertNoErrors();
    }

    [Fact]
    public void A_falling_body_is_still_simulated()
    {
        var w = new TestWorld();
        var ball = w.Create("Ball", new Vector3(0, 10, 0));
        ball.Add<SphereCollider>();
        ball.Add<PhysicsBody>();
        w.Run(30);
        Assert.True(w.Runtime.Physics.SolverSteps > 0);
        Assert.True(ball.Transform.Position.Y < 9.5f);
        w.AssertNoErrors();
    }

    private sealed class ContactLog : Component
    {
        public List<string> Lines = new();
        /// <summary>
        /// Must be set before the first trigger event, since the handlers call it unchecked.
        /// Stamping lines with the frame count makes equal logs mean equal timing as well as equal
        /// order.
        /// </summary>
        public Func<long>? Clock;
        protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"{Clock!()} enter {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Lines.Add($"{Clock!()} exit {other.Name}");
    }

    /// <summary>
    /// Coins piled on a table fall asleep; a kinematic walker loops far away, then walks through the pile and
    /// scatters it, then loops away again; a coin is dropped elsewhere before and after.
    /// </summary>
    private static (List<string> log, List<Vector3> coins, long solverSteps) PileAndWalker(bool alwaysStep)
    {
        var w = new TestWorld();
        // Set before the first step, so the whole run uses one mode.
        w.Runtime.Physics.AlwaysStepForKinematics = alwaysStep;
        w.Create("Floor", new Vector3(0, -0.5f, 0)).Add<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        w.Create("Table", new Vector3(0, 0.4f, 0)).Add<BoxCollider>(b => b.Size = new Vector3(1.2f, 0.8f, 1.2f));
        var zone = w.Create("Zone", new Vector3(0, 1, 0));
        zone.Add<BoxCollider>(b => { b.Size = new Vector3(3, 2, 3); b.IsTrigger = true; });
        var log = zone.Add<ContactLog>(l => l.Clock = () => w.Runtime.FrameCount);
        var coins = new List<Transform>();
        for (int i = 0; i < 6; i++)
        {
            // The table top is at 0.8 and the lowest coin's underside at 0.81. Centres are 0.12
            // apart for coins 0.08 thick, so they start with gaps of 0.04 and do not overlap; the
            // sideways shift of 0.05 makes the stack uneven.
            var coin = w.Create("Coin" + i, new Vector3(0.05f * i, 0.85f + i * 0.12f, 0));
            coin.Add<BoxCollider>(b => b.Size = new Vector3(0.4f, 0.08f, 0.4f));
            coin.Add<PhysicsBody>();
            coins.Add(coin.Transform);
        }
        var dropped = w.Create("Dropped", new Vector3(8, 3, 8));
        dropped.Add<BoxCollider>(b => b.Size = new Vector3(0.4f, 0.08f, 0.4f));
        var droppedBody = dropped.Add<PhysicsBody>();
        coins.Add(dropped.Transform);
        var walker = w.Create("Walker", new Vector3(10, 0.5f, 0));
        walker.Add<SphereCollider>(c => c.Radius = 0.4f);
        walker.Add<PhysicsBody>(b => b.IsKinematic = true);

        w.Run(180); // the pile settles and sleeps
        for (int f = 0; f < 1200; f++)
        {
            float a = f * 0.01f;
            // Far loops, one pass straight through the pile, far loops again.
            walker.Transform.Position = f is >= 500 and < 620
                ? new Vector3(3f - (f - 500) * 0.05f, 0.9f, 0.1f)
                : new Vector3(MathF.Cos(a) * 10f, 0.5f, MathF.Sin(a) * 10f);
            // Both drops fall in the far loops, one before the pass and one after, so a dynamic
            // body has to wake the solver while the walker is away from the pile.
            if (f == 100 || f == 1000) { dropped.Transform.Position = new Vector3(8, 3, 8); droppedBody.Velocity = new Vector3(0, 1, 0); }
            w.Step();
        }
        w.AssertNoErrors();
        var at = new List<Vector3>();
        foreach (var c in coins) at.Add(c.Position);
        return (log.Lines, at, w.Runtime.Physics.SolverSteps);
    }

    [Fact]
    public void A_kinematic_body_far_from_sleeping_ones_takes_no_solver_step_and_the_pile_ends_the_same()
    {
        var (longLog, longCoins, longSteps) = PileAndWalker(alwaysStep: true);
        var (log, coins, steps) = PileAndWalker(alwaysStep: false);
        // Multiplying before dividing keeps the integer threshold from losing precision.
        Assert.True(steps < longSteps * 2 / 3, $"{steps} solver steps against {longSteps}");
        // Without this check the comparison could pass on a pile that was never disturbed.
        Assert.Contains(longLog, l => l.EndsWith("exit Coin0")); // the walk scattered the pile
        Assert.Equal(longLog, log);
        // Logs must match exactly, but positions may differ by a millimetre-sized 0.001, as the
        // two runs take different numbers of solver steps.
        for (int i = 0; i < coins.Count; i++) VectorAssert.Near(longCoins[i], coins[i], 1e-3f);
    }
}
