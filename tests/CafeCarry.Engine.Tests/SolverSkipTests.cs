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
}
