using CafeCarry.Content.Cafes;
using CafeCarry.Game.Upgrades;
using Carrier = CafeCarry.Game.Player.Player;

namespace CafeCarry.Content.Staff;

/// <summary>What <see cref="StaffBuilder"/> made for one hire zone: its area, the point it reveals and the staff on it.</summary>
public sealed record StaffParts(StaffRole Role, UnlockArea Area, Upgradable Point, IReadOnlyList<Carrier> Members);
