using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>
/// Low-poly primitive meshes with normals and texture coordinates, centred on the origin with Y up.
/// Front faces wind clockwise seen from outside (the left-handed convention the renderer expects);
/// every generator ends in <see cref="MeshBuilder.Build"/>, which enforces it from the normals.
/// </summary>
public static class Primitives
{
    /// <summary>A box of <paramref name="size"/> with flat faces.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        b.AddBox(size, Matrix4x4.Identity, Color.White);
        return b.Build(name, PrimitiveKind.Box);
    }

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>An upright cylinder, <paramref name="height"/> tall, capped at both ends.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, string name = "Cylinder")
    {
        var b = new MeshBuilder();
        b.AddCylinder(radius, radius, height, segments, Matrix4x4.Identity, Color.White);
        return b.Build(name, PrimitiveKind.Cylinder);
    }

    /// <summary>An upright cone with its base at -height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16, string name = "Cone")
    {
        var b = new MeshBuilder();
        b.AddCylinder(radius, 0f, height, segments, Matrix4x4.Identity, Color.White);
        return b.Build(name, PrimitiveKind.Cone);
    }

    public static Mesh Sphere(float radius, int segments = 16, int rings = 10, string name = "Sphere")
    {
        var b = new MeshBuilder();
        b.AddSphere(radius, segments, rings, Matrix4x4.Identity, Color.White);
        return b.Build(name, PrimitiveKind.Sphere);
    }

    /// <summary>An upright capsule, <paramref name="height"/> tall in total (at least two radii).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int capRings = 4, string name = "Capsule")
    {
        var b = new MeshBuilder();
        b.AddCapsule(radius, height, segments, capRings, Matrix4x4.Identity, Color.White);
        return b.Build(name, PrimitiveKind.Capsule);
    }

    /// <summary>A box with edges and corners rounded by <paramref name="radius"/>.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int cornerSegments = 3, string name = "RoundedBox")
    {
        var b = new MeshBuilder();
        b.AddRoundedBox(size, radius, cornerSegments, Matrix4x4.Identity, Color.White);
        return b.Build(name, PrimitiveKind.RoundedBox);
    }

    /// <summary>A flat rectangle in the XZ plane facing up, with UVs 0..1 across it.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1, string name = "Plane")
    {
        var b = new MeshBuilder();
        b.AddPlane(width, depth, subdivisions, Matrix4x4.Identity, Color.White);
        return b.Build(name, PrimitiveKind.Plane);
    }

    /// <summary>A ring lying in the XZ plane: <paramref name="radius"/> to the tube's centre.</summary>
    public static Mesh Torus(float radius, float tube, int segments = 20, int sides = 8, string name = "Torus")
    {
        var b = new MeshBuilder();
        b.AddTorus(radius, tube, segments, sides, Matrix4x4.Identity, Color.White);
        return b.Build(name, PrimitiveKind.Torus);
    }

    /// <summary>A flat disc in the XZ plane facing up (blob shadows, coins seen from above).</summary>
    public static Mesh Disc(float radius, int segments = 20, string name = "Disc")
    {
        var b = new MeshBuilder();
        b.AddDisc(radius, segments, Matrix4x4.Identity, Color.White);
        return b.Build(name, PrimitiveKind.Custom);
    }
}
