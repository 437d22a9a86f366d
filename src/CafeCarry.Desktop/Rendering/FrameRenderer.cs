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
    private sealed class ByDepth : IComparer<ECamera>
    {
        public int Compare(ECamera? a, ECamera? b) => a!.Depth.CompareTo(b!.Depth);
    }

    private static readonly CafeCarry.Engine.Color NoCameraColor = new(0.55f, 0.78f, 0.95f, 1f);

    private readonly GpuMeshCache meshes = new();
    private readonly TextureCache textures = new();
    private readonly LitShader shader = new();
    private readonly FontLibrary fonts;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly List<ECamera> targetCameras = new(8);
    private readonly ByDepth byDepth = new();

    public FontLibrary Fonts => fonts;
    public int GpuMeshCount => meshes.Count;
    /// <summary>Instanced draws the main camera issued in the last frame.</summary>
    public int LastDrawCalls => scene.LastDrawCalls;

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
        scene.Collect(runtime.ActiveScene);

        targetCameras.Clear();
        var cams = scene.Cameras;
        for (int i = 0; i < cams.Count; i++) if (cams[i].TargetTexture != null) targetCameras.Add(cams[i]);
        if (targetCameras.Count > 1) targetCameras.Sort(byDepth);
        for (int i = 0; i < targetCameras.Count; i++)
        {
            var cam = targetCameras[i];
            var rt = cam.TargetTexture!;
            Raylib.BeginTextureMode(textures.GetTarget(rt));
            Raylib.ClearBackground(RlMath.ToRl(cam.ClearToColor ? cam.ClearColor : CafeCarry.Engine.Color.Clear));
            scene.Draw(cam, rt.Width, rt.Height, null);
            Raylib.EndTextureMode();
        }

        var main = ECamera.Main;
        Raylib.ClearBackground(RlMath.ToRl(main?.ClearColor ?? NoCameraColor));
        if (main != null) scene.Draw(main, width, height, ui);
        ui.DrawScreenCanvases(scene.ScreenCanvases, width, height);
    }

    public void Dispose()
    {
        scene.Dispose();
        fonts.Dispose();
        shader.Dispose();
        textures.Dispose();
        meshes.Dispose();
    }
}
