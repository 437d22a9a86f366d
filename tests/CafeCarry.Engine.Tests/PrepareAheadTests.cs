using System.Numerics;

namespace CafeCarry.Engine.Tests;

/// <summary>What a scene holds hidden, and the copies the pool builds ahead, are made ready before they come alive.</summary>
public class PrepareAheadTests
{
    private sealed class Readied : Component
    {
        public int Prepared, Created;
        /// <summary>A plain class, shared by the copies (a copy's own counts go back to the template's as it is reused).</summary>
        public Tally? Shared;
        protected internal override void OnPrepare(Runtime runtime) { Prepared++; if (Shared != null) Shared.Prepared++; }
        protected internal override void OnCreate() => Created++;
    }

    private sealed class Tally
    {
        public int Prepared;
    }

    [Fact]
    public void OnlyWhatIsNotAliveIsPreparedAndNothingElseHappensToIt()
    {
        var w = new TestWorld();
        var live = w.Add<Readied>("Live");
        var hidden = w.Create("Hidden");
        hidden.SetActive(false);
        var underHidden = hidden.AddChild("Part").Add<Readied>();
        var off = w.Add<Readied>("Off");
        off.Enabled = false;
        w.Run(1);
        w.Runtime.PrepareScene();
        Assert.Equal((0, 1), (live.Prepared, live.Created));
        Assert.Equal((1, 0), (underHidden.Prepared, underHidden.Created)); // made ready, not brought to life
        Assert.Equal(1, off.Prepared);

        var tally = new Tally();
        var template = new SceneObject("Copy");
        var inCopy = template.Add<Readied>(r => r.Shared = tally);
        template.Add<Pooled>();
        w.Runtime.Pool.Prewarm(template, 2);
        Assert.Equal(0, inCopy.Prepared); // the template itself is never touched
        Assert.Equal(2, tally.Prepared);
        var copy = SceneObject.Spawn(template).GetComponent<Readied>()!;
        Assert.Equal((2, 1), (tally.Prepared, copy.Created)); // taken from the pool, ready: not prepared again
        w.AssertNoErrors();
    }

    [Fact]
    public void AStationShownInPlayStandsOnTheSolverBodyMadeForItWhileHidden()
    {
        var w = new TestWorld();
        var station = w.Create("Station");
        var top = station.Add<BoxCollider>(b => b.Size = new Vector3(2, 1, 2));
        station.SetActive(false);
        w.Run(1);
        w.Runtime.PrepareScene();
        var made = top.spareStatic;
        Assert.NotNull(made);

        station.SetActive(true);
        var coin = w.Create("Coin", new Vector3(0, 3, 0));
        coin.Add<BoxCollider>(b => b.Size = new Vector3(0.4f, 0.1f, 0.4f));
        coin.Add<PhysicsBody>();
        w.Run(120);
        Assert.Same(made, top.staticBody);
        Assert.InRange(coin.Transform.Position.Y, 0.45f, 0.7f); // it lies on the station, not on the floor below

        // Put away and shown again (a level swapped), it keeps the same body.
        station.SetActive(false);
        w.Run(1);
        Assert.Null(top.staticBody);
        Assert.Same(made, top.spareStatic);
        station.SetActive(true);
        w.Run(1);
        Assert.Same(made, top.staticBody);
        w.AssertNoErrors();
    }

    [Fact]
    public void ACopyBuiltAheadWakesOnItsParkedSolverBodyAndFalls()
    {
        var w = new TestWorld();
        w.Create("Floor", new Vector3(0, -0.5f, 0)).Add<BoxCollider>(b => b.Size = new Vector3(10, 1, 10));
        var template = new SceneObject("Coin");
        template.Add<BoxCollider>(b => b.Size = new Vector3(0.4f, 0.1f, 0.4f));
        template.Add<PhysicsBody>();
        template.Add<Pooled>();
        w.Run(1);
        w.Runtime.Pool.Prewarm(template, 3);
        Assert.Equal(3, w.Runtime.Physics.ParkedBodyCount);

        var coin = SceneObject.Spawn(template, new Vector3(0, 2, 0), Quaternion.Identity);
        w.Run(90);
        Assert.Equal(2, w.Runtime.Physics.ParkedBodyCount);
        Assert.InRange(coin.Transform.Position.Y, 0f, 0.15f);
        w.AssertNoErrors();
    }

    [Fact]
    public void ReservedTweensServeTheirRunsFromThePool()
    {
        var w = new TestWorld();
        var a = w.Create("A");
        var tweens = w.Runtime.Tweens;
        tweens.Reserve(transformTweens: 4, sequences: 2);
        Assert.Equal(6, tweens.PooledCount);
        for (int i = 0; i < 2; i++)
            Tweens.Sequence().Append(Tweens.MoveX(a.Transform, 1f, 0.1f)).Append(Tweens.MoveY(a.Transform, 1f, 0.1f));
        Assert.Equal(0, tweens.PooledCount); // every one came from what was reserved
        w.Run(30);
        Assert.Equal(6, tweens.PooledCount);
        VectorAssert.Near(new Vector3(1, 1, 0), a.Transform.Position);
        w.AssertNoErrors();
    }
}
