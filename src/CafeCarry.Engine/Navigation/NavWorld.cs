namespace CafeCarry.Engine;

/// <summary>The walkable floor of the running scene and the agents walking it.</summary>
public sealed class NavWorld
{
    private readonly Runtime runtime;

    internal NavWorld(Runtime runtime) => this.runtime = runtime;

    internal void Clear() { }
}
