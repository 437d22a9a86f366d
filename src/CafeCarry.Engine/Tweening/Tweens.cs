using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>Easing curves; tweens use <see cref="OutQuad"/> unless told otherwise.</summary>
public enum Ease { OutQuad = 0, Linear, InSine, OutSine, InOutSine, InQuad, InOutQuad, InExpo, OutExpo, OutBack, OutBounce }

public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>
/// A running interpolation of one value of a target. The start value is read on the tween's first
/// update; tweens advance in the frame's tween phase. (API only; behaviour lands with the tween engine.)
/// </summary>
public class Tween
{
    public object? Target { get; protected set; }
    public bool IsActive { get; protected set; } = true;
    public bool IsComplete { get; protected set; }

    public Tween SetEase(Ease ease) => this;
    public Tween OnComplete(Action? action) => this;
    /// <summary>-1 loops forever (and never completes).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) => this;
    public Tween SetDelay(float seconds) => this;
    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and fires its completion.</summary>
    public void Kill(bool complete = false) { IsActive = false; }
}

/// <summary>Steps that run back to back (with Join, alongside the previous step), with no easing of its own.</summary>
public sealed class Sequence : Tween
{
    public Sequence Append(Tween step) => this;
    public Sequence Join(Tween step) => this;
    public Sequence AppendInterval(float seconds) => this;
    public Sequence AppendCallback(Action action) => this;
}

/// <summary>Creates tweens on transforms and plain values.</summary>
public static class Tweens
{
    public static Tween Move(Transform t, Vector3 to, float duration) => throw new NotImplementedException();
    public static Tween MoveX(Transform t, float to, float duration) => throw new NotImplementedException();
    public static Tween MoveY(Transform t, float to, float duration) => throw new NotImplementedException();
    public static Tween MoveZ(Transform t, float to, float duration) => throw new NotImplementedException();
    public static Tween MoveLocal(Transform t, Vector3 to, float duration) => throw new NotImplementedException();
    public static Tween MoveLocalX(Transform t, float to, float duration) => throw new NotImplementedException();
    public static Tween MoveLocalY(Transform t, float to, float duration) => throw new NotImplementedException();
    public static Tween MoveLocalZ(Transform t, float to, float duration) => throw new NotImplementedException();
    /// <summary>World rotation to Euler angles, the shortest way per axis.</summary>
    public static Tween Rotate(Transform t, Vector3 toEuler, float duration) => throw new NotImplementedException();
    public static Tween RotateLocal(Transform t, Vector3 toEuler, float duration) => throw new NotImplementedException();
    public static Tween Scale(Transform t, Vector3 to, float duration) => throw new NotImplementedException();
    public static Tween Scale(Transform t, float to, float duration) => throw new NotImplementedException();
    /// <summary>A float of any object; <paramref name="target"/> is what <see cref="Kill"/> matches.</summary>
    public static Tween To(object target, Func<float> getter, Action<float> setter, float to, float duration) => throw new NotImplementedException();
    public static Tween To(object target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) => throw new NotImplementedException();
    public static Tween To(object target, Func<Vector4> getter, Action<Vector4> setter, Vector4 to, float duration) => throw new NotImplementedException();
    public static Sequence Sequence() => throw new NotImplementedException();
    /// <summary>Kills every tween of <paramref name="target"/> (a transform also matches its move, rotate and scale tweens).</summary>
    public static int Kill(object target, bool complete = false) => 0;
    public static bool IsTweening(object target) => false;
    public static float Evaluate(Ease ease, float t) => t;
}
