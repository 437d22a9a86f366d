using CafeCarry.Engine;

namespace CafeCarry.Content.Scenes;

/// <summary>The fixed parts of the gameplay scene that the cafe systems hook into.</summary>
public sealed class SampleSceneParts
{
    public required Scene Scene { get; init; }
    /// <summary>The player's character, named "MainPlayer".</summary>
    public SceneObject? MainPlayer { get; set; }
    /// <summary>The HUD panel inside the safe-area panel of the screen canvas.</summary>
    public SceneObject? Hud { get; set; }
    public Camera? MainCamera { get; set; }
}
