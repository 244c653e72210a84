using System.Globalization;
using Tarnholm.Platform;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Battle;

/// <summary>The loss panel: "DEFEAT", the lost CP counted down in silence, and the consolation XP.</summary>
public sealed class LosePanelView : ResultPanelView
{
    public Text? XpText { get; private set; }

    protected override string TitleText => "DEFEAT";
    protected override Color Accent => Tuning.Results.LoseAccent;
    protected override Color Ribbon => Tuning.Results.LoseRibbon;

    /// <summary>
    /// The CP of a loss arrive negative and bring their own sign, so -23 becomes "-23 CP" with
    /// nothing added.
    /// </summary>
    public override string FormatCp(int cp) => cp.ToString(CultureInfo.InvariantCulture) + " CP";

    public static LosePanelView Build(UiParent parent, GameUI ui) => Build<LosePanelView>(parent, "LosePanel", ui);

    protected override void BuildRewards(RectTransform row) =>
        XpText = RewardLine(row, "Xp", "+" + Tuning.Battle.LoseXp.ToString(CultureInfo.InvariantCulture) + " XP", Tuning.Results.Xp, UiIcons.Star);

    // A loss pays no gold.
    protected override void ShowRewards(int gold, int xp) => XpText!.Value = "+" + xp.ToString(CultureInfo.InvariantCulture) + " XP";
}
