using System.Globalization;
using CafeCarry.Desktop.Host;
using CafeCarry.Engine;

namespace CafeCarry.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = ReadOptions(args);
        if (options == null) return 64;
        return options.Headless ? HeadlessHost.Run(options, Console.Out) : new WindowHost(options).Run();
    }

    /// <summary>The host's own options; unknown arguments are reported, not guessed at.</summary>
    internal static HostOptions? ReadOptions(string[] args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--frames" when int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f >= 0: o = o with { Frames = f }; break;
                case "--screenshot" when Next() is { } path: o = o with { ScreenshotPath = path, Frames = o.Frames == 0 ? 60 : o.Frames }; break;
                case "--seed" when int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s): o = o with { Seed = s }; break;
                case "--level" when int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) && l >= 0: o = o with { Level = l }; break;
                case "--window" when TryParseSize(Next(), out var w, out var h): o = o with { WindowWidth = w, WindowHeight = h }; break;
                case "--safe-area" when TryParseRect(Next(), out var r): o = o with { SafeArea = r }; break;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete option: {a}");
                    return null;
            }
        }
        return o;
    }

    private static bool TryParseSize(string? text, out int w, out int h)
    {
        w = h = 0;
        var parts = text?.Split('x', 'X');
        return parts is { Length: 2 } && int.TryParse(parts[0], CultureInfo.InvariantCulture, out w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384;
    }

    private static bool TryParseRect(string? text, out Rect r)
    {
        r = default;
        var p = text?.Split(',');
        if (p is not { Length: 4 }) return false;
        var v = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || v[i] < 0) return false;
        r = new Rect(v[0], v[1], v[2], v[3]);
        return true;
    }
}
