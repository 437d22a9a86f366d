/*
 * Keeps the generated models within their triangle budgets by counting mesh indices, three to a
 * triangle. Characters and items are summed over the renderers of their hierarchy, while hats,
 * tables and stools are read from a single mesh. The lower bound of 1 catches a model that came
 * out empty, and the upper bound is one below the budget, so reaching the budget already fails.
 */
using System.Numerics;
using CafeCarry.Content.Characters;
using CafeCarry.Content.Dining;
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
        // The last arm takes any other name, so a name added to Items needs an arm of its own or
        // the coin pickup is measured in its place.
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

    [Theory]
    [InlineData(HatStyle.Beanie)]
    [InlineData(HatStyle.SunHat)]
    [InlineData(HatStyle.Bowler)]
    public void A_hat_stays_within_its_triangle_budget(HatStyle style)
    {
        var hat = DiningModels.Hat(style, Color.White);
        Assert.InRange(hat.Indices.Length / 3, 1, DiningModels.HatTriangleBudget - 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Tables_and_stools_stay_within_their_triangle_budgets(int seats)
    {
        var spots = new List<Vector3>();
        // Spreads the seats evenly on a unit circle starting at +Z; four seats give +Z, +X, -Z and
        // -X.
        for (int i = 0; i < seats; i++) spots.Add(new Vector3(MathF.Sin(i * MathF.Tau / seats), 0f, MathF.Cos(i * MathF.Tau / seats)));
        Assert.InRange(DiningModels.Table.Indices.Length / 3, 1, DiningModels.TableTriangleBudget - 1);
        // The stools share one mesh, so their budget grows with the number of seats; the table's
        // does not.
        Assert.InRange(DiningModels.Chairs(spots).Indices.Length / 3, 1, seats * DiningModels.StoolTriangleBudget - 1);
    }
}
