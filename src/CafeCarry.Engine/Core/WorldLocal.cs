namespace CafeCarry.Engine;

/// <summary>
/// A value kept once per running world (<see cref="Runtime"/>) instead of once per process: the game's
/// singletons and run-wide settings read like statics but belong to the world the calling thread runs,
/// so worlds side by side (tests) never see each other's and a new world starts from the initial value.
/// Outside any world (building templates, a test before its world exists) one fallback per thread serves.
/// Reads and writes allocate nothing once the world's slot exists.
/// </summary>
public sealed class WorldLocal<T>
{
    internal readonly int index;
    private readonly Func<T>? initial;

    [ThreadStatic] private static Dictionary<int, Holder>? fallback;

    public WorldLocal(Func<T>? initial = null)
    {
        index = WorldSlots.NextIndex();
        this.initial = initial;
    }

    public T Value
    {
        get => Slot().value;
        set => Slot().value = value;
    }

    private Holder Slot()
    {
        if (Runtime.HasCurrent) return (Holder)Runtime.Current.WorldSlot(index, this);
        fallback ??= new Dictionary<int, Holder>();
        if (!fallback.TryGetValue(index, out var h)) fallback[index] = h = NewHolder();
        return h;
    }

    internal object NewHolderObject() => NewHolder();

    private Holder NewHolder() => new() { value = initial != null ? initial() : default! };

    private sealed class Holder { public T value = default!; }
}

/// <summary>Hands out slot numbers for every <see cref="WorldLocal{T}"/>, whatever its type argument.</summary>
internal static class WorldSlots
{
    private static int next = -1;

    public static int NextIndex() => Interlocked.Increment(ref next);
}
