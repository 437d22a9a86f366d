using CafeCarry.Engine;

namespace CafeCarry.Game.Core;

/// <summary>Run-wide choices made before the gameplay scene is built (the command line's), kept per world.</summary>
public static class GameSettings
{
    private static readonly WorldLocal<int?> forcedLevel = new();

    /// <summary>A level to play whatever is saved (the command line's --level), or null; the scene reads it.</summary>
    public static int? ForcedLevel { get => forcedLevel.Value; set => forcedLevel.Value = value; }
}
