using System.Numerics;
using EColor = CafeCarry.Engine.Color;
using RColor = Raylib_cs.Color;

namespace CafeCarry.Desktop.Rendering;

/// <summary>
/// The one place where engine space meets raylib space. The engine is left-handed with row-vector
/// matrices; raylib is right-handed and stores the transpose. Mirroring Z turns one into the other, so
/// engine meshes (clockwise front faces) arrive counter-clockwise, as raylib culls them.
/// </summary>
internal static class RlMath
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>An engine point or direction in raylib's world.</summary>
    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine local-to-world matrix as a raylib model matrix.</summary>
    public static Matrix4x4 ToRl(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(engineWorld * FlipZ);

    /// <summary>
    /// An engine local-to-world matrix as the 16 floats of one instance in an instance buffer: raylib's
    /// model matrix (<see cref="ToRl(in Matrix4x4)"/>) in column order, which is the mirrored matrix as it is stored.
    /// </summary>
    public static Matrix4x4 ToRlInstance(in Matrix4x4 engineWorld)
    {
        // engineWorld * FlipZ without the multiply: the mirror negates the third column.
        var m = engineWorld;
        m.M13 = -m.M13; m.M23 = -m.M23; m.M33 = -m.M33; m.M43 = -m.M43;
        return m;
    }

    public static RColor ToRl(EColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public static RColor ToRl(EColor c, float alpha) => ToRl(c.WithAlpha(c.A * alpha));
}
