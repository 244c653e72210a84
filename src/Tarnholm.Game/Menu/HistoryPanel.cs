using System.Globalization;
using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Profile;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>
/// The player's battles: a chart of where the last fifty left them on the rank ladder, and the battles newest
/// first, a page at a time, each with its result, date, length, CP and rank, and "Watch" where its replay is kept.
/// </summary>
public sealed class HistoryPanel : Component
{
    public const int RowsPerPage = 6;
    private const float Width = 1560f;
    private const float ChartHeight = 190f;
    private const float RowHeight = 66f;
    private static readonly Vector2 CardSize = new(Width, 1000);
    private static readonly Color WinColor = new(0.36f, 0.78f, 0.45f);
    private static readonly Color LossColor = new(0.86f, 0.36f, 0.32f);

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
        public string? Replay;
    }

    public static HistoryPanel Build(UiParent parent)
    {
        var panel = MenuPanel.Build(parent, "History", CardSize, "Battle history");
        var history = panel.GameObject.AddComponent<HistoryPanel>();
        history.Panel = panel;
        history.BuildChart(panel.Card);
        history.BuildList(panel.Card);
        panel.Opened += history.Refresh;
        return history;
    }

    private void BuildChart(Image card)
    {
        var well = Look.Inset(card, "Chart", new Vector2(Width - 100, ChartHeight + 70));
        well.Place(new Vector2(0.5f, 1f), new Vector2(Width - 100, ChartHeight + 70), new Vector2(0, -150));
        var caption = Look.Label(well, "Caption", "CP over the last 50 battles", Look.Small, Look.Muted, TextAlign.MiddleLeft);
        caption.Place(new Vector2(0f, 1f), new Vector2(700, 36), new Vector2(24, -12));
        Key(well, "Won", "won", WinColor, -150);
        Key(well, "Lost", "lost", LossColor, -24);
        high = Look.Label(well, "High", "", Look.Caption, Look.Muted, TextAlign.TopRight);
        high.Place(new Vector2(0f, 1f), new Vector2(170, 30), new Vector2(12, -54));
        low = Look.Label(well, "Low", "", Look.Caption, Look.Muted, TextAlign.BottomRight);
        low.Place(new Vector2(0f, 0f), new Vector2(170, 30), new Vector2(12, 18));
        plot = Ui.Node(well, "Plot");
        plot.SetAnchors(new Vector2(0f, 0f), new Vector2(Width - 100 - 230, ChartHeight - 30), new Vector2(200, 18));
        plot.Pivot = Vector2.Zero;
        var axis = Ui.Image(plot, "Axis", Look.Line);
        axis.RaycastTarget = false;
        axis.Span(new Vector2(0f, 0f), new Vector2(1f, 0f));
        axis.Rect().SizeDelta = new Vector2(0, 2);
        for (var i = 0; i < bars.Length; i++)
        {
            bars[i] = Ui.Image(plot, "Bar" + i, WinColor, "rounded");
            bars[i].CornerRadius = 4f;
            bars[i].RaycastTarget = false;
            caps[i] = Ui.Image(plot, "Dot" + i, Look.Ink, "circle");
            caps[i].RaycastTarget = false;
        }
    }

    private static void Key(Image well, string name, string text, Color color, float x)
    {
        var swatch = Ui.Image(well, name + "Swatch", color, "rounded");
        swatch.CornerRadius = 4f;
        swatch.RaycastTarget = false;
        swatch.Place(new Vector2(1f, 1f), new Vector2(18, 18), new Vector2(x - 84, -21));
        Look.Label(well, name, text, Look.Caption, Look.Muted, TextAlign.MiddleLeft).Place(new Vector2(1f, 1f), new Vector2(70, 36), new Vector2(x, -12));
    }

    private void BuildList(Image card)
    {
        var top = -150 - ChartHeight - 70 - 20;
        var header = new (string Text, float X, float W, TextAlign Align)[]
        {
            ("Result", 60, 150, TextAlign.MiddleCenter), ("Date", 240, 300, TextAlign.MiddleLeft), ("Length", 560, 120, TextAlign.MiddleLeft),
            ("CP", 700, 140, TextAlign.MiddleLeft), ("Rank after", 860, 300, TextAlign.MiddleLeft), ("Battle", 1170, 150, TextAlign.MiddleLeft),
        };
        foreach (var (text, x, w, align) in header)
        {
            var label = Look.Label(card, "Head" + text, text, Look.Caption, Look.Muted, align);
            label.Place(new Vector2(0f, 1f), new Vector2(w, 30), new Vector2(x, top));
        }
        for (var i = 0; i < RowsPerPage; i++)
        {
            rows[i] = BuildRow(card, i, new Vector2(50, top - 36 - i * RowHeight));
        }
        empty = Look.Label(card, "Empty", "No battles yet. Every battle you fight will be listed here, with its replay.", Look.Body, Look.Muted);
        empty.Wrap = true;
        empty.Place(new Vector2(0.5f, 1f), new Vector2(1100, 100), new Vector2(0, top - 160));

        previous = Look.IconButton(card, "Previous", UiIcons.Back, 64f);
        previous.Place(new Vector2(0.5f, 0f), new Vector2(64, 64), new Vector2(-170, 28));
        previous.AddListener(() => ShowPage(page - 1));
        next = Look.IconButton(card, "Next", UiIcons.Forward, 64f);
        next.Place(new Vector2(0.5f, 0f), new Vector2(64, 64), new Vector2(170, 28));
        next.AddListener(() => ShowPage(page + 1));
        pageText = Look.Label(card, "Page", "", Look.Small, Look.Ink);
        pageText.Place(new Vector2(0.5f, 0f), new Vector2(240, 64), new Vector2(0, 28));
        message = Look.Message(card, "Message", new Vector2(1f, 0f), new Vector2(520, 44), new Vector2(-50, 40));
    }

    private Row BuildRow(Image card, int index, Vector2 at)
    {
        var strip = Ui.Image(card, "Row" + index, index % 2 == 0 ? new Color(1f, 1f, 1f, 0.04f) : new Color(0f, 0f, 0f, 0f), "rounded");
        strip.CornerRadius = 14f;
        strip.RaycastTarget = false;
        strip.Place(new Vector2(0f, 1f), new Vector2(Width - 100, RowHeight - 6), at);
        var row = new Row { Root = strip.GameObject };
        var mid = new Vector2(0f, 0.5f);
        row.ResultPill = Ui.Image(strip, "ResultPill", WinColor, "rounded");
        row.ResultPill.CornerRadius = 20f;
        row.ResultPill.RaycastTarget = false;
        row.ResultPill.Place(mid, new Vector2(130, 44), new Vector2(20, 0));
        row.Result = Look.Label(row.ResultPill, "Text", "", Look.Small, Look.InkOnGold);
        row.Result.Bold = true;
        row.Result.Fill();
        row.Date = Look.Label(strip, "Date", "", Look.Small, Look.Ink, TextAlign.MiddleLeft);
        row.Date.Place(mid, new Vector2(300, 44), new Vector2(190, 0));
        row.Duration = Look.Label(strip, "Length", "", Look.Small, Look.Ink, TextAlign.MiddleLeft);
        row.Duration.Place(mid, new Vector2(120, 44), new Vector2(510, 0));
        row.Cp = Look.Label(strip, "Cp", "", Look.Small, Look.Ink, TextAlign.MiddleLeft);
        row.Cp.Bold = true;
        row.Cp.Place(mid, new Vector2(140, 44), new Vector2(650, 0));
        row.Rank = Look.Label(strip, "Rank", "", Look.Small, Look.Ink, TextAlign.MiddleLeft);
        row.Rank.Place(mid, new Vector2(300, 44), new Vector2(810, 0));
        row.Mode = Look.Label(strip, "Mode", "", Look.Small, Look.Muted, TextAlign.MiddleLeft);
        row.Mode.Place(mid, new Vector2(150, 44), new Vector2(1120, 0));
        row.Watch = Look.Button(strip, "Watch", "Watch", Look.ButtonStyle.Secondary, UiIcons.Play, new Vector2(190, 56));
        row.Watch.Place(new Vector2(1f, 0.5f), new Vector2(190, 56), new Vector2(-12, 0));
        row.Watch.AddListener(() => Watch(row));
        row.NoReplay = Look.Label(strip, "NoReplay", "No replay", Look.Caption, Look.Muted, TextAlign.MiddleCenter);
        row.NoReplay.Place(new Vector2(1f, 0.5f), new Vector2(190, 44), new Vector2(-12, 0));
        return row;
    }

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
            bars[i].Rect().SetAnchors(Vector2.Zero, new Vector2(slot * 0.56f, h), new Vector2(x - slot * 0.28f, 2));
            caps[i].Rect().SetAnchors(Vector2.Zero, new Vector2(12, 12), new Vector2(x - 6, h - 4));
        }
    }

    /// <summary>
    /// How high a battle's dot stands in a plot <paramref name="plotHeight"/> tall: the range from
    /// <paramref name="bottom"/> to <paramref name="top"/> fills the plot between a floor band and the top, so a
    /// run of losses at the lowest rank reads as a row of dots above the axis, not a line lost in it.
    /// </summary>
    public static float DotHeight(int ladder, int bottom, int top, float plotHeight)
    {
        var floor = MathF.Min(DotFloor, plotHeight / 4f);
        var share = Math.Clamp((ladder - bottom) / (float)Math.Max(1, top - bottom), 0f, 1f);
        return floor + share * (plotHeight - 16f - floor);
    }

    private const float DotFloor = 22f;

    private static string LadderText(int ladder)
    {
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
