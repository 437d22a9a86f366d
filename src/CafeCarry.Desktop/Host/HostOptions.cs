using CafeCarry.Engine;

namespace CafeCarry.Desktop.Host;

/// <summary>What the window or headless loop needs from the command line.</summary>
internal sealed record HostOptions
{
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Headless { get; init; }
    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>A simulated safe area in pixels (origin bottom-left), or null for the whole window.</summary>
    public Rect? SafeArea { get; init; }
    public int? Seed { get; init; }
    public int? Level { get; init; }
}
