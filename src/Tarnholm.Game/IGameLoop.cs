using Tarnholm.Platform.Scene;

namespace Tarnholm.Game;

/// <summary>
/// What a window pumps once a frame: the game's worlds, stepped and drawn, and whether the game wants to end. The
/// window feeds its input to <see cref="Shown"/>, hands over the fixed steps that are due, draws the layers of
/// <see cref="Layers"/> in order and stops when <see cref="WantsToClose"/>; what is shown and when is the game's.
/// </summary>
public interface IGameLoop
{
    /// <summary>The world that takes this frame's input and whose frames count towards a screenshot; set by <see cref="BeginFrame"/>.</summary>
    World Shown { get; }

    /// <summary>False while a replay watched from its file seeks to its starting point: frame figures wait for it.</summary>
    bool Settled { get; }

    /// <summary>Whether many fixed steps may be taken in one frame (a screenshot's fast-forward); a replay viewer plays one at a time.</summary>
    bool CanFastForward { get; }

    /// <summary>The world whose pieces the frame figures count, or null when none is on show.</summary>
    World? Counted { get; }

    /// <summary>True when this run only watches a replay file; its figures then report the pieces on the board.</summary>
    bool WatchesReplay { get; }

    /// <summary>True once the game asked to close (a quit, or the replay watched alone closed).</summary>
    bool WantsToClose { get; }

    /// <summary>Starts a frame: the game's world becomes current and the world on show is chosen.</summary>
    void BeginFrame();

    /// <summary>Steps the world on show by <paramref name="due"/> fixed steps.</summary>
    void Step(int due);

    /// <summary>What to draw this frame, back to front; the same list is refilled each frame. No scene layer first means the backdrop alone.</summary>
    IReadOnlyList<DrawLayer> Layers();

    /// <summary>The loop has ended: whatever the run still owes (a recording) is finished.</summary>
    void Stop();

    /// <summary>The game's world goes, at most once, from whichever thread ends the run first.</summary>
    void Shutdown();
}

/// <summary>One thing to draw: a world's 3D scene, or a world's interface.</summary>
public readonly record struct DrawLayer(World World, bool Scene);
