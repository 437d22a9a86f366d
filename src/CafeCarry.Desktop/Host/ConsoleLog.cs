using CafeCarry.Engine;

namespace CafeCarry.Desktop.Host;

/// <summary>Developer log to the console, kept in memory too so tests can read it.</summary>
internal sealed class ConsoleLog : IDevLog
{
    private readonly MemoryLog memory = new();
    public bool Quiet { get; init; }
    public IReadOnlyList<string> Lines => memory.Lines;

    public void Write(LogLevel level, string message)
    {
        memory.Write(level, message);
        if (Quiet) return;
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(level == LogLevel.Info ? message : $"{level}: {message}");
    }
}
