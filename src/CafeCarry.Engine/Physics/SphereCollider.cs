/*
 * Computes a sphere's world centre, radius and bounds from its transform, then creates the
 * solver's shape or resizes it in place from that same radius.
 */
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
        // Absolute values keep mirrored scales positive: radius 0.5 at scale (1, -3, 2) gives 1.5.
        worldRadius = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        halfExtents = new Vector3(worldRadius);
        aabbMin = worldCenter - halfExtents;
        aabbMax = worldCenter + halfExtents;
        // Position and rotation stay out, so moving alone leaves the signature unchanged.
        shapeSignature = HashCode.Combine(worldRadius, Center * t.LossyScale, IsTrigger);
    }

    private protected override RigidBodyShape CreatePlainShape() => new SphereShape(WorldRadius());

    private protected override bool ResizePlainShape(RigidBodyShape shape)
    {
        // False leaves a shape of another kind untouched.
        if (shape is not SphereShape sphere) return false;
        sphere.Radius = WorldRadius();
        return true;
    }

    private float WorldRadius()
    {
        UpdateWorldShape();
        // A zero radius or scale still gives the solver 0.001, while worldRadius and the bounds
        // stay at zero.
        return MathF.Max(worldRadius, 1e-3f);
    }
}
