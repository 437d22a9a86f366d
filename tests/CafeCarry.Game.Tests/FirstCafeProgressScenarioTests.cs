/*
 * Plays the first cafe from a fresh store to its completion and on into the next level. A scripted
 * cook walks to each zone and pays from a balance topped up at the start, then Enter on the popup
 * loads the cafe again as level 1. The checks compare the progress events, the store and the live
 * scene before and after that reload, so values such as the stack capacity are captured
 * beforehand.
 */
using System.Numerics;
using CafeCarry.Content;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Scenes;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Guidance;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Game.Tests;

/// <summary>The first cafe's real content, headless, played through: finishing the cafe and going on to the next.</summary>
public class FirstCafeProgressScenarioTests
{
    private const float Frame = 1f / 30f;

    private static GameFixture Boot(IProgressStore? store = null)
    {
        var f = new GameFixture(store, newScene: false);
        ContentInfo.Register(f.Runtime);
        f.Runtime.Scenes.Load(ContentInfo.BootSceneName);
        f.Step(5);
        return f;
    }

    /// <summary>
    /// Looks the name up under the current level root on every call, so after the reload it finds
    /// the new cafe's object. A missing name fails with a null reference.
    /// </summary>
    private static T Part<T>(string name) where T : class =>
        LevelManager.Instance!.LevelRoot!.Transform.FindDeep(name)!.SceneObject.GetComponent<T>()!;

    /// <summary>Stands in a zone until it is bought; the cook pays from his own balance.</summary>
    private static void BuyOnFoot(GameFixture f, ScriptedPlayer cook, string area)
    {
        // The zone must already be revealed, so callers have to buy in an order that puts it on
        // offer. The purchase counts as done when the zone's visual root switches off, within 40
        // seconds.
        var zone = Part<UnlockArea>(area);
        Assert.True(zone.SceneObject.activeInHierarchy, area + " is not on offer");
        Assert.True(cook.WalkTo(zone.Transform.Position), "walking to " + area);
        Assert.True(cook.WaitFor(() => !zone.visualRoot!.activeSelf, 40f), $"{area}: {zone.amtLeft} still owed");
    }

    /// <summary>
    /// Builds a new list on each call, so a count taken earlier stays a fixed mark while events go
    /// on arriving.
    /// </summary>
    private static List<AnalyticsEvent> Progression(GameFixture f) => f.Analytics.Events.Where(e => e.Kind == "progression").ToList();

    [Fact]
    public void BuyingTheCompletionZoneCompletesTheCafeAndContinueStartsTheNextOne()
    {
        var store = new MemoryProgressStore();
        using var f = Boot(store);
        var cook = new ScriptedPlayer(f);
        var info = Cafe1.Info;
        // Index 1 of the level costs is the price of taking the cook from upgrade 0 to upgrade 1.
        int total = info.Kitchen.Stations[0].Area.Cost + info.Completion!.Cost + info.PlayerUpgrade!.LevelCosts[1];
        foreach (var s in info.Staff) total += s.Area.Cost;
        // The 7 coins beyond the total leave something in the purse after all purchases, so the
        // zero balance checked later shows a reset and not just exact spending.
        CoinCount.Instance!.AddCoins(total + 7);

        BuyOnFoot(f, cook, info.Kitchen.Stations[0].Area.Name);
        foreach (var s in info.Staff) BuyOnFoot(f, cook, s.Area.Name);
        // The cook's own first level, which the next cafe keeps.
        var own = Level.CurrentLevel!.mainPlayerUpgradable!;
        Assert.True(cook.WalkTo(own.Transform.Position));
        Assert.True(cook.WaitFor(() => own.GetUpgradeNum() == 1, 20f));
        // Taken after the upgrade, to be compared with the new cook's capacity in the next cafe.
        int capacity = cook.Body.SceneObject.GetComponent<Player.Player>()!.stack!.maxNumItems;
        var popup = SceneObject.Find(LevelCompletePopupBuilder.PopupName);
        Assert.Null(popup);
        // Marks the events seen so far, so that the check after the purchase covers only what
        // completion adds: exactly one event.
        int startedAt = Progression(f).Count;
        BuyOnFoot(f, cook, info.Completion.Name);

        Assert.Equal(new[] { ProgressionStatus.Complete }, Progression(f).Skip(startedAt).Select(e => e.Status));
        Assert.Equal("0", Progression(f)[^1].Name);
        // The next level number is already stored while the popup is still open, before continue
        // is pressed.
        Assert.Equal(1, store.GetInt(SaveKeys.LevelNumber));
        Assert.Equal(0, CoinCount.Instance!.GetCoins());
        // The default of -1 tells a saved zero apart from a key that was never written.
        Assert.Equal(0, store.GetInt(SaveKeys.CoinCount, -1));
        var shown = SceneObject.Find(LevelCompletePopupBuilder.PopupName)!.GetComponent<LevelCompletePopup>()!;
        Assert.Equal("Cafe 1 complete!", shown.titleText!.Text);
        Assert.Matches(@"^Time \d\d:\d\d$", shown.timeText!.Text);

        // Enter presses continue: the cafe again, as the next level, with no tutorial and an empty purse.
        var first = LevelManager.Instance!;
        // Enter is held for one frame and released, then five more frames let the new scene come
        // up.
        f.Runtime.Input.SetKey(Key.Enter, true);
        f.Step(1, Frame);
        f.Runtime.Input.SetKey(Key.Enter, false);
        f.Step(5, Frame);
        // A different manager instance proves that the scene was really loaded again.
        Assert.NotSame(first, LevelManager.Instance);
        Assert.Equal(1, LevelManager.Instance!.LevelNumber);
        Assert.Equal(info.Name, LevelManager.Instance.LevelRoot!.Name);
        Assert.Equal(0, CoinCount.Instance!.GetCoins());
        // The cook's upgrade and capacity carry over, unlike the coins and the bought station.
        Assert.Equal(1, Level.CurrentLevel!.mainPlayerUpgradable!.GetUpgradeNum());
        Assert.Equal(capacity, SceneObject.Find(GameNames.MainPlayer)!.GetComponent<Player.Player>()!.stack!.maxNumItems);
        Assert.False(Tutorial.Instance!.SceneObject.activeSelf);
        Assert.False(Tutorial.Instance.textLabel!.SceneObject.activeSelf);
        Assert.False(Tutorial.Instance.Begun);
        Assert.Equal(ProgressionStatus.Start, Progression(f)[^1].Status);
        Assert.Equal("1", Progression(f)[^1].Name);
        // A fresh cafe: its station waits to be bought again under the new level's keys.
        Assert.True(Part<UnlockArea>(info.Kitchen.Stations[0].Area.Name).visualRoot!.activeSelf);
        Assert.False(SceneObject.Find(LevelCompletePopupBuilder.PopupName));
        f.AssertNoErrors();
    }
}
