using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Hud;

/// <summary>Slides a texture of the object's own material every frame, as on a conveyor belt.</summary>
public sealed class ScrollTexture : Component
{
    /// <summary>Scroll direction (its length scales the speed); turned every frame by <see cref="rotateSpeed"/>.</summary>
    public Vector2 direction;
    /// <summary>Texture units per 1/60 s along <see cref="direction"/>.</summary>
    public float speed;
    /// <summary>Degrees per frame, counter-clockwise when positive; not scaled by the frame time.</summary>
    public float rotateSpeed;
    public string textureName = "_MainTex";
    public Material? mat;
    public Vector2 textureOffset;

    protected override void OnStart()
    {
        TakeMaterial();
        if (mat != null) textureOffset = mat.GetTextureOffset(textureName);
    }

    /// <summary>A belt bought in play has its own material, and room for its offset, from the time it waited hidden.</summary>
    protected override void OnPrepare(Runtime runtime)
    {
        TakeMaterial();
        // Setting the offset it already has makes the material's table of offsets, which it otherwise makes on the first frame.
        mat?.SetTextureOffset(textureName, mat.GetTextureOffset(textureName));
    }

    // The renderer's own copy of its material, made once (a copy of this belt made later gets a material of its own).
    private void TakeMaterial()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null) return;
        if (mat == null || !ReferenceEquals(renderer.SharedMaterial, mat)) mat = renderer.Material;
    }

    protected override void OnUpdate()
    {
        textureOffset += direction * speed * Time.DeltaTime * 60f;
        direction = RotateVector2(direction, rotateSpeed);
        mat?.SetTextureOffset(textureName, textureOffset);
    }

    public static Vector2 RotateVector2(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
