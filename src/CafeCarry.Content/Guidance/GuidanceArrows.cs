using CafeCarry.Engine;

namespace CafeCarry.Content.Guidance;

/// <summary>The direction arrows at the cook's feet: the tutorial's, the stuck hint's and the completion hint's.</summary>
public sealed record GuidanceArrows(SceneObject Tutorial, SceneObject Trash, SceneObject Complete);
