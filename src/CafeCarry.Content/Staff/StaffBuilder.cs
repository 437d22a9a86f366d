using System.Numerics;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Characters;
using CafeCarry.Content.Zones;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Staff;
using CafeCarry.Game.Upgrades;
using Carrier = CafeCarry.Game.Player.Player;

namespace CafeCarry.Content.Staff;

/// <summary>
/// Builds the hire zones of a cafe: each an unlock area that reveals an upgrade point with its staff
/// standing on it. The staff sit under the point (so they read its level) but under none of its level
/// roots (so they stay whatever level is bought). The areas join the given upgrade group in list order.
/// </summary>
public static class StaffBuilder
{
    public const float AgentRadius = 0.35f;
    /// <summary>Sideways step between staff hired by one zone.</summary>
    public const float Spacing = 1.1f;

    /// <summary>Adds the zones under <paramref name="parent"/>, whose space is the cafe's.</summary>
    public static List<StaffParts> Build(SceneObject parent, IReadOnlyList<HireZoneInfo> zones, UpgradeGroup group)
    {
        var built = new List<StaffParts>();
        foreach (var zone in zones)
        {
            var point = BuyZoneBuilder.UpgradePoint(parent, zone.Upgrade, zone.Home);
            var pointObject = point.Point.SceneObject;
            pointObject.SetActive(false);
            var members = new List<Carrier>();
            for (int i = 0; i < zone.Count; i++)
                members.Add(Member(pointObject, zone, i));
            var area = BuyZoneBuilder.UnlockArea(parent, zone.Area, pointObject, group);
            group.upgradeGOs.Add(area.SceneObject);
            built.Add(new StaffParts(zone.Role, area, point.Point, members));
        }
        return built;
    }

    /// <summary>One staff member: a character in the staff uniform with its own stack, walking by navigation.</summary>
    private static Carrier Member(SceneObject point, HireZoneInfo zone, int index)
    {
        string name = zone.Role.ToString() + (index == 0 ? "" : (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var body = point.AddChild(name, new Vector3(index * Spacing, 0f, 0f));
        // A carrier like the cook: a payment's coins it walks through fly to the cook, so a staffed table reopens.
        body.Tag = GameNames.PlayerTag;
        var look = zone.Role == StaffRole.Waiter ? CharacterLook.Waiter : CharacterLook.Unloader;
        CharacterModel.Build(look).Transform.SetParent(body.Transform, false);
        // A trigger: the cook walks through staff rather than getting stuck behind one at a counter.
        body.Add<SphereCollider>(c => { c.IsTrigger = true; c.Radius = PlayerCarrier.ColliderRadius; c.Center = new Vector3(0, 0.6f, 0); });
        var speeds = new List<float>(zone.Speeds);
        var sizes = new List<int>(zone.Capacities);
        body.Add<NavAgent>(a => { a.Speed = speeds[0]; a.Acceleration = 30f; a.Radius = AgentRadius; a.AngularSpeed = 720f; });
        var carrier = PlayerCarrier.Attach(body, null);
        carrier.isMainPlayer = false;
        if (carrier.stack) carrier.stack!.numHigh = carrier.stack.maxNumItems = sizes[0];
        if (zone.Role == StaffRole.Waiter)
            body.Add<Waiter>(w => { w.upgradeSpeeds = speeds; w.stackUpgradeSizes = sizes; });
        else
            body.Add<Unloader>(u => { u.upgradeSpeeds = speeds; u.stackUpgradeSizes = sizes; });
        return carrier;
    }
}
