/*
 * Bundles a temporary data folder, a log and an open store for tests, and lets them close and
 * reopen the store over the same files.
 */
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Platform.Tests.Cloud;

/// <summary>A store in a temporary data folder; few hash iterations so that many sign-ins stay quick.</summary>
internal sealed class CloudTestStore : IAsyncDisposable
{
    public const int FastIterations = 1000;

    private readonly TempFolder temp = new();

    public CloudTestStore(int iterations = FastIterations)
    {
        Paths = DataPaths.UnderRoot(temp.Path);
        Iterations = iterations;
        Store = Open();
    }

    public DataPaths Paths { get; }

    public int Iterations { get; set; }

    public MemoryLog Log { get; } = new();

    public SqliteCloudStore Store { get; private set; }

    /// <summary>
    /// Reads Iterations on each call, so a changed value takes effect at the next open.
    /// </summary>
    public SqliteCloudStore Open() =>
        SqliteCloudStore.Open(Paths, Log, new SqliteCloudOptions { PasswordIterations = Iterations });

    public async Task ReopenAsync()
    {
        // Some tests have already disposed the store by now, so a second disposal must be
        // harmless.
        await Store.DisposeAsync();
        Store = Open();
    }

    public async ValueTask DisposeAsync()
    {
        // The store closes first because its files lie in the folder deleted next.
        await Store.DisposeAsync();
        temp.Dispose();
    }
}
