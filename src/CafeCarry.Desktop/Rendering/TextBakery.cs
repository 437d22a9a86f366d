using System.Numerics;
using CafeCarry.Engine;
using Raylib_cs;
using EColor = CafeCarry.Engine.Color;

namespace CafeCarry.Desktop.Rendering;

/// <summary>
/// Outlined labels drawn once into a texture of their own and from then on as one quad: the outline
/// costs eight extra passes of every glyph, which a software renderer pays in fill on every frame.
/// A label is baked once its text, size and colour have held for a couple of frames (a counter that
/// ticks every frame keeps being drawn glyph by glyph), and redrawn only when one of them changes.
/// The texture holds premultiplied colour, so it is drawn with premultiplied blending and a fade is
/// a tint of (a, a, a, a).
/// </summary>
internal sealed class TextBakery : IDisposable
{
    /// <summary>Frames a label must look the same before it is baked.</summary>
    private const int SteadyFrames = 2;
    /// <summary>A label not drawn for this many frames gives its texture back.</summary>
    private const int ForgetAfterFrames = 300;

    // GL blend factors for baking: colour blends as usual, alpha accumulates coverage.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private static readonly EColor OutlineColor = new(0.13f, 0.11f, 0.2f, 0.9f);

    /// <summary>What a baked picture shows; equal keys draw equal pictures.</summary>
    private readonly record struct Key(string Text, float Size, bool Bold, EColor Color, float PixelsPerUnit);

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public bool Baked, Queued;
        public Key BakedKey, SeenKey;
        public int SeenFrames, LastUsed;
        /// <summary>Margin round the text in the texture, in baked pixels.</summary>
        public float Pad;
    }

    private readonly FontLibrary fonts;
    private readonly Dictionary<TextLabel, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> queue = new(16);
    private int frame;

    public TextBakery(FontLibrary fonts) { this.fonts = fonts; }

    /// <summary>Textures baked in the last <see cref="BeginFrame"/>.</summary>
    public int LastBaked { get; private set; }

    /// <summary>Outline offset for a text of <paramref name="size"/> target units.</summary>
    public static float OutlineOffset(float size) => MathF.Max(1f, size / 18f);

    /// <summary>Bakes the labels that settled last frame; call outside any drawing pass.</summary>
    public void BeginFrame()
    {
        frame++;
        LastBaked = 0;
        for (int i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            e.Queued = false;
            Bake(e);
            LastBaked++;
        }
        queue.Clear();
        if (frame % 120 == 0) Forget();
    }

    /// <summary>
    /// Draws <paramref name="label"/>'s baked picture with its text's top-left at <paramref name="topLeft"/>
    /// (target units, <paramref name="size"/> tall); false when it has none for this look yet (draw the glyphs).
    /// </summary>
    public bool TryDraw(TextLabel label, Vector2 topLeft, float size, float pixelsPerUnit, bool snapToPixels, float alpha, ref bool premultiplied)
    {
        if (!entries.TryGetValue(label, out var e))
        {
            e = new Entry();
            entries[label] = e;
        }
        e.LastUsed = frame;
        var key = new Key(label.Text, size, label.Bold, label.Color, pixelsPerUnit);
        if (e.Baked && e.BakedKey == key)
        {
            if (!premultiplied) { Raylib.BeginBlendMode(BlendMode.AlphaPremultiply); premultiplied = true; }
            float k = 1f / pixelsPerUnit;
            var tex = e.Target.Texture;
            float x = topLeft.X - e.Pad * k, y = topLeft.Y - e.Pad * k;
            if (snapToPixels) { x = MathF.Round(x); y = MathF.Round(y); }
            byte a = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
            // Render targets come out of GL upside down.
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(x, y, tex.Width * k, tex.Height * k),
                Vector2.Zero, 0f, new Raylib_cs.Color(a, a, a, a));
            return true;
        }
        if (e.SeenKey == key) e.SeenFrames++;
        else { e.SeenKey = key; e.SeenFrames = 0; }
        if (e.SeenFrames >= SteadyFrames && !e.Queued)
        {
            e.Queued = true;
            queue.Add(e);
        }
        return false;
    }

    private void Bake(Entry e)
    {
        var key = e.SeenKey;
        float px = key.Size * key.PixelsPerUnit;
        float d = OutlineOffset(key.Size) * key.PixelsPerUnit;
        var measured = fonts.Measure(key.Text, px, key.Bold);
        float pad = MathF.Ceiling(d) + 2f;
        int w = (int)MathF.Ceiling(measured.X + 2f * pad), h = (int)MathF.Ceiling(measured.Y + 2f * pad);
        if (e.Baked && (e.Target.Texture.Width != w || e.Target.Texture.Height != h))
        {
            RenderTargets.Unload(e.Target);
            e.Baked = false;
        }
        if (!e.Baked)
        {
            e.Target = RenderTargets.Create(w, h, 0);
            Raylib.SetTextureFilter(e.Target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(e.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var pos = new Vector2(pad, pad);
        var dark = RlMath.ToRl(OutlineColor, key.Color.A);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            fonts.Draw(key.Text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, px, key.Bold, dark);
        }
        fonts.Draw(key.Text, pos, px, key.Bold, RlMath.ToRl(key.Color, 1f));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        e.Pad = pad;
        e.Baked = true;
        e.BakedKey = key;
    }

    private void Forget()
    {
        foreach (var (label, e) in entries)
        {
            if (frame - e.LastUsed < ForgetAfterFrames || e.Queued) continue;
            if (e.Baked) RenderTargets.Unload(e.Target);
            entries.Remove(label);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) if (e.Baked) RenderTargets.Unload(e.Target);
        entries.Clear();
        queue.Clear();
    }
}
