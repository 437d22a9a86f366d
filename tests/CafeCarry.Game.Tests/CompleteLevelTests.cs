/*
 * Follows one level from its start through completion to the next cafe, checking that the stored
 * level number, the popup, the spawned level and the analytics events agree.
 */
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;

namespace CafeCarry.Game.Tests;

public class CompleteLevelTests
{
    [Fact]
    public void RevealingTheCompletionObjectAdvancesOnceAndContinueStartsTheNextCafe()
    {
        // The fixture starts without a scene because the test registers and loads its own.
        using var f = new GameFixture(newScene: false);
        var templates = new List<SceneObject> { new("Cafe0"), new("Cafe1") };
        foreach (var t in templates) t.Add<Level>();
        CompleteLevel? complete = null;
        SceneObject? popup = null;
        // The builder runs again on a later load, so complete and popup then refer to the newest
        // scene's objects.
        f.Runtime.Scenes.Register("SampleScene", scene =>
        {
            scene.Create("LevelManager").Add<LevelManager>(m => m.levelPrefabs = templates);
            scene.Create("Coins").Add<CoinCount>();
            popup = scene.Create("Popup");
            popup.SetActive(false); // the cafes author it hidden: the completion object wakes only when bought
            var done = scene.Create("LevelComplete");
            complete = done.Add<CompleteLevel>(c => c.levelCompletePopup = popup);
            done.SetActive(false);
        });
        f.Runtime.Scenes.Load("SampleScene");
        f.Step(3);
        var first = LevelManager.Instance!;
        Assert.Equal("Cafe0", first.LevelRoot!.Name);
        Assert.False(popup!.activeSelf);

        complete!.SceneObject.SetActive(true);
        Assert.True(popup.activeSelf);
        Assert.Equal(1, f.Store.GetInt("levelNumber"));
        // Hiding the object and running a frame must not advance the number a second time.
        complete.SceneObject.SetActive(false);
        f.Step();
        Assert.Equal(1, f.Store.GetInt("levelNumber"));

        complete.Next();
        f.Step();
        // A different manager instance shows the scene was rebuilt; the stored number 1 then picks
        // the second template.
        Assert.NotSame(first, LevelManager.Instance);
        Assert.Equal(1, LevelManager.Instance!.LevelNumber);
        Assert.Equal("Cafe1", LevelManager.Instance.LevelRoot!.Name);
        // Both starts and the single completion are compared in order, so a duplicate event would
        // fail here.
        Assert.Equal(new[] { ProgressionStatus.Start, ProgressionStatus.Complete, ProgressionStatus.Start },
            f.Analytics.Events.Select(e => e.Status));
        f.AssertNoErrors();
    }
}
