using CafeCarry.Content.Items;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Content.Kitchen;

/// <summary>One cooking station as built: its upgrade point (the level's cooker parent), its area, its cookers (level 0 first) and dish.</summary>
public sealed record StationParts(Upgradable Station, UnlockArea Area, IReadOnlyList<Cooker> Cookers, Dish Dish);
