namespace CafeCarry.Engine;

/// <summary>The outside services a world talks to. Every one has an in-memory default; the desktop program swaps in durable ones.</summary>
public sealed class Services
{
    public IProgressStore Progress { get; set; } = new MemoryProgressStore();
    public IRandomSource Random { get; set; } = new SeededRandom(12345);
    public IDevLog Log { get; set; } = new MemoryLog();
    public IAnalytics Analytics { get; set; } = new MemoryAnalytics();
    public ISocialSdk Social { get; set; } = new LocalSocialSdk();
}
