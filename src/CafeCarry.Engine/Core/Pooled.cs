namespace CafeCarry.Engine;

/// <summary>
/// Put on a template to have its copies reused instead of rebuilt: <see cref="SceneObject.Spawn(SceneObject)"/>
/// of the template takes a copy that was destroyed earlier (reset to the template's state) before it builds a
/// new one, and destroying such a copy hands it back to its world's <see cref="ObjectPool"/> at the end of the
/// frame. A destroyed copy reads as gone at once, as any destroyed object does, until it is spawned again:
/// whoever holds it must let go of it when it is destroyed, since a later spawn brings the same object back.
/// </summary>
public sealed class Pooled : Component
{
    // Set on copies only: the template a copy belongs to, and the template's parts mapped to the copy's.
    internal SceneObject? template;
    internal Dictionary<object, object>? map;
    internal int generation;
    internal bool queued;

    /// <summary>True on a pooled copy, false on the template itself.</summary>
    public bool IsCopy => template is not null;

    /// <summary>How many times this copy has been spawned from the pool again; a reference taken before tells a reused copy by it.</summary>
    public int Generation => generation;

    protected internal override void OnCloned()
    {
        template = null;
        map = null;
        generation = 0;
        queued = false;
    }
}
