using CafeCarry.Engine;

namespace CafeCarry.Game.Core;

/// <summary>
/// Sits on the object a cafe reveals when its completion zone is bought: each enabling advances the level
/// once and shows the level-complete popup, whose continue control calls <see cref="Next"/>.
/// </summary>
public sealed class CompleteLevel : Component
{
    public SceneObject? levelCompletePopup;
    /// <summary>Wired in the cafes for the popup's use; nothing here reads it.</summary>
    public SceneObject? mainPlayer;

    public const string GameplayScene = GameNames.GameplayScene;

    protected override void OnCreate()
    {
        if (levelCompletePopup) levelCompletePopup!.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (LevelManager.Instance) LevelManager.Instance!.NextLevel();
        if (levelCompletePopup) levelCompletePopup!.SetActive(true);
    }

    /// <summary>Rebuilds the gameplay scene, which then plays the advanced level.</summary>
    public void Next()
    {
        Runtime.Current.Scenes.Load(GameplayScene);
    }
}
