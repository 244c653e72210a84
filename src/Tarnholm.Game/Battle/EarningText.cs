using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>
/// One slot of the earnings pop-up ring: "N$" floating up from a dead enemy piece. Pre-made and hidden; the
/// battle manager shows, moves and hides it. The host draws <see cref="Text"/> at the object's world position.
/// </summary>
public sealed class EarningText : Component, IUpdatable
{
    private int earning;
    private string text = "";
    private bool dirty;
    private EasedValue rise;

    public int Earning => earning;

    public string Text
    {
        get
        {
            if (dirty)
            {
                text = earning.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$";
                dirty = false;
            }
            return text;
        }
    }

    /// <summary>0 at the start of the rise, 1 at its top; the host may fade the text out by it.</summary>
    public float Progress { get; private set; }

    internal void SetEarning(int value)
    {
        if (value == earning && text.Length > 0) return;
        earning = value;
        dirty = true;
    }

    internal void RiseTo(float y, float seconds)
    {
        Progress = 0f;
        rise.Begin(Transform.Position.Y, y, seconds);
        riseSeconds = seconds;
        elapsed = 0f;
    }

    private float riseSeconds;
    private float elapsed;

    public void Update()
    {
        if (!rise.Running) return;
        elapsed += World.DeltaTime;
        Progress = riseSeconds <= 0f ? 1f : Math.Min(1f, elapsed / riseSeconds);
        var p = Transform.Position;
        p.Y = rise.Advance(World.DeltaTime, out var finished);
        Transform.Position = p;
        if (finished) GameObject.SetActive(false);
    }
}
