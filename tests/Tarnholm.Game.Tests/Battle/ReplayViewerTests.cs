/*
 * Plays recorded battles through a ReplayViewer and checks that seeking, pausing and changing
 * speed lead to the same battle as playing it straight. A replay is recorded in memory or read
 * from a fixture, and one viewer's run serves as the reference for others that seek. States are
 * compared by StateHash, by the hashes the battle's own recorder takes again, or by the text that
 * Shown builds from the screen. The later tests reach the viewer through the history panel of a
 * running game, where the player's record and energy must come out unchanged.
 */
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Tests.Menu;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>The viewer: the same battle whichever way it is watched, and nothing of the player's touched.</summary>
public class ReplayViewerTests
{
    /// <summary>
    /// Gives each viewer its own fresh services, so that two viewers of one file share nothing but
    /// the file.
    /// </summary>
    private static ReplayViewer Viewer(ReplayFile file) => ReplayViewer.FromLoad(ReplayTests.Services(), () => file);

    /// <summary>
    /// Advances until the end at the given speed. The guard stops a viewer that never reaches its
    /// end after 100,000 advances; the method then returns without failing, and it is the caller's
    /// asserts on the outcome that catch it.
    /// </summary>
    private static void PlayOut(ReplayViewer viewer, int speed)
    {
        viewer.SetSpeed(speed);
        for (var guard = 0; !viewer.AtEnd && guard < 100_000; guard++) viewer.Advance(1);
    }

    /// <summary>
    /// Needs a viewer that has a battle: a refused replay leaves Battle null.
    /// </summary>
    private static uint HashNow(ReplayViewer viewer) => StateHash.Of(viewer.Battle!.Get<GameManager>());

    [Theory]
    [InlineData(5, new[] { 0.5, 0.1, 0.8, 0.3, 0.3, 0.95, 0.0 })]
    [InlineData(12, new[] { 0.9, 0.2 })]
    [InlineData(31, new[] { 0.25, 0.75, 0.5 })]
    public void Seeking_back_and_forth_ends_in_the_same_state_as_playing_straight(int seed, double[] seeks)
    {
        // The same recording feeds both viewers, so a difference between them can come only from
        // how they were driven.
        var file = ReplayTests.RecordDemo(seed);
        var straight = Viewer(file);
        var probe = file.Outcome.Frames * 2 / 3;
        // Stays null if the straight run never stands on the probe frame, and the comparison below
        // then fails instead of passing unnoticed.
        uint? atProbe = null;
        // At speed 1 one advance is one frame, so the loop below cannot step over the probe; at 4
        // it could.
        straight.SetSpeed(1);
        while (!straight.AtEnd)
        {
            straight.Advance(1);
            if (straight.Frame == probe) atProbe = HashNow(straight);
        }

        var seeking = Viewer(file);
        seeking.SetSpeed(4);
        foreach (var s in seeks)
        {
            // Plays up to 30 × 4 = 120 frames between seeks, so that a seek starts from a battle
            // under way. It also turns the repeated 0.3 into a seek backwards, as the viewer has
            // moved on from there.
            for (var i = 0; i < 30; i++) seeking.Advance(1);
            // The product is cut to a whole frame, and the assert below repeats the same
            // expression so that both round alike. A share of 0.0 asks for frame 0.
            seeking.Seek((int)(s * file.Outcome.Frames));
            while (seeking.Seeking) seeking.Advance(1);
            Assert.Equal((int)(s * file.Outcome.Frames), seeking.Frame);
        }
        seeking.Seek(probe);
        while (seeking.Seeking) seeking.Advance(1);
        // The hash in the middle of the battle is compared before playing on, because a state that
        // drifted here might still reach the same winner.
        Assert.Equal(atProbe, HashNow(seeking));
        PlayOut(seeking, 8);

        // The battle being watched is recorded again by its own recorder. That second recording
        // must give the file's outcome and hashes for the straight viewer and for the one that
        // sought.
        foreach (var v in new[] { straight, seeking })
        {
            Assert.Null(v.Run!.Mismatch);
            Assert.Equal(file.Outcome, v.Battle!.Get<ReplayRecorder>().Finished!.Outcome);
            Assert.Equal(file.Hashes, v.Battle.Get<ReplayRecorder>().Finished!.Hashes);
        }
        Assert.Equal(HashNow(straight), HashNow(seeking));
        // Two battles that both stopped undecided would also have equal hashes, so the end must
        // carry a result.
        Assert.NotEqual(GameUI.Outcome.None, seeking.Battle!.Get<GameManager>().gameUI!.Result);
    }

    // What the battle's screen shows: the clock, the money, the income, the Kings' cards and alert, the tally, and
    // every piece on its cell (kind, side, dying or stepping, the health its bar shows, where it stands to the bit).
    private static string Shown(ReplayViewer viewer, bool effects = false)
    {
        var world = viewer.Battle!;
        var gm = world.Get<GameManager>();
        var bar = world.FindObjectOfType<BattleTopBar>(includeInactive: true)!;
        var stats = world.Get<BattleStats>();
        var s = new System.Text.StringBuilder();
        // Invariant formatting keeps the text free of the machine's culture, and R writes
        // floating-point values so that unequal ones read differently. The AI's money reads -1
        // when there is no living AI.
        s.Append(System.FormattableString.Invariant(
            $"frame {viewer.Frame} time {world.Time:R} money {gm.gameUI!.MoneyShown} x{gm.x} ai {(gm.aI is { IsAlive: true } ai ? ai.money : -1)} active {gm.gameActive} result {gm.gameUI.Result}\n"));
        s.Append(System.FormattableString.Invariant(
            $"{bar.ClockText} | {bar.IncomeText} {bar.IncomeRingFill:R} | {bar.WhiteKingHealthText} {bar.BlackKingHealthText} | {bar.AlertText} {bar.WhiteKingFlashing}\n"));
        s.Append(stats.Line).Append(System.FormattableString.Invariant(
            $" earned {stats.White.MoneyEarned}/{stats.Black.MoneyEarned} spent {stats.White.MoneySpent}/{stats.Black.MoneySpent} army {stats.White.ArmyValue}/{stats.Black.ArmyValue} samples {stats.ArmyHistory.Count} unspent {stats.LongestUnspent} king_row {stats.KingLeftRowAt:R}\n"));
        for (var c = 0; c < gm.placeHolders!.ChildCount; c++)
        {
            var cell = gm.placeHolders.GetChild(c);
            var pieces = new List<string>();
            for (var j = 0; j < cell.ChildCount; j++)
            {
                // Takes it that whatever is parented to a cell is a piece; another kind of child
                // would fail here on the missing component.
                var p = cell.GetChild(j).GameObject.GetComponent<Piece>()!;
                var at = p.Transform.Position;
                var clip = p.anim!.CurrentClip!.Name;
                // The health is the bar's target share times the piece's health, to three
                // decimals. An idle piece's clip time is written as 0, so two viewers may differ
                // in where the idle loop stands but not in how far a move or strike has got. Beam
                // and flash are added only on request, since a seek shows them from its first
                // played frame on.
                pieces.Add(System.FormattableString.Invariant(
                    $"{c} {(PieceKind)p.id} {p.pieceColor} {p.die} {p.move} {p.healthBar!.Target * p.health:0.###} {at.X:R},{at.Y:R},{at.Z:R} {clip} {(clip == BattleAnimations.IdleClip ? 0f : p.anim.ClipTime):0.####}{(effects ? $" beam {p.laser?.Laser?.Enabled} flash {p.attackParticle!.ActiveSelf}" : "")}"));
            }
            // Sorted so that the order in which pieces were parented to a cell does not count as a
            // difference.
            pieces.Sort(StringComparer.Ordinal);
            foreach (var line in pieces) s.Append(line).Append('\n');
        }
        return s.ToString();
    }

    public static TheoryData<string> SeekReplays() => new() { "demo-seed1.replay", "player-seed31.replay", "practice-lessons.replay", "simulate-seed9-rank5-battle2.replay" };

    [Theory]
    [MemberData(nameof(SeekReplays))]
    public void A_seek_shows_what_playing_up_to_its_frame_shows_and_plays_on_as_recorded(string name)
    {
        var file = ReplayFile.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Battle", "Fixtures", "replays", name)));
        // A moment early on, two in the thick of it, the last frame (the fallen King's), each shown one frame on too.
        int[] targets = [97, file.Outcome.Frames * 2 / 5, file.Outcome.Frames * 4 / 5 + 3, file.Outcome.Frames];
        // Keyed by frame: a target holds the text without effects, and the frame after it the text
        // with them. The seeks below look up both.
        var seen = new Dictionary<int, string>();
        var straight = Viewer(file);
        while (!straight.AtEnd)
        {
            straight.Advance(1);
            if (targets.Contains(straight.Frame)) seen[straight.Frame] = Shown(straight);
            // A frame on, strikes under way show too (a beam on, a flash or blast), as the seek's first played frame shows them.
            if (targets.Contains(straight.Frame - 1)) seen[straight.Frame] = Shown(straight, effects: true);
        }
        // Past the end the result screen plays out; the battle's last state stands.
        straight.Advance(1);
        // The loop ends on the last frame, so the entry after it is added by hand; without it the
        // lookup of target + 1 would throw for the last target.
        seen[file.Outcome.Frames + 1] = Shown(straight, effects: true);
        Assert.Null(straight.Run!.Mismatch);
        var hashes = straight.Battle!.Get<ReplayRecorder>().Finished!.Hashes;

        foreach (var target in targets)
        {
            // A new viewer for each target makes the seek start from an unplayed battle, with
            // nothing left over from the target before.
            var seeking = Viewer(file);
            seeking.Seek(target);
            // One advance must finish the whole seek and stop on the target itself. A frame played
            // beyond it would already change the frame number that opens the text.
            seeking.Advance(1);
            Assert.False(seeking.Seeking);
            Assert.Equal(seen[target], Shown(seeking));
            // The first frame played after the seek, which is where running strikes must show
            // again as they did in the straight run.
            seeking.Advance(1);
            Assert.Equal(seen[target + 1], Shown(seeking, effects: true));
            PlayOut(seeking, 8);
            Assert.Null(seeking.Run!.Mismatch);
            Assert.Equal(hashes, seeking.Battle!.Get<ReplayRecorder>().Finished!.Hashes);
            Assert.Equal(file.Outcome, seeking.Battle.Get<ReplayRecorder>().Finished!.Outcome);
        }

        // The controls show where the seek ended in the very frame it was asked for, as a played frame there shows them.
        var controls = Viewer(file);
        var bar = controls.Controls.FindObjectOfType<ReplayControls>()!;
        controls.Seek(targets[1]);
        controls.Advance(1);
        var played = Viewer(file);
        while (played.Frame < targets[1]) played.Advance(1);
        var playedBar = played.Controls.FindObjectOfType<ReplayControls>()!;
        // Status and clock are compared with those of a viewer that played to the same frame.
        // Equality alone would also hold if both still read "Fighting", hence the next check.
        Assert.Equal((playedBar.StatusText, playedBar.ClockText), (bar.StatusText, bar.ClockText));
        Assert.DoesNotContain("Fighting", bar.StatusText, StringComparison.Ordinal);

        // A seek onward from where the viewer stands fights on from there.
        var onward = Viewer(file);
        onward.Seek(targets[1]);
        onward.Advance(1);
        // The second target lies after the first, and the viewer is not restarted between them.
        onward.Seek(targets[2]);
        onward.Advance(1);
        Assert.Equal(seen[targets[2]], Shown(onward));
    }

    [Fact]
    public void Pause_holds_the_battle_and_the_speeds_step_that_many_frames()
    {
        // The loop below plays 3 × (1 + 2 + 4 + 8) = 45 frames after the first one, so the
        // recording has to be longer than that for the counts to hold.
        var viewer = Viewer(ReplayTests.RecordDemo(3, 60));
        viewer.Advance(1);
        var at = viewer.Frame;
        viewer.TogglePause();
        for (var i = 0; i < 50; i++) viewer.Advance(1);
        Assert.Equal(at, viewer.Frame);
        foreach (var speed in new[] { 1, 2, 4, 8 })
        {
            // The viewer is still paused when the loop begins: choosing a speed is enough to set
            // it going, with no second toggle.
            viewer.SetSpeed(speed);
            var before = viewer.Frame;
            viewer.Advance(3);
            Assert.Equal(before + 3 * speed, viewer.Frame);
        }
        // Play after a pause goes on at the speed chosen before it.
        viewer.TogglePause();
        // A pause reads as speed 0, while the chosen 8 is remembered for the next toggle.
        Assert.Equal(0, viewer.Speed);
        viewer.TogglePause();
        Assert.Equal(8, viewer.Speed);
        viewer.Restart();
        // The advance after a restart shows frame 0 and plays nothing yet; the speed has gone from
        // 8 back to 1.
        viewer.Advance(1);
        Assert.Equal(0, viewer.Frame);
        Assert.Equal(1, viewer.Speed);
    }

    /// <summary>
    /// A player's battle, then the history: the newest battle first with "Watch", watched at 4× to its end and
    /// sought back, with the player's record and energy as they were.
    /// </summary>
    [Fact]
    public void A_battle_watched_from_the_history_ends_as_it_did_and_leaves_record_and_energy_alone()
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        var db = game.Get<DatabaseManager>();
        game.Get<LoadingPanel>().LoadScene(GameScenes.Game, 0);
        // The scene's name alone is not enough: the loading panel must have finished too before
        // the battle is used.
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        var gm = game.Get<GameManager>();
        game.World.MakeCurrent();
        // A bot plays White, so the battle runs to its end without input.
        gm.GameObject.AddComponent<Tarnholm.Game.Battle.Simulation.WhiteBot>();
        while (gm.gameActive) game.Steps(60);
        // Read while the battle scene still stands, as the return to the menu replaces it.
        var result = gm.gameUI!.Result;
        game.Steps(30);
        game.World.MakeCurrent();
        game.Get<LoadingPanel>().LoadScene(GameScenes.Menu, 0);
        game.StepUntil(() => game.SceneName == GameScenes.Menu && !game.Get<LoadingPanel>().IsLoading);
        game.CloseCalendar();

        var menuButtons = new List<Button>();
        game.Get<MenuUI>().GameObject.GetComponentsInChildren(menuButtons);
        game.Click(menuButtons.Single(b => b.Name == "HistoryButton"));
        var panel = game.World.FindObjectOfType<HistoryPanel>()!;
        Assert.True(panel.Panel.IsOpen);
        // The battle just fought must be the sole entry, so the first row's Watch button belongs
        // to it.
        var newest = Assert.Single(panel.Shown);
        var watch = FirstRowButton(panel, "Watch");

        game.Steps(30);
        // The record is kept in two forms, as held in memory and as loaded back from the store,
        // because watching could change one without the other.
        var record = RecordWriter.Document(db.UserData).ToJsonString();
        var stored = Stored(game, db);
        var energy = db.Energy;
        game.Click(watch);
        var viewer = Assert.IsType<ReplayViewer>(game.World.TryGet<ReplayViewer>());
        Assert.Null(viewer.Refusal);

        PlayOut(viewer, 4);
        Assert.Equal(result, viewer.Battle!.Get<GameManager>().gameUI!.Result);
        var end = HashNow(viewer);
        viewer.Seek(viewer.Frames / 3);
        while (viewer.Seeking) viewer.Advance(1);
        PlayOut(viewer, 8);
        // After seeking back to a third and playing on at another speed, the end must hash as it
        // did the first time.
        Assert.Equal(end, HashNow(viewer));
        Assert.Null(viewer.Run!.Mismatch);
        // The player is White: a win in the history means the file names white as winner, and
        // another result means black.
        Assert.Equal(newest.Result == BattleHistoryEntry.Win ? "white" : "black", viewer.File!.Outcome.Winner);

        viewer.Close();
        Assert.Null(game.World.TryGet<ReplayViewer>());
        game.World.MakeCurrent();
        game.Steps(30);
        // The record in memory is compared before Stored runs, since that loads it again and would
        // cover up a change made only in memory.
        Assert.Equal(record, RecordWriter.Document(db.UserData).ToJsonString());
        Assert.Equal(stored, Stored(game, db));
        Assert.Equal(energy, db.Energy);
    }

    [Fact]
    public void A_damaged_replay_opens_the_viewer_on_its_reason_and_the_history_says_it_too()
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        var db = game.Get<DatabaseManager>();
        var file = ReplayTests.RecordDemo(4, 30);
        var name = ReplayLibrary.NameFor(file);
        var bytes = file.ToBytes();
        // Flipping one bit surely changes the byte, so the contents no longer agree with their
        // checksum, while the length stays the same.
        bytes[bytes.Length / 3] ^= 0x20;
        game.Replays.Write(name, bytes);
        // The list runs from oldest to newest. The later entry names a replay that was never
        // written, the earlier one the damaged file.
        db.History = [new BattleHistoryEntry { Date = file.Date, Replay = name, Seconds = 30 }, new BattleHistoryEntry { Date = file.Date.AddHours(1), Replay = "gone.replay" }];

        var panel = game.World.FindObjectOfType<HistoryPanel>(includeInactive: true)!;
        game.World.MakeCurrent();
        panel.Panel.SetOpenImmediate(true);
        Assert.Equal(["gone.replay", name], panel.Shown.Select(e => e.Replay));
        // The newest has no file: no Watch on its row, only on the damaged one's.
        Assert.False(FirstRowButton(panel, "Watch").GameObject.ActiveInHierarchy);
        var rows = new List<Button>();
        panel.GameObject.GetComponentsInChildren(rows);
        // Single also checks that exactly one row offers an active Watch button.
        game.Click(rows.Where(b => b.Name == "Watch").Single(b => b.GameObject.ActiveInHierarchy));

        var viewer = game.World.TryGet<ReplayViewer>()!;
        Assert.Contains("checksum does not match", viewer.Refusal);
        Assert.Null(viewer.Battle);
        var texts = new List<Text>();
        panel.GameObject.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.Name == "Message" && t.Value.Contains("checksum does not match", StringComparison.Ordinal));
        viewer.Advance(1);
        var controls = new List<Text>();
        viewer.Controls.FindObjectsOfType(controls);
        // Compared without regard to case, because the controls show the reason with a capital
        // letter.
        Assert.Contains(controls, t => t.Value.Contains("Checksum does not match", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_history_lists_the_newest_first_a_page_at_a_time()
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        var db = game.Get<DatabaseManager>();
        var entries = Enumerable.Range(1, 14).Select(HistoryTests.Entry).ToList();
        db.History = entries;
        var panel = game.World.FindObjectOfType<HistoryPanel>(includeInactive: true)!;
        panel.Panel.SetOpenImmediate(true);
        Assert.Equal(entries.AsEnumerable().Reverse(), panel.Shown);
        Assert.Contains(RowTexts(panel), t => t == (entries[^1].Won ? "WIN" : "LOSS"));
        // Page 5 lies past the end and must land on the last page, numbered 2, which holds the 2
        // entries left of the 14.
        panel.ShowPage(5);
        Assert.Equal(2, panel.Page);
        Assert.Equal(2, RowTexts(panel).Count(t => t is "WIN" or "LOSS"));
    }

    private static List<string> RowTexts(HistoryPanel panel)
    {
        var texts = new List<Text>();
        panel.GameObject.GetComponentsInChildren(texts);
        // Texts on hidden objects are dropped, so rows that the page leaves empty are not counted.
        return [.. texts.Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Value)];
    }

    private static Button FirstRowButton(HistoryPanel panel, string name)
    {
        var buttons = new List<Button>();
        // Inactive buttons are included so that a test can find a row's hidden button and assert
        // that it is hidden. The result is the top row's only as long as the search returns rows
        // from the top down.
        panel.GameObject.GetComponentsInChildren(buttons, true);
        return buttons.First(b => b.Name == name);
    }

    /// <summary>The record as the store holds it: loaded again, as a restart would.</summary>
    private static string Stored(GameWorld game, DatabaseManager db)
    {
        game.World.MakeCurrent();
        var load = db.LoadUserData();
        game.StepUntil(() => load.IsCompleted);
        // A task that failed or was cancelled also counts as completed, so success is checked
        // apart before the record is read.
        Assert.True(load.IsCompletedSuccessfully);
        return RecordWriter.Document(db.UserData).ToJsonString();
    }
}
