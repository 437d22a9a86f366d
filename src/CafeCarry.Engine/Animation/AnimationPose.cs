using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>
/// What a clip sets for one instant: per bone a rotation and a position offset, both relative to the
/// bone's rest pose (identity and zero leave the bone at rest). Bones a clip does not touch stay
/// with the layers below. Each copy of an animator gets its own (copied with it, refilled when a pooled copy is reused).
/// </summary>
[Serializable]
public sealed class AnimationPose
{
    public const int BoneCount = (int)HumanBone.RightFoot + 1;

    internal readonly Quaternion[] rotations = new Quaternion[BoneCount];
    internal readonly Vector3[] offsets = new Vector3[BoneCount];
    internal uint touched;

    public void SetRotation(HumanBone bone, Quaternion rotation)
    {
        rotations[(int)bone] = rotation;
        if ((touched & (1u << (int)bone)) == 0) offsets[(int)bone] = Vector3.Zero;
        touched |= 1u << (int)bone;
    }

    /// <summary>Rotation from Euler angles in degrees.</summary>
    public void SetRotation(HumanBone bone, float x, float y, float z) => SetRotation(bone, MathX.Euler(x, y, z));

    public void SetOffset(HumanBone bone, Vector3 offset)
    {
        if ((touched & (1u << (int)bone)) == 0) rotations[(int)bone] = Quaternion.Identity;
        offsets[(int)bone] = offset;
        touched |= 1u << (int)bone;
    }

    public bool Touches(HumanBone bone) => (touched & (1u << (int)bone)) != 0;

    public Quaternion GetRotation(HumanBone bone) => Touches(bone) ? rotations[(int)bone] : Quaternion.Identity;

    public Vector3 GetOffset(HumanBone bone) => Touches(bone) ? offsets[(int)bone] : Vector3.Zero;

    internal void Clear() => touched = 0;
}
