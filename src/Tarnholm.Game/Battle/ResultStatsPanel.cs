using System.Globalization;
using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The right half of a result panel: one line saying how the battle ended, the battle's figures for both sides
/// and a chart of both armies' value over the battle. Everything comes from the battle's record.
/// </summary>
public sealed class ResultStatsPanel
{
    public static readonly Vector2 Size = new(640f, 700f);
    private static readonly Color WhiteLine = new(0.96f, 0.93f, 0.82f);
    private static readonly Color BlackLine = new(0.95f, 0.38f, 0.32f);
    private static readonly string[] KindGlyphs = ["\u265F", "\u265E", "\u265D", "\u265C", "\u265B"];

    private Text cause = null!;
    private Text duration = null!;
    private Text tip = null!;
    private readonly Text[] whiteValues = new Text[RowNames.Length];
    private readonly Text[] blackValues = new Text[RowNames.Length];
    private Image whiteChart = null!;
    private Image blackChart = null!;
    private Text chartTop = null!;
    private Text chartEnd = null!;

    private static readonly string[] RowNames = ["Pieces placed", "By kind", "Kills", "Damage dealt", "Money earned", "Money spent"];

    public RectTransform Root { get; private set; } = null!;
    public CanvasGroup Group { get; private set; } = null!;

    public string CauseText => cause.Value;
    public string DurationText => duration.Value;

    /// <summary>The advice drawn from the battle, "" when none applied.</summary>
    public string TipText => tip.Value;

    /// <summary>The figures shown for a side, by row: placed, by kind, kills, damage, earned, spent.</summary>
    public string Value(PieceColor side, int row) => (side == PieceColor.white ? whiteValues : blackValues)[row].Value;

    public int ChartPoints => whiteChart.PointCount;

    /// <summary>The one line of a battle's end: who fell, to what, and when.</summary>
    public static string CauseLine(BattleEnd end)
    {
        var at = BattleTopBar.Clock(end.Seconds);
        if (end.StrikerKind is not { } kind)
            return end.Fallen == PieceColor.white ? "Your King fell at " + at : "The black King fell at " + at;
        var name = Tuning.Pieces.Name[(int)kind];
        return end.Fallen == PieceColor.white
            ? "Your King fell to a black " + name + " at " + at
            : "The black King fell to your " + name + " at " + at;
    }

    public static ResultStatsPanel Build(UiParent frame, Vector2 offset, Color accent)
    {
        var p = new ResultStatsPanel();
        var root = Ui.Node(frame, "Stats");
        root.SetAnchors(new Vector2(0.5f, 0.5f), Size, offset);
        p.Root = root;
        p.Group = root.GameObject.AddComponent<CanvasGroup>();
        p.Group.Alpha = 0f;

        p.cause = Look.Label(root, "Cause", "", Look.Body, accent, TextAlign.MiddleLeft);
        p.cause.Bold = true;
        p.cause.Wrap = true;
        p.cause.Shadow = Look.TextShadow;
        p.cause.Place(new Vector2(0.5f, 1f), new Vector2(Size.X, 86), new Vector2(0, -4));

        var table = Look.Inset(root, "Table", new Vector2(Size.X, 300), new Vector2(0, 120));
        var header = 0f;
        Look.Label(table, "Duration", "Duration", Look.Small, Look.Muted, TextAlign.MiddleLeft).Place(new Vector2(0f, 1f), new Vector2(240, 36), new Vector2(20, -10));
        p.duration = Look.Label(table, "DurationValue", "", Look.Small, Look.Ink, TextAlign.MiddleRight);
        p.duration.Bold = true;
        p.duration.Place(new Vector2(1f, 1f), new Vector2(200, 36), new Vector2(-20, -10));
        header -= 40f;
        var you = Look.Label(table, "You", "You", Look.Small, WhiteLine, TextAlign.MiddleRight);
        you.Bold = true;
        you.Place(new Vector2(1f, 1f), new Vector2(170, 32), new Vector2(-210, header - 6));
        var them = Look.Label(table, "Black", "Black", Look.Small, BlackLine, TextAlign.MiddleRight);
        them.Bold = true;
        them.Place(new Vector2(1f, 1f), new Vector2(170, 32), new Vector2(-20, header - 6));
        var rule = Ui.Image(table, "Rule", Look.Line);
        rule.RaycastTarget = false;
        rule.Place(new Vector2(0.5f, 1f), new Vector2(Size.X - 40, 2), new Vector2(0, header - 42));
        for (var r = 0; r < RowNames.Length; r++)
        {
            var y = header - 48 - r * 34f;
            Look.Label(table, RowNames[r], RowNames[r], Look.Caption, Look.Muted, TextAlign.MiddleLeft).Place(new Vector2(0f, 1f), new Vector2(220, 32), new Vector2(20, y));
            p.whiteValues[r] = Value(table, "You" + r, new Vector2(-210, y));
            p.blackValues[r] = Value(table, "Black" + r, new Vector2(-20, y));
        }

        // One line of advice from this battle's figures, between the figures and the chart.
        p.tip = Look.Label(root, "Tip", "", Look.Caption, Look.Ink, TextAlign.MiddleLeft);
        p.tip.Wrap = true;
        p.tip.Place(new Vector2(0.5f, 0.5f), new Vector2(Size.X - 16, 88), new Vector2(0, -76));

        var chart = Look.Inset(root, "Chart", new Vector2(Size.X, 230), new Vector2(0, -235));
        p.chartTop = Look.Label(chart, "Title", "Army value", Look.Caption, Look.Muted, TextAlign.MiddleLeft);
        p.chartTop.Bold = true;
        p.chartTop.Place(new Vector2(0f, 1f), new Vector2(400, 30), new Vector2(20, -8));
        p.chartEnd = Look.Label(chart, "End", "", Look.Caption - 2, Look.Muted, TextAlign.MiddleRight);
        p.chartEnd.Place(new Vector2(1f, 0f), new Vector2(200, 26), new Vector2(-20, 6));
        Look.Label(chart, "Start", "0:00", Look.Caption - 2, Look.Muted, TextAlign.MiddleLeft).Place(new Vector2(0f, 0f), new Vector2(120, 26), new Vector2(20, 6));
        var area = Ui.Node(chart, "Plot");
        area.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(Size.X - 48, 130), new Vector2(0, 2));
        var axis = Ui.Image(area, "Axis", Look.Line);
        axis.RaycastTarget = false;
        axis.Place(new Vector2(0.5f, 0f), new Vector2(Size.X - 48, 2), Vector2.Zero);
        p.blackChart = Line(area, "BlackArmy", BlackLine);
        p.whiteChart = Line(area, "WhiteArmy", WhiteLine);
        Legend(chart, "YouKey", "You", WhiteLine, new Vector2(-150, -8));
        Legend(chart, "BlackKey", "Black", BlackLine, new Vector2(-20, -8));
        return p;
    }

    private static Text Value(UiParent table, string name, Vector2 offset)
    {
        var t = Look.Label(table, name, "", Look.Caption, Look.Ink, TextAlign.MiddleRight);
        t.Bold = true;
        t.Place(new Vector2(1f, 1f), new Vector2(200, 32), offset);
        return t;
    }

    private static Image Line(RectTransform area, string name, Color color)
    {
        var line = Ui.Image(area, name, color, "polyline").Fill();
        line.LineWidth = 4f;
        line.RaycastTarget = false;
        return line;
    }

    private static void Legend(UiParent chart, string name, string label, Color color, Vector2 offset)
    {
        var swatch = Ui.Image(chart, name, color, "rounded");
        swatch.CornerRadius = 3f;
        swatch.RaycastTarget = false;
        // Both are placed by their top-right corners: the swatch ends just before the label's box begins.
        swatch.Place(new Vector2(1f, 1f), new Vector2(22, 6), offset + new Vector2(-88, -12));
        Look.Label(chart, name + "Text", label, Look.Caption - 2, color, TextAlign.MiddleLeft).Place(new Vector2(1f, 1f), new Vector2(80, 30), offset);
    }

    /// <summary>Fills the panel from the battle's record.</summary>
    public void Show(BattleStats stats)
    {
        cause.Value = stats.End is { } end ? CauseLine(end) : "";
        duration.Value = BattleTopBar.Clock(stats.Duration);
        var advice = BattleTips.For(stats);
        tip.Value = advice.Length == 0 ? "" : "Tip: " + advice;
        Fill(whiteValues, stats.White);
        Fill(blackValues, stats.Black);

        var samples = stats.ArmyHistory;
        var top = 1;
        for (var i = 0; i < samples.Count; i++) top = Math.Max(top, Math.Max(samples[i].White, samples[i].Black));
        var span = Math.Max(stats.Duration, 1.0);
        Plot(whiteChart, samples, top, span, white: true);
        Plot(blackChart, samples, top, span, white: false);
        chartTop.Value = "Army value \u00B7 peak " + Economy.CounterText.Grouped(top) + "$";
        chartEnd.Value = BattleTopBar.Clock(stats.Duration);
    }

    private static void Fill(Text[] values, SideStats side)
    {
        values[0].Value = side.PlacedTotal.ToString(CultureInfo.InvariantCulture);
        var kinds = "";
        for (var k = 0; k < KindGlyphs.Length; k++)
        {
            var n = side.Placed((PieceKind)k);
            if (n == 0) continue;
            if (kinds.Length > 0) kinds += " ";
            kinds += KindGlyphs[k] + n.ToString(CultureInfo.InvariantCulture);
        }
        values[1].Value = kinds.Length == 0 ? "\u2014" : kinds;
        values[2].Value = side.Kills.ToString(CultureInfo.InvariantCulture);
        values[3].Value = Economy.CounterText.Grouped(side.Damage);
        values[4].Value = Economy.CounterText.Grouped(side.MoneyEarned) + "$";
        values[5].Value = Economy.CounterText.Grouped(side.MoneySpent) + "$";
    }

    // A long battle is thinned to at most this many points, taking every n-th sample and always the last.
    private const int MaxPoints = 240;

    private static void Plot(Image line, IReadOnlyList<ArmySample> samples, int top, double span, bool white)
    {
        var step = Math.Max(1, (samples.Count + MaxPoints - 1) / MaxPoints);
        var count = samples.Count == 0 ? 0 : (samples.Count - 1) / step + 1 + ((samples.Count - 1) % step == 0 ? 0 : 1);
        var points = new Vector2[count];
        var n = 0;
        for (var i = 0; i < samples.Count; i += step) points[n++] = Point(samples[i], top, span, white);
        if (n < count) points[n++] = Point(samples[^1], top, span, white);
        line.Points = points;
        line.PointCount = n;
    }

    private static Vector2 Point(ArmySample s, int top, double span, bool white) =>
        new((float)Math.Clamp(s.Seconds / span, 0, 1), (white ? s.White : s.Black) / (float)top * 0.92f);
}
