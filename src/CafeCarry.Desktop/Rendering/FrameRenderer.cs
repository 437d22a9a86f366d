using CafeCarry.Engine;
using Raylib_cs;
using ECamera = CafeCarry.Engine.Camera;

namespace CafeCarry.Desktop.Rendering;

/// <summary>
/// Draws one frame of a world: every camera with a target texture first (item icons), then the main
/// camera to the screen, then the screen-space UI. The main camera's view is prepared (walked, culled,
/// batched) apart from the drawing, so the window can make it ready while the driver still draws the
/// frame before. Owns the GPU resources of the window's lifetime.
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
    private readonly SceneContents contents = new();
    // The main camera's batches are made ahead of the frame's drawing; the icon cameras prepare and draw in turn in a
    // view of their own, so they never overwrite the main camera's.
    private readonly SceneRenderer mainView, iconView;
    private Runtime? preparedFor;
    private ECamera? preparedMain;
    private int preparedWidth, preparedHeight;
    private readonly UiRenderer ui;
    private readonly List<ECamera> targetCameras = new(8);

    public FontLibrary Fonts => fonts;
    public int GpuMeshCount => meshes.Count;
    /// <summary>Instanced draws the main camera issued in the last frame.</summary>
    public int LastDrawCalls => mainView.LastDrawCalls;
    /// <summary>Triangles the main camera drew in the last frame.</summary>
    public int LastTriangles => mainView.LastTriangles;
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
        mainView = new SceneRenderer(contents, meshes, textures, shader);
        iconView = new SceneRenderer(contents, meshes, textures, shader);
        ui = new UiRenderer(fonts, textures);
    }

    /// <summary>
    /// Walks the running world and batches what the main camera sees at <paramref name="width"/> x
    /// <paramref name="height"/> pixels. Touches no GL state, so it can run while the driver still draws the last
    /// frame; <see cref="Draw"/> then draws it. Nothing in the world may change between the two.
    /// </summary>
    public void Prepare(Runtime runtime, int width, int height)
    {
        runtime.MakeCurrent();
        contents.Collect(runtime.ActiveScene);
        preparedMain = ECamera.Main;
        preparedWidth = width; preparedHeight = height;
        preparedFor = runtime;
        if (preparedMain != null) mainView.Prepare(preparedMain, width, height);
    }

    /// <summary>
    /// Draws what the last <see cref="Prepare"/> found (prepared again here when it was for another world or size);
    /// call between BeginDrawing and the frame's end.
    /// </summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        runtime.MakeCurrent();
        if (!ReferenceEquals(preparedFor, runtime) || width != preparedWidth || height != preparedHeight) Prepare(runtime, width, height);
        preparedFor = null; // one draw per preparation
        ui.BeginFrame();

        targetCameras.Clear();
        var cams = contents.Cameras;
        for (int i = 0; i < cams.Count; i++) if (cams[i].TargetTexture != null) targetCameras.Add(cams[i]);
        if (targetCameras.Count > 1) targetCameras.Sort(ByDepth);
        FrameDrawCalls = 0; FrameTriangles = 0; FrameInstanceUploads = 0; IconsRedrawn = 0;
        if (lastDrawn.Count > 256) lastDrawn.Clear(); // cameras of finished levels
        for (int i = 0; i < targetCameras.Count; i++)
        {
            var cam = targetCameras[i];
            var rt = cam.TargetTexture!;
            iconView.Prepare(cam, rt.Width, rt.Height, withSignature: true);
            long sig = iconView.LastSignature ^ (cam.ClearToColor ? 1L : 0L);
            if (lastDrawn.TryGetValue(cam, out var last) && ReferenceEquals(last.Target, rt) && last.Signature == sig) continue;
            lastDrawn[cam] = (rt, sig);
            Raylib.BeginTextureMode(textures.GetTarget(rt));
            Raylib.ClearBackground(RlMath.ToRl(cam.ClearToColor ? cam.ClearColor : CafeCarry.Engine.Color.Clear));
            iconView.DrawPrepared(cam, null);
            Raylib.EndTextureMode();
            rt.PictureChanged();
            FrameDrawCalls += iconView.LastDrawCalls; FrameTriangles += iconView.LastTriangles; FrameInstanceUploads += iconView.LastInstanceUploads; IconsRedrawn++;
        }

        var main = preparedMain;
        Raylib.ClearBackground(RlMath.ToRl(main?.ClearColor ?? NoCameraColor));
        if (main != null)
        {
            mainView.DrawPrepared(main, ui);
            FrameDrawCalls += mainView.LastDrawCalls; FrameTriangles += mainView.LastTriangles; FrameInstanceUploads += mainView.LastInstanceUploads;
        }
        ui.DrawScreenCanvases(contents.ScreenCanvases, width, height);
    }

    /// <summary>Prepares and draws the running world in one go; call between BeginDrawing and EndDrawing.</summary>
    public void Render(Runtime runtime, int width, int height)
    {
        Prepare(runtime, width, height);
        Draw(runtime, width, height);
    }

    public void Dispose()
    {
        mainView.Dispose();
        iconView.Dispose();
        ui.Dispose();
        fonts.Dispose();
        shader.Dispose();
        textures.Dispose();
        meshes.Dispose();
    }
}
