using Npgsql;
using Tarnholm.Contract;

namespace Tarnholm.Server;

/// <summary>
/// Creates and migrates the tables. Each migration moves one version up in the same transaction as
/// the version number, under an advisory lock, so instances starting together migrate once.
/// </summary>
internal static class Schema
{
    private const long MigrationLock = 0x7461726e686f6c6d; // any fixed number shared by every instance

    private static readonly Migration[] Migrations =
    [
        // 1: accounts, one JSON document per user node, sessions by token hash, reset codes, idempotency keys.
        new("""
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
        """),

        // 2: each idempotency key remembers which change it was used for, so a different change under it is refused.
        new("""
        ALTER TABLE idempotency_keys ADD COLUMN request_hash bytea;
        """),

        // 3: e-mail addresses in Unicode composed form before the case rule; twins are reported, never merged.
        new(Code: NormalizeEmailsAsync),

        // 4: an action's answer kept under its idempotency key, so the action sent again gets the same answer.
        new("""
        ALTER TABLE idempotency_keys ADD COLUMN IF NOT EXISTS answer text;
        """),

        // 5: a version on every record, raised by the database at every change, so a write can apply only to the
        // record it was worked out from.
        new("""
        ALTER TABLE records ADD COLUMN version bigint NOT NULL DEFAULT 0;
        CREATE FUNCTION records_next_version() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN
            NEW.version := OLD.version + 1;
            RETURN NEW;
        END $$;
        CREATE TRIGGER records_version BEFORE UPDATE ON records FOR EACH ROW EXECUTE FUNCTION records_next_version();
        """),

        // 6: battles submitted as their replays, queued for the verifiers; each keeps its verdict and reason.
        new("""
        CREATE TABLE battle_submissions (
            id bigserial PRIMARY KEY,
            user_id text NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            replay bytea NOT NULL,
            digest bytea NOT NULL,
            submitted_at timestamptz NOT NULL DEFAULT now(),
            state text NOT NULL DEFAULT 'queued' CHECK (state IN ('queued', 'verified', 'refused')),
            reason text,
            outcome text,
            verified_at timestamptz
        );
        CREATE INDEX battle_submissions_queued ON battle_submissions (id) WHERE state = 'queued';
        CREATE INDEX battle_submissions_digest ON battle_submissions (digest);
        """),

        // 7: a battle's ticket, handed out as its energy is spent: the seed and rank it is fought at, paid once.
        new("""
        CREATE TABLE battle_tickets (
            id bigserial PRIMARY KEY,
            user_id text NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            seed integer NOT NULL,
            rank integer NOT NULL,
            mode text NOT NULL,
            issued_at timestamptz NOT NULL DEFAULT now(),
            paid_by bigint
        );
        CREATE INDEX battle_tickets_user ON battle_tickets (user_id);
        ALTER TABLE battle_submissions ADD COLUMN ticket_id bigint;
        ALTER TABLE battle_submissions ADD COLUMN credit text;
        """),

        // 8: a record of more than about 2 KB is compressed at every write; lz4 instead of the default pglz cut the
        // database's CPU per record write by about a sixth under the load benchmark. A PostgreSQL built without lz4
        // keeps pglz. Records already stored change method as they are next written.
        new("""
        DO $$
        BEGIN
            EXECUTE 'ALTER TABLE records ALTER COLUMN document SET COMPRESSION lz4';
        EXCEPTION WHEN feature_not_supported THEN
            NULL;
        END $$;
        """),

        // 9: the ladder's standings (advanced by verified ranked battles alone; one verified before this version
        // starts its player at the rank and CP it credited) and the daily challenge: a ticket per player and UTC
        // day, carrying the day's modifier, and each day's verified attempts.
        new("""
        ALTER TABLE battle_tickets ADD COLUMN modifier text NOT NULL DEFAULT 'none';
        ALTER TABLE battle_tickets ADD COLUMN day date;
        CREATE UNIQUE INDEX battle_tickets_daily ON battle_tickets (user_id, day) WHERE mode = 'daily';
        CREATE TABLE ladder_standings (
            user_id text PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            rank integer NOT NULL,
            rank_cp integer NOT NULL,
            submission_id bigint NOT NULL,
            reached_at timestamptz NOT NULL
        );
        CREATE INDEX ladder_standings_order ON ladder_standings (rank DESC, rank_cp DESC, reached_at, user_id);
        INSERT INTO ladder_standings (user_id, rank, rank_cp, submission_id, reached_at)
        SELECT DISTINCT ON (b.user_id) b.user_id, (b.credit::jsonb ->> 'rank')::integer, (b.credit::jsonb ->> 'rankCp')::integer,
               b.id, b.verified_at
        FROM battle_submissions b JOIN battle_tickets t ON t.id = b.ticket_id
        WHERE b.state = 'verified' AND t.mode = 'ranked' AND b.credit IS NOT NULL
        ORDER BY b.user_id, b.id DESC;
        CREATE TABLE daily_results (
            day date NOT NULL,
            user_id text NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            submission_id bigint NOT NULL,
            won boolean NOT NULL,
            seconds double precision NOT NULL,
            white_health real NOT NULL,
            verified_at timestamptz NOT NULL,
            PRIMARY KEY (day, user_id)
        );
        CREATE INDEX daily_results_board ON daily_results (day, seconds, white_health DESC, verified_at, user_id) WHERE won;
        """),

        // 10: the idempotency key a day's ticket was asked for under: only that request sent again gets the ticket
        // again (its first answer lost on the way); any other request for the day is refused.
        new("""
        ALTER TABLE battle_tickets ADD COLUMN request_key text;
        """),
    ];

    public static int LatestVersion => Migrations.Length;

    /// <summary>Brings the database up to <see cref="LatestVersion"/> (tests: up to <paramref name="upTo"/>); returns the version it was at.</summary>
    public static async Task<int> MigrateAsync(NpgsqlDataSource dataSource, ILogger log, CancellationToken cancellationToken, int? upTo = null)
    {
        var target = upTo ?? LatestVersion;
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        await ExecuteAsync(connection, "SELECT pg_advisory_xact_lock(@lock);", cancellationToken, ("lock", MigrationLock));
        await ExecuteAsync(connection, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL);", cancellationToken);
        await using var read = new NpgsqlCommand("SELECT version FROM schema_version LIMIT 1;", connection);
        var stored = await read.ExecuteScalarAsync(cancellationToken);
        var version = stored is int v ? v : 0;
        if (version > LatestVersion)
        {
            throw new ServerStartException(
                $"The database has schema version {version}, newer than this server knows ({LatestVersion}): run a newer server, or restore a backup taken before the upgrade.");
        }

        for (var next = version; next < target; next++)
        {
            var migration = Migrations[next];
            if (migration.Sql is not null)
            {
                await ExecuteAsync(connection, migration.Sql, cancellationToken);
            }

            if (migration.Code is not null)
            {
                await migration.Code(connection, log, cancellationToken);
            }
        }

        if (stored is null)
        {
            await ExecuteAsync(connection, "INSERT INTO schema_version (version) VALUES (@v);", cancellationToken, ("v", Math.Max(version, target)));
        }
        else if (version < target)
        {
            await ExecuteAsync(connection, "UPDATE schema_version SET version = @v;", cancellationToken, ("v", target));
        }

        await transaction.CommitAsync(cancellationToken);
        return version;
    }

    /// <summary>
    /// Rewrites every stored address and its key by today's rule (<see cref="CredentialRules.NormalizeEmail"/>,
    /// <see cref="CredentialRules.EmailKey"/>). Accounts whose addresses become one are left exactly as they are
    /// and logged for the operator to settle: merging them would hand one person's record to the other.
    /// </summary>
    private static async Task NormalizeEmailsAsync(NpgsqlConnection connection, ILogger log, CancellationToken ct)
    {
        var accounts = new List<(string Id, string Email, string? Key)>();
        await using (var read = new NpgsqlCommand("SELECT id, email, email_key FROM accounts WHERE email IS NOT NULL ORDER BY created_at, id;", connection))
        await using (var reader = await read.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                accounts.Add((reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
            }
        }

        var changed = 0;
        foreach (var twins in accounts.GroupBy(a => CredentialRules.EmailKey(a.Email), StringComparer.Ordinal))
        {
            if (twins.Count() > 1)
            {
                log.LogWarning(
                    "Accounts {Accounts} have the same e-mail address once Unicode forms are normalised; they were left apart and unchanged. Keep one (sign-in finds the one whose address is already normalised) and delete or re-address the others.",
                    string.Join(", ", twins.Select(a => a.Id)));
                continue;
            }

            var (id, email, key) = twins.Single();
            var normalized = CredentialRules.NormalizeEmail(email);
            if (normalized == email && twins.Key == key)
            {
                continue;
            }

            await ExecuteAsync(
                connection, "UPDATE accounts SET email = @email, email_key = @key WHERE id = @id;", ct,
                ("email", normalized), ("key", twins.Key), ("id", id));
            changed++;
        }

        if (changed > 0)
        {
            log.LogInformation("E-mail addresses of {Count} accounts rewritten in Unicode composed form", changed);
        }
    }

    /// <summary>
    /// The command names no transaction, yet runs inside the one open on the connection, since a
    /// PostgreSQL session has only one at a time. Result rows are discarded, so reads need their
    /// own command.
    /// </summary>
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

    /// <summary>One step up: SQL, code, or both (SQL first), in the same transaction as the version number.</summary>
    private sealed record Migration(string? Sql = null, Func<NpgsqlConnection, ILogger, CancellationToken, Task>? Code = null);
}
