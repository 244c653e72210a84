namespace Tarnholm.Platform.Tweens;

/// <summary>
/// Names one life of a pooled tween. Once that life is over (finished, killed, or its target died) the handle is
/// stale: it reports inactive, Kill does nothing, and it never reaches the next life of the same pooled tween.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? tween;
    private readonly int generation;

    internal TweenHandle(Tween tween)
    {
        this.tween = tween;
        generation = tween.Generation;
    }

    public bool IsActive => tween is not null && tween.Generation == generation && tween.IsActive;

    /// <summary>Seconds played of this life (delay included); 0 once it is over.</summary>
    public float Elapsed => IsActive ? tween!.Elapsed : 0f;

    /// <summary>Whether both handles name lives of the same pooled tween.</summary>
    internal bool SharesTweenWith(TweenHandle other) => tween is not null && ReferenceEquals(tween, other.tween);

    /// <inheritdoc cref="Tween.Kill"/>
    public void Kill(bool complete = false)
    {
        if (IsActive) tween!.Kill(complete);
    }
}
