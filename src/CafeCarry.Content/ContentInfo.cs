using CafeCarry.Content.Scenes;
using CafeCarry.Engine;

namespace CafeCarry.Content;

/// <summary>Entry point of the content assembly: registers the game's scenes with a runtime.</summary>
public static class ContentInfo
{
    public const string BootSceneName = "Boot";
    public const string GameSceneName = "SampleScene";

    /// <summary>A level to play whatever is saved (the command line's --level), or null; the level manager reads it.</summary>
    public static int? ForcedLevel { get; set; }

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(BootSceneName, BootScene.Build);
        runtime.Scenes.Register(GameSceneName, SampleScene.Build);
    }
}
