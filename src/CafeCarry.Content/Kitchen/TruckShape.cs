using System.Numerics;

namespace CafeCarry.Content.Kitchen;

/// <summary>The delivery truck model's geometry, local to the truck: it drives along -Z, its rear doors at the low-Z end.</summary>
public static class TruckShape
{
    public static readonly Vector3 BodySize = new(2.4f, 2.2f, 5.2f);
    public static readonly Vector3 BodyCentre = new(0f, 1.6f, 3.0f);
    public static readonly Vector3 CabSize = new(2.4f, 1.6f, 1.6f);
    public static readonly Vector3 CabCentre = new(0f, 1.3f, 6.5f);
    public static readonly Vector3 Bed = new(0f, 0.75f, 2.4f);
    public const float DoorWidth = 1.2f, DoorHeight = 2.0f;
    public static readonly Vector3 LeftHinge = new(-1.2f, 1.6f, 0.35f);
    public static readonly Vector3 RightHinge = new(1.2f, 1.6f, 0.35f);
    public static readonly float[] WheelZ = { 1.4f, 5.8f };
}
