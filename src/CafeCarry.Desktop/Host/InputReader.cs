using System.Numerics;
using CafeCarry.Engine;
using Raylib_cs;

namespace CafeCarry.Desktop.Host;

/// <summary>
/// Copies the window's pointer, keys and size into the engine's input state before each frame. A key pressed
/// and let go between two frames still counts: it reads as held for one frame and as pressed.
/// </summary>
internal sealed class InputReader
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys =
    {
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S),
        (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.P, KeyboardKey.P),
        (Key.F11, KeyboardKey.F11), (Key.Enter, KeyboardKey.Enter),
    };

    private readonly Rect? simulatedSafeArea;
    // Keys pressed since the last poll, taken from raylib's queue: a tap shorter than a frame is down in no poll.
    private readonly HashSet<KeyboardKey> tapped = new();

    public InputReader(Rect? simulatedSafeArea) => this.simulatedSafeArea = simulatedSafeArea;

    /// <summary>Takes the keys pressed since the last poll; call once after each poll, before <see cref="Pressed"/> and <see cref="Read"/>.</summary>
    public void TakePresses()
    {
        tapped.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) tapped.Add((KeyboardKey)key);
    }

    /// <summary>Whether <paramref name="key"/> went down since the last poll, however briefly.</summary>
    public bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || tapped.Contains(key);

    public void Read(InputState input)
    {
        var (w, h) = WindowSize.Current();
        input.SetScreen(w, h, simulatedSafeArea is { } s ? Clip(s, w, h) : null);

        bool held; Vector2 p;
        if (Raylib.GetTouchPointCount() > 0) { held = true; p = Raylib.GetTouchPosition(0); }
        else { held = Raylib.IsMouseButtonDown(MouseButton.Left); p = Raylib.GetMousePosition(); }
        // The engine's pointer has its origin at the bottom-left corner.
        input.SetPointer(held, new Vector2(p.X, h - p.Y));

        for (int i = 0; i < Keys.Length; i++) input.SetKey(Keys[i].key, Raylib.IsKeyDown(Keys[i].raylib) || tapped.Contains(Keys[i].raylib));
    }

    /// <summary>A simulated safe area never reaches outside a window that has been made smaller.</summary>
    private static Rect Clip(Rect r, int w, int h)
    {
        float x = Math.Clamp(r.X, 0, w), y = Math.Clamp(r.Y, 0, h);
        return new Rect(x, y, Math.Clamp(r.Width, 0, w - x), Math.Clamp(r.Height, 0, h - y));
    }
}
