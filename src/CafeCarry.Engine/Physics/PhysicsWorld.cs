namespace CafeCarry.Engine;

/// <summary>Rigid bodies, colliders and trigger overlaps, stepped by the runtime once per physics step.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    internal void Step(float dt) { }

    internal void Clear() { }
}
