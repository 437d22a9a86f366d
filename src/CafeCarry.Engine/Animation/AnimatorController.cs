namespace CafeCarry.Engine;

/// <summary>The animation data of a character model, authored by content and shared by every copy: its layers in order.</summary>
public sealed class AnimatorController
{
    public readonly List<AnimatorLayer> Layers = new();

    public AnimatorController Layer(AnimatorLayer layer) { Layers.Add(layer); return this; }
}
