using System.Text.Json.Nodes;
using Tarnholm.Game.Economy;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Game.Profile;

/// <summary>
/// The record's actions. The embedded store leaves the rules to the game: an action is applied to the record in
/// memory and the whole record written. A server judges the actions itself, by its own clock and chance, and
/// refuses the game's fields as plain writes: there each action is sent to it (kept in the journal while it cannot
/// be reached, and applied once when it answers) and its answer, the stored record, is taken as the truth.
/// </summary>
public sealed partial class DatabaseManager
{
    // Actions sent and not answered yet; an answer is taken in only when it is the last one, or a later action's
    // prediction would be undone until its own answer came.
    private int actionsInFlight;

    /// <summary>Whether the store judges the record's actions itself (a server) rather than the game.</summary>
    public bool RulesOnServer => database is IRecordActions;

    /// <summary>The server's boards of verified battles; null with the local store.</summary>
    public IBattleBoards? Boards => database as IBattleBoards;

    /// <summary>Actions sent to the server and not yet answered (none with the embedded store).</summary>
    public int ActionsInFlight => actionsInFlight;

    /// <summary>Raised on the game thread when the server's answer has replaced the record in memory.</summary>
    public event Action? RecordAnswered;

    /// <summary>
    /// Applies one of the meta-game's actions whose outcome does not depend on chance. The rule is applied to the
    /// record in memory at once, so the screen answers the player without waiting; with the embedded store the
    /// whole record is then written, with a server the action is sent and the server's answer replaces the record.
    /// <paramref name="action"/> is the action as the server knows it; a rule the server has no action for
    /// (null) changes nothing there and is refused as not allowed.
    /// </summary>
    public Ruling<T> Apply<T>(JsonObject? action, Func<UserData, Ruling<T>> rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        if (!SendsActions(out var server))
        {
            var ruling = rule(userData);
            if (ruling.Accepted) WriteRecord();
            return ruling;
        }

        if (action is null)
        {
            Log?.Warn("A change of the record that the server has no action for was not made.");
            return Ruling.Refused<T>(Refusal.NotAllowed);
        }

        var predicted = rule(userData);
        if (predicted.Accepted) Send(server, action, null);
        return predicted;
    }

    /// <summary>
    /// Applies an action whose outcome is drawn (a gift box, a calendar box, a promo code's box), so the outcome
    /// shown must be the store's. With the embedded store the rule is applied and written and
    /// <paramref name="answered"/> called before this returns. With a server nothing changes in memory until the
    /// server answers: <paramref name="answered"/> then gets the server's ruling, or null when the action could
    /// not be applied (it is logged); while the server cannot be reached the action waits in the journal and the
    /// call comes once it answers, unless the record has been put away (sign-out) meanwhile.
    /// </summary>
    public void Ask<T>(JsonObject action, Func<UserData, Ruling<T>> rule, Action<Ruling<T>?> answered)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(rule);
        ArgumentNullException.ThrowIfNull(answered);
        if (!SendsActions(out var server))
        {
            answered(Apply(action, rule));
            return;
        }

        Send(server, action, answer => answered(answer?.Ruling<T>()));
    }

    /// <summary>
    /// Sends an action that only the server can judge (a promo code is checked against the server's own list):
    /// <paramref name="answered"/> gets its ruling as <see cref="Ask"/> describes. False, and nothing sent, without
    /// a server or a record loaded for the signed-in account.
    /// </summary>
    public bool AskServer<T>(JsonObject action, Action<Ruling<T>?> answered)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(answered);
        if (!SendsActions(out var server)) return false;
        Send(server, action, answer => answered(answer?.Ruling<T>()));
        return true;
    }

    // Actions go to the store only for a record it holds for the signed-in account; any other record is one in
    // memory only (a battle opened on its own), where the rules still apply and nothing is written.
    private bool SendsActions(out IRecordActions server)
    {
        server = (database as IRecordActions)!;
        return server is not null && IsRecordLoaded;
    }

    private void Send(IRecordActions server, JsonObject action, Action<ActionAnswer?>? answered)
    {
        var generation = loadGeneration;
        var mainThread = World.MainThread;
        actionsInFlight++;
        Task<string> call;
        try
        {
            call = server.ApplyActionAsync((JsonObject)action.DeepClone());
        }
        catch (Exception ex)
        {
            call = Task.FromException<string>(ex);
        }

        call.ContinueWith(
            t => mainThread.Post(_ => Answered(t, generation, action, answered), null),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void Answered(Task<string> call, int generation, JsonObject action, Action<ActionAnswer?>? answered)
    {
        if (generation != loadGeneration || !IsAlive)
        {
            // Signed out, or another record loaded: this answer is about a record no longer on screen.
            return;
        }

        actionsInFlight--;
        ActionAnswer? answer = null;
        if (!call.IsCompletedSuccessfully)
        {
            Log?.Error($"The action {(string?)action["action"]} was not applied: {call.Exception?.InnerException?.Message ?? "cancelled"}");
        }
        else if (!ActionAnswer.TryParse(call.CompletedResult(), out answer))
        {
            Log?.Error($"The server's answer to the action {(string?)action["action"]} could not be read; the record stays as it is.");
        }

        if (answer is not null)
        {
            // A battle opened on its own (the demo, a replay) has no network clock to set.
            if (answer.Time is { } time) World.TryGet<NetworkClock>()?.FollowStore(time);
            if (actionsInFlight == 0) TakeAnswer(answer.Record);
        }

        answered?.Invoke(answer);
    }

    // The server's record becomes the one in memory; the name and the practice flag are the game's own plain
    // writes, which the server only keeps, so the game's values stand (one may still be on its way).
    private void TakeAnswer(JsonObject document)
    {
        if (!RecordReader.TryRead(document.ToJsonString(), RecordLog.Of(Log), out var record, out var problem))
        {
            Log?.Error($"The server's record could not be read ({problem}); the record stays as it is.");
            return;
        }

        record.userName = userData.userName;
        record.practiceDone = userData.practiceDone;
        userData = record;
        EconomyCounters.GoldTextUpdate(World);
        EconomyCounters.GemTextUpdate(World);
        EconomyCounters.EnergyTextUpdate(World);
        RecordAnswered?.Invoke();
    }
}
