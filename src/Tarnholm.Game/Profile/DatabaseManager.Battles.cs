using Tarnholm.Contract;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Game.Profile;

/// <summary>
/// Ranked battles on a server that pays a battle only once it has fought its replay again: the battle starts with
/// the ticket the server hands out as it spends the energy (its seed and rank), and ends by submitting its replay
/// under that ticket instead of claiming a result. The embedded store keeps paying the battle the game fought.
/// </summary>
public sealed partial class DatabaseManager
{
    // The key of a battle start whose answer never came: the next start goes under it, so a spend the server did
    // apply (its answer lost on the way) hands back the same ticket instead of spending energy again.
    private string? unansweredStart;
    private IBattleChecks? subscribed;
    // The key of a request for the day's scored ticket whose answer never came: asked again, it goes under the same
    // key, so the server hands back the ticket it may have made instead of refusing a second request for the day.
    private string? unansweredDailyTicket;

    /// <summary>The key the day's scored ticket is asked for under: the same again until the server has answered it.</summary>
    public string DailyTicketKey => unansweredDailyTicket ??= Guid.NewGuid().ToString("N");

    /// <summary>Whether a request for the day's ticket went unanswered (its ticket may exist, and only it can fetch it).</summary>
    public bool DailyTicketUnanswered => unansweredDailyTicket is not null;

    /// <summary>The server answered the request for the day's ticket (with a ticket or a refusal): the next request is a new one.</summary>
    public void DailyTicketAnswered() => unansweredDailyTicket = null;
    private MainThreadContext? verdictThread;

    /// <summary>The server's verdicts on battles, on the game thread: the ones this run waited for and the ones kept from an earlier run.</summary>
    public event Action<BattleCheck>? BattleChecked;

    /// <summary>Whether ranked battles start with a server's ticket and are paid once the server has checked their replay.</summary>
    public bool ChecksBattles => database is IBattleChecks && SendsActions(out _);

    /// <summary>Finished battles kept until the server takes them (none with the embedded store).</summary>
    public int BattlesKept => (database as IBattleChecks)?.BattlesWaiting ?? 0;

    /// <summary>Whether the server is out of reach with changes kept for it.</summary>
    public bool ServerUnreachable => database is ICloudSync { WritesWaiting: true };

    /// <summary>
    /// Asks the server to start a ranked battle: it spends the energy by its rules and hands out the battle's ticket.
    /// <paramref name="answered"/> gets, on the game thread, the ticket, or null and why the battle cannot start
    /// (the server did not answer, or refused). The record in memory becomes the server's answer.
    /// </summary>
    public void StartRankedBattle(Action<BattleTicket?, string?> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        if (database is not IBattleChecks server || !SendsActions(out _))
        {
            answered(null, NotSignedIn);
            return;
        }

        var key = unansweredStart ??= Guid.NewGuid().ToString("N");
        var generation = loadGeneration;
        var mainThread = World.MainThread;
        Task<string> call;
        try
        {
            call = server.ApplyActionNowAsync(RecordActions.Of(RecordActions.SpendEnergy), key);
        }
        catch (Exception ex)
        {
            call = Task.FromException<string>(ex);
        }

        call.ContinueWith(
            t => mainThread.Post(_ => Started(t, generation, key, answered), null),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void Started(Task<string> call, int generation, string key, Action<BattleTicket?, string?> answered)
    {
        if (generation != loadGeneration || !IsAlive)
        {
            answered(null, NotSignedIn);
            return;
        }

        if (!call.IsCompletedSuccessfully)
        {
            var error = call.Exception?.InnerException;
            // Sent and unanswered, the spend may have been applied: the next start asks again under the same key.
            if (error is DatabaseException { Error: DatabaseError.Unavailable })
            {
                Log?.Warn($"The server did not answer the start of a battle: {error.Message}");
                answered(null, NoAnswer);
                return;
            }

            unansweredStart = null;
            Log?.Error($"The server did not start the battle: {error?.Message ?? "cancelled"}");
            answered(null, NotStarted);
            return;
        }

        if (unansweredStart == key) unansweredStart = null;
        var text = call.CompletedResult();
        if (!ActionAnswer.TryParse(text, out var answer))
        {
            Log?.Error("The server's answer to the start of a battle could not be read.");
            answered(null, NotStarted);
            return;
        }

        // A battle opened on its own (the demo, a replay) has no network clock to set.
        if (answer!.Time is { } time) World.TryGet<NetworkClock>()?.FollowStore(time);
        // The battle is fought at the record the ticket was handed out for, whatever else is on its way.
        TakeAnswer(answer.Record);
        if (answer.Refusal != Refusal.None)
        {
            answered(null, answer.Refusal == Refusal.NoEnergy ? NoEnergyLeft : NotStarted);
            return;
        }

        if (BattleTicket.Of(text) is not { } ticket)
        {
            Log?.Error("The server spent the energy but handed out no ticket; the battle cannot be paid.");
            answered(null, NotStarted);
            return;
        }

        answered(ticket, null);
    }

    /// <summary>
    /// Submits a finished ranked battle's replay under its ticket. It is kept until the server takes it (across a
    /// quit too) and sent once. <paramref name="answered"/> gets the verdict on the game thread; the record in
    /// memory follows the server's once the battle is judged.
    /// </summary>
    public void SubmitBattle(BattleTicket ticket, byte[] replay, Action<BattleCheck>? answered)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        ArgumentNullException.ThrowIfNull(replay);
        if (database is not IBattleChecks server)
        {
            return;
        }

        Subscribe(server);
        var mainThread = World.MainThread;
        Task<string> call;
        try
        {
            call = server.SubmitBattleAsync(ticket.Id, replay);
        }
        catch (Exception ex)
        {
            call = Task.FromException<string>(ex);
        }

        call.ContinueWith(
            t => mainThread.Post(_ =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    answered?.Invoke(BattleCheck.Of(t.CompletedResult()));
                    return;
                }

                var error = t.Exception?.InnerException;
                Log?.Error($"Battle {ticket.Id} could not be submitted: {error?.Message ?? "cancelled"}");
                // Refused for good (a session or ticket the server no longer takes) it will never be checked; a client
                // closed meanwhile keeps it in the journal for the next start.
                answered?.Invoke(error is DatabaseException { Error: not DatabaseError.Unavailable } or AuthException
                    ? new BattleCheck(BattleCheckState.Refused, "not taken: " + error.Message, false, default, 0, 0, false)
                    : BattleCheck.Waiting);
            }, null),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Listens for the server's verdicts, so battles kept from an earlier run update the record too once paid.</summary>
    internal void Subscribe(IBattleChecks server)
    {
        if (ReferenceEquals(subscribed, server)) return;
        Unsubscribe();
        verdictThread = World.MainThread;
        subscribed = server;
        server.BattleChecked += OnBattleChecked;
    }

    private void Unsubscribe()
    {
        if (subscribed is not null) subscribed.BattleChecked -= OnBattleChecked;
        subscribed = null;
    }

    private void OnBattleChecked(object? sender, string answer)
    {
        var check = BattleCheck.Of(answer);
        verdictThread?.Post(_ => TakeVerdict(check), null);
    }

    private void TakeVerdict(BattleCheck check)
    {
        if (!IsAlive) return;
        // A battle opened on its own (the demo, a replay) has no network clock to set.
        if (check.Time is { } time) World.TryGet<NetworkClock>()?.FollowStore(time);
        // A battle's pay is the server's: the record in memory follows it unless an action's answer is still to come.
        if (check.State != BattleCheckState.Waiting && check.Record is { } record && IsRecordLoaded && actionsInFlight == 0) TakeAnswer(record);
        BattleChecked?.Invoke(check);
    }

    public const string NoAnswer = "No answer from the server, so the battle did not start. Try again when the server answers.";
    public const string NoEnergyLeft = "No energy left: the server did not start the battle.";
    public const string NotStarted = "The server did not start the battle. Please try again later.";
    public const string NotSignedIn = "A ranked battle needs a signed-in player.";
}
