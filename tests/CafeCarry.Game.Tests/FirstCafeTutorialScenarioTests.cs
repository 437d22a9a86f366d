using CafeCarry.Content;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Guidance;
using CafeCarry.Game.Items;

namespace CafeCarry.Game.Tests;

/// <summary>A first-time player on the real first cafe, headless, following the tutorial's markers with the stick alone.</summary>
public class FirstCafeTutorialScenarioTests
{
    private const float Frame = 1f / 30f;

    [Fact]
    public void FromAnEmptyStoreTheCookFollowsEveryStepToTheEnd()
    {
        using var f = new GameFixture(newScene: false);
        ContentInfo.Register(f.Runtime);
        f.Runtime.Scenes.Load(ContentInfo.BootSceneName);
        f.Step(5, Frame);
        var cook = new ScriptedPlayer(f);
        var stack = SceneObject.Find(GameNames.MainPlayer)!.GetComponent<Player.Player>()!.stack!;
        var t = Tutorial.Instance!;
        Assert.True(t.Begun);
        Assert.Equal(1, f.Store.GetInt(SaveKeys.HasShownTut));
        int Cooked() => stack.stackItems.Count(i => i.itemType == ItemType.Cooked);

        var steps = t.tutorialGOs;
        for (int i = 0; i < steps.Count; i++)
        {
            int step = i;
            Assert.Equal(step, t.tutIdx);
            var go = steps[step];
            Assert.True(go.activeInHierarchy, go.Name);
            Assert.Equal(go.GetComponent<TutorialStep>()!.text, t.textLabel!.Text);
            Assert.True(t.textLabel.SceneObject.activeInHierarchy);
            bool Done() => t.tutIdx > step;
            switch (step)
            {
                case 1:
                    // Two zones: the marker on each goes once it is bought; the second purchase ends the step.
                    for (int c = 0; c < 2; c++)
                    {
                        var marker = go.Transform.GetChild(c).SceneObject;
                        Assert.True(cook.WalkTo(marker.Transform.Position), $"{go.Name}: walking to marker {c}");
                        Assert.True(cook.WaitFor(() => !marker.activeSelf || Done(), 30f), $"{go.Name}: marker {c} stays");
                    }
                    break;
                case 4:
                    Assert.True(cook.WalkTo(go.Transform.Position), go.Name);
                    Assert.True(cook.WaitFor(Done, 60f), go.Name);
                    // The first table's guests want more than one: wait for a second burger before going.
                    cook.WaitFor(() => Cooked() >= 2, 30f);
                    break;
                case 6:
                    // Standing at the table where the last step ended, until the guests have eaten and paid.
                    Assert.True(cook.WaitFor(Done, 120f), $"{go.Name}: {Cooked()} burgers carried");
                    break;
                default:
                    Assert.True(cook.WalkTo(go.Transform.Position), go.Name);
                    Assert.True(cook.WaitFor(Done, 60f), $"{go.Name}: carrying {stack.Count}");
                    break;
            }
        }

        Assert.False(t.SceneObject.activeSelf);
        Assert.False(t.textLabel!.SceneObject.activeSelf);
        Assert.False(t.arrow!.activeSelf);
        Assert.Single(f.Analytics.Events, e => e.Kind == "design" && e.Name == Tutorial.FinishedEvent);
        f.AssertNoErrors();
    }
}
