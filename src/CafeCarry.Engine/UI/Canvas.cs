namespace CafeCarry.Engine;

public enum CanvasMode { ScreenSpace, WorldSpace }

/// <summary>
/// Root of a UI tree. A screen-space canvas covers the screen (scaled from <see cref="ReferenceWidth"/>
/// x <see cref="ReferenceHeight"/>, matched by <see cref="MatchWidthOrHeight"/>); a world-space canvas is
/// a flat panel in the world whose units are its rectangle's units times the transform scale.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode = CanvasMode.ScreenSpace;
    public int SortingOrder;
    public float ReferenceWidth = 1080f;
    public float ReferenceHeight = 1920f;
    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>World-space canvases turn to face the main camera when drawn.</summary>
    public bool FaceCamera;

    /// <summary>Pixels per reference unit for a screen-space canvas.</summary>
    public float ScaleFactor
    {
        get
        {
            if (Mode == CanvasMode.WorldSpace) return 1f;
            float w = Screen.Width / MathF.Max(1f, ReferenceWidth), h = Screen.Height / MathF.Max(1f, ReferenceHeight);
            return MathF.Exp(MathX.LerpUnclamped(MathF.Log(w), MathF.Log(h), MathX.Clamp01(MatchWidthOrHeight)));
        }
    }
}
