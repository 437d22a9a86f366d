using System.Globalization;

namespace CafeCarry.Game.Core;

/// <summary>
/// The composition of every progress-store key. Keys are plain concatenations; N is the level manager's
/// level number in decimal with no leading zeros, never clamped to the number of cafes.
/// </summary>
public static class SaveKeys
{
    /// <summary>Integer: the level to play; 0 when absent.</summary>
    public const string LevelNumber = "levelNumber";
    /// <summary>Integer: the coin balance; 0 when absent.</summary>
    public const string CoinCount = GameNames.CoinCount;
    /// <summary>Integer: 1 once the tutorial has begun.</summary>
    public const string HasShownTut = "hasShownTut";

    public const string Unlocked = "unlocked";
    public const string AmtLeft = "amtLeft";
    public const string CurrIdx = "currIdx";
    public const string Raw = "raw";
    public const string Cooked = "cooked";
    public const string Unloaded = "unloaded";

    /// <summary>Integer: 1 once level N has been entered.</summary>
    public static string Started(int levelNumber) => "started" + Decimal(levelNumber);

    /// <summary>Float: seconds played in level N.</summary>
    public static string Playtime(int levelNumber) => "playtime" + Decimal(levelNumber);

    /// <summary>"LVL" + N + the object's name: the per-object prefix of a cafe's stations and areas.</summary>
    public static string LevelPrefix(int levelNumber, string objectName) => "LVL" + Decimal(levelNumber) + objectName;

    /// <summary>The per-object prefix for the running level.</summary>
    public static string LevelPrefix(string objectName) =>
        LevelPrefix(LevelManager.Instance ? LevelManager.Instance!.LevelNumber : 0, objectName);

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
