namespace Tarnholm.Contract;

public enum DatabaseError
{
    /// <summary>The path is outside the signed-in user's own node, or no user is signed in.</summary>
    PermissionDenied,

    /// <summary>The path has an empty segment or a key with a character keys may not hold.</summary>
    InvalidPath,

    /// <summary>The value cannot be stored (a bad key inside it, or a number JSON cannot hold).</summary>
    InvalidValue,

    /// <summary>The database is closed.</summary>
    Unavailable,

    /// <summary>The store failed (a database error).</summary>
    Internal,

    /// <summary>The write would make the record larger than <see cref="RecordLimits.MaximumBytes"/>; nothing was stored.</summary>
    RecordTooLarge,

    /// <summary>An idempotency key already used for a different change was sent with this one; nothing was stored.</summary>
    IdempotencyKeyReused,
}
