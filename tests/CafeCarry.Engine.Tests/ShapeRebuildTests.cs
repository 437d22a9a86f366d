using System.Numerics;

namespace CafeCarry.Engine.Tests;

/// <summary>A body's solver shapes are rebuilt only when its own solid colliders change, not whenever some other body comes or goes.</summary>
public class ShapeRebuildTests
{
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
        Assert.Empty(body.body!.Shapes);
        coin.GetComponent<BoxCollider>()!.Enabled = true;
        w.Run(2);
        Assert.Single(body.body!.Shapes);
        Assert.NotSame(shape, body.body!.Shapes[0]);
        w.AssertNoErrors();
    }
}
