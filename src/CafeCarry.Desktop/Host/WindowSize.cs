using Raylib_cs;

namespace CafeCarry.Desktop.Host;

/// <summary>
/// The size the game lays out and draws at. In full screen raylib keeps reporting the windowed size as the
/// screen size while the framebuffer is the monitor's, so the frame would stretch and the HUD keep its
/// old layout; the framebuffer's size is the truth there.
/// </summary>
internal static class WindowSize
{
    public static (int Width, int Height) Choose(bool fullscreen, int screenWidth, int screenHeight, int renderWidth, int renderHeight) =>
        fullscreen && renderWidth > 0 && renderHeight > 0 ? (renderWidth, renderHeight) : (screenWidth, screenHeight);

    public static (int Width, int Height) Current() =>
        Choose(Raylib.IsWindowFullscreen(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
}
