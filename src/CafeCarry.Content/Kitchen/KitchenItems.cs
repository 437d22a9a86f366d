using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Items;

namespace CafeCarry.Content.Kitchen;

/// <summary>The templates of the kitchen's items: the raw patty the truck brings and the burger the cooker makes.</summary>
public static class KitchenItems
{
    public const string RawPattyName = "RawPatty";
    public const string BurgerName = "Burger";
    public const float RawPattyHeight = 0.2f;
    public const float BurgerHeight = 0.45f;

    public static SceneObject RawPatty()
    {
        var o = new SceneObject(RawPattyName);
        o.With<MeshRenderer>(r => { r.Mesh = KitchenModels.RawPatty; r.SharedMaterial = new Material(Color.White, RawPattyName); })
         .With<StackItem>(s => { s.itemType = ItemType.Raw; s.height = RawPattyHeight; });
        return o;
    }

    /// <summary>A burger that links to <paramref name="food"/>, the cafe's one burger definition.</summary>
    public static SceneObject Burger(Food food)
    {
        var o = new SceneObject(BurgerName);
        o.With<MeshRenderer>(r => { r.Mesh = KitchenModels.Burger; r.SharedMaterial = new Material(Color.White, BurgerName); })
         .With<StackItem>(s => { s.itemType = ItemType.Cooked; s.foodType = FoodType.Burger; s.height = BurgerHeight; })
         .With<FoodLinker>(l => l.food = food);
        return o;
    }

    /// <summary>An inert burger definition with its own model template (the icon of an order).</summary>
    public static Food BurgerFood()
    {
        var model = new SceneObject(BurgerName + "Model");
        model.With<MeshRenderer>(r => { r.Mesh = KitchenModels.Burger; r.SharedMaterial = new Material(Color.White, BurgerName); });
        return new SceneObject("BurgerFood").Add<Food>(f => { f.foodType = FoodType.Burger; f.prefab = model; });
    }
}
