using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>
/// The six planes of what a camera sees, in world space, normals pointing inwards. Built per view from
/// the camera's pose and projection; boxes and spheres wholly outside one plane are not drawn.
/// </summary>
public struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>The view of <paramref name="cam"/> for a target of the given aspect (width / height).</summary>
    public static Frustum FromCamera(Camera cam, float aspect)
    {
        var rot = cam.Transform.Rotation;
        var pos = cam.Transform.Position;
        float near = MathF.Max(0.01f, cam.NearClip), far = MathF.Max(near + 0.01f, cam.FarClip);
        var f = new Frustum();
        if (cam.Orthographic)
        {
            float h = cam.OrthographicSize, w = h * aspect;
            f.p0 = Plane(rot, pos, new Vector3(1, 0, 0), w);
            f.p1 = Plane(rot, pos, new Vector3(-1, 0, 0), w);
            f.p2 = Plane(rot, pos, new Vector3(0, 1, 0), h);
            f.p3 = Plane(rot, pos, new Vector3(0, -1, 0), h);
        }
        else
        {
            float ty = MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad), tx = ty * aspect;
            f.p0 = Plane(rot, pos, Vector3.Normalize(new Vector3(1, 0, tx)), 0);
            f.p1 = Plane(rot, pos, Vector3.Normalize(new Vector3(-1, 0, tx)), 0);
            f.p2 = Plane(rot, pos, Vector3.Normalize(new Vector3(0, 1, ty)), 0);
            f.p3 = Plane(rot, pos, Vector3.Normalize(new Vector3(0, -1, ty)), 0);
        }
        f.p4 = Plane(rot, pos, new Vector3(0, 0, 1), -near);
        f.p5 = Plane(rot, pos, new Vector3(0, 0, -1), far);
        return f;
    }

    // A view-space plane dot(n, p) + d >= 0 moved to world space.
    private static Vector4 Plane(Quaternion rot, Vector3 pos, Vector3 viewNormal, float d)
    {
        var n = Vector3.Transform(viewNormal, rot);
        return new Vector4(n, d - Vector3.Dot(n, pos));
    }

    /// <summary>False when the box (centre, half size) lies wholly outside the view.</summary>
    public readonly bool Intersects(Vector3 centre, Vector3 extents) =>
        Inside(p0, centre, extents) && Inside(p1, centre, extents) && Inside(p2, centre, extents) &&
        Inside(p3, centre, extents) && Inside(p4, centre, extents) && Inside(p5, centre, extents);

    /// <summary>False when the sphere lies wholly outside the view.</summary>
    public readonly bool Intersects(Vector3 centre, float radius) => Intersects(centre, new Vector3(radius));

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        float dist = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return dist >= -r;
    }
}
