using System.Globalization;
using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Profile;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

using Layout = Tarnholm.Game.Tuning.Layout.History;

namespace Tarnholm.Game.Menu;

/// <summary>
/// The player's battles: a chart of where the last fifty left them on the rank ladder, and the battles newest
/// first, a page at a time, each with its result, date, length, CP and rank, and "Watch" where its replay is kept.
/// </summary>
public sealed class HistoryPanel : Component
{
    public const int RowsPerPage = 6;
    private static readonly Color WinColor = new(0.36f, 0.78f, 0.45f);
    private static readonly Color LossColor = new(0.86f, 0.36f, 0.32f);

    /// <summary>
    /// One bar and one dot for each battle the history keeps. DrawChart goes through both arrays
    /// with the same index, so they must stay equally long.
    /// </summary>
    private readonly Image[] bars = new Image[Tuning.Replay.KeptHistory];
    private readonly Image[] caps = new Image[Tuning.Replay.KeptHistory];
    private readonly Row[] rows = new Row[RowsPerPage];
    private RectTransform plot = null!;
    private Text high = null!;
    private Text low = null!;
    private Text empty = null!;
    private Text pageText = null!;
    private Button previous = null!;
    private Button next = null!;
    private Text message = null!;
    /// <summary>
    /// A copy of the record's history, replaced as a whole by Refresh; paging reads only this copy,
    /// so the list holds still while the player turns pages.
    /// </summary>
    private List<BattleHistoryEntry> newestFirst = [];
    private int page;

    public MenuPanel Panel { get; private set; } = null!;

    /// <summary>The battles shown, newest first.</summary>
    public IReadOnlyList<BattleHistoryEntry> Shown => newestFirst;

    public int Page => page;

    private sealed class Row
    {
        public GameObject Root = null!;
        public Image ResultPill = null!;
        public Text Result = null!;
        public Text Date = null!;
        public Text Duration = null!;
        public Text Cp = null!;
        public Text Rank = null!;
        public Text Mode = null!;
        public Button Watch = null!;
        public Text NoReplay = null!;
        /// <summary>
        /// The replay's file name, set by Fill only if the file was there at that moment; null
        /// means the row has nothing to watch.
        /// </summary>
        public string? Replay;
    }

    public static HistoryPanel Build(UiParent parent)
    {
        var panel = MenuPanel.Build(parent, "History", Layout.Card, "Battle history");
        var history = panel.GameObject.AddComponent<HistoryPanel>();
        history.Panel = panel;
        history.BuildChart(panel.Card);
        history.BuildList(panel.Card);
        panel.Opened += history.Refresh;
        return history;
    }

    private void BuildChart(Image card)
    {
        var wellSize = new Vector2(Layout.Card.X - 2 * Layout.Margin, Layout.WellHeight);
        var well = Look.Inset(card, "Chart", wellSize);
        well.Place(new Vector2(0.5f, 1f), wellSize, new Vector2(0, Layout.WellTop));
        var caption = Look.Label(well, "Caption", "CP over the last 50 battles", Look.Small, Look.Muted, TextAlign.MiddleLeft);
        caption.Place(new Vector2(0f, 1f), Layout.Caption, Layout.CaptionAt);
        var key = Look.Row(well, "Key", new Vector2(1f, 1f), Layout.KeyAt, Layout.KeyWordGap);
        Key(key, "Won", "won", WinColor).GameObject.AddComponent(new LayoutGap { After = Layout.KeysGap - Layout.KeyWordGap });
        Key(key, "Lost", "lost", LossColor);
        key.Arrange();
        high = Look.Label(well, "High", "", Look.Caption, Look.Muted, TextAlign.TopRight);
        high.Place(new Vector2(0f, 1f), Layout.Scale, Layout.HighAt);
        low = Look.Label(well, "Low", "", Look.Caption, Look.Muted, TextAlign.BottomRight);
        low.Place(new Vector2(0f, 0f), Layout.Scale, Layout.LowAt);
        plot = Ui.Node(well, "Plot");
        plot.SetAnchors(new Vector2(0f, 0f), new Vector2(wellSize.X - Layout.PlotAt.X - Layout.PlotRight, Layout.PlotHeight), Layout.PlotAt);
        plot.Pivot = Vector2.Zero;
        var axis = Ui.Image(plot, "Axis", Look.Line);
        axis.RaycastTarget = false;
        axis.Span(new Vector2(0f, 0f), new Vector2(1f, 0f));
        axis.Rect().SizeDelta = new Vector2(0, Layout.Axis);
        for (var i = 0; i < bars.Length; i++)
        {
            bars[i] = Ui.Image(plot, "Bar" + i, WinColor, "rounded");
            bars[i].CornerRadius = Layout.BarRadius;
            bars[i].RaycastTarget = false;
            caps[i] = Ui.Image(plot, "Dot" + i, Look.Ink, "circle");
            caps[i].RaycastTarget = false;
        }
    }

    /// <summary>A colour swatch and its word, one after the other in the key; returns the word.</summary>
    private static Text Key(UiParent key, string name, string text, Color color)
    {
        var swatch = Ui.Image(key, name + "Swatch", color, "rounded");
        swatch.CornerRadius = Layout.KeySwatchRadius;
        swatch.RaycastTarget = false;
        swatch.Rect().Center(new Vector2(Layout.KeySwatch, Layout.KeySwatch));
        var word = Look.Label(key, name, text, Look.Caption, Look.Muted, TextAlign.MiddleLeft);
        word.Rect().Center(Layout.KeyWord);
        return word;
    }

    private void BuildList(Image card)
    {
        var top = Layout.WellTop - Layout.WellHeight - Layout.HeadGap;
        var columns = Layout.Columns;
        var result = columns[0];
        var header = new (string Text, float Left, float Width, TextAlign Align)[]
        {
            ("Result", result.Left - (Layout.ResultHeadWidth - result.Width) * 0.5f, Layout.ResultHeadWidth, TextAlign.MiddleCenter),
            ("Date", columns[1].Left, columns[1].Width, TextAlign.MiddleLeft), ("Length", columns[2].Left, columns[2].Width, TextAlign.MiddleLeft),
            ("CP", columns[3].Left, columns[3].Width, TextAlign.MiddleLeft), ("Rank after", columns[4].Left, columns[4].Width, TextAlign.MiddleLeft),
            ("Battle", columns[5].Left, columns[5].Width, TextAlign.MiddleLeft),
        };
        foreach (var (text, left, width, align) in header)
        {
            var label = Look.Label(card, "Head" + text, text, Look.Caption, Look.Muted, align);
            label.Place(new Vector2(0f, 1f), new Vector2(width, Layout.HeadHeight), new Vector2(Layout.Margin + left, top));
        }

        var list = Look.Column(card, "Rows", new Vector2(0f, 1f), new Vector2(Layout.Margin, top - Layout.RowsDrop), Layout.RowGap);
        for (var i = 0; i < RowsPerPage; i++)
        {
            rows[i] = BuildRow(list, i);
        }

        list.Arrange();
        empty = Look.Label(card, "Empty", "No battles yet. Every battle you fight will be listed here, with its replay.", Look.Body, Look.Muted);
        empty.Wrap = true;
        empty.Place(new Vector2(0.5f, 1f), Layout.Empty, new Vector2(0, top - Layout.EmptyDrop));

        // Only the arrows that lead somewhere are shown, so they are placed by hand: a row would close up.
        var arrow = new Vector2(Layout.PagerArrow, Layout.PagerArrow);
        previous = Look.IconButton(card, "Previous", UiIcons.Back, Layout.PagerArrow);
        previous.Place(new Vector2(0.5f, 0f), arrow, new Vector2(-Layout.PagerStep, Layout.PagerBottom));
        previous.AddListener(() => ShowPage(page - 1));
        next = Look.IconButton(card, "Next", UiIcons.Forward, Layout.PagerArrow);
        next.Place(new Vector2(0.5f, 0f), arrow, new Vector2(Layout.PagerStep, Layout.PagerBottom));
        next.AddListener(() => ShowPage(page + 1));
        pageText = Look.Label(card, "Page", "", Look.Small, Look.Ink);
        pageText.Place(new Vector2(0.5f, 0f), Layout.PageCount, new Vector2(0, Layout.PagerBottom));
        message = Look.Message(card, "Message", new Vector2(1f, 0f), Layout.Message, Layout.MessageAt);
    }

    private Row BuildRow(UiParent list, int index)
    {
        var strip = Ui.Image(list, "Row" + index, index % 2 == 0 ? new Color(1f, 1f, 1f, 0.04f) : new Color(0f, 0f, 0f, 0f), "rounded");
        strip.CornerRadius = Layout.RowRadius;
        strip.RaycastTarget = false;
        strip.Rect().Center(new Vector2(Layout.Card.X - 2 * Layout.Margin, Layout.RowHeight));
        var row = new Row { Root = strip.GameObject };
        var columns = Layout.Columns;
        row.ResultPill = Ui.Image(strip, "ResultPill", WinColor, "rounded");
        row.ResultPill.CornerRadius = Layout.ResultRadius;
        row.ResultPill.RaycastTarget = false;
        Cell(row.ResultPill, columns[0]);
        row.Result = Look.Label(row.ResultPill, "Text", "", Look.Small, Look.InkOnGold);
        row.Result.Bold = true;
        row.Result.Fill();
        row.Date = Cell(Look.Label(strip, "Date", "", Look.Small, Look.Ink, TextAlign.MiddleLeft), columns[1]);
        row.Duration = Cell(Look.Label(strip, "Length", "", Look.Small, Look.Ink, TextAlign.MiddleLeft), columns[2]);
        row.Cp = Cell(Look.Label(strip, "Cp", "", Look.Small, Look.Ink, TextAlign.MiddleLeft), columns[3]);
        row.Cp.Bold = true;
        row.Rank = Cell(Look.Label(strip, "Rank", "", Look.Small, Look.Ink, TextAlign.MiddleLeft), columns[4]);
        row.Mode = Cell(Look.Label(strip, "Mode", "", Look.Small, Look.Muted, TextAlign.MiddleLeft), columns[5]);
        row.Watch = Look.Button(strip, "Watch", "Watch", Look.ButtonStyle.Secondary, UiIcons.Play, Layout.Watch);
        row.Watch.Place(new Vector2(1f, 0.5f), Layout.Watch, new Vector2(Layout.WatchRight, 0));
        row.Watch.AddListener(() => Watch(row));
        row.NoReplay = Look.Label(strip, "NoReplay", "No replay", Look.Caption, Look.Muted, TextAlign.MiddleCenter);
        row.NoReplay.Place(new Vector2(1f, 0.5f), new Vector2(Layout.Watch.X, Layout.CellHeight), new Vector2(Layout.WatchRight, 0));
        return row;
    }

    private static T Cell<T>(T widget, (float Left, float Width) column) where T : Component =>
        widget.Place(new Vector2(0f, 0.5f), new Vector2(column.Width, Layout.CellHeight), new Vector2(column.Left, 0));

    /// <summary>Reads the record's history again and shows its newest page.</summary>
    public void Refresh()
    {
        var history = Require<DatabaseManager>().History ?? [];
        newestFirst = [.. history];
        newestFirst.Reverse();
        message.Value = "";
        DrawChart(history);
        ShowPage(0);
    }

    public void ShowPage(int wanted)
    {
        var pages = Math.Max(1, (newestFirst.Count + RowsPerPage - 1) / RowsPerPage);
        page = Math.Clamp(wanted, 0, pages - 1);
        var folder = Require<GameServices>().Replays;
        for (var i = 0; i < RowsPerPage; i++)
        {
            var index = page * RowsPerPage + i;
            var row = rows[i];
            row.Root.SetActive(index < newestFirst.Count);
            if (index >= newestFirst.Count) continue;
            Fill(row, newestFirst[index], folder);
        }
        empty.GameObject.SetActive(newestFirst.Count == 0);
        var paging = newestFirst.Count > RowsPerPage;
        // Only the ways that lead somewhere are shown; the page count stays in its place between them.
        previous.GameObject.SetActive(paging && page > 0);
        next.GameObject.SetActive(paging && page < pages - 1);
        pageText.Value = newestFirst.Count == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
            $"{page * RowsPerPage + 1}–{Math.Min(newestFirst.Count, (page + 1) * RowsPerPage)} of {newestFirst.Count}");
    }

    private static void Fill(Row row, BattleHistoryEntry e, Platform.Storage.IFileFolder? folder)
    {
        row.ResultPill.Color = e.Won ? WinColor : LossColor;
        row.Result.Value = e.Won ? "WIN" : e.Left ? "LEFT" : "LOSS";
        row.Date.Value = e.Date.ToString("d MMM yyyy  HH:mm", CultureInfo.InvariantCulture);
        // The battle clock's rule, so the length reads as the result screen showed it.
        row.Duration.Value = BattleTopBar.Clock(e.Seconds);
        // As the result screen showed it: a loss or a leave that took nothing (the lowest rank) reads "0 CP" in the
        // loss colour, not as a gain.
        row.Cp.Value = e.Won ? GameUI.WinText(e.CpChange) : GameUI.LoseText(e.CpChange);
        row.Cp.Color = e.Won ? WinColor : LossColor;
        row.Rank.Value = RankName(e.RankAfter) + "  ·  " + e.CpAfter.ToString(CultureInfo.InvariantCulture) + " CP";
        row.Mode.Value = e.Mode == BattleHistoryEntry.Practice ? "Practice" : "Ranked";
        row.Replay = e.Replay is { } name && folder is not null && folder.Exists(name) ? name : null;
        row.Watch.GameObject.SetActive(row.Replay is not null);
        row.NoReplay.GameObject.SetActive(row.Replay is null);
    }

    /// <summary>
    /// A rank outside the table is shown as the nearest one in it, so an unexpected number in the
    /// record cannot index past the names.
    /// </summary>
    private static string RankName(int rank) => Tuning.Progression.RankNames[Math.Clamp(rank, 0, Tuning.Progression.RankCount - 1)];

    // Each battle's place on the ladder: its rank's whole bar below it plus the CP it left in the bar.
    private static int Ladder(BattleHistoryEntry e) => e.RankAfter * Tuning.Progression.CpPerRank + e.CpAfter;

    private void DrawChart(IReadOnlyList<BattleHistoryEntry> history)
    {
        var n = history.Count;
        int lowest = int.MaxValue, highest = int.MinValue;
        foreach (var e in history)
        {
            lowest = Math.Min(lowest, Ladder(e));
            highest = Math.Max(highest, Ladder(e));
        }
        if (n == 0) lowest = highest = 0;
        // Round the range out to whole tens, with room for a flat history to read as a line through the middle.
        var bottom = Math.Max(0, (lowest - 10) / 10 * 10);
        var topValue = Math.Max(bottom + 20, (highest + 19) / 10 * 10);
        high.Value = LadderText(topValue);
        low.Value = LadderText(bottom);
        var size = plot.SizeDelta;
        var slot = size.X / bars.Length;
        for (var i = 0; i < bars.Length; i++)
        {
            var shown = i < n;
            bars[i].GameObject.SetActive(shown);
            caps[i].GameObject.SetActive(shown);
            if (!shown) continue;
            var e = history[i];
            var h = DotHeight(Ladder(e), bottom, topValue, size.Y);
            var x = (i + 0.5f) * slot;
            bars[i].Color = e.Won ? WinColor : LossColor;
            bars[i].GradientTop = Color.Lerp(bars[i].Color, Color.White, 0.25f);
            caps[i].Color = Color.Lerp(bars[i].Color, Color.White, 0.45f);
            // Each bar stands on the axis, centred in its slot, with its dot centred on the bar's top less the sink.
            bars[i].Rect().SetAnchors(Vector2.Zero, new Vector2(slot * Layout.BarShare, h), new Vector2(x - slot * Layout.BarShare * 0.5f, Layout.Axis));
            caps[i].Rect().SetAnchors(Vector2.Zero, new Vector2(Layout.Dot, Layout.Dot), new Vector2(x - Layout.Dot * 0.5f, h - Layout.DotSink));
        }
    }

    /// <summary>
    /// How high a battle's dot stands in a plot <paramref name="plotHeight"/> tall: the range from
    /// <paramref name="bottom"/> to <paramref name="top"/> fills the plot between a floor band and the top, so a
    /// run of losses at the lowest rank reads as a row of dots above the axis, not a line lost in it.
    /// </summary>
    public static float DotHeight(int ladder, int bottom, int top, float plotHeight)
    {
        // A short plot keeps three quarters of its height above the floor band.
        var floor = MathF.Min(Layout.DotFloor, plotHeight / 4f);
        var share = Math.Clamp((ladder - bottom) / (float)Math.Max(1, top - bottom), 0f, 1f);
        return floor + share * (plotHeight - Layout.DotHeadroom - floor);
    }

    private static string LadderText(int ladder)
    {
        // Turns a ladder value back into a rank and the CP within it, the reverse of Ladder. The
        // scale's top can lie beyond the last rank's bar; the rank then stays the last one and the
        // CP runs on past a full bar.
        var rank = Math.Min(ladder / Tuning.Progression.CpPerRank, Tuning.Progression.RankCount - 1);
        var cp = ladder - rank * Tuning.Progression.CpPerRank;
        return RankName(rank) + " " + cp.ToString(CultureInfo.InvariantCulture);
    }

    private void Watch(Row row)
    {
        if (row.Replay is not { } name) return;
        MenuSounds.Click(World);
        var viewer = ReplayViewer.Open(World, name);
        if (viewer.Refusal is { } reason)
        {
            // The viewer shows the reason too; the list keeps it after the viewer is closed.
            message.Color = Look.Failure;
            message.Value = "Cannot show this replay: " + reason + ".";
        }
    }
}
