using System.Text.Json.Nodes;
using Tarnholm.Contract;

namespace Tarnholm.Server;

// The request and answer bodies of the HTTP protocol (JSON, camelCase).
internal sealed record CredentialsBody(string? Email, string? Password, string? DisplayName);

internal sealed record EmailBody(string? Email);

internal sealed record ConfirmResetBody(string? Code, string? NewPassword);

/// <summary>A key path is sent as its keys, so no key needs escaping on the way.</summary>
internal sealed record SetBody(string[]? Path, JsonNode? Value);

internal sealed record GetBody(string[]? Path);

internal sealed record SessionReply(string Token, AuthUser User);

/// <summary>Every failure: which interface's error type it belongs to, its name and a message.</summary>
internal sealed record ErrorReply(string Kind, string Error, string Message);
