using System.Numerics;

namespace CafeCarry.Engine;

public enum PrimitiveKind { Custom, Box, Cylinder, Sphere, Cone, Capsule, Plane, RoundedBox, Torus }

/// <summary>
/// Triangle geometry in local space, shared by every renderer that draws it. The renderer uploads it
/// once and again only when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public string Name;
    public PrimitiveKind Kind;
    public Vector3[] Vertices;
    public Vector3[] Normals;
    public Vector2[] UVs;
    /// <summary>Per-vertex colours multiplied with the material colour; null means white.</summary>
    public Color[]? Colors;
    public ushort[] Indices;
    public int Version { get; private set; }

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, ushort[] indices, PrimitiveKind kind = PrimitiveKind.Custom)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("Every vertex needs a normal and a texture coordinate.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must form triangles.");
        Name = name; Vertices = vertices; Normals = normals; UVs = uvs; Indices = indices; Kind = kind;
        RecalculateBounds();
    }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min; BoundsMax = max;
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() { RecalculateBounds(); Version++; }
}
