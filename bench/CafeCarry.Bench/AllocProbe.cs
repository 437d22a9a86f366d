using System.Diagnostics.Tracing;

namespace CafeCarry.Bench;

/// <summary>
/// Set ALLOC_PROBE=1 to sample what a benchmark allocates: the runtime reports the type of roughly every
/// 100 KB allocated, and the benchmark prints the most frequent ones. A rough map, for finding sources.
/// </summary>
internal sealed class AllocProbe : EventListener
{
    public readonly Dictionary<string, int> Types = new();
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var t = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        lock (Types) Types[t] = Types.TryGetValue(t, out var n) ? n + 1 : 1;
    }
}
