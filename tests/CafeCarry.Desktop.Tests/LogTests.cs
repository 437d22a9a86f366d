/*
 * Tests FileDevLog against real files in a temp folder that each test creates and deletes for
 * itself. Info lines reach the console at once but the file only on Flush, while warnings go
 * straight to both. Opening the log again keeps the last launch's file under a second name, and a
 * file that can't be opened leaves the console working.
 */
using CafeCarry.Desktop.Services;
using CafeCarry.Engine;

namespace CafeCarry.Desktop.Tests;

public sealed class LogTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cafecarry-log-" + Guid.NewGuid().ToString("N"));

    public LogTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private string LogPath => Path.Combine(folder, FileDevLog.FileName);

    private static string ReadShared(string path)
    {
        // The log still holds the file open for writing, so the reader has to share write access
        // or Windows refuses to open it.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void LinesGoToTheConsoleAndToTheFileFlushedPerFrame()
    {
        var console = new StringWriter();
        using var log = FileDevLog.Open(folder, console);
        log.Info("Go to cooker");
        Assert.DoesNotContain("Go to cooker", ReadShared(LogPath)); // buffered until the frame ends
        log.Flush();
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO  Go to cooker\r?\n$", ReadShared(LogPath));

        log.Warn("font missing");
        Assert.Contains(" WARN  font missing", ReadShared(LogPath)); // warnings reach the disk at once
        Assert.Equal($"Go to cooker{Environment.NewLine}warning: font missing{Environment.NewLine}", console.ToString());
    }

    [Fact]
    public void EachLaunchStartsANewFileAndKeepsThePreviousOne()
    {
        using (var first = FileDevLog.Open(folder, null)) first.Info("first launch");
        using (var second = FileDevLog.Open(folder, null)) second.Info("second launch");

        Assert.Contains("second launch", File.ReadAllText(LogPath));
        Assert.DoesNotContain("first launch", File.ReadAllText(LogPath));
        Assert.Contains("first launch", File.ReadAllText(Path.Combine(folder, FileDevLog.PreviousFileName)));
    }

    [Fact]
    public void AnUnwritableFileLeavesTheConsole()
    {
        // A folder in the file's place makes opening fail whatever rights the test runs with,
        // which a permission change would not do for an administrator.
        Directory.CreateDirectory(LogPath); // a folder where the file should be
        var console = new StringWriter();
        using var log = FileDevLog.Open(folder, console);
        log.Info("move player");
        Assert.Null(log.FilePath);
        Assert.Contains("logging to the console only", console.ToString());
        Assert.EndsWith("move player" + Environment.NewLine, console.ToString());
    }
}
