using CafeCarry.Content.Dining;
using CafeCarry.Content.Kitchen;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Items;
using CafeCarry.Game.Player;

namespace CafeCarry.Content.Cafes;

/// <summary>What <see cref="CafeBuilder.Build"/> made: the template's root and level, and the parts the level lists.</summary>
public sealed record CafeParts(SceneObject Root, Level Level, KitchenParts Kitchen, IReadOnlyList<GarbageCan> TrashCans,
    Transform PlayerSpawn)
{
    public DiningParts? Dining { get; init; }
    public MainPlayerUpgradable? PlayerUpgrade { get; init; }
    public SceneObject? StartCoins { get; init; }
    /// <summary>The walking floor of the guests: the room and the way out.</summary>
    public NavSurface? WalkFloor { get; init; }
    /// <summary>The hire zones, the completion zone and the guidance.</summary>
    public ProgressParts? Progress { get; init; }
}
