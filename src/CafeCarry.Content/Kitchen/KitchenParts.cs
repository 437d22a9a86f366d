using CafeCarry.Engine;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Content.Kitchen;

/// <summary>What <see cref="KitchenBuilder.Build"/> made, for the cafe to wire into its level.</summary>
public sealed record KitchenParts(SceneObject Root, UpgradeGroup Zones, IReadOnlyList<StationParts> Stations,
    IReadOnlyList<Truck> Trucks, SceneObject? NextZone);
