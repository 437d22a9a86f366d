/*
 * Starts the test helper as a second process that commits in a loop, kills it at a varying moment,
 * then opens its database and compares it with the last frame the helper printed. Five rounds
 * reuse one folder, so each child carries on from the save the previous one left.
 */
using CafeCarry.Desktop.Persistence;
using CafeCarry.Engine;
using Microsoft.Data.Sqlite;

namespace CafeCarry.Desktop.Tests;

/// <summary>The store under a real SIGKILL of a process that commits frame after frame.</summary>
public sealed class ProcessKillTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cafecarry-kill-" + Guid.NewGuid().ToString("N"));

    public ProcessKillTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void KilledMidCommitTheStoreKeepsTheLastReportedFrameAndNothingFromTheFuture()
    {
        // A fixed seed repeats the same delays on each run, though the point in a commit where the
        // kill lands still varies.
        var random = new Random(20261223);
        int lastReported = 0;
        for (int round = 0; round < 5; round++)
        {
            string output;
            using (var child = ChildProcess.Helper("commit-loop", folder))
            {
                // Blocks until the child has finished a first commit, so the delay below is spent
                // inside the loop and not in process start-up.
                Assert.StartsWith("committed", child.ReadLine());
                Thread.Sleep(random.Next(20, 200));
                output = child.KillHard();
            }
            string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The last line holds the newest commit the child knew was finished: "committed 12"
            // gives 12.
            if (lines.Length > 0) lastReported = Math.Max(lastReported, int.Parse(lines[^1]["committed ".Length..]));

            // Checks the file with a plain connection before the store opens it, so damage can't
            // be hidden by the store moving a bad file aside. Without pooling the connection is
            // really closed by then.
            using (var check = new SqliteConnection($"Data Source={Path.Combine(folder, SqliteProgressStore.FileName)};Pooling=False"))
            {
                check.Open();
                using var cmd = check.CreateCommand();
                cmd.CommandText = "PRAGMA integrity_check";
                Assert.Equal("ok", cmd.ExecuteScalar());
            }
            var log = new MemoryLog();
            using var store = SqliteProgressStore.Open(folder, log);
            Assert.Null(store.StartupNotice);
            int frame = store.GetInt("frame");
            // The frame in flight may have landed before its line was printed; nothing later can have.
            Assert.InRange(frame, lastReported, lastReported + 1);
            // The helper's keys must agree on one frame number; a mix would mean that half a
            // commit had survived.
            for (int k = 0; k < 20; k++) Assert.Equal(frame, store.GetInt("key" + k));
            Assert.Equal(frame * 0.5f, store.GetFloat("playtime0"));
            Assert.Empty(log.Lines);
            lastReported = frame;
        }
        // Guards against a run that passes only because almost nothing was committed.
        Assert.True(lastReported > 5, $"only {lastReported} frames were committed in five runs");
    }
}
