using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Hud;

/// <summary>
/// A first hint ("Drag anywhere to walk") that stays until the player has walked a few units, then fades
/// out and switches itself off. Walking is summed frame by frame on the floor plane, so being placed on
/// the spawn point (a jump) does not count.
/// </summary>
public sealed class WalkHint : Component
{
    public Transform? player;
    public CanvasGroup? group;
    public float walkDistance = 2.5f;
    public float fadeSeconds = 0.6f;
    /// <summary>Moves longer than this in one frame are placements, not walking.</summary>
    public float maxStepPerFrame = 1.5f;

    private Vector3 last;
    private bool hasLast;
    private float walked;
    private float fade = -1f;

    protected override void OnLateUpdate()
    {
        if (!player) return;
        var p = player!.Position;
        if (hasLast && fade < 0f)
        {
            float step = new Vector2(p.X - last.X, p.Z - last.Z).Length();
            if (step <= maxStepPerFrame) walked += step;
            if (walked >= walkDistance) fade = 0f;
        }
        last = p;
        hasLast = true;
        if (fade < 0f) return;

        fade += Time.DeltaTime;
        float alpha = fadeSeconds > 0f ? 1f - fade / fadeSeconds : 0f;
        if (group) group!.Alpha = MathX.Clamp01(alpha);
        if (alpha <= 0f) SceneObject.SetActive(false);
    }
}
