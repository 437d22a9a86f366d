using System.Numerics;

namespace CafeCarry.Engine;

public enum LayoutDirection { Vertical, Horizontal }

/// <summary>Places the active children of its object one after another (rows appended to a panel stack in order).</summary>
public sealed class LayoutStack : Component
{
    public LayoutDirection Direction = LayoutDirection.Vertical;
    public float Spacing = 8f;
    public float Padding;
    /// <summary>Vertical stacks run downward from the top edge; horizontal ones rightward from the left edge.</summary>
    public bool Reverse;

    /// <summary>Positions the children's rectangles inside this object's rectangle; called by the host before drawing.</summary>
    public void Apply(Rect own)
    {
        float cursor = Padding;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (!child.activeSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            var size = rt.SizeDelta;
            if (Direction == LayoutDirection.Vertical)
            {
                rt.AnchorMin = rt.AnchorMax = Reverse ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f);
                rt.Pivot = Reverse ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f);
                rt.AnchoredPosition = new Vector2(0f, Reverse ? cursor : -cursor);
                cursor += size.Y + Spacing;
            }
            else
            {
                rt.AnchorMin = rt.AnchorMax = Reverse ? new Vector2(1f, 0.5f) : new Vector2(0f, 0.5f);
                rt.Pivot = Reverse ? new Vector2(1f, 0.5f) : new Vector2(0f, 0.5f);
                rt.AnchoredPosition = new Vector2(Reverse ? -cursor : cursor, 0f);
                cursor += size.X + Spacing;
            }
        }
    }
}
