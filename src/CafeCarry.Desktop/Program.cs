using CafeCarry.Desktop.CommandLine;
using CafeCarry.Desktop.Host;
using CafeCarry.Desktop.Services;
using CafeCarry.Engine;

namespace CafeCarry.Desktop;

public static class Program
{
    public const int CrashExitCode = 1;

    public static int Main(string[] args)
    {
        var parsed = GameCommandLine.Parse(args);
        parsed.WriteMessage(Console.Out, Console.Error);
        if (!parsed.ShouldRun) return parsed.ExitCode;
        var options = parsed.Options!;

        // Look for a display before touching the data folder: without one the window cannot open.
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }
        // Heap settings while the process is still quiet: the renderer's frames then reuse freed memory.
        if (!options.Headless) NativeHeap.KeepFreedMemory();
        // The window's first frame waits mostly on the JIT: a throwaway world compiles the cafe's code meanwhile.
        var warmUp = options.Headless ? null : StartupWarmUp.Start(options);

        DesktopServices created;
        try
        {
            // Start-up notices reach the console through the log, once each.
            created = DesktopServices.Create(options);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine("cafecarry: " + e.Message);
            return DataFolderInUseException.ExitCode;
        }
        using var services = created;
        try
        {
            using var session = new GameSession(services);
            return options.Headless ? HeadlessHost.Run(session, Console.Out) : new WindowHost { WarmUp = warmUp }.Run(session);
        }
        catch (Exception e)
        {
            // The player gets one line; the details go to the developer log. Progress written so far is
            // committed when the services are disposed on the way out.
            try { services.Log.Error("The game stopped on an unexpected error: " + e); } catch (Exception) { /* keep the one-line message below */ }
            var where = services.DataFolder is { } folder ? $" Details are in {Path.Combine(folder, FileDevLog.FileName)}." : "";
            Console.Error.WriteLine($"cafecarry: the game stopped on an unexpected error ({e.GetType().Name}: {e.Message}).{where} Your progress is saved.");
            return CrashExitCode;
        }
    }
}
