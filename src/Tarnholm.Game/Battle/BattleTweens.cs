using System.Numerics;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Tweens;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The fill of a piece's health bar, eased toward the latest health fraction over the world's tween runner.
/// Its getter and setter are made once and the tween comes from the runner's pool, so a hit allocates nothing.
/// </summary>
public sealed class HealthBar : Component
{
    private Func<float> getFill = null!;
    private Action<float> setFill = null!;
    private TweenHandle fill;

    public WorldBar? Bar { get; set; }

    /// <summary>Where the fill is heading; below 0 after an overkill (drawn empty).</summary>
    public float Target { get; private set; } = 1f;

    protected override void Awake()
    {
        getFill = () => Bar?.Fill ?? 0f;
        setFill = v =>
        {
            if (Bar is not null) Bar.Fill = Math.Max(0f, v);
        };
    }

    /// <summary>Stands at <paramref name="target"/> at once, with no easing.</summary>
    internal void FillNow(float target)
    {
        Target = target;
        fill.Kill();
        setFill(target);
    }

    internal void FillTo(float target, float seconds)
    {
        Target = target;
        fill.Kill();
        fill = World.Tweens.Play(getFill, setFill, target, seconds, this);
    }
}
