using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Hud;

namespace CafeCarry.Game.Guidance;

/// <summary>
/// Hands the scene's guidance parts (the arrows at the cook's feet, the tutorial's line of text, the
/// level-complete popup) to the cafe the level manager spawned. A cafe template cannot hold them itself:
/// it is built once and copied into every new scene. Must be created after the level manager.
/// </summary>
public sealed class GuidanceLink : Component
{
    public SceneObject? tutorialArrow;
    public SceneObject? trashArrow;
    public SceneObject? completeArrow;
    public TextLabel? tutorialText;
    public LevelCompletePopup? popup;

    protected override void OnCreate()
    {
        var manager = LevelManager.Instance;
        var root = manager ? manager!.LevelRoot : null;
        if (!root) return;
        var tutorial = root!.GetComponentInChildren<Tutorial>(true);
        if (tutorial)
        {
            tutorial!.arrow = tutorialArrow;
            tutorial.textLabel = tutorialText;
        }
        var trash = root.GetComponentInChildren<TrashHelper>(true);
        if (trash) trash!.arrow = trashArrow;
        var complete = root.GetComponentInChildren<CompleteHelper>(true);
        if (complete) complete!.arrow = completeArrow;
        var done = root.GetComponentInChildren<CompleteLevel>(true);
        if (done && popup)
        {
            done!.levelCompletePopup = popup!.SceneObject;
            popup.completeLevel = done;
        }
    }
}
