namespace CafeCarry.Engine;

/// <summary>
/// A running interpolation of one value of a target over a duration. Its start value is read on its
/// first update (after its delay), not when it is made; it advances in the frame's tween phase by the
/// frame time. A finite tween ends on its exact end value and then fires its completion; an endless
/// loop (<c>SetLoops(-1)</c>) never completes. A tween whose target is destroyed ends quietly, with no
/// completion. Inside a <see cref="Sequence"/> a tween is driven by the sequence's clock instead.
/// The tweens the <see cref="Tweens"/> factories make come from a pool and go back to it after they
/// end (at the end of that frame's tween phase, or at once when killed outside it), keeping their end
/// state until the pool hands them out again: code that keeps a tween beyond the frame it made it keeps
/// its <see cref="Handle"/>, which stops answering for it once the object plays another tween.
/// </summary>
public class Tween
{
    /// <summary>Slack on time comparisons, so that frame times summed in floats still land on an end.</summary>
    internal const double TimeEpsilon = 1e-5;

    public object? Target { get; protected set; }
    public bool IsActive { get; protected set; } = true;
    public bool IsComplete { get; protected set; }

    /// <summary>Length of one round in seconds (for a sequence: its steps laid end to end, once it has started).</summary>
    public float Duration => (float)duration;

    /// <summary>Rounds played to their end so far.</summary>
    public int CompletedLoops => loopIndex;

    /// <summary>Which use of this object a <see cref="TweenHandle"/> refers to; bumped when the pool hands it out again.</summary>
    internal int generation;
    /// <summary>Made by a factory: goes back to the pool when it ends.</summary>
    internal bool pooled;
    /// <summary>Waiting in a pool (so it is taken back once only).</summary>
    internal bool inPool;

    /// <summary>A reference to this run of the tween that stays safe after the tween ends and its object is reused.</summary>
    public TweenHandle Handle => new(this, generation);

    internal TweenManager? manager;
    internal Sequence? parent;
    internal double duration;
    internal float delay;
    internal double delayLeft;
    internal Ease ease = Ease.OutQuad;
    internal int loops = 1;
    internal LoopType loopType;
    internal Action? onComplete;
    internal bool started;
    internal int loopIndex;
    internal double loopPos;

    // Placement inside a sequence.
    internal bool joined;
    internal double insertAt = double.NaN;
    internal double seqStart;
    internal bool stepDone;
    internal bool killed;

    public Tween SetEase(Ease ease) { this.ease = ease; return this; }

    public Tween OnComplete(Action? action) { onComplete = action; return this; }

    /// <summary>Plays <paramref name="loops"/> rounds in all; -1 loops forever (and never completes). Inside a sequence an endless tween plays once.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        this.loops = loops < 0 ? -1 : Math.Max(1, loops);
        loopType = type;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        delay = Math.Max(0f, seconds);
        if (!started) delayLeft = delay;
        return this;
    }

    /// <summary>What <see cref="Tweens.Kill"/> matches this tween by, when the factory's target is not the one wanted.</summary>
    public Tween SetTarget(object? target) { Target = target; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and fires its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (parent != null) killed = true;
        if (complete && !IsTargetGone())
        {
            if (!started) { started = true; delayLeft = 0; Begin(); }
            if (IsActive) Render(loops < 0 ? loopIndex : loops - 1, duration);
            if (IsActive) { stepDone = true; Finish(); }
        }
        else IsActive = false;
        manager?.OnKilled();
    }

    // ---- engine side -----------------------------------------------------------------------------

    /// <summary>Reads the start values (a sequence lays out its steps).</summary>
    internal virtual void Begin() { }

    /// <summary>Shows the state at <paramref name="pos"/> seconds into round <paramref name="loop"/>.</summary>
    internal virtual void Render(int loop, double pos)
    {
        double r = duration > TimeEpsilon ? pos / duration : 1.0;
        if (r > 1.0) r = 1.0; else if (r < 0.0) r = 0.0;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) r = 1.0 - r;
        float eased = r >= 1.0 ? 1f : Easing.Evaluate(ease, (float)r);
        Apply(eased, loopType == LoopType.Incremental ? loop : 0);
    }

    /// <summary>Writes the value at eased progress <paramref name="eased"/>, shifted by <paramref name="rounds"/> whole rounds.</summary>
    internal virtual void Apply(float eased, int rounds) { }

    internal virtual bool IsTargetGone() => Target is EngineObject e && e.IsDestroyedCore();

    /// <summary>Whether killing <paramref name="target"/> stops this tween.</summary>
    internal virtual bool Animates(object target) => Matches(Target, target);

    /// <summary>A transform and its scene object stand for each other.</summary>
    internal static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget == null) return false;
        if (ReferenceEquals(tweenTarget, target)) return true;
        if (tweenTarget is Transform t) return ReferenceEquals(t.SceneObject, target);
        if (tweenTarget is SceneObject o) return ReferenceEquals(o.Transform, target);
        return false;
    }

    /// <summary>Time this tween fills inside a sequence: every round once (an endless tween counts one round).</summary>
    internal double StepLength => duration * (loops < 1 ? 1 : loops);

    /// <summary>Advances a tween that runs on its own by <paramref name="dt"/> seconds.</summary>
    internal void Advance(double dt)
    {
        if (IsTargetGone()) { EndQuietly(); return; }
        if (!started)
        {
            if (delayLeft > 0)
            {
                delayLeft -= dt;
                if (delayLeft > TimeEpsilon * 0.1) return;
                dt = Math.Max(0, -delayLeft);
                delayLeft = 0;
            }
            started = true;
            Begin();
            if (!IsActive) return;
        }
        loopPos += dt;
        while (loopPos >= duration - TimeEpsilon)
        {
            bool last = loops >= 0 && loopIndex >= loops - 1;
            Render(loopIndex, duration);
            if (!IsActive) return;
            if (last) { Finish(); return; }
            if (duration <= TimeEpsilon) return; // an endless loop of no length: once a frame is enough
            loopPos -= duration;
            loopIndex++;
        }
        Render(loopIndex, loopPos);
    }

    /// <summary>Shows the state <paramref name="local"/> seconds into this tween's slot of a sequence.</summary>
    internal void RenderLocal(double local)
    {
        int rounds = loops < 1 ? 1 : loops;
        int li;
        double p;
        if (duration <= TimeEpsilon) { li = rounds - 1; p = duration; }
        else
        {
            li = (int)(local / duration);
            if (li >= rounds) li = rounds - 1;
            p = local - li * duration;
            if (p > duration) p = duration;
        }
        Render(li, p);
    }

    internal void Finish()
    {
        IsComplete = true;
        IsActive = false;
        manager?.Fire(onComplete);
    }

    internal void EndQuietly() => IsActive = false;

    /// <summary>Makes a step of a sequence ready to play its slot again (the next round of a looping sequence).</summary>
    /// <summary>Back to a fresh tween for its next use from the pool.</summary>
    internal virtual void Reuse()
    {
        generation++;
        inPool = false;
        Target = null;
        IsActive = true;
        IsComplete = false;
        manager = null;
        parent = null;
        duration = 0;
        delay = 0;
        delayLeft = 0;
        ease = Ease.OutQuad;
        loops = 1;
        loopType = LoopType.Restart;
        onComplete = null;
        started = false;
        loopIndex = 0;
        loopPos = 0;
        joined = false;
        insertAt = double.NaN;
        seqStart = 0;
        stepDone = false;
        killed = false;
    }

    internal virtual void ResetForRound()
    {
        if (killed) return;
        stepDone = false;
        IsComplete = false;
        IsActive = true;
    }
}
