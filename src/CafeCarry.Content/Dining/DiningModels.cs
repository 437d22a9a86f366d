using System.Numerics;
using CafeCarry.Content.Characters;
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

    /// <summary>Most triangles a guest's hat may have: it rides on a head about twenty pixels across.</summary>
    public const int HatTriangleBudget = 150;
    /// <summary>Most triangles a table may have, and a stool (a table's set of stools counts this per seat).</summary>
    public const int TableTriangleBudget = 150;
    public const int StoolTriangleBudget = 50;

    private static Mesh? table;
    private static readonly Dictionary<string, Mesh> chairSets = new();
    private static readonly Dictionary<(HatStyle, Color), Mesh> hats = new();
    private static readonly object gate = new();

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>Sides round the table top: the roundest thing in the room, fifty pixels across at the game's size.</summary>
    private const int TableSegments = 18;

    /// <summary>
    /// A round wooden table, feet at the origin: a cream top on a dark pedestal. The camera is always above
    /// the table, so the undersides (of the foot, on the floor, and of the top) are left out, and so are the
    /// pedestal's ends inside the foot and the top; the cream inlay, a hair above the top, is a disc.
    /// </summary>
    public static Mesh Table => table ??= new MeshBuilder()
        .AddCylinder(0.45f, 0.5f, 0.06f, 14, At(0, 0.03f, 0), Palette.WoodDark, bottomCap: false)
        .AddCylinder(0.09f, 0.09f, TableHeight - 0.1f, 8, At(0, (TableHeight - 0.1f) / 2f, 0), Palette.WoodDark, bottomCap: false, topCap: false)
        .AddCylinder(TableTopRadius, TableTopRadius, 0.08f, TableSegments, At(0, TableHeight - 0.04f, 0), Palette.Wood, bottomCap: false)
        .AddDisc(TableTopRadius - 0.06f, TableSegments, At(0, TableHeight + 0.007f, 0), Palette.Cream, rimFan: true)
        .Build("DiningTable");

    /// <summary>A hat in the head bone's space, sitting on the hair (the head's sphere is centred 0.22 up, 0.25 round).</summary>
    public static Mesh Hat(HatStyle style, Color colour)
    {
        lock (gate)
        {
            if (hats.TryGetValue((style, colour), out var mesh)) return mesh;
            var band = Color.Lerp(colour, Palette.Ink, 0.35f);
            var b = new MeshBuilder();
            // The camera looks down on every hat: undersides (brims, bands) are left out, and so are the faces
            // inside another part (a band's ends in the crown, the lower half of a crown inside its band and brim).
            switch (style)
            {
                case HatStyle.Beanie:
                    b.AddSphere(0.275f, 10, 5, Matrix4x4.CreateScale(1f, 0.75f, 1f) * At(0, 0.36f, -0.02f), colour)
                     .AddCylinder(0.28f, 0.28f, 0.07f, 10, At(0, 0.36f, -0.02f), band, bottomCap: false, topCap: false)
                     .AddSphere(0.07f, 6, 3, At(0, 0.58f, -0.02f), Palette.White);
                    break;
                case HatStyle.SunHat:
                    // Crown and ribbon share their sides' angles, so the ribbon stays outside the crown.
                    b.AddCylinder(0.46f, 0.46f, 0.03f, 16, At(0, 0.41f, -0.02f), colour, bottomCap: false)
                     .AddCylinder(0.23f, 0.2f, 0.2f, 12, At(0, 0.52f, -0.02f), colour, bottomCap: false)
                     .AddCylinder(0.235f, 0.235f, 0.05f, 12, At(0, 0.45f, -0.02f), Palette.Tomato, bottomCap: false, topCap: false);
                    break;
                case HatStyle.Bowler:
                    b.AddCylinder(0.34f, 0.34f, 0.03f, 14, At(0, 0.43f, -0.02f), colour, bottomCap: false)
                     .AddDome(0.22f, 12, 3, Matrix4x4.CreateScale(1f, 0.9f, 1f) * At(0, 0.5f, -0.02f), colour)
                     .AddCylinder(0.225f, 0.225f, 0.04f, 12, At(0, 0.47f, -0.02f), band, bottomCap: false);
                    break;
            }
            return hats[(style, colour)] = b.Build("Hat" + style);
        }
    }

    /// <summary>Stools at <paramref name="spots"/> (table space, floor level), merged into one mesh per set of spots.</summary>
    public static Mesh Chairs(IReadOnlyList<Vector3> spots)
    {
        string key = string.Join(";", spots);
        lock (gate)
        {
            if (chairSets.TryGetValue(key, out var mesh)) return mesh;
            var b = new MeshBuilder();
            // The leg stands on the floor with its top in the seat, and the seat's underside faces the floor: no caps there.
            foreach (var p in spots)
            {
                b.AddCylinder(0.06f, 0.06f, 0.42f, 5, At(p.X, 0.21f, p.Z), Palette.Charcoal, bottomCap: false, topCap: false);
                b.AddCylinder(0.26f, 0.26f, 0.08f, 12, At(p.X, 0.46f, p.Z), Palette.Coral, bottomCap: false);
            }
            return chairSets[key] = b.Build("Chairs");
        }
    }
}
