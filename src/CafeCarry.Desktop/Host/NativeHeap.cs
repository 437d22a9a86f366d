using System.Runtime.InteropServices;

namespace CafeCarry.Desktop.Host;

/// <summary>
/// The software renderer allocates and frees its large per-frame buffers every frame; with glibc's defaults
/// each free hands the memory back to the kernel and the next frame faults it in again, page by page. Keeping
/// freed memory in the process (a high trim threshold, a top pad, no mmap for mid-sized blocks) makes that
/// reuse instead. Only on Linux with glibc; elsewhere, or if the call is missing, nothing changes.
/// </summary>
public static class NativeHeap
{
    private const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    /// <summary>True when the settings took; call once, early, while no other thread is busy allocating.</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            bool ok = MallOpt(MmapThreshold, 32 * 1024 * 1024) == 1;
            ok &= MallOpt(TrimThreshold, 256 * 1024 * 1024) == 1;
            ok &= MallOpt(TopPad, 16 * 1024 * 1024) == 1;
            return ok;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }
}
