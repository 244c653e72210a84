namespace Tarnholm.Contract;

/// <summary>A signed-in account. <see cref="UserId"/> is the key of the player's record under "users".</summary>
public sealed record AuthUser(string UserId, string? Email, string? DisplayName, bool IsAnonymous);
