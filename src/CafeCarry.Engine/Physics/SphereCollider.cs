using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CafeCarry.Engine;

/// <summary>A sphere of <see cref="Radius"/> local units, scaled by the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override bool IsSphere => true;

    internal override Vector3 ShapeParam => new Vector3(Radius, 0f, 0f);

    protected override void ComputeWorldShape()
    {
        var t = Transform;
        var scale = Abs(t.LossyScale);
        worldRotation = t.Rotation;
        worldCenter = t.TransformPoint(Center);
        worldRadius = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        halfExtents = new Vector3(worldRadius);
        aabbMin = worldCenter - halfExtents;
        aabbMax = worldCenter + halfExtents;
        shapeSignature = HashCode.Combine(worldRadius, Center * t.LossyScale, IsTrigger);
    }

    internal override RigidBodyShape CreateShape()
    {
        UpdateWorldShape();
        var sphere = new SphereShape(MathF.Max(worldRadius, 1e-3f));
        var offset = Center * Transform.LossyScale;
        if (offset == Vector3.Zero) return sphere;
        return new TransformedShape(sphere, new JVector(offset.X, offset.Y, offset.Z));
    }

    internal override bool TryResizeShape(RigidBodyShape shape)
    {
        UpdateWorldShape();
        float radius = MathF.Max(worldRadius, 1e-3f);
        var offset = Center * Transform.LossyScale;
        switch (shape)
        {
            case SphereShape sphere when offset == Vector3.Zero:
                sphere.Radius = radius;
                return true;
            case TransformedShape { OriginalShape: SphereShape inner } moved when offset != Vector3.Zero:
                inner.Radius = radius;
                moved.Translation = new JVector(offset.X, offset.Y, offset.Z);
                return true;
            default:
                return false;
        }
    }
}
