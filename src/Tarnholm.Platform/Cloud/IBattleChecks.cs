using System.Text.Json.Nodes;

namespace Tarnholm.Platform.Cloud;

/// <summary>
/// A store that pays a battle only once it has fought the battle's replay again (the server): the battle starts
/// with the ticket the store hands out as its energy is spent, and its replay is submitted under that ticket.
/// </summary>
public interface IBattleChecks
{
    /// <summary>
    /// Sends <paramref name="action"/> at once and is not kept while the store cannot be reached: it fails with
    /// <see cref="Contract.DatabaseException"/> (<see cref="Contract.DatabaseError.Unavailable"/>) instead. The answer is
    /// as <see cref="IRecordActions.ApplyActionAsync"/> gives it. The same action sent again under the same
    /// <paramref name="idempotencyKey"/> (after an answer that never came) applies once and gets the first answer.
    /// </summary>
    Task<string> ApplyActionNowAsync(JsonObject action, string idempotencyKey, CancellationToken cancellationToken = default);

    /// <summary>
    /// Submits a finished battle's replay under its ticket. It is kept durably until the store has taken it (across
    /// restarts too) and sent once however often it goes again. Completes with the store's verdict as JSON text,
    /// {"id","state","reason","credit","record","time"}; "state" is still "queued" when no verdict came within
    /// the client's wait.
    /// </summary>
    Task<string> SubmitBattleAsync(long ticket, byte[] replay, CancellationToken cancellationToken = default);

    /// <summary>
    /// Raised (on a worker thread) with each verdict the client waited for, including those of battles kept from an
    /// earlier run and sent now.
    /// </summary>
    event EventHandler<string>? BattleChecked;

    /// <summary>Battles kept because the store could not be reached, or still being sent.</summary>
    int BattlesWaiting { get; }
}
