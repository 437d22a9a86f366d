namespace CafeCarry.Desktop.Persistence;

/// <summary>Where the game keeps its files: the progress database, the analytics events and the developer log.</summary>
public static class DataFolder
{
    public const string AppFolderName = "cafe-carry";

    /// <summary>
    /// The folder for this user: <paramref name="overrideDir"/> when given, else $XDG_DATA_HOME/cafe-carry,
    /// else ~/.local/share/cafe-carry. A relative XDG_DATA_HOME is ignored, as the XDG rules ask.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string Resolve(string? overrideDir, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Creates the folder if needed and proves it writable; on failure gives the reason in words and false.</summary>
    public static bool TryEnsure(string folder, out string? error)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // SQLite needs to create its -wal and -shm next to the database: a folder that refuses new files is no use.
            string probe = Path.Combine(folder, ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}
