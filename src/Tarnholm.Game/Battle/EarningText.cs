using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Tweens;

namespace Tarnholm.Game.Battle;

/// <summary>
/// One slot of the earnings pop-up ring: "N$" floating up from a dead enemy piece. Pre-made and hidden; the
/// battle manager shows, moves and hides it. The host draws <see cref="Text"/> at the object's world position.
/// </summary>
public sealed class EarningText : Component, ILateUpdatable
{
    private Tarnholm.Platform.Rendering.WorldText? label;
    private int earning;
    private string text = "";
    private bool dirty;
    private Func<float> getHeight = null!;
    private Action<float> setHeight = null!;
    private Action hide = null!;
    private TweenHandle rise;
    private float riseSeconds;

    public int Earning => earning;

    public string Text
    {
        get
        {
            if (dirty)
            {
                text = BattleTexts.Amount(earning);
                dirty = false;
            }
            return text;
        }
    }

    /// <summary>0 at the start of the rise, 1 at its top; the host may fade the text out by it.</summary>
    public float Progress => rise.IsActive && riseSeconds > 0f ? Math.Clamp(rise.Elapsed / riseSeconds, 0f, 1f) : 1f;

    protected override void Awake()
    {
        getHeight = () => Transform.Position.Y;
        setHeight = y =>
        {
            var p = Transform.Position;
            p.Y = y;
            Transform.Position = p;
        };
        hide = () => GameObject.SetActive(false);
        label = GetComponent<Tarnholm.Platform.Rendering.WorldText>() ?? GameObject.AddComponent<Tarnholm.Platform.Rendering.WorldText>();
        label.Color = Tuning.Colors.EarningText;
        label.Size = Tuning.Battle.EarningTextSize;
    }

    /// <summary>Keeps the drawn label in step: the amount, fading out over the last part of the rise.</summary>
    public void LateUpdate()
    {
        if (label is null) return;
        label.Text = Text;
        var fade = Math.Clamp((1f - Progress) / 0.35f, 0f, 1f);
        label.Color = Tuning.Colors.EarningText.WithAlpha(fade);
    }

    internal void SetEarning(int value)
    {
        if (value == earning && text.Length > 0) return;
        earning = value;
        dirty = true;
    }

    internal void RiseTo(float y, float seconds)
    {
        rise.Kill();
        riseSeconds = seconds;
        rise = World.Tweens.Play(getHeight, setHeight, y, seconds, this, hide);
    }
}
