namespace CafeCarry.Game.Core;

/// <summary>
/// The scene, object, tag and layer names the game's rules look things up by. Defined here once; the
/// content and the desktop program use these constants instead of spelling the names again.
/// </summary>
public static class GameNames
{
    public const string BootScene = "Boot";
    public const string GameplayScene = "SampleScene";

    /// <summary>The player's character: coins fly into it, the camera and the scalers follow it.</summary>
    public const string MainPlayer = "MainPlayer";
    /// <summary>The tag of every carrier that may collect coins and trade with stations.</summary>
    public const string PlayerTag = "Player";
    /// <summary>The layer of a character's ragdoll bodies.</summary>
    public const string PlayerBonesLayer = "PlayerBones";
    /// <summary>The layer of coin pickups: coins of one pile report no trigger contacts to each other.</summary>
    public const string CoinsLayer = "Coins";
    /// <summary>The layer of the ground the cafe stands on: a coin lying on it has nothing to tell it.</summary>
    public const string GroundLayer = "Ground";
    /// <summary>The object holding the coin balance (and, on screen, its label).</summary>
    public const string CoinCount = "CoinCount";
    /// <summary>The first cafe's burger station: the tutorial's unlock rule looks for this name.</summary>
    public const string CookerUpgradableBurger = "CookerUpgradableBurger";
}
