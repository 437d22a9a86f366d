using CafeCarry.Content.Characters;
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
}
