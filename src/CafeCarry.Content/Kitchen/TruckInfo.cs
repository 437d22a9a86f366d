using System.Numerics;
using CafeCarry.Game.Core;

namespace CafeCarry.Content.Kitchen;

/// <summary>
/// A delivery truck and its lane: where the lane runs, where the truck drops its load, how much it brings and
/// how fast. The lane's +Z points the way the truck comes from; it stops with its rear doors at the lane's
/// origin. <see cref="Name"/> keys the saved pile, so a second truck needs its own.
/// </summary>
public sealed record TruckInfo
{
    public string Name { get; init; } = "DeliveryTruck";
    public string LaneName { get; init; } = "TruckLane";
    public string PileName { get; init; } = "TruckPile";
    public string PickUpName { get; init; } = "TruckPickUp";
    /// <summary>The dish whose raw ingredient the truck brings.</summary>
    public FoodType Food { get; init; } = FoodType.Burger;

    /// <summary>The lane in the kitchen's space.</summary>
    public Vector3 LaneOrigin { get; init; }
    public float LaneYaw { get; init; }
    /// <summary>Where the truck appears along the lane, out of view.</summary>
    public float StartZ { get; init; } = 36f;

    /// <summary>The pile the truck drops onto, its pick-up zone and the unloader's stand, in the lane's space.</summary>
    public Vector3 Pile { get; init; }
    public Vector3 PickUpZone { get; init; }
    public Vector3 PickUpZoneSize { get; init; } = new(2.8f, 2f, 2.8f);
    public Vector3 UnloaderTarget { get; init; }
    public PileGrid PileGrid { get; init; } = new(2, 2, 5);

    /// <summary>Raw items per trip, on a bed of this grid.</summary>
    public int Load { get; init; } = 8;
    public PileGrid Bed { get; init; } = new(2, 2, 3);
    public float MoveSpeed { get; init; } = 0.12f;
    public float UnloadDelay { get; init; } = 0.35f;
    public float Shake { get; init; } = 0.004f;
}
