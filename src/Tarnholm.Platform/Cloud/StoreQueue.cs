using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Tarnholm.Contract;

namespace Tarnholm.Platform.Cloud;

/// <summary>
/// The one connection of the store and the single queue that runs every statement on it, one
/// operation after another in the order they were issued. Each operation's task completes after
/// its transaction has committed.
/// </summary>
internal sealed class StoreQueue : IAsyncDisposable
{
    private readonly Channel<WorkItem> channel =
        Channel.CreateUnbounded<WorkItem>(new UnboundedChannelOptions { SingleReader = true });

    private readonly SqliteConnection connection;
    private readonly Task worker;

    public StoreQueue(SqliteConnection connection)
    {
        this.connection = connection;
        worker = Task.Run(RunAsync);
    }

    /// <summary>
    /// Queues <paramref name="operation"/>. Its own <see cref="AuthException"/> or <see cref="DatabaseException"/>
    /// passes through; anything else is turned into the caller's error by <paramref name="wrap"/>.
    /// </summary>
    public Task<T> Enqueue<T>(Func<SqliteConnection, T> operation, Func<Exception, Exception> wrap)
    {
        var item = new WorkItem<T>(operation, wrap);
        if (!channel.Writer.TryWrite(item))
        {
            return Task.FromException<T>(wrap(new ObjectDisposedException(nameof(StoreQueue))));
        }

        return item.Task;
    }

    public async ValueTask DisposeAsync()
    {
        channel.Writer.TryComplete();
        await worker.ConfigureAwait(false);
        Close();
    }

    /// <summary>
    /// Lets the queued operations finish and closes the connection, waiting at most <paramref name="timeout"/>.
    /// False when they did not finish in time: the connection is then left to the worker still using it.
    /// </summary>
    public bool Dispose(TimeSpan timeout)
    {
        channel.Writer.TryComplete();
        if (!worker.Wait(timeout))
        {
            return false;
        }

        Close();
        return true;
    }

    // Everything in the write-ahead log goes into the database file first, so a closed store is that one file.
    private void Close()
    {
        if (connection.State != System.Data.ConnectionState.Open)
        {
            return; // closed already: closing a closed store does nothing
        }

        try
        {
            using var checkpoint = connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            checkpoint.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // The log stays beside the database and is read back at the next start: nothing is lost.
        }
        finally
        {
            connection.Dispose();
        }
    }

    private async Task RunAsync()
    {
        var reader = channel.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var item))
            {
                item.Run(connection);
            }
        }
    }

    private abstract class WorkItem
    {
        public abstract void Run(SqliteConnection connection);
    }

    private sealed class WorkItem<T>(Func<SqliteConnection, T> operation, Func<Exception, Exception> wrap) : WorkItem
    {
        private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<T> Task => completion.Task;

        public override void Run(SqliteConnection connection)
        {
            try
            {
                completion.SetResult(operation(connection));
            }
            catch (Exception ex) when (ex is AuthException or DatabaseException)
            {
                completion.SetException(ex);
            }
            catch (Exception ex)
            {
                completion.SetException(wrap(ex));
            }
        }
    }
}
