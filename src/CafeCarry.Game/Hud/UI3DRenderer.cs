using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Hud;

/// <summary>
/// A UI icon showing a live 3D copy of an object, filmed by a camera rig of its own into a render texture.
/// Icons with the same key share one texture and one rig for the whole run.
/// </summary>
public sealed class UI3DRenderer : Component
{
    public RawImage? rawImage;
    /// <summary>A rig template: <see cref="UI3DRendererCam"/> on its root and a camera below.</summary>
    public SceneObject? camPrefab;
    public RenderTexture? rt;
    public UI3DRendererCam? uiRendCam;

    /// <summary>Camera rigs spawned since the game started; never reset, so rigs never overlap.</summary>
    public static int num { get => rigCount.Value; set => rigCount.Value = value; }
    /// <summary>Textures shared by key for the whole run of a world; emptied when a level is completed.</summary>
    public static Dictionary<string, RenderTexture> uniqueRenderTextures => textures.Value;

    private static readonly WorldLocal<int> rigCount = new();
    private static readonly WorldLocal<Dictionary<string, RenderTexture>> textures = new(static () => new(StringComparer.Ordinal));

    public const int TextureSize = 256;
    public const int DepthBits = 16;

    /// <summary>Shows <paramref name="goToRend"/>; an empty key never shares, so it always films anew.</summary>
    public void Setup(SceneObject goToRend, string key)
    {
        bool shared = !string.IsNullOrEmpty(key);
        if (shared && uniqueRenderTextures.TryGetValue(key, out var existing))
        {
            if (rawImage) rawImage!.Texture = existing;
            return;
        }
        rt = new RenderTexture(TextureSize, TextureSize, DepthBits, RenderTextureFormat.ARGB32);
        if (rawImage) rawImage!.Texture = rt;
        if (camPrefab)
        {
            var rig = SceneObject.Spawn(camPrefab!, new Vector3(-100f - 5f * num, 0f, 0f), Quaternion.Identity);
            uiRendCam = rig.GetComponent<UI3DRendererCam>();
            num++;
            if (uiRendCam) uiRendCam!.Setup(goToRend, rt);
        }
        if (shared) uniqueRenderTextures[key] = rt;
    }

    public static void Clear() => uniqueRenderTextures.Clear();
}
