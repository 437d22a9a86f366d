using CafeCarry.Engine;

namespace CafeCarry.Game.Hud;

/// <summary>A UI icon that shows a live 3D copy of an object, sharing one render texture per key.</summary>
public sealed class UI3DRenderer : Component
{
    public RawImage? rawImage;
    public SceneObject? camPrefab;
    public RenderTexture? rt;

    /// <summary>Textures shared by key for the whole run; emptied when a level is completed.</summary>
    public static Dictionary<string, RenderTexture> uniqueRenderTextures = new(StringComparer.Ordinal);
    /// <summary>Camera rigs spawned since the game started; never reset.</summary>
    public static int num;

    public static void Clear() => uniqueRenderTextures.Clear();
}
