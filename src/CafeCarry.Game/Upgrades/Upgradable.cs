using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Game.Upgrades;

/// <summary>
/// A station's upgrade point: a buy zone over an ordered list of levels, exactly one of whose roots is
/// active. Components below it read the level (<see cref="GetUpgradeNum"/>, <see cref="GetCurrent"/>);
/// nothing is pushed to them. The level is restored in <see cref="EnsureLoaded"/>, which the cookers
/// below call before their own start-up so they see the restored level whatever the start order.
/// </summary>
public class Upgradable : BuyZone
{
    public List<UpgradeLevel> upgradeLevels = new();
    public int currIdx;
    public bool canUpgrade = true;
    public float enableTime;
    /// <summary>Highest level index that can be bought.</summary>
    public int maxUpgradeLevel = 5;

    /// <summary>Seconds a point must have been enabled before an entering player starts buying.</summary>
    public const float TriggerDelay = 1.0f;
    public const string MaxMessage = "MAX";

    private bool loaded;

    protected override void OnEnable()
    {
        enableTime = Time.Clock;
    }

    protected override void OnStart() => EnsureLoaded();

    /// <summary>Restores the saved level and shows its root, once; later calls do nothing.</summary>
    public void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        Load();
        HideAll();
        var current = GetCurrent();
        if (current && current!.root) current.root!.SetActive(true);
        Refresh();
    }

    private void Load()
    {
        savePrefix = SaveKeys.LevelPrefix(SceneObject.Name);
        string currIdxKey = savePrefix + SaveKeys.CurrIdx;
        // Play never goes past the last level nor past the cap (a level kept beyond the cap only backs the
        // "MAX" label and has no station of its own): anything else is a damaged save.
        if (Progress.HasKey(currIdxKey)) currIdx = SavedValue.Clamp(currIdxKey, Progress.GetInt(currIdxKey), 0, HighestReachableLevel());
        string amtLeftKey = savePrefix + SaveKeys.AmtLeft;
        bool hasNext = IsLevelIndex(currIdx + 1);
        if (Progress.HasKey(amtLeftKey))
        {
            int owed = Progress.GetInt(amtLeftKey);
            // With no next level the amount is never paid into; otherwise it lies between nothing and the price.
            amtLeft = hasNext ? SavedValue.Clamp(amtLeftKey, owed, 0, Math.Max(upgradeLevels[currIdx + 1].cost, 0)) : owed;
        }
        else if (hasNext) amtLeft = upgradeLevels[currIdx + 1].cost;
    }

    public int GetUpgradeNum() => currIdx;

    /// <summary>The highest level index play can reach: the last level, or the cap when levels lie beyond it.</summary>
    private int HighestReachableLevel() => Math.Max(0, Math.Min(upgradeLevels.Count - 1, maxUpgradeLevel));

    /// <summary>The current level, clamped to the last one (a saved index past the end shows the last root).</summary>
    public UpgradeLevel? GetCurrent()
    {
        if (upgradeLevels.Count == 0) return null;
        return upgradeLevels[Math.Clamp(currIdx, 0, upgradeLevels.Count - 1)];
    }

    public bool HasUpgrade() => currIdx < upgradeLevels.Count;

    public void SetCanUpgrade(bool value)
    {
        canUpgrade = value;
        Refresh();
    }

    public void HideAll()
    {
        for (int i = 0; i < upgradeLevels.Count; i++)
        {
            var level = upgradeLevels[i];
            if (level && level.root) level.root!.SetActive(false);
        }
    }

    public override bool AddCoins(int amt)
    {
        if (!HasUpgrade()) return false;
        return TakePayment(amt);
    }

    /// <summary>The next level's price while it is on offer.</summary>
    protected override int CurrentPrice
    {
        get
        {
            int next = currIdx + 1;
            return canUpgrade && IsLevelIndex(next) && next <= maxUpgradeLevel ? upgradeLevels[next].cost : 0;
        }
    }

    protected override void CompletePurchase() => Upgrade();

    /// <summary>A point revealed under the player's feet does not start a purchase until it has been live a second.</summary>
    public override bool CanTrigger() => Time.Clock - enableTime > TriggerDelay;

    public virtual void Upgrade()
    {
        currIdx++;
        if (IsLevelIndex(currIdx))
        {
            HideAll();
            var root = upgradeLevels[currIdx].root;
            if (root) root!.SetActive(true);
            if (IsLevelIndex(currIdx + 1)) amtLeft = upgradeLevels[currIdx + 1].cost;
            Refresh();
        }
        Progress.SetInt(savePrefix + SaveKeys.CurrIdx, currIdx);
    }

    /// <summary>Sets the label and whether the trigger is live from the current level, the cap and <see cref="canUpgrade"/>.</summary>
    public void Refresh()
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

    private bool IsLevelIndex(int i) => i >= 0 && i < upgradeLevels.Count;
}
