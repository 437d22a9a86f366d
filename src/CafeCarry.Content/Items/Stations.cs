using System.Numerics;
using CafeCarry.Content.Models;
using CafeCarry.Engine;
using CafeCarry.Game.Items;

namespace CafeCarry.Content.Items;

/// <summary>
/// Simple stations built under a cafe's root: each is a body (static box collider and mesh) with a
/// trigger volume in front of it, where carriers stand to trade with the station's pool.
/// </summary>
public static class Stations
{
    public static readonly Vector3 CounterSize = new(1.6f, 0.9f, 1.2f);
    /// <summary>The trigger volume reaches out in front of the station so the player need not touch it.</summary>
    public static readonly Vector3 PoolSize = new(2.4f, 2f, 2.4f);
    /// <summary>The trash can is small; its zone reaches further so a player need not hug it.</summary>
    public static readonly Vector3 TrashZoneSize = new(3.2f, 2f, 3.2f);

    /// <summary>A crate of <paramref name="dish"/>'s raw ingredient that carriers take from; it refills itself.</summary>
    public static ItemPool IngredientCrate(SceneObject parent, PileStationInfo info, Dish dish)
    {
        var station = Body(parent, info.Name, info.Position, CrateMesh);
        var stack = PileOn(station, info.Capacity, rows: 2, cols: 2, dish.RawLayerHeight);
        station.Add<CrateRefill>(r => { r.stack = stack; r.itemPrefab = dish.Raw; r.targetCount = info.Capacity; });
        return Pool(station, PoolType.Source, ItemType.Raw, stack);
    }

    /// <summary>
    /// A prep counter that carriers put cooked food on. Only cooked food: raw ingredients carried past it on
    /// the way from the truck to a cooker stay on the carrier's back.
    /// </summary>
    public static ItemPool PrepCounter(SceneObject parent, PileStationInfo info, Dish dish)
    {
        var station = Body(parent, info.Name, info.Position, CounterMesh);
        var stack = PileOn(station, info.Capacity, rows: 2, cols: 2, dish.CookedLayerHeight);
        return Pool(station, PoolType.Sink, ItemType.Cooked, stack);
    }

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

    private static SceneObject Body(SceneObject parent, string name, Vector3 position, Mesh mesh)
    {
        var station = parent.AddChild(name, position);
        station.Add<BoxCollider>(c => { c.Size = CounterSize; c.Center = new Vector3(0, CounterSize.Y / 2, 0); });
        station.AddChild("Mesh").With<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = Surface; });
        return station;
    }

    /// <summary>Vertex-coloured station bodies share one white material, so they batch with each other.</summary>
    private static Material Surface => MaterialCache.VertexColoured;
    private static Mesh? crateMesh, counterMesh;

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A wooden crate with darker slats and corner posts, open at the top where the pile sits.</summary>
    private static Mesh CrateMesh => crateMesh ??= BuildCrate();

    /// <summary>A steel counter with a cream worktop and a coral stripe along the front.</summary>
    private static Mesh CounterMesh => counterMesh ??= new MeshBuilder()
        .AddRoundedBox(new Vector3(CounterSize.X, CounterSize.Y - 0.1f, CounterSize.Z), 0.06f, 2, At(0, (CounterSize.Y - 0.1f) / 2, 0), Palette.Steel)
        .AddRoundedBox(new Vector3(CounterSize.X + 0.1f, 0.12f, CounterSize.Z + 0.1f), 0.04f, 2, At(0, CounterSize.Y - 0.06f, 0), Palette.Cream)
        .AddBox(new Vector3(CounterSize.X - 0.3f, 0.12f, 0.02f), At(0, CounterSize.Y * 0.55f, -CounterSize.Z / 2 - 0.005f), Palette.Coral)
        .AddBox(new Vector3(CounterSize.X - 0.3f, 0.12f, 0.02f), At(0, CounterSize.Y * 0.55f, CounterSize.Z / 2 + 0.005f), Palette.Coral)
        .Build("PrepCounter");

    private static Mesh BuildCrate()
    {
        var b = new MeshBuilder();
        var size = CounterSize;
        b.AddBox(size, At(0, size.Y / 2, 0), Palette.Wood);
        for (int i = 0; i < 3; i++)
        {
            float y = 0.18f + i * 0.28f;
            b.AddBox(new Vector3(size.X + 0.04f, 0.08f, size.Z + 0.04f), At(0, y, 0), Palette.WoodDark);
        }
        foreach (float x in new[] { -size.X / 2, size.X / 2 })
            foreach (float z in new[] { -size.Z / 2, size.Z / 2 })
                b.AddBox(new Vector3(0.14f, size.Y + 0.04f, 0.14f), At(x, size.Y / 2, z), Palette.WoodDark);
        return b.Build("IngredientCrate");
    }

    private static Stack PileOn(SceneObject station, int capacity, int rows, int cols, float layerHeight)
    {
        var pile = station.AddChild("Pile", new Vector3(0, CounterSize.Y, 0));
        return pile.Add<Stack>(s =>
        {
            s.stackBase = pile.Transform;
            s.numRows = rows;
            s.numCols = cols;
            s.numHigh = (capacity + rows * cols - 1) / (rows * cols);
            s.itemHeight = layerHeight;
        });
    }

    private static ItemPool Pool(SceneObject station, PoolType type, ItemType itemType, Stack stack)
    {
        var trigger = station.AddChild("Pool");
        trigger.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = PoolSize; c.Center = new Vector3(0, 1, 0); });
        return trigger.Add<ItemPool>(p => { p.poolType = type; p.itemType = itemType; p.stack = stack; });
    }
}
