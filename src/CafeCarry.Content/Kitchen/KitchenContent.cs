using CafeCarry.Engine;

namespace CafeCarry.Content.Kitchen;

/// <summary>Cooker stations, delivery trucks and their buy zones for each cafe.</summary>
public static class KitchenContent
{
    /// <summary>Adds the first cafe's kitchen under its level root.</summary>
    public static void BuildCafe1Kitchen(SceneObject levelRoot)
    {
    }
}
