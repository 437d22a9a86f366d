/*
 * Maps engine textures to GPU ones by object identity, creating each on first request and keeping
 * it until Dispose. Get sends pixel textures through a version check that uploads changed pixels,
 * and render textures to GetTarget, which passes that GPU target back unchanged on later calls.
 * Raylib's window must be open before construction, since White reads the default texture id then.
 */
using Raylib_cs;
using ETexture = CafeCarry.Engine.Texture;
using ETexture2D = CafeCarry.Engine.Texture2D;
using ERenderTexture = CafeCarry.Engine.RenderTexture;

namespace CafeCarry.Desktop.Rendering;

/// <summary>GPU textures for engine textures: pixel textures uploaded on change, render textures made once.</summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// Version starts at -1 so that a texture at version 0 still gets its first upload.
    /// </summary>
    private sealed class Entry { public Texture2D Texture; public int Version = -1; public byte[]? Staging; }

    private readonly Dictionary<ETexture2D, Entry> pixels = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ERenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>raylib's 1 x 1 white texture, for untextured surfaces.</summary>
    public Texture2D White { get; } = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Texture2D Get(ETexture? texture)
    {
        switch (texture)
        {
            case ETexture2D t: return GetPixels(t);
            case ERenderTexture r: return GetTarget(r).Texture;
            default: return White;
        }
    }

    /// <summary>
    /// Size and depth bits are read only on the first call; later changes to them do not reach the
    /// GPU target.
    /// </summary>
    public RenderTexture2D GetTarget(ERenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var gpu)) return gpu;
        gpu = RenderTargets.Create(rt.Width, rt.Height, rt.DepthBits);
        Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
        targets[rt] = gpu;
        return gpu;
    }

    private unsafe Texture2D GetPixels(ETexture2D t)
    {
        if (!pixels.TryGetValue(t, out var e))
        {
            // The white image only allocates RGBA storage of the right size; the upload below
            // replaces its content.
            var img = Raylib.GenImageColor(t.Width, t.Height, Color.White);
            e = new Entry { Texture = Raylib.LoadTextureFromImage(img) };
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(e.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.Texture, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            pixels[t] = e;
        }
        if (e.Version != t.Version)
        {
            var src = t.Pixels;
            // Sized once at four bytes per pixel and reused, so the pixel count must stay
            // constant: 64 pixels need 256 bytes.
            var staging = e.Staging ??= new byte[src.Length * 4];
            for (int i = 0; i < src.Length; i++)
            {
                var c = RlMath.ToRl(src[i]);
                staging[i * 4] = c.R; staging[i * 4 + 1] = c.G; staging[i * 4 + 2] = c.B; staging[i * 4 + 3] = c.A;
            }
            fixed (byte* p = staging) Raylib.UpdateTexture(e.Texture, p);
            e.Version = t.Version;
        }
        return e.Texture;
    }

    public void Dispose()
    {
        // White is left alone because raylib owns its default texture.
        foreach (var e in pixels.Values) Raylib.UnloadTexture(e.Texture);
        foreach (var r in targets.Values) RenderTargets.Unload(r);
        pixels.Clear(); targets.Clear();
    }
}
