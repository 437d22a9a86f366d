using System.Buffers;
using System.Text.Json;
using CafeCarry.Engine;

namespace CafeCarry.Desktop.Services;

/// <summary>
/// The analytics client on the desktop: each event is one JSON line in analytics.jsonl in the data folder,
/// written and flushed as it happens (events are rare: level start and completion, the tutorial's end).
/// <code>
/// {"time":"2025-01-31T14:25:01.123+00:00","kind":"progression","status":"Start","name":"0","score":1}
/// {"time":"2025-01-31T14:31:40.004+00:00","kind":"design","id":"FinishedTutorial"}
/// </code>
/// Events are also kept in <see cref="Events"/>; without a usable file that is where they stay.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly IDevLog log;
    private readonly TimeProvider time;
    private readonly MemoryAnalytics memory = new();
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly Utf8JsonWriter json;
    private FileStream? stream;

    /// <summary>The events file, or null when events are kept in memory only.</summary>
    public string? FilePath { get; private set; }

    public bool Initialized => memory.Initialized;

    public IReadOnlyList<AnalyticsEvent> Events => memory.Events;

    private JsonLinesAnalytics(IDevLog log, TimeProvider time)
    {
        this.log = log;
        this.time = time;
        json = new Utf8JsonWriter(buffer);
    }

    /// <summary>Opens analytics.jsonl in <paramref name="folder"/> for appending; a null folder keeps events in memory.</summary>
    public static JsonLinesAnalytics Open(string? folder, IDevLog log, TimeProvider? time = null)
    {
        var client = new JsonLinesAnalytics(log, time ?? TimeProvider.System);
        if (folder == null) return client;
        string path = Path.Combine(folder, FileName);
        try
        {
            var s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // A line cut short by a crash is closed, so that the next event starts a line of its own.
            if (s.Length > 0)
            {
                s.Seek(-1, SeekOrigin.End);
                int last = s.ReadByte();
                s.Seek(0, SeekOrigin.End);
                if (last != '\n') s.WriteByte((byte)'\n');
            }
            client.stream = s;
            client.FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"The analytics file {path} cannot be written ({e.Message}); events are kept in memory only.");
        }
        return client;
    }

    public void Initialize() => memory.Initialize();

    public void ProgressionEvent(ProgressionStatus status, string progression, int score)
    {
        memory.ProgressionEvent(status, progression, score);
        if (stream == null) return;
        BeginLine("progression");
        json.WriteString("status", status.ToString());
        json.WriteString("name", progression);
        json.WriteNumber("score", score);
        EndLine();
    }

    public void DesignEvent(string eventId)
    {
        memory.DesignEvent(eventId);
        if (stream == null) return;
        BeginLine("design");
        json.WriteString("id", eventId);
        EndLine();
    }

    private void BeginLine(string kind)
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteString("time", time.GetUtcNow());
        json.WriteString("kind", kind);
    }

    private void EndLine()
    {
        json.WriteEndObject();
        json.Flush();
        try
        {
            stream!.Write(buffer.WrittenSpan);
            stream.WriteByte((byte)'\n');
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            log.Warn($"The analytics file {FilePath} can no longer be written ({e.Message}); events are kept in memory only.");
            var broken = stream;
            stream = null;
            try { broken?.Dispose(); }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
        json.Dispose();
    }
}
