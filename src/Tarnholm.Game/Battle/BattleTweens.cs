using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The value animations of the battle (health bar fill, the glide onto a captured cell, the rise of a pop-up),
/// kept behind one seam so they can move onto the engine's tween runner without touching the pieces.
/// </summary>
internal static class BattleTweens
{
    public static void Fill(HealthBar bar, float target, float seconds) => bar.FillTo(target, seconds);

    public static void Glide(Glide glide, Vector3 to, float seconds) => glide.Begin(to, seconds);

    public static void Rise(EarningText text, float toY, float seconds) => text.RiseTo(toY, seconds);

    /// <summary>The tween facility's default ease: quadratic out.</summary>
    public static float DefaultEase(float t) => 1f - (1f - t) * (1f - t);
}

/// <summary>Eases a value from one number to another over a stretch of game time.</summary>
internal struct EasedValue
{
    private float from;
    private float to;
    private float duration;
    private float elapsed;

    public bool Running { get; private set; }

    public void Begin(float start, float end, float seconds)
    {
        from = start;
        to = end;
        duration = seconds;
        elapsed = 0f;
        Running = true;
    }

    public void Stop() => Running = false;

    /// <summary>Advances and returns the value; <paramref name="finished"/> is true on the step that reaches the end.</summary>
    public float Advance(float dt, out bool finished)
    {
        elapsed += dt;
        finished = duration <= 0f || elapsed >= duration - 1e-6f;
        if (finished)
        {
            Running = false;
            return to;
        }
        return from + (to - from) * BattleTweens.DefaultEase(elapsed / duration);
    }
}

/// <summary>The fill of a piece's health bar, eased toward the latest health fraction.</summary>
public sealed class HealthBar : Component, IUpdatable
{
    private EasedValue fill;

    public Platform.Rendering.WorldBar? Bar { get; set; }

    /// <summary>Where the fill is heading; below 0 after an overkill (drawn empty).</summary>
    public float Target { get; private set; } = 1f;

    internal void FillTo(float target, float seconds)
    {
        Target = target;
        fill.Begin(Bar?.Fill ?? 1f, target, seconds);
    }

    public void Update()
    {
        if (!fill.Running || Bar is null) return;
        Bar.Fill = Math.Max(0f, fill.Advance(World.DeltaTime, out _));
    }
}

/// <summary>The straight glide of a piece onto the cell it captured; tells the piece when it has arrived.</summary>
public sealed class Glide : Component, IUpdatable
{
    private Vector3 from;
    private Vector3 to;
    private EasedValue progress;

    public bool Running => progress.Running;

    internal void Begin(Vector3 destination, float seconds)
    {
        from = Transform.Position;
        to = destination;
        progress.Begin(0f, 1f, seconds);
    }

    public void Update()
    {
        if (!progress.Running) return;
        var k = progress.Advance(World.DeltaTime, out var finished);
        if (finished) Arrive();
        else Transform.Position = Vector3.Lerp(from, to, k);
    }

    private void Arrive()
    {
        progress.Stop();
        Transform.Position = to;
        GetComponent<Piece>()?.OnMoveComplete();
    }
}
