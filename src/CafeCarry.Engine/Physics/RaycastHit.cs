using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>The first collider a ray met.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}
