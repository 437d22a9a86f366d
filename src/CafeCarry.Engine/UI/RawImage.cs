namespace CafeCarry.Engine;

/// <summary>A UI picture showing a texture, such as an item icon a camera renders.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture;
}
