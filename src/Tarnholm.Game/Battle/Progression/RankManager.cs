using System.Numerics;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Tweens;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Battle.Progression;

/// <summary>
/// A rank display: one object per rank (lowest first), of which only the current one is shown. Each rank
/// object's second child holds the CP bar as its first child, and its third child is the emblem, which pulses
/// when the rank changes.
/// </summary>
public sealed class RankManager : Component
{
    public GameObject[] ranks = [];

    private bool shown;

    /// <summary>The rank whose object is shown now.</summary>
    public int ShownRank { get; private set; }

    protected override void Start()
    {
        // A display that was told what to show before it started (a result panel showing the rank the battle
        // began with) keeps it; otherwise it shows the record.
        if (shown) return;
        var db = DatabaseManager.instance;
        ShowRank(db.RankNumber, db.Cp);
    }

    /// <summary>Shows one rank with its bar at once.</summary>
    public void ShowRank(int rank, int cp)
    {
        shown = true;
        if (ranks.Length == 0) return;
        ShownRank = Math.Clamp(rank, 0, ranks.Length - 1);
        for (var i = 0; i < ranks.Length; i++) ranks[i].SetActive(i == ShownRank);
        var bar = Bar(ShownRank);
        if (bar is not null) bar.FillAmount = Fraction(cp);
        SetCpLabel(ShownRank, cp);
    }

    /// <summary>Credits a CP change to the record and animates it.</summary>
    public RankChange UpdateRank(int cp)
    {
        var change = DatabaseManager.instance.Apply(null, d => RankRules.Apply(d, cp)).Value;
        Animate(change);
        return change;
    }

    /// <summary>Animates a change already credited: the bar, and on a change of rank the hand-over with the emblem's pulse.</summary>
    public void Animate(RankChange change)
    {
        if (ranks.Length == 0) return;
        ShowRank(change.FromRank, change.FromCp);
        var leaving = Bar(ShownRank);
        if (leaving is null) return;
        switch (change.Step)
        {
            case RankStep.Promoted:
            case RankStep.Demoted:
                var full = change.Step == RankStep.Promoted ? 1f : 0f;
                leaving.DOFillAmount(full, Tuning.Progression.BarLeaveSeconds).OnComplete(() => HandOver(change, 1f - full));
                break;
            default:
                FillTo(ShownRank, change.ToCp);
                break;
        }
    }

    private void HandOver(RankChange change, float startFill)
    {
        var to = Math.Clamp(change.ToRank, 0, ranks.Length - 1);
        ranks[ShownRank].SetActive(false);
        ShownRank = to;
        var bar = Bar(to);
        if (bar is not null) bar.FillAmount = startFill;
        ranks[to].SetActive(true);
        var emblem = Emblem(to);
        if (emblem is not null)
        {
            var big = new Vector2(Tuning.Progression.EmblemPulseScale);
            var seconds = Tuning.Progression.EmblemPulseSeconds;
            emblem.DOScale(big, seconds).OnComplete(() => emblem.DOScale(Vector2.One, seconds));
        }
        FillTo(to, change.ToCp);
    }

    private void FillTo(int rank, int cp)
    {
        SetCpLabel(rank, cp);
        Bar(rank)?.DOFillAmount(Fraction(cp), Tuning.Progression.BarFillSeconds);
    }

    private static float Fraction(int cp) => Math.Clamp(cp / (float)Tuning.Progression.CpPerRank, 0f, 1f);

    /// <summary>The CP bar of a rank object: its second child's first child.</summary>
    public Image? Bar(int rank)
    {
        var t = ranks[rank].Transform;
        return t.ChildCount > 1 && t.GetChild(1).ChildCount > 0 ? t.GetChild(1).GetChild(0).GameObject.GetComponent<Image>() : null;
    }

    /// <summary>The emblem of a rank object: its third child.</summary>
    public RectTransform? Emblem(int rank)
    {
        var t = ranks[rank].Transform;
        return t.ChildCount > 2 ? t.GetChild(2).GameObject.GetComponent<RectTransform>() : null;
    }

    private void SetCpLabel(int rank, int cp)
    {
        var t = ranks[rank].Transform;
        if (t.ChildCount < 2 || t.GetChild(1).ChildCount < 2) return;
        var label = t.GetChild(1).GetChild(1).GameObject.GetComponent<Text>();
        if (label is not null) label.Value = CpLabel(cp);
    }

    /// <summary>"21 / 100 CP".</summary>
    public static string CpLabel(int cp) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Math.Clamp(cp, 0, Tuning.Progression.CpPerRank)} / {Tuning.Progression.CpPerRank} CP");
}
