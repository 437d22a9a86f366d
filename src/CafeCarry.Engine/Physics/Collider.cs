using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>Base of the collision shapes. A trigger collider reports overlaps instead of blocking.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 Center;
}
