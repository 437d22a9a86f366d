using System.Globalization;
using System.Text;
using CafeCarry.Engine;

namespace CafeCarry.Desktop.Services;

/// <summary>
/// The developer log on the desktop: every line to the console and to cafecarry.log in the data folder.
/// The file is buffered and flushed once per frame (<see cref="Flush"/>), and at once for warnings and
/// errors so that the line before a crash is on disk. Each launch starts a new file; the previous
/// launch's log is kept as cafecarry.previous.log. Without a usable file the console carries on alone.
/// </summary>
public sealed class FileDevLog : IDevLog, IDisposable
{
    public const string FileName = "cafecarry.log";
    public const string PreviousFileName = "cafecarry.previous.log";

    private readonly TextWriter? console;
    private StreamWriter? file;

    /// <summary>The log file, or null when lines go to the console only.</summary>
    public string? FilePath { get; private set; }

    private FileDevLog(TextWriter? console) => this.console = console;

    /// <summary>Opens the log in <paramref name="folder"/> (null: console only); <paramref name="console"/> null: file only.</summary>
    public static FileDevLog Open(string? folder, TextWriter? console)
    {
        var log = new FileDevLog(console);
        if (folder == null) return log;
        string path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path)) File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            log.file = new StreamWriter(stream, new UTF8Encoding(false), 16 * 1024) { AutoFlush = false };
            log.FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The log file {path} cannot be written ({e.Message}); logging to the console only.");
        }
        return log;
    }

    public void Write(LogLevel level, string message)
    {
        message ??= "";
        if (console != null)
        {
            if (level == LogLevel.Info) console.WriteLine(message);
            else console.WriteLine((level == LogLevel.Warning ? "warning: " : "error: ") + message);
        }
        if (file == null) return;
        try
        {
            Span<char> stamp = stackalloc char[32];
            DateTime.Now.TryFormat(stamp, out int n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            file.Write(stamp[..n]);
            file.Write(level switch { LogLevel.Warning => " WARN  ", LogLevel.Error => " ERROR ", _ => " INFO  " });
            file.WriteLine(message);
            if (level != LogLevel.Info) file.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            DropFile(e.Message);
        }
    }

    /// <summary>Pushes buffered lines to the file; the host calls it once per frame.</summary>
    public void Flush()
    {
        if (file == null) return;
        try { file.Flush(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { DropFile(e.Message); }
    }

    private void DropFile(string reason)
    {
        var f = file;
        file = null;
        try { f?.Dispose(); }
        catch (IOException) { }
        console?.WriteLine($"warning: the log file {FilePath} can no longer be written ({reason}); logging to the console only.");
    }

    public void Dispose()
    {
        Flush();
        file?.Dispose();
        file = null;
    }
}
