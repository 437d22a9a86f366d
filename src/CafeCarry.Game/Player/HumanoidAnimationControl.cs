using System.Collections;
using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Player;

/// <summary>
/// Picks idle, walk or run from how fast the character's root actually moves (a smoothed horizontal
/// velocity), whatever moves it, and blends the upper body between the normal layer (1) and the action
/// layer (2) for holding and eating.
/// </summary>
public sealed class HumanoidAnimationControl : Component
{
    public float runVelocityThreshold = 6f;
    public Vector3 lastPos;
    public Vector3 averageVel;
    public Skin? skin;

    public const float WalkVelocityThreshold = 0.5f;
    public const float LayerBlendTime = 0.3f;
    public const int NormalLayer = 1;
    public const int ActionLayer = 2;

    protected override void OnEnable()
    {
        lastPos = Transform.Position;
    }

    protected override void OnUpdate()
    {
        var pos = Transform.Position;
        float dt = Time.DeltaTime;
        // A zero-length frame carries no velocity; dividing by it would poison the average for good.
        if (dt > 0f)
        {
            var frameVelocity = (pos - lastPos) / dt;
            averageVel = 0.5f * frameVelocity + 0.5f * averageVel;
        }
        float speed = new Vector3(averageVel.X, 0f, averageVel.Z).Length();
        if (skin)
        {
            if (speed > runVelocityThreshold) skin!.Run(speed);
            else if (speed > WalkVelocityThreshold) skin!.Walk(speed);
            else skin!.Idle();
        }
        lastPos = pos;
    }

    public void Hold()
    {
        SmoothSwitchToActionAnimatorLayer();
        Animator()?.SetTrigger("Hold");
    }

    public void Eat()
    {
        SmoothSwitchToActionAnimatorLayer();
        Animator()?.SetTrigger("Eat");
    }

    public void StopUpperBodyAction() => SmoothSwitchToNormalAnimatorLayer();

    public void SmoothSwitchToActionAnimatorLayer() => StartRoutine(SmoothSwitchToActionAnimatorLayerRoutine());

    public void SmoothSwitchToNormalAnimatorLayer() => StartRoutine(SmoothSwitchToNormalAnimatorLayerRoutine());

    public void SwitchToActionAnimatorLayer() => SetWeights(0f, 1f);

    public void SwitchToNormalAnimatorLayer() => SetWeights(1f, 0f);

    /// <summary>Always fades in from the opposite end; overlapping blends both write, the later one finishes last.</summary>
    private IEnumerator SmoothSwitchToActionAnimatorLayerRoutine()
    {
        float start = Time.Clock;
        while (true)
        {
            float elapsed = Time.Clock - start;
            if (elapsed > LayerBlendTime) break;
            float t = elapsed / LayerBlendTime;
            SetWeights(1f - t, t);
            yield return null;
        }
        SetWeights(0f, 1f);
    }

    private IEnumerator SmoothSwitchToNormalAnimatorLayerRoutine()
    {
        float start = Time.Clock;
        while (true)
        {
            float elapsed = Time.Clock - start;
            if (elapsed > LayerBlendTime) break;
            float t = elapsed / LayerBlendTime;
            SetWeights(t, 1f - t);
            yield return null;
        }
        SetWeights(1f, 0f);
    }

    private void SetWeights(float normal, float action)
    {
        var animator = Animator();
        if (animator == null) return;
        animator.SetLayerWeight(NormalLayer, normal);
        animator.SetLayerWeight(ActionLayer, action);
    }

    private Animator? Animator() => skin ? skin!.GetAnimator() : null;
}
