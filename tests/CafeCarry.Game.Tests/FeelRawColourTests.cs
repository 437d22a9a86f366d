using CafeCarry.Content;
using CafeCarry.Content.Items;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Items;

namespace CafeCarry.Game.Tests;

/// <summary>
/// The cooker's patties, the truck pile's patties and the HUD's raw badge once showed different colours,
/// so the player could not tell that they were the same thing.
/// </summary>
public class FeelRawColourTests
{
    [Fact]
    public void CookerPattyTruckPattyAndTheRawBadgeShareOneColour()
    {
        using var f = new GameFixture(newScene: false);
        ContentInfo.Register(f.Runtime);
        f.Runtime.Scenes.Load(ContentInfo.BootSceneName);
        f.Step(3);

        var rawRow = SceneObject.Find("ItemsCount")!.GetComponent<ItemsCount>()!.rawCount!;
        var badge = rawRow.Transform.FindDeep("Patty")!.SceneObject.GetComponent<Image>()!;
        var crateItem = Level.CurrentLevel!.GetCookers()[0].rawItemPrefab!;
        var truckItem = Level.CurrentLevel!.GetTrucks()[0].rawItemPrefab!;

        // One template for both piles, so one look; its mesh carries the colour, its material is the shared white.
        Assert.Same(crateItem, truckItem);
        var renderer = crateItem.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(new[] { badge.Color }, renderer.Mesh!.Colors!.Distinct().ToArray());
        Assert.Same(MaterialCache.VertexColoured, renderer.SharedMaterial);
        Assert.Empty(f.Runtime.CallbackErrors);
    }
}
