using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>Creates tweens on transforms and plain values in the running world.</summary>
public static class Tweens
{
    public static Tween Move(Transform t, Vector3 to, float duration) => Make(t, TransformChannel.Position, -1, to, duration);
    public static Tween MoveX(Transform t, float to, float duration) => Make(t, TransformChannel.Position, 0, new Vector3(to, 0, 0), duration);
    public static Tween MoveY(Transform t, float to, float duration) => Make(t, TransformChannel.Position, 1, new Vector3(0, to, 0), duration);
    public static Tween MoveZ(Transform t, float to, float duration) => Make(t, TransformChannel.Position, 2, new Vector3(0, 0, to), duration);
    public static Tween MoveLocal(Transform t, Vector3 to, float duration) => Make(t, TransformChannel.LocalPosition, -1, to, duration);
    public static Tween MoveLocalX(Transform t, float to, float duration) => Make(t, TransformChannel.LocalPosition, 0, new Vector3(to, 0, 0), duration);
    public static Tween MoveLocalY(Transform t, float to, float duration) => Make(t, TransformChannel.LocalPosition, 1, new Vector3(0, to, 0), duration);
    public static Tween MoveLocalZ(Transform t, float to, float duration) => Make(t, TransformChannel.LocalPosition, 2, new Vector3(0, 0, to), duration);

    /// <summary>World rotation to Euler angles, the shortest way per axis.</summary>
    public static Tween Rotate(Transform t, Vector3 toEuler, float duration) => Make(t, TransformChannel.Rotation, -1, toEuler, duration);

    public static Tween RotateLocal(Transform t, Vector3 toEuler, float duration) => Make(t, TransformChannel.LocalRotation, -1, toEuler, duration);

    /// <summary>Local scale.</summary>
    public static Tween Scale(Transform t, Vector3 to, float duration) => Make(t, TransformChannel.LocalScale, -1, to, duration);

    public static Tween Scale(Transform t, float to, float duration) => Make(t, TransformChannel.LocalScale, -1, new Vector3(to), duration);

    /// <summary>A float of any object; <paramref name="target"/> is what <see cref="Kill"/> matches.</summary>
    public static Tween To(object target, Func<float> getter, Action<float> setter, float to, float duration) =>
        Register(new ValueTween(target, getter, setter, to, duration));

    public static Tween To(object target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Register(new ValueTween(target, getter, setter, to, duration));

    public static Tween To(object target, Func<Vector4> getter, Action<Vector4> setter, Vector4 to, float duration) =>
        Register(new ValueTween(target, getter, setter, to, duration));

    public static Sequence Sequence() => Runtime.Current.Tweens.RentSequence();

    /// <summary>
    /// Kills every tween of <paramref name="target"/> (a transform and its scene object match each other's
    /// tweens; a sequence goes when any of its steps matches). Without <paramref name="complete"/> the values
    /// stay where they are and no completion fires; with it each tween jumps to its end and completes.
    /// </summary>
    public static int Kill(object target, bool complete = false) => Runtime.Current.Tweens.Kill(target, complete);

    public static bool IsTweening(object target) => Runtime.Current.Tweens.IsTweening(target);

    /// <summary>The curve's value at normalised time <paramref name="t"/> (clamped to [0, 1]).</summary>
    public static float Evaluate(Ease ease, float t) => Easing.Evaluate(ease, t);

    private static Tween Make(Transform t, TransformChannel channel, int axis, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Runtime.Current.Tweens.RentTransformTween().Init(t, channel, axis, to, duration);
    }

    private static Tween Register(Tween tween)
    {
        Runtime.Current.Tweens.Add(tween);
        return tween;
    }
}
