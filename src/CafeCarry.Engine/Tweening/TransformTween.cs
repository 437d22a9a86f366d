/*
 * Blends a transform's position, Euler rotation or local scale towards a goal. Init stores the
 * goal, Begin reads the start and fixes the end when the tween first runs, and Apply blends the
 * two on each render and writes the result back. Reuse has to come before Init, because it clears
 * what Init sets.
 */
using System.Numerics;

namespace CafeCarry.Engine;

internal enum TransformChannel { Position, LocalPosition, Rotation, LocalRotation, LocalScale }

/// <summary>A move, turn or scale of a transform, whole or along one axis.</summary>
internal sealed class TransformTween : Tween
{
    private Transform transform = null!;
    private TransformChannel channel;
    private int axis; // -1: all three
    private Vector3 requested;
    private Vector3 from, to;

    /// <summary>Sets up a new or reused tween.</summary>
    public TransformTween Init(Transform transform, TransformChannel channel, int axis, Vector3 requested, float duration)
    {
        this.transform = transform;
        this.channel = channel;
        this.axis = axis;
        this.requested = requested;
        // A negative length becomes zero, which Render treats as progress 1, so a single round
        // lands on its end at once.
        this.duration = Math.Max(0f, duration);
        Target = transform;
        return this;
    }

    internal override void Reuse()
    {
        base.Reuse();
        transform = null!;
        from = to = requested = default;
    }

    private bool IsRotation => channel is TransformChannel.Rotation or TransformChannel.LocalRotation;

    internal override void Begin()
    {
        from = Read();
        to = from;
        if (axis < 0) to = requested;
        else Set(ref to, axis, Get(requested, axis));
        // The end may leave the usual range: 350 to 10 gives 370, so the straight blend in Apply
        // crosses 360 instead of turning back through 180.
        if (IsRotation)
        {
            // Per Euler axis the shortest way: 350 -> 10 turns +20.
            to = new Vector3(
                from.X + MathX.DeltaAngle(from.X, to.X),
                from.Y + MathX.DeltaAngle(from.Y, to.Y),
                from.Z + MathX.DeltaAngle(from.Z, to.Z));
        }
    }

    internal override void Apply(float eased, int rounds)
    {
        // The last step uses the stored end, free of rounding. Incremental rounds add whole
        // distances: from 2 to 5, halfway through round 2, gives 2 + 3 * 2.5 = 9.5.
        Vector3 v = eased == 1f && rounds == 0 ? to : from + (to - from) * (eased + rounds);
        // The other axes are read afresh on each write, so tweens of X and Y can run together
        // without undoing each other.
        if (axis >= 0)
        {
            var current = Read();
            Set(ref current, axis, Get(v, axis));
            v = current;
        }
        Write(v);
    }

    private Vector3 Read() => channel switch
    {
        TransformChannel.Position => transform.Position,
        TransformChannel.LocalPosition => transform.LocalPosition,
        TransformChannel.Rotation => transform.EulerAngles,
        TransformChannel.LocalRotation => transform.LocalEulerAngles,
        _ => transform.LocalScale,
    };

    private void Write(Vector3 v)
    {
        switch (channel)
        {
            case TransformChannel.Position: transform.Position = v; break;
            case TransformChannel.LocalPosition: transform.LocalPosition = v; break;
            case TransformChannel.Rotation: transform.Rotation = MathX.Euler(v); break;
            case TransformChannel.LocalRotation: transform.LocalRotation = MathX.Euler(v); break;
            default: transform.LocalScale = v; break;
        }
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }
}
