using System.Globalization;
using CafeCarry.Desktop.CommandLine;
using CafeCarry.Desktop.Persistence;
using CafeCarry.Desktop.Services;
using CafeCarry.Engine;
using Microsoft.Data.Sqlite;

// commit-loop FOLDER: commits frame after frame, printing "committed N" once frame N is in the file, until stdin closes.
// hold-lock DBFILE: holds an exclusive SQLite lock (rollback journal) until stdin closes.
// hold-folder FOLDER: runs the game's services on the folder (and so holds its lock) until stdin closes.
switch (args[0])
{
    case "commit-loop":
    {
        // Its stdin closes when the test that started it is gone, even if that test's process died: the loop
        // stops then instead of committing on with nobody to kill it (stdout alone would not tell).
        new Thread(() => { Console.In.ReadToEnd(); Environment.Exit(3); }) { IsBackground = true }.Start();
        var store = SqliteProgressStore.Open(args[1], new MemoryLog());
        int start = store.GetInt("frame");
        for (int frame = start + 1; ; frame++)
        {
            for (int k = 0; k < 20; k++) store.SetInt("key" + k.ToString(CultureInfo.InvariantCulture), frame);
            store.SetInt("frame", frame);
            store.SetFloat("playtime0", frame * 0.5f);
            if (!store.Commit())
            {
                // No problem means the background checkpoint had the file for a moment: the same frame goes again.
                if (store.SaveProblem == null) { frame--; continue; }
                Console.Error.WriteLine("commit failed: " + store.SaveProblem);
                return 1;
            }
            Console.Out.WriteLine("committed " + frame.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
    case "hold-lock":
    {
        using var conn = new SqliteConnection($"Data Source={args[1]};Pooling=False");
        conn.Open();
        Exec(conn, "PRAGMA journal_mode=DELETE");
        Exec(conn, "BEGIN EXCLUSIVE");
        Exec(conn, "UPDATE progress SET int_value = int_value + 1000 WHERE key = 'CoinCount'");
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        Console.In.ReadToEnd();
        Exec(conn, "COMMIT");
        return 0;
    }
    case "hold-folder":
    {
        using var services = DesktopServices.Create(GameCommandLine.Parse("--data-dir", args[1]).Options!, TextWriter.Null);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        Console.In.ReadToEnd();
        return 0;
    }
    default:
        return 2;
}

static void Exec(SqliteConnection c, string sql)
{
    using var cmd = c.CreateCommand();
    cmd.CommandText = sql;
    cmd.ExecuteNonQuery();
}
