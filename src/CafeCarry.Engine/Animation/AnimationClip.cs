namespace CafeCarry.Engine;

/// <summary>
/// A procedural clip: a function of time that poses bones. Looping clips repeat every
/// <see cref="Length"/> seconds; one-shot clips (upper-body actions) play once and end.
/// </summary>
public sealed class AnimationClip
{
    public delegate void PoseFunction(float time, AnimationPose pose);

    public string Name;
    public float Length;
    public bool Loop;
    public PoseFunction Pose;

    public AnimationClip(string name, float length, bool loop, PoseFunction pose)
    {
        Name = name;
        Length = length > 1e-4f ? length : 1e-4f;
        Loop = loop;
        Pose = pose;
    }

    internal void Sample(float time, AnimationPose pose)
    {
        float t = Loop ? MathX.Repeat(time, Length) : MathF.Min(time, Length);
        Pose(t, pose);
    }
}
