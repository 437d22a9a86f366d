using CafeCarry.Engine;

namespace CafeCarry.Content.Cafes;

/// <summary>The level templates in play order: template i is the layout of level i.</summary>
public static class CafeCatalog
{
    private static readonly Lazy<List<SceneObject>> levels = new(() => new List<SceneObject> { Cafe1.Build() });

    /// <summary>Built once; the level manager spawns copies, so the list is never changed by play.</summary>
    public static List<SceneObject> Levels => levels.Value;
}
