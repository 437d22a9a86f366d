using System.Collections;
using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Hud;

/// <summary>
/// Scales its object along <see cref="pulseCurve"/>, counted in frames: a pulse sets the scale on
/// <see cref="frames"/> + 1 consecutive frames. The single, fading and endless kinds run independently.
/// </summary>
public sealed class Pulse : Component
{
    /// <summary>Uniform scale as a function of progress 0..1.</summary>
    public Func<float, float>? pulseCurve;
    public int frames;
    public bool autoStartPulsing;

    private Routine? singleFade, endless;
    // A coin reaching the balance or the cook pulses it: the single pulse runs again on the same handle and steps.
    [NotCopied] private Routine? single;
    [NotCopied] private SinglePulseSteps? singleSteps;

    protected override void OnCreate()
    {
        if (autoStartPulsing) StartPulsing();
    }

    public void SinglePulse()
    {
        singleSteps ??= new SinglePulseSteps(this);
        single = StartRoutine(singleSteps.Restart(), single);
    }

    public void SinglePulseAndFade()
    {
        StopRoutine(singleFade);
        singleFade = StartRoutine(SinglePulseAndFadeRoutine());
    }

    public void StartPulsing()
    {
        StopRoutine(endless);
        endless = StartRoutine(EndlessPulseRoutine());
    }

    /// <summary>Leaves the scale where it is.</summary>
    public void StopPulsing()
    {
        StopRoutine(endless);
        endless = null;
    }

    private void SetScale(int i)
    {
        float s = pulseCurve != null ? pulseCurve((float)i / frames) : 1f;
        Transform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>The single pulse's frames (scale 0..frames, one a frame), restartable so a pulse allocates nothing.</summary>
    private sealed class SinglePulseSteps : IEnumerator
    {
        private readonly Pulse pulse;
        private int i;

        public SinglePulseSteps(Pulse pulse) => this.pulse = pulse;

        public SinglePulseSteps Restart()
        {
            i = 0;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (i > pulse.frames) return false;
            pulse.SetScale(i++);
            return true;
        }

        public void Reset() => i = 0;
    }

    private IEnumerator SinglePulseAndFadeRoutine()
    {
        var group = GetComponent<CanvasGroup>();
        int half = (int)(frames * 0.5f);
        for (int i = 0; i <= frames; i++)
        {
            SetScale(i);
            if (i > half && group) group!.Alpha = 1f - (float)(i - half) / (frames - half);
            yield return null;
        }
    }

    private IEnumerator EndlessPulseRoutine()
    {
        for (int i = 0; i <= frames; i++)
        {
            SetScale(i);
            yield return null;
        }
        // A fresh cycle starts in this same frame with progress 0.
        StartPulsing();
    }
}
