/*
 * Builds DesktopServices from parsed command lines and drives them as the host does: step the
 * runtime, then commit. Create parses the arguments and opens the services on the test's folder;
 * RunFrames earns one coin per frame through a component. Disposing the services closes the store,
 * so a second Create on the same folder shows what really reached the disk.
 */
using CafeCarry.Desktop.CommandLine;
using CafeCarry.Desktop.Persistence;
using CafeCarry.Desktop.Services;
using CafeCarry.Engine;
using Microsoft.Data.Sqlite;

namespace CafeCarry.Desktop.Tests;

/// <summary>The progress store as the host uses it: through the services built from the command line.</summary>
public sealed class ProgressStoreServicesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cafecarry-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are closed, and on Windows
        // that would block the delete.
        SqliteConnection.ClearAllPools();
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private DesktopServices Create(params string[] args)
    {
        // The second Prepend ends up in front, so the result reads --data-dir, folder, then the
        // test's own arguments.
        var parsed = GameCommandLine.Parse(args.Prepend(folder).Prepend("--data-dir").ToArray());
        Assert.True(parsed.ShouldRun, parsed.Message);
        return DesktopServices.Create(parsed.Options!, TextWriter.Null);
    }

    private sealed class CoinEarner : Component
    {
        /// <summary>
        /// Adds exactly one coin per update, so the final balance also counts the frames that ran.
        /// </summary>
        protected override void OnUpdate() => Progress.SetInt("CoinCount", Progress.GetInt("CoinCount") + 1);
    }

    private static void RunFrames(DesktopServices services, int frames)
    {
        var rt = new Runtime(services.EngineServices);
        rt.NewScene().Create("Earner").AddComponent<CoinEarner>();
        for (int i = 0; i < frames; i++)
        {
            rt.Step(1f / 60f);
            // Committing after each step means a frame's changes are saved together, once its
            // updates have finished.
            services.Commit();
        }
        // The runtime collects exceptions thrown by callbacks, so without this check a failing
        // OnUpdate would go unnoticed.
        Assert.Empty(rt.CallbackErrors);
    }

    [Fact]
    public void TheGameLoopSavesEveryFrameAndCoinsSetTheBalanceBeforeStart()
    {
        using (var services = Create("--coins", "100", "--seed", "7"))
        {
            Assert.Null(services.StartupNotice);
            Assert.Equal(folder, services.DataFolder);
            Assert.Equal(7, services.Seed);
            RunFrames(services, 30);
            Assert.Equal(0, services.Progress.PendingCount);
        }
        Assert.True(File.Exists(Path.Combine(folder, FileDevLog.FileName)));

        using (var services = Create())
        {
            // No --coins this time, so the balance comes from the disk: 100 at the start plus 30
            // frames of one coin makes 130.
            Assert.Equal(130, services.Progress.GetInt(DesktopServices.CoinCountKey));
        }
    }

    [Fact]
    public void ResetProgressMovesTheOldSaveAsideAndStartsFresh()
    {
        // The empty body is enough: Create sets the balance and disposing leaves it in the file
        // for the reset to move aside.
        using (var services = Create("--coins", "40")) { }
        using (var services = Create("--reset-progress"))
        {
            Assert.Null(services.StartupNotice);
            Assert.False(services.Progress.HasKey(DesktopServices.CoinCountKey));
        }
        string kept = Assert.Single(Directory.GetFiles(folder, "progress-reset-*.db"));
        using var reopened = new SqliteConnection($"Data Source={kept};Pooling=False");
        reopened.Open();
        using var cmd = reopened.CreateCommand();
        cmd.CommandText = "SELECT int_value FROM progress WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", DesktopServices.CoinCountKey);
        // SQLite integers come back from ExecuteScalar as long, hence 40L; a plain int would not
        // compare equal.
        Assert.Equal(40L, cmd.ExecuteScalar());
    }

    [Fact]
    public void AnUnusableDataFolderFallsBackToMemoryWithOneNotice()
    {
        Directory.CreateDirectory(folder);
        // A file used as the parent folder makes it impossible to create "saves" below it.
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        // The coins and the reset are asked for as well, to show that both work without a file and
        // add no second notice.
        var parsed = GameCommandLine.Parse("--data-dir", Path.Combine(blocker, "saves"), "--coins", "5", "--reset-progress");
        var console = new StringWriter();
        using var services = DesktopServices.Create(parsed.Options!, console);

        Assert.Null(services.DataFolder);
        Assert.Contains("cannot be used", Assert.Single(services.StartupNotices));
        Assert.False(services.Progress.IsDurable);
        Assert.Null(services.Log.FilePath);
        Assert.Null(services.Analytics.FilePath);
        Assert.Equal(5, services.Progress.GetInt(DesktopServices.CoinCountKey));
        RunFrames(services, 10);
        // 5 starting coins plus 10 frames gives 15: the store in memory serves the game although
        // nothing can be saved.
        Assert.Equal(15, services.Progress.GetInt(DesktopServices.CoinCountKey));
        Assert.Contains("cannot be used", console.ToString());
    }

    /// <summary>
    /// The rows go down the order of choice: an explicit folder wins, then an absolute XDG path,
    /// and a relative or empty XDG value falls back to .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/tmp/mine", "/xdg", "/home/ann", "/tmp/mine")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/cafe-carry")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/cafe-carry")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/cafe-carry")]
    public void TheDataFolderFollowsTheXdgRules(string? overrideDir, string? xdg, string home, string expected)
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, DataFolder.Resolve(overrideDir, xdg, home));
    }
}
