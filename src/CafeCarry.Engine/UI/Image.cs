namespace CafeCarry.Engine;

public enum ImageShape { Rectangle, RoundedRectangle, Circle, Ring }

/// <summary>A coloured UI picture: a named sprite, or a plain shape when no sprite is set.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageShape Shape = ImageShape.Rectangle;
    /// <summary>0..1 share of the picture drawn (radial for rings and circles, left to right otherwise).</summary>
    public float FillAmount = 1f;
}
