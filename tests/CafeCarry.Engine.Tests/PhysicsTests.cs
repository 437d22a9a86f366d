/*
 * Checks triggers, rigid body motion and spatial queries of the physics world, each in a fresh
 * Runtime. The trigger tests put a TriggerCounter on the objects involved and compare exact
 * numbers of enters, stays and exits, which works because they run a known number of fixed steps.
 * The body tests compare velocities and resting positions against hand-worked values, and the
 * query test asks for overlaps and ray hits without stepping at all. Changes to timing or step
 * size therefore show up first in the counts.
 */
using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Counts the callbacks its object receives, whatever the other collider is, so a test with
    /// several neighbours sees the sum.
    /// </summary>
    private sealed class TriggerCounter : Component
    {
        public int Enters, Stays, Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>Moves its object along X by a fixed amount every physics step.</summary>
    private sealed class Slider : Component
    {
        public float PerStep = 0.1f;
        /// <summary>
        /// Writes the position directly instead of using a velocity, so the distance covered is
        /// exactly PerStep for each physics step.
        /// </summary>
        protected internal override void OnPhysicsStep() => Transform.Position += new Vector3(PerStep, 0, 0);
    }

    [Theory]
    [InlineData(false, 4)] // each coin hears the other and the carrier
    [InlineData(true, 2)]  // with the layer ignoring itself, only the carrier
    public void LayersSetToIgnoreEachOtherReportNoTriggerContacts(bool ignore, int enters)
    {
        var rt = new Runtime();
        var scene = rt.NewScene();
        int coins = Layers.NameToLayer("TestCoins");
        // Set before any coin exists, so no contact can begin under the old rule.
        if (ignore) rt.Physics.IgnoreLayerTriggers(coins, coins);
        // Kinematic and without gravity, so the coins stay put. With radius 1 and centres 0.5
        // apart they overlap from the first step.
        TriggerCounter Coin(string name, Vector3 at)
        {
            var o = scene.Create(name, at);
            o.Layer = coins;
            o.Add<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            o.Add<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 1f; });
            return o.Add<TriggerCounter>();
        }
        var a = Coin("a", Vector3.Zero);
        var b = Coin("b", new Vector3(0.5f, 0, 0));
        // A carrier on the default layer still touches an ignoring layer's coins.
        var carrier = scene.Create("carrier", new Vector3(0, 0, 0.5f));
        // It reaches both coins: the farther centre is about 0.71 away, against radii that add up
        // to 1.3.
        carrier.Add<PhysicsBody>(p => { p.IsKinematic = true; p.UseGravity = false; });
        carrier.Add<SphereCollider>(c => c.Radius = 0.3f);
        rt.Run(5);
        // Enters are summed over both coins. Normally each hears two others, 2 + 2 = 4; with the
        // layer ignoring itself each hears the carrier alone, 1 + 1 = 2.
        Assert.Equal(enters, a.Enters + b.Enters);
    }

    /// <summary>
    /// Events need a trigger on one side and a body on at least one side; the last two cases each
    /// leave out one of these and expect silence.
    /// </summary>
    public enum Setup { KinematicThroughStaticTrigger, TriggerBodyThroughStaticBox, NoBodies, NoTrigger }

    [Theory]
    [InlineData(Setup.KinematicThroughStaticTrigger, true, true)]
    [InlineData(Setup.KinematicThroughStaticTrigger, false, true)] // disabled receivers still hear triggers
    [InlineData(Setup.TriggerBodyThroughStaticBox, true, true)]
    [InlineData(Setup.NoBodies, true, false)]
    [InlineData(Setup.NoTrigger, true, false)]
    public void BodyCrossingATriggerGetsOneEnterStaysAndOneExitOnBothSides(Setup setup, bool receiversEnabled, bool expectEvents)
    {
        var rt = new Runtime();
        var scene = rt.NewScene();
        var zone = scene.Create("zone");
        // The trigger sits on the zone in two setups, on the mover in one, and on neither in
        // NoTrigger.
        zone.Add<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = setup != Setup.TriggerBodyThroughStaticBox && setup != Setup.NoTrigger; });
        // Only the counter is disabled; the collider beside it stays on and keeps making contacts.
        var zoneCounter = zone.Add<TriggerCounter>(c => c.Enabled = receiversEnabled);

        var mover = scene.Create("mover", new Vector3(-5.05f, 0, 0));
        mover.Add<SphereCollider>(s => { s.Radius = 0.5f; s.IsTrigger = setup == Setup.TriggerBodyThroughStaticBox; });
        if (setup != Setup.NoBodies) mover.Add<PhysicsBody>(b => b.IsKinematic = true);
        mover.Add<Slider>();
        var moverCounter = mover.Add<TriggerCounter>(c => c.Enabled = receiversEnabled);

        // 100 steps of 0.1 from x = -5.05: overlapping while |x| <= 1.5.
        int overlapSteps = 0;
        // The limit 1.5 is the zone's half size 1 plus the radius 0.5. Steps 36 to 65, x from
        // -1.45 to 1.45, give 30. The start at -5.05 keeps every position 0.05 clear of the limit,
        // so rounding cannot change the count.
        for (int i = 1; i <= 100; i++) if (MathF.Abs(-5.05f + 0.1f * i) <= 1.5f) overlapSteps++;
        // One fixed step per frame, so 100 frames move the object 100 times and it ends outside at
        // x = 4.95.
        rt.Run(100, Runtime.FixedStep);

        foreach (var c in new[] { zoneCounter, moverCounter })
        {
            Assert.Equal(expectEvents ? 1 : 0, c.Enters);
            // The first overlapping step reports the enter in place of a stay, so 30 steps give 1
            // enter and 29 stays.
            Assert.Equal(expectEvents ? overlapSteps - 1 : 0, c.Stays);
            Assert.Equal(expectEvents ? 1 : 0, c.Exits);
        }
        Assert.Empty(rt.CallbackErrors);
    }

    public enum SwitchOff { DisableCollider, DeactivateObject }

    [Theory]
    [InlineData(SwitchOff.DisableCollider)]
    [InlineData(SwitchOff.DeactivateObject)]
    public void SwitchingAColliderOffInsideSendsNoExitAndOnAgainSendsANewEnter(SwitchOff how)
    {
        var rt = new Runtime();
        var scene = rt.NewScene();
        var zone = scene.Create("zone");
        zone.Add<BoxCollider>(b => { b.Size = new Vector3(4, 4, 4); b.IsTrigger = true; });
        var zoneCounter = zone.Add<TriggerCounter>();
        var item = scene.Create("item");
        var col = item.Add<SphereCollider>();
        item.Add<PhysicsBody>(b => b.IsKinematic = true);

        // Both ways of switching off must behave alike, so the test below is written once against
        // this helper.
        void Set(bool on) { if (how == SwitchOff.DisableCollider) col.Enabled = on; else item.SetActive(on); }

        rt.Run(5, Runtime.FixedStep);
        // The item starts inside the zone: step 1 is the enter, steps 2 to 5 are stays.
        Assert.Equal((1, 4, 0), (zoneCounter.Enters, zoneCounter.Stays, zoneCounter.Exits));
        Set(false);
        rt.Run(5, Runtime.FixedStep);
        // The pair was dropped silently: five more steps add nothing, not even an exit.
        Assert.Equal((1, 4, 0), (zoneCounter.Enters, zoneCounter.Stays, zoneCounter.Exits));
        Set(true);
        rt.Run(3, Runtime.FixedStep);
        // The contact starts over, so three steps add one enter and two stays to the old totals.
        Assert.Equal((2, 6, 0), (zoneCounter.Enters, zoneCounter.Stays, zoneCounter.Exits));
        item.Transform.Position = new Vector3(50, 0, 0);
        rt.Run(1, Runtime.FixedStep);
        // Leaving by moving away does send the exit, which shows that only switching off is
        // silent.
        Assert.Equal(1, zoneCounter.Exits);
        Assert.Empty(rt.CallbackErrors);
    }

    [Fact]
    public void DestroyingAColliderInsideATriggerSendsNoExit()
    {
        var rt = new Runtime();
        var scene = rt.NewScene();
        var zone = scene.Create("zone");
        zone.Add<SphereCollider>(s => { s.Radius = 2; s.IsTrigger = true; });
        var counter = zone.Add<TriggerCounter>();
        var item = scene.Create("item");
        item.Add<BoxCollider>();
        item.Add<PhysicsBody>(b => b.IsKinematic = true);
        rt.Run(3, Runtime.FixedStep);
        EngineObject.Destroy(item);
        rt.Run(3, Runtime.FixedStep);
        // Three steps gave one enter and two stays; the three after the destroy add nothing.
        Assert.Equal((1, 2, 0), (counter.Enters, counter.Stays, counter.Exits));
        Assert.Empty(rt.CallbackErrors);
    }

    [Fact]
    public void CoinFallingOntoTheFloorComesToRestOnIt()
    {
        var rt = new Runtime();
        var scene = rt.NewScene();
        var floor = scene.Create("floor", new Vector3(0, -0.5f, 0));
        floor.Add<BoxCollider>(b => b.Size = new Vector3(20, 1, 20));
        var coin = scene.Create("coin", new Vector3(0, 3, 0));
        // Starts tilted, so the coin has to topple flat and not merely stop falling.
        coin.Transform.EulerAngles = new Vector3(20, 0, 10);
        coin.Add<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.1f, 0.5f));
        var body = coin.Add<PhysicsBody>(b => b.CollisionDetection = CollisionDetection.Continuous);
        body.AddImpulse(new Vector3(0.5f, 0, 0));

        rt.Run(240, 1 / 60f);

        var p = coin.Transform.Position;
        // The floor's top is at 0 and the coin is 0.1 thick, so its centre rests near 0.05.
        Assert.InRange(p.Y, 0.03f, 0.08f);
        Assert.InRange(MathF.Abs(p.X), 0f, 5f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.True(Vector3.Dot(coin.Transform.Up, Vector3.UnitY) > 0.99f, "lies flat");
        Assert.Empty(rt.CallbackErrors);
    }

    /// <summary>
    /// A push of 2 on mass 2: an impulse is divided by the mass, giving 1; a velocity change
    /// ignores the mass, giving 2; a force also acts over time, 2 / 2 * 0.02 = 0.02.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Force, 2f, 0.02f)]
    public void ForcesChangeVelocityByMode(ForceMode mode, float mass, float expectedDv)
    {
        var rt = new Runtime();
        var scene = rt.NewScene();
        var o = scene.Create("o");
        var body = o.Add<PhysicsBody>(b => { b.Mass = mass; b.UseGravity = false; });
        body.AddForce(new Vector3(2, 0, 0), mode);
        // Read without a step, so AddForce has to change the velocity immediately.
        Assert.Equal(expectedDv, body.Velocity.X, 4);

        body.IsKinematic = true;
        body.AddForce(new Vector3(2, 0, 0), mode);
        // A kinematic body ignores the push but keeps the velocity it already had; it is not reset
        // to zero.
        Assert.Equal(expectedDv, body.Velocity.X, 4);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndDragSlowsADynamicOne()
    {
        var rt = new Runtime();
        var scene = rt.NewScene();
        var k = scene.Create("k");
        k.Add<SphereCollider>();
        k.Add<PhysicsBody>(b => b.IsKinematic = true);
        var d = scene.Create("d", new Vector3(10, 0, 0));
        var body = d.Add<PhysicsBody>(b => { b.UseGravity = false; b.Drag = 2f; });
        body.Velocity = new Vector3(4, 0, 0);

        k.Transform.Position = new Vector3(0, 5, 0);
        rt.Run(60, 1 / 60f);

        // After a second of steps the position is exactly the one written to the transform, so
        // nothing in the simulation pulls it back or lets it fall.
        Assert.Equal(new Vector3(0, 5, 0), k.Transform.Position);
        // v(t) = v0 / (1 + drag dt)^(t/dt): about 4 * e^-2 after one second.
        Assert.InRange(body.Velocity.X, 0.45f, 0.65f);
        Assert.Empty(rt.CallbackErrors);
    }

    [Fact]
    public void OverlapSphereAndRaycastFindTheShapesTheyTouch()
    {
        var rt = new Runtime();
        var scene = rt.NewScene();
        var box = scene.Create("box", new Vector3(5, 0, 0)).Add<BoxCollider>(b => b.Size = new Vector3(2, 2, 2));
        // Turned by 45 degrees, the box points a vertical edge at the origin, at x = 5 - sqrt(2),
        // about 3.59, where an unturned face would be at 4. The queries below run without a step,
        // so they must see this rotation at once.
        box.Transform.EulerAngles = new Vector3(0, 45, 0);
        var ball = scene.Create("ball", new Vector3(0, 0, 5)).Add<SphereCollider>(s => s.Radius = 1);
        var results = new List<Collider>();

        // This sphere reaches x = 3.7, past the edge at 3.59 but short of 4, so it hits only if
        // the rotation is respected. The next one reaches 3.4 and misses.
        Assert.Equal(1, rt.Physics.OverlapSphere(new Vector3(3.2f, 0, 0), 0.5f, results));
        Assert.Same(box, results[0]);
        Assert.Equal(0, rt.Physics.OverlapSphere(new Vector3(2.9f, 0, 0), 0.5f, results));
        // Touches both shapes: the ball's centre is about 3.54 away, within 3 + 1, and the box's
        // edge is about 2.73 away, within 3.
        Assert.Equal(2, rt.Physics.OverlapSphere(new Vector3(2.5f, 0, 2.5f), 3f, results));

        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(ball, hit.Collider);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal(5f - MathF.Sqrt(2f), hit.Distance, 3);
        Assert.False(rt.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _));
    }
}
