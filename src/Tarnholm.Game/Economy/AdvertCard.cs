using System.Globalization;
using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;
using Advert = Tarnholm.Game.Tuning.Layout.Advert;

namespace Tarnholm.Game.Economy;

/// <summary>
/// A house advert: a full-window card about the game with a countdown. Closing it before the countdown ends is
/// a skipped view; once it has run out the view counts as watched and the card offers to collect the reward.
/// </summary>
public sealed class AdvertCard : Component, IUpdatable
{
    /// <summary>
    /// Cleared by the first Close, so one card reports at most one result.
    /// </summary>
    private Action<bool>? onClosed;
    private Text? countdownText;
    private Text? statusText;
    private Image? ring;
    private Image? progress;
    private Button? collect;
    /// <summary>
    /// Starting value of Remaining and the divisor for the ring and the bar in Refresh, so it has
    /// to be above zero.
    /// </summary>
    private float duration = Tuning.Economy.AdvertSeconds;

    /// <summary>Seconds until the view counts as watched.</summary>
    public float Remaining { get; private set; }

    /// <summary>
    /// Remaining defaults to 0, so this reads true until Open has set the countdown.
    /// </summary>
    public bool IsWatched => Remaining <= 0f;

    // No card is registered while no advert is on screen.
    public static AdvertCard? Showing => World.Current.TryGet<AdvertCard>();

    /// <summary>
    /// The debug setting that shows the test-mode mark on the cards. The cards are the game's own, so a player is
    /// never shown "test mode" unless a developer asks for it.
    /// </summary>
    public const string TestMarkSetting = GameSettingKeys.AdvertTestMark;

    /// <summary>Whether the card says "AD · TEST MODE"; false was drawn, a plain "AD".</summary>
    public bool ShowsTestMark { get; private set; }

    /// <summary>Opens a card over everything; <paramref name="onClosed"/> gets whether it was watched to the end.</summary>
    public static AdvertCard Open(World world, bool testMode, Action<bool> onClosed)
    {
        ArgumentNullException.ThrowIfNull(world);
        testMode = testMode && GameServices.Of(world).Settings.GetBool(TestMarkSetting, false);
        var canvas = Ui.Canvas(world, "AdvertCanvas", sortOrder: Tuning.Layout.CanvasOrder.Advert);
        var card = canvas.GameObject.AddComponent<AdvertCard>();
        card.onClosed = onClosed;
        card.Remaining = card.duration;
        card.ShowsTestMark = testMode;
        card.Build(canvas, testMode);
        return card;
    }

    /// <summary>Closes the card: watched if the countdown has run out, skipped otherwise.</summary>
    public void Close()
    {
        // The callback is taken and cleared before anything else runs, so a second Close, even one
        // made from inside the callback, reports nothing. IsWatched only reads a value held by
        // this object, so it still answers after Destroy.
        var callback = onClosed;
        onClosed = null;
        Destroy(GameObject);
        callback?.Invoke(IsWatched);
    }

    public void Update()
    {
        // The Refresh that followed the step to zero has already drawn the finished state, so
        // there is nothing left to update.
        if (Remaining <= 0f)
        {
            return;
        }

        // Unscaled time keeps the countdown running while game time is slowed or stopped. The
        // clamp ends it on exactly 0: with 0.01 s left and a 0.016 s frame the result is 0, not
        // -0.006, so the fill amounts stay within 0 to 1.
        Remaining = MathF.Max(0f, Remaining - World.UnscaledDeltaTime);
        Refresh();
    }

    protected override void Awake() => World.Register(this);

    protected override void OnDestroy() => World.Unregister(this);

    private void Refresh()
    {
        // Rounded up so that the number never shows 0 before the view counts: 4.2 s left reads 5,
        // and 0.1 s left still reads 1.
        var seconds = (int)MathF.Ceiling(Remaining);
        if (countdownText is not null)
        {
            countdownText.Value = IsWatched ? "" : seconds.ToString(CultureInfo.InvariantCulture);
        }

        if (ring is not null)
        {
            // The ring empties while the bar below fills: with 4 s left of 10 the ring stands at
            // 0.4 and the bar at 0.6.
            ring.FillAmount = Remaining / duration;
        }

        if (progress is not null)
        {
            progress.FillAmount = 1f - Remaining / duration;
        }

        if (statusText is not null)
        {
            statusText.Value = IsWatched ? "Reward earned!" : $"Reward in {seconds} s";
            statusText.Color = IsWatched ? EconomyStyle.Gold : EconomyStyle.Muted;
        }

        if (collect is not null)
        {
            // The collect button and the ring swap places when the countdown ends. The cross stays
            // active throughout, so closing with it after that point also reports a watched view.
            collect.GameObject.SetActive(IsWatched);
            if (ring is not null)
            {
                ring.GameObject.SetActive(!IsWatched);
            }
        }
    }

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    private void Build(Canvas canvas, bool testMode)
    {
        var backdrop = Ui.Panel(canvas, "Backdrop", new Color(0.01f, 0.02f, 0.05f, 0.94f));
        backdrop.GradientTop = new Color(0.08f, 0.1f, 0.2f, 0.97f);

        var card = Ui.Image(backdrop, "Card", new Color(0.09f, 0.1f, 0.17f), "rounded");
        card.CornerRadius = Tuning.Layout.Widgets.PanelRadius;
        card.GradientTop = new Color(0.2f, 0.24f, 0.42f);
        card.BorderColor = new Color(1f, 0.85f, 0.45f, 0.35f);
        card.BorderWidth = Tuning.Layout.Widgets.PanelBorder;
        card.Centre(Middle, Advert.Card);
        card.GameObject.AddComponent<Menu.FitToCanvas>();

        // The badge in the top-left corner, as wide as its words.
        var badge = Ui.Image(card, "Badge", new Color(1f, 0.8f, 0.25f), "rounded");
        badge.CornerRadius = Advert.BadgeRadius;
        var badgeWidth = testMode ? Advert.TestBadgeWidth : Advert.BadgeWidth;
        badge.Centre(new Vector2(0f, 1f), new Vector2(badgeWidth, Advert.BadgeHeight), new Vector2(Advert.BadgeCorner.X + badgeWidth * 0.5f, Advert.BadgeCorner.Y));
        var badgeText = Ui.Text(badge, "Label", testMode ? "AD · TEST MODE" : "AD", Advert.BadgeSize);
        badgeText.Bold = true;
        badgeText.Color = new Color(0.15f, 0.1f, 0.02f);

        // The close button in the top-right corner, the countdown's ring left of it until the advert has run.
        var corner = Ui.Node(card, "Corner");
        corner.SetAnchors(new Vector2(1f, 1f), Vector2.Zero, Advert.CornerAt);
        var cornerRow = corner.GameObject.AddComponent<StackLayout>();
        cornerRow.Direction = StackDirection.Left;
        cornerRow.Spacing = Advert.CornerGap;
        cornerRow.FitContent = true;
        var close = Ui.Image(corner, "Close", new Color(1f, 1f, 1f, 0.14f), "circle");
        close.Rect().Center(new Vector2(Advert.CornerButton, Advert.CornerButton));
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = close;
        closeButton.OnClick += Close;
        var cross = Ui.Image(close, "Icon", Color.White, UiIcons.Close);
        cross.RaycastTarget = false;
        cross.Fill(Advert.CloseGlyphInset);

        ring = Ui.Image(corner, "Countdown", new Color(1f, 0.8f, 0.25f, 0.9f), "circle");
        ring.Fill = FillMethod.Radial360;
        ring.RaycastTarget = false;
        ring.Rect().Center(new Vector2(Advert.CornerButton, Advert.CornerButton));
        var ringInner = Ui.Image(ring, "Inner", new Color(0.12f, 0.14f, 0.24f), "circle");
        ringInner.RaycastTarget = false;
        ringInner.Fill(Advert.RingWidth);
        countdownText = Ui.Text(ring, "Seconds", "", Advert.SecondsSize);
        countdownText.Bold = true;
        cornerRow.Arrange();

        // The crest between two crossed weapons, hanging a little lower.
        var crest = Ui.Image(card, "Crest", new Color(1f, 0.82f, 0.3f), UiIcons.Trophy);
        crest.RaycastTarget = false;
        crest.Centre(Top, new Vector2(Advert.Crest, Advert.Crest), new Vector2(0, Advert.CrestDrop));
        var swordLeft = Ui.Image(card, "SwordLeft", new Color(0.75f, 0.85f, 1f), UiIcons.Sword);
        swordLeft.RaycastTarget = false;
        swordLeft.Centre(Top, new Vector2(Advert.Weapon, Advert.Weapon), new Vector2(-Advert.WeaponStep, Advert.WeaponDrop));
        var swordRight = Ui.Image(card, "SwordRight", new Color(0.75f, 0.85f, 1f), UiIcons.Staff);
        swordRight.RaycastTarget = false;
        swordRight.Centre(Top, new Vector2(Advert.Weapon, Advert.Weapon), new Vector2(Advert.WeaponStep, Advert.WeaponDrop));

        // The title, the tagline and the offer, one under the other.
        var words = Menu.Look.Column(card, "Words", Top, new Vector2(0, Advert.WordsTop), 0f);
        words.Cross = LayoutAlign.Center;
        var title = Ui.Text(words, "Title", "TARNHOLM", Advert.TitleSize);
        title.Bold = true;
        title.Color = new Color(1f, 0.9f, 0.62f);
        title.Shadow = new Color(0f, 0f, 0f, 0.6f);
        title.Rect().Center(Advert.Title);
        var tagline = Ui.Text(words, "Tagline", "Build your army. Outwit the machine. Topple the King.", Advert.TaglineSize);
        tagline.Color = new Color(0.88f, 0.92f, 1f);
        tagline.Rect().Center(Advert.Tagline);
        var line = Ui.Text(words, "Offer", "New weapons for every piece wait in the shop and in gift boxes.", Advert.OfferSize);
        line.Color = EconomyStyle.Muted;
        line.Rect().Center(Advert.Offer);
        words.Arrange();

        // Up from the bottom: Collect once watched, the progress bar, and the line saying how long is left.
        var track = Ui.Image(card, "Progress", new Color(1f, 1f, 1f, 0.12f), "rounded");
        track.CornerRadius = Advert.Track.Y * 0.5f;
        track.Centre(Bottom, Advert.Track, new Vector2(0, Advert.TrackRise));
        progress = Ui.Image(track, "Fill", new Color(1f, 0.8f, 0.25f), "rounded");
        progress.CornerRadius = Advert.Track.Y * 0.5f;
        progress.Fill = FillMethod.Horizontal;
        progress.Fill(0f);
        progress.RaycastTarget = false;

        statusText = Ui.Text(card, "Status", "", Advert.StatusSize);
        statusText.Centre(Bottom, Advert.Status, new Vector2(0, Advert.StatusRise));

        collect = Ui.Button(card, "Collect", "Collect reward", Close);
        collect.Centre(Bottom, Advert.Collect, new Vector2(0, Advert.CollectRise));
        if (collect.TargetGraphic is Image collectImage)
        {
            collectImage.Color = EconomyStyle.Buy;
        }

        Refresh();
    }
}
