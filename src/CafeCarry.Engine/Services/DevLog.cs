using System.Globalization;

namespace CafeCarry.Engine;

/// <summary>Writes to the running world's developer log; format strings use the invariant culture.</summary>
public static class DevLog
{
    private static IDevLog? Sink => Runtime.HasCurrent ? Runtime.Current.Services.Log : null;

    public static void Log(string message) => Sink?.Write(LogLevel.Info, message);

    public static void Log(string format, params object?[] args) =>
        Sink?.Write(LogLevel.Info, args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args));

    public static void Warn(string message) => Sink?.Write(LogLevel.Warning, message);

    public static void Error(string message) => Sink?.Write(LogLevel.Error, message);
}

public static class DevLogExtensions
{
    public static void Info(this IDevLog log, string message) => log.Write(LogLevel.Info, message);
    public static void Warn(this IDevLog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this IDevLog log, string message) => log.Write(LogLevel.Error, message);
}
