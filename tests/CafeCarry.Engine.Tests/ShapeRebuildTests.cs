/*
 * Compares object identity in the physics solver: each test keeps a reference to a solver shape or
 * body, changes something in the world, steps it and asserts whether the same instance is still in
 * use. The settling test instead runs two identical worlds side by side and compares where their
 * coins end. Solver state is read after one or more steps following each change, since that is
 * when the engine is expected to have applied it. PileWorld builds the shared floor and coin for
 * the first two tests.
 */
using System.Numerics;

namespace CafeCarry.Engine.Tests;

/// <summary>A body's solver shapes are rebuilt only when its own solid colliders change, not whenever some other body comes or goes.</summary>
public class ShapeRebuildTests
{
    /// <summary>
    /// The floor is 1 thick and centred at y -0.5, so its top lies at y 0. The coin starts tilted,
    /// so it tumbles and settles through many contacts, which makes the result sensitive to small
    /// disturbances. Each call builds a separate world from the same numbers, so two calls can be
    /// compared.
    /// </summary>
    private static (TestWorld World, SceneObject Coin) PileWorld()
    {
        var w = new TestWorld();
        w.Create("Floor").Add<BoxCollider>(b => { b.Size = new Vector3(20, 1, 20); b.Center = new Vector3(0, -0.5f, 0); });
        var coin = w.Create("Coin", new Vector3(0.1f, 2f, 0f));
        coin.Transform.EulerAngles = new Vector3(20, 0, 10);
        coin.Add<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.08f, 0.5f));
        coin.Add<PhysicsBody>(b => b.Mass = 0.1f);
        return (w, coin);
    }

    [Fact]
    public void BodiesComingAndGoingElsewhereLeaveASettlingCoinExactlyAsItWouldBe()
    {
        var (quiet, quietCoin) = PileWorld();
        var (busy, busyCoin) = PileWorld();
        SceneObject? visitor = null;
        for (int frame = 0; frame < 240; frame++)
        {
            // The visitor toggles every seventh frame: created at 0, destroyed at 7, created again
            // at 14 and so on, 35 toggles in 240 frames. It appears both while the coin falls and
            // while it settles.
            if (frame % 7 == 0)
            {
                // Far off, unrelated: a body joins or leaves the world.
                if (visitor is null)
                {
                    visitor = busy.Create("Visitor", new Vector3(50, 5, 50));
                    visitor.Add<SphereCollider>();
                    visitor.Add<PhysicsBody>(b => b.IsKinematic = true);
                }
                else { EngineObject.Destroy(visitor); visitor = null; }
            }
            quiet.Step();
            busy.Step();
        }
        // Equality is exact on purpose. A tolerance would let through the slight drift that a
        // needless rebuild of the coin's shape could cause.
        Assert.Equal(quietCoin.Transform.Position, busyCoin.Transform.Position);
        Assert.Equal(quietCoin.Transform.Rotation, busyCoin.Transform.Rotation);
        Assert.True(busyCoin.Transform.Position.Y < 0.5f, "the coin should have landed");
        quiet.AssertNoErrors();
        busy.AssertNoErrors();
    }

    [Fact]
    public void ABodyKeepsItsShapesWhileOthersComeAndGoAndRebuildsThemWhenItsOwnColliderChanges()
    {
        var (w, coin) = PileWorld();
        w.Run(5);
        var body = coin.GetComponent<PhysicsBody>()!;
        // Taken after five frames, when the solver body and its shape exist; the identity checks
        // below compare with this instance.
        var shape = body.body!.Shapes[0];
        var visitor = w.Create("Visitor", new Vector3(50, 5, 50));
        visitor.Add<SphereCollider>();
        visitor.Add<PhysicsBody>();
        w.Run(2);
        EngineObject.Destroy(visitor);
        w.Run(2);
        Assert.Same(shape, body.body!.Shapes[0]);

        coin.GetComponent<BoxCollider>()!.Enabled = false;
        w.Run(2);
        // Disabling the collider empties the shape list but leaves the solver body in place, so
        // body.body is still readable here.
        Assert.Empty(body.body!.Shapes);
        coin.GetComponent<BoxCollider>()!.Enabled = true;
        w.Run(2);
        Assert.Single(body.body!.Shapes);
        Assert.Same(shape, body.body!.Shapes[0]); // nothing about its size changed: its old shape is taken back
        coin.GetComponent<BoxCollider>()!.Size = new Vector3(0.6f, 0.08f, 0.5f);
        w.Run(2);
        var resized = Assert.IsType<Jitter2.Collision.Shapes.BoxShape>(Assert.Single(body.body!.Shapes));
        // Its own shape again, given the new size: nothing else holds it.
        Assert.Same(shape, resized);
        Assert.Equal(0.6f, resized.Size.X, 4);
        w.AssertNoErrors();
    }

    [Fact]
    public void APooledCoinSpawnedAgainTakesItsSolverBodyAndShapeBack()
    {
        var w = new TestWorld();
        w.Create("Floor").Add<BoxCollider>(b => { b.Size = new Vector3(20, 1, 20); b.Center = new Vector3(0, -0.5f, 0); });
        var template = new SceneObject("Coin");
        template.Add<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.08f, 0.5f));
        template.Add<PhysicsBody>(b => b.Mass = 0.1f);
        template.Add<Pooled>();
        var coin = SceneObject.Spawn(template, new Vector3(0, 1, 0), Quaternion.Identity);
        w.Run(3);
        var solverBody = coin.GetComponent<PhysicsBody>()!.body;
        var shape = solverBody!.Shapes[0];
        EngineObject.Destroy(coin);
        // Destroy alone is not enough: the parked count is read after a step has processed the
        // removal.
        w.Step();
        Assert.Equal(1, w.Runtime.Physics.ParkedBodyCount);
        var again = SceneObject.Spawn(template, new Vector3(2, 1, 0), Quaternion.Identity);
        // Pooling hands back the destroyed SceneObject itself, not an equal copy, so the solver
        // body and shape can be compared by reference further down.
        Assert.Same(coin, again);
        w.Run(60);
        Assert.Equal(0, w.Runtime.Physics.ParkedBodyCount); // taken back as the copy woke
        Assert.Same(solverBody, again.GetComponent<PhysicsBody>()!.body);
        Assert.Same(shape, again.GetComponent<PhysicsBody>()!.body!.Shapes[0]);
        // With the floor top at 0 and a coin 0.08 thick, a flat coin's centre rests near 0.04. The
        // range also shows that the reused body fell from y 1 and did not keep its earlier state.
        Assert.InRange(again.Transform.Position.Y, 0f, 0.2f); // it lands on the floor as a new coin would
        // A body that is not a pooled copy's leaves the solver for good.
        var plain = w.Create("Plain", new Vector3(5, 1, 0));
        plain.Add<BoxCollider>();
        plain.Add<PhysicsBody>();
        w.Run(2);
        EngineObject.Destroy(plain);
        w.Step();
        Assert.Equal(0, w.Runtime.Physics.ParkedBodyCount);
        w.AssertNoErrors();
    }

    [Fact]
    public void AStaticColliderThatMovesKeepsItsSolverBodyAndBlocksWhereItNowIs()
    {
        var w = new TestWorld();
        var shelf = w.Create("Shelf");
        shelf.Add<BoxCollider>(b => { b.Size = new Vector3(2, 0.2f, 2); });
        w.Run(2);
        var collider = shelf.GetComponent<BoxCollider>()!;
        var solverBody = collider.staticBody;
        Assert.NotNull(solverBody);
        // Move and scale change together before the next step, so one update has to carry both
        // into the existing solver body.
        shelf.Transform.Position = new Vector3(10, 1, 0);
        shelf.Transform.LocalScale = new Vector3(1.5f, 1, 1.5f);
        w.Run(2);
        Assert.Same(solverBody, collider.staticBody);
        Assert.Equal(new Jitter2.LinearMath.JVector(10, 1, 0), solverBody!.Position);
        // The shelf is now 3 wide around x 10, from 8.5 to 11.5, and the coin covers x 10.65 to
        // 10.95 above it. A shape left behind at the origin would let the coin fall past.
        var coin = w.Create("Coin", new Vector3(10.8f, 3, 0));
        coin.Add<BoxCollider>(b => b.Size = new Vector3(0.3f, 0.08f, 0.3f));
        coin.Add<PhysicsBody>(b => b.Mass = 0.1f);
        w.Run(120);
        // Beyond the shelf's old size but within its new one: it rests on top.
        Assert.InRange(coin.Transform.Position.Y, 1.05f, 1.3f);
        w.AssertNoErrors();
    }
}
