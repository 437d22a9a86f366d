namespace CafeCarry.Engine;

/// <summary>
/// Marks its object's box collider as the walkable floor: when enabled it builds the navigation grid
/// over the collider's top face. Static colliders standing on it block it.
/// </summary>
public sealed class NavSurface : Component
{
    public float CellSize = 0.5f;

    /// <summary>Clearance kept from blocking colliders: the radius of the widest agent.</summary>
    public float AgentRadius = 0.5f;

    public float AgentHeight = 2f;

    protected internal override void OnEnable()
    {
        var box = GetComponent<BoxCollider>();
        if (box == null) return;
        box.GetBounds(out var min, out var max);
        min.Y = max.Y;
        SceneObject.scene?.Runtime.Navigation.Build(min, max, CellSize, AgentRadius, AgentHeight);
    }
}
