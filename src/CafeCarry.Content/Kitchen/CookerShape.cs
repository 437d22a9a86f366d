using System.Numerics;

namespace CafeCarry.Content.Kitchen;

/// <summary>
/// The cooker model's geometry, local to one cooker: its +Z is the belt's forward axis. Items ride the belt
/// towards -Z, turn into cooked food under the hood at Z 0 and land on the cooked pile. Every cooker of every
/// cafe has this shape; what differs between cafes (position, prices, capacities) is in its station record.
/// </summary>
public static class CookerShape
{
    public static readonly Vector3 BeltCentre = new(0f, 0.85f, -0.3f);
    public static readonly Vector3 BeltSize = new(1.2f, 0.1f, 6.2f);
    /// <summary>Where a raw item goes onto the belt: 2.4 units in front of the hood, so one item cooks per spacing.</summary>
    public static readonly Vector3 BeltStart = new(0f, 1.05f, 2.4f);
    /// <summary>Belt stripes per texture repeat direction; the cooker writes the scroll speed.</summary>
    public static readonly Vector2 BeltScrollDirection = new(0f, 1f);
    public static readonly Vector2 BeltTiling = new(1f, 6f);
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
}
