using CafeCarry.Content;
using CafeCarry.Engine;

namespace CafeCarry.Desktop.Host;

/// <summary>One world for the window, the headless loop, tests and benchmarks: services, scenes, boot.</summary>
internal sealed class GameSession
{
    public Runtime Runtime { get; }
    public ConsoleLog Log { get; }

    public GameSession(HostOptions options, bool quietLog = false)
    {
        Log = new ConsoleLog { Quiet = quietLog };
        var services = new Services
        {
            Log = Log,
            Random = new SeededRandom(options.Seed ?? Environment.TickCount),
        };
        Runtime = new Runtime(services);
        ContentInfo.Register(Runtime);
        if (options.Level is { } level) ContentInfo.ForcedLevel = level;
    }

    /// <summary>Loads the boot scene, which sets things up and moves on to the gameplay scene.</summary>
    public void Boot() => Runtime.Scenes.Load(ContentInfo.BootScene);

    /// <summary>Commits and closes whatever outlives the process (the progress store).</summary>
    public void Close()
    {
        if (Runtime.Services.Progress is IDisposable d) d.Dispose();
    }
}
