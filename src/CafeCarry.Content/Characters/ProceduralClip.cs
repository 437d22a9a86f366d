using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Content.Characters;

/// <summary>
/// An animation clip made of sine waves per bone rather than keyframes: small, exact, and easy to
/// tune by eye. Bones a clip does not name keep their rest pose. <see cref="HipBob"/> lifts the hips
/// (units) on a wave of <see cref="HipBobCycles"/> cycles; walks bob twice per stride.
/// </summary>
public sealed class ProceduralClip
{
    public string Name { get; }
    /// <summary>Seconds per loop at playback speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Touches only the spine, chest, neck, head and arms (upper-body layers).</summary>
    public bool UpperBody { get; }
    public BoneWave[] Waves { get; }
    public float HipBob { get; init; }
    public int HipBobCycles { get; init; } = 2;

    public ProceduralClip(string name, float length, bool loop, bool upperBody, params BoneWave[] waves)
    {
        Name = name; Length = length; Loop = loop; UpperBody = upperBody; Waves = waves;
    }

    /// <summary>Normalised time of <paramref name="seconds"/> into the clip (wrapped for loops, held at the end otherwise).</summary>
    public float Normalize(float seconds)
    {
        float u = seconds / Length;
        return Loop ? u - MathF.Floor(u) : MathX.Clamp01(u);
    }

    /// <summary>Index of the wave driving <paramref name="bone"/>, or -1.</summary>
    public int IndexOf(string bone)
    {
        for (int i = 0; i < Waves.Length; i++) if (Waves[i].Bone == bone) return i;
        return -1;
    }

    /// <summary>Local rotation of wave <paramref name="index"/> at <paramref name="seconds"/>.</summary>
    public Quaternion Rotation(int index, float seconds) => MathX.Euler(Waves[index].Evaluate(Normalize(seconds)));

    /// <summary>Hip lift above the rest height at <paramref name="seconds"/>.</summary>
    public float HipOffset(float seconds) =>
        HipBob == 0f ? 0f : HipBob * (0.5f + 0.5f * MathF.Sin((Normalize(seconds) * HipBobCycles - 0.25f) * MathF.Tau));
}
