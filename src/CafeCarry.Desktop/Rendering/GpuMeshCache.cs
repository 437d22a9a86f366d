/*
 * Keeps one uploaded raylib mesh per engine mesh object. Get looks the mesh up by reference and
 * compares the stored version with the mesh's current one; Upload runs on a miss or a mismatch.
 * The cache owns what it returns, so callers must not unload it, and a copy kept across a version
 * change points at freed buffers. A GL context must be current for uploading and unloading.
 */
using Raylib_cs;
using EMesh = CafeCarry.Engine.Mesh;

namespace CafeCarry.Desktop.Rendering;

/// <summary>GPU copies of engine meshes, made once per mesh and again only when its version changes.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>
    /// A class rather than a struct, so Get can swap Gpu and Version in place without storing the
    /// entry again.
    /// </summary>
    private sealed class Entry { public Mesh Gpu; public int Version; }

    private readonly Dictionary<EMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public int Count => entries.Count;

    public Mesh Get(EMesh mesh)
    {
        if (entries.TryGetValue(mesh, out var e))
        {
            if (e.Version == mesh.Version) return e.Gpu;
            Raylib.UnloadMesh(e.Gpu);
            e.Gpu = Upload(mesh);
            e.Version = mesh.Version;
            return e.Gpu;
        }
        e = new Entry { Gpu = Upload(mesh), Version = mesh.Version };
        entries[mesh] = e;
        return e.Gpu;
    }

    private static unsafe Mesh Upload(EMesh src)
    {
        int n = src.Vertices.Length;
        // UnloadMesh frees these arrays with raylib's allocator, so they must come from MemAlloc.
        // A quad with 4 vertices and 6 indices gets 48 bytes of positions, 12 bytes of indices and
        // a TriangleCount of 2.
        var m = new Mesh
        {
            VertexCount = n,
            TriangleCount = src.Indices.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(src.Indices.Length * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            var v = src.Vertices[i]; var nn = src.Normals[i]; var uv = src.UVs[i];
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
        }
        // Colours are optional: without them the pointer stays null and no colour buffer is made.
        if (src.Colors is { } colors)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                var c = RlMath.ToRl(colors[i]);
                m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
            }
        }
        for (int i = 0; i < src.Indices.Length; i++) m.Indices[i] = src.Indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadMesh(e.Gpu);
        entries.Clear();
    }
}
