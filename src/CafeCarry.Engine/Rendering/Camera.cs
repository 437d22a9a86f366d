using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>
/// A perspective (or orthographic) view along the object's forward axis. Cameras with a
/// <see cref="TargetTexture"/> draw into it before the main view. Projections follow the engine's
/// conventions: viewport (0, 0) is the bottom-left corner, (1, 1) the top-right, z the distance in
/// front of the camera (negative behind it).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public Color ClearColor = new(0.55f, 0.78f, 0.95f, 1f);
    public bool ClearToColor = true;
    public RenderTexture? TargetTexture;
    public bool Orthographic;
    public float OrthographicSize = 5f;
    /// <summary>Drawing order among cameras (lower first).</summary>
    public int Depth;
    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask = -1;

    /// <summary>The enabled camera tagged "MainCamera" that draws to the screen (the first found).</summary>
    public static Camera? Main
    {
        get
        {
            var scene = Runtime.HasCurrent ? Runtime.Current.ActiveScene : null;
            if (scene == null) return null;
            var cached = Runtime.Current.mainCameraCache as Camera;
            if (cached != null && cached.IsActiveAndEnabled && cached.CompareTag("MainCamera") && cached.TargetTexture == null) return cached;
            for (int i = 0; i < scene.RootCount; i++)
            {
                var c = FindMain(scene.GetRoot(i));
                if (c != null) { Runtime.Current.mainCameraCache = c; return c; }
            }
            return null;
        }
    }

    private static Camera? FindMain(SceneObject o)
    {
        if (!o.activeInHierarchy) return null;
        if (o.CompareTag("MainCamera"))
        {
            var c = o.GetComponent<Camera>();
            if (c != null && c.Enabled && c.TargetTexture == null) return c;
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var r = FindMain(o.Transform.GetChild(i).SceneObject);
            if (r != null) return r;
        }
        return null;
    }

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>World point to view space: x right, y up, z forward.</summary>
    public Vector3 WorldToView(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    public Vector3 WorldToViewportPoint(Vector3 world) => new ScreenProjection(this).ToViewport(world);

    /// <summary>World point to pixels (origin bottom-left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => new ScreenProjection(this).ToScreen(world);

    /// <summary>The camera's pose and lens as they are now, read once for projecting many points.</summary>
    public ScreenProjection Projection => new(this);

    /// <summary>
    /// The world-to-viewport and world-to-pixels arithmetic of a camera, with its pose, lens and pixel size read
    /// once: what <see cref="WorldToViewportPoint"/> and <see cref="WorldToScreenPoint"/> do for one point.
    /// </summary>
    public readonly struct ScreenProjection
    {
        private readonly Vector3 position;
        private readonly Quaternion inverseRotation;
        private readonly bool orthographic;
        private readonly float size, aspect, focal;
        private readonly int width, height;
        /// <summary>The camera's right axis in world space.</summary>
        public readonly Vector3 Right;

        public ScreenProjection(Camera cam)
        {
            var ct = cam.Transform;
            var rotation = ct.Rotation;
            position = ct.Position;
            inverseRotation = Quaternion.Inverse(rotation);
            Right = Vector3.Transform(Vector3.UnitX, rotation);
            orthographic = cam.Orthographic;
            size = cam.OrthographicSize;
            width = cam.PixelWidth;
            height = cam.PixelHeight;
            aspect = height > 0 ? (float)width / height : 1f;
            focal = 1f / MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad);
        }

        public Vector3 ToViewport(Vector3 world)
        {
            var v = Vector3.Transform(world - position, inverseRotation);
            float x, y;
            if (orthographic)
            {
                x = v.X / (size * aspect);
                y = v.Y / size;
            }
            else
            {
                float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
                x = v.X * focal / aspect / z;
                y = v.Y * focal / z;
            }
            return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, v.Z);
        }

        public Vector3 ToScreen(Vector3 world)
        {
            var vp = ToViewport(world);
            return new Vector3(vp.X * width, vp.Y * height, vp.Z);
        }
    }

    /// <summary>A world-space ray through a viewport point.</summary>
    public (Vector3 origin, Vector3 direction) ViewportPointToRay(Vector2 viewport)
    {
        float ndcX = viewport.X * 2f - 1f, ndcY = viewport.Y * 2f - 1f;
        if (Orthographic)
        {
            var o = Transform.TransformPoint(Vector3.Zero) + Transform.Right * (ndcX * OrthographicSize * Aspect) + Transform.Up * (ndcY * OrthographicSize);
            return (o, Transform.Forward);
        }
        float t = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var dirView = Vector3.Normalize(new Vector3(ndcX * t * Aspect, ndcY * t, 1f));
        return (Transform.Position, Vector3.Transform(dirView, Transform.Rotation));
    }

    /// <summary>View matrix (world to view, left-handed, +Z forward) in row-vector convention.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view;
        }
    }
}
