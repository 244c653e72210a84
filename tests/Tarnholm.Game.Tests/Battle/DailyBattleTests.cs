/*
 * Takes the daily challenge from the menu's button through a battle to its effects on the record,
 * the replay and the day's best. DayWith finds a day by its modifier and ToDaily carries a
 * GameWorld from the menu to that day's loaded battle; the tests that need a battle start from
 * this pair. The long theory lets a bot finish the fight, then plays the recording again twice
 * from its bytes. The test of the day's best needs no world, only preferences held in memory.
 */
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Daily;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Menu.Boards;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Scenes;
using Tarnholm.Game.Tests.Menu;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Storage;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>The daily challenge with the local store, from the menu's panel through the real battle scene.</summary>
public class DailyBattleTests
{
    // A day whose challenge has the modifier, the game's clock set to it.
    private static DailyChallenge DayWith(BattleModifier modifier)
    {
        // The loop has no end condition: it returns at the first day from 1 June 2025 on whose
        // challenge has the modifier. A modifier that no day has would run on until AddDays passes
        // the last DateOnly and throws.
        for (var day = new DateOnly(2025, 6, 1); ; day = day.AddDays(1))
        {
            var challenge = DailyChallenge.For(day);
            if (DailyBattle.Modifier(challenge) == modifier) return challenge;
        }
    }

    private static GameWorld ToDaily(DailyChallenge challenge)
    {
        var game = new GameWorld();
        // The clock is set before the menu opens, so that the panel checked below offers this
        // challenge and not another day's.
        game.Time.SetWallClock(challenge.Day.ToDateTime(new TimeOnly(12, 0)));
        game.ToMenu();
        game.Steps(30);
        game.CloseCalendar();
        game.Run(() => game.Get<DatabaseManager>().PracticeDone = true);
        var buttons = new List<Platform.UI.Button>();
        game.World.FindObjectsOfType(buttons);
        game.Click(buttons.Single(b => b.GameObject.Name == "DailyChallengeButton"));
        game.Steps(30);
        var panel = game.World.FindObjectOfType<DailyPanel>()!;
        Assert.True(panel.Panel.IsOpen);
        Assert.Equal(challenge, panel.Challenge);
        // With the local store every attempt is the player's own: no scored attempt to take.
        Assert.False(panel.Scored.GameObject.ActiveSelf);
        game.Click(panel.Practice);
        // Waits for the scene's name and for the loading panel to finish, then runs one more step,
        // so callers look up the battle's objects in a scene that has already run.
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        game.World.Step();
        return game;
    }

    /// <summary>
    /// Uses the same six values as the other battles that pay nothing, so one tuple comparison
    /// covers energy, gold, CP, XP, rank and history length.
    /// </summary>
    private static (int Energy, int Gold, int Cp, int Xp, int Rank, int History) Record(DatabaseManager db) => FreeBattles.Record(db);

    /// <summary>
    /// Built from the list of modifiers, so one added there gets its own run of the long theory.
    /// None is left out.
    /// </summary>
    public static TheoryData<BattleModifier> Modifiers() => new(BattleModifiers.All.Where(m => m != BattleModifier.None));

    [Theory]
    [MemberData(nameof(Modifiers))]
    public void The_days_battle_is_fought_under_its_modifier_pays_nothing_and_the_scene_and_the_simulation_fight_it_alike(BattleModifier modifier)
    {
        var challenge = DayWith(modifier);
        using var game = ToDaily(challenge);
        var db = game.Get<DatabaseManager>();
        // Read once the battle has loaded, so the later comparison covers the fight and its
        // results.
        var before = Record(db);
        var session = game.Get<BattleSession>();
        Assert.Equal((BattleMode.Daily, challenge.Seed, modifier), (session.Mode, session.Seed, session.Modifier));
        Assert.Equal(BattleTopBar.LocalKind + ": " + DailyPanel.Describe(modifier).Name, game.World.FindObjectOfType<BattleTopBar>()!.ChallengeText);
        var gm = game.Get<GameManager>();
        game.World.MakeCurrent();
        // With the bot in place the fight needs no clicks. The loop below ends when the battle
        // does or at the limit in world time, so a battle that drags on cannot hang the test.
        gm.GameObject.AddComponent<Tarnholm.Game.Battle.Simulation.WhiteBot>();
        while (gm.gameActive && game.World.Time < Tuning.Ai.SimulationLimitSeconds) game.Steps(60);
        // Goes one second past the moment the result buttons begin, before the finished recording
        // and the result panel are read.
        game.Run(() => game.World.StepSeconds(Tuning.Results.ButtonsStart + 1));
        var recorded = game.Get<ReplayRecorder>().Finished!;
        Assert.Equal((BattleMode.Daily, modifier, challenge.Rank, challenge.Seed), (recorded.Mode, recorded.Modifier, recorded.Rank, recorded.Seed));
        Assert.Equal(before, Record(db));
        // The bot may win or lose, so the panel is picked by the outcome; the daily line and note
        // must be on either one.
        ResultPanelView panel = gm.gameUI!.Result == GameUI.Outcome.Win ? gm.gameUI.winPanel! : gm.gameUI.losePanel!;
        Assert.Equal((true, ResultPanelView.DailyLine, ResultPanelView.DailyLocalNote), (panel.IsDaily, panel.CpText!.Value, panel.PracticeNote!.Value));

        var bytes = recorded.ToBytes();
        // Both replays start from the bytes, so whatever the battle depends on must survive being
        // written and parsed. Each gets its own parsed file, and a null Mismatch means that it
        // never left the recorded course.
        var run = new ReplayRun(ReplayFile.Parse(bytes), ReplayTests.Services());
        run.PlayToEnd();
        Assert.Null(run.Mismatch);
        var check = new ReplayCheck(ReplayFile.Parse(bytes));
        check.PlayToEnd();
        Assert.Null(check.Mismatch);
        Assert.Equal(recorded.Outcome.Winner, check.Battle.Winner);

        // A win is the day's best on this computer, shown on the panel with its replay.
        var best = DailyPlay.Best(game.Preferences, challenge.DayText);
        // Holds in both directions: a win by white must store a best, and a loss must leave none.
        Assert.Equal(recorded.Outcome.Winner == "white", best is not null);
        if (best is not null) Assert.True(game.Replays.Exists(best.Replay!));
    }

    [Theory]
    [MemberData(nameof(LayoutCases.ScalesAndSizes), MemberType = typeof(LayoutCases))]
    public void The_days_pill_holds_its_two_lines_and_the_saving_cue_sits_below_it(int scale, int width, int height)
    {
        using var game = ToDaily(DayWith(BattleModifier.StrongerAi));
        // The scale and screen size are set before ApplyUiScale, and two steps follow so the
        // layout settles before rectangles are measured.
        game.Preferences.SetInt(Look.UiScaleKey, scale);
        game.World.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        Look.ApplyUiScale(game.World);
        game.Steps(2);
        var images = new List<Image>();
        game.World.FindObjectsOfType(images);
        // Single makes the name a condition too: the lookup throws if no image, or more than one,
        // carries it.
        UiRect RectOf(string name) => images.Single(i => i.GameObject.Name == name).Rect().GetScreenRect();
        var day = RectOf("Challenge");
        var cue = RectOf("SaveCue");
        Assert.False(LayoutCases.Overlap(day, cue), $"the saving cue {cue} covers the day's line {day}");
        // Y grows downwards on the screen, so a cue below the pill starts at or past its bottom
        // edge. The overlap check alone would also pass for a cue beside or above it.
        Assert.True(cue.Y >= day.Bottom, "the cue goes under the day's line");
        var texts = new List<Text>();
        game.World.FindObjectsOfType(texts);
        // The parent is part of the search because a name such as Label need not be unique; the
        // second line is then found as a sibling of the first.
        var kind = texts.Single(t => t.GameObject.Name == "Kind" && t.Transform.Parent == images.Single(i => i.GameObject.Name == "Challenge").Transform);
        var name = texts.Single(t => t.GameObject.Name == "Label" && t.Transform.Parent == kind.Transform.Parent);
        var (kindRect, nameRect) = (kind.Rect().GetScreenRect(), name.Rect().GetScreenRect());
        Assert.Equal(BattleTopBar.LocalKind, kind.Value);
        Assert.False(LayoutCases.Overlap(kindRect, nameRect), $"the pill's lines {kindRect} and {nameRect} cover each other");
        // Each line must lie within the pill on all four sides, with half a unit to spare: in a
        // pill from X 100 to 300, a line may span 99.5 to 300.5.
        foreach (var line in new[] { kindRect, nameRect })
            Assert.True(line.X >= day.X - 0.5f && line.Right <= day.Right + 0.5f && line.Y >= day.Y - 0.5f && line.Bottom <= day.Bottom + 0.5f, $"{line} leaves the pill {day}");
    }

    [Fact]
    public void Leaving_a_running_daily_battle_costs_nothing_and_says_so()
    {
        using var game = ToDaily(DayWith(BattleModifier.RichStart));
        FreeBattles.LeaveAndFindTheRecordUnchanged(game, PausePanel.DailyLeaveText);
    }

    [Fact]
    public void A_queen_is_refused_at_its_button_when_the_day_forbids_queens()
    {
        using var game = ToDaily(DayWith(BattleModifier.NoQueens));
        var gm = game.Get<GameManager>();
        // Plenty of money rules out a refusal for the price, and the rook allowed with the same
        // sum shows that only the kind of piece matters.
        game.Run(() => gm.Battle.PlayerMoney = 5000);
        Assert.Equal(PressRefusal.Forbidden, gm.pieceBuilder!.PressState((int)PieceKind.Queen));
        Assert.Equal(PressRefusal.None, gm.pieceBuilder.PressState((int)PieceKind.Rook));
        Assert.Equal("Not in today's challenge", BattleHud.ReasonText(PressRefusal.Forbidden, 0, 0));
    }

    [Fact]
    public void Only_a_better_win_replaces_the_days_best_and_another_days_best_is_none()
    {
        var preferences = new MemoryPreferences();
        Assert.True(DailyPlay.Offer(preferences, new DailyBest("2025-06-01", 120.5, 900f, "a.replay")));
        // The first number decides and lower is better, so 130.0 loses to 120.5 despite its 3000.
        // On equal first numbers the second must be strictly higher: 900 against 900 keeps the old
        // entry, 901 replaces it.
        Assert.False(DailyPlay.Offer(preferences, new DailyBest("2025-06-01", 130.0, 3000f, "b.replay")));
        Assert.False(DailyPlay.Offer(preferences, new DailyBest("2025-06-01", 120.5, 900f, "c.replay")));
        Assert.True(DailyPlay.Offer(preferences, new DailyBest("2025-06-01", 120.5, 901f, "d.replay")));
        Assert.Equal(new DailyBest("2025-06-01", 120.5, 901f, "d.replay"), DailyPlay.Best(preferences, "2025-06-01"));
        Assert.Null(DailyPlay.Best(preferences, "2025-06-02"));
        // The next day's first win replaces yesterday's, whatever it was.
        Assert.True(DailyPlay.Offer(preferences, new DailyBest("2025-06-02", 500, 1f, null)));
        Assert.Equal(new DailyBest("2025-06-02", 500, 1f, null), DailyPlay.Best(preferences, "2025-06-02"));
        // The day matches but the second field is no number, so the entry must read as no best
        // instead of throwing.
        preferences.SetString(DailyPlay.BestKey, "2025-06-02;fast;1;x");
        Assert.Null(DailyPlay.Best(preferences, "2025-06-02"));
    }
}
