namespace CafeCarry.Engine;

/// <summary>The running world's screen: size and safe area in pixels (origin bottom-left).</summary>
public static class Screen
{
    public static int Width => Runtime.HasCurrent ? Runtime.Current.Input.ScreenWidth : 540;
    public static int Height => Runtime.HasCurrent ? Runtime.Current.Input.ScreenHeight : 960;
    public static Rect SafeArea => Runtime.HasCurrent ? Runtime.Current.Input.SafeArea : new Rect(0, 0, 540, 960);
    public static float Dpi => Runtime.HasCurrent ? Runtime.Current.Input.Dpi : 96f;
}
