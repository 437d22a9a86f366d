/*
 * Runs the first-time tutorial against a small cafe built in code and checks when it shows, what
 * ends each step and when it reports completion. Build assembles the scene and returns a Rig,
 * through which the tests carry items, add coins, buy areas and move the player, then step frames
 * and read tutIdx. Some events, such as purchases and payments, take effect within the call, while
 * coins, carried items, cookers and markers are noticed only when a frame is stepped. A shared
 * progress store stands for a restart of the game.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Guidance;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Upgrades;
using static CafeCarry.Game.Tests.KitchenTestWorld;
using Carrier = CafeCarry.Game.Player.Player;

namespace CafeCarry.Game.Tests;

public class TutorialTests
{
    private const float Dt = 1f / 64f;

    private sealed class Rig
    {
        public required GameFixture F;
        public required Tutorial Tut;
        public required List<SceneObject> Steps;
        public required SceneObject Arrow;
        public required Carrier Player;
        public required CoinCount Coins;
        public required List<Cooker> Cookers;
        public required TextLabel Label;

        public Stack Carried => Player.stack!;

        /// <summary>
        /// Puts an item straight onto the player's stack, without a pickup, and returns it so that
        /// Drop can take the same one off again.
        /// </summary>
        public StackItem Carry(ItemType type)
        {
            var item = TestItems.Item(F, type, collider: false);
            Assert.True(Carried.AddItem(item));
            return item;
        }

        public void Drop(StackItem item) => Carried.RemoveItem(item);

        /// <summary>
        /// Counts the steps that are really visible. A step whose own flag is set counts as hidden
        /// when the tutorial object above it is inactive.
        /// </summary>
        public int Active()
        {
            int n = 0;
            foreach (var s in Steps) if (s.activeInHierarchy) n++;
            return n;
        }

        /// <summary>
        /// Counts the completion events recorded by the fixture, so a test can tell none, one and a
        /// repeated one apart.
        /// </summary>
        public int Finished() => F.Analytics.Events.Count(e => e.Kind == "design" && e.Name == Tutorial.FinishedEvent);

        /// <summary>Buys an area that reports to the tutorial; <paramref name="burger"/> reveals the burger station.</summary>
        public UnlockArea Buy(string name, bool burger)
        {
            // The name of the revealed object is what sets the burger purchase apart from any
            // other. It starts hidden, so that unlocking has something to reveal.
            var revealed = F.Create(burger ? GameNames.CookerUpgradableBurger : name + "Station");
            revealed.SetActive(false);
            var area = Area(name, 10, unlocks: revealed, report: true);
            F.Add(area.SceneObject);
            // Unlocks by direct call, so the player need not go to the area. The report reaches
            // the tutorial within the call, before any further frame.
            area.Unlock(true);
            return area;
        }
    }

    /// <summary>Marker objects of the walk-in steps (5 and 7) stand here, well apart from everything else.</summary>
    private static Vector3 MarkerAt(int step) => new(20 * step - 100, 0, 30);

    /// <summary>
    /// A first cafe in miniature: level manager, balance, main player far from everything, three cookers (the
    /// middle one locked, none running) and a tutorial of <paramref name="steps"/> step objects. Step 1 holds
    /// the two purchase markers; steps 5 and 7 hold walk-in markers.
    /// </summary>
    private static Rig Build(GameFixture f, int level = 0, int steps = 8, bool withCamera = false)
    {
        LevelManager(f, level);
        var coins = f.Create(GameNames.CoinCount).Add<CoinCount>();

        var body = new SceneObject(GameNames.MainPlayer);
        body.Transform.Position = new Vector3(0, 0, -40);
        // A kinematic body without gravity stays where it is put, so the player enters a marker
        // only when a test sets the position.
        body.Add<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        body.Add<SphereCollider>(c => { c.Radius = 0.4f; c.Center = new Vector3(0, 0.5f, 0); });
        var back = body.AddChild("Back", new Vector3(0, 1, -0.5f));
        var stack = back.Add<Stack>(s => { s.stackBase = back.Transform; s.numHigh = 5; });
        var player = body.Add<Carrier>(p => { p.stack = stack; p.isMainPlayer = true; });
        body.Add<CafeCarry.Game.Player.MainPlayer>();
        f.Add(body);

        var root = new SceneObject("Level");
        var parent = root.AddChild("Cookers");
        for (int i = 0; i < 3; i++)
        {
            var c = parent.AddChild("Cooker" + i, new Vector3(4 * i, 0, 20));
            var raw = c.AddChild("Raw");
            var cooked = c.AddChild("Cooked");
            c.Add<Cooker>(x =>
            {
                x.rawStack = raw.Add<Stack>(s => s.stackBase = raw.Transform);
                x.cookedStack = cooked.Add<Stack>(s => s.stackBase = cooked.Transform);
            }).Enabled = false; // nothing moves on the belt: what is put on a cooker stays there
            // The middle cooker is inactive and so counts as locked, yet it stays in the level's
            // list, where tests reach it as Cookers[1].
            if (i == 1) c.SetActive(false);
        }
        var levelComponent = root.Add<Level>(l => l.cookerParents.Add(parent));
        f.Add(root);

        // Without a camera the step flow can still be tested; only the arrow test needs one, to
        // tell on screen from off screen.
        if (withCamera)
        {
            var cam = f.Create("Camera");
            cam.Tag = "MainCamera";
            cam.Add<Camera>();
        }

        var arrow = f.Create("Arrow", new Vector3(0, 1, 0));
        var labelHolder = f.Create("TutorialText");
        var label = labelHolder.Add<TextLabel>();

        var tut = new SceneObject("Tutorial");
        var stepObjects = new List<SceneObject>();
        for (int i = 0; i < steps; i++)
        {
            var step = tut.AddChild("Step" + i, new Vector3(0, 0, 10 + i));
            // A for loop shares one variable between all its lambdas, so each callback gets a copy
            // of its own for its text.
            int n = i;
            step.Add<TutorialStep>(s => s.text = "Step " + n);
            if (i == 1)
            {
                // The order of the two children matters: the burger marker is child 0 and the
                // other marker child 1, and the tests fetch them by index.
                step.AddChild("BurgerMarker");
                step.AddChild("OtherMarker");
            }
            if (i == 5 || i == 7)
            {
                // MarkerAt gives (0, 0, 30) for step 5 and (40, 0, 30) for step 7, both far from
                // the player's start at Z -40, so neither is touched by accident.
                step.Transform.Position = MarkerAt(i);
                var marker = step.AddChild("Marker");
                marker.Add<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 1f; });
                marker.AddChild("Visual", new Vector3(0, 1, 0));
                marker.Add<TutArrow>();
            }
            stepObjects.Add(step);
        }
        var tutorial = tut.Add<Tutorial>(t =>
        {
            t.tutorialGOs = stepObjects;
            t.arrow = arrow;
            t.textLabel = label;
        });
        // Added last, so the tutorial starts when its steps, arrow and label are assigned and the
        // player, coins and level are already in the scene.
        f.Add(tut);
        return new Rig
        {
            F = f, Tut = tutorial, Steps = stepObjects, Arrow = arrow, Player = player, Coins = coins,
            Cookers = levelComponent.GetCookers(), Label = label,
        };
    }

    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(-1, 2, false)]
    [InlineData(1, 3, false)]
    public void ShowsOnlyOnTheFirstStartOfLevelZeroAndMarksItselfShownAtOnce(int storedFlag, int level, bool shown)
    {
        var store = new MemoryProgressStore();
        // A flag of -1 means that the key is not written at all, as on a first start, which is
        // different from a stored 0.
        if (storedFlag >= 0) store.SetInt(SaveKeys.HasShownTut, storedFlag);
        using var f = new GameFixture(store);
        var rig = Build(f, level);
        f.Step(1, Dt);
        // The coins are given in the hidden cases too, where they must not move the tutorial or
        // make anything appear.
        rig.Coins.AddCoins(20);

        if (shown)
        {
            Assert.True(rig.Steps[0].activeInHierarchy);
            Assert.Equal(1, rig.Active());
            // The flag is saved when the tutorial first shows, not when it is finished.
            Assert.Equal(1, store.GetInt(SaveKeys.HasShownTut, 0));
            Assert.Equal("Step 0", rig.Label.Text);
            Assert.True(rig.Label.SceneObject.activeSelf);
            f.Step(1, Dt);
            Assert.Equal(1, rig.Tut.tutIdx); // 20 coins end the first step
            Assert.True(rig.Steps[1].activeInHierarchy);
            Assert.Equal("Step 1", rig.Label.Text);
        }
        else
        {
            f.Step(30, Dt);
            Assert.Equal(0, rig.Active());
            Assert.False(rig.Arrow.activeSelf);
            Assert.False(rig.Tut.SceneObject.activeSelf);
            Assert.False(rig.Label.SceneObject.activeSelf);
            // A hidden tutorial leaves the store as it was: the key exists only if the test wrote
            // it, and a missing one reads as the default 0.
            Assert.Equal(storedFlag >= 0, store.HasKey(SaveKeys.HasShownTut));
            Assert.Equal(Math.Max(storedFlag, 0), store.GetInt(SaveKeys.HasShownTut, 0));
        }
        f.AssertNoErrors();
    }

    [Fact]
    public void ARestartInTheMiddleOfTheTutorialShowsItNoMore()
    {
        var store = new MemoryProgressStore();
        using (var first = new GameFixture(store))
        {
            var rig = Build(first);
            first.Step(1, Dt);
            // 16 coins end step 0, so the first run stops with the tutorial in progress at step 1.
            rig.Coins.AddCoins(16);
            first.Step(2, Dt);
            Assert.Equal(1, rig.Tut.tutIdx);
        }
        using var second = new GameFixture(store);
        var again = Build(second);
        // The flag was already stored in the first run's opening frame, so the second run hides
        // the tutorial instead of resuming at step 1.
        second.Step(5, Dt);
        Assert.Equal(0, again.Active());
        Assert.False(again.Tut.SceneObject.activeSelf);
        second.AssertNoErrors();
    }

    [Fact]
    public void EachStepEndsOnItsOwnEventAndTheLastOneSendsTheDesignEventOnce()
    {
        using var f = new GameFixture();
        var rig = Build(f);
        f.Step(1, Dt);

        // Step 0: a raw item carried now counts for step 2 later; 15 coins are not enough, 16 are.
        var raw = rig.Carry(ItemType.Raw);
        // Just below the threshold. The three frames that follow also let the tutorial notice the
        // raw item, which is dropped before step 2 begins.
        rig.Coins.AddCoins(15);
        f.Step(3, Dt);
        rig.Drop(raw);
        Assert.Equal(0, rig.Tut.tutIdx);
        Assert.True(rig.Tut.hasPickedUpRaw);
        rig.Coins.AddCoins(1);
        f.Step(1, Dt);
        Assert.Equal(1, rig.Tut.tutIdx);

        // Step 1: the first purchase only hides its marker, the second ends the step.
        var burgerMarker = rig.Steps[1].Transform.GetChild(0).SceneObject;
        var otherMarker = rig.Steps[1].Transform.GetChild(1).SceneObject;
        rig.Buy("ZoneA", burger: true);
        f.Step(2, Dt);
        Assert.Equal(1, rig.Tut.tutIdx);
        Assert.False(burgerMarker.activeSelf);
        Assert.True(otherMarker.activeSelf);
        // The second purchase ends the step inside the call, so no frame is stepped before the
        // index is read.
        rig.Buy("ZoneB", burger: false);
        Assert.False(otherMarker.activeSelf);
        Assert.Equal(2, rig.Tut.tutIdx);

        // Step 2 passes at once: a raw item was carried back in step 0.
        f.Step(1, Dt);
        Assert.Equal(3, rig.Tut.tutIdx);

        // Step 3: a locked cooker does not count; two qualifying cookers end only this step.
        Assert.True(rig.Cookers[1].rawStack!.AddItem(TestItems.Item(f, ItemType.Raw, collider: false)));
        f.Step(3, Dt);
        Assert.Equal(3, rig.Tut.tutIdx);
        // One cooker qualifies by a cooked item and the other by a raw one, both in the same
        // frame. The index may still rise by only one, from 3 to 4.
        Assert.True(rig.Cookers[0].cookedStack!.AddItem(TestItems.Item(f, ItemType.Cooked, collider: false)));
        Assert.True(rig.Cookers[2].rawStack!.AddItem(TestItems.Item(f, ItemType.Raw, collider: false)));
        f.Step(1, Dt);
        Assert.Equal(4, rig.Tut.tutIdx);

        // Step 4: a raw item is not food; a burger in hand is.
        rig.Carry(ItemType.Raw);
        f.Step(3, Dt);
        Assert.Equal(4, rig.Tut.tutIdx);
        // The raw item from before is still carried, so a mixed load passes as long as it contains
        // food.
        rig.Carry(ItemType.Cooked);
        f.Step(1, Dt);
        Assert.Equal(5, rig.Tut.tutIdx);

        // Step 5: a table paying does nothing here; walking into the marker does, once.
        rig.Tut.ReportPay();
        Assert.Equal(5, rig.Tut.tutIdx);
        rig.Player.Transform.Position = MarkerAt(5);
        // Four frames inside the marker move the index from 5 to 6 and no further: staying in it
        // does not count again.
        f.Step(4, Dt);
        Assert.Equal(6, rig.Tut.tutIdx);

        // Step 6: a table pays.
        f.Step(10, Dt);
        Assert.Equal(6, rig.Tut.tutIdx);
        rig.Tut.ReportPay();
        Assert.Equal(7, rig.Tut.tutIdx);
        Assert.Equal("Step 7", rig.Label.Text);

        // Step 7, the last: walking in finishes the tutorial.
        Assert.Equal(0, rig.Finished());
        rig.Player.Transform.Position = MarkerAt(7);
        f.Step(2, Dt);
        Assert.Equal(8, rig.Tut.tutIdx);
        Assert.Equal(1, rig.Finished());
        Assert.False(rig.Tut.SceneObject.activeSelf);
        Assert.False(rig.Arrow.activeSelf);
        Assert.False(rig.Label.SceneObject.activeSelf);
        Assert.Equal(0, rig.Active());

        // Reports after the end change the counters only.
        rig.Tut.Next();
        rig.Tut.ReportPay();
        rig.Buy("ZoneC", burger: false);
        Assert.Equal(3, rig.Tut.unlockCount);
        Assert.Equal(8, rig.Tut.tutIdx);
        Assert.Equal(1, rig.Finished());
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]  // carried during step 0 and put down since
    [InlineData(false, true, true)]  // carrying as step 2 begins
    public void StepTwoPassesAtOnceForAPlayerWhoHasCarriedRawItems(bool carriedEarlier, bool carryingNow, bool passesAtOnce)
    {
        using var f = new GameFixture();
        var rig = Build(f);
        f.Step(1, Dt);
        if (carriedEarlier)
        {
            var raw = rig.Carry(ItemType.Raw);
            // A frame has to pass while the item is carried, because the tutorial looks at the
            // load only when it updates.
            f.Step(1, Dt);
            rig.Drop(raw);
        }
        rig.Coins.AddCoins(16);
        f.Step(1, Dt);
        // Both purchases take effect at once, so step 2 has begun but not yet had a frame. An item
        // carried from here on is seen in its first one.
        rig.Buy("ZoneA", burger: true);
        rig.Buy("ZoneB", burger: false);
        Assert.Equal(2, rig.Tut.tutIdx);
        if (carryingNow) rig.Carry(ItemType.Raw);
        f.Step(1, Dt);
        Assert.Equal(passesAtOnce ? 3 : 2, rig.Tut.tutIdx);
        if (!passesAtOnce)
        {
            // Without a raw item, now or earlier, the step does not run out by itself; 30 frames
            // later it is still current.
            f.Step(30, Dt);
            Assert.Equal(2, rig.Tut.tutIdx);
            rig.Carry(ItemType.Raw);
            f.Step(1, Dt);
            Assert.Equal(3, rig.Tut.tutIdx);
        }
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void EveryUnlockAfterTheSecondEndsWhateverStepIsCurrent(int furtherSteps)
    {
        using var f = new GameFixture();
        var rig = Build(f);
        f.Step(1, Dt);
        rig.Coins.AddCoins(16);
        f.Step(1, Dt);
        rig.Buy("ZoneA", burger: true);
        rig.Buy("ZoneB", burger: false);
        // Next skips a step without its condition. Two purchases lead to step 2, so 5 further
        // calls reach step 7, the last of the eight.
        for (int i = 0; i < furtherSteps; i++) rig.Tut.Next();
        int step = rig.Tut.tutIdx;
        Assert.Equal(2 + furtherSteps, step);

        // This third purchase ends the current step whatever that step waits for. From step 7 it
        // leads to index 8, which finishes the tutorial.
        rig.Buy("ZoneC", burger: false);
        Assert.Equal(step + 1, rig.Tut.tutIdx);
        Assert.False(rig.Steps[step].activeSelf);
        if (step + 1 < rig.Steps.Count) Assert.True(rig.Steps[step + 1].activeInHierarchy);
        else Assert.Equal(1, rig.Finished()); // it was the last step
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(6, 7)]
    [InlineData(7, 7)]
    public void OnlyTheStepWaitingForATablePaymentEndsOnOne(int step, int after)
    {
        using var f = new GameFixture();
        var rig = Build(f);
        f.Step(1, Dt);
        // Steps are skipped by hand so that the payment meets each one in turn. Only step 6 reacts
        // and moves on to 7; elsewhere the index stays the same.
        for (int i = 0; i < step; i++) rig.Tut.Next();
        rig.Tut.ReportPay();
        Assert.Equal(after, rig.Tut.tutIdx);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(8, 2, 1)]
    [InlineData(2, 3, 2)] // restores that walk a hidden tutorial past its end still send no completion
    public void RestoredUnlocksReachAHiddenTutorialButNothingShows(int steps, int restored, int expectedIdx)
    {
        var store = new MemoryProgressStore();
        store.SetInt(SaveKeys.HasShownTut, 1);
        // Marks the areas as bought in an earlier run, so they unlock again by themselves when the
        // scene starts.
        for (int i = 0; i < restored; i++) store.SetInt("LVL0Zone" + i + SaveKeys.Unlocked, 1);
        using var f = new GameFixture(store);
        var burger = f.Create(GameNames.CookerUpgradableBurger);
        burger.SetActive(false);
        // The areas join the scene before the tutorial is built, yet their restored unlocks must
        // still be counted by it. The first one also reveals the burger station.
        for (int i = 0; i < restored; i++)
            f.Add(Area("Zone" + i, 10, unlocks: i == 0 ? burger : null, report: true).SceneObject);
        var rig = Build(f, steps: steps);
        f.Step(3, Dt);

        Assert.Equal(restored, rig.Tut.unlockCount);
        // The first unlock only counts and each later one moves the index, so 2 restored give 1
        // and 3 give 2. With two steps an index of 2 is already past the end.
        Assert.Equal(expectedIdx, rig.Tut.tutIdx);
        // Shows that the areas really were restored, so the checks for nothing visible do not pass
        // merely because nothing happened.
        Assert.True(burger.activeSelf);
        Assert.Equal(0, rig.Active());
        Assert.False(rig.Arrow.activeSelf);
        Assert.False(rig.Tut.SceneObject.activeSelf);
        Assert.Equal(0, rig.Finished());
        f.AssertNoErrors();
    }

    [Fact]
    public void AnyoneButTheMainPlayerWalkingIntoAMarkerIsIgnored()
    {
        using var f = new GameFixture();
        var rig = Build(f);
        f.Step(1, Dt);
        // Brings the tutorial to step 5, the first one that waits for somebody to walk into its
        // marker.
        for (int i = 0; i < 5; i++) rig.Tut.Next();
        var staff = new SceneObject("Staff");
        staff.Transform.Position = new Vector3(0, 0, -60);
        staff.Add<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        staff.Add<SphereCollider>(c => { c.Radius = 0.4f; c.Center = new Vector3(0, 0.5f, 0); });
        var back = staff.AddChild("Back");
        // Staff get the same body, collider and carrier as the main player but are not marked as
        // the main player, so that alone must make the marker ignore them.
        staff.Add<Carrier>(p => p.stack = back.Add<Stack>(s => s.stackBase = back.Transform));
        f.Add(staff);
        f.Step(1, Dt);

        staff.Transform.Position = MarkerAt(5);
        f.Step(4, Dt);
        Assert.Equal(5, rig.Tut.tutIdx);
        // The same marker then reacts to the main player, which proves that it was active and
        // within reach all along.
        rig.Player.Transform.Position = MarkerAt(5);
        f.Step(4, Dt);
        Assert.Equal(6, rig.Tut.tutIdx);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(0.5f, 0.5f, false, false)]
    [InlineData(1.05f, 0.5f, false, false)] // inside the tenth-of-a-screen margin
    [InlineData(-0.05f, 1.05f, false, false)]
    [InlineData(1.2f, 0.5f, false, true)]
    [InlineData(0.5f, -0.2f, false, true)]
    [InlineData(0.5f, 0.5f, true, true)] // behind the camera
    public void TheArrowShowsAndPointsLevelOnlyWhileTheStepIsOffScreen(float vx, float vy, bool behind, bool arrowShown)
    {
        using var f = new GameFixture();
        var rig = Build(f, withCamera: true);
        var camera = Camera.Main!;
        var (origin, dir) = camera.ViewportPointToRay(new Vector2(vx, vy));
        // Turns the viewport point back into a place in the world, 12 units from the ray's origin.
        // A negative distance lies on the same line behind the camera, where the point would still
        // project to the middle of the screen, so depth has to be checked too.
        var target = origin + dir * (behind ? -12f : 12f);
        rig.Steps[0].Transform.Position = target;
        f.Step(2, Dt);

        Assert.Equal(arrowShown, rig.Arrow.activeSelf);
        if (arrowShown)
        {
            var forward = rig.Arrow.Transform.Forward;
            // Heights are dropped on both sides, because the arrow turns only within the ground
            // plane however high or low the target lies.
            var flat = Vector3.Normalize(new Vector3(target.X, 0, target.Z) - new Vector3(rig.Arrow.Transform.Position.X, 0, rig.Arrow.Transform.Position.Z));
            Assert.Equal(0f, forward.Y, 4);
            Assert.True(Vector3.Dot(forward, flat) > 0.9999f, $"points {forward}, target lies {flat}");
        }
        f.AssertNoErrors();
    }
}
