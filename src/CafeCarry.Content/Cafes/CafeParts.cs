using CafeCarry.Content.Kitchen;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Items;

namespace CafeCarry.Content.Cafes;

/// <summary>What <see cref="CafeBuilder.Build"/> made: the template's root and level, and the parts the level lists.</summary>
public sealed record CafeParts(SceneObject Root, Level Level, KitchenParts Kitchen, IReadOnlyList<GarbageCan> TrashCans,
    ItemPool? Crate, ItemPool? PrepCounter, Transform PlayerSpawn)
{
    /// <summary>The hire zones, the completion zone and the guidance.</summary>
    public ProgressParts? Progress { get; init; }
}
