using System.Diagnostics;
using System.Globalization;
using CafeCarry.Engine;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace CafeCarry.Desktop.Persistence;

/// <summary>
/// The durable progress store: one SQLite file, read whole into memory once at start. Writes land in
/// memory at once and are marked dirty; <see cref="Commit"/>, called by the host after every frame,
/// upserts the dirty keys in one transaction. So a crash or kill loses at most the frame in flight (or the
/// few frames that waited while the background checkpoint started the -wal over, see <see cref="WalCheckpointer"/>),
/// and a value is either the old one or the new one, never torn.
/// Only a file that is not a database or is damaged is moved aside (kept, never deleted). Any other
/// trouble at start (a full disk, a read-only file or folder, a lock held by another program) leaves the
/// file where it is: what can be read is loaded, and <see cref="StartupNotice"/> and
/// <see cref="SaveProblem"/> say in plain words why progress is not being saved; the details go to the log.
/// </summary>
public sealed class SqliteProgressStore : MemoryProgressStore, IProgressStore, IDisposable
{
    public const string FileName = "progress.db";

    /// <summary>Written when changes were lost on the way out, read (and removed) by the next launch.</summary>
    public const string LostChangesFileName = "unsaved-changes.txt";

    /// <summary>Stored in the file's user_version; raise it with a step in <see cref="Migrate"/>.</summary>
    public const int SchemaVersion = 1;

    /// <summary>Frames to wait after a failed commit, so a file locked by someone else does not cost a second every frame.</summary>
    public const int RetryAfterFailedCommitFrames = 120;

    /// <summary>How long quitting keeps retrying pending changes before giving them up.</summary>
    public static readonly TimeSpan QuitRetryTime = TimeSpan.FromSeconds(2);

    /// <summary>Commits between requests to the background checkpoint (each commit adds a page or two to the -wal).</summary>
    public const int CheckpointEveryCommits = 200;

    private const string UpsertSql =
        "INSERT INTO progress (key, kind, int_value, float_value) VALUES ($key, $kind, $int, $float) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, float_value = excluded.float_value";

    private const int SqliteDone = 101;
    private const int BusyTimeoutMs = 1000;

    private readonly IDevLog log;
    private readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> nonFiniteWarned = new(StringComparer.Ordinal);
    private readonly HashSet<string> kindWarned = new(StringComparer.Ordinal);
    private readonly List<string> notices = new();
    private SqliteConnection? connection;
    private WalCheckpointer? checkpointer;
    // The per-frame commit runs on statements prepared once, bound and stepped directly: through
    // SqliteCommand every upsert allocates about 700 bytes, which a per-frame path must not.
    private sqlite3_stmt? beginStmt, upsertStmt, commitStmt, rollbackStmt;
    private byte[] keyUtf8 = new byte[128];
    private int retryCountdown;
    private int commitsSinceCheckpoint;
    private bool failing;
    // True when what is in memory started as the file's content, so writing the changed keys back is safe.
    private bool mayReconnect;
    private bool disposed;

    /// <summary>The database file, or null for a store that lives in memory only.</summary>
    public string? DatabasePath { get; }

    /// <summary>True while the file is open for writing; false for a session whose progress is kept in memory only.</summary>
    public bool IsDurable => connection != null;

    /// <summary>What the player should be told at start (several lines joined), else null.</summary>
    public string? StartupNotice => notices.Count == 0 ? null : string.Join(Environment.NewLine, notices);

    /// <summary>While progress is not reaching the file: why, in plain words for the screen; null while all is saved.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Where an unreadable file was moved at start, else null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Where a copy of the database and a -wal SQLite would have thrown away was kept, else null.</summary>
    public string? WalCopyPath { get; private set; }

    /// <summary>Rows skipped at load because they held an unknown kind or a value out of its kind's range.</summary>
    public int SkippedRows { get; private set; }

    /// <summary>Background checkpoints begun and ended so far (for the benchmark's account of slow commits).</summary>
    internal (long Started, long Finished) CheckpointCounts => checkpointer == null ? (0, 0) : (checkpointer.Started, checkpointer.Finished);

    /// <summary>The background checkpoint of a durable store (tests hold its turn to see a frame pass).</summary>
    internal WalCheckpointer? Checkpointer => checkpointer;

    /// <summary>Times the background checkpoint started the -wal over from its beginning.</summary>
    internal long WalRestarts => checkpointer?.Restarts ?? 0;

    /// <summary>The longest time a background checkpoint kept the frames' commits waiting.</summary>
    internal TimeSpan LongestCheckpointHold => checkpointer?.LongestHold ?? TimeSpan.Zero;

    /// <summary>Keys written since the last successful commit.</summary>
    public int PendingCount => dirty.Count;

    /// <summary>Changes given up when the store was closed (0 when all were saved).</summary>
    public int LostOnClose { get; private set; }

    private SqliteProgressStore(string? databasePath, IDevLog log)
    {
        DatabasePath = databasePath;
        this.log = log;
    }

    /// <summary>Opens (or creates) progress.db in <paramref name="folder"/>; a null folder gives a store in memory only.</summary>
    public static SqliteProgressStore Open(string? folder, IDevLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var store = new SqliteProgressStore(folder == null ? null : Path.Combine(folder, FileName), log);
        if (store.DatabasePath != null) store.Load(folder!, store.DatabasePath);
        else store.SaveProblem = "there is no folder to save in";
        return store;
    }

    /// <summary>A store in memory only, with a notice saying why (the host shows it like any other).</summary>
    public static SqliteProgressStore InMemory(IDevLog log, string? notice)
    {
        var store = new SqliteProgressStore(null, log) { SaveProblem = "progress is kept in memory only" };
        if (notice != null) store.notices.Add(notice);
        return store;
    }

    public static string ConnectionString(string path) => ConnectionString(path, SqliteOpenMode.ReadWriteCreate);

    public static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // One connection lives as long as the store; a pool would only keep the file open after Dispose.
        Pooling = false,
        // A locked file fails after one second instead of stalling the game for thirty.
        DefaultTimeout = 1,
    }.ToString();

    /// <summary>Why a file could not be used, as the start-up decides on it.</summary>
    private enum Trouble { None, NotADatabase, Damaged, NewerVersion, Locked, ReadOnly, DiskFull, DiskError, Other }

    private readonly record struct Failure(Trouble Kind, string Detail)
    {
        public static readonly Failure None = new(Trouble.None, "");
        public bool Unreadable => Kind is Trouble.NotADatabase or Trouble.Damaged;
    }

    private void Load(string folder, string path)
    {
        ReadLostChanges(folder);

        // SQLite removes a -wal it cannot use when it closes a file that is not a database: such a file is
        // moved aside before SQLite ever sees it, so that nothing of it is lost.
        Failure failure = CheckHeader(path);
        if (failure.Kind == Trouble.None)
        {
            if (WalFile.WouldBeDiscarded(path)) CopyWalAside(path);
            failure = TryOpenAndRead(path, writable: true);
        }
        if (failure.Kind == Trouble.None)
        {
            mayReconnect = true;
            return;
        }

        if (failure.Kind == Trouble.NewerVersion)
        {
            SaveProblem = "the save is from a newer version of the game";
            Notice("Your saved progress is from a newer version of the game. It was left untouched, and this session's progress will not be saved.",
                $"{path}: {failure.Detail}.");
            return;
        }

        if (failure.Unreadable)
        {
            MoveAsideAndStartFresh(path, failure);
            return;
        }

        failure = Refine(failure, folder);

        // Nothing is wrong with the file itself: read what it holds, and leave it exactly where it is.
        Failure read = TryOpenAndRead(path, writable: false);
        // Without room or permission for a -shm SQLite cannot read a WAL-mode file the usual way; a file
        // with no -wal beside it is whole, and can be read as immutable, which needs neither.
        // Never for a locked file: immutable reads ignore locks, and the holder may be half way through a write.
        if (read.Kind is not (Trouble.None or Trouble.NewerVersion or Trouble.Locked) && failure.Kind != Trouble.Locked && !HasWal(path))
            read = TryOpenAndRead(path, writable: false, immutable: true);
        bool loaded = read.Kind == Trouble.None;
        string why = Plain(failure.Kind);
        SaveProblem = why;
        string detail = $"{path}: opening for writing failed ({failure.Detail})" + (loaded ? "; loaded read-only." : $"; reading failed too ({read.Detail}).");
        if (failure.Kind is Trouble.DiskFull or Trouble.DiskError && loaded)
        {
            // The file is fine and in memory: changes are kept and written once the disk takes them again.
            mayReconnect = true;
            retryCountdown = RetryAfterFailedCommitFrames;
            Notice($"Your progress was loaded but is not being saved: {why}. The game keeps trying and saves as soon as it can.", detail);
        }
        else if (loaded)
            Notice($"Your progress was loaded, but {why}, so this session's progress will not be saved.", detail);
        else
            Notice($"Your saved progress could not be read because {why}. It was left untouched; the game starts fresh and this session's progress will not be saved.", detail);
    }

    private void MoveAsideAndStartFresh(string path, Failure failure)
    {
        string? moved = MoveAside(path, "unreadable", out string? moveError);
        if (moved == null)
        {
            SaveProblem = "the damaged save could not be moved aside";
            Notice("Your saved progress is damaged and could not be moved aside. The game starts fresh, and this session's progress will not be saved.",
                $"{path}: {failure.Detail}; moving it failed ({moveError}).");
            return;
        }

        MovedAsidePath = moved;
        Failure again = TryOpenAndRead(path, writable: true);
        if (again.Kind == Trouble.None)
        {
            mayReconnect = true;
            Notice($"Your saved progress was damaged, so a new game has started. The old save was kept as {Path.GetFileName(moved)}.",
                $"{path}: {failure.Detail}; moved to {moved}.");
        }
        else
        {
            SaveProblem = Plain(again.Kind);
            Notice($"Your saved progress was damaged and was kept as {Path.GetFileName(moved)}. A new save could not be made ({Plain(again.Kind)}), so this session's progress will not be saved.",
                $"{path}: {failure.Detail}; moved to {moved}; a fresh file failed ({again.Detail}).");
        }
    }

    private void CopyWalAside(string path)
    {
        string? copy = CopyAside(path, "wal", out string? error);
        if (copy != null)
        {
            WalCopyPath = copy;
            log.Warn($"The -wal of {path} does not belong to it or is damaged and SQLite would discard it; a copy of both was kept as {copy}.");
        }
        else log.Warn($"The -wal of {path} is damaged, and a copy could not be kept ({error}).");
    }

    /// <summary>SQLite reports a full disk or a read-only folder as a failure to open or an I/O error on the -shm: look.</summary>
    private static Failure Refine(Failure failure, string folder)
    {
        if (failure.Kind is not (Trouble.DiskError or Trouble.Other)) return failure;
        try
        {
            if (new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace < 64 * 1024) return failure with { Kind = Trouble.DiskFull };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        if (!DataFolder.TryEnsure(folder, out _)) return failure with { Kind = Trouble.ReadOnly };
        return failure;
    }

    /// <summary>A plain reason for the player.</summary>
    private static string Plain(Trouble kind) => kind switch
    {
        Trouble.DiskFull => "the disk is full",
        Trouble.ReadOnly => "the save file or its folder is read-only",
        Trouble.Locked => "the save is in use by another program",
        Trouble.DiskError => "the disk reported an error",
        Trouble.NotADatabase or Trouble.Damaged => "the save is damaged",
        Trouble.NewerVersion => "the save is from a newer version of the game",
        _ => "the save file cannot be opened",
    };

    private void ReadLostChanges(string folder)
    {
        string marker = Path.Combine(folder, LostChangesFileName);
        try
        {
            if (!File.Exists(marker)) return;
            string text = File.ReadAllText(marker).Trim();
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int lost);
            File.Delete(marker);
            Notice(lost > 0
                    ? $"The last session ended with {lost} change(s) to your progress that could not be saved."
                    : "The last session ended with changes to your progress that could not be saved.",
                $"read from {marker}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"The note {marker} about unsaved changes could not be read or removed ({e.Message}).");
        }
    }

    private void Notice(string plain, string detail)
    {
        notices.Add(plain);
        log.Warn(plain + " Details: " + detail);
    }

    private static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();

    /// <summary>None when the file is absent, empty (SQLite makes it a database) or starts with the SQLite header.</summary>
    private static Failure CheckHeader(string path)
    {
        try
        {
            if (!File.Exists(path)) return Failure.None;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length == 0) return Failure.None;
            Span<byte> head = stackalloc byte[16];
            int read = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return read == head.Length && head.SequenceEqual(Header) ? Failure.None : new Failure(Trouble.NotADatabase, "the file does not start with the SQLite header");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cannot even be read here: leave it for SQLite to say why, and never move it for this.
            return new Failure(e is UnauthorizedAccessException ? Trouble.ReadOnly : Trouble.Other, e.Message);
        }
    }

    /// <summary>
    /// Opens the file and reads every row. Writable: the connection is kept for the commits. Read-only: the
    /// rows are read and the file is closed again. On failure the store is left empty.
    /// </summary>
    private Failure TryOpenAndRead(string path, bool writable, bool immutable = false)
    {
        values.Clear();
        SkippedRows = 0;
        SqliteConnection? conn = null;
        try
        {
            string source = immutable ? "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1" : path;
            conn = new SqliteConnection(ConnectionString(source, writable ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadOnly));
            conn.Open();
            if (writable && raw.sqlite3_db_readonly(conn.Handle, "main") == 1) return new Failure(Trouble.ReadOnly, "SQLite opened the file read-only");

            long version;
            if (writable)
            {
                // Open() is lazy: these are the first real reads and writes of the file, and raise 26 or 11 on a damaged one.
                PrepareForWriting(conn);
                version = UserVersion(conn);
                if (version > SchemaVersion) return new Failure(Trouble.NewerVersion, $"schema version {version} is newer than {SchemaVersion}");
                if (version < SchemaVersion) Migrate(conn, (int)version);
            }
            else
            {
                version = UserVersion(conn);
                if (version > SchemaVersion) return new Failure(Trouble.NewerVersion, $"schema version {version} is newer than {SchemaVersion}");
            }

            string? check = ExecuteScalar(conn, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal)) return new Failure(Trouble.Damaged, "quick_check: " + check);

            if (version >= 1) ReadRows(conn);
            if (!writable) return Failure.None;

            PrepareStatements(conn);
            connection = conn;
            conn = null;
            StartCheckpointer(path);
            return Failure.None;
        }
        catch (SqliteException e)
        {
            values.Clear();
            return new Failure(Classify(e.SqliteErrorCode), $"SQLite error {e.SqliteErrorCode}: {e.Message}");
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException
                                      or InvalidCastException or FormatException or OverflowException)
        {
            values.Clear();
            return new Failure(Trouble.Other, e.Message);
        }
        finally
        {
            if (conn != null)
            {
                FinalizeStatements();
                conn.Dispose();
            }
        }
    }

    private static void PrepareForWriting(SqliteConnection conn)
    {
        ExecuteScalar(conn, "PRAGMA journal_mode=WAL");
        ExecuteScalar(conn, "PRAGMA synchronous=NORMAL");
        // Checkpoints run on a thread of their own (WalCheckpointer), never inside a frame's commit.
        ExecuteScalar(conn, "PRAGMA wal_autocheckpoint=0");
    }

    private static long UserVersion(SqliteConnection conn) =>
        Convert.ToInt64(ExecuteScalar(conn, "PRAGMA user_version"), CultureInfo.InvariantCulture);

    private void PrepareStatements(SqliteConnection conn)
    {
        // The same one-second patience for the statements stepped outside SqliteCommand.
        raw.sqlite3_busy_timeout(conn.Handle, BusyTimeoutMs);
        beginStmt = Prepare(conn, "BEGIN IMMEDIATE");
        upsertStmt = Prepare(conn, UpsertSql);
        commitStmt = Prepare(conn, "COMMIT");
        rollbackStmt = Prepare(conn, "ROLLBACK");
    }

    private void StartCheckpointer(string path)
    {
        checkpointer?.Dispose();
        checkpointer = new WalCheckpointer(path);
    }

    /// <summary>
    /// Opens the file for writing again after a start on a full disk; the rows in memory are the file's
    /// own plus this session's changes, so only the changed keys are written. Gives the reason on failure.
    /// </summary>
    private Failure TryReconnect()
    {
        SqliteConnection? conn = null;
        try
        {
            conn = new SqliteConnection(ConnectionString(DatabasePath!, SqliteOpenMode.ReadWrite));
            conn.Open();
            if (raw.sqlite3_db_readonly(conn.Handle, "main") == 1) return new Failure(Trouble.ReadOnly, "SQLite opened the file read-only");
            PrepareForWriting(conn);
            long version = UserVersion(conn);
            if (version > SchemaVersion) return new Failure(Trouble.NewerVersion, $"schema version {version} is newer than {SchemaVersion}");
            if (version < SchemaVersion) Migrate(conn, (int)version);
            PrepareStatements(conn);
            connection = conn;
            conn = null;
            StartCheckpointer(DatabasePath!);
            log.Info($"The save file {DatabasePath} can be written again.");
            return Failure.None;
        }
        catch (SqliteException e)
        {
            return new Failure(Classify(e.SqliteErrorCode), $"SQLite error {e.SqliteErrorCode}: {e.Message}");
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return new Failure(Trouble.Other, e.Message);
        }
        finally
        {
            if (conn != null)
            {
                FinalizeStatements();
                conn.Dispose();
            }
        }
    }

    private static void Migrate(SqliteConnection conn, int fromVersion)
    {
        using var tx = conn.BeginTransaction();
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        if (fromVersion < 1)
        {
            cmd.CommandText =
                "CREATE TABLE IF NOT EXISTS progress (" +
                "key TEXT NOT NULL PRIMARY KEY, " +
                "kind INTEGER NOT NULL, " +
                "int_value INTEGER NOT NULL DEFAULT 0, " +
                "float_value REAL NOT NULL DEFAULT 0) WITHOUT ROWID";
            cmd.ExecuteNonQuery();
        }
        // PRAGMA takes no parameters; the value is our own constant.
        cmd.CommandText = "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture);
        cmd.ExecuteNonQuery();
        tx.Commit();
    }

    private void ReadRows(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, kind, int_value, float_value, typeof(kind), typeof(int_value), typeof(float_value) FROM progress";
        using var reader = cmd.ExecuteReader();
        List<string>? skipped = null;
        while (reader.Read())
        {
            string? key = reader.IsDBNull(0) ? null : reader.GetString(0);
            if (key != null && TryReadEntry(reader, key, out var entry))
            {
                values[key] = entry;
                continue;
            }
            SkippedRows++;
            (skipped ??= new()).Add(key ?? "(no key)");
        }
        if (skipped != null)
        {
            const int shown = 5;
            string list = string.Join(", ", skipped.GetRange(0, Math.Min(shown, skipped.Count))) + (skipped.Count > shown ? ", ..." : "");
            log.Warn($"Skipped {skipped.Count} saved value(s) with an unknown kind or a non-finite or out-of-range number: {list}");
        }
    }

    private static bool TryReadEntry(SqliteDataReader reader, string key, out ProgressEntry entry)
    {
        entry = default;
        if (reader.GetString(4) != "integer") return false;
        long kind = reader.GetInt64(1);
        if (kind == (long)ProgressKind.Int)
        {
            if (reader.GetString(5) != "integer") return false;
            long v = reader.GetInt64(2);
            if (v < int.MinValue || v > int.MaxValue) return false;
            entry = new ProgressEntry(key, ProgressKind.Int, (int)v, 0f);
            return true;
        }
        if (kind == (long)ProgressKind.Float)
        {
            string type = reader.GetString(6);
            if (type != "real" && type != "integer") return false;
            float f = (float)reader.GetDouble(3);
            if (!float.IsFinite(f)) return false;
            entry = new ProgressEntry(key, ProgressKind.Float, 0, f);
            return true;
        }
        return false;
    }

    /// <summary>As the base, and a key held as a float (a hand edit, an old build) is warned about once instead of reading as 0 unnoticed.</summary>
    public new int GetInt(string key, int defaultValue = 0)
    {
        if (key != null && values.TryGetValue(key, out var e) && e.Kind != ProgressKind.Int) WarnKind(key, e.Kind);
        return base.GetInt(key!, defaultValue);
    }

    /// <summary>As the base, and a key held as an integer is warned about once.</summary>
    public new float GetFloat(string key, float defaultValue = 0f)
    {
        if (key != null && values.TryGetValue(key, out var e) && e.Kind != ProgressKind.Float) WarnKind(key, e.Kind);
        return base.GetFloat(key!, defaultValue);
    }

    private void WarnKind(string key, ProgressKind stored)
    {
        if (!kindWarned.Add(key)) return;
        string asked = stored == ProgressKind.Int ? "a float" : "an integer";
        log.Warn($"Saved value {key} is stored as {(stored == ProgressKind.Int ? "an integer" : "a float")} but read as {asked}; the default is used.");
    }

    private static object? ExecuteScalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    protected override void OnChanged(ProgressEntry entry)
    {
        if (connection != null || mayReconnect) dirty.Add(entry.Key);
    }

    /// <summary>
    /// Writes the keys changed since the last commit in one transaction. Called by the host once per frame.
    /// After a failure the keys stay dirty and the next attempts wait <see cref="RetryAfterFailedCommitFrames"/> frames.
    /// Returns true when every change so far is in the file (always false for a store in memory only); false with no
    /// <see cref="SaveProblem"/> when the background checkpoint had the file for a moment and the changes wait for the next frame.
    /// </summary>
    public bool Commit()
    {
        if (connection == null && !mayReconnect) return false;
        if (dirty.Count == 0) return connection != null;
        if (retryCountdown > 0)
        {
            retryCountdown--;
            return false;
        }
        if (connection == null)
        {
            Failure f = TryReconnect();
            if (f.Kind != Trouble.None)
            {
                SaveProblem = Plain(f.Kind);
                retryCountdown = RetryAfterFailedCommitFrames;
                return false;
            }
        }
        // The checkpointer starts the -wal over at a moment of its choosing; this frame's changes then go with the next frame's.
        var turn = checkpointer;
        if (turn != null && !turn.TryEnterCommit()) return false;
        try { return CommitNow(); }
        finally { turn?.ExitCommit(); }
    }

    private bool CommitNow()
    {
        var db = connection!.Handle!;
        int rc = Step(beginStmt!);
        if (rc == SqliteDone)
        {
            foreach (string key in dirty)
            {
                if (!values.TryGetValue(key, out var e)) continue;
                if (e.Kind == ProgressKind.Float && !float.IsFinite(e.FloatValue))
                {
                    // SQLite would store NaN as NULL: keep the value for this session, keep the old one on disk.
                    if (nonFiniteWarned.Add(key)) log.Warn($"Progress value {key} = {e.FloatValue} is not a finite number and is not saved.");
                    continue;
                }
                rc = Upsert(e);
                if (rc != SqliteDone) break;
            }
            if (rc == SqliteDone) rc = Step(commitStmt!);
        }
        if (rc == SqliteDone)
        {
            dirty.Clear();
            if (failing || SaveProblem != null)
            {
                failing = false;
                SaveProblem = null;
                log.Info("Progress is being saved again.");
            }
            if (++commitsSinceCheckpoint >= CheckpointEveryCommits)
            {
                commitsSinceCheckpoint = 0;
                checkpointer?.Request();
                if (checkpointer?.TakeError() is { } checkpointError) log.Warn("A background checkpoint of the save failed: " + checkpointError);
            }
            return true;
        }

        string reason = Describe(rc, raw.sqlite3_errmsg(db).utf8_to_string());
        // Harmless when SQLite has already ended the transaction itself.
        if (raw.sqlite3_get_autocommit(db) == 0) Step(rollbackStmt!);
        if (!failing) log.Warn($"Progress could not be saved ({reason}, SQLite error {rc}); retrying in {RetryAfterFailedCommitFrames} frames.");
        SaveProblem = Plain(Classify(rc));
        failing = true;
        retryCountdown = RetryAfterFailedCommitFrames;
        return false;
    }

    private int Upsert(in ProgressEntry e)
    {
        var stmt = upsertStmt!;
        int max = Encoding.UTF8.GetMaxByteCount(e.Key.Length);
        if (max > keyUtf8.Length) keyUtf8 = new byte[Math.Max(max, keyUtf8.Length * 2)];
        int length = Encoding.UTF8.GetBytes(e.Key, keyUtf8);
        raw.sqlite3_bind_text(stmt, 1, keyUtf8.AsSpan(0, length));
        raw.sqlite3_bind_int64(stmt, 2, (long)e.Kind);
        raw.sqlite3_bind_int64(stmt, 3, e.Kind == ProgressKind.Int ? e.IntValue : 0);
        raw.sqlite3_bind_double(stmt, 4, e.Kind == ProgressKind.Float ? e.FloatValue : 0.0);
        return Step(stmt);
    }

    /// <summary>Runs a prepared statement one step and resets it for its next use.</summary>
    internal static int Step(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        return rc;
    }

    internal static sqlite3_stmt Prepare(SqliteConnection conn, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(conn.Handle, sql, out sqlite3_stmt stmt);
        if (rc != 0)
        {
            stmt?.Dispose();
            throw new SqliteException(raw.sqlite3_errmsg(conn.Handle).utf8_to_string(), rc);
        }
        return stmt;
    }

    private void FinalizeStatements()
    {
        beginStmt?.Dispose();
        upsertStmt?.Dispose();
        commitStmt?.Dispose();
        rollbackStmt?.Dispose();
        beginStmt = upsertStmt = commitStmt = rollbackStmt = null;
    }

    /// <summary>
    /// Commits what is pending and closes the file. Changes that cannot be written are retried for
    /// <see cref="QuitRetryTime"/>; then their number is logged and left in a note for the next launch.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Stopped first, so that the last commits never wait a turn behind it.
        checkpointer?.Dispose();
        checkpointer = null;
        if (dirty.Count > 0 && (connection != null || mayReconnect))
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                retryCountdown = 0;
                if (Commit() || clock.Elapsed >= QuitRetryTime) break;
                Thread.Sleep(100);
            }
            if (dirty.Count > 0)
            {
                LostOnClose = dirty.Count;
                log.Warn($"{dirty.Count} change(s) to your progress could not be saved ({SaveProblem ?? "the save failed"}) and are lost.");
                WriteLostChanges(dirty.Count);
            }
        }
        else if (dirty.Count > 0) log.Info($"{dirty.Count} change(s) to your progress were not saved ({SaveProblem}).");
        // A reconnect in the loop above may have started another.
        checkpointer?.Dispose();
        checkpointer = null;
        FinalizeStatements();
        connection?.Dispose();
        connection = null;
    }

    private void WriteLostChanges(int count)
    {
        string marker = Path.Combine(Path.GetDirectoryName(DatabasePath!)!, LostChangesFileName);
        try { File.WriteAllText(marker, count.ToString(CultureInfo.InvariantCulture) + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"The note {marker} about the lost changes could not be written either ({e.Message}).");
        }
    }

    /// <summary>
    /// Moves a database file and its -wal and -shm aside under a timestamped name next to it
    /// (progress-unreadable-20250131-142501.db); nothing is deleted. Gives the new path, or null and the reason.
    /// </summary>
    public static string? MoveAside(string databasePath, string label, out string? error)
    {
        error = null;
        // A pooled handle would keep the old file alive under the new name.
        SqliteConnection.ClearAllPools();
        string target = AsideName(databasePath, label);
        try
        {
            if (File.Exists(databasePath)) File.Move(databasePath, target);
            // Moved together so the kept copy opens with its last frames, and a fresh file never meets a stale log.
            foreach (string companion in Companions)
                if (File.Exists(databasePath + companion)) File.Move(databasePath + companion, target + companion);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Copies a database file and its -wal aside under a timestamped name, as <see cref="MoveAside"/> names it.</summary>
    public static string? CopyAside(string databasePath, string label, out string? error)
    {
        error = null;
        string target = AsideName(databasePath, label);
        try
        {
            if (File.Exists(databasePath)) File.Copy(databasePath, target);
            if (File.Exists(databasePath + "-wal")) File.Copy(databasePath + "-wal", target + "-wal");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private static string AsideName(string databasePath, string label)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(databasePath))!;
        string stem = Path.GetFileNameWithoutExtension(databasePath);
        string ext = Path.GetExtension(databasePath);
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target;
        int n = 1;
        do
        {
            string suffix = n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture);
            target = Path.Combine(dir, $"{stem}-{label}-{stamp}{suffix}{ext}");
            n++;
        } while (File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"));
        return target;
    }

    private static bool HasWal(string path)
    {
        var wal = new FileInfo(path + "-wal");
        return wal.Exists && wal.Length > 0;
    }

    private static readonly string[] Companions = { "-wal", "-shm" };

    /// <summary>True when the database or one of its companions exists in <paramref name="folder"/>.</summary>
    public static bool Exists(string folder)
    {
        string path = Path.Combine(folder, FileName);
        return File.Exists(path) || File.Exists(path + "-wal");
    }

    private static Trouble Classify(int code) => (code & 0xFF) switch
    {
        26 => Trouble.NotADatabase,
        11 => Trouble.Damaged,
        5 or 6 => Trouble.Locked,
        8 or 3 => Trouble.ReadOnly,
        13 => Trouble.DiskFull,
        10 => Trouble.DiskError,
        _ => Trouble.Other,
    };

    private static string Describe(int code, string message) => (code & 0xFF) switch
    {
        26 => "the file is not a database",
        11 => "the database file is damaged",
        5 or 6 => "the file is locked by another program",
        8 => "the file is read-only",
        13 => "the disk is full",
        14 => "the file cannot be opened",
        10 => "a disk error occurred",
        _ => message,
    };
}
