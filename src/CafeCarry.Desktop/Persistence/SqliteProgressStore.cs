using System.Globalization;
using CafeCarry.Engine;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace CafeCarry.Desktop.Persistence;

/// <summary>
/// The durable progress store: one SQLite file, read whole into memory once at start. Writes land in
/// memory at once and are marked dirty; <see cref="Commit"/>, called by the host after every frame,
/// upserts the dirty keys in one transaction. So a crash or kill loses at most the frame in flight,
/// and a value is either the old one or the new one, never torn.
/// A file that cannot be opened or read is moved aside (kept, never deleted), one line is logged and
/// kept in <see cref="StartupNotice"/> for the host to show, and the game goes on with fresh progress.
/// </summary>
public sealed class SqliteProgressStore : MemoryProgressStore, IDisposable
{
    public const string FileName = "progress.db";

    /// <summary>Stored in the file's user_version; raise it with a step in <see cref="Migrate"/>.</summary>
    public const int SchemaVersion = 1;

    /// <summary>Frames to wait after a failed commit, so a file locked by someone else does not cost a second every frame.</summary>
    public const int RetryAfterFailedCommitFrames = 120;

    private const string UpsertSql =
        "INSERT INTO progress (key, kind, int_value, float_value) VALUES ($key, $kind, $int, $float) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, float_value = excluded.float_value";

    private const int SqliteDone = 101;
    private const int BusyTimeoutMs = 1000;

    private readonly IDevLog log;
    private readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> nonFiniteWarned = new(StringComparer.Ordinal);
    private SqliteConnection? connection;
    // The per-frame commit runs on statements prepared once, bound and stepped directly: through
    // SqliteCommand every upsert allocates about 700 bytes, which a per-frame path must not.
    private sqlite3_stmt? beginStmt, upsertStmt, commitStmt, rollbackStmt;
    private byte[] keyUtf8 = new byte[128];
    private int retryCountdown;
    private bool failing;
    private bool disposed;

    /// <summary>The database file, or null for a store that lives in memory only.</summary>
    public string? DatabasePath { get; }

    /// <summary>True while changes reach the file; false for a session whose progress is kept in memory only.</summary>
    public bool IsDurable => connection != null;

    /// <summary>One line for the player when the saved progress could not be used, else null.</summary>
    public string? StartupNotice { get; private set; }

    /// <summary>Where an unreadable file was moved at start, else null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Rows skipped at load because they held an unknown kind or a value out of its kind's range.</summary>
    public int SkippedRows { get; private set; }

    /// <summary>Keys written since the last successful commit.</summary>
    public int PendingCount => dirty.Count;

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
        if (store.DatabasePath != null) store.Load(store.DatabasePath);
        return store;
    }

    /// <summary>A store in memory only, with a notice saying why (the host shows it like any other).</summary>
    public static SqliteProgressStore InMemory(IDevLog log, string? notice)
    {
        var store = new SqliteProgressStore(null, log) { StartupNotice = notice };
        return store;
    }

    public static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // One connection lives as long as the store; a pool would only keep the file open after Dispose.
        Pooling = false,
        // A locked file fails after one second instead of stalling the game for thirty.
        DefaultTimeout = 1,
    }.ToString();

    private void Load(string path)
    {
        bool newerVersion = false;
        // SQLite removes a -wal it cannot use when it closes a file that is not a database: such a file is
        // moved aside before SQLite ever sees it, so that nothing of it is lost.
        string? failure = CheckHeader(path) ?? TryOpenAndRead(path, out newerVersion);
        if (failure == null) return;

        if (newerVersion)
        {
            Notice($"Saved progress in {path} was written by a newer version of the game; it is left untouched and this session's progress will not be saved.");
            return;
        }

        string? moved = MoveAside(path, "unreadable", out string? moveError);
        if (moved == null)
        {
            Notice($"Saved progress in {path} could not be read ({failure}) nor moved aside ({moveError}); the game starts with fresh progress that will not be saved.");
            return;
        }

        MovedAsidePath = moved;
        string? again = TryOpenAndRead(path, out _);
        Notice(again == null
            ? $"Saved progress could not be read ({failure}); it was moved to {moved} and the game starts with fresh progress."
            : $"Saved progress could not be read ({failure}); it was moved to {moved}. A fresh file could not be made either ({again}), so this session's progress will not be saved.");
    }

    private static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();

    /// <summary>Null when the file is absent, empty (SQLite makes it a database) or starts with the SQLite header; else the reason.</summary>
    private static string? CheckHeader(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length == 0) return null;
            Span<byte> head = stackalloc byte[16];
            int read = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return read == head.Length && head.SequenceEqual(Header) ? null : "the file is not a database";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private void Notice(string line)
    {
        StartupNotice = line;
        log.Warn(line);
    }

    /// <summary>Opens the file and reads every row; gives the reason in words on failure (and leaves the store empty).</summary>
    private string? TryOpenAndRead(string path, out bool newerVersion)
    {
        newerVersion = false;
        values.Clear();
        SkippedRows = 0;
        SqliteConnection? conn = null;
        try
        {
            conn = new SqliteConnection(ConnectionString(path));
            conn.Open();
            if (SQLitePCL.raw.sqlite3_db_readonly(conn.Handle, "main") == 1) return "the file is read-only";

            // Open() is lazy: these are the first real reads and writes of the file, and raise 26 or 11 on a damaged one.
            ExecuteScalar(conn, "PRAGMA journal_mode=WAL");
            ExecuteScalar(conn, "PRAGMA synchronous=NORMAL");
            long version = Convert.ToInt64(ExecuteScalar(conn, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
            {
                newerVersion = true;
                return $"schema version {version} is newer than {SchemaVersion}";
            }
            if (version < SchemaVersion) Migrate(conn, (int)version);

            string? check = ExecuteScalar(conn, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal)) return "the database file is damaged";

            ReadRows(conn);

            // The same one-second patience for the statements stepped outside SqliteCommand.
            raw.sqlite3_busy_timeout(conn.Handle, BusyTimeoutMs);
            beginStmt = Prepare(conn, "BEGIN IMMEDIATE");
            upsertStmt = Prepare(conn, UpsertSql);
            commitStmt = Prepare(conn, "COMMIT");
            rollbackStmt = Prepare(conn, "ROLLBACK");

            connection = conn;
            conn = null;
            return null;
        }
        catch (SqliteException e)
        {
            values.Clear();
            return Describe(e);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException
                                      or InvalidCastException or FormatException or OverflowException)
        {
            values.Clear();
            return e.Message;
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

    private static object? ExecuteScalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    protected override void OnChanged(ProgressEntry entry)
    {
        if (connection != null) dirty.Add(entry.Key);
    }

    /// <summary>
    /// Writes the keys changed since the last commit in one transaction. Called by the host once per frame.
    /// After a failure the keys stay dirty and the next attempts wait <see cref="RetryAfterFailedCommitFrames"/> frames.
    /// Returns true when every change so far is in the file (always false for a store in memory only).
    /// </summary>
    public bool Commit()
    {
        if (connection == null) return false;
        if (dirty.Count == 0) return true;
        if (retryCountdown > 0)
        {
            retryCountdown--;
            return false;
        }
        return CommitNow();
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
            if (failing)
            {
                failing = false;
                log.Info("Progress is being saved again.");
            }
            return true;
        }

        string reason = Describe(rc, raw.sqlite3_errmsg(db).utf8_to_string());
        // Harmless when SQLite has already ended the transaction itself.
        if (raw.sqlite3_get_autocommit(db) == 0) Step(rollbackStmt!);
        if (!failing) log.Warn($"Progress could not be saved ({reason}); retrying in {RetryAfterFailedCommitFrames} frames.");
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

    private static int Step(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        return rc;
    }

    private static sqlite3_stmt Prepare(SqliteConnection conn, string sql)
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

    /// <summary>Commits what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (connection == null) return;
        if (dirty.Count > 0 && !CommitNow())
            log.Warn($"{dirty.Count} progress change(s) could not be saved before closing.");
        FinalizeStatements();
        connection.Dispose();
        connection = null;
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

    private static readonly string[] Companions = { "-wal", "-shm" };

    /// <summary>True when the database or one of its companions exists in <paramref name="folder"/>.</summary>
    public static bool Exists(string folder)
    {
        string path = Path.Combine(folder, FileName);
        return File.Exists(path) || File.Exists(path + "-wal");
    }

    private static string Describe(SqliteException e) => Describe(e.SqliteErrorCode, e.Message);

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
