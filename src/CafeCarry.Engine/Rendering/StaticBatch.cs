using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>
/// Merges scenery that never moves (floor tiles, walls, props) into one mesh per material, so the
/// renderer draws a room in a few calls instead of one per part. Call <see cref="Combine"/> on the root of
/// a finished tree (a template or a live object): the parts' renderers are switched off and a child
/// "StaticBatch" holds the merged meshes, placed in the root's space, so the root may still be moved as a
/// whole. Transparent parts, parts whose objects are inactive, and parts under a component that moves
/// them (anything but plain renderers) are left as they are; pass <paramref name="keep"/> to spare more.
/// </summary>
public static class StaticBatch
{
    public const string BatchName = "StaticBatch";

    /// <summary>Vertices per merged mesh; meshes index with 16 bits.</summary>
    public const int MaxVertices = 65535;

    /// <summary>Merges the static parts below <paramref name="root"/>; returns how many renderers were merged.</summary>
    public static int Combine(SceneObject root, Func<MeshRenderer, bool>? keep = null)
    {
        var parts = root.GetComponentsInChildren<MeshRenderer>(false);
        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var toRoot);
        var byMaterial = new Dictionary<Material, List<MeshRenderer>>(ReferenceEqualityComparer.Instance);
        var order = new List<Material>();
        foreach (var r in parts)
        {
            if (!r.Enabled || r.Mesh == null || r.Transparent || r.SharedMaterials.Length != 1) continue;
            if (r.SharedMaterial.Color.A < 0.999f || r.SceneObject.Name == BatchName) continue;
            if (keep != null && keep(r)) continue;
            if (!OnlyRenderers(r.SceneObject, root)) continue;
            var mat = r.SharedMaterial;
            if (!byMaterial.TryGetValue(mat, out var list)) { byMaterial[mat] = list = new(); order.Add(mat); }
            list.Add(r);
        }

        int merged = 0;
        SceneObject? holder = null;
        foreach (var mat in order)
        {
            var list = byMaterial[mat];
            if (list.Count < 2) continue;
            holder ??= root.AddChild(BatchName);
            var builder = new MeshBuilder();
            int chunk = 0;
            foreach (var r in list)
            {
                if (builder.VertexCount + r.Mesh!.Vertices.Length > MaxVertices && builder.VertexCount > 0)
                {
                    AddMerged(holder, builder, mat, chunk++);
                    builder = new MeshBuilder();
                }
                builder.Add(r.Mesh, r.Transform.LocalToWorldMatrix * toRoot, Color.White);
                r.Enabled = false;
                merged++;
            }
            if (builder.VertexCount > 0) AddMerged(holder, builder, mat, chunk);
        }
        return merged;
    }

    private static void AddMerged(SceneObject holder, MeshBuilder builder, Material mat, int chunk)
    {
        var mesh = builder.Build($"{BatchName}.{mat.Name}.{chunk}");
        holder.AddChild($"{mat.Name}.{chunk}").Add<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = mat; });
    }

    // Scenery carries nothing that could move or hide it at run time: from the part up to the root, only
    // renderers, colliders and blob shadows.
    private static bool OnlyRenderers(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            int n = t.SceneObject.ComponentCount;
            for (int i = 0; i < n; i++)
                if (t.SceneObject.GetComponentAt(i) is not (null or Renderer or Collider or BlobShadow)) return false;
            if (ReferenceEquals(t.SceneObject, root)) break;
        }
        return true;
    }
}
