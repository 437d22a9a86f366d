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

    /// <summary>Blends kept ready from the start: a hold and its release can overlap, so two.</summary>
    private const int ReadyBlends = 2;

    protected override void OnCreate() => MakeBlends();

    protected override void OnPrepare(Runtime runtime) => MakeBlends();

    private void MakeBlends()
    {
        // Made as the copy is built (or kept from its last life), so its first blends in play allocate nothing.
        if (blends != null) return;
        blends = new List<LayerBlend>(ReadyBlends);
        for (int i = 0; i < ReadyBlends; i++) blends.Add(new LayerBlend(this) { run = new Routine() });
    }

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

    public void SmoothSwitchToActionAnimatorLayer() => StartBlend(toAction: true);

    public void SmoothSwitchToNormalAnimatorLayer() => StartBlend(toAction: false);

    public void SwitchToActionAnimatorLayer() => SetWeights(0f, 1f);

    public void SwitchToNormalAnimatorLayer() => SetWeights(1f, 0f);

    // Blends are started whenever something is picked up, put down or eaten: each runs on a kept handle and
    // steps object, reused once its blend is over (a pooled guest keeps them for its next life).
    [NotCopied] private List<LayerBlend>? blends;

    private void StartBlend(bool toAction)
    {
        blends ??= new List<LayerBlend>(2);
        LayerBlend? free = null;
        for (int i = 0; i < blends.Count; i++)
            if (blends[i].run is not { IsRunning: true }) { free = blends[i]; break; }
        if (free == null) blends.Add(free = new LayerBlend(this));
        free.run = StartRoutine(free.Restart(toAction), free.run);
    }

    /// <summary>Always fades in from the opposite end; overlapping blends both write, the later one finishes last.</summary>
    private sealed class LayerBlend : IEnumerator
    {
        private readonly HumanoidAnimationControl control;
        public Routine? run;
        private bool toAction, begun, finished;
        private float start;

        public LayerBlend(HumanoidAnimationControl control) => this.control = control;

        public LayerBlend Restart(bool action)
        {
            toAction = action;
            begun = finished = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (finished) return false;
            // The clock is read at the blend's first step, which runs as it starts.
            if (!begun) { start = Time.Clock; begun = true; }
            float elapsed = Time.Clock - start;
            if (elapsed > LayerBlendTime)
            {
                finished = true;
                if (toAction) control.SetWeights(0f, 1f);
                else control.SetWeights(1f, 0f);
                return false;
            }
            float t = elapsed / LayerBlendTime;
            if (toAction) control.SetWeights(1f - t, t);
            else control.SetWeights(t, 1f - t);
            return true;
        }

        public void Reset() => Restart(toAction);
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
