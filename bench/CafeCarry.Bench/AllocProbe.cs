using System.Diagnostics.Tracing;

namespace CafeCarry.Bench;

/// <summary>
/// Counts the runtime's allocation samples (one per ~100 KB allocated) by type, to say what a benchmark's
/// bytes per frame are made of.
/// </summary>
internal sealed class AllocProbe : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> types = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        string name = i >= 0 ? e.Payload?[i]?.ToString() ?? "?" : "?";
        lock (types) types[name] = types.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        KeyValuePair<string, int>[] counts;
        lock (types) counts = types.OrderByDescending(k => k.Value).ToArray();
        foreach (var (name, n) in counts) Console.WriteLine($"    {n,4} samples {name}");
    }
}
