using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CafeCarry.Engine;

/// <summary>An oriented box, <see cref="Size"/> in local units, scaled by the object's world scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override bool IsSphere => false;

    internal override Vector3 ShapeParam => Size;

    protected override void ComputeWorldShape()
    {
        var t = Transform;
        var scale = t.LossyScale;
        worldRotation = t.Rotation;
        worldCenter = t.TransformPoint(Center);
        halfExtents = Abs(Size * scale) * 0.5f;
        worldRadius = halfExtents.Length();
        // Bounds of a rotated box: each world axis gets the sum of the projected half extents.
        var m = Matrix4x4.CreateFromQuaternion(worldRotation);
        var ext = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        aabbMin = worldCenter - ext;
        aabbMax = worldCenter + ext;
        shapeSignature = HashCode.Combine(halfExtents, Center * scale, IsTrigger);
    }

    internal override RigidBodyShape CreateShape()
    {
        var s = Abs(Size * Transform.LossyScale);
        var box = new BoxShape(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f));
        var offset = Center * Transform.LossyScale;
        if (offset == Vector3.Zero) return box;
        return new TransformedShape(box, new JVector(offset.X, offset.Y, offset.Z));
    }

    internal override bool TryResizeShape(RigidBodyShape shape)
    {
        var s = Abs(Size * Transform.LossyScale);
        var size = new JVector(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f));
        var offset = Center * Transform.LossyScale;
        switch (shape)
        {
            case BoxShape box when offset == Vector3.Zero:
                box.Size = size;
                return true;
            case TransformedShape { OriginalShape: BoxShape inner } moved when offset != Vector3.Zero:
                inner.Size = size;
                moved.Translation = new JVector(offset.X, offset.Y, offset.Z);
                return true;
            default:
                return false;
        }
    }
}
