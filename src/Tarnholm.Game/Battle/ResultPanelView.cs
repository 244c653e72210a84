using System.Numerics;
using Tarnholm.Game.Battle.Progression;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Platform;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Tweens;
using Tarnholm.Platform.UI;
using Panel = Tarnholm.Game.Tuning.Layout.ResultPanel;

namespace Tarnholm.Game.Battle;

/// <summary>
/// What the win and loss panels share: a framed panel over the battle with a bouncing title, the counted-up CP,
/// the rank display, a row of reward lines and the restart and menu buttons, played as one timed sequence.
/// </summary>
public abstract class ResultPanelView : Component
{
    private Sequence? sequence;

    public Text? Title { get; private set; }
    public RectTransform? TitleRect { get; private set; }
    public Text? CpText { get; private set; }
    public RankManager? Rank { get; private set; }

    /// <summary>"lowest rank" under the CP when the empty bar of the lowest rank kept a loss from counting.</summary>
    public Text? FloorNote { get; private set; }

    /// <summary>The reward lines (gold icon and text, XP text), faded in after the count-up.</summary>
    public CanvasGroup? Rewards { get; private set; }

    /// <summary>The restart and menu buttons, faded in last and clickable only once shown.</summary>
    public CanvasGroup? Buttons { get; private set; }

    public Button? RestartButton { get; private set; }

    /// <summary>The line that stands in for the CP after the practice battle.</summary>
    public const string PracticeLine = "Practice battle";

    /// <summary>What the practice's result says in place of the rank and rewards.</summary>
    public Text? PracticeNote { get; private set; }

    /// <summary>Whether the panel showed the practice's result (nothing credited, nothing counted).</summary>
    public bool IsPractice { get; private set; }

    /// <summary>What stands in for the CP while the server fights the battle again before it pays.</summary>
    public const string CheckingLine = "Checking the battle…";

    /// <summary>What stands in for the CP when the server refused to pay the battle.</summary>
    public const string NotPaidLine = "Not paid";

    public const string KeptNote = "No answer from the server yet. The battle is kept and checked when the server answers; History shows it once it is paid.";
    public const string StillCheckingNote = "The server is still checking the battle. History shows it once it is paid.";

    /// <summary>Under the CP while a battle is checked or once it was refused: what the server said, in plain words.</summary>
    public Text? CheckNote { get; private set; }

    /// <summary>Whether the panel waits for the server's verdict on the battle.</summary>
    public bool IsChecking { get; private set; }

    private const float CpFontSize = Panel.CpSize;
    private const float CheckingFontSize = Panel.WordsSize;

    /// <summary>Whether the panel showed a training battle's result (nothing credited, nothing counted).</summary>
    public bool IsTraining { get; private set; }

    /// <summary>The line that stands in for the CP after a training battle of <paramref name="level"/>.</summary>
    public static string TrainingLine(int level) => "Training \u00B7 level " + level.ToString(System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>What a training battle's result says in place of the rank and rewards.</summary>
    /// <summary>Whether the panel showed a daily challenge's result (nothing credited; a scored attempt goes to the day's board).</summary>
    public bool IsDaily { get; private set; }

    public const string DailyLine = "Daily challenge";

    public const string DailyScoredNote = "Today's scored attempt goes to the server, which checks it for the day's board. Nothing was won or lost; Restart plays the challenge again as practice.";
    public const string DailyPracticeNote = "A practice of today's challenge: nothing was won or lost. Restart plays it again; your best win today is kept.";

    public const string DailyLocalNote = "Today's challenge: nothing was won or lost. Restart plays it again; your best win today is kept.";
    private static string DailyNote(World world) =>
        Daily.DailyPlay.IsScored(world) ? DailyScoredNote : Daily.DailyPlay.IsLocal(world) ? DailyLocalNote : DailyPracticeNote;

    public const string TrainingNoteText = "A training battle: nothing was won or lost. Restart plays this level again; the menu's Battle button starts a ranked battle.";

    public const string PracticeNoteText = "Nothing was won or lost. Restart plays the practice again; the menu's Battle button starts a real battle.";

    /// <summary>How the battle ended, its figures and its army chart.</summary>
    public ResultStatsPanel? Stats { get; private set; }

    // The panel has two columns: the result and its rewards on the left, the battle's story on the right.
    private const float LeftColumn = Panel.LeftColumn;
    private static readonly Vector2 TitleSize = Panel.Title;
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    public Button? MenuButton { get; private set; }

    /// <summary>The timed sequence, once played.</summary>
    public Sequence? Playing => sequence;

    protected abstract string TitleText { get; }
    protected abstract Color Accent { get; }
    protected abstract Color Ribbon { get; }

    /// <summary>The CP as the count shows them: "+21 CP" after a win, "-23 CP" after a loss.</summary>
    public abstract string FormatCp(int cp);

    /// <summary>The sound at the start of the count-up, if any.</summary>
    protected virtual AudioCallers? CountSound => null;

    protected abstract void BuildRewards(RectTransform row);

    /// <summary>Builds a hidden panel under a full-screen node, wired to the battle screen's ways out.</summary>
    protected static T Build<T>(UiParent parent, string name, GameUI ui) where T : ResultPanelView, new()
    {
        var backdrop = Ui.Panel(parent, name, Tuning.Results.Backdrop);
        var view = backdrop.GameObject.AddComponent<T>();
        view.Layout(backdrop, ui);
        backdrop.GameObject.SetActive(false);
        return view;
    }

    private void Layout(Image backdrop, GameUI ui)
    {
        // The frame and the settled title share a block that shrinks to keep clear of the window's edges at a
        // large UI scale; its height runs from the frame's bottom edge to the top of the title at rest.
        var frameBottom = Panel.FrameDrop - Tuning.Results.FrameSize.Y * 0.5f;
        var titleTop = Tuning.Results.TitleRestY + TitleSize.Y * 0.5f;
        var fit = Ui.Node(backdrop, "Fit").Center(new Vector2(MathF.Max(Tuning.Results.FrameSize.X, TitleSize.X), 2f * MathF.Max(-frameBottom, titleTop)));
        fit.GameObject.AddComponent<FitToCanvas>();
        var frame = Ui.Image(fit, "Frame", Tuning.Results.Frame, "rounded");
        frame.CornerRadius = Panel.FrameRadius;
        frame.BorderColor = Accent;
        frame.BorderWidth = Panel.FrameBorder;
        frame.GradientTop = new Color(0.17f, 0.2f, 0.32f);
        frame.Rect().Center(Tuning.Results.FrameSize, new Vector2(0f, Panel.FrameDrop));
        var inner = Ui.Image(frame, "Inner", Color.Clear, "rounded");
        inner.CornerRadius = Panel.InnerRadius;
        inner.BorderColor = new Color(1f, 1f, 1f, 0.08f);
        inner.BorderWidth = Tuning.Layout.Widgets.Outline;
        inner.RaycastTarget = false;
        inner.Fill(Panel.InnerInset);

        var cp = Ui.Text(frame, "Cp", "", CpFontSize);
        cp.Bold = true;
        cp.Color = Accent;
        cp.Shadow = new Color(0f, 0f, 0f, 0.7f);
        cp.Place(Middle, Panel.Cp, new Vector2(LeftColumn, Panel.CpRise));
        CpText = cp;

        FloorNote = Look.Label(frame, "FloorNote", GameUI.LowestRankNote, Panel.FloorNoteSize, Look.Muted);
        FloorNote.Place(Middle, Panel.FloorNote, new Vector2(LeftColumn, Panel.FloorNoteRise));
        FloorNote.GameObject.SetActive(false);

        Rank = RankDisplay.Build(frame, "Rank");
        Rank.Rect().Center(RankDisplay.Size, Panel.RankAt);
        Rank.Rect().LocalScale = Vector2.Zero;

        var rewards = Ui.Node(frame, "Rewards");
        rewards.SetAnchors(Middle, Panel.Rewards, new Vector2(LeftColumn, Panel.RewardsRise));
        Rewards = rewards.GameObject.AddComponent<CanvasGroup>();
        Rewards.Alpha = 0f;
        var rewardRow = CentredRow(rewards, Panel.RewardGap);
        BuildRewards(rewards);
        rewardRow.Arrange();

        CheckNote = Look.Label(frame, "CheckNote", "", Look.Body, Look.Ink);
        CheckNote.Wrap = true;
        CheckNote.Place(Middle, Panel.CheckNote, new Vector2(LeftColumn, Panel.RewardsRise));
        CheckNote.GameObject.SetActive(false);

        var buttons = Ui.Node(frame, "Buttons");
        buttons.SetAnchors(new Vector2(0.5f, 0f), Panel.Buttons, new Vector2(LeftColumn, Panel.ButtonsBottom));
        Buttons = buttons.GameObject.AddComponent<CanvasGroup>();
        Buttons.Alpha = 0f;
        Buttons.Interactable = false;
        Buttons.BlocksRaycasts = false;
        var buttonRow = CentredRow(buttons, Panel.ButtonGap);
        RestartButton = WayOut(buttons, "Restart", "RESTART", UiIcons.Play, Tuning.Results.RestartButton, ui.RestartGame);
        MenuButton = WayOut(buttons, "Menu", "MENU", UiIcons.Back, Tuning.Results.MenuButton, ui.Menu);
        buttonRow.Arrange();
        // A replay's result screen only shows what the battle paid; the viewer has its own ways on.
        if (ui.World.Require<Replay.BattleSession>(typeof(ResultPanelView)).IsReplay) buttons.GameObject.SetActive(false);

        Stats = ResultStatsPanel.Build(frame, Panel.StatsAt, Accent);

        PracticeNote = Look.Label(frame, "PracticeNote", PracticeNoteText, Look.Body, Look.Ink);
        PracticeNote.Wrap = true;
        PracticeNote.Place(Middle, Panel.PracticeNote, new Vector2(LeftColumn, Panel.PracticeNoteRise));
        PracticeNote.GameObject.SetActive(false);

        // The title goes last so that it bounces in over everything else.
        var ribbon = Ui.Image(fit, "Title", Ribbon, "rounded");
        ribbon.CornerRadius = Panel.TitleRadius;
        ribbon.GradientTop = Accent;
        ribbon.BorderColor = new Color(1f, 1f, 1f, 0.35f);
        ribbon.BorderWidth = Tuning.Layout.Widgets.PanelBorder;
        ribbon.RaycastTarget = false;
        ribbon.Rect().Center(TitleSize, new Vector2(LeftColumn, Tuning.Results.TitleStartY));
        ribbon.Rect().LocalScale = Vector2.Zero;
        TitleRect = ribbon.Rect();
        Title = Ui.Text(ribbon, "Text", TitleText, Panel.TitleSize);
        Title.Bold = true;
        Title.Shadow = new Color(0f, 0f, 0f, 0.55f);
    }

    /// <summary>What is put in <paramref name="row"/> side by side, <paramref name="gap"/> apart, centred in it.</summary>
    private static StackLayout CentredRow(RectTransform row, float gap)
    {
        var stack = row.GameObject.AddComponent<StackLayout>();
        stack.Direction = StackDirection.Right;
        stack.Spacing = gap;
        stack.Run = LayoutAlign.Center;
        return stack;
    }

    private static Button WayOut(RectTransform row, string name, string label, IconId icon, Color color, Action onClick)
    {
        var button = Ui.Button(row, name, label, onClick);
        button.Rect().Center(Panel.Button);
        var background = (Image)button.TargetGraphic!;
        background.Color = color;
        background.CornerRadius = Panel.ButtonRadius;
        // A light top on a dark plate keeps the caption's contrast above 4.5 : 1 everywhere on the button.
        background.GradientTop = Color.Lerp(color, Color.White, 0.1f);
        background.BorderColor = new Color(1f, 1f, 1f, 0.3f);
        background.BorderWidth = Tuning.Layout.Widgets.PanelBorder;
        button.Label!.FontSize = Panel.LineSize;
        button.Label.Color = Look.Ink;
        button.Label.Shadow = Look.TextShadow;
        button.Label.Fill().At(new Vector2(Panel.ButtonCaptionShift, 0f));
        var glyph = Ui.Image(button, "Icon", Color.White, icon);
        glyph.RaycastTarget = false;
        glyph.Place(new Vector2(0f, 0.5f), new Vector2(Panel.ButtonIcon, Panel.ButtonIcon), new Vector2(Panel.ButtonIconLeft, 0f));
        return button;
    }

    /// <summary>A reward line of the row, after the ones before it: an optional icon and a text.</summary>
    protected static Text RewardLine(RectTransform row, string name, string text, Color color, IconId icon = default)
    {
        var holder = Ui.Image(row, name, new Color(0f, 0f, 0f, 0.32f), "rounded");
        holder.CornerRadius = Panel.RewardRadius;
        holder.RaycastTarget = false;
        holder.Rect().Center(Panel.RewardLine);
        if (!icon.IsNone)
        {
            var image = Ui.Image(holder, "Icon", color, icon);
            image.RaycastTarget = false;
            image.Place(new Vector2(0f, 0.5f), new Vector2(Panel.RewardIcon, Panel.RewardIcon), new Vector2(Panel.RewardIconLeft, 0f));
        }
        var line = Ui.Text(holder, "Text", text, Panel.LineSize);
        line.Bold = true;
        line.Color = color;
        line.Shadow = new Color(0f, 0f, 0f, 0.6f);
        if (!icon.IsNone) line.Fill().At(new Vector2(Panel.RewardTextShift, 0f));
        return line;
    }

    /// <summary>
    /// Shows the panel and plays its sequence. The CP are already in the record; at the end of the count-up
    /// the rank display animates <paramref name="change"/>.
    /// </summary>
    public Sequence Play(int cp, RankChange change) => Play(cp, change, checking: false);

    /// <summary>
    /// Shows the panel for a battle the server pays once it has fought it again: "Checking the battle…" stands
    /// for the CP and the rank shows where it is; <see cref="ShowPaid"/> or <see cref="ShowRefused"/> follows.
    /// </summary>
    public Sequence PlayChecking(RankChange current) => Play(0, current, checking: true);

    /// <summary>
    /// Shows the panel for the day's scored attempt while the server fights it again: "Checking the battle…", then
    /// <see cref="ShowDailyVerdict"/> or <see cref="ShowDailyRefused"/>.
    /// </summary>
    public Sequence PlayDailyChecking(RankChange current) => Play(0, current, checking: true);

    /// <summary>The server paid the battle: its CP counted up, the rank moved and the gold and XP it credited.</summary>
    public void ShowPaid(int cp, RankChange change, int gold, int xp)
    {
        if (!IsChecking) return;
        IsChecking = false;
        sequence?.Kill(complete: true);
        CheckNote!.GameObject.SetActive(false);
        var text = CpText!;
        text.FontSize = CpFontSize;
        text.Value = FormatCp(0);
        ShowRewards(gold, xp);
        var count = 0;
        var s = new Sequence();
        if (CountSound is { } sound) s.InsertCallback(0f, () => AudioManager.instance.PlayAudio(sound));
        s.Insert(0f, Tween.To(() => count, v =>
        {
            if (v == count && text.Value.Length > 0) return;
            count = v;
            text.Value = FormatCp(v);
        }, cp, Tuning.Results.CountSeconds));
        s.InsertCallback(Tuning.Results.CountSeconds, () =>
        {
            Rank!.Animate(change);
            FloorNote!.GameObject.SetActive(change.Floored);
        });
        var rewards = Rewards!;
        s.Insert(Tuning.Results.CountSeconds, Tween.To(() => rewards.Alpha, v => rewards.Alpha = v, 1f, Tuning.Results.FadeSeconds));
        sequence = TweenShortcuts.Play(this, s);
    }

    /// <summary>The server refused to pay the battle: "Not paid" and why, in the player's words.</summary>
    public void ShowRefused(string why)
    {
        if (!IsChecking) return;
        IsChecking = false;
        CpText!.Value = NotPaidLine;
        CheckNote!.Value = why;
        CheckNote.GameObject.SetActive(true);
    }

    /// <summary>While the verdict is awaited: a note on why it takes long (the server out of reach, or busy).</summary>
    public void ShowCheckNote(string note)
    {
        if (!IsChecking) return;
        // A daily attempt's notes take the place of its own note, which stands where the check note would.
        if (IsDaily)
        {
            PracticeNote!.Value = note;
            return;
        }

        CheckNote!.Value = note;
        CheckNote.GameObject.SetActive(true);
    }

    /// <summary>While the verdict is awaited longer than usual: kept for a server out of reach, or still being checked.</summary>
    public void ShowWaitNote(bool unreachable) =>
        ShowCheckNote(IsDaily ? (unreachable ? DailyKeptNote : DailyStillCheckingNote) : (unreachable ? KeptNote : StillCheckingNote));

    public const string DailyCheckingNote = "Today's scored attempt: the server fights it again before it goes on the day's board. Nothing is won or lost.";
    public const string DailyKeptNote = "No answer from the server yet. The attempt is kept and sent when the server answers; the daily panel shows its result then.";
    public const string DailyStillCheckingNote = "The server is still checking the attempt. The daily panel shows its result once it is checked.";

    /// <summary>What stands in for the time of the fall when the server did not count the day's attempt.</summary>
    public const string NotCountedLine = "Not counted";

    public const string DailyLostLine = "Lost";

    private const string DailyAgain = " Restart plays the challenge again as practice.";

    private DailyVerdict? dailyVerdict;

    /// <summary>
    /// The server checked the day's scored attempt: when the black King fell (or that it was lost), and the day's
    /// place once <see cref="ShowDailyPlace"/> brings it.
    /// </summary>
    public void ShowDailyVerdict(DailyVerdict verdict)
    {
        ArgumentNullException.ThrowIfNull(verdict);
        if (!IsChecking || !IsDaily) return;
        IsChecking = false;
        dailyVerdict = verdict;
        CpText!.Value = verdict.Won ? BattleTopBar.Clock(verdict.Seconds) : DailyLostLine;
        CpText.FontSize = DailyVerdictFontSize;
        PracticeNote!.Value = DailyVerdictText(verdict, null);
    }

    /// <summary>The checked attempt's place on the day's board, of <paramref name="total"/> won attempts.</summary>
    public void ShowDailyPlace(long place, long total)
    {
        if (dailyVerdict is not { Won: true } verdict) return;
        PracticeNote!.Value = DailyVerdictText(verdict, (place, total));
    }

    /// <summary>What the result says of a checked daily attempt, with its place on the day's board when known.</summary>
    public static string DailyVerdictText(DailyVerdict verdict, (long Place, long Total)? place)
    {
        ArgumentNullException.ThrowIfNull(verdict);
        var c = System.Globalization.CultureInfo.InvariantCulture;
        if (!verdict.Won) return "Checked by the server: today's scored attempt is lost and has no place on the day's board." + DailyAgain;
        // A win's note leaves out the restart line: with the place it would run out of the note's box.
        var text = "Checked by the server: the black King fell after " + BattleTopBar.Clock(verdict.Seconds) + ", your King's health "
            + ((int)MathF.Ceiling(verdict.Health)).ToString("N0", c) + ".";
        return place is { } p ? text + string.Create(c, $" Place {p.Place:N0} of {p.Total:N0} on today's board.") : text;
    }

    /// <summary>The server did not count the day's scored attempt: "Not counted" and why, in the player's words.</summary>
    public void ShowDailyRefused(string why)
    {
        if (!IsChecking || !IsDaily) return;
        IsChecking = false;
        CpText!.Value = NotCountedLine;
        PracticeNote!.Value = why + DailyAgain;
    }

    private const float DailyVerdictFontSize = Panel.VerdictSize;

    /// <summary>The reward lines as the server credited them.</summary>
    protected abstract void ShowRewards(int gold, int xp);

    private Sequence Play(int cp, RankChange change, bool checking)
    {
        IsChecking = checking;
        GameObject.SetActive(true);
        sequence?.Kill();
        Rank!.ShowRank(change.FromRank, change.FromCp);
        CpText!.Value = FormatCp(0);
        var t = Tuning.Results.CountStart;
        var title = TitleRect!;
        var rank = Rank.Rect();
        var text = CpText;
        var count = 0;
        var s = new Sequence();
        s.Insert(0f, Tween.To(() => title.LocalScale, v => title.LocalScale = v, Vector2.One, Tuning.Results.TitleBounceSeconds).SetEase(Ease.OutBounce));
        s.Insert(Tuning.Results.TitleBounceSeconds,
            Tween.To(() => title.AnchoredPosition.Y, v => title.AnchoredPosition = new Vector2(title.AnchoredPosition.X, v), Tuning.Results.TitleRestY, Tuning.Results.TitleMoveSeconds));
        // The practice and training pay and take nothing: no count, no rank, no rewards, only what the battle showed.
        if (Training.IsFree(World))
        {
            IsPractice = Practice.IsOn(World);
            IsDaily = Daily.DailyPlay.IsOn(World);
            IsTraining = !IsPractice && !IsDaily;
            // Only the day's scored attempt waits for the server's verdict; the practices and training have none.
            IsChecking = checking && IsDaily;
            text.Value = IsPractice ? PracticeLine : IsChecking ? CheckingLine : IsDaily ? DailyLine : TrainingLine(World.Require<Replay.BattleSession>(this).TrainingLevel);
            text.FontSize = IsPractice ? Panel.VerdictSize : Panel.WordsSize;
            PracticeNote!.Value = IsPractice ? PracticeNoteText : IsChecking ? DailyCheckingNote : IsDaily ? DailyNote(World) : TrainingNoteText;
            rank.GameObject.SetActive(false);
            Rewards!.GameObject.SetActive(false);
            PracticeNote!.GameObject.SetActive(true);
        }
        else if (checking)
        {
            text.Value = CheckingLine;
            text.FontSize = CheckingFontSize;
            // Nothing is credited yet: the reward lines come with the server's verdict.
            Rewards!.Alpha = 0f;
            FloorNote!.GameObject.SetActive(false);
            CheckNote!.GameObject.SetActive(false);
            s.Insert(t, Tween.To(() => rank.LocalScale, v => rank.LocalScale = v, Vector2.One, Tuning.Results.RankScaleSeconds));
        }
        else
        {
            if (CountSound is { } sound) s.InsertCallback(t, () => AudioManager.instance.PlayAudio(sound));
            s.Insert(t, Tween.To(() => count, v =>
            {
                if (v == count && text.Value.Length > 0) return;
                count = v;
                text.Value = FormatCp(v);
            }, cp, Tuning.Results.CountSeconds));
            s.Insert(t, Tween.To(() => rank.LocalScale, v => rank.LocalScale = v, Vector2.One, Tuning.Results.RankScaleSeconds));
            s.InsertCallback(Tuning.Results.RewardsStart, () =>
            {
                Rank.Animate(change);
                FloorNote!.GameObject.SetActive(change.Floored);
            });
            var rewards = Rewards!;
            s.Insert(Tuning.Results.RewardsStart, Tween.To(() => rewards.Alpha, v => rewards.Alpha = v, 1f, Tuning.Results.FadeSeconds));
        }
        Stats!.Show(Require<BattleStats>());
        var statsGroup = Stats!.Group;
        s.Insert(Tuning.Results.RewardsStart, Tween.To(() => statsGroup.Alpha, v => statsGroup.Alpha = v, 1f, Tuning.Results.FadeSeconds));
        var buttons = Buttons!;
        s.InsertCallback(Tuning.Results.ButtonsStart, () =>
        {
            buttons.Interactable = true;
            buttons.BlocksRaycasts = true;
        });
        s.Insert(Tuning.Results.ButtonsStart, Tween.To(() => buttons.Alpha, v => buttons.Alpha = v, 1f, Tuning.Results.FadeSeconds));
        sequence = TweenShortcuts.Play(this, s);
        return s;
    }
}
