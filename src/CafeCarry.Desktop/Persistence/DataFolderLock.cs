namespace CafeCarry.Desktop.Persistence;

/// <summary>
/// Keeps one copy of the game per data folder: an exclusive lock on a lock file in it, held open for
/// the whole run. The operating system drops the lock when the process ends however it ends, so a
/// killed game never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cafecarry.lock";

    private FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>True while this process holds the lock (false for a read-only folder, where no lock file can be made).</summary>
    public bool Held => stream != null;

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>. Null when another process holds it. A folder where the
    /// lock file can be neither made nor opened gives a lock that is not held: nothing can be written there
    /// anyway, so two copies cannot mix their saves.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows.
            var s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(s);
        }
        catch (UnauthorizedAccessException)
        {
            return TryAcquireReadOnly(path);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Either held by another copy, or the folder is read-only: a read-only open still takes the lock.
            return TryAcquireReadOnly(path);
        }
        catch (IOException)
        {
            return new DataFolderLock(null);
        }
    }

    private static DataFolderLock? TryAcquireReadOnly(string path)
    {
        try
        {
            if (!File.Exists(path)) return new DataFolderLock(null);
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
