/*
 * Exercises a cooker that feeds raw items from one stack onto a belt, turns them into cooked ones
 * on the way and piles them on a second stack. Build makes a station with one cooker per upgrade
 * level, and Save writes the stored counts that the current level's cooker restores when it
 * starts, so Save has to run before the first step. AddRaw supplies items during a test and Live
 * counts what exists in the scene. The cookers of a station share the same save keys, which is how
 * a newly bought level inherits its predecessor's items. Many tests set timer to 100 to keep items
 * off the belt while the stacks are counted.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Upgrades;
using static CafeCarry.Game.Tests.KitchenTestWorld;

namespace CafeCarry.Game.Tests;

public class CookerTests
{
    private const string StationName = "Grill";

    private sealed class Rig
    {
        public required Upgradable Station;
        public required List<Cooker> Cookers;
        /// <summary>
        /// Relies on the cookers having been added to the list in level order, since the station's
        /// upgrade number is used as the index.
        /// </summary>
        public Cooker Current => Cookers[Station.GetUpgradeNum()];
    }

    /// <summary>
    /// A station of <paramref name="levels"/> levels, cooker i of speed level i, forward +Z: raw items go on at
    /// Z 2.4 and cook at Z 0. Raw pile grid 1 x 1 x <paramref name="rawGrid"/>, cooked 1 x 1 x <paramref name="cookedGrid"/>.
    /// </summary>
    private static Rig Build(GameFixture f, int levels = 2, int rawGrid = 10, int cookedGrid = 10,
        List<int>? rawMax = null, List<int>? cookedMax = null, bool withBelt = false)
    {
        LevelManager(f);
        var raw = ItemTemplate(ItemType.Raw, "RawT");
        var food = new SceneObject("BurgerFood").Add<Food>(d => d.foodType = FoodType.Burger);
        var cooked = ItemTemplate(ItemType.Cooked, "CookedT", 0.4f, food);
        var cookers = new List<Cooker>();
        // The callback fills one level root at a time and records its cooker, so the list grows
        // along with the station's levels.
        var station = Station(StationName, new int[levels], fillLevel: (levelRoot, i) =>
        {
            var o = levelRoot.AddChild("Cooker");
            var start = o.AddChild("Start", new Vector3(0, 1, 2.4f));
            var rawStack = o.AddChild("Raw", new Vector3(-2, 0, 2));
            var cookedStack = o.AddChild("Cooked", new Vector3(-2, 0, -4));
            ScrollTexture? belt = null;
            if (withBelt) belt = o.AddChild("Belt").With<MeshRenderer>().Add<ScrollTexture>(s => s.direction = Vector2.UnitY);
            var wheel = o.AddChild("Wheel");
            cookers.Add(o.Add<Cooker>(c =>
            {
                c.level = i;
                c.startPos = start.Transform;
                // numHigh is the grid's own capacity, separate from the per-level cap in
                // rawStackLevelMax; the loading tests play the two against each other.
                c.rawStack = rawStack.Add<Stack>(s => { s.stackBase = rawStack.Transform; s.numHigh = rawGrid; });
                c.cookedStack = cookedStack.Add<Stack>(s => { s.stackBase = cookedStack.Transform; s.numHigh = cookedGrid; });
                c.rawItemPrefab = raw;
                c.cookedItemPrefab = cooked;
                // Without a list the cooker gets an empty one, not null.
                c.rawStackLevelMax = rawMax ?? new List<int>();
                c.cookedStackLevelMax = cookedMax ?? new List<int>();
                c.scrollTex = belt;
                c.treadWheels.Add(wheel.Transform);
            }));
        });
        f.Add(station.SceneObject);
        return new Rig { Station = station, Cookers = cookers };
    }

    /// <summary>
    /// Writes the keys a level 0 station reads back. An index of zero is left unwritten, so those
    /// tests also cover a store that has no currIdx key.
    /// </summary>
    private static void Save(GameFixture f, int raw, int cooked, int currIdx = 0)
    {
        f.Store.SetInt($"LVL0{StationName}raw", raw);
        f.Store.SetInt($"LVL0{StationName}cooked", cooked);
        if (currIdx > 0) f.Store.SetInt($"LVL0{StationName}currIdx", currIdx);
    }

    private static void AddRaw(GameFixture f, Cooker c, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var item = SceneObject.Spawn(c.rawItemPrefab!, new Vector3(-2, 3, 2), Quaternion.Identity);
            // A refused item fails here, at the setup, and not later as a puzzling count.
            Assert.True(c.rawStack!.AddItem(item.GetComponent<StackItem>()!));
        }
    }

    /// <summary>
    /// Counts by name because spawned copies keep their template's name. Inactive objects are
    /// included, so a surplus copy that was merely hidden would still be noticed.
    /// </summary>
    private static int Live(GameFixture f, string name)
    {
        var all = new List<StackItem>();
        f.Scene.FindAll(all, includeInactive: true);
        return all.Count(i => i.SceneObject.Name == name);
    }

    /// <summary>
    /// The rows follow from the level: speed is 0.015 plus 0.0075 per level, the interval is 0.04
    /// divided by speed, and the belt runs at -3.1 times speed. Level 2 gives 0.03, then 0.04 /
    /// 0.03 = 1.3333 and 0.03 * -3.1 = -0.093.
    /// </summary>
    [Theory]
    [InlineData(0, 0.015f, 2.6667f, -0.0465f)]
    [InlineData(1, 0.0225f, 1.7778f, -0.06975f)]
    [InlineData(2, 0.03f, 1.3333f, -0.093f)]
    [InlineData(3, 0.0375f, 1.0667f, -0.11625f)]
    public void SpeedLevelSetsRhythmBeltAndWheels(int level, float speed, float interval, float beltSpeed)
    {
        using var f = new GameFixture();
        var rig = Build(f, levels: 4, withBelt: true);
        for (int i = 0; i < level; i++) rig.Station.Upgrade();
        f.Step();
        var c = rig.Current;
        Assert.Equal(speed, c.speed, 5);
        Assert.Equal(interval, c.timeBetweenItems, 3);
        Assert.Equal(beltSpeed, c.scrollTex!.speed, 5);
        var before = c.treadWheels[0].LocalEulerAngles.X;
        f.Step();
        // The wheel turns -120 degrees per unit of speed in one frame, so -1.8 at level 0.
        // DeltaAngle takes the signed shortest difference, which keeps a wrap between 0 and 360
        // from spoiling the comparison.
        Assert.Equal(speed * -120f, MathX.DeltaAngle(before, c.treadWheels[0].LocalEulerAngles.X), 3);
        f.AssertNoErrors();
    }

    [Fact]
    public void UpgradeRaisesTheSpeedLevelButKeepsTheCapacities()
    {
        using var f = new GameFixture();
        var rig = Build(f, rawMax: new() { 4, 8 });
        f.Step();
        var c = rig.Cookers[0];
        // This upgrades the cooker itself, not the station. Its speed moves to level 1, while the
        // raw cap stays at the 4 of level 0 and does not become 8.
        c.Upgrade();
        Assert.Equal(1, c.level);
        Assert.Equal(0.0225f, c.speed, 5);
        Assert.Equal(4, c.rawStack!.maxNumItems);
    }

    [Fact]
    public void OnlyTheCookerOfTheCurrentLevelRestoresTheSavedItems()
    {
        using var f = new GameFixture();
        Save(f, raw: 3, cooked: 2, currIdx: 1);
        var rig = Build(f, rawMax: new() { 6, 7 }, cookedMax: new() { 8, 9 });
        // Keep the level-0 cooker running although its level is not the current one.
        rig.Station.upgradeLevels[0].root = new SceneObject("Elsewhere");
        f.Step(2);
        var (old, current) = (rig.Cookers[0], rig.Cookers[1]);
        Assert.True(old.IsActiveAndEnabled);
        // The cooker outside the current level restores nothing, yet it still takes its own caps,
        // item height and speed.
        Assert.Equal((0, 0), (old.rawStack!.Count, old.cookedStack!.Count));
        Assert.Equal((6, 8, 0.4f), (old.rawStack.maxNumItems, old.cookedStack.maxNumItems, old.cookedStack.itemHeight));
        Assert.Equal(0.015f, old.speed, 5);
        // One restored raw item may already be on the belt after two frames, so stack and belt are
        // added together.
        Assert.Equal((3, 2), (current.rawStack!.Count + current.movingItems.Count, current.cookedStack!.Count));
        Assert.Equal((7, 9), (current.rawStack.maxNumItems, current.cookedStack.maxNumItems));
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(8, 5, 5)]    // surplus copies are destroyed
    [InlineData(8, 10, 8)]   // loading happens before the level's lower cap (4) applies
    public void LoadingFillsUpToTheGridCapacity(int saved, int grid, int loaded)
    {
        using var f = new GameFixture();
        Save(f, raw: saved, cooked: 0);
        var rig = Build(f, rawGrid: grid, rawMax: new() { 4 });
        rig.Cookers[0].timer = 100f; // nothing onto the belt
        f.Step(2);
        var c = rig.Cookers[0];
        Assert.Equal(loaded, c.rawStack!.Count);
        Assert.Equal(4, c.rawStack.maxNumItems);
        // Counting the whole scene proves that the surplus is gone: with 8 saved and room for 5,
        // three copies must no longer exist.
        Assert.Equal(loaded, Live(f, "RawT"));
        f.AssertNoErrors();
    }

    /// <summary>
    /// The raw key counts the stack and leaves out the belt, so an item that has been fed is
    /// already missing from it.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]   // the one restored item goes onto the belt at once
    [InlineData(8, 4)]   // only 5 fit, one goes onto the belt
    public void TheRawKeyFollowsTheStackFromTheFirstFrameAfterLoading(int saved, int after)
    {
        using var f = new GameFixture();
        Save(f, raw: saved, cooked: 0);
        Build(f, rawGrid: 5);
        f.Step(2);
        Assert.Equal(after, f.Store.GetInt($"LVL0{StationName}raw"));
    }

    /// <summary>
    /// At level 3 an item moves 0.0375 a frame: from Z 2.4 it needs about 64 frames to the origin
    /// plane and about 144 to Z -3, well inside the 300 frame limit.
    /// </summary>
    [Fact]
    public void ARawItemCooksExactlyAtTheOriginPlaneAndStacksThreeUnitsPastIt()
    {
        using var f = new GameFixture();
        var rig = Build(f, levels: 4);
        for (int i = 0; i < 3; i++) rig.Station.Upgrade();
        f.Step();
        var c = rig.Current;
        AddRaw(f, c, 1);
        f.Step();
        Assert.Single(c.movingItems);
        Assert.Equal(2.4f, c.movingItems[0].Transform.Position.Z, 4); // fed after this frame's belt move
        bool cooked = false;
        for (int frame = 0; frame < 300 && c.cookedStack!.Count == 0; frame++)
        {
            float before = c.movingItems[0].Transform.Position.Z;
            f.Step();
            // An empty belt means the item has been stacked; its next move would have taken it
            // past -3. Leaving the loop here also avoids indexing the empty list below.
            if (c.movingItems.Count == 0) { Assert.True(before - 0.0375f < -3f); break; }
            var item = c.movingItems[0];
            float z = item.Transform.Position.Z;
            // The plane itself still counts as raw: the item changes once its Z is below zero.
            Assert.Equal(z < 0f ? ItemType.Cooked : ItemType.Raw, item.itemType);
            if (item.itemType == ItemType.Cooked && !cooked)
            {
                cooked = true;
                // The previous position was not yet past the plane, so the change happens in the
                // very frame of the crossing. The cooked item remains a child of the raw stack
                // while it rides on.
                Assert.True(before >= 0f);
                Assert.Equal(c.rawStack!.Transform, item.Transform.Parent);
            }
            Assert.True(z >= -3f);
        }
        Assert.True(cooked);
        Assert.Equal(1, c.cookedStack!.Count);
        Assert.Equal(1, f.Store.GetInt($"LVL0{StationName}cooked"));
        // A further frame passes before checking that the raw object replaced by the cooked one
        // has left the scene.
        f.Step();
        Assert.Equal(0, Live(f, "RawT"));
        f.AssertNoErrors();
    }

    [Fact]
    public void AFullCookedStackHoldsTheRawItemsBackWhileTheTimerKeepsRearming()
    {
        using var f = new GameFixture();
        var rig = Build(f, cookedMax: new() { 2 });
        f.Step();
        var c = rig.Cookers[0];
        c.level = 3;
        // Upgrade raises the level by one and derives the speed from it, so starting from 3
        // reaches level 4 in one call.
        c.Upgrade(); // level 4: quick, 0.8 s between items
        AddRaw(f, c, 5);
        f.StepSeconds(8f);
        // Of five raw items two fill the cooked cap and three wait. The empty belt shows that
        // items under way are counted against the cap; otherwise a third would have been sent with
        // nowhere to go.
        Assert.Equal((3, 0, 2), (c.rawStack!.Count, c.movingItems.Count, c.cookedStack!.Count));
        Assert.Equal(5, c.GetTotalItemsCount());
        float highest = 0f;
        // The peak is sampled over 60 frames because a single reading could fall anywhere in the
        // countdown. A timer resting at zero would never come within 0.05 of the interval.
        for (int i = 0; i < 60; i++) { f.Step(); highest = MathF.Max(highest, c.timer); }
        Assert.True(highest > c.timeBetweenItems - 0.05f, "re-armed after running out");

        // Taking a cooked item away lets the next one go, and does not rewrite the saved count.
        c.cookedStack.RemoveItemOfType(ItemType.Cooked);
        f.StepSeconds(1f);
        Assert.Equal(2, c.rawStack.Count);
        Assert.Equal(2, f.Store.GetInt($"LVL0{StationName}cooked"));
        f.AssertNoErrors();
    }

    [Fact]
    public void WithNothingToCookTheTimerRestsAtZeroAndTheFirstItemGoesOnAtOnce()
    {
        using var f = new GameFixture();
        var rig = Build(f);
        f.Step();
        var c = rig.Cookers[0];
        AddRaw(f, c, 1);
        f.Step();
        Assert.Single(c.movingItems);
        f.StepSeconds(3f);
        // Exactly zero, so the countdown stops there and does not run negative while the raw stack
        // is empty.
        Assert.Equal(0f, c.timer);
        Assert.Equal(0, f.Store.GetInt($"LVL0{StationName}raw"));
        AddRaw(f, c, 2);
        f.Step();
        // With the timer at rest, one of the two new items is fed in the same frame. The earlier
        // item may be on the belt or already stacked, hence the sum; the total of 3 includes the
        // belt.
        Assert.Equal(2, c.movingItems.Count + c.cookedStack!.Count);
        Assert.Equal(1, c.rawStack!.Count);
        Assert.Equal(1, f.Store.GetInt($"LVL0{StationName}raw"));
        Assert.Equal(3, c.GetTotalItemsCount());
        f.AssertNoErrors();
    }

    [Fact]
    public void TheNextLevelsCookerTakesOverTheStationsSavedCounts()
    {
        using var f = new GameFixture();
        var rig = Build(f);
        f.Step();
        var first = rig.Cookers[0];
        // Holding the belt back keeps all three items on the raw stack, so the key reads 3 when
        // the next level takes over.
        first.timer = 100f;
        AddRaw(f, first, 3);
        f.Step();
        Assert.Equal(3, f.Store.GetInt($"LVL0{StationName}raw"));
        rig.Station.Upgrade();
        f.Step();
        Assert.False(first.SceneObject.activeInHierarchy);
        var next = rig.Cookers[1];
        Assert.True(next.IsActiveAndEnabled);
        // The new cooker's own timer was not held back, so one of the three may already be on its
        // belt.
        Assert.Equal(3, next.rawStack!.Count + next.movingItems.Count);
        f.AssertNoErrors();
    }

    /// <summary>
    /// The hierarchy is assembled by hand here because the order in which components start is the
    /// thing under test.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]   // the later level's cooker, hidden during its own start, restores once it is bought
    public void CookersStartedBeforeTheirUpgradePointStillSeeItsRestoredLevel(int savedIdx)
    {
        using var f = new GameFixture();
        Save(f, raw: 2, cooked: 1, currIdx: savedIdx);
        LevelManager(f);
        var raw = ItemTemplate(ItemType.Raw, "RawT");
        var cooked = ItemTemplate(ItemType.Cooked, "CookedT");
        var root = new SceneObject(StationName);
        var levels = new List<UpgradeLevel>(new UpgradeLevel[2]);
        var cookers = new List<Cooker>(new Cooker[2]);
        // The later level sits first in the tree, so its cooker is the first to start.
        for (int i = 1; i >= 0; i--)
        {
            var levelRoot = root.AddChild("Level" + i);
            levels[i] = levelRoot.Add<UpgradeLevel>(l => l.root = levelRoot);
            var o = levelRoot.AddChild("Cooker");
            var rs = o.AddChild("Raw");
            var cs = o.AddChild("Cooked");
            // A for loop shares one variable between its iterations, so the lambda captures this
            // copy.
            int level = i;
            cookers[i] = o.Add<Cooker>(c =>
            {
                c.level = level;
                c.rawStack = rs.Add<Stack>(s => s.stackBase = rs.Transform);
                c.cookedStack = cs.Add<Stack>(s => s.stackBase = cs.Transform);
                c.rawItemPrefab = raw;
                c.cookedItemPrefab = cooked;
                c.startPos = o.Transform;
                // Keeps both raw items off the belt, so the stack counts can be compared exactly.
                c.timer = 100f;
            });
        }
        f.Add(root);
        // Added to a live object: its start is queued after every cooker's.
        var station = root.Add<Upgradable>(u => u.upgradeLevels = levels);
        f.Step(2);
        var current = cookers[savedIdx];
        var other = cookers[1 - savedIdx];
        // The cooker of the other level must neither load items nor stay visible, even though it
        // started before the station knew its saved level.
        Assert.Equal((0, 0), (other.rawStack!.Count, other.cookedStack!.Count));
        Assert.False(other.SceneObject.activeInHierarchy);
        Assert.Equal((2, 1), (current.rawStack!.Count, current.cookedStack!.Count));
        // Starting from level 0 there is still a level to buy. Its cooker started earlier without
        // restoring, so the counts must be picked up when the upgrade reveals it.
        if (savedIdx == 0)
        {
            station.Upgrade();
            f.Step();
            Assert.Equal((2, 1), (cookers[1].rawStack!.Count, cookers[1].cookedStack!.Count));
            // The prefix carries no upgrade level, which is why both cookers read the same keys.
            Assert.Equal($"LVL0{StationName}", cookers[1].savePrefix);
        }
        f.AssertNoErrors();
    }
}
