using System.Numerics;
using CafeCarry.Content.Items;
using CafeCarry.Content.Kitchen;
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

    // The room: a cosy floor the camera frames a good part of; the low left wall lets the delivery
    // truck be seen on the street, the low front wall lets the camera look in.
    public static readonly Vector2 FloorSize = new(17f, 24f);
    public const float FloorThickness = 1f;
    public const float WallHeight = 2.5f;
    public const float LowWallHeight = 0.7f;
    public const float WallThickness = 0.5f;

    // Where things stand (floor at y = 0). From the spawn point the crate is on the left, the trash can
    // on the right and the kitchen's buy zone straight up the screen.
    public static readonly Vector3 PlayerSpawn = new(-1f, 0f, -6f);
    public static readonly Vector3 CratePosition = new(-5f, 0f, -5f);
    public static readonly Vector3 PrepCounterPosition = new(-2.5f, 0f, 0.5f);
    public static readonly Vector3 TrashCanPosition = new(3f, 0f, -8f);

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

    private static void BuildRoom(SceneObject root) =>
        CafeRoom.Build(root, FloorSize, FloorThickness, new Vector4(WallHeight, LowWallHeight, LowWallHeight, WallHeight), WallThickness);
}
