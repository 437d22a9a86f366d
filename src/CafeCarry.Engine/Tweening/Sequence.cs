namespace CafeCarry.Engine;

/// <summary>
/// Steps that run back to back (with <see cref="Join"/>, alongside the previous step), on a clock of
/// its own with linear easing unless told otherwise. A step reads its start value when the sequence
/// reaches it. Killing the target of any step stops the whole sequence; so does the destruction of
/// any step's target (quietly). A looping sequence replays its steps from the start values they read
/// the first time.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> steps = new(4);
    private int currentRound = -1;

    public Sequence()
    {
        ease = Ease.Linear;
        if (Runtime.HasCurrent) Runtime.Current.Tweens.Add(this);
    }

    /// <summary>A sequence for the pool (registered by the manager that hands it out).</summary>
    internal Sequence(bool forPool) { ease = Ease.Linear; pooled = forPool; }

    internal override void Reuse()
    {
        base.Reuse();
        ease = Ease.Linear;
        currentRound = -1;
        steps.Clear();
    }

    /// <summary>Hands the steps back to the pool with the sequence that owns them.</summary>
    internal void ReleaseSteps(TweenManager pool)
    {
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            s.parent = null;
            s.EndQuietly();
            pool.Release(s);
        }
        steps.Clear();
    }

    public int StepCount => steps.Count;

    public Sequence Append(Tween step) => AddStep(step, false, double.NaN);

    public Sequence Join(Tween step) => AddStep(step, true, double.NaN);

    /// <summary>Places a step at a fixed time of the sequence, whatever comes before it.</summary>
    public Sequence Insert(float atSeconds, Tween step) => AddStep(step, false, Math.Max(0f, atSeconds));

    public Sequence AppendInterval(float seconds) => AddStep(NewMarker(null, seconds), false, double.NaN);

    public Sequence AppendCallback(Action action) => AddStep(NewMarker(action, 0f), false, double.NaN);

    private Tween NewMarker(Action? callback, float seconds) =>
        (manager ?? (Runtime.HasCurrent ? Runtime.Current.Tweens : null))?.RentMarker(callback, seconds) ?? new Marker().Init(callback, seconds);

    private Sequence AddStep(Tween step, bool join, double at)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (started) throw new InvalidOperationException("A sequence cannot take new steps once it has started.");
        if (step == this || step.parent != null) throw new InvalidOperationException("The tween is already a step of a sequence.");
        if (step is Sequence s && s.Contains(this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        step.parent = this;
        step.joined = join;
        step.insertAt = at;
        step.manager ??= manager;
        steps.Add(step);
        manager?.OnKilled(); // it no longer runs on its own
        return this;
    }

    private bool Contains(Tween t)
    {
        for (int i = 0; i < steps.Count; i++)
            if (steps[i] == t || (steps[i] is Sequence s && s.Contains(t))) return true;
        return false;
    }

    internal override void Begin() => Layout();

    /// <summary>Fixes every step's start time from the order and kind of the calls that added it.</summary>
    private void Layout()
    {
        double end = 0, lastStart = 0;
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            if (s is Sequence nested) nested.Layout();
            double slot;
            if (!double.IsNaN(s.insertAt)) slot = s.insertAt;
            else if (s.joined) slot = lastStart;
            else { slot = end; lastStart = end; }
            s.seqStart = slot + s.delay;
            end = Math.Max(end, s.seqStart + s.StepLength);
        }
        duration = end;
    }

    internal override void Render(int loop, double pos)
    {
        if (loop != currentRound)
        {
            // Jumping over the end of a forward round still lands every step of it.
            if (currentRound >= 0 && !IsBackward(currentRound)) DriveForward(duration);
            if (!IsActive) return;
            if (currentRound >= 0) for (int i = 0; i < steps.Count; i++) steps[i].ResetForRound();
            currentRound = loop;
        }
        double r = duration > TimeEpsilon ? pos / duration : 1.0;
        if (r > 1.0) r = 1.0; else if (r < 0.0) r = 0.0;
        double t = (r >= 1.0 ? 1.0 : Easing.Evaluate(ease, (float)r)) * duration;
        if (t > duration) t = duration; else if (t < 0) t = 0;
        if (IsBackward(loop)) DriveBackward(duration - t);
        else DriveForward(t);
    }

    private bool IsBackward(int round) => loopType == LoopType.Yoyo && (round & 1) == 1;

    private void DriveForward(double t)
    {
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            if (s.stepDone || s.killed) continue;
            double local = t - s.seqStart;
            if (local < -TimeEpsilon) continue;
            if (!s.started) { s.started = true; s.Begin(); }
            double len = s.StepLength;
            if (local >= len - TimeEpsilon)
            {
                s.RenderLocal(len);
                s.stepDone = true;
                s.Finish();
                if (!IsActive) return; // its completion killed the sequence
            }
            else s.RenderLocal(local < 0 ? 0 : local);
        }
    }

    /// <summary>Later steps first, so the step that holds <paramref name="t"/> writes last.</summary>
    private void DriveBackward(double t)
    {
        for (int i = steps.Count - 1; i >= 0; i--)
        {
            var s = steps[i];
            if (!s.started || s.killed) continue;
            double local = t - s.seqStart, len = s.StepLength;
            if (local >= len) continue; // wholly before t: still at its end from the forward round
            s.RenderLocal(local < 0 ? 0 : local);
        }
    }

    internal override void ResetForRound()
    {
        base.ResetForRound();
        if (killed) return;
        for (int i = 0; i < steps.Count; i++) steps[i].ResetForRound();
        currentRound = -1;
    }

    internal override bool IsTargetGone()
    {
        if (base.IsTargetGone()) return true;
        for (int i = 0; i < steps.Count; i++)
            if (!steps[i].killed && steps[i].IsTargetGone()) return true;
        return false;
    }

    internal override bool Animates(object target)
    {
        if (Matches(Target, target)) return true;
        for (int i = 0; i < steps.Count; i++)
            if (!steps[i].killed && steps[i].Animates(target)) return true;
        return false;
    }

    /// <summary>An interval (no callback) or a callback (no length) in the sequence's timeline.</summary>
    internal sealed class Marker : Tween
    {
        public Marker Init(Action? callback, float seconds)
        {
            onComplete = callback;
            duration = Math.Max(0f, seconds);
            ease = Ease.Linear;
            return this;
        }
    }
}
