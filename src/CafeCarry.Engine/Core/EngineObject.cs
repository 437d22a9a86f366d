namespace CafeCarry.Engine;

/// <summary>
/// Base of everything that lives in a scene (objects, transforms, components).
/// A destroyed object compares equal to null at once and converts to false, so game code can test
/// "still exists" with a plain null test even while the object waits for the end-of-frame teardown.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>False from the moment Destroy is called on the object (or on an ancestor).</summary>
    public bool Exists => !IsDestroyedCore();

    internal virtual bool IsDestroyedCore() => destroyed;

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyedCore();

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        if (ReferenceEquals(a, b)) return true;
        bool aGone = a is null || a.IsDestroyedCore();
        bool bGone = b is null || b.IsDestroyedCore();
        if (aGone && bGone) return true;
        return false;
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>Identity, so that lists and dictionaries find this very object even once it is destroyed (== still reads a destroyed object as null).</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys a scene object (with its children) or a single component at the end of the frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyedCore()) return;
        Runtime.Current.Destroy(target);
    }

    /// <summary>Destroys the target after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? target, float delay)
    {
        if (target is null || target.IsDestroyedCore()) return;
        if (delay <= 0f) { Runtime.Current.Destroy(target); return; }
        Runtime.Current.DestroyLater(target, delay);
    }
}
