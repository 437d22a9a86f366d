namespace CafeCarry.Engine;

/// <summary>Advances every running tween in the frame's tween phase.</summary>
public sealed class TweenManager
{
    private readonly Runtime runtime;

    internal TweenManager(Runtime runtime) => this.runtime = runtime;

    internal void Update(float dt) { }

    internal void Clear() { }
}
