using Microsoft.Data.Sqlite;

namespace Tarnholm.Platform.Cloud;

/// <summary>
/// Creates and migrates the store's tables. Version 0 is an empty file; each migration moves one
/// version up inside the same transaction as the version number, so a crash never leaves half a migration.
/// </summary>
internal static class SqliteSchema
{
    private static readonly string[] Migrations =
    [
        // 1: accounts, one JSON document per user node, the remembered session, reset codes.
        """
        CREATE TABLE accounts (
            id TEXT PRIMARY KEY,
            email TEXT,
            email_key TEXT UNIQUE,
            display_name TEXT,
            password_hash TEXT,
            is_anonymous INTEGER NOT NULL,
            created_utc TEXT NOT NULL
        );
        CREATE TABLE records (
            user_id TEXT PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            document TEXT NOT NULL
        );
        CREATE TABLE session (
            slot INTEGER PRIMARY KEY CHECK (slot = 0),
            user_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE
        );
        CREATE TABLE password_resets (
            code_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            expires_utc TEXT NOT NULL
        );
        """,
    ];

    public static int LatestVersion => Migrations.Length;

    /// <summary>Brings the store up to <see cref="LatestVersion"/>; returns the version it was at.</summary>
    public static int Migrate(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
        using var read = connection.CreateCommand();
        read.Transaction = transaction;
        read.CommandText = "SELECT version FROM schema_version LIMIT 1;";
        var stored = read.ExecuteScalar();
        var version = stored is null ? 0 : Convert.ToInt32(stored, System.Globalization.CultureInfo.InvariantCulture);
        if (version > LatestVersion)
        {
            throw new InvalidOperationException(
                $"The cloud store has schema version {version}, newer than this build knows ({LatestVersion}).");
        }

        for (var next = version; next < LatestVersion; next++)
        {
            Execute(connection, transaction, Migrations[next]);
        }

        if (stored is null)
        {
            Execute(connection, transaction, "INSERT INTO schema_version (version) VALUES ($version);", LatestVersion);
        }
        else if (version != LatestVersion)
        {
            Execute(connection, transaction, "UPDATE schema_version SET version = $version;", LatestVersion);
        }

        transaction.Commit();
        return version;
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql, int? version = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        if (version is not null)
        {
            command.Parameters.AddWithValue("$version", version.Value);
        }

        command.ExecuteNonQuery();
    }
}
