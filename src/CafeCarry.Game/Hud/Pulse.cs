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

    private Routine? single, singleFade, endless;

    protected override void OnCreate()
    {
        if (autoStartPulsing) StartPulsing();
    }

    public void SinglePulse()
    {
        StopRoutine(single);
        single = StartRoutine(SinglePulseRoutine());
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

    private IEnumerator SinglePulseRoutine()
    {
        for (int i = 0; i <= frames; i++)
        {
            SetScale(i);
            yield return null;
        }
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
