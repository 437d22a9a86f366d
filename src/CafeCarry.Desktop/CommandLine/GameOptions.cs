using CafeCarry.Engine;

namespace CafeCarry.Desktop.CommandLine;

/// <summary>How the program was asked to run; built by <see cref="GameCommandLine.Parse"/>.</summary>
public sealed record GameOptions
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    /// <summary>The data folder given with --data-dir (a full path), or null for the user's default folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Move the saved progress aside before starting.</summary>
    public bool ResetProgress { get; init; }

    /// <summary>The level to play as the scene's forced level, or null to play the saved one.</summary>
    public int? Level { get; init; }

    /// <summary>The random seed, or null for one picked at start (and logged).</summary>
    public int? Seed { get; init; }

    /// <summary>Run the game loop with a fixed frame time and no window.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting, or null to run until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>The PNG file to save after the last frame (a full path), or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>True when --window chose the size; otherwise the first window is fitted to the screen.</summary>
    public bool WindowSizeGiven { get; init; }

    public int WindowWidth { get; init; } = DefaultWindowWidth;
    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>A simulated safe area in pixels (origin bottom-left), or null for the whole window.</summary>
    public Rect? SafeArea { get; init; }

    /// <summary>The coin balance to store before the game starts, or null to keep the saved one.</summary>
    public int? Coins { get; init; }
}
