using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>
/// The rectangle of a UI element relative to its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of its own size), a position of the pivot from the anchors and a size delta, in
/// canvas units. Screen-space canvases lay out in pixels divided by the canvas scale factor.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Stretches to fill the parent.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; AnchoredPosition = Vector2.Zero; SizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>This element's rectangle inside <paramref name="parent"/> (same units, origin bottom-left).</summary>
    public Rect ComputeRect(Rect parent)
    {
        var amin = parent.Min + AnchorMin * parent.Size;
        var amax = parent.Min + AnchorMax * parent.Size;
        var size = (amax - amin) + SizeDelta;
        var pivotPos = amin + (amax - amin) * Pivot + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The size of the rectangle given its parent's rectangle.</summary>
    public Vector2 SizeIn(Rect parent) => ComputeRect(parent).Size;
}
