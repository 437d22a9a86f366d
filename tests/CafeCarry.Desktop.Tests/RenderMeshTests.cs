/*
 * Checks mesh geometry and the engine-to-raylib conversion by arithmetic alone, with no window
 * open. Make turns a shape name into a mesh, and the theories pass names through it so that one
 * set of checks covers many shapes: normals and winding, bounds, closed edges. The remaining tests
 * build their own meshes or matrices, to compare the chamfered box with the rounded one, to merge
 * coloured parts and to follow a point through the mirrored matrices.
 */
using System.Numerics;
using CafeCarry.Desktop.Rendering;
using CafeCarry.Engine;

namespace CafeCarry.Desktop.Tests;

public class RenderMeshTests
{
    /// <summary>
    /// A name added here needs its own arm in Make: "disc" has none and is served by the fallback,
    /// as any unmatched name would be.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "cone", "sphere", "capsule", "rounded", "plane", "torus", "disc", "dome", "open cylinder", "bottomless box", "chamfered", "upper half torus", "rim fan disc" };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => Primitives.Box(1, 2, 3),
        "cylinder" => Primitives.Cylinder(0.5f, 2f),
        "cone" => Primitives.Cone(0.5f, 1f),
        "sphere" => Primitives.Sphere(1f),
        "capsule" => Primitives.Capsule(0.3f, 1.8f),
        "rounded" => Primitives.RoundedBox(new Vector3(1, 0.5f, 2), 0.15f),
        "plane" => Primitives.Plane(2, 3, 4),
        "torus" => Primitives.Torus(1f, 0.25f),
        "dome" => new MeshBuilder().AddDome(1f, 8, 2, Matrix4x4.Identity, Color.White).Build("Dome"),
        "open cylinder" => new MeshBuilder().AddCylinder(0.5f, 0.5f, 1f, 8, Matrix4x4.Identity, Color.White, bottomCap: false, topCap: false).Build("Tube"),
        "bottomless box" => new MeshBuilder().AddBox(Vector3.One, Matrix4x4.Identity, Color.White, bottom: false).Build("Lid"),
        "chamfered" => new MeshBuilder().AddChamferedBox(new Vector3(1, 0.5f, 2), 0.15f, Matrix4x4.Identity, Color.White).Build("Chamfered"),
        "upper half torus" => new MeshBuilder().AddTorus(1f, 0.25f, 12, 6, Matrix4x4.Identity, Color.White, upperHalf: true).Build("HalfTorus"),
        "rim fan disc" => new MeshBuilder().AddDisc(1f, 10, Matrix4x4.Identity, Color.White, rimFan: true).Build("RimFan"),
        _ => Primitives.Disc(1f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_have_unit_normals_uvs_and_front_faces_the_renderer_keeps(string shape)
    {
        var m = Make(shape);
        Assert.True(m.Indices.Length >= 3 && m.Indices.Length % 3 == 0);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.Equal(m.Vertices.Length, m.UVs.Length);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]]; var b = m.Vertices[m.Indices[i + 1]]; var c = m.Vertices[m.Indices[i + 2]];
            // The sum is not normalised, since just the sign of its dot product with the face
            // counts.
            var n = m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]];
            // With a = (0,0,0), b = (0,1,0) and c = (1,0,0) the cross product is (0,0,-1); against
            // outward normals along +Z the dot product is negative, which is the winding asserted
            // below.
            var face = Vector3.Cross(b - a, c - a);
            // Below a cross product length of 1e-6 the direction is mostly rounding, so its sign
            // would prove nothing.
            if (face.LengthSquared() < 1e-12f) continue; // degenerate slivers at poles
            // Clockwise seen from outside in engine space; mirrored into raylib's space it is counter-clockwise.
            Assert.True(Vector3.Dot(face, n) < 0f, $"{shape}: triangle {i / 3} faces inward");
            // A mirror reverses the sense of a cross product, so the same index order must now
            // give a positive sign.
            var fa = RlMath.ToRl(a); var fb = RlMath.ToRl(b); var fc = RlMath.ToRl(c);
            Assert.True(Vector3.Dot(Vector3.Cross(fb - fa, fc - fa), RlMath.ToRl(n)) > 0f);
        }
    }

    [Theory]
    [InlineData("box", 0.5f, 1f, 1.5f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("capsule", 0.3f, 0.9f, 0.3f)]
    [InlineData("rounded", 0.5f, 0.25f, 1f)]
    [InlineData("chamfered", 0.5f, 0.25f, 1f)]
    public void Primitives_are_centred_with_the_asked_size(string shape, float hx, float hy, float hz)
    {
        var m = Make(shape);
        // Sizes are full extents, so half of each is expected from the origin: a box of 1, 2, 3
        // reaches 0.5, 1, 1.5, and a capsule of height 1.8 reaches 0.9 with its caps included.
        Assert.Equal(new Vector3(-hx, -hy, -hz).X, m.BoundsMin.X, 2);
        Assert.Equal(hy, m.BoundsMax.Y, 2);
        Assert.Equal(hz, m.BoundsMax.Z, 2);
        Assert.Equal(-hy, m.BoundsMin.Y, 2);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("rounded")]
    [InlineData("chamfered")]
    public void Solid_shapes_are_closed_with_no_hole_at_an_edge_or_a_corner(string shape)
    {
        var m = Make(shape);
        // Every edge, its ends welded by place, is walked once each way by the triangles either side of it.
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        (int, int, int) Key(Vector3 v) => ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
        for (int i = 0; i < m.Indices.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                // The modulo closes the triangle: k = 2 pairs corner 2 with corner 0. The pair
                // keeps its direction, so a neighbour wound the same way round stores the reverse
                // pair.
                var edge = (Key(m.Vertices[m.Indices[i + k]]), Key(m.Vertices[m.Indices[i + (k + 1) % 3]]));
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        foreach (var ((a, b), n) in edges)
        {
            // A count of 2 would mean that two triangles walk the edge the same way, so one is
            // flipped or doubled.
            Assert.Equal(1, n);
            Assert.True(edges.ContainsKey((b, a)), $"{shape}: the edge {a} - {b} has a triangle on one side only");
        }
    }

    [Fact]
    public void A_chamfered_box_keeps_the_outline_of_the_rounded_one_in_under_half_the_triangles()
    {
        var size = new Vector3(0.5f, 0.36f, 0.3f);
        const float radius = 0.1f;
        var rounded = new MeshBuilder().AddRoundedBox(size, radius, 1, Matrix4x4.Identity, Color.White).Build("Rounded");
        var cut = new MeshBuilder().AddChamferedBox(size, radius, Matrix4x4.Identity, Color.White).Build("Chamfered");
        // Six faces of 2 triangles, twelve edge strips of 2 and eight corners of 1 make 12 + 24 +
        // 8 = 44.
        Assert.Equal(44, cut.Indices.Length / 3);
        Assert.True(cut.Indices.Length * 2 < rounded.Indices.Length, "no cheaper than the rounded box");
        // Along many directions the two reach about as far: the outline moves by well under the radius.
        for (int i = 0; i < 200; i++)
        {
            // Y is 1 - 2u, so the directions step evenly down from straight up at i = 0 through
            // the horizontal at i = 100, while theta turns them about the axis.
            float u = i / 200f, phi = MathF.Acos(1f - 2f * u), theta = i * 2.39996f;
            var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            // A shape's reach along d is the largest projection of its vertices on d, which
            // compares outlines without matching vertices between the meshes.
            float reachRounded = float.MinValue, reachCut = float.MinValue;
            foreach (var v in rounded.Vertices) reachRounded = MathF.Max(reachRounded, Vector3.Dot(v, d));
            foreach (var v in cut.Vertices) reachCut = MathF.Max(reachCut, Vector3.Dot(v, d));
            Assert.InRange(reachCut - reachRounded, -0.2f * radius, 0.2f * radius);
        }
    }

    [Fact]
    public void Builder_merges_parts_with_their_colours_and_places()
    {
        var red = new Color(1, 0, 0);
        var m = new MeshBuilder()
            .AddBox(Vector3.One, Matrix4x4.CreateTranslation(0, 0.5f, 0), red)
            .AddSphere(0.5f, 8, 6, Matrix4x4.CreateTranslation(0, 1.5f, 0), Color.White)
            .Build("Totem");
        Assert.NotNull(m.Colors);
        // The box was added first, so vertex 0 belongs to it.
        Assert.Equal(red, m.Colors![0]);
        // The unit box raised by 0.5 spans 0 to 1 and the sphere of radius 0.5 at 1.5 spans 1 to
        // 2; bounds that ignored the transforms would fail here.
        Assert.Equal(0f, m.BoundsMin.Y, 4);
        Assert.Equal(2f, m.BoundsMax.Y, 4);
        Assert.Null(Primitives.Sphere(1f).Colors); // all white: no colour stream
    }

    [Fact]
    public void Engine_matrices_reach_raylib_mirrored_and_transposed_in_one_place()
    {
        // System.Numerics uses row vectors, so the product applies from left to right: scale, then
        // turn, then move.
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(MathX.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(1, 2, 3);
        var p = new Vector3(0, 0, 1);
        var engineWorld = Vector3.Transform(p, world);           // (1,0,0)*2 + (1,2,3) = (3, 2, 3)
        Assert.Equal(new Vector3(3, 2, 3), engineWorld, new Vec3Tolerance());
        var rl = RlMath.ToRl(world);
        // raylib multiplies column vectors: rl * (p, 1); with System.Numerics storage that is Transform by the transpose.
        var viaRaylib = Vector3.Transform(p, Matrix4x4.Transpose(rl));
        // p goes in unmirrored and comes out mirrored: the matrix carries the change of space, so
        // a vertex needs no conversion of its own.
        Assert.Equal(RlMath.ToRl(engineWorld), viaRaylib, new Vec3Tolerance());
        // An instance buffer holds raylib's model matrix column by column: the same matrix, stored transposed.
        Assert.Equal(Matrix4x4.Transpose(rl), RlMath.ToRlInstance(world));
        Assert.Equal(RlMath.ToRl(engineWorld), Vector3.Transform(p, RlMath.ToRlInstance(world)), new Vec3Tolerance());
    }

    private sealed class Vec3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal must share a hash code though their bits differ, and a
        /// constant keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
