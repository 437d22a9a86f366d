using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace CafeCarry.Desktop.Persistence;

/// <summary>
/// Copies the -wal back into the database on a thread of its own, with a connection of its own, and starts
/// the -wal over from its beginning there too. Both would otherwise land inside a frame's commit: SQLite's
/// automatic checkpoint stalls the frame that crosses the threshold, and the first commit after a complete
/// checkpoint rewrites the -wal header and waits for it to reach the disk (an fsync, milliseconds on a busy
/// disk). Without the restart the -wal only grows while the game commits faster than a checkpoint finishes.
/// <para>
/// The restart needs a moment when no frame is being committed. <see cref="TryEnterCommit"/> gives it: the
/// frame's commit never waits for it, and while the checkpointer holds it (a few milliseconds every couple of
/// hundred commits) the frame's changes simply stay pending for the next frame's commit.
/// </para>
/// </summary>
internal sealed class WalCheckpointer : IDisposable
{
    private const int SqliteOk = 0, SqliteDone = 101, CheckpointPassive = 0;

    /// <summary>Past this the -wal file is cut back when it starts over (it holds a few hundred frames of 4 KiB at most).</summary>
    public const long WalSizeLimitBytes = 4L * 1024 * 1024;

    private readonly string path;
    private readonly object gate = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread thread;
    private volatile bool stopping;
    private volatile string? lastError;
    private long started, finished, restarts, longestHoldTicks;

    public WalCheckpointer(string databasePath)
    {
        path = databasePath;
        thread = new Thread(Loop) { IsBackground = true, Name = "progress checkpoint", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Checkpoints begun and ended so far (a commit that sees them differ ran beside one).</summary>
    public long Started => Interlocked.Read(ref started);
    public long Finished => Interlocked.Read(ref finished);

    /// <summary>Times the -wal was started over from its beginning by this thread.</summary>
    public long Restarts => Interlocked.Read(ref restarts);

    /// <summary>The longest time one checkpoint kept the frames' commits waiting.</summary>
    public TimeSpan LongestHold => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref longestHoldTicks));

    /// <summary>Asks for a checkpoint soon; returns at once.</summary>
    public void Request() => wake.Set();

    /// <summary>
    /// True when the frame's commit may write now (then call <see cref="ExitCommit"/>); false, at once, while
    /// this thread is starting the -wal over.
    /// </summary>
    public bool TryEnterCommit() => Monitor.TryEnter(gate);

    public void ExitCommit() => Monitor.Exit(gate);

    /// <summary>The last checkpoint failure, once (null when none since the last call).</summary>
    public string? TakeError()
    {
        string? e = lastError;
        lastError = null;
        return e;
    }

    private void Loop()
    {
        SqliteConnection? conn = null;
        sqlite3_stmt? begin = null, touch = null, commit = null, rollback = null;
        try
        {
            while (true)
            {
                wake.WaitOne();
                if (stopping) return;
                try
                {
                    if (conn == null)
                    {
                        conn = new SqliteConnection(SqliteProgressStore.ConnectionString(path, SqliteOpenMode.ReadWrite));
                        conn.Open();
                        raw.sqlite3_busy_timeout(conn.Handle, 1000);
                        Execute(conn, "PRAGMA journal_size_limit = " + WalSizeLimitBytes.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        Execute(conn, "PRAGMA wal_autocheckpoint = 0");
                        long version = Convert.ToInt64(Execute(conn, "PRAGMA user_version"), System.Globalization.CultureInfo.InvariantCulture);
                        begin = Prepare(conn, "BEGIN IMMEDIATE");
                        // Writes the header page back as it is: the smallest write there is, and it is what starts the -wal over.
                        touch = Prepare(conn, "PRAGMA user_version = " + version.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        commit = Prepare(conn, "COMMIT");
                        rollback = Prepare(conn, "ROLLBACK");
                    }
                    CheckpointAndRestart(conn.Handle!, begin!, touch!, commit!, rollback!);
                }
                catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
                {
                    // Harmless: the -wal grows a little longer until the next try.
                    lastError = e.Message;
                    Dispose(ref begin, ref touch, ref commit, ref rollback);
                    conn?.Dispose();
                    conn = null;
                }
            }
        }
        finally
        {
            Dispose(ref begin, ref touch, ref commit, ref rollback);
            conn?.Dispose();
        }
    }

    private void CheckpointAndRestart(sqlite3 db, sqlite3_stmt begin, sqlite3_stmt touch, sqlite3_stmt commit, sqlite3_stmt rollback)
    {
        // All of it while no frame commits: the save is a few pages, so copying them costs little more than the
        // waits for the disk, and a commit beside a checkpoint only fights it for the file.
        // Counted from before it waits for its turn, so a commit it spins beside is seen as sharing the time with it.
        Interlocked.Increment(ref started);
        try
        {
            lock (gate)
            {
                long began = Stopwatch.GetTimestamp();
                try
                {
                    Check(db, raw.sqlite3_wal_checkpoint_v2(db, "main", CheckpointPassive, out int log, out int copied));
                    // Once the whole -wal is in the database, a small write here starts it over, so that no frame's commit has to.
                    if (log <= 0 || copied != log) return;
                    long before = WalHeaderSalt();
                    int rc = Step(begin);
                    if (rc == SqliteDone) rc = Step(touch);
                    if (rc == SqliteDone) rc = Step(commit);
                    if (rc != SqliteDone)
                    {
                        if (raw.sqlite3_get_autocommit(db) == 0) Step(rollback);
                        Check(db, rc);
                    }
                    if (WalHeaderSalt() != before) Interlocked.Increment(ref restarts);
                }
                finally
                {
                    long held = Stopwatch.GetTimestamp() - began;
                    if (held > Interlocked.Read(ref longestHoldTicks)) Interlocked.Exchange(ref longestHoldTicks, held);
                }
            }
        }
        finally { Interlocked.Increment(ref finished); }
    }

    /// <summary>The -wal header's salt, which changes each time the -wal starts over; 0 when unreadable.</summary>
    private long WalHeaderSalt()
    {
        try
        {
            using var f = new FileStream(path + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Span<byte> header = stackalloc byte[24];
            return f.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length ? BitConverter.ToInt64(header[16..]) : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private static void Check(sqlite3 db, int rc)
    {
        if (rc != SqliteOk && rc != SqliteDone) throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc);
    }

    private static int Step(sqlite3_stmt stmt) => SqliteProgressStore.Step(stmt);

    private static sqlite3_stmt Prepare(SqliteConnection conn, string sql) => SqliteProgressStore.Prepare(conn, sql);

    private static object? Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Dispose(ref sqlite3_stmt? a, ref sqlite3_stmt? b, ref sqlite3_stmt? c, ref sqlite3_stmt? d)
    {
        a?.Dispose();
        b?.Dispose();
        c?.Dispose();
        d?.Dispose();
        a = b = c = d = null;
    }

    /// <summary>Stops the thread; a checkpoint under way is finished first.</summary>
    public void Dispose()
    {
        stopping = true;
        wake.Set();
        thread.Join();
        wake.Dispose();
    }
}
