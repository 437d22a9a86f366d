/*
 * Blends a float or vector that is read and written through delegates, holding it as a Vector4 so
 * one formula serves each kind. A public constructor fills one getter and setter pair, and Begin
 * and Apply pick the kind by which pair is not null. Begin calls the getter once to fix the start,
 * and Apply calls the setter on each render.
 */
using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>A float, 3-vector or 4-vector reached through a getter and a setter.</summary>
internal sealed class ValueTween : Tween
{
    private readonly Func<float>? getFloat;
    private readonly Action<float>? setFloat;
    private readonly Func<Vector3>? getVector3;
    private readonly Action<Vector3>? setVector3;
    private readonly Func<Vector4>? getVector4;
    private readonly Action<Vector4>? setVector4;
    private readonly Vector4 end;
    private Vector4 from;

    private ValueTween(object target, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Kill matches this object, which need not be the one the setter writes to. If it is a
        // destroyed engine object, Advance ends the tween before calling either delegate.
        Target = target;
        this.end = end;
        this.duration = Math.Max(0f, duration);
    }

    public ValueTween(object target, Func<float> getter, Action<float> setter, float to, float duration)
        : this(target, new Vector4(to, 0, 0, 0), duration)
    {
        getFloat = getter ?? throw new ArgumentNullException(nameof(getter));
        setFloat = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    public ValueTween(object target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
        : this(target, new Vector4(to, 0), duration)
    {
        getVector3 = getter ?? throw new ArgumentNullException(nameof(getter));
        setVector3 = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    public ValueTween(object target, Func<Vector4> getter, Action<Vector4> setter, Vector4 to, float duration)
        : this(target, to, duration)
    {
        getVector4 = getter ?? throw new ArgumentNullException(nameof(getter));
        setVector4 = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    internal override void Begin()
    {
        if (getFloat != null) from = new Vector4(getFloat(), 0, 0, 0);
        else if (getVector3 != null) from = new Vector4(getVector3(), 0);
        else from = getVector4!();
    }

    internal override void Apply(float eased, int rounds)
    {
        // From 10 to 4 at eased 0.25 gives 8.5; one incremental round later it gives 10 - 6 * 1.25
        // = 2.5. A plain finish passes the exact end to the setter.
        Vector4 v = eased == 1f && rounds == 0 ? end : from + (end - from) * (eased + rounds);
        if (setFloat != null) setFloat(v.X);
        else if (setVector3 != null) setVector3(new Vector3(v.X, v.Y, v.Z));
        else setVector4!(v);
    }
}
