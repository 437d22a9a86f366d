namespace CafeCarry.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The developer log: never shown to the player.</summary>
public interface IDevLog
{
    void Write(LogLevel level, string message);
}

/// <summary>Keeps log lines in memory (tests read them).</summary>
public sealed class MemoryLog : IDevLog
{
    private const int MaxLines = 10_000;
    public List<string> Lines { get; } = new();
    public List<LogLevel> Levels { get; } = new();

    public void Write(LogLevel level, string message)
    {
        if (Lines.Count >= MaxLines) { Lines.RemoveAt(0); Levels.RemoveAt(0); }
        Lines.Add(message);
        Levels.Add(level);
    }
}
