namespace CafeCarry.Desktop.Host;

/// <summary>Opening a window without a display kills the process inside the graphics library, so look first.</summary>
internal static class DisplayCheck
{
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const int NoDisplayExitCode = 2;

    public const string NoDisplayMessage =
        "Cafe Carry needs a desktop to open its window, and none was found (DISPLAY and WAYLAND_DISPLAY are not set). " +
        "Run it from a desktop session, or use --headless --frames N to run without a window.";
}
