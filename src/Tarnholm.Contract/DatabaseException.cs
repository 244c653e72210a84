/*
 * Carries a DatabaseError beside the message, so callers can branch on the failure's kind.
 */
namespace Tarnholm.Contract;

public sealed class DatabaseException : Exception
{
    public DatabaseException(DatabaseError error, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Error = error;
    }

    public DatabaseError Error { get; }
}
