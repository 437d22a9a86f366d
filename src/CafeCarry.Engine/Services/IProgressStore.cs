namespace CafeCarry.Engine;

/// <summary>
/// The persistent key-value store of the player's progress: 32-bit integers and floats by text key.
/// A key holds one kind; reading it as the other kind, or reading an absent key, gives the default.
/// Keys are never deleted.
/// </summary>
public interface IProgressStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
}

/// <summary>What a stored value is.</summary>
public enum ProgressKind { Int = 0, Float = 1 }

/// <summary>One stored value, as durable stores write it.</summary>
public readonly record struct ProgressEntry(string Key, ProgressKind Kind, int IntValue, float FloatValue);
