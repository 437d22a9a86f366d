using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Game.Upgrades;

/// <summary>
/// A station's upgrade point: a buy zone over an ordered list of levels, exactly one of whose roots is
/// active. Components below it read the level (<see cref="GetUpgradeNum"/>, <see cref="GetCurrent"/>);
/// nothing is pushed to them. The level is restored in <see cref="EnsureLoaded"/>, which the cookers
/// below call before their own start-up so they see the restored level whatever the start order.
/// </summary>
public class Upgradable : LevelledBuyZone
{
    public float enableTime;
    /// <summary>Highest level index that can be bought.</summary>
    public int maxUpgradeLevel = 5;

    /// <summary>Seconds a point must have been enabled before an entering player starts buying.</summary>
    public const float TriggerDelay = 1.0f;
    public const string MaxMessage = "MAX";

    protected override void OnEnable()
    {
        enableTime = Time.Clock;
    }

    protected override string SavePrefixFor() => SaveKeys.LevelPrefix(SceneObject.Name);

    /// <summary>
    /// The highest level index play can reach: the last level, or the cap when levels lie beyond it (a level
    /// kept beyond the cap only backs the "MAX" label and has no station of its own).
    /// </summary>
    protected override int HighestSavedLevel() => Math.Max(0, Math.Min(upgradeLevels.Count - 1, maxUpgradeLevel));


    /// <summary>The next level's price while it is on offer.</summary>
    protected override int CurrentPrice
    {
        get
        {
            int next = currIdx + 1;
            return canUpgrade && IsLevelIndex(next) && next <= maxUpgradeLevel ? upgradeLevels[next].cost : 0;
        }
    }

    /// <summary>A point revealed under the player's feet does not start a purchase until it has been live a second.</summary>
    public override bool CanTrigger() => Time.Clock - enableTime > TriggerDelay;


    /// <summary>Sets the label and whether the trigger is live from the current level, the cap and <see cref="canUpgrade"/>.</summary>
    public override void Refresh()
    {
        int next = currIdx + 1;
        int count = upgradeLevels.Count;
        if (costCanvas) costCanvas!.SetLevel(currIdx + 1);
        bool live;
        if (!canUpgrade)
        {
            if (costCanvas) costCanvas!.Hide();
            live = false;
        }
        else if (next < count && next <= maxUpgradeLevel)
        {
            if (costCanvas)
            {
                costCanvas!.Show();
                costCanvas.SetCost(amtLeft);
            }
            live = true;
        }
        else if (next >= count)
        {
            if (costCanvas) costCanvas!.Hide();
            live = false;
        }
        else
        {
            if (costCanvas)
            {
                costCanvas!.SceneObject.SetActive(true);
                costCanvas.SetLockedMessage(MaxMessage);
            }
            live = false;
        }
        var trigger = GetComponent<Collider>();
        if (trigger) trigger!.Enabled = live;
        RefreshFill();
    }
}
