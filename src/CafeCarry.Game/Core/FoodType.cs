namespace CafeCarry.Game.Core;

/// <summary>The food kind of a cooked item and of a food definition.</summary>
public enum FoodType
{
    Burger = 0,
    Fries = 1,
    Pizza = 2,
}
