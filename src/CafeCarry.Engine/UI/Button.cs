namespace CafeCarry.Engine;

/// <summary>A clickable UI element; its action is bound in the scene (a method of a component).</summary>
public sealed class Button : Component
{
    public Action? OnClick;
    public bool Interactable = true;

    /// <summary>Runs the bound action, as a click on the element does.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick?.Invoke();
    }
}
