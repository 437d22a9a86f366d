using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>
/// Collects coloured primitive parts, each placed by a local matrix, into one mesh, so a model made of
/// many parts (a counter, a burger) is one draw. Vertex colours carry the parts' colours.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    private int AddVertex(Vector3 p, Vector3 n, Vector2 uv, in Matrix4x4 m, Color c)
    {
        positions.Add(Vector3.Transform(p, m));
        var tn = Vector3.TransformNormal(n, m);
        normals.Add(tn.LengthSquared() > 1e-12f ? Vector3.Normalize(tn) : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(c);
        return positions.Count - 1;
    }

    private void Tri(int a, int b, int c) { indices.Add(a); indices.Add(b); indices.Add(c); }

    private void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

    /// <summary>Appends another mesh, placed by <paramref name="m"/> and tinted by <paramref name="color"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 m, Color color)
    {
        int start = positions.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var c = mesh.Colors != null ? mesh.Colors[i] * color : color;
            AddVertex(mesh.Vertices[i], mesh.Normals[i], mesh.UVs[i], m, c);
        }
        for (int i = 0; i < mesh.Indices.Length; i++) indices.Add(start + mesh.Indices[i]);
        return this;
    }

    /// <param name="bottom">Whether the face towards -Y is built (a layer lying on another hides it).</param>
    public MeshBuilder AddBox(Vector3 size, Matrix4x4 m, Color color, bool bottom = true)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            if (!bottom && n.Y < -0.5f) continue;
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c0 = n * h;
            var du = u * h; var dv = v * h;
            int a = AddVertex(c0 - du - dv, n, new Vector2(0, 0), m, color);
            int b = AddVertex(c0 + du - dv, n, new Vector2(1, 0), m, color);
            int c = AddVertex(c0 + du + dv, n, new Vector2(1, 1), m, color);
            int d = AddVertex(c0 - du + dv, n, new Vector2(0, 1), m, color);
            Quad(a, b, c, d);
        }
        return this;
    }

    /// <summary>A frustum from <paramref name="bottomRadius"/> at -height/2 to <paramref name="topRadius"/> at +height/2 (0 gives a cone); its caps are rim fans, segments - 2 triangles each.</summary>
    /// <param name="bottomCap">Whether the bottom is closed (a layer resting on another, seen from above, needs none).</param>
    /// <param name="topCap">Whether the top is closed (a layer under a wider one needs none).</param>
    public MeshBuilder AddCylinder(float bottomRadius, float topRadius, float height, int segments, Matrix4x4 m, Color color,
        bool bottomCap = true, bool topCap = true)
    {
        segments = Math.Max(3, segments);
        float hy = height * 0.5f;
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        int start = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float cx = MathF.Cos(a), sz = MathF.Sin(a);
            var n = Vector3.Normalize(new Vector3(cx, slope, sz));
            AddVertex(new Vector3(cx * bottomRadius, -hy, sz * bottomRadius), n, new Vector2((float)i / segments, 0), m, color);
            AddVertex(new Vector3(cx * topRadius, hy, sz * topRadius), n, new Vector2((float)i / segments, 1), m, color);
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = start + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            Quad(b0, b1, t1, t0);
        }
        if (bottomCap && bottomRadius > 0f) AddRimFan(bottomRadius, -hy, -1f, segments, m, color);
        if (topCap && topRadius > 0f) AddRimFan(topRadius, hy, 1f, segments, m, color);
        return this;
    }

    private void AddCap(float radius, float y, float facing, int segments, in Matrix4x4 m, Color color)
    {
        var n = new Vector3(0, facing, 0);
        int centre = AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f), m, color);
        int first = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float cx = MathF.Cos(a), sz = MathF.Sin(a);
            AddVertex(new Vector3(cx * radius, y, sz * radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f + sz * 0.5f), m, color);
        }
        for (int i = 0; i < segments; i++) Tri(centre, first + i, first + i + 1);
    }

    /// <summary>
    /// A flat polygon fanned from its first rim vertex: the same picture as a fan from the centre (one
    /// normal, planar texture coordinates) in two triangles fewer and with no centre vertex.
    /// </summary>
    private void AddRimFan(float radius, float y, float facing, int segments, in Matrix4x4 m, Color color)
    {
        var n = new Vector3(0, facing, 0);
        int first = positions.Count;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float cx = MathF.Cos(a), sz = MathF.Sin(a);
            AddVertex(new Vector3(cx * radius, y, sz * radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f + sz * 0.5f), m, color);
        }
        for (int i = 1; i < segments - 1; i++) Tri(first, first + i, first + i + 1);
    }

    /// <param name="rimFan">Fan the disc from a rim vertex (two triangles fewer, the same picture for a flat
    /// colour); a centre fan keeps a vertex in the middle for shading that varies from centre to rim.</param>
    public MeshBuilder AddDisc(float radius, int segments, Matrix4x4 m, Color color, bool rimFan = false)
    {
        if (rimFan) AddRimFan(radius, 0f, 1f, Math.Max(3, segments), m, color);
        else AddCap(radius, 0f, 1f, Math.Max(3, segments), m, color);
        return this;
    }

    public MeshBuilder AddSphere(float radius, int segments, int rings, Matrix4x4 m, Color color)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        int start = positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Exact poles, so the pole rows' empty triangles are found and dropped.
            float y = r == 0 ? -1f : r == rings ? 1f : -MathF.Cos(phi), ring = r == 0 || r == rings ? 0f : MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
                AddVertex(n * radius, n, new Vector2((float)s / segments, (float)r / rings), m, color);
            }
        }
        Grid(start, rings, segments);
        return this;
    }

    /// <summary>The upper half of a sphere, open at its equator (y = 0); <paramref name="rings"/> bands from the equator to the pole.</summary>
    public MeshBuilder AddDome(float radius, int segments, int rings, Matrix4x4 m, Color color)
    {
        segments = Math.Max(3, segments); rings = Math.Max(1, rings);
        int start = positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * 0.5f * r / rings;
            float y = r == rings ? 1f : MathF.Sin(phi), ring = r == rings ? 0f : MathF.Cos(phi);
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
                AddVertex(n * radius, n, new Vector2((float)s / segments, (float)r / rings), m, color);
            }
        }
        Grid(start, rings, segments);
        return this;
    }

    private void Grid(int start, int rows, int cols)
    {
        int stride = cols + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < cols; s++)
            {
                int a = start + r * stride + s;
                Quad(a, a + 1, a + 1 + stride, a + stride);
            }
    }

    public MeshBuilder AddCapsule(float radius, float height, int segments, int capRings, Matrix4x4 m, Color color)
    {
        segments = Math.Max(3, segments); capRings = Math.Max(1, capRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        int start = positions.Count;
        int rows = capRings * 2 + 1;
        // Rows: bottom hemisphere (capRings), a straight band, top hemisphere (capRings); the seam rows repeat.
        for (int r = 0; r <= rows; r++)
        {
            float phi; float offset;
            if (r <= capRings) { phi = MathF.PI * 0.5f * r / capRings; offset = -half; }
            else { phi = MathF.PI * 0.5f * (1f + (float)(r - capRings - 1) / capRings); offset = half; }
            bool pole = r == 0 || r == rows;
            float y = pole ? (r == 0 ? -1f : 1f) : -MathF.Cos(phi), ring = pole ? 0f : MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
                var p = n * radius + new Vector3(0, offset, 0);
                AddVertex(p, n, new Vector2((float)s / segments, (p.Y + height * 0.5f) / MathF.Max(height, 1e-6f)), m, color);
            }
        }
        Grid(start, rows, segments);
        return this;
    }

    public MeshBuilder AddRoundedBox(Vector3 size, float radius, int cornerSegments, Matrix4x4 m, Color color)
    {
        var h = size * 0.5f;
        radius = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        cornerSegments = Math.Max(1, cornerSegments);
        var inner = h - new Vector3(radius);
        int n1 = (cornerSegments + 1) * 2;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            float hu = MathF.Abs(Vector3.Dot(h, u)), hv = MathF.Abs(Vector3.Dot(h, v)), hn = MathF.Abs(Vector3.Dot(h, n));
            int start = positions.Count;
            for (int j = 0; j < n1; j++)
            {
                float sv = Sample(j, cornerSegments, hv, radius);
                for (int i = 0; i < n1; i++)
                {
                    float su = Sample(i, cornerSegments, hu, radius);
                    var p = n * hn + u * su + v * sv;
                    var clamped = Vector3.Clamp(p, -inner, inner);
                    var dir = p - clamped;
                    var nn = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : n;
                    var pos = clamped + nn * radius;
                    AddVertex(pos, nn, new Vector2(su / (2 * hu) + 0.5f, sv / (2 * hv) + 0.5f), m, color);
                }
            }
            Grid(start, n1 - 1, n1 - 1);
        }
        return this;
    }

    /// <summary>
    /// A box with its edges cut at 45 degrees where a rounding of <paramref name="radius"/> would be: the
    /// normals turn across the cut from face to face, so it shades like <see cref="AddRoundedBox"/> with one
    /// corner segment, and its outline stays within a fifth of the radius of that box's, in 44 triangles on
    /// 24 vertices instead of 108 on 96 (for small parts seen from afar).
    /// </summary>
    public MeshBuilder AddChamferedBox(Vector3 size, float radius, Matrix4x4 m, Color color)
    {
        var h = size * 0.5f;
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z))));
        // Where the cut meets a face, measured from the edge: the distance that keeps the outline closest to
        // the one-segment rounding's (nearer the edge the corners stand out, farther they are cut away).
        float cut = radius * 0.7f;
        int start = positions.Count;
        // Four corners per face, in face order (+X, -X, +Y, -Y, +Z, -Z); corner k has the signs of bit 0 and bit 1
        // on the face's two other axes, taken in x, y, z order.
        for (int face = 0; face < 6; face++)
        {
            int axis = face / 2;
            float sign = face % 2 == 0 ? 1f : -1f;
            var n = Vector3.Zero;
            Set(ref n, axis, sign);
            int a1 = axis == 0 ? 1 : 0, a2 = axis == 2 ? 1 : 2;
            for (int k = 0; k < 4; k++)
            {
                float s1 = (k & 1) != 0 ? 1f : -1f, s2 = (k & 2) != 0 ? 1f : -1f;
                var p = Vector3.Zero;
                Set(ref p, axis, sign * Get(h, axis));
                Set(ref p, a1, s1 * (Get(h, a1) - cut));
                Set(ref p, a2, s2 * (Get(h, a2) - cut));
                AddVertex(p, n, new Vector2(0.5f + 0.5f * s1 * (1f - cut / Get(h, a1)), 0.5f + 0.5f * s2 * (1f - cut / Get(h, a2))), m, color);
            }
        }
        // The vertex of face (axis, sign) whose other two axes have the signs of the point s.
        int V(int axis, float sign, Vector3 s)
        {
            int a1 = axis == 0 ? 1 : 0, a2 = axis == 2 ? 1 : 2;
            return start + (axis * 2 + (sign > 0f ? 0 : 1)) * 4 + (Get(s, a1) > 0f ? 1 : 0) + (Get(s, a2) > 0f ? 2 : 0);
        }
        for (int face = 0; face < 6; face++) Quad(start + face * 4, start + face * 4 + 1, start + face * 4 + 3, start + face * 4 + 2);
        // The cuts: one quad along each of the twelve edges, between the two faces that meet there.
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
            {
                int t = 3 - a - b;
                for (int k = 0; k < 4; k++)
                {
                    float sa = (k & 1) != 0 ? 1f : -1f, sb = (k & 2) != 0 ? 1f : -1f;
                    Vector3 lo = default, hi = default;
                    Set(ref lo, a, sa); Set(ref lo, b, sb); Set(ref lo, t, -1f);
                    Set(ref hi, a, sa); Set(ref hi, b, sb); Set(ref hi, t, 1f);
                    Quad(V(a, sa, lo), V(a, sa, hi), V(b, sb, hi), V(b, sb, lo));
                }
            }
        // The corners: one triangle between the three faces' nearest vertices.
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) != 0 ? 1f : -1f, (c & 2) != 0 ? 1f : -1f, (c & 4) != 0 ? 1f : -1f);
            Tri(V(0, corner.X, corner), V(1, corner.Y, corner), V(2, corner.Z, corner));
        }
        return this;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
    }

    private static float Sample(int i, int seg, float half, float radius)
    {
        // 0..seg spans [-half, -half + radius], seg+1..2seg+1 spans [half - radius, half].
        if (i <= seg) return -half + radius * i / seg;
        int k = i - seg - 1;
        return half - radius + radius * k / seg;
    }

    public MeshBuilder AddPlane(float width, float depth, int subdivisions, Matrix4x4 m, Color color)
    {
        subdivisions = Math.Max(1, subdivisions);
        int start = positions.Count;
        for (int z = 0; z <= subdivisions; z++)
            for (int x = 0; x <= subdivisions; x++)
            {
                float fx = (float)x / subdivisions, fz = (float)z / subdivisions;
                AddVertex(new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth), Vector3.UnitY, new Vector2(fx, fz), m, color);
            }
        Grid(start, subdivisions, subdivisions);
        return this;
    }

    /// <param name="upperHalf">Build only the tube's upper half, from the outer rim over the top to the inner
    /// rim (a ring lying on the floor shows no more): the same shading in half the triangles.
    /// <paramref name="sides"/> still counts the sides round the whole tube (half of them, rounded down, are built).</param>
    public MeshBuilder AddTorus(float radius, float tube, int segments, int sides, Matrix4x4 m, Color color, bool upperHalf = false)
    {
        segments = Math.Max(3, segments); sides = Math.Max(3, sides);
        int rows = upperHalf ? Math.Max(1, sides / 2) : sides;
        float step = upperHalf ? MathF.PI / rows : MathF.Tau / sides;
        int start = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var centre = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= rows; j++)
            {
                float b = j * step;
                var n = outward * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                AddVertex(centre + n * tube, n, new Vector2((float)i / segments, (float)j / sides), m, color);
            }
        }
        Grid(start, segments, rows);
        return this;
    }

    /// <summary>The collected parts as one mesh; triangles are turned to the renderer's winding by their normals.</summary>
    public Mesh Build(string name, PrimitiveKind kind = PrimitiveKind.Custom)
    {
        if (positions.Count > ushort.MaxValue) throw new InvalidOperationException($"Mesh \"{name}\" has {positions.Count} vertices; at most 65535 fit.");
        var idx = new ushort[indices.Count];
        int kept = 0;
        for (int i = 0; i < indices.Count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // The pole rows of spheres and capsules make triangles with no area: they draw nothing but still cost.
            if (face.LengthSquared() < 1e-18f) continue;
            var n = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, n) > 0f) (b, c) = (c, b);
            idx[kept] = (ushort)a; idx[kept + 1] = (ushort)b; idx[kept + 2] = (ushort)c;
            kept += 3;
        }
        if (kept < idx.Length) Array.Resize(ref idx, kept);
        bool allWhite = true;
        foreach (var c in colors) if (c != Color.White) { allWhite = false; break; }
        return new Mesh(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), idx, kind)
        {
            Colors = allWhite ? null : colors.ToArray(),
        };
    }
}
