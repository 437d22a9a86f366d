namespace CafeCarry.Engine;

/// <summary>Fades a UI subtree: every graphic below is drawn with its alpha times <see cref="Alpha"/>.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
}
