using System.Diagnostics;

namespace Tarnholm.Platform.Timing;

/// <summary>A source of elapsed real time in seconds.</summary>
public interface IClock
{
    double Seconds { get; }
}

/// <summary>Wall-clock time since creation.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Seconds => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to; tests step it exactly.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; set; }
    public void Advance(double seconds) => Seconds += seconds;
}

/// <summary>
/// Turns real time into whole fixed steps: the host asks how many steps are due each frame, so the world
/// advances the same way at any frame rate. Bounded, so a stall does not make the game run a long catch-up burst.
/// </summary>
public sealed class FixedStepAccumulator(IClock clock, double step, int maxStepsPerFrame = 5)
{
    private double last = clock.Seconds;
    private double pending;

    public double Step { get; } = step;

    public int TakeDueSteps()
    {
        var now = clock.Seconds;
        pending += now - last;
        last = now;
        var steps = (int)Math.Floor((pending + 1e-9) / Step);
        if (steps > maxStepsPerFrame)
        {
            steps = maxStepsPerFrame;
            pending = 0;
        }
        else
        {
            pending -= steps * Step;
        }
        return steps;
    }
}
