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

    // The bin stands on the floor with its top inside the lid, and the lid's underside faces the floor: no caps there.
    private static readonly Lazy<Mesh> bin = new(() => new MeshBuilder()
        .AddCylinder(0.45f, 0.45f, 1.1f, 14, Matrix4x4.Identity, Color.White, bottomCap: false, topCap: false).Build("TrashBin"));
    private static readonly Lazy<Mesh> lid = new(() => new MeshBuilder()
        .AddCylinder(0.5f, 0.5f, 0.1f, 14, Matrix4x4.Identity, Color.White, bottomCap: false).Build("TrashLid"));

    /// <summary>A trash can whose trigger covers the can and a step around it.</summary>
    public static GarbageCan TrashCan(SceneObject parent, string name, Vector3 position)
    {
        var can = parent.AddChild(name, position);
        can.Add<BoxCollider>(c => { c.Size = new Vector3(0.9f, 1.1f, 0.9f); c.Center = new Vector3(0, 0.55f, 0); });
        can.AddChild("Bin", new Vector3(0, 0.55f, 0))
            .With<MeshRenderer>(r => { r.Mesh = bin.Value; r.SharedMaterial = MaterialCache.Get(Palette.Charcoal); });
        can.AddChild("Lid", new Vector3(0, 1.15f, 0))
            .With<MeshRenderer>(r => { r.Mesh = lid.Value; r.SharedMaterial = MaterialCache.Get(Palette.Mint); });
        var trigger = can.AddChild("TrashZone");
        trigger.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = TrashZoneSize; c.Center = new Vector3(0, 1, 0); });
        return trigger.Add<GarbageCan>();
    }
}
