using System.Globalization;

namespace CafeCarry.Engine;

/// <summary>Writes to the running world's developer log; format strings use the invariant culture.</summary>
public static class DevLog
{
    private static IDevLog? Sink => Runtime.HasCurrent ? Runtime.Current.Services.Log : null;

    public static void Log(string message) => Sink?.Write(LogLevel.Info, message);

    public static void Log(string format, params object?[] args)
    {
        var sink = Sink;
        if (sink == null) return;
        sink.Write(LogLevel.Info, args == null || args.Length == 0 ? format : Format(format, args));
    }

    // A bad format string is a developer's slip: the line still goes out, it never throws into the game.
    private static string Format(string format, object?[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format + " [" + string.Join(", ", args) + "]"; }
    }

    public static void Warn(string message) => Sink?.Write(LogLevel.Warning, message);

    public static void Error(string message) => Sink?.Write(LogLevel.Error, message);
}

public static class DevLogExtensions
{
    public static void Info(this IDevLog log, string message) => log.Write(LogLevel.Info, message);
    public static void Warn(this IDevLog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this IDevLog log, string message) => log.Write(LogLevel.Error, message);
}
