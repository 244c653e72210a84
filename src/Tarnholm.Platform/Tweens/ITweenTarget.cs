namespace Tarnholm.Platform.Tweens;

/// <summary>
/// An object a tween animates. Once it reports that it is no longer alive, every tween targeting it is
/// killed silently (no callbacks at all) at its next step, so a destroyed object is never written to.
/// </summary>
public interface ITweenTarget
{
    bool IsAlive { get; }
}
