using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Tweens;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Battle.Progression;

/// <summary>
/// Builds the menu's level display (a level badge, the XP bar and its count) with the level-up panel, all
/// wired to a new <see cref="LevelManager"/>.
/// </summary>
public static class LevelDisplay
{
    public static readonly Vector2 Size = new(460f, 110f);

    /// <summary>The narrowest the display gets before it is scaled down: the badge and a bar that holds "9999/9999".</summary>
    public const float MinWidth = 290f;

    private const float TrackLeft = 125f;
    private const float TrackRight = 25f;

    /// <param name="parent">Where the display goes; place it with the returned manager's rect.</param>
    /// <param name="panelParent">The full-screen node the level-up panel covers (usually the menu's canvas).</param>
    public static LevelManager Build(UiParent parent, UiParent panelParent)
    {
        var root = Ui.Image(parent, "LevelDisplay", new Color(0.06f, 0.08f, 0.13f, 0.85f), "rounded");
        root.CornerRadius = 55f;
        root.BorderColor = new Color(1f, 1f, 1f, 0.15f);
        root.BorderWidth = 2f;
        root.RaycastTarget = false;
        root.Rect().Center(Size);
        var manager = root.GameObject.AddComponent<LevelManager>();

        var badge = Ui.Image(root, "Badge", Tuning.Results.Gold, UiIcons.Star);
        badge.RaycastTarget = false;
        badge.Place(new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(-5f, 0f));
        manager.levelNumberText = Ui.Text(badge, "Level", "1", 38f);
        manager.levelNumberText.Bold = true;
        manager.levelNumberText.Color = new Color(0.25f, 0.16f, 0.02f);

        var caption = Ui.Text(root, "Caption", "LEVEL", 24f, TextAlign.MiddleLeft);
        caption.Bold = true;
        caption.Color = new Color(1f, 1f, 1f, 0.7f);
        caption.Place(new Vector2(0f, 0.5f), new Vector2(300f, 30f), new Vector2(125f, 24f));

        var track = Ui.Image(root, "XpBar", Ui.TrackColor, "rounded");
        track.CornerRadius = 16f;
        track.RaycastTarget = false;
        // The bar takes the display's width right of the badge, so a narrow top bar narrows it rather than shrinking the count.
        track.Rect().SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        track.Rect().Pivot = new Vector2(0f, 0.5f);
        track.Rect().SizeDelta = new Vector2(-(TrackLeft + TrackRight), 34f);
        track.Rect().AnchoredPosition = new Vector2(TrackLeft, -16f);
        var fill = Ui.Image(track, "Fill", Tuning.Progression.XpBar, "rounded");
        fill.CornerRadius = 16f;
        fill.Fill = FillMethod.Horizontal;
        fill.GradientTop = new Color(0.8f, 0.93f, 1f);
        fill.RaycastTarget = false;
        fill.Fill(2f);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Navigable = false;
        slider.Colors = ColorBlock.None;
        slider.FillRect = fill;
        manager.xpSlider = slider;
        manager.xpText = Ui.Text(track, "Xp", "0/100", 22f);
        manager.xpText.Bold = true;
        manager.xpText.Shadow = new Color(0f, 0f, 0f, 0.7f);

        LevelUpPanelView.Build(panelParent, manager);
        return manager;
    }
}

/// <summary>The level-up panel: the level reached and its gold and gem rewards, closed by its button.</summary>
public sealed class LevelUpPanelView : Platform.Scene.Component
{
    private RectTransform? frame;
    private RectTransform? star;

    public Button? CollectButton { get; private set; }

    public static LevelUpPanelView Build(UiParent parent, LevelManager manager)
    {
        var backdrop = Ui.Panel(parent, "LevelUpPanel", Tuning.Results.Backdrop);
        var view = backdrop.GameObject.AddComponent<LevelUpPanelView>();
        var frame = Ui.Image(backdrop, "Frame", Tuning.Results.Frame, "rounded");
        frame.CornerRadius = 36f;
        frame.BorderColor = Tuning.Results.WinAccent;
        frame.BorderWidth = 5f;
        frame.GradientTop = new Color(0.18f, 0.22f, 0.34f);
        frame.Rect().Center(new Vector2(820f, 660f));
        view.frame = frame.Rect();

        var ribbon = Ui.Image(frame, "Ribbon", Tuning.Results.WinRibbon, "rounded");
        ribbon.CornerRadius = 24f;
        ribbon.GradientTop = Tuning.Results.WinAccent;
        ribbon.Place(new Vector2(0.5f, 1f), new Vector2(640f, 130f), new Vector2(0f, 55f));
        var title = Ui.Text(ribbon, "Title", "LEVEL UP!", 84f);
        title.Bold = true;
        title.Shadow = new Color(0.3f, 0.16f, 0f, 0.9f);

        var starImage = Ui.Image(frame, "Star", Tuning.Results.Gold, UiIcons.Star);
        starImage.Place(new Vector2(0.5f, 1f), new Vector2(230f, 230f), new Vector2(0f, -40f));
        view.star = starImage.Rect();
        manager.levelUpLevelText = Ui.Text(starImage, "Level", "2", 76f);
        manager.levelUpLevelText.Bold = true;
        manager.levelUpLevelText.Color = new Color(0.3f, 0.18f, 0.02f);

        var reached = Ui.Text(frame, "Reached", "New level reached! Your rewards:", 34f);
        reached.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 50f), new Vector2(0f, -10f));
        reached.Color = new Color(1f, 1f, 1f, 0.85f);

        manager.levelUpGoldText = Reward(frame, "Gold", UiIcons.Gold, Tuning.Results.Gold, -190f);
        manager.levelUpGemText = Reward(frame, "Gems", UiIcons.Gem, Tuning.Results.Gem, 150f);

        var collect = Ui.Button(frame, "Collect", "COLLECT");
        collect.Place(new Vector2(0.5f, 0f), new Vector2(340f, 96f), new Vector2(0f, 50f));
        ((Image)collect.TargetGraphic!).Color = Tuning.Results.RestartButton;
        collect.OnClick += () => backdrop.GameObject.SetActive(false);
        view.CollectButton = collect;

        manager.LevelUpPanel = backdrop.GameObject;
        backdrop.GameObject.SetActive(false);
        return view;
    }

    private static Text Reward(Image frame, string name, IconId icon, Color color, float x)
    {
        var row = Ui.Image(frame, name, new Color(0f, 0f, 0f, 0.3f), "rounded");
        row.CornerRadius = 20f;
        row.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 90f), new Vector2(x, -100f));
        var image = Ui.Image(row, "Icon", color, icon);
        image.Place(new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(14f, 0f));
        var text = Ui.Text(row, "Amount", "0", 46f, TextAlign.MiddleLeft);
        text.Bold = true;
        text.Color = color;
        text.Place(new Vector2(0f, 0.5f), new Vector2(200f, 80f), new Vector2(96f, 0f));
        return text;
    }

    /// <summary>The panel pops in and its star pulses.</summary>
    public void PlayIntro()
    {
        if (frame is not null)
        {
            frame.LocalScale = new Vector2(0.6f);
            frame.DOScale(Vector2.One, 0.45f).SetEase(Ease.OutBack);
        }
        if (star is not null)
        {
            star.LocalScale = Vector2.Zero;
            star.DOScale(Vector2.One, 0.7f).SetEase(Ease.OutBounce).SetDelay(0.2f);
        }
    }
}
