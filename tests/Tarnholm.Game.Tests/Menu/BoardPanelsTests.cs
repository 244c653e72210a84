using System.Text.Json.Nodes;
using Tarnholm.Contract;
using Tarnholm.Game.Menu.Boards;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform.Cloud;

namespace Tarnholm.Game.Tests.Menu;

/// <summary>The ladder and daily panels of a game on a server that does not answer.</summary>
public class BoardPanelsTests
{
    /// <summary>The player's own store, with boards whose server cannot be reached.</summary>
    private sealed class ServerDown(IJsonDatabase store, bool silent = false) : IJsonDatabase, IBattleBoards
    {
        // Refused at once, or (silent) never answered at all.
        private Task<T> Down<T>() => silent
            ? new TaskCompletionSource<T>().Task
            : Task.FromException<T>(new DatabaseException(DatabaseError.Unavailable, "The cloud server could not be reached."));

        public Task SetValueAsync(string path, JsonNode? value, CancellationToken cancellationToken = default) => store.SetValueAsync(path, value, cancellationToken);
        public Task SetValueAsync(IReadOnlyList<string> path, JsonNode? value, CancellationToken cancellationToken = default) => store.SetValueAsync(path, value, cancellationToken);
        public Task<string?> GetJsonAsync(string path, CancellationToken cancellationToken = default) => store.GetJsonAsync(path, cancellationToken);
        public Task<string?> GetJsonAsync(IReadOnlyList<string> path, CancellationToken cancellationToken = default) => store.GetJsonAsync(path, cancellationToken);
        public Task<string> LadderAsync(int offset, int limit, CancellationToken cancellationToken = default) => Down<string>();
        public Task<string> LadderAroundMeAsync(CancellationToken cancellationToken = default) => Down<string>();
        public Task<string> DailyAsync(CancellationToken cancellationToken = default) => Down<string>();
        public Task<string> DailyBoardAsync(string day, int offset, int limit, CancellationToken cancellationToken = default) => Down<string>();
        public Task<string?> TakeDailyTicketAsync(string idempotencyKey, CancellationToken cancellationToken = default) => Down<string?>();
        public Task<byte[]?> ReplayAsync(long battle, CancellationToken cancellationToken = default) => Down<byte[]?>();
    }

    [Fact]
    public void Without_an_answer_the_boards_say_the_server_cannot_be_reached_and_the_days_battle_can_still_be_practised()
    {
        using var game = new GameWorld().ToMenu();
        game.Run(() => game.Get<DatabaseManager>().Database = new ServerDown(game.Store!));
        var ladder = game.World.FindObjectOfType<LadderPanel>(includeInactive: true)!;
        game.Run(() => ladder.Panel.Open());
        game.Steps(10);
        Assert.True(ladder.FromServer);
        Assert.Equal("The ladder could not be loaded: the server cannot be reached.", ladder.Status);
        game.Run(() => ladder.Panel.Close());
        game.Steps(30);

        var daily = game.World.FindObjectOfType<DailyPanel>(includeInactive: true)!;
        game.Run(() => daily.Panel.Open());
        game.Steps(10);
        Assert.StartsWith("Today's challenge could not be loaded: the server cannot be reached", daily.Status);
        Assert.Equal(DailyChallenge.At(game.Time.GetUtcNow()), daily.Challenge);
        Assert.True(daily.Practice.Interactable);
        Assert.False(daily.Scored.Interactable);
    }

    [Fact]
    public void A_board_waiting_for_the_server_says_so_and_then_that_no_answer_came_yet()
    {
        using var game = new GameWorld().ToMenu();
        game.Run(() => game.Get<DatabaseManager>().Database = new ServerDown(game.Store!, silent: true));
        var ladder = game.World.FindObjectOfType<LadderPanel>(includeInactive: true)!;
        game.Run(() => ladder.Panel.Open());
        game.Steps(10);
        Assert.Equal(LadderPanel.LoadingText, ladder.Status);
        game.Run(() => game.World.StepSeconds(Tuning.Boards.AnswerWait + 0.5f));
        Assert.Equal(LadderPanel.NoAnswerText, ladder.Status);
        game.Run(() => ladder.Panel.Close());
        game.Steps(30);

        var daily = game.World.FindObjectOfType<DailyPanel>(includeInactive: true)!;
        game.Run(() => daily.Panel.Open());
        game.Steps(10);
        Assert.Equal(DailyPanel.LoadingText, daily.Status);
        Assert.False(daily.Scored.Interactable);
        game.Run(() => game.World.StepSeconds(Tuning.Boards.AnswerWait + 0.5f));
        Assert.Equal(DailyPanel.NoAnswerText, daily.Status);
    }
}
