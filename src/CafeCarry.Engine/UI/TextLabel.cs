namespace CafeCarry.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text in the game's font.</summary>
public sealed class TextLabel : Graphic
{
    public string Text = "";
    public float FontSize = 36f;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    /// <summary>Dark outline behind the glyphs, for legibility over the scene.</summary>
    public bool Outline;
}
