using System.Diagnostics;
using System.Numerics;
using CafeCarry.Desktop.Rendering;
using CafeCarry.Engine;
using Raylib_cs;

namespace CafeCarry.Desktop.Host;

/// <summary>
/// The windowed game loop: read input, run one frame with the real frame time (a fixed 1/60 s when
/// taking a screenshot, so shots repeat), prepare the scene, draw, present (<see cref="FramePresenter"/>
/// says when the next frame's work runs). Esc or P pauses, F11 toggles full screen, closing the window
/// saves and quits.
/// </summary>
internal sealed class WindowHost
{
    /// <summary>Seconds from process start to the end of the first drawn frame (for the start-up figure).</summary>
    public double FirstFrameSeconds { get; private set; }
    public int FramesDrawn { get; private set; }
    /// <summary>Whether the next frame is stepped while the driver draws the last (null: where the driver is a software rasterizer).</summary>
    public bool? OverlapFrames { get; init; }
    /// <summary>A throwaway world compiling the game's code on another thread, waited for before the real one starts.</summary>
    public StartupWarmUp? WarmUp { get; init; }

    /// <summary>How long the start-up notice (a save moved aside) stays on screen.</summary>
    private const float NoticeSeconds = 8f;

    public int Run(GameSession session)
    {
        var options = session.Options;
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.ScreenshotPath == null ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Cafe Carry");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The game window could not be opened (no usable OpenGL 3.3 display).");
            return DisplayCheck.NoDisplayExitCode;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!options.WindowSizeGiven) FitToMonitor(options.WindowWidth, options.WindowHeight);

        var rt = session.Runtime;
        var input = new InputReader(options.SafeArea);
        FrameRenderer? renderer = null;
        int exit = 0;
        int frameLimit = options.Frames ?? 0;
        if (options.ScreenshotPath != null && frameLimit == 0) frameLimit = 60;
        try
        {
            renderer = new FrameRenderer(AppContext.BaseDirectory, rt.Services.Log);
            input.Read(rt.Input);
            session.EnableKeyboard();
            WarmUp?.Wait();
            session.Boot();
            bool paused = false;
            bool fixedStep = options.ScreenshotPath != null;
            var presenter = new FramePresenter { Overlap = OverlapFrames ?? FramePresenter.OverlapSuits(GlDriver.RendererName()) };
            int w = 0, h = 0;

            // Input, the world's frame and the scene's preparation: no GL, so it may run while the last frame is drawn.
            bool Advance()
            {
                float dt = presenter.BeginAdvance(1f / 60f);
                if (Raylib.WindowShouldClose()) return false;
                input.TakePresses();
                // Toggled before the input is read, so this very frame is laid out at the new size.
                if (input.Pressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
                input.Read(rt.Input);
                if (input.Pressed(KeyboardKey.Escape) || input.Pressed(KeyboardKey.P)) paused = !paused;
                if (!paused) session.Step(fixedStep ? 1f / 60f : dt);
                presenter.TargetFrameRate = fixedStep ? 0 : rt.Scenes.TargetFrameRate;
                (w, h) = WindowSize.Current();
                renderer.Prepare(rt, w, h);
                return true;
            }
            Func<bool> advance = Advance;

            bool running = Advance();
            while (running)
            {
                Raylib.BeginDrawing();
                renderer.Draw(rt, w, h);
                // Notices sit at the bottom, above the safe area, clear of the coin and stack panels at the top.
                float bottom = h - rt.Input.SafeArea.Y - 12f;
                if (session.SaveNotice is { } saveNotice) bottom = saveNote.Draw(renderer.Fonts, saveNotice, w, bottom) - 8f;
                if (session.StartupNotice is { } notice && rt.ClockDouble < NoticeSeconds) startNote.Draw(renderer.Fonts, notice, w, bottom);
                if (paused) DrawPaused(renderer.Fonts, w, h);
                FramesDrawn++;
                bool last = frameLimit > 0 && FramesDrawn >= frameLimit;
                if (last && options.ScreenshotPath != null && !SaveScreenshot(options.ScreenshotPath, rt.Services.Log))
                {
                    Console.Error.WriteLine("cafecarry: the screenshot could not be saved to " + Path.GetFullPath(options.ScreenshotPath) + ".");
                    exit = 1;
                }
                running = presenter.Present(advance, last);
                if (FramesDrawn == 1)
                {
                    // Counted to the present itself, not to the end of the next frame's advance after it.
                    FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds - Stopwatch.GetElapsedTime(presenter.PresentedAt).TotalSeconds;
                    rt.Services.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "First frame drawn {0:0.000} s after launch.", FirstFrameSeconds));
                }
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Cafe Carry stopped: " + e.Message);
            rt.Services.Log.Error(e.ToString());
            exit = 1;
        }
        finally
        {
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
        if (exit == 0 && rt.CallbackErrors.Count > 0 && frameLimit > 0)
            Console.Error.WriteLine($"{rt.CallbackErrors.Count} error(s) in game callbacks; the first: {rt.CallbackErrors[0].Message}");
        return exit;
    }

    private static void DrawPaused(FontLibrary fonts, int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(34, 34, 59, 150));
        float size = MathF.Max(28f, h * 0.06f);
        var m = fonts.Measure("Paused", size, true);
        fonts.Draw("Paused", new Vector2((w - m.X) * 0.5f, (h - m.Y) * 0.5f), size, true, new Raylib_cs.Color(255, 255, 255, 255));
        float small = size * 0.4f;
        var m2 = fonts.Measure("Press Esc or P to play", small, false);
        fonts.Draw("Press Esc or P to play", new Vector2((w - m2.X) * 0.5f, (h + m.Y) * 0.5f + small * 0.5f), small, false, new Raylib_cs.Color(255, 244, 222, 255));
    }

    private readonly NoticeBox startNote = new(), saveNote = new();

    /// <summary>A wrapped notice in a rounded box, centred; the text is wrapped once per text and width, not per frame.</summary>
    private sealed class NoticeBox
    {
        private string? source, wrapped;
        private int wrappedFor = -1;

        /// <summary>Draws the box with its bottom edge at <paramref name="bottom"/>; gives its top edge.</summary>
        public float Draw(FontLibrary fonts, string notice, int w, float bottom)
        {
            float size = MathF.Max(14f, w * 0.03f);
            float pad = size * 0.6f;
            if (wrapped == null || wrappedFor != w || !ReferenceEquals(source, notice))
            {
                wrapped = Wrap(fonts, notice, size, w - 16f - pad * 2f);
                wrappedFor = w;
                source = notice;
            }
            var m = fonts.Measure(wrapped, size, false);
            float boxW = MathF.Min(w - 16f, m.X + pad * 2f), boxH = m.Y + pad * 2f;
            float top = bottom - boxH;
            Raylib.DrawRectangleRounded(new Rectangle((w - boxW) * 0.5f, top, boxW, boxH), 0.3f, 8, new Raylib_cs.Color(61, 64, 91, 230));
            fonts.Draw(wrapped, new Vector2((w - m.X) * 0.5f, top + pad), size, false, new Raylib_cs.Color(255, 244, 222, 255));
            return top;
        }
    }

    /// <summary>
    /// Shrinks the first window, keeping its shape, when it would not fit the monitor: raylib knows the
    /// monitor's size but not its work area, so room is left for a task bar and the title bar.
    /// </summary>
    private static void FitToMonitor(int width, int height)
    {
        const int reservedWidth = 16, reservedHeight = 64;
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= reservedWidth || mh <= reservedHeight) return;
        float scale = MathF.Min((mw - reservedWidth) / (float)width, (mh - reservedHeight) / (float)height);
        if (scale >= 1f) return;
        int w = Math.Max(1, (int)(width * scale)), h = Math.Max(1, (int)(height * scale));
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    /// <summary>Breaks the text into lines no wider than <paramref name="width"/> pixels (made once, not per frame).</summary>
    private static string Wrap(FontLibrary fonts, string text, float size, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && fonts.Measure(candidate, size, false).X > width) { lines.Add(line); line = word; }
                else line = candidate;
            }
            lines.Add(line);
        }
        return string.Join("\n", lines);
    }

    private static bool SaveScreenshot(string path, IDevLog log)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        string full = Path.GetFullPath(path);
        bool ok;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            ok = Raylib.ExportImage(image, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not make the folder for the screenshot {full} ({e.Message}).");
            ok = false;
        }
        Raylib.UnloadImage(image);
        if (ok) log.Info("Screenshot saved to " + full);
        else log.Error("Could not save the screenshot to " + full);
        return ok;
    }
}
