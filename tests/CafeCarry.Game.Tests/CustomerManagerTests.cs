using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Dining;
using static CafeCarry.Game.Tests.DiningTestWorld;

namespace CafeCarry.Game.Tests;

public class CustomerManagerTests
{
    private static CustomerManager Manager(GameFixture f, int queue)
    {
        var m = f.Create("CustomerManager").Add<CustomerManager>();
        for (int i = 0; i < queue; i++) m.customers.Add(f.Create("Waiting" + i).Add<Customer>());
        return m;
    }

    /// <summary>Group sizes of the first and the second group asked for, at the low and the high end of the draw.</summary>
    [Theory]
    [InlineData(1, true, new int[0], 3, false, 2, 1)]          // the first table's fixed first group, then random
    [InlineData(1, true, new int[0], 3, true, 2, 3)]
    [InlineData(1, true, new int[0], 1, true, 1, 1)]           // never more than the queue holds
    [InlineData(2, true, new[] { 4, 4 }, 9, true, 4, 4)]       // two open tables: no fixed first group
    [InlineData(3, false, new[] { 1, 2, 3 }, 9, true, 3, 3)]
    [InlineData(3, false, new[] { 1, 2, 3 }, 9, false, 1, 1)]
    [InlineData(5, false, new[] { 1, 2, 3 }, 9, true, 3, 3)]   // past the list: its last entry
    [InlineData(2, false, new int[0], 9, true, 3, 3)]          // no list: 1 to 3
    [InlineData(2, false, new int[0], 9, false, 1, 1)]
    [InlineData(2, false, new int[0], 1, true, 1, 1)]          // a one-customer queue
    [InlineData(1, true, new int[0], 0, true, 0, 0)]           // an empty queue: no group, no throw
    public void GroupSizesFollowTheLevel(int open, bool overrideFirst, int[] list, int queue, bool high, int first, int second)
    {
        using var f = new GameFixture();
        Build(f, open, locked: 2, maxCustomer: list, overrideFirst: overrideFirst);
        UseRandom(f, high);
        var m = Manager(f, queue);
        Assert.Equal(first, m.GetNumCustomers());
        Assert.False(m.isFirstCustomer);
        Assert.Equal(second, m.GetNumCustomers());
    }

    [Theory]
    [InlineData(false, 3)] // the refill loop stops after two
    [InlineData(true, 4)]  // and after three when the second draw says so
    public void OpenTablesTakeGroupsFromTheQueueWhichIsToppedUpWhenItRunsLow(bool high, int queueAfter)
    {
        using var f = new GameFixture();
        Floor(f);
        var cafe = Build(f, open: 1, locked: 1, overrideFirst: true);
        var player = f.Create("MainPlayer", new Vector3(0, 0, -5));
        var spawn = f.Create("Spawn", new Vector3(0, 0, -10));
        UseRandom(f, high);
        var m = f.Create("CustomerManager").Add<CustomerManager>(c =>
        {
            c.customerPrefabs = new List<SceneObject> { CustomerTemplate("GuestA"), CustomerTemplate("GuestB") };
            c.customerSpawn = spawn.Transform;
            c.mainPlayer = player.Transform;
        });
        f.Step();

        var table = cafe.Tables[0];
        Assert.Same(cafe.Level.tables, m.tables);
        Assert.Equal(2, table.customers.Count);  // the fixed first group of the only open table
        Assert.False(table.IsOpen);
        Assert.Equal(queueAfter, m.customers.Count);
        foreach (var c in m.customers)
        {
            Assert.Equal(Customer.State.Waiting, c.state);
            Assert.Same(player.Transform, c.lookAt);
            // Spawned at a corner of the square; waiting agents that share a spot nudge each other a little.
            var d = c.Transform.Position - spawn.Transform.Position;
            Assert.InRange(MathF.Abs(d.X), 1.5f, 2.5f);
            Assert.InRange(MathF.Abs(d.Z), 1.5f, 2.5f);
        }
        foreach (var c in table.customers) Assert.Equal(Customer.State.Walking, c.state);
        Assert.Empty(cafe.Tables[1].customers); // locked: never served
        f.AssertNoErrors();
    }
}
