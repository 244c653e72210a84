using Tarnholm.Platform.Tweens;

namespace Tarnholm.Platform.Tests.Tweens;

/// <summary>A value a tween can read and write, counting the writes.</summary>
internal sealed class Slot<T>
{
    public Slot(T value) => Value = value;

    public T Value { get; set; }

    public int Writes { get; private set; }

    public T Get() => Value;

    public void Set(T value)
    {
        Value = value;
        Writes++;
    }
}

internal sealed class FakeTarget : ITweenTarget
{
    public bool IsAlive { get; set; } = true;
}

internal static class TweenTestKit
{
    public static FloatTween FloatTo(Slot<float> slot, float end, float duration) => Tween.To(slot.Get, slot.Set, end, duration);

    /// <summary>Steps the runner in frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public static void Run(TweenRunner runner, float seconds, float frame = 1f / 60f)
    {
        int frames = (int)Math.Round(seconds / frame);
        for (int i = 0; i < frames; i++)
            runner.Step(frame, frame);
    }
}
