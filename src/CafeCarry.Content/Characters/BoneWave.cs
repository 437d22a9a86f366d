using System.Numerics;

namespace CafeCarry.Content.Characters;

/// <summary>
/// One bone's motion in a procedural clip: Euler angles (degrees) swinging around <see cref="Base"/> by
/// <see cref="Amplitude"/> on a sine wave of <see cref="Cycles"/> whole cycles per clip, shifted by
/// <see cref="Phase"/> (a fraction of a cycle). Whole cycles keep looping clips seamless.
/// </summary>
public readonly record struct BoneWave(string Bone, Vector3 Base, Vector3 Amplitude, int Cycles = 1, float Phase = 0f)
{
    /// <summary>Euler angles at normalised clip time <paramref name="u"/> (0..1).</summary>
    public Vector3 Evaluate(float u) => Base + Amplitude * MathF.Sin((u * Cycles + Phase) * MathF.Tau);
}
