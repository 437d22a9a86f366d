using System.Numerics;
using CafeCarry.Content.Models;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Items;

namespace CafeCarry.Content.Items;

/// <summary>
/// The item templates every cafe spawns from: a raw ingredient, the cooked burger and a coin. Built once
/// and never live; every copy of the burger links to the one <see cref="Burger"/> food definition.
/// Carried items have no collider: a collider under a carrier's body would count as the carrier itself
/// in every trigger it stands in.
/// </summary>
public static class ItemTemplates
{
    private static readonly Lazy<SceneObject> rawIngredient = new(BuildRawIngredient);
    private static readonly Lazy<SceneObject> burger = new(BuildBurger);
    private static readonly Lazy<SceneObject> coin = new(BuildCoin);
    private static readonly Lazy<Food> burgerFood = new(BuildBurgerFood);

    /// <summary>A raw patty, as trucks and crates hand it out.</summary>
    public static SceneObject RawIngredient => rawIngredient.Value;

    /// <summary>A cooked burger with its food link.</summary>
    public static SceneObject Burger => burger.Value;

    /// <summary>The coin model that flies into buy zones.</summary>
    public static SceneObject Coin => coin.Value;

    /// <summary>The burger food definition; its model is the burger item itself, so its icon shares the cooker's.</summary>
    public static Food BurgerFood => burgerFood.Value;

    public const float RawHeight = 0.3f;
    public const float BurgerHeight = 0.45f;

    private static SceneObject BuildRawIngredient()
    {
        var root = new SceneObject("Patty");
        root.Add<StackItem>(s => { s.itemType = ItemType.Raw; s.foodType = FoodType.Burger; s.height = RawHeight; });
        root.AddChild("Mesh", new Vector3(0, 0.15f, 0))
            .With<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(0.28f, 0.3f); r.SharedMaterial = Materials.Get(Palette.RawPatty); });
        return root;
    }

    private static SceneObject BuildBurger()
    {
        var root = new SceneObject("Burger");
        root.Add<StackItem>(s => { s.itemType = ItemType.Cooked; s.foodType = FoodType.Burger; s.height = BurgerHeight; });
        root.Add<FoodLinker>(l => l.food = BurgerFood);
        // Bun, patty, bun: three discs stacked to the item's height.
        root.AddChild("BunBottom", new Vector3(0, 0.07f, 0))
            .With<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(0.3f, 0.14f); r.SharedMaterial = Materials.Get(Palette.Sand); });
        root.AddChild("Patty", new Vector3(0, 0.19f, 0))
            .With<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(0.32f, 0.1f); r.SharedMaterial = Materials.Get(Palette.WoodDark); });
        root.AddChild("BunTop", new Vector3(0, 0.33f, 0))
            .With<MeshRenderer>(r => { r.Mesh = Primitives.Sphere(0.3f); r.SharedMaterial = Materials.Get(Palette.Sand); }).Transform.LocalScale = new Vector3(1, 0.5f, 1);
        return root;
    }

    private static Food BuildBurgerFood()
    {
        var def = new SceneObject("BurgerFood");
        var food = def.Add<Food>(f => f.foodType = FoodType.Burger);
        food.prefab = Burger;
        return food;
    }

    private static SceneObject BuildCoin()
    {
        var root = new SceneObject("Coin");
        root.Add<StackItem>(s => { s.itemType = ItemType.Coin; s.height = 0.1f; });
        root.AddChild("Mesh", Vector3.Zero, new Vector3(90, 0, 0))
            .With<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(0.25f, 0.08f); r.SharedMaterial = Materials.Get(Palette.Coin); });
        return root;
    }
}
