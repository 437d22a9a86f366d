using CafeCarry.Desktop.CommandLine;
using CafeCarry.Desktop.Host;
using Raylib_cs;

namespace CafeCarry.Desktop.Tests;

/// <summary>A fact that needs a display; skipped where there is none (CI runs it under a virtual screen).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.HasDisplay()) Skip = "No display (DISPLAY and WAYLAND_DISPLAY are not set).";
    }
}

public class RenderSmokeTests
{
    [DisplayFact]
    public void A_few_frames_in_the_window_draw_the_cafe_and_save_a_screenshot()
    {
        string path = Path.Combine(Path.GetTempPath(), $"cafecarry-smoke-{Environment.ProcessId}.png");
        File.Delete(path);
        var options = new GameOptions { Frames = 12, ScreenshotPath = path, Seed = 7 };
        using var session = new GameSession(options);
        var host = new WindowHost();

        int exit = host.Run(session);

        Assert.Equal(0, exit);
        Assert.Empty(session.Runtime.CallbackErrors);
        Assert.Equal(12, host.FramesDrawn);
        Assert.Equal("SampleScene", session.Runtime.ActiveScene?.Name);
        Assert.True(File.Exists(path), "no screenshot was written");

        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            // Not blank: many distinct colours, and the centre (the player) differs from the corners (floor, sky).
            var seen = new HashSet<int>();
            for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    seen.Add(c.R << 16 | c.G << 8 | c.B);
                }
            Assert.True(seen.Count > 40, $"only {seen.Count} colours: the frame looks blank");
            var centre = Raylib.GetImageColor(image, 270, 470);
            var corner = Raylib.GetImageColor(image, 10, 10);
            Assert.NotEqual((corner.R, corner.G, corner.B), (centre.R, centre.G, centre.B));
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }
}
