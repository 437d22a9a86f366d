using CafeCarry.Desktop.CommandLine;

namespace CafeCarry.Desktop.Host;

/// <summary>
/// Plays the first frame of a throwaway world on a worker thread while the window opens and the save is
/// read, so the code that builds a cafe is compiled by the time the real world builds its own: most of the
/// first frame's wait is the JIT. The throwaway world has services of its own in memory: it saves, draws
/// and logs nothing, and whatever goes wrong in it stays there. Worlds on other threads are how the tests
/// run too; the content's shared caches take locks.
/// </summary>
internal sealed class StartupWarmUp
{
    /// <summary>How long the window waits for it at most before going on regardless.</summary>
    private static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(3);

    private readonly Thread thread;

    private StartupWarmUp(GameOptions options)
    {
        // The same cafe and window size as the real run, from an empty save.
        var warm = new GameOptions { Seed = 1, Level = options.Level, WindowWidth = options.WindowWidth, WindowHeight = options.WindowHeight };
        thread = new Thread(() => Play(warm)) { IsBackground = true, Name = "start-up warm-up" };
    }

    public static StartupWarmUp Start(GameOptions options)
    {
        var w = new StartupWarmUp(options);
        w.thread.Start();
        return w;
    }

    /// <summary>Waits for the warm-up to end (a bounded wait), so the real world's first frame does not compile the same code beside it.</summary>
    public void Wait() => thread.Join(LongestWait);

    private static void Play(GameOptions options)
    {
        try
        {
            using var session = new GameSession(options);
            session.Boot();
            session.Step(1f / 60f); // the boot scene and the cafe it loads: the real world's first frame
        }
        catch (Exception)
        {
            // The real world will meet the same fault, and report it, if it is one.
        }
    }
}
