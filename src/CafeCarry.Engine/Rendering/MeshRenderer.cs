using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>Draws a mesh with the object's world transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    // World matrix and box, recomputed only when the transform (or an ancestor) or the mesh changed.
    private int cachedTransformVersion = -1;
    private Mesh? cachedMesh;
    private int cachedMeshVersion = -1;
    private Matrix4x4 world;
    private Vector3 boundsCentre, boundsExtents;

    /// <summary>The local-to-world matrix, cached until the transform changes.</summary>
    public Matrix4x4 WorldMatrix { get { Refresh(); return world; } }

    /// <summary>Centre of the mesh's world-space bounding box (follows the transform).</summary>
    public Vector3 WorldBoundsCentre { get { Refresh(); return boundsCentre; } }

    /// <summary>Half size of the mesh's world-space bounding box (follows the transform).</summary>
    public Vector3 WorldBoundsExtents { get { Refresh(); return boundsExtents; } }

    private void Refresh()
    {
        var t = Transform;
        var mesh = Mesh;
        int meshVersion = mesh?.Version ?? 0;
        if (t.Version == cachedTransformVersion && ReferenceEquals(mesh, cachedMesh) && meshVersion == cachedMeshVersion) return;
        world = t.LocalToWorldMatrix;
        if (mesh != null)
        {
            var c = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
            var e = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
            boundsCentre = Vector3.Transform(c, world);
            boundsExtents = new Vector3(
                MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
                MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
                MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        }
        else { boundsCentre = world.Translation; boundsExtents = Vector3.Zero; }
        cachedTransformVersion = t.Version;
        cachedMesh = mesh;
        cachedMeshVersion = meshVersion;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        cachedTransformVersion = -1;
        cachedMesh = null;
    }
}
