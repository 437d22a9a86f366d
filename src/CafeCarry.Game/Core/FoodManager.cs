using CafeCarry.Engine;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Kitchen;

namespace CafeCarry.Game.Core;

/// <summary>
/// The food menu: which foods a table about to order may ask for. It grows with the cafe: one entry per
/// running cooker, the level's first food always, and its second and third foods for the last open table
/// once enough tables are open, ahead of their cookers. Reads the current level's lists, so it must be
/// created after the level template has been spawned.
/// </summary>
public sealed class FoodManager : Component
{
    private static readonly WorldLocal<FoodManager?> instance = new();
    /// <summary>The running world's foodmanager (one per world, overwritten by the next scene).</summary>
    public static FoodManager? Instance { get => instance.Value; set => instance.Value = value; }

    private List<Cooker> cookers = new();
    private List<Table> tables = new();
    public int numTablesToSecondFoodItem = 3;
    public int numTablesToThirdFoodItem = 5;

    private readonly List<Food> levelFoods = new();

    protected override void OnCreate()
    {
        Instance = this;
        var level = Level.CurrentLevel;
        if (!level) return;
        cookers = level!.GetCookers();
        tables = level.GetTables();
    }

    /// <summary>A new list; a food may stand in it more than once, which makes it likelier to be drawn.</summary>
    public List<Food> GetFoodOptions(Table table) => GetFoodOptions(table, new List<Food>());

    /// <summary>As <see cref="GetFoodOptions(Table)"/>, into <paramref name="options"/> (cleared first): a table drawing its order allocates nothing.</summary>
    public List<Food> GetFoodOptions(Table table, List<Food> options)
    {
        options.Clear();
        levelFoods.Clear();
        for (int i = 0; i < cookers.Count; i++)
        {
            var cooker = cookers[i];
            if (!cooker) continue;
            var food = FoodOf(cooker);
            if (!food) continue;
            if (cooker.SceneObject.activeInHierarchy) options.Add(food!);
            if (!levelFoods.Contains(food!)) levelFoods.Add(food!);
        }
        if (levelFoods.Count == 0) return options;

        if (!options.Contains(levelFoods[0])) options.Add(levelFoods[0]);

        int activeTables = 0;
        Table? lastActive = null;
        for (int i = 0; i < tables.Count; i++)
        {
            if (!tables[i] || !tables[i].SceneObject.activeInHierarchy) continue;
            activeTables++;
            lastActive = tables[i];
        }
        bool isLast = table && lastActive == table;

        if (levelFoods.Count >= 2 && !options.Contains(levelFoods[1]) && activeTables >= numTablesToSecondFoodItem && isLast)
            options.Add(levelFoods[1]);
        if (levelFoods.Count >= 3 && !options.Contains(levelFoods[2]) && activeTables >= numTablesToThirdFoodItem && isLast)
            options.Add(levelFoods[2]);
        return options;
    }

    private static Food? FoodOf(Cooker cooker)
    {
        var prefab = cooker.cookedItemPrefab;
        return prefab ? prefab!.GetComponent<FoodLinker>()?.food : null;
    }
}
