using System.Globalization;
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Guidance;

namespace CafeCarry.Game.Upgrades;

/// <summary>
/// A buy zone with a fixed price: once paid in full it hides its floor visuals, switches its trigger off
/// and reveals <see cref="unlockedGO"/>. Whether it is unlocked and how much is still owed are saved per
/// level, so a partly paid zone keeps its progress. At start-up a saved unlock is replayed without the
/// grow-in, which also advances the linked group; the group is therefore started first.
/// </summary>
public class UnlockArea : BuyZone
{
    public SceneObject? visualRoot;
    /// <summary>What the zone reveals; inactive while the zone is locked.</summary>
    public SceneObject? unlockedGO;
    public UpgradeGroup? upgradeGroup;
    public int cost;
    public bool reportToTutorial;

    public const float ScaleInDuration = 1f;

    protected override void OnStart()
    {
        if (upgradeGroup) upgradeGroup!.EnsureStarted();
        savePrefix = SaveKeys.LevelPrefix(SceneObject.Name);
        if (unlockedGO) unlockedGO!.SetActive(false);
        if (costCanvas) costCanvas!.SceneObject.SetActive(true);
        if (visualRoot) visualRoot!.SetActive(true);
        amtLeft = cost;
        Load();
        UpdateCostText();
        if (costCanvas) costCanvas!.SetUnlock();
        RefreshFill();
    }

    public void Load()
    {
        string unlockedKey = UnlockedKey();
        bool unlocked = false;
        if (Progress.HasKey(unlockedKey))
        {
            int stored = Progress.GetInt(unlockedKey);
            unlocked = stored == 1;
            if (stored != 0 && !unlocked) SavedValue.Warn(unlockedKey, stored.ToString(CultureInfo.InvariantCulture), "0 (locked)");
        }
        if (unlocked) Unlock(false);
        string amtLeftKey = AmtLeftKey();
        if (!Progress.HasKey(amtLeftKey)) return;
        int owed = Progress.GetInt(amtLeftKey);
        // A bought area keeps whatever it was overpaid by; a locked one owes between nothing and its price,
        // so the next coin cannot wrap the amount round or demand more than the price.
        amtLeft = unlocked ? owed : SavedValue.Clamp(amtLeftKey, owed, 0, Math.Max(cost, 0));
    }

    public void UpdateCostText()
    {
        if (costCanvas) costCanvas!.SetCost(amtLeft);
    }

    public override bool AddCoins(int amt) => TakePayment(amt);

    protected override int CurrentPrice => cost;

    protected override void CompletePurchase() => Unlock(true);

    /// <param name="scaleIn">True for a purchase (the revealed object grows in); false when restoring a saved unlock.</param>
    public virtual void Unlock(bool scaleIn)
    {
        Progress.SetInt(UnlockedKey(), 1);
        if (visualRoot) visualRoot!.SetActive(false);
        var trigger = GetComponent<Collider>();
        if (trigger) trigger!.Enabled = false;
        if (unlockedGO)
        {
            unlockedGO!.SetActive(true);
            if (scaleIn)
            {
                unlockedGO.Transform.LocalScale = Vector3.Zero;
                Tweens.Scale(unlockedGO.Transform, Vector3.One, ScaleInDuration).SetEase(Ease.OutBack);
            }
        }
        if (upgradeGroup) upgradeGroup!.Next();
        if (reportToTutorial && Tutorial.Instance && CurrentLevelNumber() == 0)
            Tutorial.Instance!.ReportUnlock(this);
    }

    private static int CurrentLevelNumber() => LevelManager.Instance ? LevelManager.Instance!.LevelNumber : 0;
}
