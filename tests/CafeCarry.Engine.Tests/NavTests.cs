/*
 * Checks walking on a grid built from a NavSurface: which colliders alter it, how agents route
 * over it, and how points are snapped to it. Each test lays the same floor through Floor, adds
 * blockers or agents, then steps the runtime and measures real positions rather than reading the
 * path. Closest distances and speeds are gathered frame by frame, because the end position alone
 * would not show an agent cutting through a blocker. Tests that walk agents end by requiring
 * CallbackErrors to be empty.
 */
using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Engine.Tests;

public class NavTests
{
    /// <summary>A 20 x 20 floor centred on the origin, its top at y = 0.</summary>
    private static Scene Floor(Runtime rt)
    {
        var scene = rt.NewScene();
        var floor = scene.Create("floor", new Vector3(0, -0.5f, 0));
        floor.Add<BoxCollider>(b => b.Size = new Vector3(20, 1, 20));
        // The expected numbers below depend on these two values: 0.4 is the padding round
        // blockers, and 0.25 limits how exactly an edge can be located.
        floor.Add<NavSurface>(s => { s.CellSize = 0.25f; s.AgentRadius = 0.4f; });
        return scene;
    }

    [Theory]
    [InlineData(false, false, false)] // a coin: a solid box that walks nobody round it, on a falling body
    [InlineData(true, false, false)]  // a trigger
    [InlineData(false, true, true)]   // a crate: solid and in the way
    public void OnlyWhatBlocksWalkingChangesTheGridWhenItComesAndGoes(bool trigger, bool blocks, bool changes)
    {
        var rt = new Runtime();
        var scene = Floor(rt);
        rt.Step(1 / 60f);
        // Read after a step with only the floor present, so that any later difference comes from
        // the thing added next.
        int before = rt.Physics.StaticVersion;
        var thing = scene.Create("thing", new Vector3(3, 0.5f, 3));
        thing.Add<BoxCollider>(b => { b.IsTrigger = trigger; b.BlocksNavigation = blocks; });
        thing.Add<PhysicsBody>();
        // No step has run since the colliders were added, so the version has to change at once
        // when a blocker arrives.
        Assert.Equal(changes, rt.Physics.StaticVersion != before);
        // A second baseline, so the removal is judged apart from the arrival.
        int spawned = rt.Physics.StaticVersion;
        EngineObject.Destroy(thing);
        // Removal is checked after a step, as Destroy may leave work for the end of the frame.
        rt.Step(1 / 60f);
        Assert.Equal(changes, rt.Physics.StaticVersion != spawned);
    }

    public enum Blocker { None, Wall, Obstacle }

    [Theory]
    [InlineData(Blocker.None, 0f)]
    [InlineData(Blocker.Wall, 0.5f)]
    [InlineData(Blocker.Obstacle, 0f)]
    public void AgentReachesItsDestinationAroundWhatBlocksIt(Blocker blocker, float stoppingDistance)
    {
        var rt = new Runtime();
        var scene = Floor(rt);
        // The wall covers X from -0.25 to 0.25 and Z from -6 to 8, so it cuts the straight line
        // and the shorter way round is past its -6 end.
        if (blocker == Blocker.Wall)
            scene.Create("wall", new Vector3(0, 1, 1)).Add<BoxCollider>(b => b.Size = new Vector3(0.5f, 2, 14));
        // Centred on the straight line from -6 to 6, so the agent has to bend round it.
        if (blocker == Blocker.Obstacle)
            scene.Create("seated", new Vector3(0, 0, 0)).Add<NavObstacle>(o => o.Radius = 1.5f);

        var walker = scene.Create("walker", new Vector3(-6, 0, 0));
        var agent = walker.Add<NavAgent>(a => { a.Speed = 4; a.Acceleration = 20; a.StoppingDistance = stoppingDistance; a.Radius = 0.4f; });
        Assert.True(agent.SetDestination(new Vector3(6, 0, 0)));
        Assert.True(agent.HasPath);

        float maxSpeed = 0f, closestToBlocker = float.MaxValue, travelled = 0f;
        var last = walker.Transform.Position;
        const float dt = 1 / 60f;
        // The cap of 600 frames is 10 seconds; the straight 12 units at speed 4 take about 3. An
        // agent that gets stuck therefore ends the loop and fails the HasPath check instead of
        // hanging the test.
        for (int i = 0; i < 600 && agent.HasPath; i++)
        {
            rt.Step(dt);
            var p = walker.Transform.Position;
            // Speed is taken from the distance really moved in the frame, so a jump in position
            // would show up here as well.
            maxSpeed = MathF.Max(maxSpeed, Vector3.Distance(p, last) / dt);
            travelled += Vector3.Distance(p, last);
            last = p;
            // Measured only while the agent is beside the wall, since past its ends a small X is
            // allowed. The distance runs from the agent's centre to the wall's face.
            if (blocker == Blocker.Wall && p.Z > -6f && p.Z < 8f) closestToBlocker = MathF.Min(closestToBlocker, MathF.Abs(p.X) - 0.25f);
            if (blocker == Blocker.Obstacle) closestToBlocker = MathF.Min(closestToBlocker, new Vector2(p.X, p.Z).Length() - 1.5f);
        }

        Assert.False(agent.HasPath);
        // The agent may stop short by its stopping distance: with 0.5, anywhere within 0.55 of the
        // target passes.
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(6, 0, 0)) <= stoppingDistance + 0.05f);
        Assert.True(maxSpeed <= 4f + 1e-3f, $"walked at {maxSpeed}");
        if (blocker == Blocker.None) Assert.InRange(travelled, 11.9f, 12.1f);
        else
        {
            // The limit separates real clearance from skimming: round the obstacle, a path on the
            // bare 1.5 circle is about 12.4 long, while one padded by 0.4 is about 12.6.
            Assert.True(travelled > 12.5f, "went round, not through");
            // The centre should keep about the 0.4 radius away; 0.3 leaves 0.1 of slack.
            Assert.True(closestToBlocker >= 0.3f, $"came within {closestToBlocker} of the blocker");
        }
        Assert.Empty(rt.CallbackErrors);
    }

    [Fact]
    public void AgentsWalkingAtEachOtherDoNotPassThroughEachOther()
    {
        var rt = new Runtime();
        var scene = Floor(rt);
        var a = scene.Create("a", new Vector3(-5, 0, 0)).Add<NavAgent>(x => { x.Speed = 3; x.Radius = 0.4f; });
        // Starts 0.05 to the side, so the two do not meet exactly head-on.
        var b = scene.Create("b", new Vector3(5, 0, 0.05f)).Add<NavAgent>(x => { x.Speed = 3; x.Radius = 0.4f; });
        a.SetDestination(new Vector3(5, 0, 0));
        b.SetDestination(new Vector3(-5, 0, 0));
        float closest = float.MaxValue;
        // Runs a fixed 400 frames, about 6.7 seconds, without watching HasPath: 10 units at speed
        // 3 need 3.3 seconds, and the rest is room for the detour.
        for (int i = 0; i < 400; i++)
        {
            rt.Step(1 / 60f);
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }
        // The radii add up to 0.8, so this lets the agents overlap by up to 0.2 but never swap
        // places through each other.
        Assert.True(closest >= 0.6f, $"came within {closest}");
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(5, 0, 0)) < 0.2f);
        Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(-5, 0, 0)) < 0.2f);
        Assert.Empty(rt.CallbackErrors);
    }

    [Fact]
    public void SwitchedOffAgentStandsStillAndForgetsItsPath()
    {
        var rt = new Runtime();
        var scene = Floor(rt);
        var agent = scene.Create("a", new Vector3(-5, 0, 0)).Add<NavAgent>();
        agent.SetDestination(new Vector3(5, 0, 0));
        rt.Run(10);
        agent.Enabled = false;
        var p = agent.Transform.Position;
        rt.Run(30);
        // Exact equality: not even a small drift from leftover speed is accepted.
        Assert.Equal(p, agent.Transform.Position);
        agent.Enabled = true;
        // Switching the agent on again does not resume the walk; a caller has to set the
        // destination again.
        Assert.False(agent.HasPath);
        rt.Run(30);
        Assert.Equal(p, agent.Transform.Position);
        Assert.Empty(rt.CallbackErrors);
    }

    [Fact]
    public void StationAppearingOnThePathMakesAgentsRouteAroundIt()
    {
        var rt = new Runtime();
        var scene = Floor(rt);
        var agent = scene.Create("a", new Vector3(-6, 0, 0)).Add<NavAgent>(x => x.Speed = 3);
        agent.SetDestination(new Vector3(6, 0, 0));
        rt.Run(5);
        var station = scene.Create("station", new Vector3(0, 1, 0));
        // Covers X from -1 to 1 and Z from -3 to 3, across a path that was planned before it
        // existed. SetDestination is not called again, so the agent has to notice the change by
        // itself.
        station.Add<BoxCollider>(b => b.Size = new Vector3(2, 2, 6));
        float closest = float.MaxValue;
        for (int i = 0; i < 600 && agent.HasPath; i++)
        {
            rt.Step(1 / 60f);
            var p = agent.Transform.Position;
            // Only frames beside the station count; beyond its Z ends the agent may cross X = 0.
            if (MathF.Abs(p.Z) < 3f) closest = MathF.Min(closest, MathF.Abs(p.X) - 1f);
        }
        Assert.True(closest >= 0.3f, $"came within {closest} of the station");
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(6, 0, 0)) < 0.1f);
        Assert.Empty(rt.CallbackErrors);
    }

    /// <summary>
    /// The station's half size of 1.5 plus the agent radius of 0.4 gives the 1.9 below, on the +X
    /// side because the point lies at 0.3. The floor's outer edge stays at 10, without that
    /// padding.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 3f, true, 2f, 3f)]       // on the floor: the point itself
    [InlineData(12f, 0f, 3f, true, 10f, 3f)]     // 2 off the edge: the edge
    [InlineData(25f, 0f, 3f, false, 0f, 0f)]     // far off the floor: none
    [InlineData(0.3f, 0f, 0f, true, 1.9f, 0f)]     // inside a station: its padded edge
    [InlineData(2f, 5f, 3f, false, 0f, 0f)]      // high above the floor: out of reach
    public void NearestWalkablePointWithinFour(float x, float y, float z, bool found, float ex, float ez)
    {
        var rt = new Runtime();
        var scene = Floor(rt);
        scene.Create("station", new Vector3(0, 1, 0)).Add<BoxCollider>(b => b.Size = new Vector3(3, 2, 3));
        bool ok = rt.Navigation.SamplePosition(new Vector3(x, y, z), 4f, out var hit);
        Assert.Equal(found, ok);
        if (!found) return;
        // Half a grid cell is 0.125, so 0.15 accepts a hit that is off by that much.
        Assert.Equal(ex, hit.X, 0.15f);
        Assert.Equal(ez, hit.Z, 0.15f);
        Assert.Equal(0f, hit.Y, 3);
        Assert.True(rt.Navigation.IsWalkable(hit));
    }

    [Fact]
    public void DestinationOffTheFloorGoesToTheNearestWalkablePoint()
    {
        var rt = new Runtime();
        var scene = Floor(rt);
        var agent = scene.Create("a").Add<NavAgent>(x => x.Speed = 6);
        // The target is 20 units off the floor, yet it is accepted and moved to the edge; the
        // reach of 4 used in the sampling test does not apply here.
        Assert.True(agent.SetDestination(new Vector3(30, 0, 0)));
        Assert.Equal(10f, agent.Destination.X, 0.05f);
        rt.Run(180);
        Assert.Equal(10f, agent.Transform.Position.X, 0.1f);
        Assert.Empty(rt.CallbackErrors);
    }
}
