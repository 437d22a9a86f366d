using System.Numerics;

namespace CafeCarry.Content.Kitchen;

/// <summary>
/// The first cafe's kitchen in one place: where everything stands (local to the kitchen root), how big
/// it is, what it costs and how fast it runs. The kitchen root's +Z is the cooker's forward axis: items
/// ride the belt towards -Z, turn into burgers under the hood at Z 0 and land on the cooked pile.
/// </summary>
public static class KitchenLayout
{
    // ---- prices -------------------------------------------------------------------------------
    public const int StationUnlockCost = 10;
    /// <summary>Price of reaching each level of the burger station from the one before (level 0 is free).</summary>
    public static readonly int[] StationLevelCosts = { 0, 30, 60, 120 };
    /// <summary>
    /// Price of a fifth level kept above the station's cap: its presence makes the top level's label read
    /// "MAX" instead of an empty ring. It holds no cooker and can never be bought.
    /// </summary>
    public const int StationCappedLevelCost = 240;

    /// <summary>The kitchen root in the cafe: right of the entrance, its buy spot up the screen from the player's spawn.</summary>
    public static readonly Vector3 KitchenOrigin = new(4.5f, 0f, -0.5f);

    // ---- burger station (the upgrade point sits at the kitchen origin) --------------------------
    public static readonly Vector3 StationPosition = Vector3.Zero;
    /// <summary>Where the player stands to buy and upgrade the station: off the path between the raw and cooked piles.</summary>
    public static readonly Vector3 BuySpot = new(-4.4f, 0f, -0.8f);
    public const float BuySpotRadius = 1.0f;
    /// <summary>
    /// High enough to clear the cook's head and the coins hopping into the spot, and a step to the screen's
    /// left so the label does not cover the raw drop pad straight up the screen from the spot.
    /// </summary>
    public static readonly Vector3 UpgradeLabelOffset = new(-1.3f, 3.6f, 0.75f);

    public static readonly Vector3 BeltCentre = new(0f, 0.85f, -0.3f);
    public static readonly Vector3 BeltSize = new(1.2f, 0.1f, 6.2f);
    /// <summary>Where a raw item goes onto the belt: 2.4 units in front of the hood, so one item cooks per spacing.</summary>
    public static readonly Vector3 BeltStart = new(0f, 1.05f, 2.4f);
    public static readonly Vector3 HoodSize = new(1.6f, 1.3f, 1.4f);
    public static readonly Vector3 HoodCentre = new(0f, 1.55f, 0f);
    public static readonly float[] WheelZ = { 2.6f, -3.2f };
    public const float WheelRadius = 0.38f;

    public static readonly Vector3 RawPile = new(-1.5f, 0.45f, 2.2f);
    public static readonly Vector3 RawDropZone = new(-2.6f, 1f, 2.2f);
    public static readonly Vector3 CookedPile = new(-1.5f, 0.45f, -3.6f);
    public static readonly Vector3 CookedPickZone = new(-2.6f, 1f, -3.6f);
    public static readonly Vector3 PoolZoneSize = new(1.8f, 2f, 1.8f);
    public static readonly Vector3 UnloaderTarget = new(-2.5f, 0f, 2.2f);
    public static readonly Vector3 WaiterTarget = new(-2.5f, 0f, -3.6f);

    /// <summary>Grid of the raw pile: 2 x 2 x 6 holds every level's load even before the level's cap applies.</summary>
    public const int RawRows = 2, RawCols = 2, RawHigh = 6;
    public const int CookedRows = 2, CookedCols = 2, CookedHigh = 4;
    /// <summary>Capacity of the raw and cooked piles by the cooker's speed level.</summary>
    public static readonly List<int> RawCapacityByLevel = new() { 10, 14, 18, 24 };
    public static readonly List<int> CookedCapacityByLevel = new() { 6, 8, 12, 16 };
    /// <summary>Belt stripes per texture repeat direction; the cooker writes the scroll speed.</summary>
    public static readonly Vector2 BeltScrollDirection = new(0f, 1f);

    // ---- zones --------------------------------------------------------------------------------
    /// <summary>Anchor for whatever the next purchase reveals (the cafe's layout puts its zone there).</summary>
    public static readonly Vector3 NextZone = new(-5.5f, 0f, 6f);
    public static readonly Vector3 ZoneSize = new(2.2f, 1.5f, 2.2f);
    public static readonly Vector3 ZoneLabelOffset = new(0f, 3.6f, 0f);
    /// <summary>World size of a price label's canvas unit: the label is about 100 units across, near 3 world units, so the price reads at the default zoom.</summary>
    public const float LabelScale = 0.028f;

    // ---- delivery truck -------------------------------------------------------------------------
    /// <summary>The lane runs outside the left wall (+Z out past the back wall); the truck stops below Z 3 and drops over the wall.</summary>
    public static readonly Vector3 LaneOrigin = new(-15.1f, 0f, -1f);
    public const float LaneYaw = 0f;
    public const float TruckStartZ = 36f;
    public static readonly Vector3 TruckPile = new(3.2f, 0.1f, 1.5f);
    public static readonly Vector3 TruckPileZone = new(3.4f, 1f, 1.5f);
    public static readonly Vector3 TruckPileZoneSize = new(2.8f, 2f, 2.8f);
    public static readonly Vector3 TruckUnloaderTarget = new(4.8f, 0f, 1.5f);
    public const int PileRows = 2, PileCols = 2, PileHigh = 5;
    public const int TruckLoad = 8;
    public const int TruckBedRows = 2, TruckBedCols = 2, TruckBedHigh = 3;
    public const float TruckMoveSpeed = 0.12f;
    public const float TruckUnloadDelay = 0.35f;
    public const float TruckShake = 0.004f;
    public static readonly Vector3 TruckBodySize = new(2.4f, 2.2f, 5.2f);
    public static readonly Vector3 TruckBodyCentre = new(0f, 1.6f, 3.0f);
    public static readonly Vector3 TruckCabSize = new(2.4f, 1.6f, 1.6f);
    public static readonly Vector3 TruckCabCentre = new(0f, 1.3f, 6.5f);
    public static readonly Vector3 TruckBed = new(0f, 0.75f, 2.4f);
    public const float DoorWidth = 1.2f, DoorHeight = 2.0f;
    public static readonly Vector3 LeftHinge = new(-1.2f, 1.6f, 0.35f);
    public static readonly Vector3 RightHinge = new(1.2f, 1.6f, 0.35f);
    public static readonly float[] TruckWheelZ = { 1.4f, 5.8f };
}
