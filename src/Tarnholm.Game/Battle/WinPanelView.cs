/*
 * Supplies the victory wording, colours, count sound and reward lines that the inherited result
 * panel asks for through its overrides.
 */
using System.Globalization;
using Tarnholm.Platform;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Battle;

/// <summary>The win panel: "VICTORY", the CP counted up with the score sound, and the gold and XP of a win.</summary>
public sealed class WinPanelView : ResultPanelView
{
    public Text? GoldText { get; private set; }
    public Text? XpText { get; private set; }

    protected override string TitleText => "VICTORY";
    protected override Color Accent => Tuning.Results.WinAccent;
    protected override Color Ribbon => Tuning.Results.WinRibbon;
    protected override AudioCallers? CountSound => AudioCallers.scoreCount;

    /// <summary>
    /// The plus is fixed text, so 25 gives "+25 CP"; the invariant culture keeps the digits the
    /// same on every machine.
    /// </summary>
    public override string FormatCp(int cp) => "+" + cp.ToString(CultureInfo.InvariantCulture) + " CP";

    public static WinPanelView Build(UiParent parent, GameUI ui) => Build<WinPanelView>(parent, "WinPanel", ui);

    protected override void BuildRewards(RectTransform row)
    {
        // The configured win amounts fill the lines first; ShowRewards later overwrites them, and
        // relies on both fields having been set here.
        GoldText = RewardLine(row, "Gold", "+" + Economy.CounterText.Gold(Tuning.Battle.WinGold), Tuning.Results.Gold, UiIcons.Gold);
        XpText = RewardLine(row, "Xp", "+" + Tuning.Battle.WinXp.ToString(CultureInfo.InvariantCulture) + " XP", Tuning.Results.Xp, UiIcons.Star);
    }

    protected override void ShowRewards(int gold, int xp)
    {
        GoldText!.Value = "+" + Economy.CounterText.Gold(gold);
        XpText!.Value = "+" + xp.ToString(CultureInfo.InvariantCulture) + " XP";
    }
}
