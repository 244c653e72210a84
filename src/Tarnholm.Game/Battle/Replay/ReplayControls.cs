/*
 * Builds the replay viewer's on-screen controls and keeps them in step with the viewer, which owns
 * the playback. Build ties one component to the viewer, then makes either the refusal panel or the
 * bar and the placement list, depending on whether the viewer has a file. From then on keys,
 * buttons and timeline call the viewer, and Refresh copies its state back to the widgets, from
 * Update and after a seek. Refresh remembers the second, speed and placement count it last showed,
 * and repaints the clock, speed buttons and list only when these change.
 */
using System.Globalization;
using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Platform;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;
using Layout = Tarnholm.Game.Tuning.Layout.Replay;

namespace Tarnholm.Game.Battle.Replay;

/// <summary>
/// The viewer's controls, in their own world above the battle: back, the title, the placements as they happen,
/// and the bar with restart, pause and play, the speeds and the timeline with a tick for every placement.
/// Space pauses, the arrow keys seek five seconds, Home restarts and Esc goes back.
/// </summary>
public sealed class ReplayControls : Component, IUpdatable
{
    private const int FeedLines = Layout.FeedLines;
    private static readonly Color SpeedOn = Look.Gold;
    private static readonly Color FeedNew = Look.GoldLight;
    /// <summary>
    /// BuildBar fills the four slots of speeds from this list by index and Refresh pairs them the
    /// same way, so a speed added here needs a slot added there.
    /// </summary>
    private static readonly int[] PlaySpeeds = [1, 2, 4, 8];

    /// <summary>
    /// Build sets this before the builders run, because their listeners bind to its methods. The
    /// widgets below are made only when the viewer has a file; for a refused replay they stay null.
    /// </summary>
    private ReplayViewer viewer = null!;
    private Slider timeline = null!;
    private Text clock = null!;
    private Text status = null!;
    private Image playIcon = null!;
    private GameObject? feedPanel;
    private readonly Button[] speeds = new Button[4];
    private readonly Text[] feed = new Text[FeedLines];
    /// <summary>
    /// No count or second shown can be -1, so the first Refresh with a run fills in both the list
    /// and the clock, even when they stand at zero.
    /// </summary>
    private int shownPlacements = -1;
    private int shownSecond = -1;
    // The clock's "m:ss / m:ss" for every second of the open battle and the list's line for each of its placements,
    // made once when a file opens: the viewer makes no text while it plays.
    private ReplayFile? textsFor;
    private string[] clockTexts = [];
    private string[] feedTexts = [];
    private int shownSpeed = -1;
    private bool dragging;

    /// <summary>The line under the timeline (paused, over, parted from the recording), "" when there is none.</summary>
    public string StatusText => status?.Value ?? "";

    /// <summary>The controls' "m:ss / m:ss".</summary>
    public string ClockText => clock?.Value ?? "";

    public static void Build(World world, ReplayViewer viewer)
    {
        world.MakeCurrent();
        var canvas = Look.Canvas(world, "ReplayCanvas", sortOrder: Tuning.Layout.CanvasOrder.Replay);
        var controls = canvas.GameObject.AddComponent<ReplayControls>();
        controls.viewer = viewer;
        // A seek ends within the frame the controls asked for it in: they show where it ended, not that it runs.
        viewer.Sought = controls.Refresh;
        // Without a file there is nothing to play, so only the refusal panel is made, and its Back
        // button leaves the viewer.
        if (viewer.File is not { } file)
        {
            controls.BuildRefusal(canvas, viewer.Refusal ?? "");
            return;
        }
        controls.BuildBar(canvas, file);
        controls.BuildFeed(canvas, file);
    }

    private void BuildRefusal(Canvas canvas, string reason)
    {
        Look.Shade(canvas);
        var frame = Look.Frame(canvas, "Refused", Layout.Refusal, "Replay unavailable");
        // Makes a sentence of the reason: "not a replay" is shown as "Not a replay."
        var text = Look.Label(frame, "Reason", char.ToUpperInvariant(reason[0]) + reason[1..] + ".", Look.Body, Look.ReasonColor);
        text.Wrap = true;
        text.Place(new Vector2(0.5f, 0.5f), Layout.Reason, Layout.ReasonAt);
        var back = Look.Button(frame, "Close", "Back", Look.ButtonStyle.Primary, UiIcons.Back);
        back.Place(new Vector2(0.5f, 0f), Look.ButtonSize, new Vector2(0f, Layout.BackRise));
        back.AddListener(viewer.Close);
    }

    // The bar runs along the bottom: back, restart, play, the speeds, the timeline, the clock.
    private void BuildBar(Canvas canvas, ReplayFile file)
    {
        var bar = Ui.Image(canvas, "Bar", Look.PanelFill, "rounded");
        bar.CornerRadius = Layout.BarRadius;
        bar.BorderColor = Look.FrameColor;
        bar.BorderWidth = Layout.Border;
        // The bar takes the pointer on its empty parts too, whereas the placement list, its rule
        // and the ticks let it through.
        bar.RaycastTarget = true;
        Stretch(bar.Rect(), 0f, Layout.SideMargin, Layout.SideMargin, Layout.BarHeight, Layout.BarLift);

        var buttons = Ui.Node(bar, "Buttons");
        var row = buttons.GameObject.AddComponent<StackLayout>();
        row.Direction = StackDirection.Right;
        row.Padding = new Padding(Layout.RowInset, 0f, 0f, 0f);
        var back = Look.IconButton(buttons, "Back", UiIcons.Back, Layout.IconButton);
        back.AddListener(viewer.Close);
        Gap(back, Layout.AfterBack);
        var rule = Ui.Image(buttons, "Rule", Look.Line);
        rule.RaycastTarget = false;
        rule.Rect().SizeDelta = Layout.Rule;
        Gap(rule, Layout.AfterRule);
        var restart = Look.IconButton(buttons, "Restart", UiIcons.Restart, Layout.IconButton);
        restart.AddListener(viewer.Restart);
        Gap(restart, Layout.AfterRestart);
        var play = Look.IconButton(buttons, "Play", UiIcons.Pause, Layout.PlayButton, Look.ButtonStyle.Primary);
        play.AddListener(viewer.TogglePause);
        Gap(play, Layout.AfterPlay);
        playIcon = FindIcon(play);

        for (var i = 0; i < PlaySpeeds.Length; i++)
        {
            // Each turn of the loop needs its own copy for the listener to capture. The loop
            // variable is shared by all the listeners and would stand at 4, past the end of the
            // list, by the time a button is pressed.
            var speed = PlaySpeeds[i];
            var chip = Look.Button(buttons, "Speed" + speed, speed.ToString(CultureInfo.InvariantCulture) + "×", Look.ButtonStyle.Quiet, size: Layout.Speed);
            chip.AddListener(() => viewer.SetSpeed(speed));
            Gap(chip, Layout.SpeedGap);
            speeds[i] = chip;
        }
        row.Arrange();

        // The timeline counts battle frames, not seconds. The upper end is at least 1, so a
        // recording of zero frames still gives the slider a range.
        timeline = Ui.Slider(bar, "Timeline", 0, Math.Max(1, file.Outcome.Frames), 0);
        timeline.WholeNumbers = true;
        Stretch(timeline.Rect(), 0.5f, Layout.ControlsEnd, Layout.ClockRoom, Layout.TimelineHeight, Layout.TimelineDrop);
        StyleTimeline(timeline);
        timeline.OnValueChanged += v => viewer.Seek((int)v);
        // A tick over the timeline for every placement, so the moments worth seeing can be found at a glance.
        foreach (var p in file.Placements)
        {
            var tick = Ui.Image(timeline, "Tick", Look.GoldLight, "rounded");
            tick.CornerRadius = Layout.TickRadius;
            tick.RaycastTarget = false;
            // The tick's place is a share of the same length the slider uses, so ticks and knob
            // line up: frame 900 of 3600 gives 0.25. Without the cast to float the division would
            // be whole and give 0 for every frame before the last.
            var x = (float)p.Frame / Math.Max(1, file.Outcome.Frames);
            tick.Rect().SetAnchors(new Vector2(x, 1f), Layout.Tick, new Vector2(0f, Layout.TickRise)).Pivot = new Vector2(0.5f, 0f);
        }
        clock = Look.Label(bar, "Clock", "", Look.Body, Look.Ink, TextAlign.MiddleRight);
        clock.Bold = true;
        clock.Place(new Vector2(1f, 0.5f), Layout.Clock, Layout.ClockAt);

        status = Look.Label(bar, "Status", "", Look.Caption, Look.Muted, TextAlign.MiddleLeft);
        Stretch(status.Rect(), 0.5f, Layout.ControlsEnd, Layout.StatusRoom, Layout.StatusHeight, Layout.StatusDrop);
    }

    private static void Gap(Component item, float after) => item.GameObject.AddComponent(new LayoutGap { After = after });

    private void BuildFeed(Canvas canvas, ReplayFile file)
    {
        var panel = Ui.Image(canvas, "Placements", Look.PanelFill, "rounded");
        panel.CornerRadius = Layout.FeedRadius;
        panel.BorderColor = Look.Line;
        panel.BorderWidth = Layout.Border;
        panel.RaycastTarget = false;
        // The height follows FeedLines, counting a gap after each line, the last included, so a
        // change in the number of lines resizes the panel with it.
        panel.Place(new Vector2(0f, 1f), new Vector2(Layout.FeedWidth, Layout.FeedFrame + FeedLines * (Layout.LineHeight + Layout.LineGap)), new Vector2(Layout.FeedLeft, -Layout.FeedTop));
        feedPanel = panel.GameObject;
        var column = panel.GameObject.AddComponent<StackLayout>();
        column.Padding = Layout.FeedPadding;
        column.Cross = LayoutAlign.Start;
        var width = Layout.FeedWidth - Layout.FeedPadding.Horizontal;
        var title = Look.Label(panel, "Title", "REPLAY", Look.Body, Look.GoldLight, TextAlign.MiddleLeft);
        title.Bold = true;
        title.Rect().SizeDelta = new Vector2(width, Layout.TitleHeight);
        // Only a training battle has a level to name. A mode not listed here is shown as "Demo".
        var mode = file.Mode switch
        {
            BattleMode.Ranked => "Ranked",
            BattleMode.Practice => "Practice",
            BattleMode.Training => "Training, level " + file.TrainingLevel.ToString(CultureInfo.InvariantCulture),
            BattleMode.Daily => "Daily challenge",
            _ => "Demo",
        };
        var when = Look.Label(panel, "When", mode + "  ·  " + file.Date.ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture), Look.Caption, Look.Muted, TextAlign.MiddleLeft);
        when.Rect().SizeDelta = new Vector2(width, Layout.WhenHeight);
        Gap(when, Layout.AfterWhen);
        var rule = Ui.Image(panel, "Rule", Look.Line);
        rule.RaycastTarget = false;
        rule.Rect().SizeDelta = new Vector2(width, Layout.RuleHeight);
        Gap(rule, Layout.AfterRuleLine);
        var heading = Look.Label(panel, "Heading", "White's placements", Look.Small, Look.Gold, TextAlign.MiddleLeft);
        heading.Bold = true;
        heading.Rect().SizeDelta = new Vector2(width, Layout.HeadingHeight);
        Gap(heading, Layout.AfterHeading);
        for (var i = 0; i < FeedLines; i++)
        {
            feed[i] = Look.Label(panel, "Line" + i, "", Look.Small, Look.Ink, TextAlign.MiddleLeft);
            feed[i].Rect().SizeDelta = new Vector2(width, Layout.LineHeight);
            Gap(feed[i], Layout.LineGap);
        }
        column.Arrange();
    }

    /// <summary>Stretches a rectangle across its parent at height <paramref name="y"/> of it, with room left at each side.</summary>
    private static void Stretch(RectTransform r, float y, float left, float right, float height, float offsetY)
    {
        // The anchors span the parent's whole width, so the width in SizeDelta is what is taken
        // off it. With 300 left and 100 right the rectangle is 400 narrower than its parent and
        // its centre moves 100 to the right, which leaves just those margins.
        r.AnchorMin = new Vector2(0f, y);
        r.AnchorMax = new Vector2(1f, y);
        r.Pivot = new Vector2(0.5f, y);
        r.SizeDelta = new Vector2(-(left + right), height);
        r.AnchoredPosition = new Vector2((left - right) / 2, offsetY);
    }

    /// <summary>
    /// Finds the image by its name, "Icon", among the button's children; First throws when there is
    /// none, so the bar cannot be built if that name changes.
    /// </summary>
    private static Image FindIcon(Button button)
    {
        var images = new List<Image>();
        button.GameObject.GetComponentsInChildren(images, true);
        return images.First(i => i.Name == "Icon");
    }

    private static void StyleTimeline(Slider slider)
    {
        // The slider's own object must carry an Image for the track, while the fill and the knob
        // are styled only if the slider has them.
        var track = slider.GetComponent<Image>()!;
        track.Color = Look.PanelInset;
        track.BorderColor = Look.Line;
        track.BorderWidth = Layout.Border;
        track.CornerRadius = Layout.TrackRadius;
        if (slider.FillRect is { } fill)
        {
            fill.Color = Look.GoldDeep;
            fill.GradientTop = Look.Gold;
            fill.CornerRadius = Layout.TrackRadius;
        }
        if (slider.TargetGraphic is Image knob)
        {
            knob.Color = Look.Ink;
            knob.BorderColor = Look.GoldDeep;
            knob.BorderWidth = Layout.KnobBorder;
            knob.Rect().SizeDelta = Layout.Knob;
        }
    }

    public void Update()
    {
        var input = World.Input;
        // Esc is read before the check for a file, so it also leaves a refused replay. Nothing
        // else is done with the viewer in the frame that closes it.
        if (input.GetKeyDown(Key.Escape))
        {
            viewer.Close();
            return;
        }
        if (viewer.File is null) return;
        if (input.GetKeyDown(Key.Space)) viewer.TogglePause();
        if (input.GetKeyDown(Key.Home)) viewer.Restart();
        // Five seconds are 300 frames, at 60 frames a second.
        if (input.GetKeyDown(Key.Left)) viewer.Seek(viewer.Frame - 5 * 60);
        if (input.GetKeyDown(Key.Right)) viewer.Seek(viewer.Frame + 5 * 60);
        Refresh();
    }

    private void Refresh()
    {
        var run = viewer.Run;
        if (run is null) return;
        // While the knob is held the viewer's frame is not written over it, or it would slip from
        // under the pointer. Otherwise it is set without notifying, since a notification would
        // turn each step of the playback into a Seek.
        dragging = timeline.State == SelectionState.Pressed;
        if (!dragging) timeline.SetValueWithoutNotify(viewer.Frame);

        // The whole is rounded as the history rounds it; the battle's last frame shows the whole.
        // Whole seconds begun, as the battle clock, the result screen and the history count them.
        var total = (int)Math.Floor(run.SecondsAt(viewer.Frames));
        // A battle of 95.7 seconds has a total of 95, and the clock stops there. The Min keeps a
        // frame before the last from showing more than the total.
        var second = viewer.Frame >= viewer.Frames ? total : Math.Min(total, (int)run.SecondsAt(viewer.Frame));
        // Compares the file object itself, not its contents. This has to come before the clock and
        // the list are refreshed, as both read the texts made here.
        if (!ReferenceEquals(textsFor, run.File)) MakeTexts(run, total);
        if (second != shownSecond)
        {
            shownSecond = second;
            // The cast to uint checks both ends at once, because a negative second becomes a huge
            // number. A second outside the table gets its text made on the spot.
            clock.Value = (uint)second < (uint)clockTexts.Length ? clockTexts[second] : Clock(second) + " / " + Clock(total);
        }
        // One number stands for all that the play icon and the speed buttons depend on: -2 while
        // seeking, -1 at the end, 0 when paused, else the speed. Going from 4 to a seek and back
        // therefore repaints them twice.
        var speed = viewer.Seeking ? -2 : viewer.AtEnd ? -1 : viewer.Speed;
        if (speed != shownSpeed)
        {
            shownSpeed = speed;
            // The icon shows what a press would do, so it is Play when paused or at the end. A
            // paused viewer has speed 0, which matches no entry of PlaySpeeds, so no speed button
            // is lit.
            playIcon.Icon = viewer.Speed == 0 || viewer.AtEnd ? UiIcons.Play : UiIcons.Pause;
            for (var i = 0; i < speeds.Length; i++)
            {
                var on = PlaySpeeds[i] == viewer.Speed;
                var plate = (Image)speeds[i].TargetGraphic!;
                plate.Color = on ? Look.GoldDeep : new Color(1f, 1f, 1f, 0.06f);
                plate.GradientTop = on ? SpeedOn : new Color(1f, 1f, 1f, 0.1f);
                speeds[i].Label!.Color = on ? Look.InkOnGold : Look.Ink;
            }
        }
        // The first case that holds wins. A mismatch comes first, so its message stays up through
        // seeking, pausing and the end of the battle.
        status.Value = run.Mismatch is { } m
            ? "This replay parts from its recording at " + Clock(m.GameSecond) + " (" + m.What + ")."
            : viewer.Seeking ? "Fighting the battle again up to " + Clock((int)run.SecondsAt(viewer.Frame)) + "…"
            : viewer.AtEnd ? "The battle is over. Play to watch it again."
            : viewer.Speed == 0 ? "Paused" : "";
        status.Color = run.Mismatch is null ? Look.Muted : Look.ReasonColor;
        RefreshFeed(run);
    }

    private void RefreshFeed(ReplayRun run)
    {
        // Once the battle is over its result card has the middle of the screen; the list would lie across it.
        var over = run.Ended;
        // Visible while the battle is over, or hidden while it is not, means the panel is in the
        // wrong state; only then is it switched.
        if (feedPanel is not null && feedPanel.ActiveSelf == over) feedPanel.SetActive(!over);
        var placements = run.File.Placements;
        // Counted afresh each time, so the list also shrinks after a seek backwards. The count
        // stops at the first placement still to come, which relies on the file listing them in
        // order of frame.
        var shown = 0;
        while (shown < placements.Count && placements[shown].Frame <= run.Frame) shown++;
        if (shown == shownPlacements) return;
        shownPlacements = shown;
        for (var i = 0; i < FeedLines; i++)
        {
            var index = shown - 1 - i;
            if (index < 0)
            {
                feed[i].Value = i == 0 && shown == 0 ? "None yet" : "";
                feed[i].Color = Look.Muted;
                continue;
            }
            feed[i].Value = feedTexts[index];
            feed[i].Color = i == 0 ? FeedNew : Look.Ink;
        }
    }

    private void MakeTexts(ReplayRun run, int total)
    {
        textsFor = run.File;
        var whole = " / " + Clock(total);
        // Both 0 and the total are shown, hence one more entry than there are seconds: a total of
        // 95 makes 96 texts, from "0:00 / 1:35" to "1:35 / 1:35".
        clockTexts = new string[total + 1];
        for (var s = 0; s <= total; s++) clockTexts[s] = Clock(s) + whole;
        var placements = run.File.Placements;
        feedTexts = new string[placements.Count];
        for (var k = 0; k < placements.Count; k++)
        {
            var p = placements[k];
            // Kept at the placement's own index in the file, which is how RefreshFeed looks it up.
            // The time is cut to whole seconds like the clock's, so the two agree.
            feedTexts[k] = Clock((int)run.SecondsAt(p.Frame)) + "   " + Tuning.Pieces.Name[p.Kind] + " on " + CellName(p.Cell);
        }
    }

    /// <summary>A cell's name as a chess player says it: white's back row is 1, the −x file is a.</summary>
    public static string CellName(int cell) =>
        string.Create(CultureInfo.InvariantCulture, $"{(char)('a' + cell % Tuning.Board.Size)}{Tuning.Board.Size - cell / Tuning.Board.Size}");

    /// <summary>
    /// Minutes run on past the hour and seconds always have two digits: 75 gives "1:15" and 3725
    /// gives "62:05".
    /// </summary>
    private static string Clock(int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
}
