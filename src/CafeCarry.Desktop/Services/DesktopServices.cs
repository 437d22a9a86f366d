using CafeCarry.Desktop.CommandLine;
using CafeCarry.Desktop.Persistence;
using CafeCarry.Engine;

namespace CafeCarry.Desktop.Services;

/// <summary>
/// The engine's services on the desktop, built from the command line: the SQLite progress store, the
/// seeded random source, the developer log (console and file), the analytics file and the social SDK.
/// The host passes <see cref="EngineServices"/> to the runtime, calls <see cref="Commit"/> after every
/// frame and disposes this on exit (which saves what is pending). A data folder that cannot be used
/// costs durability, never the game: everything falls back to memory and <see cref="StartupNotice"/> says so;
/// a read-only one is still read. The folder is locked for the run: a second copy of the game on it gets
/// <see cref="DataFolderInUseException"/>.
/// </summary>
public sealed class DesktopServices : IDisposable
{
    /// <summary>The saved coin balance that --coins sets.</summary>
    public const string CoinCountKey = CafeCarry.Game.Core.SaveKeys.CoinCount;

    private readonly List<string> notices = new();
    private readonly DataFolderLock? folderLock;
    private bool disposed;

    public GameOptions Options { get; }

    /// <summary>The data folder in use, or null when none could be made.</summary>
    public string? DataFolder { get; }

    public SqliteProgressStore Progress { get; }
    public FileDevLog Log { get; }
    public JsonLinesAnalytics Analytics { get; }
    public LocalSocialSdk Social { get; } = new();
    public SeededRandom Random { get; }
    public int Seed { get; }

    /// <summary>What the runtime is built with: <c>new Runtime(services.EngineServices)</c>.</summary>
    public CafeCarry.Engine.Services EngineServices { get; }

    /// <summary>Lines for the player about problems at start (an unreadable save moved aside, no data folder).</summary>
    public IReadOnlyList<string> StartupNotices => notices;

    /// <summary>The start-up notices as one text, or null when all is well.</summary>
    public string? StartupNotice => notices.Count == 0 ? null : joinedNotices ??= string.Join(Environment.NewLine, notices);

    private string? joinedNotices;
    private string? lastProblem, saveNotice;

    /// <summary>While progress is not reaching the disk: a short line for the screen; else null.</summary>
    public string? SaveNotice
    {
        get
        {
            string? why = Progress.SaveProblem;
            // Made once per reason, not once per frame.
            if (!ReferenceEquals(why, lastProblem))
            {
                lastProblem = why;
                saveNotice = why == null ? null : "Progress is not being saved: " + why + ".";
            }
            return saveNotice;
        }
    }

    private DesktopServices(GameOptions options, string? folder, DataFolderLock? folderLock, FileDevLog log, SqliteProgressStore progress,
        JsonLinesAnalytics analytics, int seed)
    {
        this.folderLock = folderLock;
        Options = options;
        DataFolder = folder;
        Log = log;
        Progress = progress;
        Analytics = analytics;
        Seed = seed;
        Random = new SeededRandom(seed);
        EngineServices = new CafeCarry.Engine.Services
        {
            Progress = progress,
            Random = Random,
            Log = log,
            Analytics = analytics,
            Social = Social,
        };
    }

    /// <summary>Builds the services, with the log lines also on the process's standard output.</summary>
    public static DesktopServices Create(GameOptions options) => Create(options, Console.Out);

    /// <summary>Builds the services; <paramref name="console"/> receives the log lines (null: the log file only).</summary>
    public static DesktopServices Create(GameOptions options, TextWriter? console)
    {
        ArgumentNullException.ThrowIfNull(options);
        var notices = new List<string>();
        string? folder = Persistence.DataFolder.Resolve(options.DataDir);
        string? details = null;
        bool writable = Persistence.DataFolder.TryEnsure(folder, out string? folderError);
        if (!writable)
        {
            details = $"The data folder {folder} cannot be written ({folderError}).";
            if (File.Exists(Path.Combine(folder, SqliteProgressStore.FileName)))
            {
                // A read-only folder still holds the player's progress: read it, save nothing.
                notices.Add("Your data folder is read-only: your progress was loaded, but this session's progress will not be saved.");
            }
            else
            {
                notices.Add("Your data folder cannot be used, so this session's progress will not be saved.");
                folder = null;
            }
        }

        DataFolderLock? folderLock = null;
        if (folder != null)
        {
            folderLock = DataFolderLock.TryAcquire(folder);
            if (folderLock == null) throw new DataFolderInUseException(folder);
        }

        FileDevLog log;
        SqliteProgressStore progress;
        try
        {
            log = FileDevLog.Open(writable ? folder : null, console);
        }
        catch
        {
            folderLock?.Dispose();
            throw;
        }
        foreach (string n in notices) log.Warn(n + (details != null ? " Details: " + details : ""));

        string? resetError = options.ResetProgress && folder != null && writable ? ResetProgress(folder, log) : null;
        if (resetError != null)
        {
            notices.Add(resetError);
            progress = SqliteProgressStore.InMemory(log, null);
        }
        else
        {
            progress = SqliteProgressStore.Open(folder, log);
            // The folder's own line already says why nothing is saved; the store's would say it again.
            if (progress.StartupNotice != null && (writable || folder == null)) notices.Add(progress.StartupNotice);
        }

        if (options.Coins is int coins)
        {
            progress.SetInt(CoinCountKey, coins);
            progress.Commit();
            log.Info($"Coin balance set to {coins}.");
        }

        var analytics = JsonLinesAnalytics.Open(writable ? folder : null, log);
        int seed = options.Seed ?? System.Random.Shared.Next();
        log.Info($"Random seed {seed}" + (options.Seed == null ? " (repeat this run with --seed " + seed + ")." : "."));

        var services = new DesktopServices(options, folder, folderLock, log, progress, analytics, seed);
        services.notices.AddRange(notices);
        log.Flush();
        return services;
    }

    /// <summary>Moves the saved progress aside; gives a line for the player when that failed, else null.</summary>
    private static string? ResetProgress(string folder, IDevLog log)
    {
        string path = Path.Combine(folder, SqliteProgressStore.FileName);
        if (!SqliteProgressStore.Exists(folder))
        {
            log.Info("Progress reset: there was no saved progress.");
            return null;
        }
        string? moved = SqliteProgressStore.MoveAside(path, "reset", out string? error);
        if (moved != null)
        {
            log.Info($"Progress reset: the old save was moved to {moved}.");
            return null;
        }
        string line = "Your progress could not be reset; the game starts fresh, and this session's progress will not be saved.";
        log.Warn($"{line} Details: moving {path} aside failed ({error}).");
        return line;
    }

    /// <summary>End of frame: commits the frame's progress changes in one transaction and flushes the log.</summary>
    public void Commit()
    {
        Progress.Commit();
        Log.Flush();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Progress.Dispose();
        Analytics.Dispose();
        Log.Dispose();
        folderLock?.Dispose();
    }
}
