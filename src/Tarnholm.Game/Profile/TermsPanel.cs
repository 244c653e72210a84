using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;
using Terms = Tarnholm.Game.Tuning.Layout.Gates.Terms;

namespace Tarnholm.Game.Profile;

/// <summary>
/// The terms of use, read in the game: the text ships with the game ("termsText", a file beside the executable)
/// and is shown page by page; the web page of the terms is offered as well when the system can open links.
/// </summary>
public sealed class TermsPanel : Component
{
    public const string TextSetting = GameSettingKeys.TermsText;
    public const string DefaultTextAddress = "file:terms.txt";
    public const string Unavailable = "The terms could not be read from this installation.";

    public MenuPanel panel = null!;
    public Text body = null!;
    public Text pageLabel = null!;
    public Button previous = null!;
    public Button next = null!;
    public Button web = null!;

    /// <summary>What "Open on the web" does (the terms gate's link); without it the panel opens <see cref="Link"/>.</summary>
    public Action? openWeb;

    private readonly List<string> pages = new();
    private Task? loading;

    /// <summary>The page on show, from 0.</summary>
    public int Page { get; private set; }

    public int PageCount => pages.Count;

    /// <summary>The web page of the terms, when the build has one.</summary>
    public string Link { get; set; } = "";

    /// <summary>Opens the panel on its first page, reading the text the first time.</summary>
    public void Open()
    {
        MenuSounds.Click(World);
        var services = Require<GameServices>();
        web.GameObject.SetActive(Link.Length > 0 && services.UrlOpener is not null);
        panel.Open();
        if (pages.Count > 0)
        {
            ShowPage(0);
            return;
        }

        body.Value = "…";
        loading ??= Load(services);
    }

    public void NextPage() => ShowPage(Page + 1);

    public void PreviousPage() => ShowPage(Page - 1);

    public void OpenWeb()
    {
        MenuSounds.Click(World);
        if (openWeb is not null) openWeb();
        else if (Link.Length > 0) Require<GameServices>().UrlOpener?.Open(Link);
    }

    /// <summary>Waits for the text to be read (tests).</summary>
    public Task Loading => loading ?? Task.CompletedTask;

    private async Task Load(GameServices services)
    {
        var address = services.Settings.GetString(TextSetting) is { Length: > 0 } set ? set : DefaultTextAddress;
        string text;
        try
        {
            text = services.Web is { } webClient ? await webClient.GetTextAsync(address) : "";
        }
        catch (Exception ex)
        {
            services.Log.Warn("The terms of use could not be read: " + ex.Message);
            text = "";
        }

        if (!IsAlive) return;
        pages.Clear();
        if (text.Trim().Length == 0) pages.Add(Unavailable);
        else Paginate(World, text, body.Rect().SizeDelta, body.FontSize, pages);
        ShowPage(0);
    }

    private void ShowPage(int page)
    {
        if (pages.Count == 0) return;
        Page = Math.Clamp(page, 0, pages.Count - 1);
        body.Value = pages[Page];
        pageLabel.Value = pages.Count > 1 ? $"Page {Page + 1} of {pages.Count}" : "";
        previous.Interactable = Page > 0;
        next.Interactable = Page < pages.Count - 1;
    }

    /// <summary>Splits the text into pages of whole paragraphs that fit a box of <paramref name="box"/> at <paramref name="fontSize"/>.</summary>
    public static void Paginate(World world, string text, Vector2 box, float fontSize, List<string> into)
    {
        var lineHeight = fontSize * Text.LineSpacing;
        var maxLines = Math.Max(1, (int)(box.Y / lineHeight));
        var page = new System.Text.StringBuilder();
        var used = 0;
        foreach (var raw in text.Replace("\r", "", StringComparison.Ordinal).Split("\n\n", StringSplitOptions.RemoveEmptyEntries))
        {
            var paragraph = raw.Replace('\n', ' ').Trim();
            if (paragraph.Length == 0) continue;
            var lines = Text.LineCount(world, paragraph, box.X, fontSize, false);
            var needed = lines + (used > 0 ? 1 : 0);
            if (used > 0 && used + needed > maxLines)
            {
                into.Add(page.ToString());
                page.Clear();
                used = 0;
                needed = lines;
            }

            if (page.Length > 0) page.Append("\n\n");
            page.Append(paragraph);
            used += needed;
        }

        if (page.Length > 0) into.Add(page.ToString());
    }

    public static TermsPanel Build(UiParent parent)
    {
        var panel = MenuPanel.Build(parent, "TermsPanel", Terms.Card, "Terms of use");
        var card = panel.Card;
        var body = Look.Label(card, "Body", "", Look.Small, Look.Ink, TextAlign.TopLeft);
        body.Wrap = true;
        body.Place(new Vector2(0.5f, 1f), Terms.Body, new Vector2(0, Terms.BodyTop));
        var pageLabel = Look.Label(card, "Page", "", Look.Caption, Look.Muted);
        pageLabel.Place(new Vector2(0.5f, 0f), Terms.PageCount, new Vector2(0, Terms.PageCountBottom));

        // Previous and Next in the card's bottom corners, the web's link between them.
        var previous = Look.Button(card, "Previous", "Previous", Look.ButtonStyle.Quiet, UiIcons.Back, Terms.PageButton);
        previous.Place(new Vector2(0f, 0f), Terms.PageButton, Terms.ButtonCorner);
        var next = Look.Button(card, "Next", "Next", Look.ButtonStyle.Secondary, size: Terms.PageButton);
        next.Place(new Vector2(1f, 0f), Terms.PageButton, Terms.ButtonCorner with { X = -Terms.ButtonCorner.X });
        var web = Look.Button(card, "Web", "Open on the web", Look.ButtonStyle.Quiet, UiIcons.Star, Terms.WebButton);
        web.Place(new Vector2(0.5f, 0f), Terms.WebButton, new Vector2(0, Terms.ButtonCorner.Y));
        var terms = panel.GameObject.AddComponent(new TermsPanel { panel = panel, body = body, pageLabel = pageLabel, previous = previous, next = next, web = web });
        previous.AddListener(terms.PreviousPage);
        next.AddListener(terms.NextPage);
        web.AddListener(terms.OpenWeb);
        return terms;
    }
}
