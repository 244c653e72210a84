using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Tweens;
using Tarnholm.Game.Menu;
using Tarnholm.Platform.UI;
using Level = Tarnholm.Game.Tuning.Layout.Level;
using LevelUp = Tarnholm.Game.Tuning.Layout.Level.Up;

namespace Tarnholm.Game.Battle.Progression;

/// <summary>
/// Builds the menu's level display (a level badge, the XP bar and its count) with the level-up panel, all
/// wired to a new <see cref="LevelManager"/>.
/// </summary>
public static class LevelDisplay
{
    public static readonly Vector2 Size = Level.Display;

    /// <summary>The narrowest the display gets before it is scaled down: the badge and a bar that holds "9999/9999".</summary>
    public const float MinWidth = Level.MinWidth;

    private static readonly Vector2 Left = new(0f, 0.5f);

    /// <param name="parent">Where the display goes; place it with the returned manager's rect.</param>
    /// <param name="panelParent">The full-screen node the level-up panel covers (usually the menu's canvas).</param>
    public static LevelManager Build(UiParent parent, UiParent panelParent)
    {
        var root = Ui.Image(parent, "LevelDisplay", new Color(0.06f, 0.08f, 0.13f, 0.85f), "rounded");
        root.CornerRadius = Level.Display.Y * 0.5f;
        root.BorderColor = new Color(1f, 1f, 1f, 0.15f);
        root.BorderWidth = Tuning.Layout.Widgets.Outline;
        root.RaycastTarget = false;
        root.Rect().Center(Size);
        var manager = root.GameObject.AddComponent<LevelManager>();

        var badge = Ui.Image(root, "Badge", Tuning.Results.Gold, UiIcons.Star);
        badge.RaycastTarget = false;
        badge.Place(Left, new Vector2(Level.Badge, Level.Badge), new Vector2(Level.BadgeLeft, 0f));
        manager.levelNumberText = Ui.Text(badge, "Level", "1", Level.BadgeNumberSize);
        manager.levelNumberText.Bold = true;
        manager.levelNumberText.Color = new Color(0.25f, 0.16f, 0.02f);

        // "LEVEL" over the bar, both right of the badge.
        var caption = Ui.Text(root, "Caption", "LEVEL", Level.CaptionSize, TextAlign.MiddleLeft);
        caption.Bold = true;
        caption.Color = new Color(1f, 1f, 1f, 0.7f);
        caption.Place(Left, Level.Caption, new Vector2(Level.TrackLeft, Level.CaptionRise));

        var track = Ui.Image(root, "XpBar", Ui.TrackColor, "rounded");
        track.CornerRadius = Level.TrackRadius;
        track.RaycastTarget = false;
        // The bar takes the display's width right of the badge, so a narrow top bar narrows it rather than shrinking the count.
        track.Rect().SetAnchors(Left, new Vector2(1f, 0.5f));
        track.Rect().Pivot = Left;
        track.Rect().SizeDelta = new Vector2(-(Level.TrackLeft + Level.TrackRight), Level.TrackHeight);
        track.Rect().AnchoredPosition = new Vector2(Level.TrackLeft, Level.TrackRise);
        var fill = Ui.Image(track, "Fill", Tuning.Progression.XpBar, "rounded");
        fill.CornerRadius = Level.TrackRadius;
        fill.Fill = FillMethod.Horizontal;
        fill.GradientTop = new Color(0.8f, 0.93f, 1f);
        fill.RaycastTarget = false;
        fill.Fill(Tuning.Layout.Widgets.Outline);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Navigable = false;
        slider.Colors = ColorBlock.None;
        slider.FillRect = fill;
        manager.xpSlider = slider;
        manager.xpText = Ui.Text(track, "Xp", "0/100", Level.XpSize);
        manager.xpText.Bold = true;
        manager.xpText.Shadow = new Color(0f, 0f, 0f, 0.7f);

        LevelUpPanelView.Build(panelParent, manager);
        return manager;
    }
}

/// <summary>The level-up panel: the level reached and its gold and gem rewards, closed by its button.</summary>
public sealed class LevelUpPanelView : Platform.Scene.Component
{
    /// <summary>
    /// Set by Build once the component exists; PlayIntro skips whichever is still null.
    /// </summary>
    private RectTransform? frame;
    private RectTransform? star;

    public Button? CollectButton { get; private set; }

    public static LevelUpPanelView Build(UiParent parent, LevelManager manager)
    {
        var backdrop = Ui.Panel(parent, "LevelUpPanel", Tuning.Results.Backdrop);
        var view = backdrop.GameObject.AddComponent<LevelUpPanelView>();
        var frame = Ui.Image(backdrop, "Frame", Tuning.Results.Frame, "rounded");
        frame.CornerRadius = LevelUp.FrameRadius;
        frame.BorderColor = Tuning.Results.WinAccent;
        frame.BorderWidth = LevelUp.FrameBorder;
        frame.GradientTop = new Color(0.18f, 0.22f, 0.34f);
        frame.Rect().Center(LevelUp.Frame);
        view.frame = frame.Rect();

        // The ribbon stands out over the frame's top edge; the star hangs under it.
        var ribbon = Ui.Image(frame, "Ribbon", Tuning.Results.WinRibbon, "rounded");
        ribbon.CornerRadius = LevelUp.RibbonRadius;
        ribbon.GradientTop = Tuning.Results.WinAccent;
        ribbon.Place(Top, LevelUp.Ribbon, new Vector2(0f, LevelUp.RibbonRise));
        var title = Ui.Text(ribbon, "Title", "LEVEL UP!", LevelUp.TitleSize);
        title.Bold = true;
        title.Shadow = new Color(0.3f, 0.16f, 0f, 0.9f);

        var starImage = Ui.Image(frame, "Star", Tuning.Results.Gold, UiIcons.Star);
        starImage.Place(Top, new Vector2(LevelUp.Star, LevelUp.Star), new Vector2(0f, LevelUp.StarDrop));
        view.star = starImage.Rect();
        manager.levelUpLevelText = Ui.Text(starImage, "Level", "2", LevelUp.StarNumberSize);
        manager.levelUpLevelText.Bold = true;
        manager.levelUpLevelText.Color = new Color(0.3f, 0.18f, 0.02f);

        var reached = Ui.Text(frame, "Reached", "New level reached! Your rewards:", LevelUp.ReachedSize);
        reached.Place(Middle, LevelUp.Reached, new Vector2(0f, LevelUp.ReachedRise));
        reached.Color = new Color(1f, 1f, 1f, 0.85f);

        var rewards = Look.Row(frame, "Rewards", Middle, LevelUp.RewardsAt, LevelUp.RewardGap);
        manager.levelUpGoldText = Reward(rewards, "Gold", UiIcons.Gold, Tuning.Results.Gold);
        manager.levelUpGemText = Reward(rewards, "Gems", UiIcons.Gem, Tuning.Results.Gem);
        rewards.Arrange();

        var collect = Ui.Button(frame, "Collect", "COLLECT");
        collect.Place(new Vector2(0.5f, 0f), LevelUp.Collect, new Vector2(0f, LevelUp.CollectBottom));
        ((Image)collect.TargetGraphic!).Color = Tuning.Results.RestartButton;
        collect.OnClick += () => backdrop.GameObject.SetActive(false);
        view.CollectButton = collect;

        manager.LevelUpPanel = backdrop.GameObject;
        backdrop.GameObject.SetActive(false);
        return view;
    }

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f);

    /// <summary>A reward's pill: its icon at the left, the amount beside it.</summary>
    private static Text Reward(UiParent row, string name, IconId icon, Color color)
    {
        var pill = Ui.Image(row, name, new Color(0f, 0f, 0f, 0.3f), "rounded");
        pill.CornerRadius = LevelUp.RewardRadius;
        pill.Rect().Center(LevelUp.Reward);
        var image = Ui.Image(pill, "Icon", color, icon);
        image.Place(Left, new Vector2(LevelUp.RewardIcon, LevelUp.RewardIcon), new Vector2(LevelUp.RewardIconLeft, 0f));
        var text = Ui.Text(pill, "Amount", "0", LevelUp.AmountSize, TextAlign.MiddleLeft);
        text.Bold = true;
        text.Color = color;
        text.Place(Left, LevelUp.Amount, new Vector2(LevelUp.AmountLeft, 0f));
        return text;
    }

    /// <summary>The panel pops in and its star pulses.</summary>
    public void PlayIntro()
    {
        if (frame is not null)
        {
            frame.LocalScale = new Vector2(LevelUp.PopFrom);
            frame.DOScale(Vector2.One, LevelUp.PopSeconds).SetEase(Ease.OutBack);
        }
        if (star is not null)
        {
            star.LocalScale = Vector2.Zero;
            star.DOScale(Vector2.One, LevelUp.StarSeconds).SetEase(Ease.OutBounce).SetDelay(LevelUp.StarDelay);
        }
    }
}
