using System.Globalization;
using CafeCarry.Engine;

namespace CafeCarry.Game.Core;

/// <summary>
/// Guards for values read back from the progress store. A hand-edited or damaged save may hold any integer
/// or float; each reader clamps to the range it can use, says so once in the developer log, and leaves the
/// stored value as it is (the next regular write replaces it).
/// </summary>
public static class SavedValue
{
    /// <summary>Play time cap in seconds (about 31 years): keeps the whole-seconds score within an int.</summary>
    public const float MaxPlaytime = 1e9f;

    /// <summary><paramref name="stored"/> limited to [<paramref name="min"/>, <paramref name="max"/>]; a clamp is logged.</summary>
    public static int Clamp(string key, int stored, int min, int max)
    {
        int used = stored < min ? min : stored > max ? max : stored;
        if (used != stored) Warn(key, stored.ToString(CultureInfo.InvariantCulture), used.ToString(CultureInfo.InvariantCulture));
        return used;
    }

    /// <summary>As <see cref="Clamp(string,int,int,int)"/> for floats; NaN counts as below the range.</summary>
    public static float Clamp(string key, float stored, float min, float max)
    {
        float used = !(stored >= min) ? min : stored > max ? max : stored;
        if (!used.Equals(stored)) Warn(key, stored.ToString("R", CultureInfo.InvariantCulture), used.ToString("R", CultureInfo.InvariantCulture));
        return used;
    }

    /// <summary>Logs a stored value the game cannot use as it stands, and what it uses instead.</summary>
    public static void Warn(string key, string stored, string used) =>
        DevLog.Warn("Saved value \"" + key + "\" = " + stored + " is out of range; using " + used);

    /// <summary>a + b, held at the int limits instead of wrapping round.</summary>
    public static int AddSaturating(int a, int b) => Saturate((long)a + b);

    /// <summary>a - b, held at the int limits instead of wrapping round.</summary>
    public static int SubtractSaturating(int a, int b) => Saturate((long)a - b);

    private static int Saturate(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
}
