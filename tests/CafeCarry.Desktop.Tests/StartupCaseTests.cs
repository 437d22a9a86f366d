/*
 * Puts a real save in trouble and checks what the game makes of it at start. xUnit builds a new
 * instance for each case, so each begins with its own folder and a save of 1234 coins and level 2.
 * A test then fills the disk, freezes or locks files or starts other processes, and compares
 * values, notices, exit codes and the save's bytes. Changes to the system put their reversal into
 * undo, which Dispose runs before it deletes the folder.
 */
using System.Diagnostics;
using CafeCarry.Desktop.CommandLine;
using CafeCarry.Desktop.Persistence;
using CafeCarry.Desktop.Services;
using Microsoft.Data.Sqlite;

namespace CafeCarry.Desktop.Tests;

/// <summary>
/// A readable save meets trouble at start, over real files and real processes: each case keeps the save's
/// bytes where they are, loads what it can and tells the player why progress is or is not being saved.
/// </summary>
public sealed class StartupCaseTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cafecarry-start-" + Guid.NewGuid().ToString("N"));
    private readonly List<Action> undo = new();

    private string DbPath => Path.Combine(folder, SqliteProgressStore.FileName);

    public StartupCaseTests()
    {
        Directory.CreateDirectory(folder);
        // The store is closed when the constructor ends, so a test can read or replace the file at
        // once.
        using var store = SqliteProgressStore.Open(folder, new CafeCarry.Engine.MemoryLog());
        store.SetInt("CoinCount", 1234);
        store.SetInt("levelNumber", 2);
    }

    public void Dispose()
    {
        // Reversals run from last to first, and before the deletion, because a mount or an
        // immutable flag would block it.
        for (int i = undo.Count - 1; i >= 0; i--) undo[i]();
        // Pooled connections keep the database file open even after they are disposed.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns true for exit code 0. A program that cannot be started raises Win32Exception and
    /// counts as a refusal, so callers can skip the case.
    /// </summary>
    private static bool Run(string file, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>Makes a file or folder immutable (root ignores permission bits, not this); false where chattr cannot.</summary>
    private bool Immutable(string path)
    {
        if (!Run("chattr", "+i", path)) return false;
        // Registered after chattr succeeded, so a refused change leaves nothing to reverse.
        undo.Add(() => Run("chattr", "-i", path));
        return true;
    }

    /// <summary>
    /// Collects what start-up prints, to serve as the message when a loaded value is wrong.
    /// </summary>
    private readonly StringWriter console = new();

    private DesktopServices Create() =>
        DesktopServices.Create(GameCommandLine.Parse("--data-dir", folder).Options!, console);

    public static TheoryData<string> Cases => new() { "diskFull", "readOnlyFile", "readOnlyFolder", "lockedByChild", "garbageWal" };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void AReadableSaveIsKeptLoadedAndTheTroubleShown(string trouble)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the start-up cases use Linux mounts, file attributes and locks");
        // Taken before the trouble begins, as the reference for the byte comparisons.
        byte[] original = File.ReadAllBytes(DbPath);
        ChildProcess? holder = null;
        string expectedProblem;
        int expectedCoins = 1234;
        switch (trouble)
        {
            case "diskFull":
                // A small tmpfs of its own, filled to the last byte (as root; mount is the only way to a full disk here).
                File.Delete(DbPath);
                // The mount covers the folder, so the save has to be written again inside it; if
                // the mount is refused, the file is put back before the skip.
                if (!Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", folder))
                {
                    File.WriteAllBytes(DbPath, original);
                    throw new SkipException("a full disk needs a tmpfs mount, which this machine refuses");
                }
                undo.Add(() => Run("umount", "-l", folder));
                File.WriteAllBytes(DbPath, original);
                // Filled after the save is in place, or the save itself might not fit.
                FillDisk();
                expectedProblem = "the disk is full";
                break;
            case "readOnlyFile":
                Skip.IfNot(Immutable(DbPath), "a read-only file needs chattr +i, which this machine refuses");
                expectedProblem = "the save file or its folder is read-only";
                break;
            case "readOnlyFolder":
                Skip.IfNot(Immutable(folder), "a read-only folder needs chattr +i, which this machine refuses");
                expectedProblem = "the save file or its folder is read-only";
                break;
            case "lockedByChild":
                holder = ChildProcess.Helper("hold-lock", DbPath);
                // Waiting for this line keeps the game from starting before the child holds its
                // lock.
                Assert.Equal("ready", holder.ReadLine());
                original = File.ReadAllBytes(DbPath);
                expectedProblem = "the save is in use by another program";
                expectedCoins = 0; // an exclusive lock keeps readers out too
                break;
            default:
                // The bytes wrap at 256 (3, 10, 17, up to 255, then 6) and do not begin as a
                // write-ahead log must.
                File.WriteAllBytes(DbPath + "-wal", Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 + 3)).ToArray());
                expectedProblem = "";
                break;
        }

        using (var services = Create())
        {
            Assert.True(expectedCoins == services.Progress.GetInt("CoinCount"), console.ToString());
            if (expectedProblem.Length == 0)
            {
                Assert.Null(services.SaveNotice);
                // The save loads despite the bad log, and a copy keeps the save's bytes and a log
                // of the full length.
                string copy = services.Progress.WalCopyPath!;
                Assert.Equal(original, File.ReadAllBytes(copy));
                Assert.Equal(5000, new FileInfo(copy + "-wal").Length);
            }
            else
            {
                Assert.Equal(expectedProblem, services.Progress.SaveProblem);
                Assert.Contains(expectedProblem, services.SaveNotice);
                Assert.NotNull(services.StartupNotice);
                Assert.DoesNotContain("SQLite", services.StartupNotice);
            }
            // The change is committed while the trouble still holds; for the full disk and the
            // read-only cases the comparison at the end shows that the file kept its bytes.
            services.Progress.SetInt("CoinCount", 99);
            services.Commit();
        }

        // A save that can be read must not be set aside as unreadable.
        Assert.Empty(Directory.GetFiles(folder, "progress-unreadable-*"));
        if (trouble == "lockedByChild")
        {
            // The other program's transaction was never disturbed: it commits.
            var (code, _, error) = holder!.Finish();
            holder.Dispose();
            Assert.True(code == 0, error);
            using var after = SqliteProgressStore.Open(folder, new CafeCarry.Engine.MemoryLog());
            // The child's transaction adds 1000 to the 1234, and the 99 set here must not have
            // replaced it.
            Assert.Equal(2234, after.GetInt("CoinCount"));
        }
        else if (trouble != "garbageWal")
            Assert.Equal(original, File.ReadAllBytes(DbPath));
    }

    private void FillDisk()
    {
        using var filler = new FileStream(Path.Combine(folder, "filler"), FileMode.Create);
        var block = new byte[4096];
        // Blocks are written until the disk refuses one; flushing each makes the refusal surface
        // inside this try.
        try { while (true) { filler.Write(block); filler.Flush(); } }
        catch (IOException) { }
        // At the front of the list it runs last, after the unmount, and File.Delete accepts that
        // the file is already gone.
        undo.Insert(0, () => File.Delete(Path.Combine(folder, "filler")));
    }

    [SkippableFact]
    public void OnAFullDiskChangesAreKeptAndSavedOnceThereIsSpace()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a full disk needs a Linux tmpfs mount");
        byte[] original = File.ReadAllBytes(DbPath);
        File.Delete(DbPath);
        if (!Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", folder))
        {
            File.WriteAllBytes(DbPath, original);
            throw new SkipException("a full disk needs a tmpfs mount, which this machine refuses");
        }
        undo.Add(() => Run("umount", "-l", folder));
        File.WriteAllBytes(DbPath, original);
        string filler = Path.Combine(folder, "filler");
        FillDisk();

        using (var services = Create())
        {
            Assert.True(1234 == services.Progress.GetInt("CoinCount"), console.ToString());
            services.Progress.SetInt("CoinCount", 1300);
            // The commit fails, yet 1300 must stay in memory for the later one to write.
            Assert.False(services.Progress.Commit());
            Assert.NotNull(services.SaveNotice);

            File.Delete(filler);
            bool saved = false;
            // After a failure the store lets frames pass before it tries again, so Commit is
            // called once per frame, at most RetryAfterFailedCommitFrames + 1 times.
            for (int frame = 0; frame <= SqliteProgressStore.RetryAfterFailedCommitFrames && !saved; frame++) saved = services.Progress.Commit();
            Assert.True(saved);
            Assert.Null(services.SaveNotice);
        }
        // A new store reads from the disk, so the value cannot come from the memory of the one
        // that saved it.
        using var reopened = SqliteProgressStore.Open(folder, new CafeCarry.Engine.MemoryLog());
        Assert.Equal(1300, reopened.GetInt("CoinCount"));
        Assert.Equal(2, reopened.GetInt("levelNumber"));
    }

    [Fact]
    public void ASecondGameOnTheSameFolderStopsWithOneLineAndAKilledOneBlocksNothing()
    {
        byte[] original = File.ReadAllBytes(DbPath);
        using (var first = ChildProcess.Helper("hold-folder", folder))
        {
            Assert.Equal("ready", first.ReadLine());
            using var second = ChildProcess.Game("--headless", "--frames", "3", "--data-dir", folder);
            var (code, _, error) = second.Finish();
            Assert.Equal(DataFolderInUseException.ExitCode, code);
            // Assert.Single fails unless exactly one non-empty line was printed, and returns that
            // line.
            Assert.Contains("already running", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.Equal(original, File.ReadAllBytes(DbPath));
            // The holder gets no chance to clean up, so the next start shows that nothing it left
            // behind blocks the folder.
            first.KillHard();
        }
        using var after = ChildProcess.Game("--headless", "--frames", "3", "--data-dir", folder);
        var (afterCode, output, afterError) = after.Finish();
        Assert.True(afterCode == 0, afterError);
        Assert.Contains("coins=1234", output);
    }
}
