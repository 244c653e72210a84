namespace Tarnholm.Platform.Tweens;

// Placeholder until the tween module lands.
public sealed class TweenRunner
{
    public void Step(float scaledDelta, float unscaledDelta) { }
    public void KillAll() { }
}
