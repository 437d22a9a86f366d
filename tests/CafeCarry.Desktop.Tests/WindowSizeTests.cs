using CafeCarry.Desktop.Host;

namespace CafeCarry.Desktop.Tests;

public class WindowSizeTests
{
    [Theory]
    // fullscreen, screen size, framebuffer size, expected
    [InlineData(false, 540, 960, 540, 960, 540, 960)]
    [InlineData(true, 540, 960, 1920, 1080, 1920, 1080)]   // full screen: raylib keeps the windowed size as the screen size
    [InlineData(false, 540, 960, 1080, 1920, 540, 960)]    // a scaled display in a window: lay out in screen units
    [InlineData(true, 540, 960, 0, 0, 540, 960)]           // no framebuffer yet
    public void The_game_lays_out_at_the_size_it_draws(bool fullscreen, int sw, int sh, int rw, int rh, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowSize.Choose(fullscreen, sw, sh, rw, rh));
    }
}
