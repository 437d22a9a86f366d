namespace CafeCarry.Game.Items;

/// <summary>Whether carriers take items from a pool or put items into it.</summary>
public enum PoolType
{
    Source = 0,
    Sink = 1,
}
