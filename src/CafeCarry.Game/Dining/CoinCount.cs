using System.Globalization;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Hud;

namespace CafeCarry.Game.Dining;

/// <summary>The coin balance, shown on a HUD label and saved on every change.</summary>
public sealed class CoinCount : Component
{
    private static readonly WorldLocal<CoinCount?> instance = new();
    /// <summary>The running world's coincount (one per world, overwritten by the next scene).</summary>
    public static CoinCount? Instance { get => instance.Value; set => instance.Value = value; }

    private int coinsCount;
    public TextLabel? coinCountText;
    private Pulse? pulse;

    public int Count
    {
        get => coinsCount;
        set => coinsCount = value;
    }

    protected override void OnCreate()
    {
        Instance = this;
    }

    protected override void OnStart()
    {
        pulse = coinCountText ? coinCountText!.GetComponent<Pulse>() : null;
        coinsCount = SavedValue.Clamp(SaveKeys.CoinCount, Progress.GetInt(SaveKeys.CoinCount, 0), 0, int.MaxValue);
        Show();
    }

    public void AddCoins(int count)
    {
        // A huge balance stays at the top instead of wrapping round to a negative one.
        coinsCount = SavedValue.AddSaturating(coinsCount, count);
        Progress.SetInt(SaveKeys.CoinCount, coinsCount);
        Show();
        if (pulse) pulse!.SinglePulse();
    }

    /// <summary>Takes <paramref name="amt"/> coins if the balance covers them; otherwise changes nothing.</summary>
    public bool UseCoins(int amt)
    {
        int rest = coinsCount - amt;
        if (rest < 0) return false;
        coinsCount = rest;
        Progress.SetInt(SaveKeys.CoinCount, coinsCount);
        Show();
        return true;
    }

    public int GetCoins() => coinsCount;

    /// <summary>Clears the balance at level completion; the label keeps showing the old figure until the scene reloads.</summary>
    public void Reset()
    {
        coinsCount = 0;
        Progress.SetInt(SaveKeys.CoinCount, 0);
    }

    private void Show()
    {
        if (coinCountText) coinCountText!.Text = coinsCount.ToString(CultureInfo.InvariantCulture);
    }
}
