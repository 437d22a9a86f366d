using System.Numerics;
using CafeCarry.Engine;
using Raylib_cs;
using ECamera = CafeCarry.Engine.Camera;
using EColor = CafeCarry.Engine.Color;
using EImage = CafeCarry.Engine.Image;
using ERect = CafeCarry.Engine.Rect;

namespace CafeCarry.Desktop.Rendering;

/// <summary>
/// Draws canvases: screen-space ones over the frame in pixels, world-space ones in the 3D pass under a
/// matrix that places the canvas in the world (turned to the camera when asked). Layout follows the
/// rectangle anchors in canvas units (origin bottom-left); group alpha multiplies down the tree.
/// </summary>
internal sealed class UiRenderer
{
    /// <summary>Canvas units to target coordinates: x * Scale, OffsetY - y * Scale (targets run y-down).</summary>
    private readonly record struct Mapping(float Scale, float OffsetY)
    {
        public Rectangle ToTarget(ERect r) => new(r.X * Scale, OffsetY - (r.Y + r.Height) * Scale, r.Width * Scale, r.Height * Scale);
    }

    private sealed class BySortingOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b) => a!.SortingOrder.CompareTo(b!.SortingOrder);
    }

    private readonly FontLibrary fonts;
    private readonly TextureCache textures;
    private readonly BySortingOrder bySortingOrder = new();
    private static readonly Matrix4x4 FlipToTarget = Matrix4x4.CreateTranslation(0, 0, 1f) * Matrix4x4.CreateScale(1f, -1f, 1f);

    public UiRenderer(FontLibrary fonts, TextureCache textures) { this.fonts = fonts; this.textures = textures; }

    public void DrawScreenCanvases(List<Canvas> canvases, int width, int height)
    {
        if (canvases.Count > 1) canvases.Sort(bySortingOrder);
        for (int i = 0; i < canvases.Count; i++)
        {
            var cv = canvases[i];
            float s = cv.ScaleFactor;
            var map = new Mapping(s, height);
            var root = new ERect(0, 0, width / s, height / s);
            DrawChildren(cv.SceneObject, root, AlphaOf(cv.SceneObject, 1f), map);
        }
        Rlgl.DrawRenderBatchActive();
    }

    public void DrawWorldCanvas(Canvas cv, ECamera cam)
    {
        var o = cv.SceneObject;
        var t = o.Transform;
        var rt = o.GetComponent<RectTransform>();
        var rect = rt != null ? rt.ComputeRect(new ERect(0, 0, 0, 0)) : new ERect(-50, -50, 100, 100);
        Matrix4x4 world = cv.FaceCamera
            ? Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(cam.Transform.Rotation) * Matrix4x4.CreateTranslation(t.Position)
            : t.LocalToWorldMatrix;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(RlMath.ToRl(FlipToTarget * world));
        var map = new Mapping(1f, 0f);
        float alpha = AlphaOf(o, 1f);
        DrawElement(o, rect, alpha, map);
        DrawChildren(o, rect, alpha, map);
        Rlgl.PopMatrix();
    }

    private static float AlphaOf(SceneObject o, float alpha)
    {
        var g = o.GetComponent<CanvasGroup>();
        return g != null && g.Enabled ? alpha * g.Alpha : alpha;
    }

    private void DrawChildren(SceneObject parent, ERect parentRect, float alpha, in Mapping map)
    {
        var stack = parent.GetComponent<LayoutStack>();
        if (stack != null && stack.Enabled) stack.Apply(parentRect);
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.activeInHierarchy) continue;
            var rt = child.GetComponent<RectTransform>();
            var rect = rt != null ? rt.ComputeRect(parentRect) : parentRect;
            float a = AlphaOf(child, alpha);
            if (a <= 0.001f) continue;
            DrawElement(child, rect, a, map);
            DrawChildren(child, rect, a, map);
        }
    }

    private void DrawElement(SceneObject o, ERect rect, float alpha, in Mapping map)
    {
        int n = o.ComponentCount;
        for (int i = 0; i < n; i++)
        {
            switch (o.GetComponentAt(i))
            {
                case EImage img when img.Enabled: DrawImage(img, map.ToTarget(rect), alpha); break;
                case RawImage raw when raw.Enabled: DrawRaw(raw, map.ToTarget(rect), alpha); break;
                case TextLabel label when label.Enabled && label.Text.Length > 0: DrawText(label, rect, alpha, map); break;
            }
        }
    }

    private void DrawImage(EImage img, Rectangle r, float alpha)
    {
        var color = RlMath.ToRl(img.Color, alpha);
        if (color.A == 0) return;
        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        if (img.Sprite?.Texture is { } tex)
        {
            var gpu = textures.Get(tex);
            var src = new Rectangle(0, 0, gpu.Width * fill, tex is CafeCarry.Engine.RenderTexture ? -gpu.Height : gpu.Height);
            Raylib.DrawTexturePro(gpu, src, new Rectangle(r.X, r.Y, r.Width * fill, r.Height), Vector2.Zero, 0f, color);
            return;
        }
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        string? sprite = img.Sprite?.Name;
        if (sprite != null && sprite.Contains("coin", StringComparison.OrdinalIgnoreCase))
        {
            DrawCoin(centre, radius, alpha);
            return;
        }
        if (sprite != null && sprite.Contains("arrow", StringComparison.OrdinalIgnoreCase))
        {
            Raylib.DrawTriangle(new Vector2(centre.X, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height), color);
            return;
        }
        switch (img.Shape)
        {
            case ImageShape.Circle:
                if (fill >= 0.999f) Raylib.DrawCircleV(centre, radius, color);
                else Raylib.DrawCircleSector(centre, radius, -90f, -90f + 360f * fill, 32, color);
                break;
            case ImageShape.Ring:
                Raylib.DrawRing(centre, radius * 0.72f, radius, -90f, -90f + 360f * fill, 40, color);
                break;
            case ImageShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), 0.35f, 8, color);
                break;
            default:
                Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), color);
                break;
        }
    }

    private static void DrawCoin(Vector2 centre, float radius, float alpha)
    {
        Raylib.DrawCircleV(centre, radius, RlMath.ToRl(EColor.FromHex(0xE0A100), alpha));
        Raylib.DrawCircleV(centre, radius * 0.82f, RlMath.ToRl(EColor.FromHex(0xFFC93C), alpha));
        Raylib.DrawRectangleRounded(new Rectangle(centre.X - radius * 0.14f, centre.Y - radius * 0.45f, radius * 0.28f, radius * 0.9f), 0.5f, 6,
            RlMath.ToRl(EColor.FromHex(0xFFE89A), alpha));
    }

    private void DrawRaw(RawImage raw, Rectangle r, float alpha)
    {
        if (raw.Texture == null) return;
        var gpu = textures.Get(raw.Texture);
        // Render targets come out of GL upside down.
        var src = new Rectangle(0, 0, gpu.Width, raw.Texture is CafeCarry.Engine.RenderTexture ? -gpu.Height : gpu.Height);
        Raylib.DrawTexturePro(gpu, src, r, Vector2.Zero, 0f, RlMath.ToRl(raw.Color, alpha));
    }

    private void DrawText(TextLabel label, ERect rect, float alpha, in Mapping map)
    {
        float size = label.FontSize * map.Scale;
        if (size < 1f) return;
        var box = map.ToTarget(rect);
        var measured = fonts.Measure(label.Text, size, label.Bold);
        float x = label.Align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - measured.X,
            _ => box.X + (box.Width - measured.X) * 0.5f,
        };
        float y = box.Y + (box.Height - measured.Y) * 0.5f;
        var pos = new Vector2(x, y);
        if (label.Outline)
        {
            var dark = RlMath.ToRl(new EColor(0.13f, 0.11f, 0.2f, 0.9f), label.Color.A * alpha);
            float d = MathF.Max(1f, size / 18f);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                fonts.Draw(label.Text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, size, label.Bold, dark);
            }
        }
        fonts.Draw(label.Text, pos, size, label.Bold, RlMath.ToRl(label.Color, alpha));
    }
}
