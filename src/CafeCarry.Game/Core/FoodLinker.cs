using CafeCarry.Engine;

namespace CafeCarry.Game.Core;

/// <summary>Names the food definition of a cooked item; its food type must match the item's own.</summary>
public sealed class FoodLinker : Component
{
    public Food? food;
}
