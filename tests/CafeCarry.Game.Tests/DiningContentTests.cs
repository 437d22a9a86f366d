/*
 * Runs checks against the real content of the first cafe, not a hand-made test world. Spawned lets
 * a level manager build the cafe and returns the live copy, which the tests search by name or
 * reach through Level.CurrentLevel. Expected values are read from Cafe1.Info, so the checks follow
 * the layout when it is edited.
 */
using System.Numerics;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Dining;
using CafeCarry.Content.Items;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Items;

namespace CafeCarry.Game.Tests;

/// <summary>The first cafe's dining room as built: guests can walk out through the door, and the floor's pile pays for the first purchases.</summary>
public class DiningContentTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it. Three steps run first so that the
    /// level root exists when it is read.
    /// </summary>
    private static (GameFixture F, Transform Live) Spawned()
    {
        var f = new GameFixture();
        f.Create("LevelManager").Add<LevelManager>(m => m.levelPrefabs.Add(Cafe1.Build()));
        f.Step(3);
        return (f, LevelManager.Instance!.LevelRoot!.Transform);
    }

    [Fact]
    public void AGuestFromEveryTableWalksOutThroughTheDoorNeverThroughAWall()
    {
        var (f, live) = Spawned();
        using var _ = f;
        var info = Cafe1.Info;
        // The room is centred on the origin, so the front wall lies half the floor's depth towards
        // -Z.
        float wallZ = -info.Room.FloorSize.Y * 0.5f;
        var template = live.FindDeep(DiningBuilder.CustomerManagerName)!.SceneObject.GetComponent<CustomerManager>()!.customerPrefabs[0];
        foreach (var table in info.Dining!.Tables)
        {
            // Starts the guest at seat distance from the table's centre, on its +X side.
            var guest = SceneObject.Spawn(template, table.Position + new Vector3(Table.SeatRadius, 0, 0), Quaternion.Identity);
            var agent = guest.GetComponent<NavAgent>()!;
            f.Step();
            Assert.True(agent.SetDestination(Customer.ExitPoint), $"no way out from the table at {table.Position}");
            var last = guest.Transform.Position;
            bool outside = f.StepUntil(() =>
            {
                var p = guest.Transform.Position;
                // The product is zero or negative when the last two positions lie on opposite
                // sides of the wall or on it: from 0.1 inside to 0.1 outside gives -0.01. X must
                // then be within half the door's width.
                if ((last.Z - wallZ) * (p.Z - wallZ) <= 0f)
                    Assert.True(MathF.Abs(p.X) < info.Room.DoorWidth * 0.5f, $"crossed the front wall at x {p.X}");
                last = p;
                return p.Z < wallZ - 6f;
            }, 900);
            Assert.True(outside, $"the guest from {table.Position} got stuck at {guest.Transform.Position}");
            // Removed before the next table's turn, so guests cannot get in one another's way.
            EngineObject.Destroy(guest);
            f.Step();
        }
        f.AssertNoErrors();
    }

    [Fact]
    public void TheStartingPileIsWorthMoreThanFifteenAndBuysTheStationAndTheFirstTable()
    {
        var (f, live) = Spawned();
        using var _ = f;
        var pile = live.FindDeep(Cafe1.Info.StartCoins!.Name)!.SceneObject;
        Assert.Same(pile, Level.CurrentLevel!.startCoins);
        Assert.True(pile.activeSelf, "a fresh cafe shows its starting coins");
        // Passing true counts inactive coins too.
        int worth = pile.GetComponentsInChildren<Coin>(true).Sum(c => c.value);
        Assert.True(worth > 15, $"worth {worth}");
        // The pile must cover both prices together, not just each one alone.
        Assert.True(worth >= Cafe1.Info.Kitchen.Stations[0].Area.Cost + Cafe1.Info.Dining!.Tables[0].Area.Cost);
        f.AssertNoErrors();
    }

    [Fact]
    public void FoodServedOnATableLeavesTheWalkingGridAlone()
    {
        var (f, live) = Spawned();
        using var _ = f;
        var table = Level.CurrentLevel!.GetTables()[0];
        table.SceneObject.SetActive(true);
        // The table's own activation may change the static version, so two frames pass before the
        // reference value is read.
        f.Step(2);
        int version = f.Runtime.Physics.StaticVersion;
        var burger = SceneObject.Spawn(ItemCatalog.Burger.Cooked, table.Transform.Position, Quaternion.Identity).GetComponent<StackItem>()!;
        Assert.True(table.stack!.AddItem(burger));
        f.StepSeconds(1f);
        Assert.Equal(version, f.Runtime.Physics.StaticVersion);
        // Removing the food is checked as well as adding it, since either could trigger a rebuild
        // of the grid.
        EngineObject.Destroy(burger.SceneObject);
        f.Step(2);
        Assert.Equal(version, f.Runtime.Physics.StaticVersion);
        f.AssertNoErrors();
    }
}
