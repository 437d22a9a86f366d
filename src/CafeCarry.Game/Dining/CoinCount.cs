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
        if (coinCountText) coinCountText!.Text = FormatBalance(coinsCount);
    }

    // Every exact label made once for the process: a coin landing changes the label without building a string.
    private static readonly Lazy<string[]> ExactBalances = new(static () =>
    {
        var s = new string[ExactBelow];
        for (int i = 0; i < s.Length; i++) s[i] = i.ToString(CultureInfo.InvariantCulture);
        return s;
    });

    /// <summary>Balances up to this many digits are shown exactly; larger ones are shortened to fit the label.</summary>
    public const int ExactBelow = 10_000;

    /// <summary>
    /// The balance as the label shows it: exact below 10,000; above, at most three digits and a unit
    /// (12,345 gives 12.3K, 123,456 gives 123K, 2,147,483,647 gives 2.1B). Always rounded down, so the
    /// label never shows more than the player has.
    /// </summary>
    public static string FormatBalance(int balance)
    {
        long abs = Math.Abs((long)balance);
        if (balance >= 0 && balance < ExactBelow) return ExactBalances.Value[balance];
        if (abs < ExactBelow) return balance.ToString(CultureInfo.InvariantCulture);
        long unit;
        char suffix;
        if (abs >= 1_000_000_000L) { unit = 1_000_000_000L; suffix = 'B'; }
        else if (abs >= 1_000_000L) { unit = 1_000_000L; suffix = 'M'; }
        else { unit = 1_000L; suffix = 'K'; }
        string sign = balance < 0 ? "-" : "";
        long tenths = abs * 10 / unit;
        if (tenths >= 1000) return sign + (abs / unit).ToString(CultureInfo.InvariantCulture) + suffix;
        long whole = tenths / 10, frac = tenths % 10;
        return frac == 0
            ? sign + whole.ToString(CultureInfo.InvariantCulture) + suffix
            : sign + whole.ToString(CultureInfo.InvariantCulture) + "." + frac.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
