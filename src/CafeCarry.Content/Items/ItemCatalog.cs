using System.Numerics;
using CafeCarry.Content.Kitchen;
using CafeCarry.Content.Models;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Items;

namespace CafeCarry.Content.Items;

/// <summary>
/// The one catalogue of item templates: a raw ingredient and a cooked item per dish, and the coin. Built
/// once and never live; every station, pile, icon and pool of every cafe spawns from these, so a food is
/// the same <see cref="Food"/> object wherever it is counted. Carried items have no collider: a collider
/// under a carrier's body would count as the carrier itself in every trigger it stands in.
/// A new dish (fries, pizza) is one entry in the dish table below, its models in <see cref="KitchenModels"/>.
/// </summary>
public static class ItemCatalog
{
    /// <summary>Air above each item in a pile, so a pile of patties reads as patties and not as one column.</summary>
    public const float LayerGap = 0.05f;

    public const string RawPattyName = "RawPatty";
    public const string BurgerName = "Burger";
    /// <summary>
    /// An item's height is the slot it takes in any pile: its model in <see cref="KitchenModels"/> (resting
    /// on its base) and the air above it. Every pile's layers, the carried stack and a cooker's cooked pile
    /// are laid out by these, so items never sink into each other or float apart.
    /// </summary>
    public const float RawPattyHeight = KitchenModels.RawPattyHeight + LayerGap;
    public const float BurgerHeight = KitchenModels.BurgerHeight + LayerGap;
    public const float CoinHeight = 0.1f;
    /// <summary>What one picked-up coin adds to the balance.</summary>
    public const int CoinValue = 1;
    /// <summary>A lying coin is collected from this far (world units): a cook beside a table reaches the coins on top.</summary>
    public const float CoinReach = 1.1f;
    public const float CoinRadius = 0.25f;
    public const float CoinThickness = 0.08f;

    /// <summary>Every dish of the game, built on first use.</summary>
    private static readonly Dictionary<FoodType, Lazy<Dish>> dishes = new()
    {
        [FoodType.Burger] = new(() => MakeDish(FoodType.Burger, RawPattyName, KitchenModels.RawPatty, RawPattyHeight, BurgerName, KitchenModels.Burger, BurgerHeight)),
    };
    private static readonly Lazy<SceneObject> coin = new(BuildCoin);
    private static readonly Lazy<SceneObject> coinPickup = new(() => Pooled(NewCoinPickup("Coin", kinematic: false)));
    /// <summary>Sides round a coin: a coin is a dozen pixels across and the late cafe holds seventy of them.</summary>
    private const int CoinSegments = 12;
    private static readonly Lazy<Mesh> coinMesh = new(() => Primitives.Cylinder(CoinRadius, CoinThickness, CoinSegments, "Coin"));

    /// <summary>Raw patty in, burger out.</summary>
    public static Dish Burger => DishOf(FoodType.Burger);

    /// <summary>The coin that flies from the balance into buy zones.</summary>
    public static SceneObject Coin => coin.Value;

    /// <summary>The coin a table pays with: it falls and rolls under its own body until a carrier touches it.</summary>
    public static SceneObject CoinPickup => coinPickup.Value;

    /// <summary>
    /// A coin to pick up, worth <see cref="CoinValue"/>: a thin solid box for its body and a wide trigger for
    /// the touch. Neither blocks the walking grid, so coins landing and leaving never rebuild it. A
    /// kinematic coin stays where it is put (the starting pile); a dynamic one falls.
    /// </summary>
    public static SceneObject NewCoinPickup(string name, bool kinematic)
    {
        var root = new SceneObject(name);
        root.SetLayer(GameNames.CoinsLayer);
        root.Add<PhysicsBody>(b => { b.IsKinematic = kinematic; b.UseGravity = !kinematic; b.Mass = 0.1f; });
        root.Add<BoxCollider>(c => { c.Size = new Vector3(CoinRadius * 2f, CoinThickness, CoinRadius * 2f); c.BlocksNavigation = false; });
        root.Add<SphereCollider>(c => { c.IsTrigger = true; c.Radius = CoinReach; c.BlocksNavigation = false; });
        root.AddChild("Mesh")
            .With<MeshRenderer>(r => { r.Mesh = coinMesh.Value; r.SharedMaterial = MaterialCache.Get(Palette.Coin); });
        root.Add<Coin>(c => c.value = CoinValue);
        return root;
    }

    /// <summary>Trucks, cookers and tables spawn these all session long: their copies are reused rather than rebuilt.</summary>
    private static SceneObject Pooled(SceneObject template)
    {
        template.Add<Pooled>();
        return template;
    }

    /// <summary>The dish of a food type; a cafe whose station asks for a dish not in the table is refused here.</summary>
    public static Dish DishOf(FoodType type) =>
        dishes.TryGetValue(type, out var dish) ? dish.Value : throw new NotSupportedException($"No dish for {type} in the item catalogue yet.");

    private static Dish MakeDish(FoodType type, string rawName, Mesh rawMesh, float rawHeight, string cookedName, Mesh cookedMesh, float cookedHeight)
    {
        var raw = new SceneObject(rawName);
        raw.With<MeshRenderer>(r => { r.Mesh = rawMesh; r.SharedMaterial = MaterialCache.VertexColoured; })
           .With<StackItem>(s => { s.itemType = ItemType.Raw; s.foodType = type; s.height = rawHeight; })
           .With<Pooled>();

        // The food's model is the cooked item itself: the HUD row (keyed by the item's name) and a table's
        // order bubble (keyed by the model's name) then film it once and share the icon.
        var food = new SceneObject(cookedName + "Food").Add<Food>(f => f.foodType = type);
        var cooked = new SceneObject(cookedName);
        cooked.With<MeshRenderer>(r => { r.Mesh = cookedMesh; r.SharedMaterial = MaterialCache.VertexColoured; })
              .With<StackItem>(s => { s.itemType = ItemType.Cooked; s.foodType = type; s.height = cookedHeight; })
              .With<FoodLinker>(l => l.food = food)
              .With<Pooled>();
        food.prefab = cooked;
        return new Dish(type, food, raw, cooked);
    }

    private static SceneObject BuildCoin()
    {
        var root = new SceneObject("Coin");
        root.Add<StackItem>(s => { s.itemType = ItemType.Coin; s.height = CoinHeight; });
        root.AddChild("Mesh", Vector3.Zero, new Vector3(90, 0, 0))
            .With<MeshRenderer>(r => { r.Mesh = coinMesh.Value; r.SharedMaterial = MaterialCache.Get(Palette.Coin); });
        return root;
    }
}
