using CafeCarry.Engine;

namespace CafeCarry.Game.Player;

/// <summary>The player's own upgrade point in a cafe; its buying behaviour arrives with the player upgrades.</summary>
public class MainPlayerUpgradable : Component
{
}
