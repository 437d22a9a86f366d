/*
 * Defines the calls for reporting progression and design events, plus an implementation that
 * appends them to a list in call order and sends nothing out.
 */
namespace CafeCarry.Engine;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>The analytics client: progression and design events.</summary>
public interface IAnalytics
{
    void Initialize();
    void ProgressionEvent(ProgressionStatus status, string progression, int score);
    void DesignEvent(string eventId);
}

/// <summary>One recorded analytics event.</summary>
public readonly record struct AnalyticsEvent(string Kind, ProgressionStatus Status, string Name, int Score);

/// <summary>Records events in memory.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    public bool Initialized { get; private set; }
    public List<AnalyticsEvent> Events { get; } = new();

    /// <summary>
    /// Only sets the flag; both event methods record whether or not this has run.
    /// </summary>
    public void Initialize() => Initialized = true;

    public void ProgressionEvent(ProgressionStatus status, string progression, int score) =>
        Events.Add(new AnalyticsEvent("progression", status, progression, score));

    /// <summary>
    /// The default status equals Start, so check Kind before reading Status.
    /// </summary>
    public void DesignEvent(string eventId) => Events.Add(new AnalyticsEvent("design", default, eventId, 0));
}
