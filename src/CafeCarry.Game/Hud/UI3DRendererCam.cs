using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Hud;

/// <summary>Marks the root of an icon camera rig and places the filmed copy in front of its camera.</summary>
public sealed class UI3DRendererCam : Component
{
    public void Setup(SceneObject goToSpawn, RenderTexture tex)
    {
        var copy = SceneObject.Spawn(goToSpawn, Transform);
        copy.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        copy.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
        var cam = SceneObject.GetComponentInChildren<Camera>(true);
        if (cam) cam!.TargetTexture = tex;
    }
}
