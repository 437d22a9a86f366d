using CafeCarry.Content;
using CafeCarry.Content.Items;
using CafeCarry.Content.Kitchen;
using CafeCarry.Engine;
using CafeCarry.Game.Hud;

namespace CafeCarry.Game.Tests;

/// <summary>
/// The crate's patties, the truck pile's patties and the HUD's raw badge once showed three different
/// colours, so the player could not tell that they were the same thing.
/// </summary>
public class FeelRawColourTests
{
    [Fact]
    public void CratePattyTruckPattyAndTheRawBadgeShareOneColour()
    {
        using var f = new GameFixture(newScene: false);
        ContentInfo.Register(f.Runtime);
        f.Runtime.Scenes.Load(ContentInfo.BootSceneName);
        f.Step(3);

        var rawRow = SceneObject.Find("ItemsCount")!.GetComponent<ItemsCount>()!.rawCount!;
        var badge = rawRow.Transform.FindDeep("Patty")!.SceneObject.GetComponent<Image>()!;
        var crateColour = ItemTemplates.RawIngredient.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.Color;
        var truckColours = KitchenModels.RawPatty.Colors!.Distinct().ToList();

        Assert.Equal(crateColour, badge.Color);
        Assert.Equal(new[] { crateColour }, truckColours);
        Assert.Empty(f.Runtime.CallbackErrors);
    }
}
