/*
 * Ends a full game world through GameShutdown and checks what survives. The first test shuts down
 * from the menu or from a running battle, then reopens the same data folder with a fresh store to
 * read what was really kept. The second checks that a world already shut down ignores further
 * steps and a repeated shutdown.
 */
using System.Text.Json.Nodes;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Tests.Menu;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>The end of a run (window closed, quit, a stop signal) through the teardown the host calls.</summary>
public class ShutdownTests
{
    /// <summary>
    /// Both cases start with 60 cp; only leaving a running battle costs LeavePenalty.
    /// </summary>
    [Theory]
    [InlineData(true, 60 - Tuning.Progression.LeavePenalty)]
    [InlineData(false, 60)]
    public async Task Ending_the_run_tears_the_world_down_and_the_store_keeps_every_write(bool inBattle, int storedCp)
    {
        using var game = new GameWorld().ToMenu();
        var db = game.Get<DatabaseManager>();
        game.World.MakeCurrent();
        db.Cp = 60;
        if (inBattle)
        {
            game.Get<LoadingPanel>().LoadScene(GameScenes.Game, 0);
            // Waits for the loading to end as well as for the scene name. The gameActive check
            // after the extra frames makes sure there is a live battle to leave.
            game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
            game.Steps(120);
            Assert.True(game.Get<GameManager>().gameActive);
        }

        // Ten minutes pass without a frame, less than the half hour one energy count takes, so
        // lastTime must reach the store unchanged.
        game.Time.Advance(TimeSpan.FromSeconds(600));
        var lastTime = db.LastTime;

        Assert.True(GameShutdown.Run(game.World, game.Services));

        Assert.True(game.World.IsShutDown);
        Assert.Equal(0, game.World.RootCount);
        var record = await StoredRecord(game.Folder);
        Assert.Equal(storedCp, (int)record["rank"]!["cp"]!);
        // The energy time stays where the last count left it: the half hour under way goes on at the next start.
        Assert.Equal(RecordDate.Format(lastTime), (string?)record["lastTime"]);
        // A battle left while it ran is listed, as a loss that cost the penalty.
        var history = record["history"]?.AsArray() ?? [];
        Assert.Equal(inBattle ? 1 : 0, history.Count);
        if (inBattle)
        {
            Assert.True(BattleHistoryJson.TryRead(history[0]!, out var left));
            Assert.Equal((BattleHistoryEntry.Lose, true, -Tuning.Progression.LeavePenalty, 0, storedCp), (left.Result, left.Left, left.CpChange, left.RankAfter, left.CpAfter));
            Assert.True(left.Seconds >= 2);
            Assert.Null(left.Replay);
        }
    }

    [Fact]
    public void A_world_that_was_shut_down_steps_no_more_and_a_second_shutdown_does_nothing()
    {
        using var game = new GameWorld().ToMenu();
        // Counted before the first shutdown, so neither shutdown nor the step between them may log
        // an error.
        var errors = game.Log.Entries.Count(e => e.Level == LogLevel.Error);
        Assert.True(GameShutdown.Run(game.World, game.Services));
        var frames = game.World.FrameCount;

        game.World.Step();
        Assert.True(GameShutdown.Run(game.World, game.Services));

        Assert.Equal(frames, game.World.FrameCount);
        Assert.Equal(errors, game.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    private static async Task<JsonNode> StoredRecord(string folder)
    {
        // Opens the folder anew, so it must run after the shutdown. Nobody signs in here: the
        // account comes from the session kept in the folder.
        await using var store = SqliteCloudStore.Open(DataPaths.UnderRoot(folder), new MemoryLog(), new SqliteCloudOptions { PasswordIterations = ProfileWorld.FastIterations });
        var id = store.CurrentUser!.UserId;
        return JsonNode.Parse((await store.GetJsonAsync($"users/{id}"))!)!;
    }
}
