using Microsoft.Data.Sqlite;

namespace CafeCarry.Desktop.Persistence;

/// <summary>
/// Copies the -wal back into the database on a thread of its own, with a connection of its own. SQLite's
/// automatic checkpoint would run inside whichever commit crosses the threshold and stall that frame for
/// milliseconds; a passive checkpoint here never blocks the game's commits.
/// </summary>
internal sealed class WalCheckpointer : IDisposable
{
    private readonly string path;
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread thread;
    private volatile bool stopping;
    private volatile string? lastError;

    public WalCheckpointer(string databasePath)
    {
        path = databasePath;
        thread = new Thread(Loop) { IsBackground = true, Name = "progress checkpoint", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Asks for a checkpoint soon; returns at once.</summary>
    public void Request() => wake.Set();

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
                    }
                    using var cmd = conn.CreateCommand();
                    cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                    cmd.ExecuteNonQuery();
                }
                catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
                {
                    // Harmless: the -wal grows a little longer until the next try.
                    lastError = e.Message;
                    conn?.Dispose();
                    conn = null;
                }
            }
        }
        finally
        {
            conn?.Dispose();
        }
    }

    public void Dispose()
    {
        stopping = true;
        wake.Set();
        thread.Join();
        wake.Dispose();
    }
}
