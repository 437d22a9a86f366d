using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>Keys the game and the desktop program read.</summary>
public enum Key { None, Left, Right, Up, Down, A, D, W, S, Space, Escape, P, F11, Enter }

/// <summary>
/// Pointer, keyboard and screen state for the frame, written by the host (or a test) before each
/// frame. Pointer positions are pixels with the origin at the bottom-left corner.
/// </summary>
public sealed class InputState
{
    private bool held;
    private readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] keysDown = new bool[Enum.GetValues<Key>().Length];

    /// <summary>Pointer button 0 went down this frame.</summary>
    public bool PointerDown { get; private set; }
    /// <summary>Pointer button 0 went up this frame.</summary>
    public bool PointerUp { get; private set; }
    /// <summary>Pointer button 0 is held.</summary>
    public bool PointerHeld => held;
    public Vector2 PointerPosition { get; private set; }

    public int ScreenWidth { get; private set; } = 540;
    public int ScreenHeight { get; private set; } = 960;
    public Rect SafeArea { get; private set; } = new(0, 0, 540, 960);
    public float Dpi { get; set; } = 96f;

    /// <summary>Sets the pointer for the coming frame; "down" and "up" edges are derived from the previous frame.</summary>
    public void SetPointer(bool buttonHeld, Vector2 position)
    {
        PointerDown = buttonHeld && !held;
        PointerUp = !buttonHeld && held;
        held = buttonHeld;
        PointerPosition = position;
    }

    public void SetKey(Key key, bool pressed)
    {
        keysDown[(int)key] = pressed && !keys[(int)key];
        keys[(int)key] = pressed;
    }

    public bool GetKey(Key key) => keys[(int)key];
    public bool GetKeyDown(Key key) => keysDown[(int)key];

    /// <summary>-1..1 from the arrow keys and A/D.</summary>
    public float Horizontal => (GetKey(Key.Right) || GetKey(Key.D) ? 1f : 0f) - (GetKey(Key.Left) || GetKey(Key.A) ? 1f : 0f);
    /// <summary>-1..1 from the arrow keys and W/S.</summary>
    public float Vertical => (GetKey(Key.Up) || GetKey(Key.W) ? 1f : 0f) - (GetKey(Key.Down) || GetKey(Key.S) ? 1f : 0f);

    /// <summary>Window size in pixels; the safe area defaults to the whole window.</summary>
    public void SetScreen(int width, int height, Rect? safeArea = null)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        SafeArea = safeArea ?? new Rect(0, 0, ScreenWidth, ScreenHeight);
    }

    /// <summary>Clears the one-frame edges (call when the frame's input has been consumed without a new SetPointer).</summary>
    public void ClearEdges()
    {
        PointerDown = PointerUp = false;
        Array.Clear(keysDown);
    }
}
