using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>A round obstacle agents walk around while it is on (a seated customer); off, it is ignored.</summary>
public sealed class NavObstacle : Component
{
    public float Radius = 0.5f;
    public Vector3 Center;

    internal NavWorld? world;
    internal int registryIndex = -1;
    internal Vector3 builtPosition;

    protected internal override void OnEnable() => SceneObject.scene?.Runtime.Navigation.Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    protected internal override void OnCloned()
    {
        world = null;
        registryIndex = -1;
    }
}
