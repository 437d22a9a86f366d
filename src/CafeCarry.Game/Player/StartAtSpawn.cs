using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Game.Player;

/// <summary>
/// Stands the player on the current cafe's spawn point before the first frame, so the first look shows the
/// stations around it. The scene is created all at once after it is built, so this waits for the start.
/// </summary>
public sealed class StartAtSpawn : Component
{
    protected override void OnStart()
    {
        var level = Level.CurrentLevel;
        var spawn = level ? level!.playerSpawnPos : null;
        if (spawn) Transform.Position = spawn!.Position;
    }
}
