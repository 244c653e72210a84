using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Tweens;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The battle screen's state: the money counter, the ×2 badge and, once the battle is over, the result panel
/// with its CP. The host draws it; the animated result sequence comes with the UI toolkit.
/// </summary>
public sealed class GameUI : Component
{
    public enum Outcome
    {
        None,
        Win,
        Lose,
    }

    private int moneyValue;
    private bool moneyDirty = true;
    private string moneyText = "";
    private Func<float> getBadge = null!;
    private Action<float> setBadge = null!;
    private Action shrinkBadge = null!;
    private Tween? badge;

    /// <summary>The money counter: the number followed by "$".</summary>
    public string MoneyLabel
    {
        get
        {
            if (moneyDirty)
            {
                moneyText = moneyValue.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$";
                moneyDirty = false;
            }
            return moneyText;
        }
    }

    public int MoneyValue => moneyValue;

    public bool GamePanelShown { get; private set; } = true;

    /// <summary>How many times the ×2 badge has been animated.</summary>
    public int X2AnimCount { get; private set; }

    /// <summary>The badge's scale: grows to 1.5 over 1.5 s, then shrinks to 0 over 1.5 s.</summary>
    public float X2Scale { get; private set; }

    public bool X2Shown => X2Scale > 0f;

    public Outcome Result { get; private set; }
    public int ResultCp { get; private set; }

    /// <summary>"+21 CP" after a win, "-23 CP" after a loss.</summary>
    public string CpText { get; private set; } = "";

    public void MoneyText(int money)
    {
        if (money == moneyValue && !moneyDirty && moneyText.Length > 0) return;
        moneyValue = money;
        moneyDirty = true;
    }

    protected override void Awake()
    {
        getBadge = () => X2Scale;
        setBadge = v => X2Scale = v;
        shrinkBadge = () => badge = World.Tweens.Add(Tween.To(getBadge, setBadge, 0f, Tuning.Screen.BadgeSeconds).SetTarget(this));
    }

    public void X2Anim()
    {
        X2AnimCount++;
        badge?.Kill();
        badge = World.Tweens.Add(Tween.To(getBadge, setBadge, Tuning.Screen.BadgeScale, Tuning.Screen.BadgeSeconds).SetTarget(this).OnComplete(shrinkBadge));
    }

    public void WinPanel(int cp) => ShowResult(Outcome.Win, cp, "+" + cp.ToString(System.Globalization.CultureInfo.InvariantCulture) + " CP");

    public void LosePanel(int cp) => ShowResult(Outcome.Lose, cp, cp.ToString(System.Globalization.CultureInfo.InvariantCulture) + " CP");

    private void ShowResult(Outcome outcome, int cp, string text)
    {
        GamePanelShown = false;
        Result = outcome;
        ResultCp = cp;
        CpText = text;
    }
}
