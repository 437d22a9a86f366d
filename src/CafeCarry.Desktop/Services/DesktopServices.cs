using CafeCarry.Desktop.CommandLine;
using CafeCarry.Desktop.Persistence;
using CafeCarry.Engine;

namespace CafeCarry.Desktop.Services;

/// <summary>
/// The engine's services on the desktop, built from the command line: the SQLite progress store, the
/// seeded random source, the developer log (console and file), the analytics file and the social SDK.
/// The host passes <see cref="EngineServices"/> to the runtime, calls <see cref="Commit"/> after every
/// frame and disposes this on exit (which saves what is pending). A data folder that cannot be used
/// costs durability, never the game: everything falls back to memory and <see cref="StartupNotice"/> says so.
/// </summary>
public sealed class DesktopServices : IDisposable
{
    /// <summary>The saved coin balance that --coins sets.</summary>
    public const string CoinCountKey = CafeCarry.Game.Core.SaveKeys.CoinCount;

    private readonly List<string> notices = new();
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
    public string? StartupNotice => notices.Count == 0 ? null : string.Join(Environment.NewLine, notices);

    private DesktopServices(GameOptions options, string? folder, FileDevLog log, SqliteProgressStore progress,
        JsonLinesAnalytics analytics, int seed)
    {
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
        if (!Persistence.DataFolder.TryEnsure(folder, out string? folderError))
        {
            notices.Add($"The data folder {folder} cannot be used ({folderError}); this session's progress will not be saved.");
            folder = null;
        }

        var log = FileDevLog.Open(folder, console);
        foreach (string n in notices) log.Warn(n);

        SqliteProgressStore progress;
        string? resetError = options.ResetProgress && folder != null ? ResetProgress(folder, log) : null;
        if (resetError != null)
        {
            notices.Add(resetError);
            progress = SqliteProgressStore.InMemory(log, resetError);
        }
        else
        {
            progress = SqliteProgressStore.Open(folder, log);
            if (progress.StartupNotice != null) notices.Add(progress.StartupNotice);
        }

        if (options.Coins is int coins)
        {
            progress.SetInt(CoinCountKey, coins);
            progress.Commit();
            log.Info($"Coin balance set to {coins}.");
        }

        var analytics = JsonLinesAnalytics.Open(folder, log);
        int seed = options.Seed ?? System.Random.Shared.Next();
        log.Info($"Random seed {seed}" + (options.Seed == null ? " (repeat this run with --seed " + seed + ")." : "."));

        var services = new DesktopServices(options, folder, log, progress, analytics, seed);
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
        string line = $"Progress could not be reset ({error}); the game starts with fresh progress that will not be saved.";
        log.Warn(line);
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
    }
}
