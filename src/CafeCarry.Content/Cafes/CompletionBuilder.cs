using CafeCarry.Content.Zones;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Content.Cafes;

/// <summary>
/// Builds a cafe's completion zone: an unlock area, revealed by the given group, whose purchase wakes the
/// object carrying <see cref="CompleteLevel"/> (hidden until then). The popup it shows lives in the scene's
/// HUD and is handed over when the cafe is spawned.
/// </summary>
public static class CompletionBuilder
{
    public const string CompleteObjectName = "LevelComplete";

    /// <summary>The zone goes under <paramref name="zonesParent"/> (the group's object), the completion object under the cafe's root.</summary>
    public static UnlockArea Build(SceneObject root, SceneObject zonesParent, UnlockAreaInfo info, UpgradeGroup group, Level level)
    {
        var done = root.AddChild(CompleteObjectName);
        done.Add<CompleteLevel>();
        done.SetActive(false);
        var area = BuyZoneBuilder.UnlockArea(zonesParent, info, done, group);
        group.upgradeGOs.Add(area.SceneObject);
        level.levelCompleteArea = area;
        return area;
    }
}
