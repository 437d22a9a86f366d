/*
 * Takes single customers through walking, sitting, eating and leaving, checking state, movement
 * components and timing at each stage. Guests come from SpawnCustomer, and tests that need a table
 * get it from Build after one step. A customer moves either by its navigation agent or stands as
 * an obstacle, so state changes swap the two. Timed steps are checked from both sides: just before
 * the moment nothing has happened yet, just after it has.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Dining;
using static CafeCarry.Game.Tests.DiningTestWorld;

namespace CafeCarry.Game.Tests;

public class CustomerTests
{
    /// <summary>
    /// Degrees around the vertical axis: 0 faces +Z and 90 faces +X.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * MathX.Rad2Deg;

    [Fact]
    public void AWalkingCustomerSitsDownWithinHalfAUnitOfItsDestinationAndTellsTheTable()
    {
        using var f = new GameFixture();
        Floor(f);
        var cafe = Build(f);
        f.Step();
        var table = cafe.Tables[0];
        var guest = SpawnCustomer(new Vector3(-8, 0, -4));
        Assert.False(guest.Obstacle!.Enabled);
        table.AddCustomers(new List<Customer> { guest });

        Assert.True(f.StepUntil(() => guest.state == Customer.State.AtTable, 600));
        // The lower bound matters as well: the guest sits down in the first frame within half a
        // unit of (1, 0, 0) and is not moved onto the spot.
        Assert.InRange(Vector3.Distance(guest.Transform.Position, new Vector3(1, 0, 0)), 0.4f, 0.5f);
        Assert.False(guest.Agent!.Enabled);
        Assert.True(guest.Obstacle.Enabled);
        Assert.True(guest.GetComponent<PhysicsBody>()!.IsKinematic);
        // This lone guest is the whole group, so its arrival is enough for the table to order.
        Assert.True(table.hasOrdered);
        f.AssertNoErrors();
    }

    [Fact]
    public void ASeatedCustomerTurnsTowardsTheMainPlayerByAtMostFiveDegreesAFrame()
    {
        using var f = new GameFixture();
        // The player stands 3 units up, so the turn has to ignore height to end at a clean 90
        // degrees.
        var player = f.Create("MainPlayer", new Vector3(10, 3, 0));
        var guest = SpawnCustomer(Vector3.Zero);
        guest.lookAt = player.Transform;
        guest.AtTable();
        Assert.Equal(0f, Yaw(guest.Transform), 3);

        f.Step(1, 0.2f); // a long frame turns no further
        Assert.Equal(5f, Yaw(guest.Transform), 2);
        // One step of 5 degrees plus 17 more make 90; the five frames after that check for
        // overshoot.
        f.Step(17);
        Assert.Equal(90f, Yaw(guest.Transform), 2);
        f.Step(5);
        Assert.Equal(90f, Yaw(guest.Transform), 2);

        // The small Z offset puts the new target at about -89.9 degrees, so the shorter way from
        // 90 is back through 0 and two frames give 80.
        player.Transform.Position = new Vector3(-10, 0, 0.01f); // walks round behind
        f.Step(2);
        Assert.Equal(80f, Yaw(guest.Transform), 1);
        f.AssertNoErrors();
    }

    [Fact]
    public void AFedCustomerPutsTheFoodOnTheTableEatsThreeSecondsAndThrowsTheRestAway()
    {
        using var f = new GameFixture();
        var cafe = Build(f);
        f.Step();
        var table = cafe.Tables[0];
        table.Transform.Position = new Vector3(0, 0, 0);
        var guest = SpawnCustomer(new Vector3(0, 0, -3));
        table.AddCustomers(new List<Customer> { guest });
        guest.AtTable();
        var food = Item(cafe.BurgerItem, new Vector3(5, 5, 5));
        // A glide is left running on purpose: unless Feed stops it, the food would drift off the
        // table.
        Tweens.Move(food.Transform, new Vector3(9, 9, 9), 1f);

        guest.Feed(food.SceneObject);
        Assert.Equal(Customer.State.Eating, guest.state);
        // One unit from the table's centre towards the guest at Z -3, at height 1.25.
        Assert.True(Vector3.Distance(new Vector3(0, 1.25f, -1), food.Transform.Position) < 1e-4f);
        Assert.Same(table.Transform, guest.lookAt);
        var animator = guest.GetComponentInChildren<Animator>()!;
        Assert.False(animator.IsTriggerSet("Eat"));
        f.StepSeconds(0.12f);
        Assert.True(animator.IsTriggerSet("Eat"));
        Assert.True(guest.eatingParticles!.IsPlaying);
        Assert.True(Vector3.Distance(new Vector3(0, 1.25f, -1), food.Transform.Position) < 1e-4f); // its old glide is gone

        // 0.12 + 2.8 = 2.92 seconds, still eating; the next 0.1 passes the three second mark.
        f.StepSeconds(2.8f);
        Assert.Equal(Customer.State.Eating, guest.state);
        f.StepSeconds(0.1f);
        Assert.Equal(Customer.State.AtTable, guest.state);
        Assert.False(guest.eatingParticles.IsPlaying);
        Assert.False(food);
        f.AssertNoErrors();
    }

    [Fact]
    public void ALeavingCustomerHeadsForTheExitAndIsRemovedFourSecondsLaterWhereverItIs()
    {
        using var f = new GameFixture();
        Floor(f);
        var guest = SpawnCustomer(new Vector3(3, 0, 5));
        // At one unit a second the exit 27 units away is out of reach, so removal must come from
        // the timer and not from arrival.
        guest.Agent!.Speed = 1f;
        guest.AtTable();
        guest.Leave();
        Assert.Equal(Customer.State.Leaving, guest.state);
        Assert.False(guest.Obstacle!.Enabled);
        Assert.False(guest.GetComponent<PhysicsBody>()!.IsKinematic);
        // The agent stays off at first and is back on within 0.12 seconds, after the obstacle has
        // been disabled.
        Assert.False(guest.Agent.Enabled);

        f.StepSeconds(0.12f);
        Assert.True(guest.Agent.Enabled);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -22), guest.Agent.Destination) < 0.01f);
        // 0.12 + 3.8 = 3.92 seconds, so the guest still exists; 0.1 later it is gone.
        f.StepSeconds(3.8f);
        Assert.True(guest);
        f.StepSeconds(0.1f);
        Assert.False(guest);
        f.AssertNoErrors();
    }
}
