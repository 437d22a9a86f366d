/*
 * Maps normalised time to eased progress: Evaluate pins both ends, then picks the formula by Ease,
 * leaving the piecewise bounce to OutBounce.
 */
namespace CafeCarry.Engine;

/// <summary>The easing curves as functions of normalised time: 0 at t = 0, 1 at t = 1.</summary>
internal static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // also NaN
        // The exponential curves need pinned ends: at t = 1 OutExpo's formula gives only about
        // 0.999.
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.OutBack:
            {
                float u = t - 1f;
                // Overshoots before settling: t = 0.5 gives about 1.088, so results may exceed 1.
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.OutBounce: return OutBounce(t);
            // OutQuad and undefined values land here.
            default:
            {
                float u = 1f - t;
                return 1f - u * u; // out-quad
            }
        }
    }

    private static float OutBounce(float t)
    {
        // As n = d * d, the first arc reaches 1 at t = 1 / d; later arcs shift t to their lowest
        // point and also peak at 1.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
