using CafeCarry.Engine;

namespace CafeCarry.Content.Scenes;

/// <summary>The gameplay scene's managers (level, food menu, coin balance) and the player's carrier parts.</summary>
public static class GameSystems
{
    /// <summary>Called by the gameplay scene after its frame (camera, player, HUD) is built.</summary>
    public static void Build(SampleSceneParts parts)
    {
    }
}
