namespace CafeCarry.Content.Items;

/// <summary>Scale curves for pulses: progress 0..1 to a uniform scale.</summary>
public static class PulseCurves
{
    /// <summary>Swells by a fifth and settles back: a quick pop.</summary>
    public static float Pop(float t) => 1f + 0.2f * MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f));
}
