using Npgsql;

namespace Tarnholm.Verifier;

/// <summary>What the verifier prints when the database fails it, in an operator's words.</summary>
public static class DatabaseTrouble
{
    // PostgreSQL's codes for a table or a column that is not there.
    private const string UndefinedTable = "42P01";
    private const string UndefinedColumn = "42703";

    public const string TablesMissing =
        "the server's tables are missing or out of date: start the server first, it makes and updates them";

    /// <summary>The line for <paramref name="error"/>; the verifier tries again after it either way.</summary>
    public static string Describe(NpgsqlException error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return error is PostgresException { SqlState: UndefinedTable or UndefinedColumn }
            ? $"verifier: {TablesMissing} ({error.Message}); trying again."
            : $"verifier: the database did not answer ({error.Message}); trying again.";
    }
}
