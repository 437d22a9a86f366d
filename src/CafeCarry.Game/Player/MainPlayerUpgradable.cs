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
public class MainPlayerUpgradable : BuyZone
{
    public List<UpgradeLevel> upgradeLevels = new();
    public int currIdx;
    public bool canUpgrade = true;

    public const string ReachNextCafeMessage = "Reach the next cafe";

    private bool loaded;

    protected override void OnStart() => EnsureLoaded();

    /// <summary>Restores the saved level and shows its root, once; the main player calls it before reading the level.</summary>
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
        savePrefix = SceneObject.Name;
        string currIdxKey = savePrefix + SaveKeys.CurrIdx;
        if (Progress.HasKey(currIdxKey)) currIdx = SavedValue.Clamp(currIdxKey, Progress.GetInt(currIdxKey), 0, upgradeLevels.Count);
        string amtLeftKey = savePrefix + SaveKeys.AmtLeft;
        bool hasNext = IsLevelIndex(currIdx + 1);
        if (Progress.HasKey(amtLeftKey))
        {
            int owed = Progress.GetInt(amtLeftKey);
            amtLeft = hasNext ? SavedValue.Clamp(amtLeftKey, owed, 0, Math.Max(upgradeLevels[currIdx + 1].cost, 0)) : owed;
        }
        else if (hasNext) amtLeft = upgradeLevels[currIdx + 1].cost;
    }

    public int GetUpgradeNum() => currIdx;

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

    /// <summary>The next level's price while it can be bought in this cafe.</summary>
    protected override int CurrentPrice
    {
        get
        {
            int next = currIdx + 1;
            return canUpgrade && IsLevelIndex(next) && currIdx <= CafeNumber() ? upgradeLevels[next].cost : 0;
        }
    }

    protected override void CompletePurchase() => Upgrade();

    /// <summary>The player's point counts down quietly; the fill ring shows the progress.</summary>
    protected override bool PulseOnPayment => false;

    /// <summary>Always open: the player's own point is never revealed under his feet.</summary>
    public override bool CanTrigger() => true;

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

    /// <summary>Label and trigger from the level, the cafe reached and <see cref="canUpgrade"/>; evaluated at start-up and after each purchase.</summary>
    public void Refresh()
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

    private bool IsLevelIndex(int i) => i >= 0 && i < upgradeLevels.Count;
}
