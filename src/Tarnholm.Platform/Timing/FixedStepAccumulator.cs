namespace Tarnholm.Platform.Timing;

/// <summary>
/// Turns real time into whole fixed steps: the host asks how many steps are due each frame, so the world
/// advances the same way at any frame rate. Bounded, so a stall does not make the game run a long catch-up burst.
/// </summary>
public sealed class FixedStepAccumulator(TimeProvider time, double step, int maxStepsPerFrame = 5)
{
    private long last = time.GetTimestamp();
    private double pending;

    public double Step { get; } = step;

    public int TakeDueSteps()
    {
        var now = time.GetTimestamp();
        pending += time.GetElapsedTime(last, now).TotalSeconds;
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
