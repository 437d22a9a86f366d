/*
 * Tests SqliteProgressStore on real database files: what survives a reopen, what a commit does
 * when something else holds the database, and how damaged, locked or newer files are treated. Most
 * tests write through one store, dispose it and read through another, because reading from the
 * same store would only show its memory. Plain SqliteConnections play the other program or inspect
 * the file from outside. Stores opened by one test share one log, so set-up lines are cleared
 * where a test counts what comes later.
 */
using System.Diagnostics;
using CafeCarry.Desktop.Persistence;
using CafeCarry.Engine;
using Microsoft.Data.Sqlite;

namespace CafeCarry.Desktop.Tests;

public sealed class ProgressStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cafecarry-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so lines never carry over from one
    /// test to another.
    /// </summary>
    private readonly MemoryLog log = new();

    public ProgressStoreTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // Has to come before the delete, as pooled connections still hold the database file open.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private string DbPath => Path.Combine(folder, SqliteProgressStore.FileName);

    private SqliteProgressStore OpenStore() => SqliteProgressStore.Open(folder, log);

    /// <summary>
    /// The pattern ends in .db, so a -wal file moved along with its database is not counted as a
    /// second save.
    /// </summary>
    private string[] MovedAside(string label) => Directory.GetFiles(folder, $"progress-{label}-*.db");

    [Fact]
    public void ValuesKeepTheirKindsAcrossARestart()
    {
        using (var store = OpenStore())
        {
            Assert.True(store.IsDurable);
            Assert.Null(store.StartupNotice);
            store.SetInt("levelNumber", 3);
            store.SetInt("CoinCount", int.MaxValue);
            store.SetInt("LVL3Table2AreaamtLeft", int.MinValue);
            store.SetFloat("playtime3", 61.25f);
            store.SetFloat("tiny", float.Epsilon);
            // The same key is set with two kinds before the commit; the last one decides, and no
            // integer may be left behind.
            store.SetInt("switched", 5);
            store.SetFloat("switched", 0.1f);
            Assert.True(store.Commit());
            store.SetInt("afterCommit", 7); // left for Dispose to save
        }

        using var again = OpenStore();
        Assert.Equal(3, again.GetInt("levelNumber"));
        Assert.Equal(int.MaxValue, again.GetInt("CoinCount"));
        Assert.Equal(int.MinValue, again.GetInt("LVL3Table2AreaamtLeft"));
        Assert.Equal(61.25f, again.GetFloat("playtime3"));
        Assert.Equal(float.Epsilon, again.GetFloat("tiny"));
        Assert.Equal(0.1f, again.GetFloat("switched"));
        Assert.Equal(0, again.GetInt("switched"));          // a float key read as an integer gives the default
        Assert.Equal(0f, again.GetFloat("levelNumber"));     // and the other way round
        Assert.Equal(7, again.GetInt("afterCommit"));
        Assert.False(again.HasKey("started3"));
        Assert.Equal(0, again.GetInt("started3"));
        Assert.Equal(-1, again.GetInt("started3", -1));
        Assert.Equal(2.5f, again.GetFloat("playtime9", 2.5f));
        // Seven keys: six set before the commit, with "switched" counted once, and "afterCommit".
        // Asking for missing keys such as "started3" adds none.
        Assert.Equal(7, again.Count);
        // Each key read as the wrong kind is warned about once, however often it is read.
        Assert.Equal(0, again.GetInt("switched"));
        // One warning each for "switched" and "levelNumber"; the reads of missing keys log
        // nothing.
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains(log.Lines, l => l.Contains("switched") && l.Contains("stored as a float"));
        Assert.Contains(log.Lines, l => l.Contains("levelNumber") && l.Contains("stored as an integer"));
    }

    [Fact]
    public void CommitsFrameAfterFrameKeepTheWalBoundedBecauseTheCheckpointStartsItOver()
    {
        const int frames = 3000;
        using (var store = OpenStore())
        {
            for (int frame = 1; frame <= frames; frame++)
            {
                // Writing the frame number makes each value differ from the last one, as an
                // unchanged value would leave nothing to commit.
                for (int k = 0; k < 20; k++) store.SetInt("key" + k, frame);
                store.SetFloat("playtime0", frame * 0.5f);
                // Passing a turn to the checkpoint is no failure: the same changes go with the next commit.
                while (!store.Commit()) Assert.Null(store.SaveProblem);
            }
            // Each commit adds a frame of 4 KiB to the -wal: without starting over it would hold all 3,000.
            Assert.True(store.WalRestarts > 0, "the -wal never started over");
            // Measured while the store is open, because SQLite normally checkpoints and removes
            // the -wal when the last connection closes.
            long wal = new FileInfo(DbPath + "-wal").Length;
            // The limit is 1,500 pages of 4,096 bytes, 6,144,000 in all, which is half of what
            // 3,000 commits would need at one page each.
            Assert.True(wal < frames / 2 * 4096L, $"the -wal grew to {wal} bytes");
            Assert.Null(store.Checkpointer!.TakeError());
        }
        Assert.Empty(log.Lines);

        using var again = OpenStore();
        for (int k = 0; k < 20; k++) Assert.Equal(frames, again.GetInt("key" + k));
        Assert.Equal(frames * 0.5f, again.GetFloat("playtime0"));
    }

    [Fact]
    public void ACommitThatPassesItsTurnToTheCheckpointKeepsItsChangesAndWarnsOfNothing()
    {
        using var store = OpenStore();
        store.SetInt("CoinCount", 10);
        Assert.True(store.Commit());

        using var taken = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Plays the part of the checkpoint: a second thread holds the commit turn, so the
        // collision happens at a chosen moment and not by luck.
        var holder = new Thread(() =>
        {
            Assert.True(store.Checkpointer!.TryEnterCommit());
            taken.Set();
            release.Wait();
            store.Checkpointer.ExitCommit();
        });
        holder.Start();
        // Without this wait the Commit below could run before the thread has the turn, and would
        // then succeed.
        taken.Wait();
        store.SetInt("CoinCount", 25);
        store.SetFloat("playtime1", 3.5f);
        // The result is checked only after the thread has been released and joined, so a failed
        // assertion can't leave it waiting.
        bool passed = store.Commit();
        release.Set();
        holder.Join();

        Assert.False(passed);
        Assert.Null(store.SaveProblem);
        // Both changes, CoinCount and playtime1, are still queued, and the null SaveProblem above
        // tells this false from a real failure.
        Assert.Equal(2, store.PendingCount);
        // The next frame writes them at once: no wait of a failed commit.
        Assert.True(store.Commit());
        Assert.Equal(0, store.PendingCount);
        Assert.Empty(log.Lines);
        // Looks through a separate connection, since the store would answer 25 from memory whether
        // or not it had been written.
        using var check = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        check.Open();
        using var cmd = check.CreateCommand();
        cmd.CommandText = "SELECT int_value FROM progress WHERE key = 'CoinCount'";
        Assert.Equal(25L, cmd.ExecuteScalar());
    }

    [Fact]
    public void OnlyChangedKeysArePendingAndACommitClearsThem()
    {
        using var store = OpenStore();
        // A commit with nothing to write counts as a success.
        Assert.True(store.Commit());
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        store.SetFloat("b", 1f);
        // Pending counts keys, not calls: "a" was set twice but is written once, with its last
        // value.
        Assert.Equal(2, store.PendingCount);
        Assert.True(store.Commit());
        Assert.Equal(0, store.PendingCount);
        store.SetInt("a", 2); // same value: nothing to write
        Assert.Equal(0, store.PendingCount);
    }

    /// <summary>
    /// The test compares only with "garbage" and treats any other name as damaged pages, so a new
    /// name here needs its own branch there.
    /// </summary>
    public static TheoryData<string> Damage => new() { "garbage", "damagedPages" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void AnUnreadableFileIsMovedAsideAndTheGameStartsFresh(string damage)
    {
        if (damage == "garbage")
        {
            // A repeatable pattern that is no SQLite header: the cast wraps at 256, giving 11, 48,
            // 85 and so on, with 270 becoming 14 at i = 7.
            File.WriteAllBytes(DbPath, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11)).ToArray());
            // Three recognisable bytes, to show later that the -wal travels with its database.
            File.WriteAllBytes(DbPath + "-wal", new byte[] { 1, 2, 3 });
        }
        else
        {
            using (var store = OpenStore())
            {
                // Enough rows to spread the database over several pages, so there is something
                // after the first page to damage.
                for (int i = 0; i < 400; i++) store.SetInt("LVL0Key" + i, i);
            }
            byte[] bytes = File.ReadAllBytes(DbPath);
            // The header stays valid, so the file still looks like a database and the damage shows
            // only when further pages are read.
            for (int i = 4096; i < bytes.Length; i++) bytes[i] = 0xA5; // every page after the header page
            File.WriteAllBytes(DbPath, bytes);
        }
        // Kept to prove that the file is moved byte for byte, not repaired or rewritten.
        byte[] original = File.ReadAllBytes(DbPath);
        log.Lines.Clear();

        using (var store = OpenStore())
        {
            Assert.True(store.IsDurable);
            Assert.NotNull(store.StartupNotice);
            Assert.Contains("kept as progress-unreadable-", store.StartupNotice);
            // The notice is meant for the player and must not name the database library; the log
            // line starts with the same text and may say more.
            Assert.DoesNotContain("SQLite", store.StartupNotice);
            Assert.Equal(0, store.Count);
            Assert.Equal(0, store.GetInt("LVL0Key5"));
            Assert.StartsWith(store.StartupNotice, Assert.Single(log.Lines));
            store.SetInt("levelNumber", 1);
        }

        string moved = Assert.Single(MovedAside("unreadable"));
        Assert.Equal(original, File.ReadAllBytes(moved));
        if (damage == "garbage") Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(moved + "-wal"));

        // The replacement file must be an ordinary save: the value set above was written on
        // dispose, and the second start has nothing to report.
        using var restarted = OpenStore();
        Assert.Null(restarted.StartupNotice);
        Assert.Equal(1, restarted.GetInt("levelNumber"));
    }

    [Fact]
    public void AFileLockedBeforeStartIsLeftInPlaceAndNotSaved()
    {
        using (var store = OpenStore()) store.SetInt("levelNumber", 2);
        using var holder = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        holder.Open();
        // Leaving WAL mode matters: there an exclusive transaction still lets readers in, while in
        // DELETE mode it shuts them out, so the store can't even load.
        Exec(holder, "PRAGMA journal_mode=DELETE");
        Exec(holder, "BEGIN EXCLUSIVE");
        Exec(holder, "UPDATE progress SET int_value = 3 WHERE key = 'levelNumber'");

        using (var locked = OpenStore())
        {
            Assert.Contains("in use by another program", locked.StartupNotice);
            Assert.Equal("the save is in use by another program", locked.SaveProblem);
            Assert.False(locked.IsDurable);
            locked.SetInt("levelNumber", 9);
            // The value 9 is held in memory only, and Commit reports that it was not saved.
            Assert.False(locked.Commit());
        }
        // A locked file must not be taken for a damaged one, as moving it would pull it away from
        // the program using it.
        Assert.Empty(MovedAside("unreadable"));
        // The other program's transaction is intact and commits.
        Exec(holder, "COMMIT");
        holder.Close();
        using var after = OpenStore();
        // 3 is the other program's value; a 2 would mean its update was lost, and a 9 that the
        // locked store had written after all.
        Assert.Equal(3, after.GetInt("levelNumber"));
    }

    [Fact]
    public void ACommitBlockedByAnotherWriterFailsFastAndIsRetriedLater()
    {
        using var store = OpenStore();
        store.SetInt("CoinCount", 10);
        Assert.True(store.Commit());

        using var holder = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        holder.Open();
        // The database stays in WAL mode here, so this blocks the store's writes but not its
        // reads.
        Exec(holder, "BEGIN EXCLUSIVE");
        store.SetInt("CoinCount", 11);
        var clock = Stopwatch.StartNew();
        Assert.False(store.Commit());
        clock.Stop();
        // Generous for a slow machine, yet well below the 30 seconds for which
        // Microsoft.Data.Sqlite retries a busy database by default.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"a blocked commit took {clock.Elapsed}");
        // A failed commit drops nothing: the change stays queued and the game keeps reading the
        // new value.
        Assert.Equal(1, store.PendingCount);
        Assert.Equal(11, store.GetInt("CoinCount"));
        Assert.Contains(log.Lines, l => l.Contains("could not be saved"));

        Exec(holder, "ROLLBACK");
        bool saved = false;
        // After a failure the store lets a number of Commit calls pass before it tries the disk
        // again. The loop allows that many and one more, and stops at the first success.
        for (int frame = 0; frame <= SqliteProgressStore.RetryAfterFailedCommitFrames && !saved; frame++) saved = store.Commit();
        Assert.True(saved);
        Assert.Equal(0, store.PendingCount);
    }

    [Fact]
    public void QuittingWhileCommitsFailReportsTheLostChangesNowAndAtTheNextLaunch()
    {
        // No using here: the store has to be disposed by hand while the other connection still
        // holds the lock.
        var store = OpenStore();
        store.SetInt("CoinCount", 10);
        Assert.True(store.Commit());
        using (var holder = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            holder.Open();
            Exec(holder, "BEGIN EXCLUSIVE");
            store.SetInt("CoinCount", 11);
            store.SetInt("levelNumber", 1);
            Assert.False(store.Commit());
            Assert.Equal("the save is in use by another program", store.SaveProblem);
            store.Dispose();
            Exec(holder, "ROLLBACK");
        }
        // The two lost changes are CoinCount 11 and levelNumber 1; the earlier commit of 10 is not
        // counted.
        Assert.Equal(2, store.LostOnClose);
        Assert.Contains(log.Lines, l => l.Contains("2 change(s)") && l.Contains("lost"));

        using var next = OpenStore();
        Assert.Contains("2 change(s)", next.StartupNotice);
        Assert.Equal(10, next.GetInt("CoinCount"));
        // The launch that reports the loss must also remove its record, or later launches would
        // report it again.
        Assert.False(File.Exists(Path.Combine(folder, SqliteProgressStore.LostChangesFileName)));
    }

    [Fact]
    public void HandEditedRowsWithAnUnknownKindOrABadNumberAreSkipped()
    {
        using (var store = OpenStore())
        {
            store.SetInt("good", 4);
            store.SetFloat("goodFloat", 1.5f);
        }
        using (var edit = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            edit.Open();
            // The values are key, kind, integer and float, with kind 0 for an integer and 1 for a
            // float. In turn the rows have an unknown kind, an integer of 2^40 that doesn't fit an
            // int, a number beyond float's range of about 3.4e38, and text in place of a number.
            Exec(edit, "INSERT INTO progress VALUES ('kind7', 7, 1, 0)");
            Exec(edit, "INSERT INTO progress VALUES ('huge', 0, 1099511627776, 0)");
            Exec(edit, "INSERT INTO progress VALUES ('infinite', 1, 0, 1e300)");
            Exec(edit, "INSERT INTO progress VALUES ('text', 1, 0, 'abc')");
        }
        log.Lines.Clear();

        using var reopened = OpenStore();
        Assert.Null(reopened.StartupNotice);
        Assert.Equal(4, reopened.GetInt("good"));
        Assert.Equal(1.5f, reopened.GetFloat("goodFloat"));
        Assert.Equal(4, reopened.SkippedRows);
        Assert.False(reopened.HasKey("kind7"));
        Assert.False(reopened.HasKey("infinite"));
        // Four bad rows make one summary line, so a badly edited file can't flood the log.
        string line = Assert.Single(log.Lines);
        Assert.Contains("Skipped 4", line);
    }

    [Fact]
    public void ANonFiniteFloatIsKeptInMemoryButNeverBreaksSaving()
    {
        using (var store = OpenStore())
        {
            store.SetFloat("playtime0", 5f);
            Assert.True(store.Commit());
            store.SetFloat("playtime0", float.NaN);
            store.SetInt("CoinCount", 9);
            // Must succeed although NaN is among the changes: one value that can't be stored may
            // not hold back CoinCount.
            Assert.True(store.Commit());
            Assert.True(float.IsNaN(store.GetFloat("playtime0")));
            Assert.Single(log.Lines, l => l.Contains("playtime0"));
        }
        using var reopened = OpenStore();
        // The file keeps the last finite value, 5, because the NaN never replaced it.
        Assert.Equal(5f, reopened.GetFloat("playtime0"));
        Assert.Equal(9, reopened.GetInt("CoinCount"));
    }

    [Fact]
    public void AFileFromANewerVersionIsLeftUntouched()
    {
        using (var store = OpenStore()) store.SetInt("levelNumber", 6);
        using (var edit = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            edit.Open();
            // user_version is a number SQLite keeps in the file header for the application; one
            // above SchemaVersion makes the file look written by a later game.
            Exec(edit, $"PRAGMA user_version = {SqliteProgressStore.SchemaVersion + 1}");
        }
        using (var store = OpenStore())
        {
            Assert.False(store.IsDurable);
            Assert.Contains("newer version", store.StartupNotice);
            store.SetInt("levelNumber", 7);
            Assert.False(store.Commit());
        }
        // A newer save is not damage, so it stays under its own name for the version that can read
        // it.
        Assert.Empty(MovedAside("unreadable"));
        using var check = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        check.Open();
        using var cmd = check.CreateCommand();
        cmd.CommandText = "SELECT int_value FROM progress WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", "levelNumber");
        // Still 6: the 7 set in the store that could not save never reached the file.
        Assert.Equal(6L, cmd.ExecuteScalar());
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
