using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Game.Upgrades;

/// <summary>
/// What every station buy zone shares: the owed amount and its saving, the price label's highlight and
/// fade, and the floor ring that fills as the price is paid. A subclass says what the current price is
/// and what completing a purchase does.
/// </summary>
public abstract class BuyZone : Component, ICoinCollector
{
    public CostCanvas? costCanvas;
    public int amtLeft;
    public string savePrefix = "";
    /// <summary>A ring (or disc) on the floor drawn to the share of the price paid; optional.</summary>
    public Image? paidFill;

    private string? keyPrefix;
    private string amtLeftKey = "", currIdxKey = "", unlockedKey = "";

    /// <summary>The price being paid off now; 0 or less when nothing is on offer.</summary>
    protected abstract int CurrentPrice { get; }

    /// <summary>Runs when a payment has brought the owed amount to nothing or below.</summary>
    protected abstract void CompletePurchase();

    public abstract bool AddCoins(int amt);

    /// <summary>Whether the label pops on each payment that leaves something owed.</summary>
    protected virtual bool PulseOnPayment => true;

    public virtual void EnterArea()
    {
        if (costCanvas) costCanvas!.EnterArea();
    }

    public virtual void LeaveArea()
    {
        if (costCanvas) costCanvas!.LeaveArea();
    }

    public virtual bool CanTrigger() => true;

    /// <summary>Share of <see cref="CurrentPrice"/> paid so far, 0..1; 0 when nothing is on offer.</summary>
    public float PaidFraction
    {
        get
        {
            int price = CurrentPrice;
            if (price <= 0) return 0f;
            float paid = (float)((double)price - amtLeft) / price;
            return paid < 0f ? 0f : paid > 1f ? 1f : paid;
        }
    }

    /// <summary>The main player stepped into the zone: the label fades so it never hides him.</summary>
    public void PlayerEntered(Transform player)
    {
        if (costCanvas) costCanvas!.FadeFor(player, GetComponent<Collider>());
    }

    /// <summary>The main player stepped out of the zone.</summary>
    public void PlayerLeft()
    {
        if (costCanvas) costCanvas!.EndFade();
    }

    /// <summary>Lowers the owed amount, completes the purchase when it is paid, saves what is owed; true when completed.</summary>
    protected bool TakePayment(int amt)
    {
        amtLeft = SavedValue.SubtractSaturating(amtLeft, amt);
        bool completed;
        if (amtLeft <= 0)
        {
            CompletePurchase();
            completed = true;
        }
        else
        {
            if (costCanvas)
            {
                costCanvas!.SetCost(amtLeft);
                if (PulseOnPayment) costCanvas.Pulse();
            }
            completed = false;
        }
        Progress.SetInt(AmtLeftKey(), amtLeft);
        RefreshFill();
        return completed;
    }

    // The zone's save keys, built once per prefix as it loads: payments come many a second, and a purchase
    // writes its keys in the middle of play.
    private void MakeKeys()
    {
        if (ReferenceEquals(keyPrefix, savePrefix)) return;
        keyPrefix = savePrefix;
        amtLeftKey = savePrefix + SaveKeys.AmtLeft;
        currIdxKey = savePrefix + SaveKeys.CurrIdx;
        unlockedKey = savePrefix + SaveKeys.Unlocked;
    }

    protected string AmtLeftKey() { MakeKeys(); return amtLeftKey; }
    protected string CurrIdxKey() { MakeKeys(); return currIdxKey; }
    protected string UnlockedKey() { MakeKeys(); return unlockedKey; }

    protected void RefreshFill()
    {
        if (paidFill) paidFill!.FillAmount = PaidFraction;
    }
}
