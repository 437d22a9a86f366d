using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Content.Items;

/// <summary>
/// One dish of the menu: the raw ingredient the truck brings for it, the cooked item its cooker makes and
/// the one <see cref="Food"/> every cooked copy links to. Built once by <see cref="ItemCatalog"/> and
/// shared by every station, pile, icon and pool of every cafe.
/// </summary>
public sealed record Dish(FoodType Type, Food Food, SceneObject Raw, SceneObject Cooked)
{
    /// <summary>Height of one layer of a raw pile: the raw item's own height.</summary>
    public float RawLayerHeight => Raw.GetComponent<Game.Items.StackItem>()!.height;

    /// <summary>Height of one layer of a cooked pile (a cooker sets its own cooked pile to the same).</summary>
    public float CookedLayerHeight => Cooked.GetComponent<Game.Items.StackItem>()!.height;
}
