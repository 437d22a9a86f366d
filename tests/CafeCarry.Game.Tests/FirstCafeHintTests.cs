/*
 * Boots the real content scene without a window and checks when two floating hints show and hide.
 * One test fills the cook's stack and empties it at the trash can; the other prepares a save in
 * which the completion zone is already on offer and then moves the balance around its price. Both
 * change the state first and step a couple of frames before looking at the hint.
 */
using System.Numerics;
using CafeCarry.Content;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Items;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Guidance;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Game.Tests;

/// <summary>The first cafe's stuck and completion hints as built, headless in the real scene.</summary>
public class FirstCafeHintTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Registers the content before loading its boot scene, then steps five frames so the level
    /// exists when a test looks it up. A store passed in must already hold its saved values.
    /// </summary>
    private static GameFixture Boot(IProgressStore? store = null)
    {
        var f = new GameFixture(store, newScene: false);
        ContentInfo.Register(f.Runtime);
        f.Runtime.Scenes.Load(ContentInfo.BootSceneName);
        f.Step(5, Frame);
        return f;
    }

    [Fact]
    public void AFullLoadOfPattiesWithNoStationShowsTheTrashHintOverTheCanUntilItIsDumped()
    {
        using var f = Boot();
        var root = LevelManager.Instance!.LevelRoot!;
        var trash = root.GetComponentInChildren<TrashHelper>()!;
        var hint = trash.visualRoot!;
        var can = Cafe1.Info.TrashCans[0];
        // Compares X and Z only, leaving the hint's height over the can free.
        Assert.True(Vector2.Distance(new(hint.Transform.Position.X, hint.Transform.Position.Z), new(can.X, can.Z)) < 0.5f);
        Assert.NotNull(trash.arrow);
        // The trash hint needs an arrow of its own, not the tutorial's.
        Assert.NotSame(trash.arrow, Tutorial.Instance!.arrow);
        f.Step(2, Frame);
        Assert.False(hint.activeSelf);

        var cook = SceneObject.Find(GameNames.MainPlayer)!;
        var stack = cook.GetComponent<Player.Player>()!.stack!;
        // Adds as many patties as the stack can hold, so the load is full whatever the capacity
        // is.
        stack.AddCopies(ItemCatalog.Burger.Raw, cook.Transform.Position, stack.maxNumItems);
        f.Step(2, Frame);
        Assert.True(hint.activeSelf);

        var walker = new ScriptedPlayer(f);
        // Stops 1.3 units to the side of the can, from where the stack must drain within ten
        // seconds.
        Assert.True(walker.WalkTo(can + new Vector3(-1.3f, 0f, 0f)));
        Assert.True(walker.WaitFor(() => stack.Count == 0, 10f));
        f.Step(2, Frame);
        Assert.False(hint.activeSelf);
        f.AssertNoErrors();
    }

    [Fact]
    public void TheCompletionHintHoversOverTheRevealedZoneOnlyWhileTheBalanceBeatsItsPrice()
    {
        var info = Cafe1.Info;
        var store = new MemoryProgressStore();
        // Marks the first station and all staff areas of level 0 as bought, which has the
        // completion zone revealed at load.
        foreach (var area in new[] { info.Kitchen.Stations[0].Area.Name }.Concat(info.Staff.Select(s => s.Area.Name)))
            store.SetInt(SaveKeys.LevelPrefix(0, area) + SaveKeys.Unlocked, 1);
        store.SetInt(SaveKeys.HasShownTut, 1);
        using var f = Boot(store);
        var zone = Level.CurrentLevel!.levelCompleteArea!;
        Assert.True(zone.SceneObject.activeInHierarchy);
        var helper = LevelManager.Instance!.LevelRoot!.GetComponentInChildren<CompleteHelper>()!;
        var hint = helper.visualRoot!;

        // Exactly the price is not enough for the hint; one coin more is.
        CoinCount.Instance!.AddCoins(zone.cost - CoinCount.Instance.GetCoins());
        f.Step(2, Frame);
        Assert.False(hint.activeSelf);
        CoinCount.Instance.AddCoins(1);
        f.Step(2, Frame);
        Assert.True(hint.activeSelf);
        Assert.Equal(zone.Transform.Position + new Vector3(0f, CompleteHelper.VisualHeight, 0f), hint.Transform.Position);
        f.AssertNoErrors();
    }
}
