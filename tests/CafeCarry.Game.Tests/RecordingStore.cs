/*
 * Passes reads and writes to an in-memory store, first noting each write's key and clock time, so
 * a test can check when something was saved.
 */
using CafeCarry.Engine;

namespace CafeCarry.Game.Tests;

/// <summary>An in-memory progress store that also records every write with the game clock at the time.</summary>
public sealed class RecordingStore : IProgressStore
{
    public readonly MemoryProgressStore Inner = new();
    public readonly List<(string Key, float Clock)> Writes = new();

    public bool HasKey(string key) => Inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Inner.GetFloat(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Writes.Add((key, Now()));
        Inner.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Writes.Add((key, Now()));
        Inner.SetFloat(key, value);
    }

    /// <summary>
    /// Without a current runtime there is no clock to read, so writes made while setting up are
    /// stamped 0.
    /// </summary>
    private static float Now() => Runtime.HasCurrent ? Time.Clock : 0f;
}
