using System.Diagnostics;
using CafeCarry.Desktop.Rendering;
using Raylib_cs;

namespace CafeCarry.Desktop.Host;

/// <summary>
/// Ends each window frame: hands what was drawn to the driver, presents it, keeps the frame rate, and runs
/// the next frame's work that needs no GL (input, the world's step, the scene's preparation: the
/// "advance"). The frame loop is ours, not raylib's EndDrawing, so input is polled once a frame, right
/// before it is read.
/// With <see cref="Overlap"/> on, the advance runs after the frame is handed over and before it is
/// presented: under a software rasterizer the main thread would otherwise wait there for the
/// rasterizer's threads doing nothing, and the next frame would start its own work only after. Input
/// is then read a little earlier than the present (by what is left of the rasterizer's work, a few
/// milliseconds). A GPU takes the frame and goes on by itself, so there it stays off: input is read as
/// late as it can be. The first frame is presented before anything else runs, so it shows at once.
/// </summary>
internal sealed class FramePresenter
{
    private long frameStart = Stopwatch.GetTimestamp();
    private long lastAdvance;

    /// <summary>Run the next frame's advance while the driver finishes this one.</summary>
    public bool Overlap { get; set; }

    /// <summary>Frames a second to keep to (0 or less: as fast as it goes).</summary>
    public int TargetFrameRate { get; set; }

    public int FramesPresented { get; private set; }
    /// <summary>When the last frame was presented (a <see cref="Stopwatch"/> timestamp).</summary>
    public long PresentedAt { get; private set; }

    /// <summary>Whether a driver of this name should have <see cref="Overlap"/> on.</summary>
    public static bool OverlapSuits(string? rendererName) => GlDriver.IsSoftwareRasterizer(rendererName);

    /// <summary>
    /// Polls input, then gives the seconds since the last call (<paramref name="firstFrame"/> the first time):
    /// the frame time for the step that follows.
    /// </summary>
    public float BeginAdvance(float firstFrame)
    {
        Raylib.PollInputEvents();
        long now = Stopwatch.GetTimestamp();
        float dt = lastAdvance == 0 ? firstFrame : (float)Stopwatch.GetElapsedTime(lastAdvance, now).TotalSeconds;
        lastAdvance = now;
        return dt;
    }

    /// <summary>
    /// Ends the frame drawn since BeginDrawing and runs <paramref name="advance"/> (unless <paramref name="last"/>):
    /// before presenting with <see cref="Overlap"/> on, after it otherwise. Gives what the advance gave
    /// (false: stop), or false for the last frame.
    /// </summary>
    public bool Present(Func<bool> advance, bool last = false)
    {
        Rlgl.DrawRenderBatchActive();
        bool overlap = Overlap && FramesPresented > 0 && !last;
        bool more = !last;
        if (overlap)
        {
            GlFlush.Now(); // the rasterizer starts on the frame's tail now, not at the present
            KeepFrameRate();
            more = advance();
            Raylib.SwapScreenBuffer();
            PresentedAt = Stopwatch.GetTimestamp();
        }
        else
        {
            Raylib.SwapScreenBuffer();
            PresentedAt = Stopwatch.GetTimestamp();
            KeepFrameRate();
            if (more) more = advance();
        }
        FramesPresented++;
        return more;
    }

    /// <summary>Waits out what is left of the frame's share of a second; frames are timed from one wait's end to the next.</summary>
    private void KeepFrameRate()
    {
        if (TargetFrameRate > 0)
        {
            double left = 1.0 / TargetFrameRate - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
            if (left > 0) Raylib.WaitTime(left);
        }
        frameStart = Stopwatch.GetTimestamp();
    }
}
