using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Game.Player;

/// <summary>
/// Marks the player's own character. It follows the level of the cafe's player upgrade point: the carried
/// stack's capacity and the walking speed, each one value per level (the last serves for more), applied at
/// start-up and within a frame of a purchase. At start-up it also stands the character on the spawn point.
/// </summary>
public sealed class MainPlayer : Component
{
    /// <summary>Walking speed per level, given to the character's mover; empty leaves the mover's own speed.</summary>
    public List<float> speedUpgrades = new();
    public List<int> stackUpgradeSizes = new();
    public MainPlayerUpgradable? upgradable;
    public Player? player;
    private int lvlNum;

    public const string MoveLog = "move player";

    private CharacterMover? mover;

    internal int LvlNum => lvlNum;

    protected override void OnStart()
    {
        player = GetComponent<Player>();
        mover = GetComponent<CharacterMover>();
        var level = Level.CurrentLevel;
        upgradable = level ? level!.mainPlayerUpgradable : null;
        // The point may start after this component; its saved level must be in before the first read.
        if (upgradable) upgradable!.EnsureLoaded();
        UpdateLevelNum();
        var spawn = level ? level!.playerSpawnPos : null;
        if (spawn)
        {
            DevLog.Log(MoveLog);
            Transform.Position = spawn!.Position;
        }
    }

    protected override void OnUpdate()
    {
        if (upgradable && lvlNum != upgradable!.GetUpgradeNum()) UpdateLevelNum();
    }

    public void UpdateLevelNum()
    {
        if (!upgradable) return;
        int level = upgradable!.GetUpgradeNum();
        var stack = player ? player!.stack : null;
        if (stack && stackUpgradeSizes.Count > 0)
        {
            int size = stackUpgradeSizes[Math.Clamp(level, 0, stackUpgradeSizes.Count - 1)];
            stack!.numHigh = size;
            stack.maxNumItems = size;
        }
        if (mover && speedUpgrades.Count > 0)
            mover!.Speed = speedUpgrades[Math.Clamp(level, 0, speedUpgrades.Count - 1)];
        lvlNum = level;
    }
}
