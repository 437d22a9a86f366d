namespace CafeCarry.Engine;

/// <summary>Base of images the renderer can sample. <see cref="Version"/> changes when the pixels change.</summary>
public abstract class Texture
{
    public string Name = "";
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public int Version { get; protected set; }
    public bool Repeat = true;
}

/// <summary>A texture with pixels made in code (stripes of a belt, a coin face).</summary>
public sealed class Texture2D : Texture
{
    public Color[] Pixels { get; }

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height; Name = name;
        Pixels = new Color[width * height];
    }

    public void SetPixel(int x, int y, Color c) { Pixels[y * Width + x] = c; }
    public Color GetPixel(int x, int y) => Pixels[y * Width + x];
    /// <summary>Call after changing pixels so the renderer uploads them again.</summary>
    public void Apply() => Version++;
}

public enum RenderTextureFormat { ARGB32, RGB565, Default }

/// <summary>A texture a camera draws into (item icons).</summary>
public sealed class RenderTexture : Texture
{
    public RenderTextureFormat Format { get; }
    public int DepthBits { get; }

    public RenderTexture(int width, int height, int depthBits, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height; DepthBits = depthBits; Format = format;
    }

    /// <summary>Moves on each time the renderer draws a new picture into it (what shows it can be kept until then).</summary>
    public int PictureVersion { get; private set; }

    /// <summary>Called by the renderer after it drew into the texture.</summary>
    public void PictureChanged() => PictureVersion++;
}

/// <summary>A named picture for UI images; the renderer draws known names (icons) or a plain shape.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture? Texture { get; }
    public Sprite(string name, Texture? texture = null) { Name = name; Texture = texture; }
    public override string ToString() => Name;
}
