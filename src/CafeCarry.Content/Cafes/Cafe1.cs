using System.Numerics;
using CafeCarry.Content.Items;
using CafeCarry.Content.Kitchen;
using CafeCarry.Content.Models;
using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Content.Cafes;

/// <summary>
/// The first cafe: a walled room with an ingredient crate, a prep counter and a trash can, plus the
/// kitchen's stations. X runs left to right, Z from the entrance (negative) to the back wall.
/// </summary>
public static class Cafe1
{
    public const string Name = "Cafe1";

    // The room.
    public static readonly Vector2 FloorSize = new(24f, 30f);
    public const float FloorThickness = 1f;
    public const float WallHeight = 2.5f;
    public const float WallThickness = 0.5f;

    // Where things stand (floor at y = 0).
    public static readonly Vector3 PlayerSpawn = new(0f, 0f, -8f);
    public static readonly Vector3 CratePosition = new(-7f, 0f, -2f);
    public static readonly Vector3 PrepCounterPosition = new(-7f, 0f, 4f);
    public static readonly Vector3 TrashCanPosition = new(7f, 0f, -8f);

    public const int CrateCapacity = 8;
    public const int PrepCounterCapacity = 12;

    // Tuning: entry i applies while i + 1 tables are open.
    public static readonly int[] MaxOrderPerCustomer = { 1, 2, 2, 3 };
    public static readonly int[] MaxCustomerPerTable = { 2, 2, 3, 4 };

    public static SceneObject Build()
    {
        var root = new SceneObject(Name);
        var level = root.Add<Level>(l =>
        {
            l.maxOrderPerCustomerList = new List<int>(MaxOrderPerCustomer);
            l.maxCustomerPerTableList = new List<int>(MaxCustomerPerTable);
            l.overrideFirstTable = true;
        });

        BuildRoom(root);
        // The kitchen registers its cooker parents and trucks with the level it finds on the root.
        KitchenContent.BuildCafe1Kitchen(root);

        var serving = root.AddChild("Serving");
        Stations.IngredientCrate(serving, "IngredientCrate", CratePosition, CrateCapacity);
        Stations.PrepCounter(serving, "PrepCounter", PrepCounterPosition, PrepCounterCapacity);
        level.garbageCans.Add(Stations.TrashCan(serving, "TrashCan", TrashCanPosition));

        level.playerSpawnPos = root.AddChild("PlayerSpawn", PlayerSpawn).Transform;
        return root;
    }

    private static void BuildRoom(SceneObject root)
    {
        var floor = root.AddChild("Floor", new Vector3(0, -FloorThickness / 2, 0));
        var floorSize = new Vector3(FloorSize.X, FloorThickness, FloorSize.Y);
        floor.Add<BoxCollider>(c => c.Size = floorSize);
        floor.Add<MeshRenderer>(r => { r.Mesh = Primitives.Box(floorSize); r.SharedMaterial = Materials.Get(Palette.FloorLight); });

        float halfX = FloorSize.X / 2, halfZ = FloorSize.Y / 2;
        Wall(root, "WallBack", new Vector3(0, 0, halfZ), new Vector3(FloorSize.X, WallHeight, WallThickness));
        Wall(root, "WallFront", new Vector3(0, 0, -halfZ), new Vector3(FloorSize.X, WallHeight * 0.3f, WallThickness));
        Wall(root, "WallLeft", new Vector3(-halfX, 0, 0), new Vector3(WallThickness, WallHeight, FloorSize.Y));
        Wall(root, "WallRight", new Vector3(halfX, 0, 0), new Vector3(WallThickness, WallHeight, FloorSize.Y));
    }

    private static void Wall(SceneObject root, string name, Vector3 footing, Vector3 size)
    {
        var wall = root.AddChild(name, footing + new Vector3(0, size.Y / 2, 0));
        wall.Add<BoxCollider>(c => c.Size = size);
        wall.Add<MeshRenderer>(r => { r.Mesh = Primitives.Box(size); r.SharedMaterial = Materials.Get(Palette.Wall); });
    }
}
