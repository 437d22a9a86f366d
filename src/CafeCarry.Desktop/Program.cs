using CafeCarry.Desktop.CommandLine;
using CafeCarry.Desktop.Host;
using CafeCarry.Desktop.Services;

namespace CafeCarry.Desktop;

public static class Program
{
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

        using var services = DesktopServices.Create(options);
        if (services.StartupNotice is { } notice) Console.Error.WriteLine(notice);
        using var session = new GameSession(services);
        return options.Headless ? HeadlessHost.Run(session, Console.Out) : new WindowHost().Run(session);
    }
}
