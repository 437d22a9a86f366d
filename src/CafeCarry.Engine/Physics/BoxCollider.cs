/*
 * Describes a box in two forms. The world-space fields are refilled by ComputeWorldShape, which
 * the base calls only when the transform or a shape setting changed. The solver's shape is built
 * or resized from the current scale, without the centre offset, which the base adds.
 */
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
        // Matrix rows are the box's axes in world space, so column 1 gives their X parts: a 2x2x2
        // box turned 45° about Y reaches 0.707 + 0.707 = 1.414 along X.
        var ext = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        aabbMin = worldCenter - ext;
        aabbMax = worldCenter + ext;
        // Position and rotation stay out, so merely moving the box keeps its signature.
        shapeSignature = HashCode.Combine(halfExtents, Center * scale, IsTrigger);
    }

    private protected override RigidBodyShape CreatePlainShape() => new BoxShape(WorldSize());

    private protected override bool ResizePlainShape(RigidBodyShape shape)
    {
        if (shape is not BoxShape box) return false;
        box.Size = WorldSize();
        return true;
    }

    private JVector WorldSize()
    {
        var s = Abs(Size * Transform.LossyScale);
        // A flat Size of (1, 0, 1) at unit scale becomes (1, 0.001, 1) here, while halfExtents
        // keeps the zero.
        return new JVector(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f));
    }
}
