using System.Runtime.InteropServices;

namespace CafeCarry.Desktop.Rendering;

/// <summary>What the window's GL driver says it is (read once a context exists).</summary>
internal static partial class GlDriver
{
    private const uint GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")] private static partial nint GetString(uint name);

    /// <summary>The driver's renderer name, or null where GL cannot be reached directly.</summary>
    public static string? RendererName()
    {
        try { return Marshal.PtrToStringUTF8(GetString(GlRenderer)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// True for a renderer that rasterizes on the CPU: there the main thread waits for the rasterizer's threads at
    /// every present, where a GPU would take the frame and go on by itself.
    /// </summary>
    public static bool IsSoftwareRasterizer(string? rendererName)
    {
        if (string.IsNullOrEmpty(rendererName)) return false;
        foreach (var name in SoftwareNames)
            if (rendererName.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer", "Basic Render Driver" };
}
