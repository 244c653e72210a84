using Microsoft.Data.Sqlite;
using Tarnholm.Contract;
using Tarnholm.Platform.Services;

namespace Tarnholm.Platform.Cloud;

/// <summary>
/// Creates and migrates the store's tables. Version 0 is an empty file; each migration moves one
/// version up inside the same transaction as the version number, so a crash never leaves half a migration.
/// </summary>
internal static class SqliteSchema
{
    private static readonly Migration[] Migrations =
    [
        // 1: accounts, one JSON document per user node, the remembered session, reset codes.
        new("""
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
        """),

        // 2: e-mail addresses in Unicode composed form before the case rule; twins are reported, never merged.
        new(Code: NormalizeEmails),
    ];

    public static int LatestVersion => Migrations.Length;

    /// <summary>Brings the store up to <see cref="LatestVersion"/>; returns the version it was at.</summary>
    public static int Migrate(SqliteConnection connection, ILog log)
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
            var migration = Migrations[next];
            if (migration.Sql is not null)
            {
                Execute(connection, transaction, migration.Sql);
            }

            migration.Code?.Invoke(connection, transaction, log);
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

    // An address typed once as "é" and once as "e" plus an accent was two accounts; each becomes one key, unless two
    // accounts would share it: those are left apart and unchanged (merging would hand one record to the other).
    private static void NormalizeEmails(SqliteConnection connection, SqliteTransaction transaction, ILog log)
    {
        var accounts = new List<(string Id, string Email, string? Key)>();
        using (var read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT id, email, email_key FROM accounts WHERE email IS NOT NULL ORDER BY created_utc, id;";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                accounts.Add((reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
            }
        }

        foreach (var twins in accounts.GroupBy(a => CredentialRules.EmailKey(a.Email), StringComparer.Ordinal))
        {
            if (twins.Count() > 1)
            {
                log.Warn($"Accounts {string.Join(", ", twins.Select(a => a.Id))} have the same e-mail address once Unicode forms are normalised; they were left apart and unchanged.");
                continue;
            }

            var (id, email, key) = twins.Single();
            var normalized = CredentialRules.NormalizeEmail(email);
            if (normalized == email && twins.Key == key)
            {
                continue;
            }

            using var update = connection.CreateCommand();
            update.Transaction = transaction;
            update.CommandText = "UPDATE accounts SET email = $email, email_key = $key WHERE id = $id;";
            update.Parameters.AddWithValue("$email", normalized);
            update.Parameters.AddWithValue("$key", twins.Key);
            update.Parameters.AddWithValue("$id", id);
            update.ExecuteNonQuery();
        }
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

    /// <summary>One step up: SQL, code, or both (SQL first), in the same transaction as the version number.</summary>
    private sealed record Migration(string? Sql = null, Action<SqliteConnection, SqliteTransaction, ILog>? Code = null);
}
