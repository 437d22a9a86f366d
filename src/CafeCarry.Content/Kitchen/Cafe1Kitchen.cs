using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Content.Kitchen;

/// <summary>What the first cafe's kitchen builder made, for the cafe's layout to wire into its level.</summary>
public sealed class Cafe1Kitchen
{
    public required SceneObject Root { get; init; }
    /// <summary>The burger station's upgrade point, "CookerUpgradableBurger"; the cookers lie below it.</summary>
    public required Upgradable Station { get; init; }
    /// <summary>One cooker per station level, level 0 first.</summary>
    public required IReadOnlyList<Cooker> Cookers { get; init; }
    public required UnlockArea StationArea { get; init; }
    /// <summary>The kitchen's series of zones: the station's area first, then <see cref="NextZone"/>.</summary>
    public required UpgradeGroup Zones { get; init; }
    /// <summary>Revealed when the station is bought; the cafe's layout puts its next buy zone under it.</summary>
    public required SceneObject NextZone { get; init; }
    public required Truck Truck { get; init; }
    public required Food BurgerFood { get; init; }
    public required SceneObject RawItemTemplate { get; init; }
    public required SceneObject BurgerTemplate { get; init; }
}
