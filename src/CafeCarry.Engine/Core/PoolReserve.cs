namespace CafeCarry.Engine;

/// <summary>
/// Builds copies of pooled templates ahead for the scene its object comes alive in: a kitchen reserves what its trucks
/// and piles hold at their fullest, so neither the first full pile nor a station bought later builds items in the
/// middle of play. The copies are built over the frames after the scene's first, <see cref="CopiesPerFrame"/> at a
/// time, so the first frame is on screen without waiting for them; a spawn that comes before its copy is built
/// builds one, as without a reserve. Counted per reserve, so a second kitchen reserves its own share.
/// </summary>
public sealed class PoolReserve : Component
{
    /// <summary>Copies built per frame while the reserve fills.</summary>
    public const int CopiesPerFrame = 16;

    public readonly List<SceneObject> Templates = new();
    public readonly List<int> Counts = new();

    // Progress: the template being built and how many of it so far; the first update only waits for the first frame.
    [NotCopied] private int nextTemplate, builtOfTemplate;
    [NotCopied] private bool waited;

    /// <summary>Whether every copy asked for has been built.</summary>
    public bool Filled => nextTemplate >= Templates.Count;

    /// <summary>Adds <paramref name="count"/> copies of <paramref name="template"/> to what this reserve builds.</summary>
    public void Reserve(SceneObject template, int count)
    {
        int i = Templates.IndexOf(template);
        if (i < 0) { Templates.Add(template); Counts.Add(count); }
        else Counts[i] += count;
    }

    protected internal override void OnUpdate()
    {
        if (Filled) return; // left enabled, so a copy of this object (a second kitchen) fills its own share
        if (!waited) { waited = true; return; }
        var pool = SceneObject.Scene!.Runtime.Pool;
        int budget = CopiesPerFrame;
        while (nextTemplate < Templates.Count && budget > 0)
        {
            int want = nextTemplate < Counts.Count ? Counts[nextTemplate] : 0;
            if (builtOfTemplate >= want) { nextTemplate++; builtOfTemplate = 0; continue; }
            int step = Math.Min(budget, want - builtOfTemplate);
            builtOfTemplate += step;
            budget -= step;
            // Counted per reserve: asking for the running total builds only what it adds.
            pool.Prewarm(Templates[nextTemplate], builtOfTemplate, this);
        }
    }
}
