using CafeCarry.Content;
using CafeCarry.Desktop.CommandLine;
using CafeCarry.Desktop.Services;
using CafeCarry.Engine;

namespace CafeCarry.Desktop.Host;

/// <summary>
/// One world for the window, the headless loop, tests and benchmarks: its services (durable on the
/// desktop, in memory for tests), the game's scenes, and the end-of-frame commit.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly DesktopServices? desktop;

    public Runtime Runtime { get; }
    public GameOptions Options { get; }

    /// <summary>What the player should be told at start (an unreadable save moved aside), or null.</summary>
    public string? StartupNotice => desktop?.StartupNotice;

    /// <summary>While progress is not reaching the disk: a short line to keep on screen; else null.</summary>
    public string? SaveNotice => desktop?.SaveNotice;

    /// <summary>A session on the desktop's durable services.</summary>
    public GameSession(DesktopServices services) : this(services.Options, services.EngineServices) => desktop = services;

    /// <summary>A session on the given (or in-memory) services, saving nothing to disk.</summary>
    public GameSession(GameOptions options, CafeCarry.Engine.Services? services = null)
    {
        Options = options;
        Runtime = new Runtime(services ?? new CafeCarry.Engine.Services { Random = new SeededRandom(options.Seed ?? 12345) });
        ContentInfo.ForcedLevel = options.Level;
        ContentInfo.Register(Runtime);
        Runtime.Input.SetScreen(options.WindowWidth, options.WindowHeight, options.SafeArea);
    }

    /// <summary>Lets the keyboard steer the player as well as the pointer (the window does; headless runs need not).</summary>
    public void EnableKeyboard() => Runtime.Scenes.SceneLoaded += KeyboardMoveInput.AttachTo;

    /// <summary>Loads the boot scene, which sets things up and moves on to the gameplay scene.</summary>
    public void Boot() => Runtime.Scenes.Load(ContentInfo.BootSceneName);

    /// <summary>One frame of <paramref name="frameTime"/> seconds, then the frame's progress is committed.</summary>
    public void Step(float frameTime)
    {
        Runtime.Step(frameTime);
        desktop?.Commit();
    }

    /// <summary>Saves what is pending and closes the store and the log files.</summary>
    public void Dispose()
    {
        // Coins still flying into the cook were earned: credit them before the last commit.
        try
        {
            Runtime.MakeCurrent();
            int credited = CafeCarry.Game.Dining.Coin.CreditCoinsInFlight();
            if (credited > 0) Runtime.Services.Log.Info("Credited " + credited + " coins still in the air at quit.");
        }
        catch (Exception e) { Runtime.Services.Log.Error("Could not credit the coins in the air: " + e.Message); }
        desktop?.Dispose();
    }
}
