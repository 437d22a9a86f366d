using Raylib_cs;

namespace CafeCarry.Desktop.Rendering;

/// <summary>
/// One texture that holds the pictures of the baked world canvases side by side, packed in shelves,
/// so every still label of a frame draws from the same texture: a software renderer pays dearly for
/// each change of texture. Space is not given back one picture at a time; when a new picture does not
/// fit, the atlas starts empty again (<see cref="Generation"/> moves on) and the canvases bake anew.
/// </summary>
internal sealed class CanvasAtlas : IDisposable
{
    public const int Size = 2048;
    /// <summary>The largest picture, on either side, that a canvas bakes to.</summary>
    public const int MaxPicture = Size / 4;

    private struct Shelf { public int Y, Height, X; }

    private readonly List<Shelf> shelves = new();
    private int nextY;
    private RenderTexture2D target;
    private bool created;

    /// <summary>Moves on each time the atlas is emptied: slots of an older generation are gone.</summary>
    public int Generation { get; private set; }

    public Texture2D Texture => target.Texture;

    public void EnsureCreated()
    {
        if (created) return;
        target = RenderTargets.Create(Size, Size, 0);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        created = true;
    }

    public RenderTexture2D Target => target;

    /// <summary>A free w x h place (top-left origin, y down), or false when the atlas is full.</summary>
    public bool TryAllocate(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Size || h > Size) return false;
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            // A shelf a little taller than asked is fine; much taller would waste its height.
            if (s.Height < h || s.Height > h + h / 2 + 8 || s.X + w > Size) continue;
            x = s.X; y = s.Y;
            s.X += w;
            shelves[i] = s;
            return true;
        }
        if (nextY + h > Size) return false;
        shelves.Add(new Shelf { Y = nextY, Height = h, X = w });
        x = 0; y = nextY;
        nextY += h;
        return true;
    }

    /// <summary>Forgets every place; what was baked must bake again.</summary>
    public void Reset()
    {
        shelves.Clear();
        nextY = 0;
        Generation++;
    }

    public void Dispose()
    {
        if (created) RenderTargets.Unload(target);
        created = false;
    }
}
