/*
 * Builds two separate pieces of reward UI from code: the login calendar window and the daily gift
 * button. Build puts the manager on the window, makes one cell per day through BuildCell, stores
 * the cells in the manager's array and wires each click to its Claim method. BuildCell takes a
 * day's reward from the tuning table and lets three small helpers turn it into an icon, a colour
 * and a text. BuildDailyButton attaches the components that run the gift button. No reward is
 * granted here; clicks are only passed on.
 */
using System.Globalization;
using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;
using Calendar = Tarnholm.Game.Tuning.Layout.Calendar;

namespace Tarnholm.Game.Economy;

/// <summary>
/// Builds the seven-day calendar and the daily reward button. A day cell's children: 0 background glow, 1 day
/// caption, 2 reward icon, 3 reward amount, 4 "claimed" mark, 5 "today" mark.
/// </summary>
public static class CalendarPanel
{
    /// <summary>
    /// Anchors are fractions of the parent, with y running upward: (0.5, 1) is the middle of the
    /// top edge and (0.5, 0) the middle of the bottom one.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>Builds the calendar window under <paramref name="parent"/>; it decides itself whether it shows.</summary>
    public static WeeklyRewardsManager Build(UiParent parent)
    {
        var window = Ui.Panel(parent, "WeeklyRewards", EconomyStyle.Backdrop);
        // The manager sits on the window itself, so it shares the object that the close button
        // switches off.
        var manager = window.GameObject.AddComponent<WeeklyRewardsManager>();
        var frame = Ui.Image(window, "Window", EconomyStyle.Window, "rounded");
        frame.CornerRadius = Tuning.Layout.Widgets.PanelRadius;
        frame.BorderColor = EconomyStyle.Border;
        frame.BorderWidth = Tuning.Layout.Widgets.Outline;
        frame.Centre(Middle, Calendar.Window);
        frame.GameObject.AddComponent<Menu.FitToCanvas>();
        var title = Ui.Text(frame, "Title", "Daily Login Rewards", Calendar.TitleSize);
        title.Bold = true;
        title.Centre(Top, Calendar.Title, new Vector2(0, Calendar.TitleDrop));
        var hint = Ui.Text(frame, "Hint", "Come back every day: miss one and the week starts over.", Calendar.HintSize);
        hint.Color = EconomyStyle.Muted;
        hint.Centre(Top, Calendar.Hint, new Vector2(0, Calendar.HintDrop));

        // The seven days side by side, the row centred in the window a little below its middle.
        var row = Ui.Node(frame, "Days");
        row.AnchoredPosition = new Vector2(0, Calendar.RowDrop);
        var days = row.GameObject.AddComponent<StackLayout>();
        days.Direction = StackDirection.Right;
        days.Spacing = Calendar.DayGap;
        days.Run = LayoutAlign.Center;
        // The array is indexed from zero while days count from one: rewards[0] is day 1 and the
        // last entry is day RewardCalendar.Days.
        manager.rewards = new RectTransform[RewardCalendar.Days];
        for (var i = 0; i < RewardCalendar.Days; i++)
        {
            var cell = BuildCell(row.Transform, i);
            cell.Centre(Middle, Calendar.Day);
            var button = cell.GameObject.AddComponent<Button>();
            // BuildCell returns the rect of its background image, so this lookup finds that image
            // and the whole cell becomes the button's graphic.
            button.TargetGraphic = cell.GameObject.GetComponent<Image>();
            // A fresh variable in each pass gives each handler its own day. Capturing i directly
            // would share one variable, and after the loop every click would claim
            // RewardCalendar.Days + 1.
            var day = i + 1;
            button.OnClick += () => manager.Claim(day);
            manager.rewards[i] = cell;
        }

        // Runs once the loop has added all cells, since the row can only centre the children it
        // already has.
        days.Arrange();

        var close = Ui.Image(frame, "Close", new Color(1f, 1f, 1f, 0.12f), "circle");
        close.Centre(new Vector2(1f, 1f), new Vector2(Calendar.Close, Calendar.Close), Calendar.CloseAt);
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = close;
        // Closing hides the window rather than destroying it, so the manager and the cells in its
        // array survive and can be shown again.
        closeButton.OnClick += () => window.GameObject.SetActive(false);
        var cross = Ui.Image(close, "Icon", Color.White, UiIcons.Close);
        cross.RaycastTarget = false;
        cross.Fill(Calendar.CloseGlyphInset);
        return manager;
    }

    /// <summary>One day cell for cell index <paramref name="cell"/> (day cell + 1).</summary>
    public static RectTransform BuildCell(Transform parent, int cell)
    {
        // The meaning of amount depends on kind: a quantity for gold and gems, otherwise an index
        // into the gift box names and colours. The cell index must lie within the tuning table.
        var (kind, amount) = Tuning.Economy.WeeklyRewards[cell];
        var background = Ui.Image(parent, "Day" + (cell + 1).ToString(CultureInfo.InvariantCulture), EconomyStyle.Card, "rounded");
        background.CornerRadius = Calendar.DayRadius;
        background.GradientTop = EconomyStyle.CardTop;
        background.BorderColor = EconomyStyle.Border;
        background.BorderWidth = Tuning.Layout.Widgets.Outline;
        background.Rect().Center(Calendar.Day);

        // The reward's icon on its glow a little above the day's middle, the day's name over it and the amount under it.
        var glow = Ui.Image(background, "Glow", RewardColor(kind, amount).WithAlpha(0.16f), "circle");
        glow.RaycastTarget = false;
        glow.Centre(Middle, new Vector2(Calendar.DayGlow, Calendar.DayGlow), new Vector2(0, Calendar.DayIconRise));

        // The cell's direct children are created in the order of the numbers in the class summary.
        // Inserting or moving one shifts the numbers after it, so code that finds children by
        // number has to change with it.
        var caption = Ui.Text(background, "Caption", "Day " + (cell + 1).ToString(CultureInfo.InvariantCulture), Calendar.DayNameSize);
        caption.Bold = true;
        caption.Centre(Top, Calendar.DayLine, new Vector2(0, Calendar.DayNameDrop));

        var icon = Ui.Image(background, "Icon", RewardColor(kind, amount), RewardIcon(kind));
        icon.RaycastTarget = false;
        // Uses the same anchor and rise as the glow, which keeps the two concentric; move them
        // together.
        icon.Centre(Middle, new Vector2(Calendar.DayIcon, Calendar.DayIcon), new Vector2(0, Calendar.DayIconRise));

        var label = Ui.Text(background, "Amount", RewardText(kind, amount), Calendar.DayAmountSize);
        label.Bold = true;
        label.Color = RewardColor(kind, amount);
        label.Centre(new Vector2(0.5f, 0f), Calendar.DayLine, new Vector2(0, Calendar.DayAmountRise));

        // A dark, mostly opaque veil over the whole cell. The check mark is its child, so
        // switching this one object shows or hides both.
        var claimed = Ui.Image(background, "Claimed", new Color(0.05f, 0.08f, 0.1f, 0.72f), "rounded");
        claimed.CornerRadius = Calendar.DayRadius;
        claimed.RaycastTarget = false;
        claimed.Fill();
        var check = Ui.Image(claimed, "Check", new Color(0.35f, 0.9f, 0.45f), UiIcons.Check);
        check.RaycastTarget = false;
        check.Centre(Middle, new Vector2(Calendar.Check, Calendar.Check));
        // Both marks start hidden, because a cell is built without knowing which days are claimed
        // or which day is today.
        claimed.GameObject.SetActive(false);

        // Today's day wears a gold outline just outside its edge and a "CLAIM" tag across its foot.
        var today = Ui.Image(background, "Today", Color.Clear, "rounded");
        // The image's own colour is clear, so only its border is drawn and the reward beneath
        // stays visible.
        today.CornerRadius = Calendar.DayRadius;
        today.BorderColor = EconomyStyle.Gold;
        today.BorderWidth = Calendar.TodayBorder;
        today.RaycastTarget = false;
        // The negative inset pushes the outline beyond the cell's edges instead of inside them.
        today.Fill(-Calendar.TodayOutset);
        var tag = Ui.Image(today, "Tag", EconomyStyle.Gold, "rounded");
        tag.CornerRadius = Calendar.TagRadius;
        tag.Centre(new Vector2(0.5f, 0f), Calendar.Tag, new Vector2(0, Calendar.TagDrop));
        var tagText = Ui.Text(tag, "Label", "CLAIM", Calendar.TagSize);
        tagText.Bold = true;
        tagText.Color = new Color(0.2f, 0.12f, 0.02f);
        // The tag and its text hang under this object, so they appear and vanish with the outline.
        today.GameObject.SetActive(false);

        return background.Rect();
    }

    /// <summary>The daily reward button under <paramref name="parent"/>: shown when due, claimed by watching an advert.</summary>
    public static Button BuildDailyButton(UiParent parent)
    {
        // No click action is passed here; the button is handed to the advert handler below
        // instead.
        var button = Ui.Button(parent, "DailyReward", "Daily gift");
        if (button.TargetGraphic is Image image)
        {
            image.Color = EconomyStyle.Gift;
        }

        var icon = Ui.Image(button, "Icon", Color.White, UiIcons.Gift);
        icon.RaycastTarget = false;
        icon.Centre(new Vector2(0f, 0.5f), new Vector2(Calendar.GiftIcon, Calendar.GiftIcon), new Vector2(Calendar.GiftIconLeft, 0));
        if (button.Label is { } label)
        {
            label.Sized(new Vector2(-Calendar.GiftLabelRoom, 0)).At(new Vector2(Calendar.GiftLabelShift, 0));
        }

        var ad = Ui.Image(button, "Advert", Color.White, UiIcons.Play);
        ad.RaycastTarget = false;
        ad.Centre(new Vector2(1f, 0.5f), new Vector2(Calendar.AdvertMark, Calendar.AdvertMark), new Vector2(Calendar.AdvertMarkRight, 0));

        var handler = button.GameObject.AddComponent<RewardedAdHandler>();
        // The handler needs both values: the button it serves, and the option that marks this
        // advert as the one for the daily reward.
        handler._showAdButton = button;
        handler._rewardedOption = RewardedAdHandler.RewardedOption.dailyReward;
        button.GameObject.AddComponent<DailyRewardsManager>();
        return button;
    }

    /// <summary>
    /// Any kind other than gold or gems counts as a gift box, here and in the two helpers below; a
    /// new currency needs its own arm in all three.
    /// </summary>
    private static IconId RewardIcon(CalendarReward kind) => kind switch
    {
        CalendarReward.Gold => UiIcons.Gold,
        CalendarReward.Gems => UiIcons.Gem,
        _ => UiIcons.Gift,
    };

    /// <summary>
    /// For a box, amount picks the colour, clamped to the array: with four colours, 7 would give
    /// index 3 and -1 index 0. The array must not be empty, as Math.Clamp throws when its upper
    /// bound is -1.
    /// </summary>
    private static Color RewardColor(CalendarReward kind, int amount) => kind switch
    {
        CalendarReward.Gold => EconomyStyle.Gold,
        CalendarReward.Gems => EconomyStyle.Gem,
        _ => GiftPanel.BoxColors[Math.Clamp(amount, 0, GiftPanel.BoxColors.Length - 1)],
    };

    /// <summary>
    /// Gold goes through the shared counter format, gems are plain digits (25 gives "25"), and a
    /// box shows its name, clamped in the same way as its colour. Names and colours should keep the
    /// same order and length, or a box gets a mismatched pair.
    /// </summary>
    private static string RewardText(CalendarReward kind, int amount) => kind switch
    {
        CalendarReward.Gold => CounterText.Gold(amount),
        CalendarReward.Gems => amount.ToString(CultureInfo.InvariantCulture),
        _ => GiftPanel.BoxNames[Math.Clamp(amount, 0, GiftPanel.BoxNames.Length - 1)],
    };
}
