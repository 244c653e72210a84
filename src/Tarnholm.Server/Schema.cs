using Npgsql;

namespace Tarnholm.Server;

/// <summary>
/// Creates and migrates the tables. Each migration moves one version up in the same transaction as
/// the version number, under an advisory lock, so instances starting together migrate once.
/// </summary>
internal static class Schema
{
    private const long MigrationLock = 0x7461726e686f6c6d; // any fixed number shared by every instance

    private static readonly string[] Migrations =
    [
        // 1: accounts, one JSON document per user node, sessions by token hash, reset codes, idempotency keys.
        """
        CREATE TABLE accounts (
            id text PRIMARY KEY,
            email text,
            email_key text UNIQUE,
            display_name text,
            password_hash text,
            is_anonymous boolean NOT NULL,
            created_at timestamptz NOT NULL DEFAULT now()
        );
        -- text, not jsonb: jsonb reorders keys, and a record reads back as it was written.
        CREATE TABLE records (
            user_id text PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            document text NOT NULL
        );
        CREATE TABLE sessions (
            token_hash bytea PRIMARY KEY,
            user_id text NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            created_at timestamptz NOT NULL DEFAULT now(),
            expires_at timestamptz NOT NULL
        );
        CREATE INDEX sessions_user ON sessions (user_id);
        CREATE INDEX sessions_expiry ON sessions (expires_at);
        CREATE TABLE password_resets (
            code_hash bytea PRIMARY KEY,
            user_id text NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            expires_at timestamptz NOT NULL
        );
        CREATE TABLE idempotency_keys (
            user_id text NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            key text NOT NULL,
            created_at timestamptz NOT NULL DEFAULT now(),
            PRIMARY KEY (user_id, key)
        );
        CREATE INDEX idempotency_keys_age ON idempotency_keys (created_at);
        """,

        // 2: each idempotency key remembers which change it was used for, so a different change under it is refused.
        """
        ALTER TABLE idempotency_keys ADD COLUMN request_hash bytea;
        """,
    ];

    public static int LatestVersion => Migrations.Length;

    /// <summary>Brings the database up to <see cref="LatestVersion"/>; returns the version it was at.</summary>
    public static async Task<int> MigrateAsync(NpgsqlDataSource dataSource, CancellationToken cancellationToken)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        await ExecuteAsync(connection, "SELECT pg_advisory_xact_lock(@lock);", cancellationToken, ("lock", MigrationLock));
        await ExecuteAsync(connection, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL);", cancellationToken);
        await using var read = new NpgsqlCommand("SELECT version FROM schema_version LIMIT 1;", connection);
        var stored = await read.ExecuteScalarAsync(cancellationToken);
        var version = stored is int v ? v : 0;
        if (version > LatestVersion)
        {
            throw new InvalidOperationException(
                $"The database has schema version {version}, newer than this server knows ({LatestVersion}).");
        }

        for (var next = version; next < LatestVersion; next++)
        {
            await ExecuteAsync(connection, Migrations[next], cancellationToken);
        }

        if (stored is null)
        {
            await ExecuteAsync(connection, "INSERT INTO schema_version (version) VALUES (@v);", cancellationToken, ("v", LatestVersion));
        }
        else if (version != LatestVersion)
        {
            await ExecuteAsync(connection, "UPDATE schema_version SET version = @v;", cancellationToken, ("v", LatestVersion));
        }

        await transaction.CommitAsync(cancellationToken);
        return version;
    }

    private static async Task ExecuteAsync(
        NpgsqlConnection connection, string sql, CancellationToken cancellationToken, params (string Name, object Value)[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
