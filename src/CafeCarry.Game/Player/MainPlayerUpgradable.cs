using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Game.Player;

/// <summary>
/// The player's own upgrade point. Its progress is keyed by the object's name alone, so a point of the same
/// name in every cafe carries the level over; it sells at most one level more than the cafe number (the
/// first cafe is 0) and can be entered at once. <see cref="MainPlayer"/> reads the level every frame.
/// Payment, label highlight and fade and the ring fill are the buy zones' own.
/// </summary>
public class MainPlayerUpgradable : LevelledBuyZone
{
    public const string ReachNextCafeMessage = "Reach the next cafe";

    /// <summary>The object's name alone: the same point in every cafe carries the level over.</summary>
    protected override string SavePrefixFor() => SceneObject.Name;

    /// <summary>One past the last level reads as "every level bought".</summary>
    protected override int HighestSavedLevel() => upgradeLevels.Count;

    /// <summary>The next level's price while it can be bought in this cafe.</summary>
    protected override int CurrentPrice
    {
        get
        {
            int next = currIdx + 1;
            return canUpgrade && IsLevelIndex(next) && currIdx <= CafeNumber() ? upgradeLevels[next].cost : 0;
        }
    }

    /// <summary>The player's point counts down quietly; the fill ring shows the progress.</summary>
    protected override bool PulseOnPayment => false;

    /// <summary>Always open: the player's own point is never revealed under his feet.</summary>
    public override bool CanTrigger() => true;


    /// <summary>Label and trigger from the level, the cafe reached and <see cref="canUpgrade"/>; evaluated at start-up and after each purchase.</summary>
    public override void Refresh()
    {
        int next = currIdx + 1;
        int count = upgradeLevels.Count;
        if (costCanvas) costCanvas!.SetLevel(currIdx + 1);
        bool live;
        if (!canUpgrade || next >= count)
        {
            if (costCanvas) costCanvas!.SceneObject.SetActive(false);
            live = false;
        }
        else if (currIdx <= CafeNumber())
        {
            if (costCanvas)
            {
                costCanvas!.SceneObject.SetActive(true);
                costCanvas.Show();
                costCanvas.SetCost(amtLeft);
            }
            live = true;
        }
        else
        {
            if (costCanvas)
            {
                costCanvas!.SceneObject.SetActive(true);
                costCanvas.SetLockedMessage(ReachNextCafeMessage);
            }
            live = false;
        }
        var trigger = GetComponent<Collider>();
        if (trigger) trigger!.Enabled = live;
        RefreshFill();
    }

    private static int CafeNumber() => LevelManager.Instance ? LevelManager.Instance!.LevelNumber : 0;
}
