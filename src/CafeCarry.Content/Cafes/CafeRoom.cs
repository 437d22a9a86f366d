using System.Numerics;
using CafeCarry.Content.Items;
using CafeCarry.Content.Models;
using CafeCarry.Engine;

namespace CafeCarry.Content.Cafes;

/// <summary>
/// A cafe's shell: a tiled floor on a slab, walls with trim and windows, a few plants and the street
/// outside. Every decoration of one room is merged into a single vertex-coloured mesh, so the whole
/// shell costs a handful of draw calls however much is on it.
/// </summary>
public static class CafeRoom
{
    /// <summary>World units covered by one repeat of the floor texture (two tiles each way).</summary>
    public const float TileRepeat = 4f;
    public const int TileTexturePixels = 64;

    private static Texture2D? floorTexture;
    private static Material Decor => MaterialCache.VertexColoured;

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    private static Matrix4x4 At(Vector3 p) => Matrix4x4.CreateTranslation(p);

    /// <summary>Two-by-two warm tiles with soft grout, made once in code.</summary>
    public static Texture2D FloorTexture => floorTexture ??= BuildFloorTexture();

    /// <summary>Builds the room under <paramref name="root"/>, its floor centred on the root.</summary>
    public static void Build(SceneObject root, RoomInfo room)
    {
        var size = room.FloorSize;
        float thickness = room.FloorThickness, wallThickness = room.WallThickness;
        var wallHeights = new Vector4(room.Walls.Back, room.Walls.Front, room.Walls.Left, room.Walls.Right);
        float hx = size.X / 2f, hz = size.Y / 2f;

        var floor = root.AddChild("Floor", new Vector3(0, -thickness / 2, 0));
        floor.SetLayer(Game.Core.GameNames.GroundLayer);
        var slab = new Vector3(size.X, thickness, size.Y);
        floor.Add<BoxCollider>(c => c.Size = slab);
        floor.Add<MeshRenderer>(r => { r.Mesh = Primitives.Box(slab, "FloorSlab"); r.SharedMaterial = MaterialCache.Get(Palette.WoodDark); r.CastShadow = false; });
        var tiles = MaterialCache.Get(Color.White, texture: FloorTexture, tiling: new Vector2(size.X / TileRepeat, size.Y / TileRepeat));
        floor.AddChild("Tiles", new Vector3(0, thickness / 2 + 0.002f, 0))
            .With<MeshRenderer>(r => { r.Mesh = Primitives.Plane(size.X, size.Y, 1, "FloorTiles"); r.SharedMaterial = tiles; r.CastShadow = false; });

        Wall(root, "WallBack", new Vector3(0, 0, hz), new Vector3(size.X + wallThickness, wallHeights.X, wallThickness));
        float door = Math.Clamp(room.DoorWidth, 0f, size.X - 1f);
        if (door <= 0f) Wall(root, "WallFront", new Vector3(0, 0, -hz), new Vector3(size.X + wallThickness, wallHeights.Y, wallThickness));
        else
        {
            float side = (size.X + wallThickness - door) * 0.5f;
            float sideCentre = door * 0.5f + side * 0.5f;
            Wall(root, "WallFront", new Vector3(-sideCentre, 0, -hz), new Vector3(side, wallHeights.Y, wallThickness));
            Wall(root, "WallFrontRight", new Vector3(sideCentre, 0, -hz), new Vector3(side, wallHeights.Y, wallThickness));
            // The doorway stops the cook (who must stay in the cafe) but not the guests' walking grid.
            root.AddChild("DoorBarrier", new Vector3(0, 1f, -hz))
                .With<BoxCollider>(c => { c.Size = new Vector3(door, 2f, wallThickness); c.BlocksNavigation = false; });
        }
        Wall(root, "WallLeft", new Vector3(-hx, 0, 0), new Vector3(wallThickness, wallHeights.Z, size.Y));
        Wall(root, "WallRight", new Vector3(hx, 0, 0), new Vector3(wallThickness, wallHeights.W, size.Y));

        var plants = PlantSpots(size);
        for (int i = 0; i < plants.Length; i++) Solid(root, "Plant" + i, plants[i], new Vector3(0.8f, 1.5f, 0.8f));
        root.AddChild("Decor").With<MeshRenderer>(r => { r.Mesh = DecorMesh(size, wallHeights, wallThickness, door); r.SharedMaterial = Decor; r.CastShadow = false; });
        root.AddChild("Outside", new Vector3(0, -0.05f, 0))
            .With<MeshRenderer>(r => { r.Mesh = OutsideMesh(size, wallThickness, room.TerraceWidth, door); r.SharedMaterial = Decor; r.CastShadow = false; });
    }

    /// <summary>A plant pot that blocks walking, as a solid with no mesh of its own (the room's decor draws it).</summary>
    private static void Solid(SceneObject root, string name, Vector3 footing, Vector3 size)
    {
        root.AddChild(name, footing).With<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, size.Y / 2, 0); });
    }

    private static void Wall(SceneObject root, string name, Vector3 footing, Vector3 size)
    {
        // The walls' looks live in the decor mesh; here only the blocking volume (never lower than a step).
        var block = new Vector3(size.X, MathF.Max(size.Y, 1f), size.Z);
        root.AddChild(name, footing + new Vector3(0, block.Y / 2, 0)).With<BoxCollider>(c => c.Size = block);
    }

    /// <summary>Where the corner plants stand, in room space.</summary>
    public static Vector3[] PlantSpots(Vector2 size)
    {
        float hx = size.X / 2f - 0.8f, hz = size.Y / 2f - 0.8f;
        return new[] { new Vector3(hx, 0, hz), new Vector3(-hx, 0, hz), new Vector3(hx, 0, -hz) };
    }

    private static Mesh DecorMesh(Vector2 size, Vector4 h, float t, float door)
    {
        var b = new MeshBuilder();
        float hx = size.X / 2f, hz = size.Y / 2f;
        WallLooks(b, new Vector3(0, 0, hz), size.X + t, h.X, t, alongX: true, windows: true);
        if (door <= 0f) WallLooks(b, new Vector3(0, 0, -hz), size.X + t, h.Y, t, alongX: true, windows: false);
        else
        {
            float side = (size.X + t - door) * 0.5f, sideCentre = door * 0.5f + side * 0.5f;
            WallLooks(b, new Vector3(-sideCentre, 0, -hz), side, h.Y, t, alongX: true, windows: false);
            WallLooks(b, new Vector3(sideCentre, 0, -hz), side, h.Y, t, alongX: true, windows: false);
            // Door posts either side of the opening.
            foreach (float x in stackalloc float[] { -door * 0.5f, door * 0.5f })
                b.AddBox(new Vector3(0.18f, h.Y + 0.35f, t + 0.12f), At(x, (h.Y + 0.35f) * 0.5f, -hz), Palette.WoodDark, bottom: false);
        }
        WallLooks(b, new Vector3(-hx, 0, 0), size.Y, h.Z, t, alongX: false, windows: false);
        WallLooks(b, new Vector3(hx, 0, 0), size.Y, h.W, t, alongX: false, windows: true);

        // A coir doormat against the front wall: long, thin, in the floor's own browns with woven stripes, so
        // it reads as part of the room and never as one of the bright square pads the cook uses.
        float matZ = -hz + t * 0.5f + 0.55f;
        // The stripes stand a hair above the mat: flat strips at their top read the same.
        b.AddBox(new Vector3(2.8f, 0.012f, 0.8f), At(0, 0.008f, matZ), Color.Lerp(Palette.Wood, Palette.FloorDark, 0.5f), bottom: false);
        for (int i = -6; i <= 6; i++)
            b.AddPlane(0.08f, 0.7f, 1, At(i * 0.2f, 0.016f, matZ), Color.Lerp(Palette.WoodDark, Palette.FloorDark, 0.55f));

        foreach (var p in PlantSpots(size)) Plant(b, p);
        return b.Build("RoomDecor");
    }

    private static void WallLooks(MeshBuilder b, Vector3 footing, float length, float height, float t, bool alongX, bool windows)
    {
        Vector3 Size(float len, float hgt, float thick) => alongX ? new Vector3(len, hgt, thick) : new Vector3(thick, hgt, len);
        Vector3 Along(float d, float y) => footing + (alongX ? new Vector3(d, y, 0) : new Vector3(0, y, d));

        // The camera is always above the walls: no box here shows its underside.
        b.AddBox(Size(length, height, t), At(Along(0, height / 2)), Palette.Wall, bottom: false);
        float trim = MathF.Min(0.3f, height * 0.4f);
        b.AddBox(Size(length, trim, t + 0.06f), At(Along(0, trim / 2)), Palette.WallTrim, bottom: false);
        b.AddBox(Size(length, 0.1f, t + 0.1f), At(Along(0, height + 0.05f)), Palette.Cream, bottom: false);
        if (!windows || height < 2f) return;
        // Sky-blue windows with white frames, evenly spaced along the wall.
        int count = Math.Max(1, (int)(length / 5f));
        float spacing = length / count;
        for (int i = 0; i < count; i++)
        {
            float d = -length / 2 + spacing * (i + 0.5f);
            b.AddBox(Size(1.8f, 1.1f, t + 0.04f), At(Along(d, height * 0.58f)), Palette.White, bottom: false);
            b.AddBox(Size(1.5f, 0.85f, t + 0.08f), At(Along(d, height * 0.58f)), Palette.Sky, bottom: false);
            b.AddBox(Size(0.08f, 0.85f, t + 0.1f), At(Along(d, height * 0.58f)), Palette.White, bottom: false);
        }
    }

    private static void Plant(MeshBuilder b, Vector3 p)
    {
        // The pot stands on the floor with its top inside the rim, whose underside faces the floor: no caps there.
        b.AddCylinder(0.3f, 0.38f, 0.6f, 12, At(p + new Vector3(0, 0.3f, 0)), Palette.Coral, bottomCap: false, topCap: false);
        b.AddCylinder(0.4f, 0.4f, 0.08f, 12, At(p + new Vector3(0, 0.62f, 0)), Palette.WallTrim, bottomCap: false);
        b.AddSphere(0.45f, 10, 6, At(p + new Vector3(0, 0.95f, 0)), Palette.Leaf);
        b.AddSphere(0.32f, 8, 5, At(p + new Vector3(0.2f, 1.3f, 0.05f)), Palette.Mint);
        b.AddSphere(0.26f, 8, 5, At(p + new Vector3(-0.18f, 1.22f, -0.12f)), Palette.Leaf);
    }

    /// <summary>
    /// A paved terrace round the walls edged by a low hedge, grass beyond, and a grey street along the left
    /// wall where the delivery trucks drive. The terrace is what the camera shows past the walls near a corner.
    /// </summary>
    private static Mesh OutsideMesh(Vector2 size, float wallThickness, float terrace, float door)
    {
        float hx = size.X / 2f, hz = size.Y / 2f;
        var b = new MeshBuilder();
        b.AddPlane(size.X + 80f, size.Y + 80f, 1, At(0, -0.01f, 0), Color.Lerp(Palette.Leaf, Palette.Mint, 0.35f));
        float ox = hx + wallThickness * 0.5f + terrace, oz = hz + wallThickness * 0.5f + terrace;
        var paving = Color.Lerp(Palette.Sand, Palette.Cream, 0.45f);
        var joint = Color.Lerp(Palette.Sand, Palette.WoodDark, 0.2f);
        b.AddPlane(2f * ox, 2f * oz, 1, At(0, -0.005f, 0), paving);
        for (float x = -ox + 1.5f; x < ox; x += 1.5f) b.AddPlane(0.06f, 2f * oz, 1, At(x, -0.003f, 0), joint);
        for (float z = -oz + 1.5f; z < oz; z += 1.5f) b.AddPlane(2f * ox, 0.06f, 1, At(0, -0.003f, z), joint);
        // The hedge runs round three sides; the street side stays open.
        var hedge = new Vector3(0.6f, 0.7f, 0.6f);
        b.AddBox(new Vector3(hedge.X, hedge.Y, 2f * oz), At(ox - hedge.X * 0.5f, hedge.Y * 0.5f, 0), Palette.Leaf);
        b.AddBox(new Vector3(2f * ox, hedge.Y, hedge.Z), At(0, hedge.Y * 0.5f, oz - hedge.Z * 0.5f), Palette.Leaf);
        if (door <= 0f) b.AddBox(new Vector3(2f * ox - 4.6f, hedge.Y, hedge.Z), At(2.3f, hedge.Y * 0.5f, -oz + hedge.Z * 0.5f), Palette.Leaf);
        else
        {
            // A gap in the hedge in line with the door, and a path from the door through it to the pavement.
            float gap = door * 0.5f + 0.5f, left = -ox + 4.6f;
            b.AddBox(new Vector3(-gap - left, hedge.Y, hedge.Z), At((left - gap) * 0.5f, hedge.Y * 0.5f, -oz + hedge.Z * 0.5f), Palette.Leaf);
            b.AddBox(new Vector3(ox - gap, hedge.Y, hedge.Z), At((ox + gap) * 0.5f, hedge.Y * 0.5f, -oz + hedge.Z * 0.5f), Palette.Leaf);
            float from = hz + wallThickness * 0.5f, length = oz - from + 6f;
            b.AddPlane(door, length, 1, At(0, -0.002f, -from - length * 0.5f), Color.Lerp(Palette.Wood, Palette.Sand, 0.55f));
        }
        b.AddPlane(4.2f, size.Y + 80f, 1, At(-hx - 2.3f, 0f, 0), Color.Lerp(Palette.Steel, Palette.Charcoal, 0.25f));
        for (int i = -12; i <= 12; i++)
            b.AddPlane(0.18f, 1.4f, 1, At(-hx - 2.3f, 0.01f, i * 3.2f), Palette.White);
        b.AddPlane(0.3f, size.Y + 80f, 1, At(-hx - 0.25f - 0.15f, 0.012f, 0), Palette.Cream);
        return b.Build("CafeOutside");
    }

    private static Texture2D BuildFloorTexture()
    {
        const int n = TileTexturePixels, half = n / 2;
        var tex = new Texture2D(n, n, "FloorTiles") { Repeat = true };
        var light = Palette.FloorLight;
        var dark = Palette.FloorDark;
        var grout = Palette.Cream;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int tx = x % half, ty = y % half;
                bool odd = ((x / half) + (y / half)) % 2 == 1;
                var c = odd ? dark : light;
                // A faint bevel: lighter top-left edges, darker bottom-right, then the grout line.
                if (tx <= 2 || ty <= 2) c = Color.Lerp(c, Palette.White, 0.18f);
                else if (tx >= half - 3 || ty >= half - 3) c = Color.Lerp(c, Palette.WoodDark, 0.08f);
                if (tx == 0 || ty == 0) c = grout;
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }
}
