using CafeCarry.Engine;

namespace CafeCarry.Game.Upgrades;

/// <summary>Offers an upgrade point's next level again whenever this object becomes active.</summary>
public sealed class UpgradeEnabler : Component
{
    public Upgradable? upgradable;

    protected override void OnEnable()
    {
        if (upgradable) upgradable!.SetCanUpgrade(true);
    }
}
