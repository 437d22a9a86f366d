using CafeCarry.Engine;
using Raylib_cs;
using ECamera = CafeCarry.Engine.Camera;

namespace CafeCarry.Desktop.Rendering;

/// <summary>
/// Draws one frame of a world: every camera with a target texture first (item icons), then the main
/// camera to the screen, then the screen-space UI. Owns the GPU resources of the window's lifetime.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    // A Comparison, not an IComparer: sorting with an IComparer makes a delegate on every call.
    private static readonly Comparison<ECamera> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    private static readonly CafeCarry.Engine.Color NoCameraColor = new(0.55f, 0.78f, 0.95f, 1f);

    private readonly GpuMeshCache meshes = new();
    private readonly TextureCache textures = new();
    private readonly LitShader shader = new();
    private readonly FontLibrary fonts;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly List<ECamera> targetCameras = new(8);

    public FontLibrary Fonts => fonts;
    public int GpuMeshCount => meshes.Count;
    /// <summary>Instanced draws the main camera issued in the last frame.</summary>
    public int LastDrawCalls => scene.LastDrawCalls;
    /// <summary>Triangles the main camera drew in the last frame.</summary>
    public int LastTriangles => scene.LastTriangles;
    /// <summary>Draws and triangles of every camera in the last frame (icons included).</summary>
    public int FrameDrawCalls { get; private set; }
    public int FrameTriangles { get; private set; }
    /// <summary>Instance transform buffers written in the last frame, every camera's (none when nothing moved).</summary>
    public int FrameInstanceUploads { get; private set; }
    /// <summary>Icon cameras whose picture was redrawn in the last frame (a still icon is not).</summary>
    public int IconsRedrawn { get; private set; }
    /// <summary>World canvases drawn anew into their textures at the start of the last frame.</summary>
    public int CanvasesBaked => ui.LastCanvasesBaked;

    // What each texture camera drew last: a camera whose view has not changed keeps its picture.
    private readonly Dictionary<ECamera, (RenderTexture Target, long Signature)> lastDrawn = new(ReferenceEqualityComparer.Instance);

    public FrameRenderer(string baseDirectory, IDevLog? log)
    {
        fonts = new FontLibrary(baseDirectory, log);
        scene = new SceneRenderer(meshes, textures, shader);
        ui = new UiRenderer(fonts, textures);
    }

    /// <summary>Draws the running world; call between BeginDrawing and EndDrawing.</summary>
    public void Render(Runtime runtime, int width, int height)
    {
        runtime.MakeCurrent();
        ui.BeginFrame();
        scene.Collect(runtime.ActiveScene);

        targetCameras.Clear();
        var cams = scene.Cameras;
        for (int i = 0; i < cams.Count; i++) if (cams[i].TargetTexture != null) targetCameras.Add(cams[i]);
        if (targetCameras.Count > 1) targetCameras.Sort(ByDepth);
        FrameDrawCalls = 0; FrameTriangles = 0; FrameInstanceUploads = 0; IconsRedrawn = 0;
        if (lastDrawn.Count > 256) lastDrawn.Clear(); // cameras of finished levels
        for (int i = 0; i < targetCameras.Count; i++)
        {
            var cam = targetCameras[i];
            var rt = cam.TargetTexture!;
            scene.Prepare(cam, rt.Width, rt.Height, withSignature: true);
            long sig = scene.LastSignature ^ (cam.ClearToColor ? 1L : 0L);
            if (lastDrawn.TryGetValue(cam, out var last) && ReferenceEquals(last.Target, rt) && last.Signature == sig) continue;
            lastDrawn[cam] = (rt, sig);
            Raylib.BeginTextureMode(textures.GetTarget(rt));
            Raylib.ClearBackground(RlMath.ToRl(cam.ClearToColor ? cam.ClearColor : CafeCarry.Engine.Color.Clear));
            scene.DrawPrepared(cam, null);
            Raylib.EndTextureMode();
            rt.PictureChanged();
            FrameDrawCalls += scene.LastDrawCalls; FrameTriangles += scene.LastTriangles; FrameInstanceUploads += scene.LastInstanceUploads; IconsRedrawn++;
        }

        var main = ECamera.Main;
        Raylib.ClearBackground(RlMath.ToRl(main?.ClearColor ?? NoCameraColor));
        if (main != null)
        {
            scene.Draw(main, width, height, ui);
            FrameDrawCalls += scene.LastDrawCalls; FrameTriangles += scene.LastTriangles; FrameInstanceUploads += scene.LastInstanceUploads;
        }
        ui.DrawScreenCanvases(scene.ScreenCanvases, width, height);
    }

    public void Dispose()
    {
        scene.Dispose();
        ui.Dispose();
        fonts.Dispose();
        shader.Dispose();
        textures.Dispose();
        meshes.Dispose();
    }
}
