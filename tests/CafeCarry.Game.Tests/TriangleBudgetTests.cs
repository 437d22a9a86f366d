using CafeCarry.Content.Characters;
using CafeCarry.Content.Items;
using CafeCarry.Engine;

namespace CafeCarry.Game.Tests;

public class TriangleBudgetTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)] // the cook: apron and cap, the heaviest look
    public void A_character_stays_within_its_triangle_budget(bool apron, bool cap)
    {
        var model = CharacterModel.Build(CharacterLook.Cook with { Apron = apron, Cap = cap });
        int triangles = 0;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true)) triangles += r.Mesh!.Indices.Length / 3;
        Assert.InRange(triangles, 1, CharacterModel.TriangleBudget - 1);
    }

    public static TheoryData<string> Items() => new() { "raw patty", "burger", "coin", "coin pickup" };

    [Theory]
    [MemberData(nameof(Items))]
    public void An_item_stays_within_its_triangle_budget(string item)
    {
        var template = item switch
        {
            "raw patty" => ItemCatalog.Burger.Raw,
            "burger" => ItemCatalog.Burger.Cooked,
            "coin" => ItemCatalog.Coin,
            _ => ItemCatalog.CoinPickup,
        };
        int triangles = 0;
        foreach (var r in template.GetComponentsInChildren<MeshRenderer>(true)) triangles += r.Mesh!.Indices.Length / 3;
        Assert.InRange(triangles, 1, 99);
    }
}
