using System.Globalization;
using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;
using Stats = Tarnholm.Game.Tuning.Layout.ResultPanel.Stats;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The right half of a result panel: one line saying how the battle ended, the battle's figures for both sides
/// and a chart of both armies' value over the battle. Everything comes from the battle's record.
/// </summary>
public sealed class ResultStatsPanel
{
    public static readonly Vector2 Size = Stats.Panel;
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

    /// <summary>
    /// The order is a contract with Fill, which writes rows 0 to 5 by fixed index, and with callers
    /// of Value. The length also sizes both value arrays and drives the row loop in Build, so a new
    /// row needs a matching assignment in Fill.
    /// </summary>
    private static readonly string[] RowNames = ["Pieces placed", "By kind", "Kills", "Damage dealt", "Money earned", "Money spent"];

    public RectTransform Root { get; private set; } = null!;
    public CanvasGroup Group { get; private set; } = null!;

    public string CauseText => cause.Value;
    public string DurationText => duration.Value;

    /// <summary>The advice drawn from the battle, "" when none applied.</summary>
    public string TipText => tip.Value;

    /// <summary>The figures shown for a side, by row: placed, by kind, kills, damage, earned, spent.</summary>
    public string Value(PieceColor side, int row) => (side == PieceColor.white ? whiteValues : blackValues)[row].Value;

    /// <summary>
    /// Reads the white line only; the black one has the same count because both are plotted from
    /// the same samples.
    /// </summary>
    public int ChartPoints => whiteChart.PointCount;

    /// <summary>The one line of a battle's end: who fell, to what, and when.</summary>
    public static string CauseLine(BattleEnd end)
    {
        var at = BattleTopBar.Clock(end.Seconds);
        // Without a recorded striker the sentence leaves out the killer and gives only the side
        // and the time.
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
        p.cause.Place(Top, new Vector2(Size.X, Stats.Cause), new Vector2(0, Stats.CauseTop));

        // The figures: a column of lines from the table's top — the duration, the sides' headings over a rule, then
        // a line for each figure — each line its name at the left and the two sides' values in columns at the right.
        var table = Look.Inset(root, "Table", new Vector2(Size.X, Stats.Table), new Vector2(0, Stats.TableRise));
        var lines = Look.Column(table, "Lines", Top, new Vector2(0, -Stats.LinesTop), Stats.LineGap);
        lines.Cross = LayoutAlign.Center;
        var durationLine = TableLine(lines, "DurationLine", Stats.DurationLine);
        Gap(durationLine, -Stats.LineGap);
        Look.Label(durationLine, "Duration", "Duration", Look.Small, Look.Muted, TextAlign.MiddleLeft).Place(TopLeft, Stats.DurationName, new Vector2(Stats.Inset, 0));
        p.duration = Look.Label(durationLine, "DurationValue", "", Look.Small, Look.Ink, TextAlign.MiddleRight);
        p.duration.Bold = true;
        p.duration.Place(TopRight, new Vector2(Stats.ValueCell.X, Stats.DurationLine), new Vector2(-Stats.Inset, 0));
        var headings = TableLine(lines, "Headings", Stats.FigureLine);
        Gap(headings, Stats.RuleGap - Stats.LineGap);
        var you = Look.Label(headings, "You", "You", Look.Small, WhiteLine, TextAlign.MiddleRight);
        you.Bold = true;
        you.Place(TopRight, Stats.Heading, new Vector2(Stats.YouRight, 0));
        var them = Look.Label(headings, "Black", "Black", Look.Small, BlackLine, TextAlign.MiddleRight);
        them.Bold = true;
        them.Place(TopRight, Stats.Heading, new Vector2(-Stats.Inset, 0));
        var rule = Ui.Image(lines, "Rule", Look.Line);
        rule.RaycastTarget = false;
        rule.Rect().Center(new Vector2(Size.X - 2 * Stats.Inset, Tuning.Layout.Widgets.Outline));
        Gap(rule, Stats.RuleGap - Stats.LineGap);
        for (var r = 0; r < RowNames.Length; r++)
        {
            var line = TableLine(lines, "Line" + r.ToString(CultureInfo.InvariantCulture), Stats.FigureLine);
            Look.Label(line, RowNames[r], RowNames[r], Look.Caption, Look.Muted, TextAlign.MiddleLeft).Place(TopLeft, Stats.FigureName, new Vector2(Stats.Inset, 0));
            p.whiteValues[r] = Value(line, "You" + r, Stats.YouRight);
            p.blackValues[r] = Value(line, "Black" + r, -Stats.Inset);
        }

        lines.Arrange();

        // One line of advice from this battle's figures, between the figures and the chart.
        p.tip = Look.Label(root, "Tip", "", Look.Caption, Look.Ink, TextAlign.MiddleLeft);
        p.tip.Wrap = true;
        p.tip.Place(new Vector2(0.5f, 0.5f), new Vector2(Size.X - Stats.TipInset, Stats.Tip), new Vector2(0, Stats.TipRise));

        // The chart: its title and the key at the top, the plot with its axis, the battle's start and end under it.
        var chart = Look.Inset(root, "Chart", new Vector2(Size.X, Stats.Chart), new Vector2(0, Stats.ChartRise));
        p.chartTop = Look.Label(chart, "Title", "Army value", Look.Caption, Look.Muted, TextAlign.MiddleLeft);
        p.chartTop.Bold = true;
        p.chartTop.Place(TopLeft, Stats.ChartTitle, new Vector2(Stats.Inset, -Stats.ChartEdge));
        p.chartEnd = Look.Label(chart, "End", "", Look.Caption - 2, Look.Muted, TextAlign.MiddleRight);
        p.chartEnd.Place(new Vector2(1f, 0f), Stats.ChartEnd, new Vector2(-Stats.Inset, Stats.ChartFoot));
        Look.Label(chart, "Start", "0:00", Look.Caption - 2, Look.Muted, TextAlign.MiddleLeft).Place(new Vector2(0f, 0f), Stats.ChartStart, new Vector2(Stats.Inset, Stats.ChartFoot));
        var area = Ui.Node(chart, "Plot");
        area.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(Size.X - Stats.PlotInset, Stats.Plot), new Vector2(0, Stats.PlotRise));
        var axis = Ui.Image(area, "Axis", Look.Line);
        axis.RaycastTarget = false;
        axis.Place(new Vector2(0.5f, 0f), new Vector2(Size.X - Stats.PlotInset, Tuning.Layout.Widgets.Outline), Vector2.Zero);
        p.blackChart = Line(area, "BlackArmy", BlackLine);
        p.whiteChart = Line(area, "WhiteArmy", WhiteLine);
        Legend(chart, "YouKey", "You", WhiteLine, new Vector2(Stats.YouKeyRight, -Stats.ChartEdge));
        Legend(chart, "BlackKey", "Black", BlackLine, new Vector2(-Stats.Inset, -Stats.ChartEdge));
        return p;
    }

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>A line of the figures' table, as wide as the table.</summary>
    private static RectTransform TableLine(UiParent lines, string name, float height)
    {
        var line = Ui.Node(lines, name);
        line.Center(new Vector2(Size.X, height));
        return line;
    }

    private static void Gap(Component item, float after) => item.GameObject.AddComponent(new LayoutGap { After = after });

    private static Text Value(UiParent line, string name, float right)
    {
        var t = Look.Label(line, name, "", Look.Caption, Look.Ink, TextAlign.MiddleRight);
        t.Bold = true;
        t.Place(TopRight, Stats.ValueCell, new Vector2(right, 0));
        // The cells stand side by side, so a long value (a long battle's pieces by kind) is set smaller rather than
        // running into its neighbour.
        ShrinkToFit.On(t, Stats.ValueMinSize);
        return t;
    }

    private static Image Line(RectTransform area, string name, Color color)
    {
        var line = Ui.Image(area, name, color, "polyline").Fill();
        line.LineWidth = Stats.ChartLine;
        line.RaycastTarget = false;
        return line;
    }

    private static void Legend(UiParent chart, string name, string label, Color color, Vector2 offset)
    {
        var swatch = Ui.Image(chart, name, color, "rounded");
        swatch.CornerRadius = Stats.SwatchRadius;
        swatch.RaycastTarget = false;
        // Both are placed by their top-right corners: the swatch ends just before the label's box begins.
        swatch.Place(TopRight, Stats.Swatch, offset + Stats.SwatchAt);
        Look.Label(chart, name + "Text", label, Look.Caption - 2, color, TextAlign.MiddleLeft).Place(TopRight, Stats.KeyWord, offset);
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
        // Division rounded up: 240 samples or fewer give step 1, while 1000 give (1000 + 239) /
        // 240 = 5.
        var step = Math.Max(1, (samples.Count + MaxPoints - 1) / MaxPoints);
        // Counts the samples the loop will visit, plus one if it steps past the last. For 1000
        // samples at step 5 that is 999 / 5 + 1 = 200, and since 999 % 5 is 4, one more makes 201.
        var count = samples.Count == 0 ? 0 : (samples.Count - 1) / step + 1 + ((samples.Count - 1) % step == 0 ? 0 : 1);
        var points = new Vector2[count];
        var n = 0;
        for (var i = 0; i < samples.Count; i += step) points[n++] = Point(samples[i], top, span, white);
        // True only when the loop missed the final sample, so the curve still reaches the end of
        // the record. With no samples count is 0 and samples[^1] is not evaluated.
        if (n < count) points[n++] = Point(samples[^1], top, span, white);
        line.Points = points;
        line.PointCount = n;
    }

    /// <summary>
    /// Maps a sample to fractions of the plot: time is clamped to 0..1, and the peak value lands at
    /// 0.92, leaving headroom above the curve. With top 1000, an army worth 500 gives 0.46. The
    /// cast to float matters, as dividing the integers would flatten everything below the peak to
    /// zero.
    /// </summary>
    private static Vector2 Point(ArmySample s, int top, double span, bool white) =>
        new((float)Math.Clamp(s.Seconds / span, 0, 1), (white ? s.White : s.Black) / (float)top * 0.92f);
}
