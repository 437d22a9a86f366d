namespace CafeCarry.Desktop.Services;

/// <summary>Another copy of the game is running with the same data folder.</summary>
public sealed class DataFolderInUseException : Exception
{
    public const int ExitCode = 3;

    public DataFolderInUseException(string folder)
        : base($"Cafe Carry is already running with the data folder {folder}; close it first, or use --data-dir for another folder.") => Folder = folder;

    public string Folder { get; }
}
