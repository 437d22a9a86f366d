using CafeCarry.Engine;

namespace CafeCarry.Game.Guidance;

/// <summary>
/// A target marker inside a tutorial step: its first child bobs half a unit up and down (2 s a cycle)
/// while the marker is enabled, and the main player walking into the marker's trigger ends the step.
/// </summary>
public sealed class TutArrow : Component
{
    /// <summary>The marker's visual, its first child.</summary>
    public SceneObject? visible;

    public const float BobHeight = 0.5f;
    public const float BobHalfTime = 0.5f;

    protected override void OnStart()
    {
        visible = FirstChild();
    }

    protected override void OnEnable()
    {
        visible = FirstChild();
        if (!visible) return;
        var t = visible!.Transform;
        // Restarts from wherever the visual stands now, so a marker shown again bobs around its last height.
        float y0 = t.Position.Y;
        var bob = Tweens.Sequence();
        bob.Append(Tweens.MoveY(t, y0 + BobHeight, BobHalfTime).SetEase(Ease.OutSine));
        bob.Append(Tweens.MoveY(t, y0, BobHalfTime).SetEase(Ease.Linear));
        bob.Append(Tweens.MoveY(t, y0 - BobHeight, BobHalfTime).SetEase(Ease.OutSine));
        bob.Append(Tweens.MoveY(t, y0, BobHalfTime).SetEase(Ease.Linear));
        bob.SetLoops(-1);
    }

    protected override void OnDisable()
    {
        if (visible) Tweens.Kill(visible!.Transform);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Only the player's own character advances the tutorial, never a waiter walking through.
        if (!other.SceneObject.GetComponent<Player.MainPlayer>()) return;
        var tutorial = GetComponentInParent<Tutorial>(true);
        if (tutorial) tutorial!.Next();
    }

    private SceneObject? FirstChild() => Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
}
