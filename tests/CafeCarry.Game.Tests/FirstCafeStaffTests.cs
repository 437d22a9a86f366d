/*
 * Boots the real first cafe headlessly and drives its purchases to check the hiring chain:
 * station, waiter, unloader, completion zone. Boot builds the world, Part finds a component by
 * object name under the current level root, and Buy pays a zone in full and lets time pass.
 * Purchases must follow the chain, because Buy fails on a zone that is not yet active. The last
 * test needs no running world and compares prices on the built cafe alone.
 */
using CafeCarry.Content;
using CafeCarry.Content.Cafes;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Staff;
using CafeCarry.Game.Upgrades;
using Carrier = CafeCarry.Game.Player.Player;

namespace CafeCarry.Game.Tests;

/// <summary>The first cafe's hire zones and completion zone as built: what reveals them, what they reveal, what a restart keeps.</summary>
public class FirstCafeStaffTests
{
    /// <summary>
    /// The fixture gets no scene of its own because loading the boot scene supplies one, so its
    /// Create and Add helpers cannot be used here. Content must be registered before the load, and
    /// five frames run before a test looks at the cafe.
    /// </summary>
    private static GameFixture Boot(IProgressStore? store = null)
    {
        var f = new GameFixture(store, newScene: false);
        ContentInfo.Register(f.Runtime);
        f.Runtime.Scenes.Load(ContentInfo.BootSceneName);
        f.Step(5);
        return f;
    }

    /// <summary>
    /// The search starts from the current level root on each call, so a result belongs to the world
    /// booted at that moment. A missing name fails here with a null reference.
    /// </summary>
    private static T Part<T>(string name) where T : class =>
        LevelManager.Instance!.LevelRoot!.Transform.FindDeep(name)!.SceneObject.GetComponent<T>()!;

    /// <summary>
    /// The outstanding amount goes straight to the zone, without walking the cook onto it. The 70
    /// frames, about 1.17 seconds at 60 per second, pass before the caller checks what the purchase
    /// revealed.
    /// </summary>
    private static void Buy(GameFixture f, string area)
    {
        var zone = Part<UnlockArea>(area);
        Assert.True(zone.SceneObject.activeInHierarchy, area + " is not on offer");
        Assert.True(zone.AddCoins(zone.amtLeft));
        f.Step(70);
    }

    private static string Station => Cafe1.Info.Kitchen.Stations[0].Area.Name;
    /// <summary>
    /// Single also demands that the cafe lists exactly one hire zone per role.
    /// </summary>
    private static HireZoneInfo Hire(StaffRole role) => Cafe1.Info.Staff.Single(s => s.Role == role);

    [Fact]
    public void HireZonesOpenOneAfterAnotherAfterTheStationAndTheCompletionZoneLast()
    {
        using var f = Boot();
        string waiter = Hire(StaffRole.Waiter).Area.Name, unloader = Hire(StaffRole.Unloader).Area.Name, done = Cafe1.Info.Completion!.Name;
        bool Offered(string name) => Part<UnlockArea>(name).SceneObject.activeInHierarchy;

        Assert.False(Offered(waiter));
        Buy(f, Station);
        Assert.True(Offered(waiter));
        Assert.False(Offered(unloader));
        Buy(f, waiter);
        Assert.True(Offered(unloader));
        Assert.False(Offered(done));
        Buy(f, unloader);
        Assert.True(Offered(done));
        Assert.Same(Part<UnlockArea>(done), Level.CurrentLevel!.levelCompleteArea);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(StaffRole.Waiter)]
    [InlineData(StaffRole.Unloader)]
    public void AHiredHandAppearsOnItsPointAsAStaffCarrierAndStaysHiredAfterARestart(StaffRole role)
    {
        // Both boots share this store, which is all that carries the hire over to the second one.
        // The first fixture must be disposed before the second is built, since disposing clears
        // the game's static instances.
        var store = new MemoryProgressStore();
        var hire = Hire(role);
        using (var f = Boot(store))
        {
            Assert.False(Part<Upgradable>(hire.Upgrade.Name).SceneObject.activeInHierarchy);
            Buy(f, Station);
            // The unloader's zone opens only once the waiter is hired, so that purchase has to
            // come first.
            if (role == StaffRole.Unloader) Buy(f, Hire(StaffRole.Waiter).Area.Name);
            Buy(f, hire.Area.Name);
            var point = Part<Upgradable>(hire.Upgrade.Name);
            var member = point.SceneObject.Transform.Find(role.ToString())!.SceneObject;
            Assert.True(member.activeInHierarchy);
            var carrier = member.GetComponent<Carrier>()!;
            Assert.False(carrier.isMainPlayer);
            Assert.Equal(GameNames.PlayerTag, member.Tag);
            Assert.NotNull(carrier.stack);
            // A hand sharing the cook's stack would carry the cook's items, so the two must be
            // distinct objects.
            Assert.NotSame(SceneObject.Find(GameNames.MainPlayer)!.GetComponent<Carrier>()!.stack, carrier.stack);
            Assert.True(member.GetComponent<Collider>()!.IsTrigger);
            Assert.True(member.GetComponent<PhysicsBody>()!.IsKinematic);
            Assert.NotNull(member.GetComponent<NavAgent>());
            Assert.NotNull(role == StaffRole.Waiter ? member.GetComponent<Waiter>() : member.GetComponent<Unloader>());
            // Under the point, but under none of its level roots: buying a level must not hide it.
            foreach (var level in point.upgradeLevels) Assert.False(member.Transform.IsChildOf(level.SceneObject.Transform));
            f.AssertNoErrors();
        }
        using (var f = Boot(store))
        {
            // Looked up afresh, as the earlier point belonged to the disposed world; nothing is
            // bought in this one.
            var point = Part<Upgradable>(hire.Upgrade.Name);
            Assert.True(point.SceneObject.activeInHierarchy);
            Assert.True(point.SceneObject.Transform.Find(role.ToString())!.SceneObject.activeInHierarchy);
            f.AssertNoErrors();
        }
    }

    [Theory]
    [InlineData(StaffRole.Waiter)]
    [InlineData(StaffRole.Unloader)]
    public void EachLevelOfTheHirePointMakesItsHandFasterAndCarryMore(StaffRole role)
    {
        using var f = Boot();
        var hire = Hire(role);
        Buy(f, Station);
        if (role == StaffRole.Unloader) Buy(f, Hire(StaffRole.Waiter).Area.Name);
        Buy(f, hire.Area.Name);
        var point = Part<Upgradable>(hire.Upgrade.Name);
        var member = point.SceneObject.Transform.Find(role.ToString())!.SceneObject;
        var agent = member.GetComponent<NavAgent>()!;
        var stack = member.GetComponent<Carrier>()!.stack!;
        float speed = agent.Speed;
        int size = stack.maxNumItems;
        // Index 0 holds the values at hire, before any level is bought.
        Assert.Equal(hire.Speeds[0], speed);
        Assert.Equal(hire.Capacities[0], size);
        for (int level = 1; level <= hire.Upgrade.MaxLevel; level++)
        {
            // amtLeft is read again each round, so each payment covers the level then on sale.
            Assert.True(point.AddCoins(point.amtLeft));
            f.Step(2);
            Assert.True(agent.Speed > speed, $"level {level}: speed {agent.Speed}");
            Assert.True(stack.maxNumItems > size, $"level {level}: capacity {stack.maxNumItems}");
            Assert.True(member.activeInHierarchy);
            // Moving the baseline makes each level beat the one before it, not merely the values
            // at hire.
            speed = agent.Speed;
            size = stack.maxNumItems;
        }
        f.AssertNoErrors();
    }

    [Fact]
    public void TheCompletionZoneIsTheDearestPurchaseOfTheCafe()
    {
        var root = Cafe1.Build();
        int completion = Cafe1.Info.Completion!.Cost;
        foreach (var area in root.GetComponentsInChildren<UnlockArea>(true))
            if (area.SceneObject.Name != Cafe1.Info.Completion.Name)
                Assert.True(area.cost < completion, $"{area.SceneObject.Name} costs {area.cost}");
        // Entry 0 is skipped, and the Count check keeps the index inside a list shorter than the
        // maximum level suggests. The comparison is strict, so a tie with the completion zone
        // fails.
        foreach (var point in root.GetComponentsInChildren<Upgradable>(true))
            for (int i = 1; i <= point.maxUpgradeLevel && i < point.upgradeLevels.Count; i++)
                Assert.True(point.upgradeLevels[i].cost < completion, $"{point.SceneObject.Name} level {i} costs {point.upgradeLevels[i].cost}");
    }
}
