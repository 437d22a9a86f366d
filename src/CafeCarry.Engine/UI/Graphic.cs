namespace CafeCarry.Engine;

/// <summary>Base of the drawable UI elements; the element's rectangle is its object's <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
}
