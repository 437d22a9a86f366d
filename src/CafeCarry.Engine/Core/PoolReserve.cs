namespace CafeCarry.Engine;

/// <summary>
/// Builds copies of pooled templates ahead, as its object first comes alive in a scene: a kitchen reserves what
/// its trucks and piles hold at their fullest, so neither the first full pile nor a station bought later builds
/// items in the middle of play. Counted per reserve, so a second kitchen reserves its own share.
/// </summary>
public sealed class PoolReserve : Component
{
    public readonly List<SceneObject> Templates = new();
    public readonly List<int> Counts = new();

    /// <summary>Adds <paramref name="count"/> copies of <paramref name="template"/> to what this reserve builds.</summary>
    public void Reserve(SceneObject template, int count)
    {
        int i = Templates.IndexOf(template);
        if (i < 0) { Templates.Add(template); Counts.Add(count); }
        else Counts[i] += count;
    }

    protected internal override void OnCreate()
    {
        var pool = SceneObject.Scene!.Runtime.Pool;
        for (int i = 0; i < Templates.Count && i < Counts.Count; i++) pool.Prewarm(Templates[i], Counts[i], this);
    }
}
