using System.Numerics;
using CafeCarry.Content;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Items;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Items;
using Carrier = CafeCarry.Game.Player.Player;

namespace CafeCarry.Game.Tests;

/// <summary>
/// The first cafe's real content, headless: boot, carry raw items from the crate past the prep counter
/// (which leaves them alone) into the trash, and put cooked food on the counter.
/// </summary>
public class FirstCafeScenarioTests
{
    private static ItemPool PoolOf(string station) =>
        SceneObject.Find(station)!.Transform.Find("Pool")!.SceneObject.GetComponent<ItemPool>()!;

    private static GameFixture Boot()
    {
        var f = new GameFixture(newScene: false);
        ContentInfo.Register(f.Runtime);
        f.Runtime.Scenes.Load(ContentInfo.BootSceneName);
        f.Step(5);
        return f;
    }

    /// <summary>Beside a station, on the side away from the room's centre line, inside its pool.</summary>
    private static Vector3 Beside(PileStationInfo station, float side = 1.4f) => station.Position + new Vector3(side, 0, 0);

    [Fact]
    public void RawItemsGoFromTheCratePastTheCounterIntoTheTrash()
    {
        using var f = Boot();
        var info = Cafe1.Info;

        Assert.Equal(GameNames.GameplayScene, f.Runtime.ActiveScene!.Name);
        Assert.Equal(0, LevelManager.Instance!.LevelNumber);
        Assert.Equal(info.Name, LevelManager.Instance.LevelRoot!.Name);
        Assert.NotNull(FoodManager.Instance);
        Assert.NotNull(CoinCount.Instance);
        Assert.Equal(new[] { ProgressionStatus.Start }, f.Analytics.Events.Select(e => e.Status));

        var player = SceneObject.Find(GameNames.MainPlayer)!;
        var carrier = player.GetComponent<Carrier>()!;
        var stack = carrier.stack!;
        var crate = PoolOf(info.Crate!.Name);
        var counter = PoolOf(info.PrepCounter!.Name);
        var panel = SceneObject.Find("ItemsCount")!.GetComponent<ItemsCount>()!;
        Assert.Equal(info.Crate.Capacity, crate.Count);

        // Stand beside the crate until the back is full.
        player.Transform.Position = Beside(info.Crate);
        Assert.True(f.StepUntil(() => stack.IsFull(), 120));
        Assert.Equal(stack.maxNumItems, stack.Count);
        Assert.All(stack.stackItems, i => Assert.Equal(ItemType.Raw, i.itemType));
        Assert.Equal(stack.Count.ToString(), panel.rawCount!.countText!.Text);
        Assert.True(SceneObject.Find("MaxIndicator") != null);

        // The prep counter takes cooked food only: raw patties on their way to a cooker stay on the back.
        player.Transform.Position = Beside(info.PrepCounter);
        f.StepSeconds(2f);
        Assert.Equal(stack.maxNumItems, stack.Count);
        Assert.Equal(0, counter.Count);

        // Everything goes into the trash, from the top.
        var carried = stack.stackItems.ToList();
        player.Transform.Position = info.TrashCans[0] + new Vector3(-1.4f, 0, 0);
        Assert.True(f.StepUntil(() => stack.Count == 0, 120));
        f.Step(30);
        Assert.All(carried, i => Assert.False(i));
        Assert.False(panel.rawCount.SceneObject.activeSelf);

        // The crate refills on its own.
        f.StepSeconds(5);
        Assert.Equal(info.Crate.Capacity, crate.Count);
        f.AssertNoErrors();
    }

    [Fact]
    public void ThePrepCounterTakesCookedFoodOffTheBackAndLeavesRawOn()
    {
        using var f = Boot();
        var info = Cafe1.Info;
        var player = SceneObject.Find(GameNames.MainPlayer)!;
        var stack = player.GetComponent<Carrier>()!.stack!;
        var counter = PoolOf(info.PrepCounter!.Name);

        // Raw at the bottom, burgers on top, as a cook coming from the crate past a cooker would carry them.
        var dish = ItemCatalog.Burger;
        Assert.Equal(2, stack.AddCopies(dish.Raw, player.Transform.Position, 2));
        Assert.Equal(2, stack.AddCopies(dish.Cooked, player.Transform.Position, 2));
        player.Transform.Position = Beside(info.PrepCounter);
        Assert.True(f.StepUntil(() => counter.Count == 2, 120));
        f.StepSeconds(1f);

        Assert.Equal(2, counter.Count);
        Assert.All(counter.stack!.stackItems, i => Assert.Same(dish.Food, i.GetComponent<FoodLinker>()!.food));
        Assert.Equal(2, stack.Count);
        Assert.All(stack.stackItems, i => Assert.Equal(ItemType.Raw, i.itemType));
        f.AssertNoErrors();
    }
}
