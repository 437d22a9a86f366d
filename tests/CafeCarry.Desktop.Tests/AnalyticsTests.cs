/*
 * Checks the JSON-lines analytics log by sending events through it and then reading back what it
 * kept. The test framework builds a new instance for each test, so the constructor and Dispose
 * give each one its own temporary folder. The two file tests dispose the log before reading the
 * file; the last passes no folder and looks only at the events in memory.
 */
using System.Text.Json;
using CafeCarry.Desktop.Services;
using CafeCarry.Engine;

namespace CafeCarry.Desktop.Tests;

public sealed class AnalyticsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cafecarry-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog log = new();

    public AnalyticsTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing the test; other
        // exception types still surface.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Stops the clock so the written timestamp can be compared as an exact string, milliseconds
    /// included.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    private string FilePath => Path.Combine(folder, JsonLinesAnalytics.FileName);

    [Fact]
    public void EachEventIsOneJsonLine()
    {
        var at = new DateTimeOffset(2025, 1, 31, 14, 25, 1, 123, TimeSpan.Zero);
        using (var analytics = JsonLinesAnalytics.Open(folder, log, new FixedTime(at)))
        {
            analytics.Initialize();
            analytics.ProgressionEvent(ProgressionStatus.Start, "0", 1);
            analytics.ProgressionEvent(ProgressionStatus.Complete, "0", 754);
            // The quotes and the newline must be escaped: a raw newline would split this record
            // and make the line count below 4 instead of 3.
            analytics.DesignEvent("Finished \"Tutorial\"\n");
            Assert.True(analytics.Initialized);
            Assert.Equal(3, analytics.Events.Count);
        }

        string[] lines = File.ReadAllLines(FilePath);
        Assert.Equal(3, lines.Length);
        using var start = JsonDocument.Parse(lines[0]);
        Assert.Equal("2025-01-31T14:25:01.123+00:00", start.RootElement.GetProperty("time").GetString());
        Assert.Equal("progression", start.RootElement.GetProperty("kind").GetString());
        Assert.Equal("Start", start.RootElement.GetProperty("status").GetString());
        Assert.Equal("0", start.RootElement.GetProperty("name").GetString());
        Assert.Equal(1, start.RootElement.GetProperty("score").GetInt32());
        using var complete = JsonDocument.Parse(lines[1]);
        Assert.Equal("Complete", complete.RootElement.GetProperty("status").GetString());
        Assert.Equal(754, complete.RootElement.GetProperty("score").GetInt32());
        using var design = JsonDocument.Parse(lines[2]);
        Assert.Equal("design", design.RootElement.GetProperty("kind").GetString());
        Assert.Equal("Finished \"Tutorial\"\n", design.RootElement.GetProperty("id").GetString());
        // The property must be absent altogether; a null score would still be found and fail here.
        Assert.False(design.RootElement.TryGetProperty("score", out _));
    }

    [Fact]
    public void ALaterSessionAppendsAndALineCutShortIsClosed()
    {
        // Seeds one whole line and one cut off mid-value with no newline. The new event must start
        // a third line; joined to the fragment it would leave two, the last unparseable.
        File.WriteAllText(FilePath, "{\"time\":\"2025-01-31T10:00:00+00:00\",\"kind\":\"design\",\"id\":\"A\"}\n{\"time\":\"2025-01-3");
        using (var analytics = JsonLinesAnalytics.Open(folder, log))
            analytics.DesignEvent("FinishedTutorial");

        string[] lines = File.ReadAllLines(FilePath);
        Assert.Equal(3, lines.Length);
        using var last = JsonDocument.Parse(lines[2]);
        Assert.Equal("FinishedTutorial", last.RootElement.GetProperty("id").GetString());
    }

    [Fact]
    public void WithoutAFolderEventsStayInMemory()
    {
        using var analytics = JsonLinesAnalytics.Open(null, log);
        analytics.ProgressionEvent(ProgressionStatus.Start, "2", 1);
        Assert.Null(analytics.FilePath);
        // Single also fails on a second event, and Initialize was not called before recording.
        Assert.Equal(new AnalyticsEvent("progression", ProgressionStatus.Start, "2", 1), Assert.Single(analytics.Events));
    }
}
