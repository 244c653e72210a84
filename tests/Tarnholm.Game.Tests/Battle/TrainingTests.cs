/*
 * Drives training battles through a whole GameWorld, from a click in the menu to the result panel
 * and back into a second battle. ToTraining is the common way in: it leaves the game with the
 * battle scene loaded at the wanted level. From there one test ends the battle by felling a King,
 * one leaves it midway, and one lets a bot play it out. The first two compare the player's record
 * before and after; the last feeds the recorded file to two independent replayers.
 */
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Scenes;
using Tarnholm.Game.Tests.Menu;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform.Input;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>Training battles, from the menu's Training panel through the real battle scene on the real store.</summary>
public class TrainingTests
{
    /// <summary>
    /// The level counts from 1 while the level buttons count from 0, so level 2 clicks
    /// LevelButtons[1]. The calendar is closed before any button is clicked. The caller owns the
    /// returned world and disposes it.
    /// </summary>
    private static GameWorld ToTraining(int level)
    {
        var game = new GameWorld().ToMenu();
        game.Steps(30);
        game.CloseCalendar();
        // A player past the practice: the battle button would be a ranked battle.
        game.Run(() => game.Get<DatabaseManager>().PracticeDone = true);
        var buttons = new List<Platform.UI.Button>();
        game.World.FindObjectsOfType(buttons);
        game.Click(buttons.Single(b => b.GameObject.Name == "TrainingButton"));
        game.Steps(30);
        var panel = game.World.FindObjectOfType<TrainingPanel>()!;
        Assert.True(panel.Panel.IsOpen);
        Assert.Equal(Training.Levels, panel.LevelButtons.Count);
        game.Click(panel.LevelButtons[level - 1]);
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        game.World.Step();
        return game;
    }

    /// <summary>
    /// Value tuples compare member by member, so one Assert.Equal on two of these covers all six
    /// figures.
    /// </summary>
    private static (int Energy, int Gold, int Cp, int Xp, int Rank, int History) Record(DatabaseManager db) => FreeBattles.Record(db);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_training_battle_costs_no_energy_and_its_win_or_loss_pays_and_takes_nothing(bool won)
    {
        using var game = ToTraining(2);
        var db = game.Get<DatabaseManager>();
        var gm = game.Get<GameManager>();
        // Taken with the battle already running, so the two later comparisons cover its end and
        // the restart.
        var before = Record(db);
        Assert.True(Training.IsOn(game.World));
        Assert.Equal((BattleMode.Training, 2), (game.Get<BattleSession>().Mode, game.Get<BattleSession>().TrainingLevel));
        Assert.Null(game.World.FindObjectOfType<PracticeGuide>());
        // The battle screen says what battle it is.
        var texts = new List<Platform.UI.Text>();
        game.World.FindObjectsOfType(texts);
        Assert.Contains(texts, t => t.Value == ResultPanelView.TrainingLine(2));
        // The computer earns its level's income, a second at a time, whatever the player's rank.
        var earned = gm.aI!.IncomeEarned;
        game.Run(() => game.World.StepSeconds(10));
        Assert.Equal(10 * Training.IncomeOf(2), gm.aI.IncomeEarned - earned);

        // The fallen King decides the result: the player has white, so the black King's fall opens
        // winPanel and the white King's fall opens losePanel.
        var (fallen, foe) = won ? (gm.blackKing!, gm.whiteKing!) : (gm.whiteKing!, gm.blackKing!);
        game.Run(() =>
        {
            BattleHarness.StruckBy(fallen, foe);
            // The damage equals all the health the King has left, so a single wound is enough to
            // end the battle.
            gm.Battle.Wound(fallen.State!, fallen.health);
        });
        game.StepUntil(() => !gm.gameActive, 120);
        // The result appears in stages on world time. One second past ButtonsStart, the note and
        // the Restart button used below can be relied on.
        game.Run(() => game.World.StepSeconds(Tuning.Results.ButtonsStart + 1));
        ResultPanelView panel = won ? gm.gameUI!.winPanel! : gm.gameUI!.losePanel!;
        Assert.True(panel.IsTraining);
        Assert.False(panel.IsPractice);
        Assert.Equal(ResultPanelView.TrainingLine(2), panel.CpText!.Value);
        Assert.Equal(ResultPanelView.TrainingNoteText, panel.PracticeNote!.Value);
        Assert.True(panel.PracticeNote.GameObject.ActiveSelf);
        // The battle screen's level plate goes with the rest of the battle's panel instead of peeking out beside
        // the result.
        var badge = game.World.Find("TrainingCanvas")!.Transform.GetChild(0).GameObject;
        Assert.Equal("Training", badge.Name);
        Assert.False(badge.ActiveInHierarchy);
        game.Steps(30);
        Assert.Equal(before, Record(db));
        var recorded = game.Get<ReplayRecorder>().Finished!;
        Assert.Equal((BattleMode.Training, 2), (recorded.Mode, recorded.TrainingLevel));

        // Restart is another training battle of the same level, free like the first.
        game.Click(panel.RestartButton!);
        // The scene name is the same before and after a restart, so the name and the loading flag
        // alone could hold for the old battle. A GameManager other than gm shows that the new one
        // has begun.
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading && game.Get<GameManager>() != gm);
        Assert.Equal(2, game.Get<BattleSession>().TrainingLevel);
        Assert.Equal(before, Record(db));
    }

    [Fact]
    public void Leaving_a_running_training_battle_costs_nothing()
    {
        using var game = ToTraining(1);
        FreeBattles.LeaveAndFindTheRecordUnchanged(game, PausePanel.TrainingLeaveText);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_training_battle_is_fought_again_from_its_file_by_the_scene_and_the_simulation_alike(int level)
    {
        using var game = ToTraining(level);
        var gm = game.Get<GameManager>();
        game.World.MakeCurrent();
        // The bot plays white so that the battle runs without a player. The loop below stops at
        // the end of the battle or at the simulation limit, and Finished must be set by then.
        gm.GameObject.AddComponent<Tarnholm.Game.Battle.Simulation.WhiteBot>();
        while (gm.gameActive && game.World.Time < Tuning.Ai.SimulationLimitSeconds) game.Steps(60);
        var recorded = game.Get<ReplayRecorder>().Finished!;
        var bytes = recorded.ToBytes();

        // Each replayer parses the bytes for itself, so both start from what the file holds and
        // share no parsed object.
        var run = new ReplayRun(ReplayFile.Parse(bytes), ReplayTests.Services());
        run.PlayToEnd();
        Assert.Null(run.Mismatch);
        // The run was given only the file and the services, so the computer's level must have come
        // out of the file.
        Assert.Equal(level, run.World.Get<GameManager>().aI!.trainingLevel);
        var check = new ReplayCheck(ReplayFile.Parse(bytes));
        check.PlayToEnd();
        Assert.Null(check.Mismatch);
        Assert.Equal(recorded.Outcome.Winner, check.Battle.Winner);
    }
}
