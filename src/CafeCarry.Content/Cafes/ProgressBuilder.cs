using CafeCarry.Content.Guidance;
using CafeCarry.Content.Staff;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Guidance;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Content.Cafes;

/// <summary>
/// The later progress of a cafe: its hire zones and then its completion zone, revealed one after another
/// by one upgrade group that wakes once the kitchen's stations are bought; and the tutorial and hints.
/// </summary>
public static class ProgressBuilder
{
    public const string ZonesName = "ProgressZones";

    public static ProgressParts Build(SceneObject root, CafeInfo info, Level level, SceneObject revealedWith)
    {
        List<StaffParts> staff = new();
        UnlockArea? completion = null;
        UpgradeGroup? group = null;
        if (info.Staff.Count > 0 || info.Completion != null)
        {
            // Under what the kitchen's last purchase reveals (not the grown-in station, or the zones would fly
            // out of it), so hiring opens once the kitchen runs; positions stay in the cafe's space.
            var zones = revealedWith.AddChild(ZonesName);
            zones.Transform.Position = root.Transform.Position;
            group = zones.Add<UpgradeGroup>();
            staff = StaffBuilder.Build(zones, info.Staff, group);
            if (info.Completion is { } c) completion = CompletionBuilder.Build(root, zones, c, group, level);
        }

        Tutorial? tutorial = info.TutorialSteps.Count > 0 ? GuidanceBuilder.BuildTutorial(root, info.TutorialSteps) : null;
        var (trash, complete) = GuidanceBuilder.BuildHints(root,
            info.TrashCans.Count > 0 ? info.TrashCans[0] : null, info.Completion?.Position);
        return new ProgressParts(group, staff, completion, tutorial, trash, complete);
    }
}
