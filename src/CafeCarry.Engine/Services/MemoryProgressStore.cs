namespace CafeCarry.Engine;

/// <summary>The progress store in memory: the map itself, and the base of the durable store.</summary>
public class MemoryProgressStore : IProgressStore
{
    // Room for a whole game's keys: a purchase adds its first key in the middle of play.
    protected readonly Dictionary<string, ProgressEntry> values = new(512, StringComparer.Ordinal);

    public int Count => values.Count;

    public bool HasKey(string key) => key != null && values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        key != null && values.TryGetValue(key, out var e) && e.Kind == ProgressKind.Int ? e.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        key != null && values.TryGetValue(key, out var e) && e.Kind == ProgressKind.Float ? e.FloatValue : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var e) && e.Kind == ProgressKind.Int && e.IntValue == value) return;
        var entry = new ProgressEntry(key, ProgressKind.Int, value, 0f);
        values[key] = entry;
        OnChanged(entry);
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var e) && e.Kind == ProgressKind.Float && e.FloatValue.Equals(value)) return;
        var entry = new ProgressEntry(key, ProgressKind.Float, 0, value);
        values[key] = entry;
        OnChanged(entry);
    }

    /// <summary>Every stored value (a copy), for inspection and tests.</summary>
    public List<ProgressEntry> Snapshot() => new(values.Values);

    /// <summary>Hook for durable stores: a value was written.</summary>
    protected virtual void OnChanged(ProgressEntry entry) { }
}
