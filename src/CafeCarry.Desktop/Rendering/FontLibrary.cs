using System.Numerics;
using System.Text;
using Raylib_cs;
using CafeCarry.Engine;

namespace CafeCarry.Desktop.Rendering;

/// <summary>
/// The game's fonts (shipped next to the program) and a cache of texts as UTF-8, so drawing the same
/// labels every frame allocates nothing. Without the font files the built-in font is used.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Glyph size in the atlas; labels are scaled from it, so it is large enough to stay crisp.</summary>
    private const int AtlasSize = 72;
    private const int MaxCachedTexts = 4096;

    private readonly Dictionary<string, byte[]> utf8 = new(StringComparer.Ordinal);
    private readonly bool ownsFonts;

    public Font Regular { get; }
    public Font Bold { get; }
    public bool UsingFallback { get; }

    public FontLibrary(string directory, IDevLog? log)
    {
        string regular = Path.Combine(directory, "Fonts", "OpenSans-SemiBold.ttf");
        string bold = Path.Combine(directory, "Fonts", "OpenSans-ExtraBold.ttf");
        if (File.Exists(regular))
        {
            Regular = Load(regular);
            Bold = File.Exists(bold) ? Load(bold) : Regular;
            ownsFonts = Regular.Texture.Id != 0;
        }
        if (!ownsFonts)
        {
            Regular = Bold = Raylib.GetFontDefault();
            UsingFallback = true;
            log?.Warn($"Font file not found at {regular}; using the built-in font.");
        }
    }

    private static Font Load(string path)
    {
        // Latin-1 covers the game's texts and player names; the atlas stays small.
        var codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public Font For(bool bold) => bold ? Bold : Regular;

    /// <summary>Spacing between glyphs for a font size (the built-in font needs a little).</summary>
    public float Spacing(float size) => UsingFallback ? size / 10f : 0f;

    /// <summary>Zero-terminated UTF-8 bytes of <paramref name="text"/>, cached by content.</summary>
    public byte[] Utf8(string text)
    {
        if (utf8.TryGetValue(text, out var bytes)) return bytes;
        if (utf8.Count >= MaxCachedTexts) utf8.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        utf8[text] = bytes;
        return bytes;
    }

    public Vector2 Measure(string text, float size, bool bold)
    {
        var b = Utf8(text);
        fixed (byte* p = b) return Raylib.MeasureTextEx(For(bold), (sbyte*)p, size, Spacing(size));
    }

    public void Draw(string text, Vector2 topLeft, float size, bool bold, Raylib_cs.Color color)
    {
        var b = Utf8(text);
        fixed (byte* p = b) Raylib.DrawTextEx(For(bold), (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    public void Dispose()
    {
        if (!ownsFonts) return;
        Raylib.UnloadFont(Regular);
        if (Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
    }
}
