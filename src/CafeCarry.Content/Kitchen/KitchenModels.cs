using System.Numerics;
using CafeCarry.Content.Models;
using CafeCarry.Engine;

namespace CafeCarry.Content.Kitchen;

/// <summary>The kitchen's low-poly models, each built once from primitives and shared by every copy.</summary>
public static class KitchenModels
{
    private static Mesh? cookerFrame, hood, belt, wheel, rawPatty, burger, truckBody, truckCab, door, truckWheel, zoneMarking, tray;
    private static Texture2D? beltTexture;

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>Legs and side rails of the conveyor, in the cooker's own space.</summary>
    public static Mesh CookerFrame => cookerFrame ??= BuildCookerFrame();

    public static Mesh Hood => hood ??= new MeshBuilder()
        .AddRoundedBox(KitchenLayout.HoodSize, 0.15f, 2, Matrix4x4.Identity, Palette.Steel)
        .AddBox(new Vector3(1.0f, 0.35f, 0.05f), At(0f, 0.1f, KitchenLayout.HoodSize.Z * 0.5f), Palette.Tomato)
        .AddCylinder(0.18f, 0.12f, 0.5f, 10, At(0f, KitchenLayout.HoodSize.Y * 0.5f + 0.25f, -0.2f), Palette.Charcoal)
        .Build("CookerHood");

    /// <summary>The belt's top; its texture scrolls.</summary>
    public static Mesh Belt => belt ??= Primitives.Box(KitchenLayout.BeltSize, "Belt");

    /// <summary>A tread wheel lying across the belt (its axle along X), so turning it about X rolls it.</summary>
    public static Mesh Wheel => wheel ??= new MeshBuilder()
        .AddCylinder(KitchenLayout.WheelRadius, KitchenLayout.WheelRadius, 1.3f, 12, Matrix4x4.CreateRotationZ(MathF.PI / 2f), Palette.Charcoal)
        .AddBox(new Vector3(1.32f, 0.12f, 0.5f), Matrix4x4.Identity, Palette.Sunny)
        .Build("TreadWheel");

    public static Mesh Tray => tray ??= new MeshBuilder()
        .AddBox(new Vector3(1.5f, 0.9f, 1.5f), At(0f, -0.45f, 0f), Palette.WoodDark)
        .AddBox(new Vector3(1.6f, 0.06f, 1.6f), Matrix4x4.Identity, Palette.Wood)
        .Build("PileTray");

    /// <summary>A raw patty, 0.2 high, resting on its base.</summary>
    public static Mesh RawPatty => rawPatty ??= new MeshBuilder()
        .AddCylinder(0.28f, 0.28f, 0.2f, 14, At(0f, 0.1f, 0f), Palette.Bubblegum)
        .Build("RawPatty");

    /// <summary>Bun, patty, cheese, lettuce and bun, 0.45 high, resting on its base.</summary>
    public static Mesh Burger => burger ??= new MeshBuilder()
        .AddCylinder(0.3f, 0.3f, 0.1f, 14, At(0f, 0.05f, 0f), Palette.Wood)
        .AddCylinder(0.31f, 0.31f, 0.1f, 14, At(0f, 0.15f, 0f), Palette.WoodDark)
        .AddBox(new Vector3(0.5f, 0.03f, 0.5f), At(0f, 0.215f, 0f), Palette.Sunny)
        .AddCylinder(0.33f, 0.33f, 0.04f, 14, At(0f, 0.25f, 0f), Palette.Leaf)
        .AddSphere(0.3f, 14, 6, Matrix4x4.CreateScale(1f, 0.55f, 1f) * At(0f, 0.28f, 0f), Palette.Wood)
        .Build("Burger");

    public static Mesh TruckBody => truckBody ??= new MeshBuilder()
        .AddRoundedBox(KitchenLayout.TruckBodySize, 0.12f, 2, Matrix4x4.Identity, Palette.White)
        .AddBox(new Vector3(KitchenLayout.TruckBodySize.X + 0.02f, 0.4f, 3.0f), At(0f, 0.2f, 0.3f), Palette.Sky)
        .Build("TruckBody");

    public static Mesh TruckCab => truckCab ??= new MeshBuilder()
        .AddRoundedBox(KitchenLayout.TruckCabSize, 0.2f, 2, Matrix4x4.Identity, Palette.Ocean)
        .AddBox(new Vector3(2.2f, 0.6f, 0.05f), At(0f, 0.3f, KitchenLayout.TruckCabSize.Z * 0.5f), Palette.Sky)
        .Build("TruckCab");

    /// <summary>A rear door hanging from its hinge at the origin, reaching +X.</summary>
    public static Mesh Door => door ??= new MeshBuilder()
        .AddBox(new Vector3(KitchenLayout.DoorWidth, KitchenLayout.DoorHeight, 0.08f), At(KitchenLayout.DoorWidth * 0.5f, 0f, 0f), Palette.Cream)
        .AddBox(new Vector3(0.1f, 0.3f, 0.1f), At(KitchenLayout.DoorWidth - 0.15f, 0f, -0.06f), Palette.Charcoal)
        .Build("TruckDoor");

    public static Mesh TruckWheel => truckWheel ??= new MeshBuilder()
        .AddCylinder(0.45f, 0.45f, 2.6f, 14, Matrix4x4.CreateRotationZ(MathF.PI / 2f), Palette.Ink)
        .Build("TruckWheels");

    /// <summary>The flat floor marking of a buy zone.</summary>
    public static Mesh ZoneMarking => zoneMarking ??= new MeshBuilder()
        .AddBox(new Vector3(KitchenLayout.ZoneSize.X, 0.04f, KitchenLayout.ZoneSize.Z), At(0f, 0.02f, 0f), Palette.White)
        .AddBox(new Vector3(KitchenLayout.ZoneSize.X - 0.3f, 0.05f, KitchenLayout.ZoneSize.Z - 0.3f), At(0f, 0.025f, 0f), Palette.Mint)
        .Build("ZoneMarking");

    /// <summary>Dark and light stripes across the belt, repeating, so its scrolling shows.</summary>
    public static Texture2D BeltTexture => beltTexture ??= BuildBeltTexture();

    private static Mesh BuildCookerFrame()
    {
        var b = new MeshBuilder();
        float halfX = KitchenLayout.BeltSize.X * 0.5f + 0.08f;
        float zFront = KitchenLayout.BeltCentre.Z + KitchenLayout.BeltSize.Z * 0.5f;
        float zBack = KitchenLayout.BeltCentre.Z - KitchenLayout.BeltSize.Z * 0.5f;
        float railLength = zFront - zBack;
        float railZ = (zFront + zBack) * 0.5f;
        b.AddBox(new Vector3(0.12f, 0.2f, railLength), At(-halfX, KitchenLayout.BeltCentre.Y, railZ), Palette.Steel);
        b.AddBox(new Vector3(0.12f, 0.2f, railLength), At(halfX, KitchenLayout.BeltCentre.Y, railZ), Palette.Steel);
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
