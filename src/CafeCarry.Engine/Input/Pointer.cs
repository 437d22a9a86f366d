using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>The running world's pointer (mouse button 0 or a finger).</summary>
public static class Pointer
{
    public static bool GetButtonDown(int button) => button == 0 && Runtime.Current.Input.PointerDown;
    public static bool GetButtonUp(int button) => button == 0 && Runtime.Current.Input.PointerUp;
    public static bool GetButton(int button) => button == 0 && Runtime.Current.Input.PointerHeld;
    /// <summary>Pixels, origin bottom-left.</summary>
    public static Vector2 Position => Runtime.Current.Input.PointerPosition;
}
