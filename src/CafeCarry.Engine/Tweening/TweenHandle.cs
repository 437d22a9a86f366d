namespace CafeCarry.Engine;

/// <summary>
/// A tween as it was when the handle was taken: once that tween has ended and its object plays another
/// tween from the pool, the handle reads as inactive and killing through it does nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? tween;
    private readonly int generation;

    internal TweenHandle(Tween tween, int generation)
    {
        this.tween = tween;
        this.generation = generation;
    }

    /// <summary>The tween, while this handle still refers to it; null once its object has been reused.</summary>
    public Tween? Tween => tween != null && tween.generation == generation ? tween : null;

    public bool IsActive => Tween is { IsActive: true };

    public bool IsComplete => Tween is { IsComplete: true };

    /// <summary>Kills the tween if it is still this handle's; see <see cref="CafeCarry.Engine.Tween.Kill"/>.</summary>
    public void Kill(bool complete = false) => Tween?.Kill(complete);
}
