/*
 * Builds a board's column heads, a fixed set of row widgets and two paging buttons on a card, then
 * refills the same widgets for whichever page is wanted. Show stores the lines and picks the
 * starting page; the paging buttons and the Visible setter also end in ShowPage, which decides
 * which rows and buttons are active and what they say. The rows are built blank, so Show has to
 * follow construction. A click on a row's Watch hands its current line to the callback given at
 * construction.
 */
using System.Globalization;
using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu.Boards;

/// <summary>
/// The lines of a board a page at a time (place, name, figures and Watch), the player's own line picked out, and
/// the ways to the pages before and after; a board panel puts it in its card and says what is shown.
/// </summary>
public sealed class BoardList
{
    private readonly Row[] rows;
    private readonly Button previous;
    private readonly Button next;
    private readonly Text pageText;
    private readonly Action<BoardRow> watch;
    private readonly Text[] heads = new Text[3];
    private bool visible = true;
    /// <summary>
    /// Holds the caller's list itself, not a copy, so a change to that list reaches the rows only
    /// at the next ShowPage.
    /// </summary>
    private IReadOnlyList<BoardRow> shown = [];

    private sealed class Row
    {
        public GameObject Root = null!;
        public Image Strip = null!;
        public Text Place = null!;
        public Text Name = null!;
        public Text Figures = null!;
        public Button Watch = null!;
        public Text NoReplay = null!;
        /// <summary>
        /// The line this row stands for now, or null when the page has none for it.
        /// </summary>
        public BoardRow? Line;
    }

    /// <summary>
    /// Needs rowsPerPage of at least 1, since the paging divides by it.
    /// </summary>
    public BoardList(Image card, float top, float width, int rowsPerPage, string nameHead, string figuresHead, Action<BoardRow> watch)
    {
        this.watch = watch;
        RowsPerPage = rowsPerPage;
        var left = (Tuning.Boards.CardSize.X - width) / 2f;
        // The x offsets 10, 190 and 730 and the widths repeat those in BuildRow, so each head
        // stands over its column; change both together.
        var head = new (string Text, float X, float W, TextAlign Align)[]
        {
            ("Place", left + 10, 140, TextAlign.MiddleCenter), (nameHead, left + 190, 520, TextAlign.MiddleLeft),
            (figuresHead, left + 730, 460, TextAlign.MiddleLeft),
        };
        for (var i = 0; i < head.Length; i++)
        {
            var (text, x, w, align) = head[i];
            heads[i] = Look.Label(card, "Head" + i, text, Look.Caption, Look.Muted, align);
            heads[i].Place(new Vector2(0f, 1f), new Vector2(w, 30), new Vector2(x, top));
        }

        rows = new Row[rowsPerPage];
        for (var i = 0; i < rowsPerPage; i++) rows[i] = BuildRow(card, i, new Vector2(left, top - 36 - i * Tuning.Boards.RowHeight), width);

        previous = Look.IconButton(card, "Previous", UiIcons.Back, 64f);
        previous.Place(new Vector2(0.5f, 0f), new Vector2(64, 64), new Vector2(-170, 28));
        // ShowPage clamps the page asked for, so neither button checks the bounds itself.
        previous.AddListener(() => ShowPage(Page - 1));
        next = Look.IconButton(card, "Next", UiIcons.Forward, 64f);
        next.Place(new Vector2(0.5f, 0f), new Vector2(64, 64), new Vector2(170, 28));
        next.AddListener(() => ShowPage(Page + 1));
        pageText = Look.Label(card, "Page", "", Look.Small, Look.Ink);
        pageText.Place(new Vector2(0.5f, 0f), new Vector2(240, 64), new Vector2(0, 28));
    }

    public int RowsPerPage { get; }

    /// <summary>Names the columns of the player and the figures.</summary>
    public void SetHeads(string name, string figures)
    {
        heads[1].Value = name;
        heads[2].Value = figures;
    }

    /// <summary>Shows or hides the whole list: its heads, lines and pages.</summary>
    public bool Visible
    {
        get => visible;
        set
        {
            visible = value;
            foreach (var head in heads) head.GameObject.SetActive(value);
            // Rows, buttons and page text take visible into account there, so the current page is
            // drawn again; Page itself stays as it was.
            ShowPage(Page);
        }
    }

    public int Page { get; private set; }

    /// <summary>Every line of the board, in its order.</summary>
    public IReadOnlyList<BoardRow> Shown => shown;

    private Row BuildRow(Image card, int index, Vector2 at, float width)
    {
        var strip = Ui.Image(card, "Row" + index, Stripe(index, false), "rounded");
        strip.CornerRadius = 14f;
        strip.RaycastTarget = false;
        strip.Place(new Vector2(0f, 1f), new Vector2(width, Tuning.Boards.RowHeight - 6), at);
        var row = new Row { Root = strip.GameObject, Strip = strip };
        var mid = new Vector2(0f, 0.5f);
        row.Place = Look.Label(strip, "Place", "", Look.Small, Look.GoldLight);
        row.Place.Bold = true;
        row.Place.Place(mid, new Vector2(140, 44), new Vector2(10, 0));
        row.Name = Look.Label(strip, "Name", "", Look.Small, Look.Ink, TextAlign.MiddleLeft);
        row.Name.Place(mid, new Vector2(520, 44), new Vector2(190, 0));
        ShrinkToFit.On(row.Name, Look.Caption);
        row.Figures = Look.Label(strip, "Figures", "", Look.Small, Look.Ink, TextAlign.MiddleLeft);
        row.Figures.Place(mid, new Vector2(460, 44), new Vector2(730, 0));
        row.Watch = Look.Button(strip, "Watch", "Watch", Look.ButtonStyle.Secondary, UiIcons.Play, new Vector2(190, 52));
        row.Watch.Place(new Vector2(1f, 0.5f), new Vector2(190, 52), new Vector2(-12, 0));
        // Added once per widget: the row is reused across pages, so the listener reads Line at the
        // click instead of capturing one line.
        row.Watch.AddListener(() =>
        {
            if (row.Line is { } line) watch(line);
        });
        row.NoReplay = Look.Label(strip, "NoReplay", "No replay", Look.Caption, Look.Muted, TextAlign.MiddleCenter);
        row.NoReplay.Place(new Vector2(1f, 0.5f), new Vector2(190, 44), new Vector2(-12, 0));
        return row;
    }

    /// <summary>
    /// The player's own tint wins over the striping; otherwise even rows get a faint white and odd
    /// ones stay transparent. The index is the row's position on the page, not its place on the
    /// board.
    /// </summary>
    private static Color Stripe(int index, bool you) =>
        you ? new Color(0.96f, 0.74f, 0.3f, 0.2f) : index % 2 == 0 ? new Color(1f, 1f, 1f, 0.04f) : new Color(0f, 0f, 0f, 0f);

    /// <summary>Shows <paramref name="lines"/> from the page that holds the player's own line (or the first).</summary>
    public void Show(IReadOnlyList<BoardRow> lines)
    {
        shown = lines;
        var own = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].You)
            {
                own = i;
                break;
            }
        }

        // Whole division turns an index into its page: index 17 at 8 rows a page gives page 2, the
        // third. With no line of the player's, own is still 0 and the first page opens.
        ShowPage(own / RowsPerPage);
    }

    public void ShowPage(int wanted)
    {
        // Rounds up: 17 lines at 8 a page give (17 + 7) / 8 = 3 pages. An empty board still counts
        // as one, or the clamp below would get a maximum under its minimum and throw.
        var pages = Math.Max(1, (shown.Count + RowsPerPage - 1) / RowsPerPage);
        Page = Math.Clamp(wanted, 0, pages - 1);
        for (var i = 0; i < RowsPerPage; i++)
        {
            var index = Page * RowsPerPage + i;
            var row = rows[i];
            row.Root.SetActive(visible && index < shown.Count);
            // Cleared on rows past the last line; their old texts stay, but those rows are
            // inactive.
            row.Line = index < shown.Count ? shown[index] : null;
            if (row.Line is not { } line) continue;
            row.Strip.Color = Stripe(i, line.You);
            row.Place.Value = line.Place.ToString("N0", CultureInfo.InvariantCulture);
            row.Name.Value = line.You ? line.Name + "  (you)" : line.Name;
            row.Name.Bold = line.You;
            row.Figures.Value = line.Figures;
            row.Watch.GameObject.SetActive(line.CanWatch);
            row.NoReplay.GameObject.SetActive(!line.CanWatch);
        }

        var paging = visible && shown.Count > RowsPerPage;
        previous.GameObject.SetActive(paging && Page > 0);
        next.GameObject.SetActive(paging && Page < pages - 1);
        // The Min ends the range at the last line: 17 lines at 8 a page read "17–17 of 17" on the
        // third page.
        pageText.Value = !visible || shown.Count == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
            $"{Page * RowsPerPage + 1}–{Math.Min(shown.Count, (Page + 1) * RowsPerPage)} of {shown.Count}");
    }
}
