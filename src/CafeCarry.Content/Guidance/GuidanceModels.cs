using System.Numerics;
using CafeCarry.Content.Models;
using CafeCarry.Engine;

namespace CafeCarry.Content.Guidance;

/// <summary>The guidance meshes: a hovering arrow pointing down at a target, and a flat arrow on the floor pointing ahead (+Z).</summary>
public static class GuidanceModels
{
    private static readonly Dictionary<Color, Mesh> downArrows = new();
    private static readonly Dictionary<Color, Mesh> floorArrows = new();
    private static readonly object gate = new();
    private static Mesh? targetRing;

    /// <summary>Where a floor arrow begins, ahead of the character it sits under, so the character never hides it.</summary>
    public const float FloorArrowStart = 1.0f;
    public const float FloorArrowLength = 1.6f;

    /// <summary>A fat arrow about a unit tall with its tip at the origin, pointing down.</summary>
    public static Mesh DownArrow(Color color)
    {
        lock (gate)
        {
            if (downArrows.TryGetValue(color, out var m)) return m;
            var rim = Color.Lerp(color, Palette.Ink, 0.35f);
            // The head's base and the shaft's foot are inside the rim, and the rim's underside faces the floor
            // (the arrow hovers below the camera): no caps there.
            m = new MeshBuilder()
                .AddCylinder(0.38f, 0f, 0.5f, 16, Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, 0.25f, 0f), color, bottomCap: false)
                .AddCylinder(0.15f, 0.15f, 0.55f, 10, Matrix4x4.CreateTranslation(0f, 0.75f, 0f), color, bottomCap: false)
                .AddCylinder(0.41f, 0.41f, 0.05f, 16, Matrix4x4.CreateTranslation(0f, 0.5f, 0f), rim, bottomCap: false)
                .Build("DownArrow");
            downArrows[color] = m;
            return m;
        }
    }

    /// <summary>A flat arrow lying just above the floor, from <see cref="FloorArrowStart"/> ahead to its tip, with a dark rim.</summary>
    public static Mesh FloorArrow(Color color)
    {
        lock (gate)
        {
            if (floorArrows.TryGetValue(color, out var m)) return m;
            var rim = Color.Lerp(color, Palette.Ink, 0.45f);
            float shaft = FloorArrowLength * 0.5f, head = FloorArrowLength - shaft;
            float z0 = FloorArrowStart;
            var flat = Matrix4x4.CreateScale(1f, 0.12f, 1f);
            m = new MeshBuilder()
                .AddBox(new Vector3(0.46f, 0.05f, shaft + 0.08f), Matrix4x4.CreateTranslation(0f, 0.02f, z0 + shaft * 0.5f), rim)
                .AddBox(new Vector3(0.34f, 0.06f, shaft), Matrix4x4.CreateTranslation(0f, 0.05f, z0 + shaft * 0.5f), color)
                .AddCylinder(0.66f, 0f, head + 0.1f, 20, Matrix4x4.CreateRotationX(MathF.PI / 2) * flat * Matrix4x4.CreateTranslation(0f, 0.02f, z0 + shaft + head * 0.5f - 0.02f), rim)
                .AddCylinder(0.56f, 0f, head, 20, Matrix4x4.CreateRotationX(MathF.PI / 2) * flat * Matrix4x4.CreateTranslation(0f, 0.06f, z0 + shaft + head * 0.5f), color)
                .Build("FloorArrow");
            floorArrows[color] = m;
            return m;
        }
    }

    /// <summary>A thin ring on the floor round a marked spot.</summary>
    public static Mesh TargetRing
    {
        get
        {
            lock (gate)
                return targetRing ??= new MeshBuilder()
                    // Flat on the floor under a camera above it: the tube's underside is never seen.
                    .AddTorus(0.75f, 0.07f, 24, 6, Matrix4x4.CreateScale(1f, 0.4f, 1f) * Matrix4x4.CreateTranslation(0f, 0.04f, 0f), Palette.Ocean, upperHalf: true)
                    .Build("TargetRing");
        }
    }
}
