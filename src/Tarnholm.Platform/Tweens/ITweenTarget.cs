namespace Tarnholm.Platform.Tweens;

/// <summary>Something a tween animates; a tween whose target has died is dropped silently.</summary>
public interface ITweenTarget
{
    bool IsAlive { get; }
}
