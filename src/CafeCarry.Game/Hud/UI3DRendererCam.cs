using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Hud;

/// <summary>
/// Marks the root of an icon camera rig and places the filmed copy in front of its camera. The rig and
/// its copy live on the icon layer and the rig's camera films only that layer, so an icon camera never
/// draws the cafe; rigs stand far enough apart that each camera's view holds only its own copy.
/// </summary>
public sealed class UI3DRendererCam : Component
{
    /// <summary>The layer icon rigs live on; the cafe's cameras need not film it.</summary>
    public const string IconLayerName = "Icons";

    public static int IconLayer => Layers.NameToLayer(IconLayerName);

    public void Setup(SceneObject goToSpawn, RenderTexture tex)
    {
        var copy = SceneObject.Spawn(goToSpawn, Transform);
        copy.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        copy.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
        int layer = IconLayer;
        SetLayer(SceneObject.Transform, layer);
        var cam = SceneObject.GetComponentInChildren<Camera>(true);
        if (cam)
        {
            cam!.TargetTexture = tex;
            cam.CullingMask = 1 << layer;
        }
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
