using CafeCarry.Engine;

namespace CafeCarry.Game.Core;

/// <summary>
/// A food definition. Identified by reference: tables count their orders per <see cref="Food"/> object,
/// so every cooked item of one food links to the same definition.
/// </summary>
public sealed class Food : Component
{
    /// <summary>Kept for the menus of the content; the game itself never reads it.</summary>
    public Sprite? icon;
    public FoodType foodType;
    /// <summary>The food's model; its name keys the shared icon cache.</summary>
    public SceneObject? prefab;
}
