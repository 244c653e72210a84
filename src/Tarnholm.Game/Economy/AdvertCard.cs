using System.Globalization;
using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Economy;

/// <summary>
/// A house advert: a full-window card about the game with a countdown. Closing it before the countdown ends is
/// a skipped view; once it has run out the view counts as watched and the card offers to collect the reward.
/// </summary>
public sealed class AdvertCard : Component, IUpdatable
{
    private Action<bool>? onClosed;
    private Text? countdownText;
    private Text? statusText;
    private Image? ring;
    private Image? progress;
    private Button? collect;
    private float duration = Tuning.Economy.AdvertSeconds;

    /// <summary>Seconds until the view counts as watched.</summary>
    public float Remaining { get; private set; }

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
        var canvas = Ui.Canvas(world, "AdvertCanvas", sortOrder: 1000);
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
        var callback = onClosed;
        onClosed = null;
        Destroy(GameObject);
        callback?.Invoke(IsWatched);
    }

    public void Update()
    {
        if (Remaining <= 0f)
        {
            return;
        }

        Remaining = MathF.Max(0f, Remaining - World.UnscaledDeltaTime);
        Refresh();
    }

    protected override void Awake() => World.Register(this);

    protected override void OnDestroy() => World.Unregister(this);

    private void Refresh()
    {
        var seconds = (int)MathF.Ceiling(Remaining);
        if (countdownText is not null)
        {
            countdownText.Value = IsWatched ? "" : seconds.ToString(CultureInfo.InvariantCulture);
        }

        if (ring is not null)
        {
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
            collect.GameObject.SetActive(IsWatched);
            if (ring is not null)
            {
                ring.GameObject.SetActive(!IsWatched);
            }
        }
    }

    private void Build(Canvas canvas, bool testMode)
    {
        var backdrop = Ui.Panel(canvas, "Backdrop", new Color(0.01f, 0.02f, 0.05f, 0.94f));
        backdrop.GradientTop = new Color(0.08f, 0.1f, 0.2f, 0.97f);

        var card = Ui.Image(backdrop, "Card", new Color(0.09f, 0.1f, 0.17f), "rounded");
        card.CornerRadius = 28f;
        card.GradientTop = new Color(0.2f, 0.24f, 0.42f);
        card.BorderColor = new Color(1f, 0.85f, 0.45f, 0.35f);
        card.BorderWidth = 3f;
        card.Centre(new Vector2(0.5f, 0.5f), new Vector2(1180, 700));
        card.GameObject.AddComponent<Menu.FitToCanvas>();

        var badge = Ui.Image(card, "Badge", new Color(1f, 0.8f, 0.25f), "rounded");
        badge.CornerRadius = 10f;
        badge.Centre(new Vector2(0f, 1f), new Vector2(testMode ? 250 : 90, 44), new Vector2(testMode ? 165 : 85, -50));
        var badgeText = Ui.Text(badge, "Label", testMode ? "AD · TEST MODE" : "AD", 24f);
        badgeText.Bold = true;
        badgeText.Color = new Color(0.15f, 0.1f, 0.02f);

        var close = Ui.Image(card, "Close", new Color(1f, 1f, 1f, 0.14f), "circle");
        close.Centre(new Vector2(1f, 1f), new Vector2(76, 76), new Vector2(-58, -58));
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = close;
        closeButton.OnClick += Close;
        var cross = Ui.Image(close, "Icon", Color.White, UiIcons.Close);
        cross.RaycastTarget = false;
        cross.Fill(18f);

        ring = Ui.Image(card, "Countdown", new Color(1f, 0.8f, 0.25f, 0.9f), "circle");
        ring.Fill = FillMethod.Radial360;
        ring.RaycastTarget = false;
        ring.Centre(new Vector2(1f, 1f), new Vector2(76, 76), new Vector2(-150, -58));
        var ringInner = Ui.Image(ring, "Inner", new Color(0.12f, 0.14f, 0.24f), "circle");
        ringInner.RaycastTarget = false;
        ringInner.Fill(8f);
        countdownText = Ui.Text(ring, "Seconds", "", 32f);
        countdownText.Bold = true;

        var crest = Ui.Image(card, "Crest", new Color(1f, 0.82f, 0.3f), UiIcons.Trophy);
        crest.RaycastTarget = false;
        crest.Centre(new Vector2(0.5f, 1f), new Vector2(150, 150), new Vector2(0, -150));
        var swordLeft = Ui.Image(card, "SwordLeft", new Color(0.75f, 0.85f, 1f), UiIcons.Sword);
        swordLeft.RaycastTarget = false;
        swordLeft.Centre(new Vector2(0.5f, 1f), new Vector2(110, 110), new Vector2(-170, -165));
        var swordRight = Ui.Image(card, "SwordRight", new Color(0.75f, 0.85f, 1f), UiIcons.Staff);
        swordRight.RaycastTarget = false;
        swordRight.Centre(new Vector2(0.5f, 1f), new Vector2(110, 110), new Vector2(170, -165));

        var title = Ui.Text(card, "Title", "TARNHOLM", 96f);
        title.Bold = true;
        title.Color = new Color(1f, 0.9f, 0.62f);
        title.Shadow = new Color(0f, 0f, 0f, 0.6f);
        title.Centre(new Vector2(0.5f, 1f), new Vector2(1000, 120), new Vector2(0, -310));
        var tagline = Ui.Text(card, "Tagline", "Build your army. Outwit the machine. Topple the King.", 36f);
        tagline.Color = new Color(0.88f, 0.92f, 1f);
        tagline.Centre(new Vector2(0.5f, 1f), new Vector2(1060, 60), new Vector2(0, -400));
        var line = Ui.Text(card, "Offer", "New weapons for every piece wait in the shop and in gift boxes.", 28f);
        line.Color = EconomyStyle.Muted;
        line.Centre(new Vector2(0.5f, 1f), new Vector2(1060, 50), new Vector2(0, -455));

        var track = Ui.Image(card, "Progress", new Color(1f, 1f, 1f, 0.12f), "rounded");
        track.CornerRadius = 8f;
        track.Centre(new Vector2(0.5f, 0f), new Vector2(900, 16), new Vector2(0, 150));
        progress = Ui.Image(track, "Fill", new Color(1f, 0.8f, 0.25f), "rounded");
        progress.CornerRadius = 8f;
        progress.Fill = FillMethod.Horizontal;
        progress.Fill(0f);
        progress.RaycastTarget = false;

        statusText = Ui.Text(card, "Status", "", 32f);
        statusText.Centre(new Vector2(0.5f, 0f), new Vector2(700, 50), new Vector2(0, 195));

        collect = Ui.Button(card, "Collect", "Collect reward", Close);
        collect.Centre(new Vector2(0.5f, 0f), new Vector2(420, 84), new Vector2(0, 72));
        if (collect.TargetGraphic is Image collectImage)
        {
            collectImage.Color = EconomyStyle.Buy;
        }

        Refresh();
    }
}
