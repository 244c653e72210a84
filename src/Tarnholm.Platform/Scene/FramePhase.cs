namespace Tarnholm.Platform.Scene;

/// <summary>
/// The phases of one step, in the order they run. Something that happened in a step is reproduced exactly only
/// when it happens again in the same phase of the same step: work of the timed phase sees it or not depending on
/// whether it came before.
/// </summary>
public enum FramePhase
{
    /// <summary>Between steps.</summary>
    None = 0,

    /// <summary>Input and the UI's pointer and key events.</summary>
    Input = 1,

    /// <summary>Async continuations, timed invocations and routines.</summary>
    Timed = 2,

    /// <summary>Starts of new components and Update.</summary>
    Update = 3,

    /// <summary>Animators, LateUpdate, tweens, particles and the end of the frame.</summary>
    Late = 4,
}
