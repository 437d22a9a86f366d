using System.Numerics;

namespace CafeCarry.Engine;

public enum LightKind { Directional, Point }

/// <summary>A light; the renderer uses the first enabled directional light as the sun, pointing along the object's forward.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public Color Ambient = new(0.45f, 0.45f, 0.5f, 1f);
    public float Range = 10f;

    public Vector3 Direction => Transform.Forward;
}
