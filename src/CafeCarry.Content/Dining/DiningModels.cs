using System.Numerics;
using CafeCarry.Content.Models;
using CafeCarry.Engine;

namespace CafeCarry.Content.Dining;

/// <summary>The dining room's furniture, vertex-coloured so it batches with the rest of the cafe.</summary>
public static class DiningModels
{
    public const float TableHeight = 0.85f;
    public const float TableTopRadius = 0.7f;
    /// <summary>The solid square a table stands on: inside the ring of radius 1 the guests stand on, with their own width to spare.</summary>
    public static readonly Vector3 TableBlock = new(1.2f, TableHeight, 1.2f);

    private static Mesh? table;
    private static readonly Dictionary<string, Mesh> chairSets = new();
    private static readonly object gate = new();

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A round wooden table, feet at the origin: a cream top on a dark pedestal.</summary>
    public static Mesh Table => table ??= new MeshBuilder()
        .AddCylinder(0.45f, 0.5f, 0.06f, 18, At(0, 0.03f, 0), Palette.WoodDark)
        .AddCylinder(0.09f, 0.09f, TableHeight - 0.1f, 10, At(0, (TableHeight - 0.1f) / 2f, 0), Palette.WoodDark)
        .AddCylinder(TableTopRadius, TableTopRadius, 0.08f, 22, At(0, TableHeight - 0.04f, 0), Palette.Wood)
        .AddCylinder(TableTopRadius - 0.06f, TableTopRadius - 0.06f, 0.01f, 22, At(0, TableHeight + 0.002f, 0), Palette.Cream)
        .Build("DiningTable");

    /// <summary>Stools at <paramref name="spots"/> (table space, floor level), merged into one mesh per set of spots.</summary>
    public static Mesh Chairs(IReadOnlyList<Vector3> spots)
    {
        string key = string.Join(";", spots);
        lock (gate)
        {
            if (chairSets.TryGetValue(key, out var mesh)) return mesh;
            var b = new MeshBuilder();
            foreach (var p in spots)
            {
                b.AddCylinder(0.06f, 0.06f, 0.42f, 8, At(p.X, 0.21f, p.Z), Palette.Charcoal);
                b.AddCylinder(0.26f, 0.26f, 0.08f, 14, At(p.X, 0.46f, p.Z), Palette.Coral);
            }
            return chairSets[key] = b.Build("Chairs");
        }
    }
}
