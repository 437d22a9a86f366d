using System.Diagnostics;
using CafeCarry.Desktop.Rendering;
using Raylib_cs;

namespace CafeCarry.Desktop.Host;

/// <summary>
/// Ends each window frame: hands what was drawn to the driver, presents it, keeps the frame rate, and runs
/// the next frame's work that needs no GL (input, the world's step, the scene's preparation: the
/// "advance"). The frame loop is ours, not raylib's EndDrawing, so input is polled once a frame, right
/// before it is read.
/// Where <see cref="Overlap"/> is allowed (a software rasterizer), a frame that cannot keep to the frame
/// rate runs the next advance after it is handed over and before it is presented: the main thread would
/// otherwise wait there for the rasterizer's threads doing nothing, and start the next frame's work only
/// after. Input is then read a little before the present (by what is left of the rasterizer's work, a few
/// milliseconds). A frame with time to spare, and every frame on a GPU (which takes the frame and goes on
/// by itself), advances after the present and the wait, reading input as late as it can. The first
/// frame is presented before anything else runs, so it shows at once.
/// </summary>
internal sealed class FramePresenter
{
    /// <summary>Spare time, beyond the advance itself, an overlapping frame must have before frames stop overlapping.</summary>
    private const double SpareToStop = 0.001;

    private long frameStart = Stopwatch.GetTimestamp();
    private long lastAdvanceStart;
    private double lastWaitSeconds, lastAdvanceSeconds;

    /// <summary>Whether frames may run the next advance while the driver finishes them.</summary>
    public bool Overlap { get; set; }

    /// <summary>Frames a second to keep to (0 or less: as fast as it goes).</summary>
    public int TargetFrameRate { get; set; }

    public int FramesPresented { get; private set; }
    /// <summary>Whether the last frame ran the next advance before it was presented.</summary>
    public bool Overlapping { get; private set; }
    /// <summary>When the last frame was presented (a <see cref="Stopwatch"/> timestamp).</summary>
    public long PresentedAt { get; private set; }

    /// <summary>Whether a driver of this name should have <see cref="Overlap"/> on.</summary>
    public static bool OverlapSuits(string? rendererName) => GlDriver.IsSoftwareRasterizer(rendererName);

    /// <summary>
    /// Whether the next frame overlaps, from the last: always with no frame rate to keep; otherwise from the moment
    /// a frame had nothing left to wait, until one overlapping frame had the advance's time to spare and more.
    /// </summary>
    internal static bool NextOverlapping(bool overlapping, int targetFrameRate, double lastWaitSeconds, double lastAdvanceSeconds)
    {
        if (targetFrameRate <= 0) return true;
        return overlapping ? lastWaitSeconds <= lastAdvanceSeconds + SpareToStop : lastWaitSeconds <= 0;
    }

    /// <summary>
    /// Polls input, then gives the seconds since the last call (<paramref name="firstFrame"/> the first time):
    /// the frame time for the step that follows.
    /// </summary>
    public float BeginAdvance(float firstFrame)
    {
        Raylib.PollInputEvents();
        long now = Stopwatch.GetTimestamp();
        float dt = lastAdvanceStart == 0 ? firstFrame : (float)Stopwatch.GetElapsedTime(lastAdvanceStart, now).TotalSeconds;
        lastAdvanceStart = now;
        return dt;
    }

    /// <summary>
    /// Ends the frame drawn since BeginDrawing and runs <paramref name="advance"/> (unless <paramref name="last"/>),
    /// before presenting or after (see the class). Gives what the advance gave (false: stop), or false for the last
    /// frame.
    /// </summary>
    public bool Present(Func<bool> advance, bool last = false)
    {
        Rlgl.DrawRenderBatchActive();
        Overlapping = Overlap && FramesPresented > 0 && !last &&
                      NextOverlapping(Overlapping, TargetFrameRate, lastWaitSeconds, lastAdvanceSeconds);
        bool more = !last;
        if (Overlapping)
        {
            GlFlush.Now(); // the rasterizer starts on the frame's tail now, not at the present
            lastWaitSeconds = KeepFrameRate();
            more = TimedAdvance(advance);
            Raylib.SwapScreenBuffer();
            PresentedAt = Stopwatch.GetTimestamp();
        }
        else
        {
            Raylib.SwapScreenBuffer();
            PresentedAt = Stopwatch.GetTimestamp();
            lastWaitSeconds = KeepFrameRate();
            if (more) more = TimedAdvance(advance);
        }
        FramesPresented++;
        return more;
    }

    private bool TimedAdvance(Func<bool> advance)
    {
        long t = Stopwatch.GetTimestamp();
        bool more = advance();
        lastAdvanceSeconds = Stopwatch.GetElapsedTime(t).TotalSeconds;
        return more;
    }

    /// <summary>
    /// Waits out what is left of the frame's share of a second; frames are timed from one wait's end to the next.
    /// Gives the seconds waited.
    /// </summary>
    private double KeepFrameRate()
    {
        double left = 0;
        if (TargetFrameRate > 0)
        {
            left = 1.0 / TargetFrameRate - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
            if (left > 0) Raylib.WaitTime(left);
            else left = 0;
        }
        frameStart = Stopwatch.GetTimestamp();
        return left;
    }
}
