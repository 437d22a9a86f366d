namespace CafeCarry.Engine;

/// <summary>
/// On a component's field: spawning does not copy it, so a new copy starts with it empty (null or zero), and a
/// pooled copy spawned again keeps its own value. For what a component builds for itself and wants to keep across
/// the lives of a pooled copy (a routine handle it restarts, scratch objects); it must hold nothing of one life
/// that the next would see.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
