/*
 * Polls the queue of the given database with a BattleVerifier on a background task, from Start
 * until DisposeAsync.
 */
using Npgsql;
using Tarnholm.Verifier;

namespace Tarnholm.Server.Tests;

/// <summary>A verifier working the queue in this process, as an operator runs one beside the server, until disposed.</summary>
public sealed class VerifierRun : IAsyncDisposable
{
    private readonly NpgsqlDataSource db;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    private VerifierRun(string connectionString)
    {
        db = NpgsqlDataSource.Create(connectionString);
        var verifier = new BattleVerifier(db);
        // A non-null result asks for the next one at once; null waits 50 ms first. An exception
        // other than the stop's cancellation ends the task and reaches the test through the await
        // in DisposeAsync.
        loop = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    if (await verifier.VerifyNextAsync(stop.Token) is not null) continue;
                    await Task.Delay(50, stop.Token);
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                    return;
                }
            }
        });
    }

    public static VerifierRun Start(string connectionString) => new(connectionString);

    public async ValueTask DisposeAsync()
    {
        // The loop must have finished before the data source and the token source it uses are
        // disposed.
        await stop.CancelAsync();
        await loop;
        await db.DisposeAsync();
        stop.Dispose();
    }
}
