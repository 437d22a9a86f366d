using System.Runtime.InteropServices;
using Raylib_cs;

namespace CafeCarry.Desktop.Rendering;

/// <summary>
/// Off-screen colour targets with a depth buffer of the requested precision (item icons ask for 16
/// bits). raylib lets the driver pick the depth format, so the renderbuffer is made through GL here;
/// where GL cannot be reached directly raylib's own depth buffer is used.
/// </summary>
internal static partial class RenderTargets
{
    private const uint GlRenderbuffer = 0x8D41, GlDepth16 = 0x81A5, GlDepth24 = 0x81A6;
    private static bool glMissing;

    [LibraryImport("libGL.so.1", EntryPoint = "glGenRenderbuffers")] private static unsafe partial void GenRenderbuffers(int n, uint* ids);
    [LibraryImport("libGL.so.1", EntryPoint = "glBindRenderbuffer")] private static partial void BindRenderbuffer(uint target, uint id);
    [LibraryImport("libGL.so.1", EntryPoint = "glRenderbufferStorage")] private static partial void RenderbufferStorage(uint target, uint format, int w, int h);

    public static unsafe RenderTexture2D Create(int width, int height, int depthBits)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        uint depth = depthBits > 0 ? DepthBuffer(width, height, depthBits) : 0;
        rt.Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depth != 0) Rlgl.FramebufferAttach(rt.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Unload(rt);
            return Raylib.LoadRenderTexture(width, height);
        }
        return rt;
    }

    private static unsafe uint DepthBuffer(int width, int height, int bits)
    {
        if (!glMissing)
        {
            try
            {
                uint id;
                GenRenderbuffers(1, &id);
                BindRenderbuffer(GlRenderbuffer, id);
                RenderbufferStorage(GlRenderbuffer, bits <= 16 ? GlDepth16 : GlDepth24, width, height);
                BindRenderbuffer(GlRenderbuffer, 0);
                return id;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { glMissing = true; }
        }
        return Rlgl.LoadTextureDepth(width, height, true);
    }

    /// <summary>Frees the colour texture; unloading the framebuffer frees its depth attachment.</summary>
    public static void Unload(RenderTexture2D rt)
    {
        if (rt.Texture.Id != 0) Rlgl.UnloadTexture(rt.Texture.Id);
        Rlgl.UnloadFramebuffer(rt.Id);
    }
}
