using CafeCarry.Engine;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Content.Zones;

/// <summary>What <see cref="BuyZoneBuilder.UpgradePoint"/> made: the point and one empty root per level, level 0 first.</summary>
public sealed record UpgradePointParts(Upgradable Point, IReadOnlyList<SceneObject> LevelRoots);
