/*
 * Sends fought battles to the server and follows each until it is judged, and sends a record
 * action that goes now or fails. SubmitBattleAsync journals the replay and queues it; the worker
 * posts it, marks the journal entry done and calls AwaitVerdict, which polls outside the queue and
 * completes the Verdict the submitter awaits. ApplyActionNowAsync queues an ActionNowWork, which
 * is not journaled. The queue, the signed-in account and verdictWaits are shared between threads
 * and are used here under gate.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnholm.Contract;

namespace Tarnholm.Platform.Cloud;

public sealed partial class HttpCloudClient : IBattleChecks
{
    /// <summary>
    /// Polls started by AwaitVerdict. DisposeAsync awaits them after cancelling stopping and before
    /// disposing the HTTP client they use.
    /// </summary>
    private readonly List<Task> verdictWaits = [];

    /// <summary>
    /// Raised from the polling task, just after Verdict is set. Nobody awaits the Verdict of a
    /// battle replayed from the journal, so this event is how its outcome gets out. A wait that
    /// runs out or fails does not raise it.
    /// </summary>
    public event EventHandler<string>? BattleChecked;

    public int BattlesWaiting
    {
        get
        {
            lock (gate)
            {
                // The battle being sent still counts, because the worker takes an item off the
                // queue after it is through: with three queued and the first in flight this gives
                // 3. Once off the queue, a battle awaiting judgement no longer counts.
                return queue.Count(w => w is JournalWork { Entry.Operation: JournalOperation.Battle });
            }
        }
    }

    public async Task<string> ApplyActionNowAsync(JsonObject action, string idempotencyKey, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(idempotencyKey);
        ActionNowWork work;
        try
        {
            string? userId;
            lock (gate)
            {
                userId = currentUser?.UserId;
            }

            var (bearer, _) = Authorize(userId is null ? [DatabasePath.UsersKey] : [DatabasePath.UsersKey, userId]);
            cancellationToken.ThrowIfCancellationRequested();
            // Behind changes that wait for the server it could not go now: it is not kept to go later.
            if (unreachable && HasJournaledWork())
            {
                throw new DatabaseException(DatabaseError.Unavailable, "The cloud server could not be reached.");
            }

            work = new ActionNowWork(bearer, action.ToJsonString(), idempotencyKey);
            // Cancelling ends the caller's wait, not the queued action, which may still reach the
            // server.
            await Enqueue(work).WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (ObjectDisposedException ex)
        {
            throw new DatabaseException(DatabaseError.Unavailable, "The cloud client is closed.", ex);
        }

        return await work.Result.ConfigureAwait(false);
    }

    public async Task<string> SubmitBattleAsync(long ticket, byte[] replay, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentOutOfRangeException.ThrowIfNegative(ticket);
        if (replay.Length == 0)
        {
            throw new DatabaseException(DatabaseError.InvalidValue, "A battle's replay is not empty.");
        }

        JournalWork? work = null;
        try
        {
            string? userId;
            lock (gate)
            {
                userId = currentUser?.UserId;
            }

            var (bearer, keys) = Authorize(userId is null ? [DatabasePath.UsersKey] : [DatabasePath.UsersKey, userId]);
            var value = BattleSubmission.Json(ticket, replay);
            // Last point where cancelling keeps the battle out of the journal; after this it just
            // ends the wait for the verdict.
            cancellationToken.ThrowIfCancellationRequested();
            // Forced to disk at once, reachable or not: a battle fought is never to be lost to a power cut.
            _ = Enqueue(() => work = new JournalWork(
                journal.Append(JournalOperation.Battle, keys[1], keys, value, durable: true),
                bearer,
                new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            throw new DatabaseException(DatabaseError.Unavailable, $"The battle could not be kept in the journal: {ex.Message}", ex);
        }

        // Enqueue runs its factory before it returns, so work is set. The task Enqueue returns
        // ends when the server accepts the battle, so the wait is on Verdict, whose text may still
        // say queued if judging outlasts VerdictWait.
        return await work!.Verdict.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Asks after a queued battle until it is judged, more slowly as it waits (up to
    /// <see cref="HttpCloudOptions.MaximumVerdictPoll"/> apart), for at most
    /// <see cref="HttpCloudOptions.VerdictWait"/>; an outage on the way is waited out within that time.
    /// </summary>
    private void AwaitVerdict(JournalWork work)
    {
        var task = Task.Run(async () =>
        {
            var path = string.Create(CultureInfo.InvariantCulture, $"v1/battles/{work.SubmissionId}");
            // The last state known, handed over if time runs out or the client closes; this first
            // one serves when no poll has succeeded.
            var queued = new JsonObject { ["id"] = work.SubmissionId, ["state"] = "queued" }.ToJsonString();
            var delay = options.FirstVerdictPoll;
            var waited = System.Diagnostics.Stopwatch.StartNew();
            try
            {
                while (waited.Elapsed < options.VerdictWait)
                {
                    await Task.Delay(delay, stopping.Token).ConfigureAwait(false);
                    // Grows by half up to the cap: from 2 s with a 5 s maximum the waits are 2, 3,
                    // 4.5, then 5 s. It grows before the request, so failed polls slow down too.
                    delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 3 / 2, options.MaximumVerdictPoll.Ticks));
                    RawReply reply;
                    try
                    {
                        reply = await SendAsync(HttpMethod.Get, path, null, work.Bearer, null, stopping.Token).ConfigureAwait(false);
                    }
                    catch (ServerUnreachableException)
                    {
                        continue;
                    }

                    if (reply.Status != HttpStatusCode.OK)
                    {
                        if (reply.Status == HttpStatusCode.TooManyRequests)
                        {
                            continue;
                        }

                        throw ErrorOf(reply, database: true);
                    }

                    var state = JsonNode.Parse(reply.Body)?["state"]?.GetValue<string>();
                    // A reply without a state counts as still queued.
                    if (state is not null and not "queued")
                    {
                        work.Verdict.TrySetResult(reply.Body);
                        BattleChecked?.Invoke(this, reply.Body);
                        return;
                    }

                    queued = reply.Body;
                }

                log.Warn($"Battle {work.SubmissionId} was not judged within {options.VerdictWait.TotalSeconds:0} s; the server pays it when it is.");
                work.Verdict.TrySetResult(queued);
            }
            catch (OperationCanceledException)
            {
                work.Verdict.TrySetResult(queued);
            }
            catch (Exception ex) when (ex is AuthException or DatabaseException or JsonException or InvalidOperationException)
            {
                log.Warn($"The verdict on battle {work.SubmissionId} could not be read: {ex.Message}");
                work.Verdict.TrySetException(ex);
            }
        });
        // The worker calls this method and DisposeAsync awaits the worker before copying the list,
        // so the copy includes this task. Finished polls are dropped here to keep the list from
        // growing.
        lock (gate)
        {
            verdictWaits.RemoveAll(t => t.IsCompleted);
            verdictWaits.Add(task);
        }
    }
}
