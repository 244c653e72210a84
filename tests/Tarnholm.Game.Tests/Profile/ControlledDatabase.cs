using System.Text.Json.Nodes;
using Tarnholm.Contract;
using Tarnholm.Platform.Cloud;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>The real store, with reads that a test can make fail or hold back.</summary>
internal sealed class ControlledDatabase(IJsonDatabase inner) : IJsonDatabase
{
    private TaskCompletionSource? hold;
    private Action? onHeld;

    public bool FailReads { get; set; }

    public int Reads { get; private set; }

    /// <summary>
    /// Reads issued from now on wait until <see cref="Release"/>; <paramref name="held"/> runs as each arrives,
    /// before its caller starts waiting on it.
    /// </summary>
    public void Hold(Action? held = null)
    {
        onHeld = held;
        hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public void Release() => hold?.TrySetResult();

    public Task SetValueAsync(string path, JsonNode? value, CancellationToken cancellationToken = default) =>
        inner.SetValueAsync(path, value, cancellationToken);

    public Task SetValueAsync(IReadOnlyList<string> path, JsonNode? value, CancellationToken cancellationToken = default) =>
        inner.SetValueAsync(path, value, cancellationToken);

    public Task<string?> GetJsonAsync(string path, CancellationToken cancellationToken = default) =>
        GetJsonAsync(DatabasePath.Parse(path), cancellationToken);

    public async Task<string?> GetJsonAsync(IReadOnlyList<string> path, CancellationToken cancellationToken = default)
    {
        Reads++;
        if (FailReads)
        {
            throw new DatabaseException(DatabaseError.Unavailable, "The database is not reachable.");
        }

        var read = inner.GetJsonAsync(path, cancellationToken);
        if (hold is { } gate)
        {
            onHeld?.Invoke();
            await gate.Task.ConfigureAwait(false);
        }

        return await read.ConfigureAwait(false);
    }
}
