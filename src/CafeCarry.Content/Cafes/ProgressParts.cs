using CafeCarry.Content.Staff;
using CafeCarry.Game.Guidance;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Content.Cafes;

/// <summary>What <see cref="ProgressBuilder.Build"/> made: the group revealing the later zones, the hire zones, the completion zone, the guidance.</summary>
public sealed record ProgressParts(UpgradeGroup? Zones, IReadOnlyList<StaffParts> Staff, UnlockArea? Completion,
    Tutorial? Tutorial, TrashHelper Trash, CompleteHelper Complete);
