using System.Text.Json.Nodes;
using Tarnholm.Contract;

namespace Tarnholm.Platform.Cloud;

/// <summary>
/// A JSON tree addressed by key paths such as "users/&lt;id&gt;/items/7". Writes and reads are applied
/// strictly in the order they are issued; a write's task completes once the write is durable.
/// The signed-in user (taken when the call is made) may reach only "users"/own id and below;
/// anything else fails with <see cref="DatabaseError.PermissionDenied"/>.
/// Failures come back as faulted tasks carrying a <see cref="DatabaseException"/>.
/// </summary>
public interface IJsonDatabase
{
    /// <summary>Sets the value at the path; null (or an empty object or array) removes it.</summary>
    Task SetValueAsync(string path, JsonNode? value, CancellationToken cancellationToken = default);

    /// <inheritdoc cref="SetValueAsync(string, JsonNode?, CancellationToken)"/>
    Task SetValueAsync(IReadOnlyList<string> path, JsonNode? value, CancellationToken cancellationToken = default);

    /// <summary>The whole subtree at the path as JSON text, or null when nothing is stored there.</summary>
    Task<string?> GetJsonAsync(string path, CancellationToken cancellationToken = default);

    /// <inheritdoc cref="GetJsonAsync(string, CancellationToken)"/>
    Task<string?> GetJsonAsync(IReadOnlyList<string> path, CancellationToken cancellationToken = default);
}
