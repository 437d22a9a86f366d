using System.Numerics;
using CafeCarry.Content;
using CafeCarry.Content.Cafes;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Items;
using Carrier = CafeCarry.Game.Player.Player;

namespace CafeCarry.Game.Tests;

/// <summary>The first cafe's real content, headless: boot, then carry raw items from the crate to the prep counter and into the trash.</summary>
public class FirstCafeScenarioTests
{
    private static ItemPool PoolOf(string station) =>
        SceneObject.Find(station)!.Transform.Find("Pool")!.SceneObject.GetComponent<ItemPool>()!;

    [Fact]
    public void RawItemsGoFromTheCrateToTheCounterAndIntoTheTrash()
    {
        using var f = new GameFixture(newScene: false);
        ContentInfo.Register(f.Runtime);
        f.Runtime.Scenes.Load(ContentInfo.BootSceneName);
        f.Step(5);

        Assert.Equal("SampleScene", f.Runtime.ActiveScene!.Name);
        Assert.Equal(0, LevelManager.Instance!.LevelNumber);
        Assert.Equal(Cafe1.Name, LevelManager.Instance.LevelRoot!.Name);
        Assert.NotNull(FoodManager.Instance);
        Assert.NotNull(CoinCount.Instance);
        Assert.Equal(new[] { ProgressionStatus.Start }, f.Analytics.Events.Select(e => e.Status));

        var player = SceneObject.Find("MainPlayer")!;
        var carrier = player.GetComponent<Carrier>()!;
        var stack = carrier.stack!;
        var crate = PoolOf("IngredientCrate");
        var counter = PoolOf("PrepCounter");
        var panel = SceneObject.Find("ItemsCount")!.GetComponent<ItemsCount>()!;
        Assert.Equal(Cafe1.CrateCapacity, crate.Count);

        // Stand beside the crate until the back is full.
        player.Transform.Position = Cafe1.CratePosition + new Vector3(1.4f, 0, 0);
        Assert.True(f.StepUntil(() => stack.IsFull(), 120));
        Assert.Equal(stack.maxNumItems, stack.Count);
        Assert.All(stack.stackItems, i => Assert.Equal(ItemType.Raw, i.itemType));
        Assert.Equal(stack.Count.ToString(), panel.rawCount!.countText!.Text);
        Assert.True(SceneObject.Find("MaxIndicator") != null);

        // Drop three at the prep counter.
        player.Transform.Position = Cafe1.PrepCounterPosition + new Vector3(1.4f, 0, 0);
        Assert.True(f.StepUntil(() => counter.Count == 3, 120));
        player.Transform.Position = new Vector3(0, 0, 0);
        f.Step();
        Assert.Equal(stack.maxNumItems - 3, stack.Count);

        // The rest goes into the trash, from the top.
        var carried = stack.stackItems.ToList();
        player.Transform.Position = Cafe1.TrashCanPosition + new Vector3(-1.4f, 0, 0);
        Assert.True(f.StepUntil(() => stack.Count == 0, 120));
        f.Step(30);
        Assert.All(carried, i => Assert.False(i));
        Assert.False(panel.rawCount.SceneObject.activeSelf);
        Assert.Equal(3, counter.Count);

        // The crate refills on its own.
        f.StepSeconds(5);
        Assert.Equal(Cafe1.CrateCapacity, crate.Count);
        f.AssertNoErrors();
    }
}
