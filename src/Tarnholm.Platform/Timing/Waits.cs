namespace Tarnholm.Platform.Timing;

/// <summary>Yielded by a routine: resume once this many seconds of game time have passed. Reusable.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume after this many seconds of unscaled time (goes on while the game is paused).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume after this many frames (null waits exactly one).</summary>
public sealed class WaitForFrames(int frames)
{
    public int Frames { get; } = Math.Max(1, frames);
}

/// <summary>A custom wait: the routine resumes on the first frame where <see cref="KeepWaiting"/> is false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}
