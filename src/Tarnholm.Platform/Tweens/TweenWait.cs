namespace Tarnholm.Platform.Tweens;

/// <summary>
/// Lets a resumable routine wait for a tween. The wait is over when the tween completes and also when it is
/// killed, so a routine never hangs on an animation that a scene change stopped; <see cref="WasCompleted"/> tells which.
/// </summary>
public sealed class TweenWait
{
    private readonly Tween tween;

    public TweenWait(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        this.tween = tween;
    }

    /// <summary>True once the tween has completed or its life has ended otherwise.</summary>
    public bool IsComplete => tween.IsComplete || !tween.IsActive;

    /// <summary>True while the routine should keep waiting.</summary>
    public bool KeepWaiting => !IsComplete;

    /// <summary>True if the tween reached its end rather than being killed.</summary>
    public bool WasCompleted => tween.IsComplete;
}
