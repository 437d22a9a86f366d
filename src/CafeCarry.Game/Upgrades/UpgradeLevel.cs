using CafeCarry.Engine;

namespace CafeCarry.Game.Upgrades;

/// <summary>One level of an upgrade point: its price and the root shown while it is current.</summary>
public sealed class UpgradeLevel : Component
{
    /// <summary>Coins to reach this level from the one before; never charged for level 0.</summary>
    public int cost;
    public SceneObject? root;
}
