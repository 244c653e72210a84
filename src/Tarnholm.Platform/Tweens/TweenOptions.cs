namespace Tarnholm.Platform.Tweens;

/// <summary>Fluent options; each returns the tween it was called on, with its own type.</summary>
/// <remarks>Setting a callback again replaces the previous one.</remarks>
public static class TweenOptions
{
    /// <summary><see cref="Ease.Default"/> means the default curve (<see cref="EaseFunctions.DefaultEase"/>).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start value is read when the wait is over.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1: for ever) of the given kind.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(count, type);
        return tween;
    }

    /// <summary>With <paramref name="unscaledTime"/> the tween runs on real time and ignores the game clock's scale and pause.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : Tween
    {
        tween.SetUnscaledCore(unscaledTime);
        return tween;
    }

    /// <summary>
    /// Links the tween to the object it animates, for killing by target; if the object is an
    /// <see cref="ITweenTarget"/>, the tween also dies silently with it.
    /// </summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.SetIdCore(id);
        return tween;
    }

    /// <summary>Runs once, when the delay is over and the start value has been read.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnStart(action);
        return tween;
    }

    /// <summary>Runs after every step that moved the value.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnUpdate(action);
        return tween;
    }

    /// <summary>Runs at the end of every loop, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnStepComplete(action);
        return tween;
    }

    /// <summary>Runs when the last loop ends, or on Kill(complete: true); never on a plain kill.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnComplete(action);
        return tween;
    }

    /// <summary>Runs when the tween's life ends, completed or killed; not when its target died.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnKill(action);
        return tween;
    }

    /// <summary>A condition a resumable routine can wait on until the tween is over.</summary>
    public static TweenWait WaitForCompletion(this Tween tween) => new(tween);
}
