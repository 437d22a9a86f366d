using CafeCarry.Engine;

namespace CafeCarry.Content.Cafes;

/// <summary>The cafes in play order: cafe i is level i. A new cafe is its data file and one line here.</summary>
public static class CafeCatalog
{
    public static readonly IReadOnlyList<CafeInfo> Cafes = new[]
    {
        Cafe1.Info,
    };

    private static readonly Lazy<List<SceneObject>> levels = new(() =>
    {
        var templates = new List<SceneObject>();
        foreach (var cafe in Cafes) templates.Add(CafeBuilder.Build(cafe).Root);
        return templates;
    });

    /// <summary>Built once; the level manager spawns copies, so the list is never changed by play.</summary>
    public static List<SceneObject> Levels => levels.Value;
}
