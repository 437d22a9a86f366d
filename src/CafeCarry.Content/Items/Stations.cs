using System.Numerics;
using CafeCarry.Content.Models;
using CafeCarry.Engine;
using CafeCarry.Game.Items;

namespace CafeCarry.Content.Items;

/// <summary>Simple stations built under a cafe's root: the trash cans, a solid can with a trigger round it.</summary>
public static class Stations
{
    /// <summary>The trash can is small; its zone reaches further so a player need not hug it.</summary>
    public static readonly Vector3 TrashZoneSize = new(3.2f, 2f, 3.2f);

    /// <summary>A trash can whose trigger covers the can and a step around it.</summary>
    public static GarbageCan TrashCan(SceneObject parent, string name, Vector3 position)
    {
        var can = parent.AddChild(name, position);
        can.Add<BoxCollider>(c => { c.Size = new Vector3(0.9f, 1.1f, 0.9f); c.Center = new Vector3(0, 0.55f, 0); });
        can.AddChild("Bin", new Vector3(0, 0.55f, 0))
            .With<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(0.45f, 1.1f); r.SharedMaterial = MaterialCache.Get(Palette.Charcoal); });
        can.AddChild("Lid", new Vector3(0, 1.15f, 0))
            .With<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(0.5f, 0.1f); r.SharedMaterial = MaterialCache.Get(Palette.Mint); });
        var trigger = can.AddChild("TrashZone");
        trigger.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = TrashZoneSize; c.Center = new Vector3(0, 1, 0); });
        return trigger.Add<GarbageCan>();
    }
}
