using CafeCarry.Content.Scenes;
using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Content;

/// <summary>Entry point of the content assembly: registers the game's scenes with a runtime.</summary>
public static class ContentInfo
{
    public const string BootSceneName = GameNames.BootScene;
    public const string GameSceneName = GameNames.GameplayScene;

    /// <summary>A level to play whatever is saved (the command line's --level), or null; kept per world.</summary>
    public static int? ForcedLevel { get => GameSettings.ForcedLevel; set => GameSettings.ForcedLevel = value; }

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(BootSceneName, BootScene.Build);
        runtime.Scenes.Register(GameSceneName, SampleScene.Build);
    }
}
