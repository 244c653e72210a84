using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Scenes;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform.Input;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>What the tests of battles that pay nothing (training, the daily challenge) share.</summary>
internal static class FreeBattles
{
    /// <summary>The parts of the record a battle could pay or charge.</summary>
    public static (int Energy, int Gold, int Cp, int Xp, int Rank, int History) Record(DatabaseManager db) =>
        (db.Energy, db.Gold, db.Cp, db.Xp, db.RankNumber, db.History.Count);

    /// <summary>
    /// Leaves the running battle through the pause panel, which gives no penalty line and asks
    /// <paramref name="question"/>, and checks that back at the menu the record is as it was.
    /// </summary>
    public static void LeaveAndFindTheRecordUnchanged(GameWorld game, string question)
    {
        var db = game.Get<DatabaseManager>();
        var before = Record(db);
        game.Run(() => game.World.StepSeconds(5));
        game.Tap(Key.Escape);
        var pause = game.World.FindObjectOfType<PausePanel>()!;
        Assert.Equal("", pause.leaveHint.Value);
        game.Steps(30);
        game.Click(pause.leaveButton);
        game.Steps(30);
        Assert.Equal(question, pause.settings.confirm.body.Value);
        game.Click(pause.settings.confirm.yes);
        game.StepUntil(() => game.SceneName == GameScenes.Menu && !game.Get<LoadingPanel>().IsLoading);
        game.Steps(30);
        Assert.Equal(before, Record(db));
    }
}
