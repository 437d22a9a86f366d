/*
 * Checks the geometry that culling rests on: which spheres a camera's Frustum keeps, how a
 * MeshRenderer's world box follows its transforms, and whether built meshes hold triangles without
 * area. The frustum tests start from CameraAtOrigin, adjust the camera, and only then build the
 * frustum, with the aspect ratio as second argument. No frame is stepped, so results must be right
 * as soon as a property has changed.
 */
using System.Numerics;

namespace CafeCarry.Engine.Tests;

public class CullingTests
{
    private static (Runtime rt, Camera cam) CameraAtOrigin()
    {
        var rt = new Runtime();
        var scene = rt.NewScene("culling");
        var cam = scene.Create("Cam").Add<Camera>(c => { c.FieldOfView = 60f; c.NearClip = 0.5f; c.FarClip = 50f; });
        return (rt, cam);
    }

    /// <summary>
    /// A sphere counts as seen when it reaches over a plane, even if its centre is outside. For x
    /// 6.2 at depth 10 the centre lies 6.2 * cos 30 - 10 * sin 30 = 0.37 beyond the right plane,
    /// less than the radius of 1; for x 20 it is 12.3 beyond.
    /// </summary>
    public static TheoryData<Vector3, float, bool> SphereCases => new()
    {
        // centre, radius, seen by a camera at the origin looking along +Z (60 degrees, square, 0.5 to 50)
        { new Vector3(0, 0, 10), 0.5f, true },
        { new Vector3(0, 0, -10), 0.5f, false },        // behind
        { new Vector3(0, 0, 0.2f), 0.1f, false },       // before the near plane
        { new Vector3(0, 0, 60), 1f, false },           // past the far plane
        { new Vector3(0, 0, 50.5f), 1f, true },         // straddles the far plane
        { new Vector3(20, 0, 10), 1f, false },          // far to the right
        { new Vector3(6.2f, 0, 10), 1f, true },         // just over the right edge (tan 30 * 10 = 5.77)
        { new Vector3(0, -20, 10), 1f, false },         // below
    };

    [Theory]
    [MemberData(nameof(SphereCases))]
    public void Frustum_keeps_what_the_camera_sees(Vector3 centre, float radius, bool seen)
    {
        var (_, cam) = CameraAtOrigin();
        Assert.Equal(seen, Frustum.FromCamera(cam, 1f).Intersects(centre, radius));
    }

    [Fact]
    public void Frustum_follows_the_camera_turn()
    {
        var (_, cam) = CameraAtOrigin();
        cam.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // now looking along +X
        var f = Frustum.FromCamera(cam, 1f);
        // The two spheres swap roles against the unturned camera: the side is now ahead, and what
        // was ahead is now at the side.
        Assert.True(f.Intersects(new Vector3(10, 0, 0), 0.5f));
        Assert.False(f.Intersects(new Vector3(0, 0, 10), 0.5f));
    }

    [Fact]
    public void Orthographic_frustum_is_a_box()
    {
        var (_, cam) = CameraAtOrigin();
        // The size is half the height, so the view spans 2 up and down and, at aspect 2, 4 to each
        // side. At depth 30 a 60-degree perspective view would still hold the sphere at y 2.5, so
        // its rejection shows that the box does not widen.
        cam.Orthographic = true; cam.OrthographicSize = 2f;
        var f = Frustum.FromCamera(cam, 2f); // 8 wide, 4 high
        Assert.True(f.Intersects(new Vector3(3.5f, 0, 30), 0.1f));
        Assert.False(f.Intersects(new Vector3(0, 2.5f, 30), 0.1f));
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform_and_its_parent()
    {
        var rt = new Runtime();
        var scene = rt.NewScene("bounds");
        var parent = scene.Create("Parent");
        var child = parent.AddChild("Child", new Vector3(1, 0, 0));
        var r = child.Add<MeshRenderer>(m => m.Mesh = Primitives.Box(new Vector3(2, 2, 2)));
        Assert.Equal(new Vector3(1, 0, 0), r.WorldBoundsCentre);
        // Extents are half sizes, so a box 2 wide reads 1.
        Assert.Equal(Vector3.One, r.WorldBoundsExtents);

        parent.Transform.LocalPosition = new Vector3(0, 5, 0);
        // The parent's scale stretches the child's offset as well as its mesh: 1 * 3 on X, then
        // the parent's 5 on Y, gives (3, 5, 0).
        parent.Transform.LocalScale = new Vector3(3, 1, 1);
        Assert.Equal(new Vector3(3, 5, 0), r.WorldBoundsCentre);
        Assert.Equal(new Vector3(3, 1, 1), r.WorldBoundsExtents);

        // A 45-degree turn widens the box that holds the turned cube.
        parent.Transform.LocalScale = Vector3.One;
        // Each half extent becomes cos 45 + sin 45, the square root of 2.
        child.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        Assert.Equal(MathF.Sqrt(2f), r.WorldBoundsExtents.X, 4);
        Assert.Equal(MathF.Sqrt(2f), r.WorldBoundsExtents.Z, 4);
    }

    [Fact]
    public void Spheres_and_capsules_carry_no_empty_pole_triangles()
    {
        var sphere = new MeshBuilder().AddSphere(1f, 8, 4, Matrix4x4.Identity, Color.White).Build("s");
        var capsule = new MeshBuilder().AddCapsule(0.5f, 2f, 8, 2, Matrix4x4.Identity, Color.White).Build("c");
        foreach (var m in new[] { sphere, capsule })
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                var a = m.Vertices[m.Indices[i]]; var b = m.Vertices[m.Indices[i + 1]]; var c = m.Vertices[m.Indices[i + 2]];
                // The cross product's length is twice the triangle's area, and it drops to zero
                // when two corners coincide, as they would at a pole.
                Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-6f, $"{m.Name}: triangle {i / 3} has no area");
            }
        // 8 x 4 quads, less one triangle per quad in the two pole rows.
        Assert.Equal(8 * 4 * 2 - 16, sphere.Indices.Length / 3);
    }
}
