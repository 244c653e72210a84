/*
 * Plays the guided practice from the menu to its end and compares the guide with the battle, the
 * HUD, the clock and the player's stored record. ToPractice opens it as a new player would, and
 * the tests then step the world until the guide reports a staged lesson, a seen event or a new
 * step. The guide's steps run from 0 to 7, and the long test follows them in that order, because
 * each part starts from the board the previous one left. The others cover skipping, pausing,
 * restarting and who is sent to the practice at all.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Scenes;
using Tarnholm.Game.Tests.Menu;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>The guided practice, through the real menu and battle scene on the real store.</summary>
public class PracticeTests
{
    /// <summary>
    /// A new player's first press on the battle button leads to the practice. The caller owns the
    /// returned game and has to dispose of it.
    /// </summary>
    private static GameWorld ToPractice()
    {
        var game = new GameWorld().ToMenu();
        game.Click(game.Get<MenuUI>().battleButton);
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        game.World.Step();
        return game;
    }

    private static PracticeGuide Guide(GameWorld game) => game.World.FindObjectOfType<PracticeGuide>()!;

    /// <summary>
    /// Reads the signed-in user's record straight from the store, not from DatabaseManager's
    /// values. The read is asynchronous, so the world is stepped until it has finished. The result
    /// is null when nothing is stored.
    /// </summary>
    private static JsonNode? Stored(GameWorld game)
    {
        var store = game.Store!;
        var id = game.Get<AuthenticationManager>().User!.UserId;
        string? json = null;
        var done = false;
        game.Run(() => Read());
        game.StepUntil(() => done);
        return json is null ? null : JsonNode.Parse(json);

        async Task Read()
        {
            json = await store.GetJsonAsync("users/" + id);
            done = true;
        }
    }

    /// <summary>
    /// Thirty steps give pending saves time to reach the store before it is read or compared.
    /// </summary>
    private static void Settle(GameWorld game) => game.Steps(30);

    private static Piece Put(GameWorld game, PieceKind kind, PieceColor side, int cell)
    {
        var gm = game.Get<GameManager>();
        return game.Run(() => gm.ViewOf(gm.Battle.Put(kind, side, cell))!);
    }

    private static void Seconds(GameWorld game, double s) => game.Run(() => game.World.StepSeconds(s));

    [Fact]
    public void The_first_battle_press_brings_the_free_practice_and_leaving_it_changes_only_the_flag()
    {
        var game = new GameWorld().ToMenu();
        Settle(game);
        var db = game.Get<DatabaseManager>();
        // Taken after settling, so that writes belonging to the sign-in are not mistaken for
        // changes made by the practice.
        var before = Stored(game)!.AsObject();
        var energy = db.Energy;
        Assert.False(db.PracticeDone);

        game.Click(game.Get<MenuUI>().battleButton);
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        Assert.True(Practice.IsOn(game.World));
        Assert.NotNull(game.World.FindObjectOfType<PracticeGuide>());
        Assert.Equal(energy, db.Energy);
        // Lets the battle run for a while, so that leaving it has something it could wrongly have
        // recorded.
        Seconds(game, 8);

        game.Tap(Key.Escape);
        var pause = game.World.FindObjectOfType<PausePanel>()!;
        Assert.True(pause.IsPaused);
        Assert.Equal("", pause.leaveHint.Value);
        game.Steps(30);
        game.Click(pause.leaveButton);
        game.Steps(30);
        Assert.Equal(PausePanel.PracticeLeaveText, pause.settings.confirm.body.Value);
        game.Click(pause.settings.confirm.yes);
        game.StepUntil(() => game.SceneName == GameScenes.Menu && !game.Get<LoadingPanel>().IsLoading);
        Settle(game);

        var after = Stored(game)!.AsObject();
        Assert.True(after["practiceDone"]!.GetValue<bool>());
        // The flag is taken out of both copies and the rest compared whole, so a change to any
        // other field fails the test. Removing a key that is absent does nothing.
        after.Remove("practiceDone");
        before.Remove("practiceDone");
        Assert.True(JsonNode.DeepEquals(before, after), $"before {before.ToJsonString()}\nafter  {after.ToJsonString()}");

        // Once seen, the battle button is the ranked battle again, for its energy.
        game.CloseCalendar();
        game.Click(game.Get<MenuUI>().battleButton);
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        Assert.False(Practice.IsOn(game.World));
        Assert.Null(game.World.FindObjectOfType<PracticeGuide>());
        Assert.Equal(energy - 1, db.Energy);
        game.Dispose();
    }

    [Fact]
    public void A_player_whose_record_shows_battles_fought_before_the_practice_existed_goes_straight_to_battle()
    {
        using var game = new GameWorld().ToMenu();
        var db = game.Get<DatabaseManager>();
        // Points alone mark the player as experienced. The flag stays false to the end, so the
        // choice of battle does not rest on it alone.
        game.Run(() => db.Cp = 60);
        var energy = db.Energy;
        game.Click(game.Get<MenuUI>().battleButton);
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        Assert.False(Practice.IsOn(game.World));
        Assert.Equal(energy - 1, db.Energy);
        Assert.False(db.PracticeDone);
    }

    [Fact]
    public void The_guide_moves_on_as_the_battle_shows_each_thing_and_the_win_credits_nothing()
    {
        using var game = ToPractice();
        var guide = Guide(game);
        var gm = game.Get<GameManager>();
        var db = game.Get<DatabaseManager>();
        // Kept for the comparison after the win, which must find the same gold, points, experience
        // and number of history entries.
        var (gold, cp, xp, history) = (db.Gold, db.Cp, db.Xp, db.History.Count);
        var marks = game.World.FindObjectOfType<BoardMarks>()!;
        var hud = game.World.FindObjectOfType<BattleHud>()!;
        Assert.Equal(0, guide.Step);
        Assert.Equal(PracticeGuide.SuggestedCell, marks.GuideCell);
        Assert.Equal((int)PieceKind.Pawn, hud.Beckoned);

        // The AI waits with its first build while the guide shows placement.
        Seconds(game, 6);
        Assert.False(gm.aI!.FirstBuildReleased);
        Assert.Equal(0, game.Get<BattleStats>().Black.PlacedTotal);

        // Step 0 → 1: a pawn dropped through the real pointer on the suggested cell.
        var builder = gm.pieceBuilder!;
        var cell = gm.placeHolders!.GetChild(PracticeGuide.SuggestedCell);
        var p = gm.cam!.WorldToScreenPoint(cell.Position, game.World.Input.ScreenSize);
        // The key picks the pawn up at the pointer and the click drops it. Each press and each
        // release gets its own world step, so none of them is merged with the next.
        game.Run(() =>
        {
            game.World.Input.SetPointer(new Vector2(p.X, p.Y));
            game.World.Input.PressKey(Key.Digit1);
            game.World.Step();
            game.World.Input.ReleaseKey(Key.Digit1);
            game.World.Step();
            game.World.Input.PressButton(PointerButton.Left);
            game.World.Step();
            game.World.Input.ReleaseButton(PointerButton.Left);
            game.World.Step();
        });
        Assert.Equal(1, cell.ChildCount);
        Assert.Equal(1, guide.Step);
        Assert.True(gm.aI.FirstBuildReleased);
        // Both cues belong to step 0 and have to go once the pawn stands.
        Assert.Equal(-1, marks.GuideCell);
        Assert.Equal(-1, hud.Beckoned);
        var stats = game.Get<BattleStats>();
        var created = new List<Piece>();
        // Subscribed after the first pawn is down, so the list holds only later pieces. Its last
        // entry is read right after a lesson is staged to find the piece that lesson brought.
        stats.Created += created.Add;
        var cells = gm.placeHolders!;
        // Gives the piece standing on a cell, or null when the cell is empty.
        Piece? On(int c) => cells.GetChild(c).ChildCount > 0 ? cells.GetChild(c).GetChild(0).GameObject.GetComponent<Piece>() : null;

        // Step 1 stages a capture a moment after it shows: a white rook takes a black pawn up its column, steps onto
        // its cell, and the caption names it; once it has been in sight the guide moves on.
        Assert.False(guide.LessonStaged);
        // The limit is in frames: 200 is a little over 3 s at 60 a second, and 60 * 20 below is 20
        // s.
        game.StepUntil(() => guide.LessonStaged, 200);
        var (rookCell, victimCell) = (PracticeStaging.Cell(6, 7), PracticeStaging.Cell(4, 7));
        Assert.Equal((PieceKind.Rook, PieceColor.white), ((PieceKind)On(rookCell)!.id, On(rookCell)!.pieceColor));
        Assert.Equal((PieceKind.Pawn, PieceColor.black), ((PieceKind)On(victimCell)!.id, On(victimCell)!.pieceColor));
        // Held on to so that the check after the capture can prove this very rook moved from row 6
        // to row 4, not that some rook stands there.
        var rook = On(rookCell)!;
        game.StepUntil(() => guide.CaptionShown, 60 * 20);
        Assert.Equal(PracticeGuide.CaptureCaption, guide.CaptionText);
        Assert.Equal(1, guide.Step);
        game.StepUntil(() => guide.Step == 2, 60 * 5);
        Assert.Same(rook, On(victimCell));

        // Step 2 (the money) moves on by itself.
        game.StepUntil(() => guide.Step == 3, 60 * 12);

        // Step 3: a black bishop aims at the white King and the King's alert names it.
        var alarms = game.World.FindObjectOfType<BattleTopBar>()!.AlarmCount;
        game.StepUntil(() => guide.LessonStaged, 200);
        var bishop = created[^1];
        Assert.Equal((PieceKind.Bishop, PieceColor.black), ((PieceKind)bishop.id, bishop.pieceColor));
        game.StepUntil(() => guide.EventSeen, 60 * 10);
        Assert.Same(bishop, stats.LastStriker(PieceColor.white));
        Assert.True(game.World.FindObjectOfType<BattleTopBar>()!.AlarmCount > alarms);
        game.StepUntil(() => guide.Step == 4, 60 * 5);

        // Step 4: a black pawn comes next to the white King, which strikes it and steps onto its cell.
        game.StepUntil(() => guide.LessonStaged, 200);
        var neighbour = created[^1];
        // A cell's place among its siblings is its number on the board, which is also how the
        // King's new cell is recognised below.
        var neighbourCell = neighbour.Transform.Parent!.GetSiblingIndex();
        Assert.Equal((PieceKind.Pawn, PieceColor.black), ((PieceKind)neighbour.id, neighbour.pieceColor));
        game.StepUntil(() => guide.EventSeen, 60 * 10);
        game.StepUntil(() => gm.whiteKing!.Transform.Parent!.GetSiblingIndex() == neighbourCell, 60 * 3);
        Assert.True(guide.CaptionShown);
        game.StepUntil(() => guide.Step == 5, 60 * 5);

        // Step 5: a white pawn one row from the far row takes the black pawn beside it and becomes a queen.
        game.StepUntil(() => guide.LessonStaged, 200);
        Assert.Equal((PieceKind.Pawn, PieceColor.white), ((PieceKind)On(PracticeStaging.Cell(1, 1))!.id, On(PracticeStaging.Cell(1, 1))!.pieceColor));
        game.StepUntil(() => stats.Promotions > 0, 60 * 30);
        game.StepUntil(() => guide.Step == 6, 60 * 5);

        // Step 6: the clock runs faster until the income doubles, and no faster after.
        game.StepUntil(() => guide.LessonStaged, 200);
        Assert.Equal(Tuning.Guide.FastClockSteps, guide.ClockStepsPerFrame);
        Assert.NotNull(game.World.TryGet<ClockSpeed>());
        Assert.Equal(PracticeGuide.FastClockCaption, guide.CaptionText);
        // Also stops when the step changes, so a guide that moves on too early fails on the
        // comparison below and not by running out of frames.
        game.StepUntil(() => guide.EventSeen || guide.Step != 6, 60 * 100);
        Assert.Equal((2, 6), (gm.x, guide.Step));
        Assert.False(guide.CaptionShown);
        Assert.Equal(1, guide.ClockStepsPerFrame);
        // The clock service exists only while the battle runs fast. Normal speed means that it is
        // gone, not that it is set to one.
        Assert.Null(game.World.TryGet<ClockSpeed>());
        game.StepUntil(() => guide.Step == 7, 60 * 5);

        // The last step stays until the battle ends.
        Assert.Equal("Topple the black King", guide.TitleText);
        Seconds(game, 20);
        Assert.Equal(7, guide.Step);
        Assert.False(guide.Finished);
        game.Run(() =>
        {
            // The striker is recorded first and the wound then takes the King's full health. The
            // battle ends in a later step, hence the wait.
            BattleHarness.StruckBy(gm.blackKing!, gm.whiteKing!);
            gm.Battle.Wound(gm.blackKing!.State!, gm.blackKing.health);
        });
        game.StepUntil(() => !gm.gameActive, 120);
        game.Steps(5);
        Assert.True(guide.Finished);
        Assert.False(guide.PanelShown);
        // Waits until the result panel has reached its buttons, so its texts are in place when
        // they are read.
        Seconds(game, Tuning.Results.ButtonsStart + 1);
        var panel = game.Get<GameManager>().gameUI!.winPanel!;
        Assert.True(panel.IsPractice);
        Assert.Equal(ResultPanelView.PracticeLine, panel.CpText!.Value);
        Settle(game);
        Assert.Equal((gold, cp, xp, history), (db.Gold, db.Cp, db.Xp, db.History.Count));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void At_every_step_the_guide_pauses_with_the_battle_moves_on_when_asked_and_can_be_put_away(int step)
    {
        using var game = ToPractice();
        var guide = Guide(game);
        var gm = game.Get<GameManager>();
        for (var i = 0; i < step; i++) game.Click(guide.NextButton);
        Assert.Equal(step, guide.Step);
        // The AI may build as soon as step 0 is left, even when no pawn was placed: false for step
        // 0, true from step 1 on.
        Assert.Equal(step > 0, gm.aI!.FirstBuildReleased);
        // Pressed on before they had shown for a moment, the steps staged no lesson.
        Assert.Empty(game.Get<Tarnholm.Game.Battle.Replay.ReplayRecorder>().StagedPieces);

        game.Tap(Key.Escape);
        var pause = game.World.FindObjectOfType<PausePanel>()!;
        Assert.True(pause.IsPaused);
        var t = game.World.Time;
        game.Steps(30);
        // The world is still stepped thirty times, but its time must not advance, and the guide
        // must not move on either.
        Assert.Equal(t, game.World.Time);
        Assert.Equal(step, guide.Step);
        game.Tap(Key.Escape);
        Assert.False(pause.IsPaused);
        // The pause panel's closing lasts a moment; the guide is under it until it has gone.
        Seconds(game, 0.5);

        // Step 7 is the last one, so there is nothing to move on to and only skipping is tried.
        if (step < PracticeGuide.Steps.Length - 1)
        {
            game.Click(guide.NextButton);
            Assert.Equal(step + 1, guide.Step);
        }
        game.Click(guide.SkipButton);
        Assert.True(guide.Finished);
        Assert.False(guide.PanelShown);
        // Matters most when skipping from step 0, where the AI is still held back and would
        // otherwise never start to build.
        Assert.True(gm.aI.FirstBuildReleased);
        Assert.Equal(-1, game.World.FindObjectOfType<BoardMarks>()!.GuideCell);
        Seconds(game, 5);
        Assert.True(gm.gameActive);
    }

    [Theory]
    [InlineData("skip guide")]
    [InlineData("next")]
    [InlineData("leave")]
    public void The_faster_clock_goes_with_its_step_whichever_way_the_step_ends(string how)
    {
        using var game = ToPractice();
        var guide = Guide(game);
        for (var i = 0; i < 6; i++) game.Click(guide.NextButton);
        game.StepUntil(() => guide.LessonStaged, 200);
        // A missing clock service gives null here, which fails the comparison as well.
        Assert.Equal(Tuning.Guide.FastClockSteps, game.World.TryGet<ClockSpeed>()?.StepsPerFrame);
        Assert.True(guide.CaptionShown);
        switch (how)
        {
            case "skip guide":
                game.Click(guide.SkipButton);
                break;
            case "next":
                game.Click(guide.NextButton);
                Assert.Equal(7, guide.Step);
                break;
            default:
                game.Run(() => Practice.Start(game.World));
                // The old guide stands at step 6, so waiting for one at step 0 cannot be satisfied
                // by the scene being left.
                game.StepUntil(() => game.World.FindObjectOfType<PracticeGuide>() is { Step: 0 } && !game.Get<LoadingPanel>().IsLoading);
                break;
        }
        // The service is registered on the world and not on the guide, so it has to be removed
        // explicitly whichever way the step ends.
        Assert.Null(game.World.TryGet<ClockSpeed>());
        // Looked up again because after a restart the guide from the start of the test is no
        // longer the current one.
        Assert.False(game.World.FindObjectOfType<PracticeGuide>()!.CaptionShown);
    }

    [Fact]
    public void A_next_press_just_after_the_guide_moved_on_by_itself_skips_nothing()
    {
        using var game = ToPractice();
        var guide = Guide(game);
        // Presses that follow one another are accepted at once. Only a move the guide makes by
        // itself starts the grace period.
        for (var i = 0; i < 3; i++) game.Click(guide.NextButton);
        Assert.Equal(3, guide.Step);

        game.StepUntil(() => guide.Step == 4);
        // A player aiming at step 3's button may press just after step 4 has replaced it. The
        // press is ignored, so step 4 is not lost unread.
        game.Click(guide.NextButton);
        Assert.Equal(4, guide.Step);

        Seconds(game, Tuning.Guide.NextGraceSeconds + 0.1);
        game.Click(guide.NextButton);
        Assert.Equal(5, guide.Step);
    }

    [Fact]
    public void Your_king_falling_mid_guide_ends_the_guide_and_a_restart_is_another_free_practice()
    {
        using var game = ToPractice();
        var guide = Guide(game);
        var gm = game.Get<GameManager>();
        var db = game.Get<DatabaseManager>();
        var (energy, cp, xp) = (db.Energy, db.Cp, db.Xp);
        game.Click(guide.NextButton);
        game.Click(guide.NextButton);
        game.Run(() =>
        {
            // Naming the black King as the striker gives the defeat a cause for the result panel
            // to report.
            BattleHarness.StruckBy(gm.whiteKing!, gm.blackKing!);
            gm.Battle.Wound(gm.whiteKing!.State!, gm.whiteKing.health);
        });
        game.StepUntil(() => !gm.gameActive, 120);
        game.Steps(3);
        Assert.True(guide.Finished);
        Seconds(game, Tuning.Results.ButtonsStart + 1);
        var panel = gm.gameUI!.losePanel!;
        Assert.True(panel.IsPractice);
        // Only the opening is compared, because what follows depends on when the King fell.
        Assert.StartsWith("Your King fell at", panel.Stats!.CauseText);

        game.Click(panel.RestartButton!);
        game.StepUntil(() => game.World.FindObjectOfType<PracticeGuide>() is { Step: 0 } && !game.Get<LoadingPanel>().IsLoading);
        Assert.True(Practice.IsOn(game.World));
        Settle(game);
        // The energy is compared after the restart, so neither the defeat nor the second practice
        // may have cost anything.
        Assert.Equal((energy, cp, xp), (db.Energy, db.Cp, db.Xp));
    }
}
