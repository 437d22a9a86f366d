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
/// A world canvas whose look holds still is drawn once into a shared atlas (<see cref="CanvasAtlas"/>) at
/// about its size on screen and then as one quad (a software renderer pays for every blended layer of every label on every frame);
/// one that changes from frame to frame is drawn element by element until it settles. Outlined texts
/// on screen canvases are baked the same way by <see cref="TextBakery"/>.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>Canvas units to target coordinates: x * Scale, OffsetY - y * Scale (targets run y-down).</summary>
    private readonly record struct Mapping(float Scale, float OffsetY, float OffsetX = 0f)
    {
        public Rectangle ToTarget(ERect r) => new(OffsetX + r.X * Scale, OffsetY - (r.Y + r.Height) * Scale, r.Width * Scale, r.Height * Scale);
    }

    private sealed class BakedCanvas
    {
        /// <summary>What is drawn: a world canvas's object, or one top-level part of a screen canvas.</summary>
        public SceneObject Root = null!;
        /// <summary>A part of a screen canvas: baked at its on-screen pixels, its rectangle as laid out.</summary>
        public bool Screen;
        public ERect ScreenRect;
        public int ScreenHeight;
        /// <summary>Its place in the atlas (top-left origin), valid while the atlas is of <see cref="AtlasGeneration"/>.</summary>
        public int SlotX, SlotY, SlotWidth, SlotHeight, AtlasGeneration = -1;
        public int Width, Height;
        public bool Baked, Queued;
        public long BakedSignature, SeenSignature;
        /// <summary>A look the bake turned down (nothing drawn, or too big): not queued again until it changes.</summary>
        public long RefusedSignature;
        public bool Refused;
        public int SeenFrames, LastUsed;
        public float PixelsPerUnit;
        /// <summary>The canvas-unit rectangle the texture covers.</summary>
        public ERect Bounds;
    }

    /// <summary>Frames a world canvas must look the same before it is baked.</summary>
    private const int SteadyFrames = 2;
    private const int ForgetAfterFrames = 300;
    private const float MinPixelsPerUnit = 0.5f, MaxPixelsPerUnit = 4f;
    // GL blend factors for baking: colour blends as usual, alpha accumulates coverage (premultiplied result).
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    // A Comparison, not an IComparer: sorting with an IComparer makes a delegate on every call.
    private static readonly Comparison<Canvas> BySortingOrder = static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder);

    private readonly FontLibrary fonts;
    private readonly TextureCache textures;
    private readonly TextBakery texts;
    private readonly CanvasAtlas atlas = new();
    private readonly Dictionary<Canvas, BakedCanvas> baked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, BakedCanvas> bakedParts = new(ReferenceEqualityComparer.Instance);
    private readonly List<BakedCanvas> bakeQueue = new(16);
    private int frame;
    // Baked pictures draw with premultiplied blending; everything else with the usual alpha blending.
    private bool premultiplied;
    // Drawing into a bake or a world canvas: texts draw glyph by glyph, not through the text bakery.
    private bool inWorld;
    // Baking a part of a screen canvas into the atlas: the bake's own blending stays on between elements.
    private bool bakingScreenPart;
    // The signature walk's running digest and the union of the rectangles it drew.
    private long sigHash;
    private float sigMinX, sigMinY, sigMaxX, sigMaxY;
    private static readonly Matrix4x4 FlipToTarget = Matrix4x4.CreateTranslation(0, 0, 1f) * Matrix4x4.CreateScale(1f, -1f, 1f);

    public UiRenderer(FontLibrary fonts, TextureCache textures)
    {
        this.fonts = fonts; this.textures = textures;
        texts = new TextBakery(fonts);
    }

    /// <summary>World canvases baked in the last <see cref="BeginFrame"/>.</summary>
    public int LastCanvasesBaked { get; private set; }

    /// <summary>Bakes what settled in the last frame; call before any drawing pass of the frame.</summary>
    public void BeginFrame()
    {
        frame++;
        texts.BeginFrame();
        LastCanvasesBaked = 0;
        for (int i = 0; i < bakeQueue.Count; i++)
        {
            var e = bakeQueue[i];
            e.Queued = false;
            if (e.Root == null || !e.Root.activeInHierarchy) continue;
            if (Bake(e)) LastCanvasesBaked++;
        }
        bakeQueue.Clear();
        if (frame % 120 == 0) Forget();
    }

    private void StraightAlpha()
    {
        if (!premultiplied) return;
        Raylib.EndBlendMode();
        premultiplied = false;
    }

    /// <summary>Back to the usual blending after the world canvases.</summary>
    public void EndWorldCanvases() => StraightAlpha();

    public void DrawScreenCanvases(List<Canvas> canvases, int width, int height)
    {
        if (canvases.Count > 1) canvases.Sort(BySortingOrder);
        for (int i = 0; i < canvases.Count; i++)
        {
            var cv = canvases[i];
            float s = cv.ScaleFactor;
            var map = new Mapping(s, height);
            var root = new ERect(0, 0, width / s, height / s);
            DrawScreenParts(cv.SceneObject, root, AlphaOf(cv.SceneObject, 1f), map, height);
        }
        StraightAlpha();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// The children of a screen canvas's object, as parts: a part that fits the atlas and has looked the
    /// same for a few frames is drawn as one quad from it, pixel for pixel as it was drawn (a HUD panel
    /// is a dozen blended shapes and glyphs, each a draw and a blend change for a software renderer); one
    /// that changes is drawn element by element; one too big to bake (a full-screen frame) draws its own
    /// element and offers its children as parts.
    /// </summary>
    private void DrawScreenParts(SceneObject parent, ERect parentRect, float alpha, in Mapping map, int height)
    {
        var t = LayOut(parent, parentRect);
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Visible(t, i, parentRect, alpha, out var child, out var rect, out float a)) continue;
            long sig = Signature(child, rect, map.Scale) * 31 + height;
            if ((sigMaxX - sigMinX) * map.Scale + 4f > CanvasAtlas.MaxPicture || (sigMaxY - sigMinY) * map.Scale + 4f > CanvasAtlas.MaxPicture)
            {
                DrawElement(child, rect, a, map);
                DrawScreenParts(child, rect, a, map, height);
            }
            else if (!TryDrawBakedPart(child, rect, a, sig, map, height))
            {
                DrawElement(child, rect, a, map);
                DrawChildren(child, rect, a, map);
            }
        }
    }

    private bool TryDrawBakedPart(SceneObject part, ERect rect, float alpha, long sig, in Mapping map, int height)
    {
        if (!bakedParts.TryGetValue(part, out var e))
        {
            e = new BakedCanvas { Root = part, Screen = true };
            bakedParts[part] = e;
        }
        e.LastUsed = frame;
        if (IsBakedAs(e, sig))
        {
            DrawBaked(e, alpha, map);
            return true;
        }
        if (HeldStill(e, sig))
        {
            e.PixelsPerUnit = map.Scale;
            e.ScreenRect = rect;
            e.ScreenHeight = height;
            Queue(e);
        }
        return false;
    }

    private bool IsBakedAs(BakedCanvas e, long sig) => e.Baked && e.AtlasGeneration == atlas.Generation && e.BakedSignature == sig;

    /// <summary>Draws <paramref name="e"/>'s picture from the atlas as one quad over its bounds.</summary>
    private void DrawBaked(BakedCanvas e, float alpha, in Mapping map)
    {
        if (!premultiplied) { Raylib.BeginBlendMode(BlendMode.AlphaPremultiply); premultiplied = true; }
        byte a = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
        // Render targets come out of GL upside down: the slot's rows counted from the bottom, read flipped.
        var src = new Rectangle(e.SlotX, CanvasAtlas.Size - e.SlotY - e.Height, e.Width, -e.Height);
        Raylib.DrawTexturePro(atlas.Texture, src, map.ToTarget(e.Bounds), Vector2.Zero, 0f, new Raylib_cs.Color(a, a, a, a));
    }

    /// <summary>Counts the frames <paramref name="e"/> has looked like <paramref name="sig"/>; true when it should be queued to bake.</summary>
    private static bool HeldStill(BakedCanvas e, long sig)
    {
        if (e.SeenSignature == sig) e.SeenFrames++;
        else { e.SeenSignature = sig; e.SeenFrames = 0; }
        return e.SeenFrames >= SteadyFrames && !e.Queued && !(e.Refused && e.RefusedSignature == sig);
    }

    private void Queue(BakedCanvas e)
    {
        e.Queued = true;
        bakeQueue.Add(e);
    }

    /// <summary>Draws a world canvas in the 3D pass; <paramref name="pixelsHigh"/> is the height of the view in pixels.</summary>
    public void DrawWorldCanvas(Canvas cv, ECamera cam, int pixelsHigh)
    {
        var o = cv.SceneObject;
        var t = o.Transform;
        var rect = RootRect(o);
        Matrix4x4 world = cv.FaceCamera
            ? Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(cam.Transform.Rotation) * Matrix4x4.CreateTranslation(t.Position)
            : t.LocalToWorldMatrix;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(RlMath.ToRl(FlipToTarget * world));
        var map = new Mapping(1f, 0f);
        float alpha = AlphaOf(o, 1f);

        if (!baked.TryGetValue(cv, out var e))
        {
            e = new BakedCanvas { Root = o };
            baked[cv] = e;
        }
        e.LastUsed = frame;
        float ppu = PixelsPerUnit(cv, cam, pixelsHigh);
        long sig = Signature(o, rect, ppu);
        if (IsBakedAs(e, sig)) DrawBaked(e, alpha, map);
        else
        {
            if (HeldStill(e, sig))
            {
                e.PixelsPerUnit = ppu;
                Queue(e);
            }
            StraightAlpha();
            inWorld = true;
            DrawElement(o, rect, alpha, map);
            DrawChildren(o, rect, alpha, map);
            inWorld = false;
        }
        Rlgl.PopMatrix();
    }

    private static ERect RootRect(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>();
        return rt != null ? rt.ComputeRect(new ERect(0, 0, 0, 0)) : new ERect(-50, -50, 100, 100);
    }

    /// <summary>Screen pixels per canvas unit where the canvas stands, in steps of a half octave so a small zoom keeps the bake.</summary>
    private static float PixelsPerUnit(Canvas cv, ECamera cam, int pixelsHigh)
    {
        var t = cv.Transform;
        float unit = MathF.Max(MathF.Abs(t.LossyScale.X), MathF.Abs(t.LossyScale.Y));
        float perWorld;
        if (cam.Orthographic) perWorld = pixelsHigh / (2f * MathF.Max(0.01f, cam.OrthographicSize));
        else
        {
            float depth = Vector3.Dot(t.Position - cam.Transform.Position, cam.Transform.Forward);
            perWorld = pixelsHigh / (2f * MathF.Max(0.1f, depth) * MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f));
        }
        float p = MathF.Max(1e-3f, perWorld * unit);
        float stepped = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(p) * 2f) / 2f);
        return Math.Clamp(stepped, MinPixelsPerUnit, MaxPixelsPerUnit);
    }

    // ---- baking world canvases -------------------------------------------------------------------

    /// <summary>A digest of everything the canvas below its root would draw, and the rectangle it covers (in sigMin/sigMax).</summary>
    private long Signature(SceneObject root, ERect rect, float ppu)
    {
        sigHash = BitConverter.SingleToInt32Bits(ppu);
        sigMinX = sigMinY = float.MaxValue; sigMaxX = sigMaxY = float.MinValue;
        SignElement(root, rect, 1f);
        SignChildren(root, rect, 1f);
        return sigHash;
    }

    private void Mix(long v) { unchecked { sigHash = sigHash * 1099511628211L + v; } }
    private void Mix(float v) => Mix(BitConverter.SingleToInt32Bits(v));

    private void Cover(float x0, float y0, float x1, float y1)
    {
        sigMinX = MathF.Min(sigMinX, x0); sigMinY = MathF.Min(sigMinY, y0);
        sigMaxX = MathF.Max(sigMaxX, x1); sigMaxY = MathF.Max(sigMaxY, y1);
    }

    private void SignChildren(SceneObject parent, ERect parentRect, float alpha)
    {
        var t = LayOut(parent, parentRect);
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Visible(t, i, parentRect, alpha, out var child, out var rect, out float a)) continue;
            Mix(i + 1);
            SignElement(child, rect, a);
            SignChildren(child, rect, a);
            Mix(-1);
        }
    }

    private void SignElement(SceneObject o, ERect rect, float alpha)
    {
        int n = o.ComponentCount;
        for (int i = 0; i < n; i++)
        {
            switch (o.GetComponentAt(i))
            {
                case EImage img when img.Enabled:
                    Mix(1); Mix(alpha); MixRect(rect); Mix(img.Color.GetHashCode()); Mix(img.FillAmount); Mix((int)img.Shape);
                    Mix(img.Sprite == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(img.Sprite));
                    if (img.Sprite?.Texture is { } tex) Mix(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(tex) + TextureVersion(tex));
                    Cover(rect.X, rect.Y, rect.XMax, rect.YMax);
                    break;
                case RawImage raw when raw.Enabled && raw.Texture != null:
                    Mix(2); Mix(alpha); MixRect(rect); Mix(raw.Color.GetHashCode());
                    Mix(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(raw.Texture) + TextureVersion(raw.Texture));
                    Cover(rect.X, rect.Y, rect.XMax, rect.YMax);
                    break;
                case TextLabel label when label.Enabled && label.Text.Length > 0:
                    Mix(3); Mix(alpha); MixRect(rect); Mix(label.Text.GetHashCode()); Mix(label.FontSize); Mix(label.Color.GetHashCode());
                    Mix((int)label.Align * 4 + (label.Bold ? 2 : 0) + (label.Outline ? 1 : 0));
                    CoverText(label, rect);
                    break;
            }
        }
    }

    private void MixRect(ERect r) { Mix(r.X); Mix(r.Y); Mix(r.Width); Mix(r.Height); }

    /// <summary>A texture's picture can change under the same object: its version is part of the look.</summary>
    private static long TextureVersion(CafeCarry.Engine.Texture tex) => tex switch
    {
        CafeCarry.Engine.RenderTexture r => r.PictureVersion,
        CafeCarry.Engine.Texture2D t => t.Version,
        _ => 0,
    };

    /// <summary>Text may run past its box: cover the glyphs and the outline as drawn.</summary>
    private void CoverText(TextLabel label, ERect rect)
    {
        var m = fonts.Measure(label.Text, label.FontSize, label.Bold);
        float cx = label.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.XMax - m.X,
            _ => rect.X + (rect.Width - m.X) * 0.5f,
        };
        float cy = rect.Y + (rect.Height - m.Y) * 0.5f;
        float d = label.Outline ? TextBakery.OutlineOffset(label.FontSize) + 1f : 1f;
        Cover(cx - d, cy - d, cx + m.X + d, cy + m.Y + d);
    }

    private bool Bake(BakedCanvas e)
    {
        var o = e.Root;
        var rect = e.Screen ? e.ScreenRect : RootRect(o);
        float ppu = e.PixelsPerUnit;
        long sig = Signature(o, rect, ppu);
        if (e.Screen) sig = sig * 31 + e.ScreenHeight;
        e.Refused = false;
        if (sigMaxX <= sigMinX || sigMaxY <= sigMinY) { Refuse(e, sig); return false; }
        ERect bounds;
        int w, h;
        if (e.Screen)
        {
            // On the screen's own pixels, a clear pixel round it: the quad then copies texel for pixel.
            int x0 = (int)MathF.Floor(sigMinX * ppu) - 1, x1 = (int)MathF.Ceiling(sigMaxX * ppu) + 1;
            int top = (int)MathF.Floor(e.ScreenHeight - sigMaxY * ppu) - 1, bottom = (int)MathF.Ceiling(e.ScreenHeight - sigMinY * ppu) + 1;
            w = x1 - x0; h = bottom - top;
            if (w > CanvasAtlas.MaxPicture || h > CanvasAtlas.MaxPicture) { Refuse(e, sig); return false; } // too big to be worth a place
            bounds = new ERect(x0 / ppu, (e.ScreenHeight - bottom) / ppu, w / ppu, h / ppu);
        }
        else
        {
            // A huge canvas (close to the camera) bakes coarser rather than fill the atlas.
            float largest = MathF.Max(sigMaxX - sigMinX, sigMaxY - sigMinY) + 2f;
            if (largest * ppu > CanvasAtlas.MaxPicture - 2) ppu = (CanvasAtlas.MaxPicture - 2) / largest;
            // Whole pixels, with a clear pixel round the picture so the filter does not reach the neighbours.
            float pad = 1f / ppu;
            bounds = new ERect(sigMinX - pad, sigMinY - pad, sigMaxX - sigMinX + 2f * pad, sigMaxY - sigMinY + 2f * pad);
            w = Math.Max(1, (int)MathF.Ceiling(bounds.Width * ppu)); h = Math.Max(1, (int)MathF.Ceiling(bounds.Height * ppu));
            bounds = new ERect(bounds.X, bounds.Y, w / ppu, h / ppu);
        }

        atlas.EnsureCreated();
        bool keepsSlot = e.AtlasGeneration == atlas.Generation && w <= e.SlotWidth && h <= e.SlotHeight;
        if (!keepsSlot)
        {
            int x, y;
            if (!atlas.TryAllocate(w, h, out x, out y))
            {
                atlas.Reset(); // every other canvas bakes again once it is still
                if (!atlas.TryAllocate(w, h, out x, out y)) return false;
            }
            e.SlotX = x; e.SlotY = y; e.SlotWidth = w; e.SlotHeight = h;
            e.AtlasGeneration = atlas.Generation;
        }
        Raylib.BeginTextureMode(atlas.Target);
        // Only this canvas's place: the scissor clears it and keeps overhanging glyphs off the neighbours.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(e.SlotX, CanvasAtlas.Size - e.SlotY - e.SlotHeight, e.SlotWidth, e.SlotHeight);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        BakeBlending();
        premultiplied = false;
        var map = new Mapping(ppu, e.SlotY + bounds.YMax * ppu, e.SlotX - bounds.X * ppu);
        // A screen part's outlined texts come from the text bakery as they do on screen, so the picture is the same.
        inWorld = !e.Screen;
        bakingScreenPart = e.Screen;
        DrawElement(o, rect, 1f, map);
        DrawChildren(o, rect, 1f, map);
        inWorld = false;
        bakingScreenPart = false;
        Raylib.EndBlendMode(); // draws the batch while the scissor still holds
        premultiplied = false;
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        e.Width = w; e.Height = h;
        e.Baked = true;
        e.BakedSignature = sig;
        e.Bounds = bounds;
        return true;
    }

    private static void Refuse(BakedCanvas e, long sig)
    {
        e.Refused = true;
        e.RefusedSignature = sig;
    }

    private void Forget()
    {
        foreach (var (cv, e) in baked)
        {
            if (frame - e.LastUsed < ForgetAfterFrames || e.Queued) continue;
            baked.Remove(cv);
        }
        foreach (var (part, e) in bakedParts)
        {
            if (frame - e.LastUsed < ForgetAfterFrames || e.Queued) continue;
            bakedParts.Remove(part);
        }
    }

    public void Dispose()
    {
        atlas.Dispose();
        baked.Clear();
        bakedParts.Clear();
        bakeQueue.Clear();
        texts.Dispose();
    }

    /// <summary>A bake keeps its own blending; on screen, leave premultiplied blending before a plain element.</summary>
    private void StraightAlphaOnScreen()
    {
        if (inWorld) return;
        if (bakingScreenPart) { if (premultiplied) { BakeBlending(); premultiplied = false; } return; }
        StraightAlpha();
    }

    private static void BakeBlending()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private static float AlphaOf(SceneObject o, float alpha)
    {
        var g = o.GetComponent<CanvasGroup>();
        return g != null && g.Enabled ? alpha * g.Alpha : alpha;
    }

    /// <summary>Lays out the children of <paramref name="parent"/> if it stacks them, and returns its transform to walk.</summary>
    private static CafeCarry.Engine.Transform LayOut(SceneObject parent, ERect parentRect)
    {
        var stack = parent.GetComponent<LayoutStack>();
        if (stack != null && stack.Enabled) stack.Apply(parentRect);
        return parent.Transform;
    }

    /// <summary>Child <paramref name="i"/> of <paramref name="t"/> with its rectangle and alpha, or false when it shows nothing.</summary>
    private static bool Visible(CafeCarry.Engine.Transform t, int i, ERect parentRect, float alpha, out SceneObject child, out ERect rect, out float a)
    {
        child = t.GetChild(i).SceneObject;
        rect = parentRect;
        a = 0f;
        if (!child.activeInHierarchy) return false;
        var rt = child.GetComponent<RectTransform>();
        if (rt != null) rect = rt.ComputeRect(parentRect);
        a = AlphaOf(child, alpha);
        return a > 0.001f;
    }

    private void DrawChildren(SceneObject parent, ERect parentRect, float alpha, in Mapping map)
    {
        var t = LayOut(parent, parentRect);
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Visible(t, i, parentRect, alpha, out var child, out var rect, out float a)) continue;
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
                case EImage img when img.Enabled: StraightAlphaOnScreen(); DrawImage(img, map.ToTarget(rect), alpha); break;
                case RawImage raw when raw.Enabled: StraightAlphaOnScreen(); DrawRaw(raw, map.ToTarget(rect), alpha); break;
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
        if (label.Outline && !inWorld && texts.TryDraw(label, pos, size, 1f, true, alpha, ref premultiplied)) return;
        StraightAlphaOnScreen();
        if (label.Outline)
        {
            var dark = RlMath.ToRl(new EColor(0.13f, 0.11f, 0.2f, 0.9f), label.Color.A * alpha);
            float d = TextBakery.OutlineOffset(size);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                fonts.Draw(label.Text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, size, label.Bold, dark);
            }
        }
        fonts.Draw(label.Text, pos, size, label.Bold, RlMath.ToRl(label.Color, alpha));
    }
}
