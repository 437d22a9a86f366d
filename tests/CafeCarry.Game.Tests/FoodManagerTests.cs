using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Kitchen;

namespace CafeCarry.Game.Tests;

public class FoodManagerTests
{
    /// <summary>
    /// A cafe whose kitchen holds one cooker per letter of <paramref name="cookers"/> (B burger, F fries,
    /// P pizza; upper case running, lower case not bought) and <paramref name="tables"/> tables, of which
    /// those marked '1' are open.
    /// </summary>
    private static (FoodManager menu, List<Table> tables, Dictionary<char, Food> foods) Cafe(GameFixture f, string cookers, string tables)
    {
        var foods = new Dictionary<char, Food>();
        var items = new Dictionary<char, SceneObject>();
        foreach (var (key, type) in new[] { ('B', FoodType.Burger), ('F', FoodType.Fries), ('P', FoodType.Pizza) })
        {
            foods[key] = new SceneObject(type + "Food").Add<Food>(d => d.foodType = type);
            var item = new SceneObject(type.ToString());
            item.Add<FoodLinker>(l => l.food = foods[key]);
            items[key] = item;
        }

        var root = new SceneObject("Cafe");
        var kitchen = root.AddChild("Kitchen");
        foreach (char c in cookers)
        {
            var station = kitchen.AddChild("Station" + c);
            station.AddChild("Cooker").Add<Cooker>(k => k.cookedItemPrefab = items[char.ToUpperInvariant(c)]);
            station.SetActive(char.IsUpper(c));
        }
        var tableList = new List<Table>();
        for (int i = 0; i < tables.Length; i++)
        {
            var t = root.AddChild("Table" + i);
            tableList.Add(t.Add<Table>());
            t.SetActive(tables[i] == '1');
        }
        root.Add<Level>(l => { l.cookerParents = new List<SceneObject> { kitchen }; l.tables = tableList; });
        f.Add(root);
        var menu = f.Create("FoodManager").Add<FoodManager>();
        return (menu, tableList, foods);
    }

    private static string Menu(FoodManager menu, Table table, Dictionary<char, Food> foods) =>
        new string(menu.GetFoodOptions(table).Select(food => foods.First(kv => kv.Value == food).Key).ToArray());

    [Theory]
    [InlineData("b", "11", new[] { "B", "B" })]                       // nothing bought: the first food alone
    [InlineData("BBf", "11", new[] { "BB", "BB" })]
    [InlineData("BBf", "111", new[] { "BB", "BB", "BBF" })]           // the last open table gets fries ahead of the cooker
    [InlineData("BBf", "1110", new[] { "BB", "BB", "BBF", "BB" })]    // last open in list order, not last in the list
    [InlineData("bF", "11", new[] { "FB", "FB" })]                    // a running cooker feeds every table
    [InlineData("Bfp", "11111", new[] { "B", "B", "B", "B", "BFP" })]
    [InlineData("Bfp", "1111", new[] { "B", "B", "B", "BF" })]
    public void TheMenuGrowsWithCookersAndOpenTables(string cookers, string tables, string[] menus)
    {
        using var f = new GameFixture();
        var (menu, tableList, foods) = Cafe(f, cookers, tables);
        Assert.Same(menu, FoodManager.Instance);
        for (int i = 0; i < tableList.Count; i++)
            Assert.Equal(menus[i], Menu(menu, tableList[i], foods));
        f.AssertNoErrors();
    }

    [Fact]
    public void TheMenuSharesTheLevelsListsAndReturnsANewListEachTime()
    {
        using var f = new GameFixture();
        var (menu, tables, foods) = Cafe(f, "Bf", "1");
        menu.numTablesToSecondFoodItem = 2;
        Assert.NotSame(menu.GetFoodOptions(tables[0]), menu.GetFoodOptions(tables[0]));
        Assert.Equal("B", Menu(menu, tables[0], foods));
        var extra = f.Create("LateTable").Add<Table>();
        Level.CurrentLevel!.GetTables().Add(extra); // seen by the menu: it holds the level's own list
        Assert.Equal("BF", Menu(menu, extra, foods));
        Assert.Equal("B", Menu(menu, tables[0], foods));
        f.AssertNoErrors();
    }
}
