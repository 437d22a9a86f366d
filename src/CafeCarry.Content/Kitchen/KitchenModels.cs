using System.Numerics;
using CafeCarry.Content.Models;
using CafeCarry.Engine;

namespace CafeCarry.Content.Kitchen;

/// <summary>The kitchen's low-poly models, each built once from primitives and shared by every copy.</summary>
public static class KitchenModels
{
    private static Mesh? cookerFrame, belt, wheel, rawPatty, burger, truckBody, truckCab, door, truckWheel, tray;
    private static Texture2D? beltTexture;

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>Legs and side rails of the conveyor, in the cooker's own space.</summary>
    public static Mesh CookerFrame => cookerFrame ??= BuildCookerFrame();

    /// <summary>Each station level gets its own accent colour and one more light on top, so an upgrade shows.</summary>
    private static readonly Color[] LevelAccents = { Palette.Tomato, Palette.Sky, Palette.Grape, Palette.Sunny };
    private static readonly Mesh?[] hoods = new Mesh?[LevelAccents.Length];
    private static readonly Dictionary<Color, Mesh> pads = new();
    private static readonly Dictionary<float, Mesh> rings = new();
    private static readonly Dictionary<Vector3, Mesh> markings = new();

    public static Mesh HoodFor(int level)
    {
        int i = Math.Clamp(level, 0, LevelAccents.Length - 1);
        if (hoods[i] != null) return hoods[i]!;
        var accent = LevelAccents[i];
        var size = CookerShape.HoodSize;
        var b = new MeshBuilder()
            .AddRoundedBox(size, 0.15f, 2, Matrix4x4.Identity, Palette.Steel)
            .AddBox(new Vector3(1.0f, 0.35f, 0.05f), At(0f, 0.1f, size.Z * 0.5f), accent)
            .AddBox(new Vector3(1.0f, 0.35f, 0.05f), At(0f, 0.1f, -size.Z * 0.5f), accent)
            .AddBox(new Vector3(size.X + 0.04f, 0.12f, size.Z + 0.04f), At(0f, -size.Y * 0.5f + 0.1f, 0f), accent)
            .AddCylinder(0.18f, 0.12f, 0.5f, 10, At(0f, size.Y * 0.5f + 0.25f, -0.2f), Palette.Charcoal);
        for (int k = 0; k <= i; k++)
            b.AddSphere(0.09f, 8, 5, At(-0.5f + k * 0.22f, size.Y * 0.5f + 0.05f, 0.35f), k == i ? Palette.Sunny : accent);
        return hoods[i] = b.Build("CookerHood" + i);
    }

    /// <summary>A flat floor pad showing where to stand to hand items to a pile or take them from it.</summary>
    public static Mesh Pad(Color color)
    {
        lock (pads)
        {
            if (pads.TryGetValue(color, out var m)) return m;
            return pads[color] = new MeshBuilder()
                .AddRoundedBox(new Vector3(1.7f, 0.03f, 1.7f), 0.012f, 1, At(0f, 0.016f, 0f), Palette.White)
                .AddRoundedBox(new Vector3(1.45f, 0.035f, 1.45f), 0.012f, 1, At(0f, 0.02f, 0f), color)
                .Build("FloorPad");
        }
    }

    /// <summary>The ring on the floor where the player stands to pay for an upgrade, one mesh per radius.</summary>
    public static Mesh StandRing(float radius)
    {
        lock (rings)
        {
            if (rings.TryGetValue(radius, out var m)) return m;
            return rings[radius] = new MeshBuilder()
                .AddDisc(radius * 0.95f, 24, At(0f, 0.012f, 0f), Palette.Cream, rimFan: true)
                // Flat on the floor under a camera above it: the tube's underside is never seen.
                .AddTorus(radius * 0.95f, 0.08f, 24, 6, Matrix4x4.CreateScale(1f, 0.35f, 1f) * At(0f, 0.03f, 0f), Palette.Sunny, upperHalf: true)
                .Build("UpgradeStandRing");
        }
    }

    /// <summary>The belt's top; its texture scrolls.</summary>
    public static Mesh Belt => belt ??= Primitives.Box(CookerShape.BeltSize, "Belt");

    /// <summary>A tread wheel lying across the belt (its axle along X), so turning it about X rolls it.</summary>
    public static Mesh Wheel => wheel ??= new MeshBuilder()
        .AddCylinder(CookerShape.WheelRadius, CookerShape.WheelRadius, 1.3f, 12, Matrix4x4.CreateRotationZ(MathF.PI / 2f), Palette.Charcoal)
        .AddBox(new Vector3(1.32f, 0.12f, 0.5f), Matrix4x4.Identity, Palette.Sunny)
        .Build("TreadWheel");

    /// <summary>The truck pile's tray: its top at the pile's base, reaching down to the floor.</summary>
    public static readonly Vector3 TraySize = new(1.5f, 0.9f, 1.5f);

    public static Mesh Tray => tray ??= new MeshBuilder()
        .AddBox(TraySize, At(0f, -0.45f, 0f), Palette.WoodDark)
        .AddBox(new Vector3(1.6f, 0.06f, 1.6f), Matrix4x4.Identity, Palette.Wood)
        .Build("PileTray");

    public const float RawPattyHeight = 0.2f;
    public const float BurgerHeight = 0.45f;

    /// <summary>Segments round an item's layers: items are small on screen and come in stacks of twenty (under 100 triangles an item).</summary>
    private const int ItemSegments = 8;

    /// <summary>A raw patty, <see cref="RawPattyHeight"/> high, resting on its base (which no view sees).</summary>
    public static Mesh RawPatty => rawPatty ??= new MeshBuilder()
        .AddCylinder(0.28f, 0.28f, RawPattyHeight, ItemSegments, At(0f, RawPattyHeight * 0.5f, 0f), Palette.RawPatty, bottomCap: false)
        .Build("RawPatty");

    /// <summary>
    /// Bun, patty, cheese, lettuce and bun, <see cref="BurgerHeight"/> high, resting on its base. Faces that
    /// the next layer covers are left out: the base, the bun's and the lettuce's undersides, the half of
    /// the top bun inside the lettuce. The patty keeps its top: the icons film the burger from nearly level,
    /// through the gap under the lettuce.
    /// </summary>
    public static Mesh Burger => burger ??= new MeshBuilder()
        .AddCylinder(0.3f, 0.3f, 0.1f, ItemSegments, At(0f, 0.05f, 0f), Palette.Wood, bottomCap: false, topCap: false)
        .AddCylinder(0.31f, 0.31f, 0.1f, ItemSegments, At(0f, 0.15f, 0f), Palette.WoodDark, bottomCap: false)
        .AddBox(new Vector3(0.5f, 0.03f, 0.5f), At(0f, 0.215f, 0f), Palette.Sunny, bottom: false)
        .AddCylinder(0.33f, 0.33f, 0.04f, ItemSegments, At(0f, 0.25f, 0f), Palette.Leaf, bottomCap: false)
        .AddDome(0.3f, ItemSegments, 2, Matrix4x4.CreateScale(1f, 0.55f, 1f) * At(0f, 0.28f, 0f), Palette.Wood)
        .Build("Burger");

    public static Mesh TruckBody => truckBody ??= new MeshBuilder()
        .AddRoundedBox(TruckShape.BodySize, 0.12f, 2, Matrix4x4.Identity, Palette.White)
        .AddBox(new Vector3(TruckShape.BodySize.X + 0.02f, 0.4f, 3.0f), At(0f, 0.2f, 0.3f), Palette.Sky)
        .Build("TruckBody");

    public static Mesh TruckCab => truckCab ??= new MeshBuilder()
        .AddRoundedBox(TruckShape.CabSize, 0.2f, 2, Matrix4x4.Identity, Palette.Ocean)
        .AddBox(new Vector3(2.2f, 0.6f, 0.05f), At(0f, 0.3f, TruckShape.CabSize.Z * 0.5f), Palette.Sky)
        .Build("TruckCab");

    /// <summary>A rear door hanging from its hinge at the origin, reaching +X.</summary>
    public static Mesh Door => door ??= new MeshBuilder()
        .AddBox(new Vector3(TruckShape.DoorWidth, TruckShape.DoorHeight, 0.08f), At(TruckShape.DoorWidth * 0.5f, 0f, 0f), Palette.Cream)
        .AddBox(new Vector3(0.1f, 0.3f, 0.1f), At(TruckShape.DoorWidth - 0.15f, 0f, -0.06f), Palette.Charcoal)
        .Build("TruckDoor");

    public static Mesh TruckWheel => truckWheel ??= new MeshBuilder()
        .AddCylinder(0.45f, 0.45f, 2.6f, 14, Matrix4x4.CreateRotationZ(MathF.PI / 2f), Palette.Ink)
        .Build("TruckWheels");

    /// <summary>The flat floor marking of a buy zone covering <paramref name="size"/>'s ground, one mesh per size.</summary>
    public static Mesh ZoneMarking(Vector3 size)
    {
        lock (markings)
        {
            if (markings.TryGetValue(size, out var m)) return m;
            return markings[size] = new MeshBuilder()
                .AddBox(new Vector3(size.X, 0.04f, size.Z), At(0f, 0.02f, 0f), Palette.White)
                .AddBox(new Vector3(size.X - 0.3f, 0.05f, size.Z - 0.3f), At(0f, 0.025f, 0f), Palette.Mint)
                .Build("ZoneMarking");
        }
    }

    /// <summary>Dark and light stripes across the belt, repeating, so its scrolling shows.</summary>
    public static Texture2D BeltTexture => beltTexture ??= BuildBeltTexture();

    private static Mesh BuildCookerFrame()
    {
        var b = new MeshBuilder();
        float halfX = CookerShape.BeltSize.X * 0.5f + 0.08f;
        float zFront = CookerShape.BeltCentre.Z + CookerShape.BeltSize.Z * 0.5f;
        float zBack = CookerShape.BeltCentre.Z - CookerShape.BeltSize.Z * 0.5f;
        float railLength = zFront - zBack;
        float railZ = (zFront + zBack) * 0.5f;
        b.AddBox(new Vector3(0.12f, 0.2f, railLength), At(-halfX, CookerShape.BeltCentre.Y, railZ), Palette.Steel);
        b.AddBox(new Vector3(0.12f, 0.2f, railLength), At(halfX, CookerShape.BeltCentre.Y, railZ), Palette.Steel);
        foreach (float z in new[] { zFront - 0.4f, zBack + 0.4f })
        {
            b.AddBox(new Vector3(0.12f, 0.8f, 0.12f), At(-halfX, 0.4f, z), Palette.Charcoal);
            b.AddBox(new Vector3(0.12f, 0.8f, 0.12f), At(halfX, 0.4f, z), Palette.Charcoal);
        }
        return b.Build("CookerFrame");
    }

    private static Texture2D BuildBeltTexture()
    {
        const int size = 16;
        var tex = new Texture2D(size, size, "BeltStripes") { Repeat = true };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tex.SetPixel(x, y, y % 8 < 4 ? Palette.Charcoal : Palette.Ink);
        tex.Apply();
        return tex;
    }
}
