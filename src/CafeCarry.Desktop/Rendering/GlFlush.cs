using System.Runtime.InteropServices;

namespace CafeCarry.Desktop.Rendering;

/// <summary>
/// Hands the draws so far to the GL driver to start on. A software renderer rasterizes on worker threads what the
/// main thread has binned, and otherwise starts only as the frame is presented: flushing partway lets the two overlap.
/// Where GL cannot be reached directly, nothing is done.
/// </summary>
internal static partial class GlFlush
{
    private static bool missing;

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")] private static partial void Flush();

    public static void Now()
    {
        if (missing) return;
        try { Flush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { missing = true; }
    }
}
