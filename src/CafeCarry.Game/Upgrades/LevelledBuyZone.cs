using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Game.Upgrades;

/// <summary>
/// A buy zone over an ordered list of levels, exactly one of whose roots is active: the stations' upgrade
/// points and the player's own. It restores its level once (<see cref="EnsureLoaded"/>, which readers
/// below or beside it may call before their own start-up), sells the next level through the shared
/// payment step and swaps the active root on each purchase. Subclasses choose the key prefix, the
/// highest level a save may restore and what the label says (<see cref="Refresh"/>).
/// </summary>
public abstract class LevelledBuyZone : BuyZone
{
    public List<UpgradeLevel> upgradeLevels = new();
    public int currIdx;
    public bool canUpgrade = true;

    private bool loaded;

    protected override void OnStart() => EnsureLoaded();

    /// <summary>The key prefix this point saves under.</summary>
    protected abstract string SavePrefixFor();

    /// <summary>The highest level index a saved value may restore; anything above it is a damaged save.</summary>
    protected abstract int HighestSavedLevel();

    /// <summary>Sets the label and whether the trigger is live; evaluated at start-up and after each purchase.</summary>
    public abstract void Refresh();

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
        savePrefix = SavePrefixFor();
        string currIdxKey = CurrIdxKey();
        if (Progress.HasKey(currIdxKey)) currIdx = SavedValue.Clamp(currIdxKey, Progress.GetInt(currIdxKey), 0, HighestSavedLevel());
        string amtLeftKey = AmtLeftKey();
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

    protected override void CompletePurchase() => Upgrade();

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
        Progress.SetInt(CurrIdxKey(), currIdx);
    }

    protected bool IsLevelIndex(int i) => i >= 0 && i < upgradeLevels.Count;
}
