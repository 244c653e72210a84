/*
 * Keeps player accounts, sign-in sessions and password reset codes in PostgreSQL, and clears out
 * stale rows. Creating an account or signing in writes a session row and returns the plain token,
 * while the table receives its hash; later requests are matched by hashing the token they bring.
 * Password hashing runs on the thread pool before the connection for the write is opened, so no
 * pooled connection waits for it. Changes of several statements share one transaction, which is
 * rolled back on disposal if an exception comes before the commit. Uniqueness of addresses is left
 * to the database, whose violation is turned into an AuthException.
 */
using Microsoft.Extensions.Options;
using Npgsql;
using Tarnholm.Contract;

namespace Tarnholm.Server;

/// <summary>A signed-in session: the account and the hash of the token that proved it.</summary>
internal sealed record Session(AuthUser User, byte[] TokenHash);

/// <summary>Accounts and sessions in PostgreSQL. Every statement is parameterized; each change is one transaction.</summary>
internal sealed class AccountStore
{
    /// <summary>
    /// PostgreSQL's SQLSTATE for a broken unique constraint. The catch filters compare with it, so
    /// other database errors pass through unchanged.
    /// </summary>
    private const string UniqueViolation = "23505";

    private readonly NpgsqlDataSource db;
    private readonly ServerSettings settings;
    private readonly ILogger<AccountStore> log;
    /// <summary>
    /// Computed on first read and then kept, so later sign-ins for unknown addresses share one hash
    /// instead of making a new one.
    /// </summary>
    private readonly Lazy<string> absentAccountHash;

    /// <summary>
    /// Gives the expiry of a reset code; session expiry is computed in SQL from the database's
    /// now().
    /// </summary>
    private readonly TimeProvider time;

    public AccountStore(NpgsqlDataSource db, IOptions<ServerSettings> settings, TimeProvider time, ILogger<AccountStore> log)
    {
        this.db = db;
        this.time = time;
        this.settings = settings.Value;
        this.log = log;
        // Checked against when an address has no account, so that case costs the same work as a wrong password.
        absentAccountHash = new Lazy<string>(() => PasswordHasher.Hash("absent-account", this.settings.PasswordIterations));
    }

    /// <summary>
    /// Creates an account with a password and signs it in. Account and session are committed
    /// together, so a failure in either leaves neither behind. There is no lookup for a taken
    /// address beforehand: two requests may race, and the insert's unique violation decides between
    /// them.
    /// </summary>
    public async Task<(AuthUser User, string Token)> CreateAsync(string? email, string? password, string? displayName, CancellationToken ct)
    {
        CredentialRules.CheckEmail(email);
        CredentialRules.CheckNewPassword(password);
        // The input checks come first, so refused input costs neither a hash nor a connection. The
        // token can stop the work before it starts, but a hash already running finishes.
        var hash = await Task.Run(() => PasswordHasher.Hash(password!, settings.PasswordIterations), ct);
        var user = new AuthUser(Tokens.NewUserId(), CredentialRules.NormalizeEmail(email), displayName, IsAnonymous: false);
        await using var connection = await db.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await InsertAccountAsync(connection, user, hash, ct);
        var token = await NewSessionAsync(connection, user.UserId, ct);
        await CommitAsync(transaction, ct);
        log.LogInformation("Account created: {UserId}", user.UserId);
        return (user, token);
    }

    /// <summary>
    /// Creates an account without address or password and signs it in. Its password_hash is null,
    /// which SignInAsync filters out, so the account is reached through its session token until
    /// LinkAsync gives it credentials.
    /// </summary>
    public async Task<(AuthUser User, string Token)> CreateAnonymousAsync(CancellationToken ct)
    {
        var user = new AuthUser(Tokens.NewUserId(), Email: null, DisplayName: null, IsAnonymous: true);
        await using var connection = await db.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await InsertAccountAsync(connection, user, passwordHash: null, ct);
        var token = await NewSessionAsync(connection, user.UserId, ct);
        await transaction.CommitAsync(ct);
        log.LogInformation("Anonymous account created: {UserId}", user.UserId);
        return (user, token);
    }

    /// <summary>
    /// Checks a password and opens a new session; earlier sessions of the account stay valid. It
    /// uses two connections, one to read the stored hash and one to write, with the slow hashing
    /// between them.
    /// </summary>
    public async Task<(AuthUser User, string Token)> SignInAsync(string? email, string? password, CancellationToken ct)
    {
        CredentialRules.CheckEmail(email);
        CredentialRules.CheckPassword(password);

        (AuthUser User, string Hash)? found;
        // The block ends before the password is verified, which returns the connection to the pool
        // for the length of the hash.
        await using (var connection = await db.OpenConnectionAsync(ct))
        await using (var find = Command(
            connection,
            "SELECT id, email, display_name, is_anonymous, password_hash FROM accounts WHERE email_key = @key AND password_hash IS NOT NULL;",
            ("key", CredentialRules.EmailKey(email!))))
        await using (var reader = await find.ExecuteReaderAsync(ct))
        {
            // Column 4 is the password hash, placed after the four columns that ReadUser takes.
            // The query leaves out rows without one, so GetString cannot meet a null here.
            found = await reader.ReadAsync(ct) ? (ReadUser(reader), reader.GetString(4)) : null;
        }

        // One answer for an unknown address and a wrong password, after the same work.
        var storedHash = found?.Hash ?? absentAccountHash.Value;
        var matches = await Task.Run(() => PasswordHasher.Verify(password, storedHash), ct);
        if (found is null || !matches)
        {
            throw AuthException.Credentials(AuthError.WrongPassword);
        }

        var account = found.Value.User;
        // The plain password is at hand only during a sign-in, so this is where an old hash can be
        // strengthened. If the setting rises from 1000 to 2000 iterations, a hash made with 1000
        // is replaced, while one with 2000 or more is kept.
        var upgraded = PasswordHasher.IterationsOf(storedHash) < settings.PasswordIterations
            ? await Task.Run(() => PasswordHasher.Hash(password, settings.PasswordIterations), ct)
            : null;
        await using var write = await db.OpenConnectionAsync(ct);
        await using var transaction = await write.BeginTransactionAsync(ct);
        if (upgraded is not null)
        {
            await using var update = Command(
                write, "UPDATE accounts SET password_hash = @hash WHERE id = @id;", ("hash", upgraded), ("id", account.UserId));
            await update.ExecuteNonQueryAsync(ct);
        }

        var token = await NewSessionAsync(write, account.UserId, ct);
        await transaction.CommitAsync(ct);
        log.LogInformation("Signed in: {UserId}", account.UserId);
        return (account, token);
    }

    /// <summary>The session of a token, or null when it is unknown, revoked or expired.</summary>
    public async Task<Session?> FindSessionAsync(string token, CancellationToken ct)
    {
        // The row is found by hash, as the plain token is not stored. The same hash goes into the
        // Session, where SignOutAsync uses it to delete just this row.
        var hash = Tokens.Hash(token);
        await using var connection = await db.OpenConnectionAsync(ct);
        await using var command = Command(
            connection,
            """
            SELECT a.id, a.email, a.display_name, a.is_anonymous
            FROM sessions s JOIN accounts a ON a.id = s.user_id
            WHERE s.token_hash = @hash AND s.expires_at > now();
            """,
            ("hash", hash));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? new Session(ReadUser(reader), hash) : null;
    }

    /// <summary>
    /// Gives an anonymous account an address and a password. The id stays the same, so whatever is
    /// stored under it and the current session carry on, and no new token is issued.
    /// </summary>
    public async Task<AuthUser> LinkAsync(Session session, string? email, string? password, string? displayName, CancellationToken ct)
    {
        if (!session.User.IsAnonymous)
        {
            throw AuthException.AlreadyLinked();
        }

        CredentialRules.CheckEmail(email);
        CredentialRules.CheckNewPassword(password);
        var hash = await Task.Run(() => PasswordHasher.Hash(password!, settings.PasswordIterations), ct);
        var linked = session.User with { Email = CredentialRules.NormalizeEmail(email), DisplayName = displayName, IsAnonymous = false };
        await using var connection = await db.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // The session's IsAnonymous was read earlier and may be out of date, so the WHERE clause
        // tests the flag again. Of two links racing for one account, the second finds it already
        // cleared and changes no row.
        await using var update = Command(
            connection,
            """
            UPDATE accounts SET email = @email, email_key = @key, display_name = @name, password_hash = @hash, is_anonymous = false
            WHERE id = @id AND is_anonymous;
            """,
            ("email", linked.Email),
            ("key", CredentialRules.EmailKey(email)),
            ("name", (object?)displayName ?? DBNull.Value),
            ("hash", hash),
            ("id", session.User.UserId));
        int changed;
        try
        {
            changed = await update.ExecuteNonQueryAsync(ct);
        }
        catch (PostgresException ex) when (ex.SqlState == UniqueViolation)
        {
            throw EmailInUse();
        }

        // No row changed means the account was linked in the meantime or no longer exists; both
        // are answered as already linked.
        if (changed == 0)
        {
            throw AuthException.AlreadyLinked();
        }

        await transaction.CommitAsync(ct);
        log.LogInformation("Anonymous account linked to an e-mail address: {UserId}", linked.UserId);
        return linked;
    }

    /// <summary>Revokes one session: the token stops working at once.</summary>
    public async Task SignOutAsync(Session session, CancellationToken ct)
    {
        await using var connection = await db.OpenConnectionAsync(ct);
        await using var command = Command(connection, "DELETE FROM sessions WHERE token_hash = @hash;", ("hash", session.TokenHash));
        // The count of deleted rows is ignored, so signing out a session that is already gone
        // succeeds too.
        await command.ExecuteNonQueryAsync(ct);
        log.LogInformation("Signed out: {UserId}", session.User.UserId);
    }

    /// <summary>Deletes the account; its record, every session, reset codes and idempotency keys go with it.</summary>
    public async Task DeleteAsync(Session session, CancellationToken ct)
    {
        await using var connection = await db.OpenConnectionAsync(ct);
        // The statement names the accounts table alone; removal of the rows that depend on it
        // rests on the database schema, not on this method.
        await using var command = Command(connection, "DELETE FROM accounts WHERE id = @id;", ("id", session.User.UserId));
        await command.ExecuteNonQueryAsync(ct);
        log.LogInformation("Account deleted with its record: {UserId}", session.User.UserId);
    }

    /// <summary>
    /// Makes a new reset code for the account of <paramref name="email"/> (ending any earlier one) and returns the
    /// message to send, or null when no account has the address. One statement either way. Runs on the mail queue,
    /// never in the request.
    /// </summary>
    public async Task<ResetMessage?> IssueResetCodeAsync(string email, CancellationToken ct)
    {
        var code = Tokens.NewResetCode();
        // Computed here rather than in SQL because the message carries the same moment as the
        // stored row.
        var expires = time.GetUtcNow() + settings.ResetCodeLifetime;
        await using var connection = await db.OpenConnectionAsync(ct);
        // PostgreSQL runs the deleting and inserting parts to completion even though the final
        // SELECT reads from account alone. With no matching account that part is empty, so nothing
        // is deleted or inserted and no row comes back.
        await using var issue = Command(
            connection,
            """
            WITH account AS (SELECT id, email FROM accounts WHERE email_key = @key FOR UPDATE),
                 cleared AS (DELETE FROM password_resets WHERE user_id IN (SELECT id FROM account)),
                 issued AS (INSERT INTO password_resets (code_hash, user_id, expires_at) SELECT @code, id, @expires FROM account)
            SELECT id, email FROM account;
            """,
            ("key", CredentialRules.EmailKey(email)),
            ("code", Tokens.Hash(code)),
            ("expires", expires));
        await using var reader = await issue.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
        {
            log.LogInformation("Password reset asked for an address without an account; no message sent.");
            return null;
        }

        log.LogInformation("Password reset code issued for {UserId}", reader.GetString(0));
        // The message is the one place the plain code goes; the table holds its hash, so a lost
        // code cannot be read back and a new one must be issued.
        return new ResetMessage(reader.GetString(1), code, expires);
    }

    /// <summary>
    /// Sets a new password in exchange for a reset code. It opens no session, so the player signs
    /// in afterwards with the new password.
    /// </summary>
    public async Task ConfirmResetAsync(string? code, string? newPassword, CancellationToken ct)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            throw InvalidCode();
        }

        // Checked before the code is touched, so a new password that is refused does not use the
        // code up.
        CredentialRules.CheckNewPassword(newPassword);
        var hash = await Task.Run(() => PasswordHasher.Hash(newPassword!, settings.PasswordIterations), ct);
        await using var connection = await db.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // Deleting with RETURNING tests and consumes the code in one step: of two requests with
        // the same code, one gets the user id and the other no row. A failure further down rolls
        // the deletion back, and the code can be used again. Trim forgives blanks around a pasted
        // code.
        await using var used = Command(
            connection,
            "DELETE FROM password_resets WHERE code_hash = @code AND expires_at > now() RETURNING user_id;",
            ("code", Tokens.Hash(code.Trim())));
        if (await used.ExecuteScalarAsync(ct) is not string userId)
        {
            throw InvalidCode();
        }

        await using (var update = Command(connection, "UPDATE accounts SET password_hash = @hash WHERE id = @id;", ("hash", hash), ("id", userId)))
        {
            await update.ExecuteNonQueryAsync(ct);
        }

        // A new password ends every session that the old one opened.
        await using (var revoke = Command(connection, "DELETE FROM sessions WHERE user_id = @id;", ("id", userId)))
        {
            await revoke.ExecuteNonQueryAsync(ct);
        }

        await transaction.CommitAsync(ct);
        log.LogInformation("Password changed with a reset code: {UserId}", userId);
    }

    /// <summary>Drops expired sessions and reset codes and old idempotency keys.</summary>
    public async Task<int> PurgeAsync(CancellationToken ct)
    {
        await using var connection = await db.OpenConnectionAsync(ct);
        // Battle tickets go as well, but only when unpaid, older than the ticket lifetime and
        // without a queued submission; an old ticket whose battle still waits in the queue is
        // kept.
        await using var command = Command(
            connection,
            """
            DELETE FROM sessions WHERE expires_at <= now();
            DELETE FROM password_resets WHERE expires_at <= now();
            DELETE FROM idempotency_keys WHERE created_at < now() - @age;
            DELETE FROM battle_tickets t WHERE t.paid_by IS NULL AND t.issued_at < now() - @tickets
                AND NOT EXISTS (SELECT 1 FROM battle_submissions b WHERE b.ticket_id = t.id AND b.state = 'queued');
            """,
            ("age", settings.IdempotencyKeyLifetime),
            ("tickets", settings.TicketLifetime));
        // The result is the sum over the four deletes: 3 sessions, 1 code, 0 keys and 2 tickets
        // give 6.
        return await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Builds a command whose values travel as parameters, never as SQL text. A null value becomes
    /// DBNull, since Npgsql does not take a plain null as SQL NULL. Commands join a transaction
    /// begun on the same connection without being given it. The caller disposes the command.
    /// </summary>
    internal static NpgsqlCommand Command(NpgsqlConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    /// <summary>
    /// Inserts the account on the caller's connection and so within its transaction. The key column
    /// comes from EmailKey, as do the lookups in SignInAsync and IssueResetCodeAsync; the two sides
    /// must keep using the same function or stored accounts are no longer found.
    /// </summary>
    private static async Task InsertAccountAsync(NpgsqlConnection connection, AuthUser user, string? passwordHash, CancellationToken ct)
    {
        await using var command = Command(
            connection,
            """
            INSERT INTO accounts (id, email, email_key, display_name, password_hash, is_anonymous)
            VALUES (@id, @email, @key, @name, @hash, @anonymous);
            """,
            ("id", user.UserId),
            ("email", user.Email),
            ("key", user.Email is null ? null : CredentialRules.EmailKey(user.Email)),
            ("name", user.DisplayName),
            ("hash", passwordHash),
            ("anonymous", user.IsAnonymous));
        try
        {
            await command.ExecuteNonQueryAsync(ct);
        }
        catch (PostgresException ex) when (ex.SqlState == UniqueViolation)
        {
            throw EmailInUse();
        }
    }

    /// <summary>
    /// Stores a new session and returns its plain token, which cannot be recovered later. The row
    /// counts for nothing until the caller commits, so the token must not be handed out before
    /// that.
    /// </summary>
    private async Task<string> NewSessionAsync(NpgsqlConnection connection, string userId, CancellationToken ct)
    {
        var token = Tokens.NewSessionToken();
        await using var command = Command(
            connection,
            "INSERT INTO sessions (token_hash, user_id, expires_at) VALUES (@hash, @id, now() + @lifetime);",
            ("hash", Tokens.Hash(token)),
            ("id", userId),
            ("lifetime", settings.SessionLifetime));
        await command.ExecuteNonQueryAsync(ct);
        return token;
    }

    /// <summary>
    /// PostgreSQL checks a deferred unique constraint at commit instead of at the insert, so a
    /// taken address can surface here and gets the same answer as in InsertAccountAsync.
    /// </summary>
    private static async Task CommitAsync(NpgsqlTransaction transaction, CancellationToken ct)
    {
        try
        {
            await transaction.CommitAsync(ct);
        }
        catch (PostgresException ex) when (ex.SqlState == UniqueViolation)
        {
            throw EmailInUse();
        }
    }

    /// <summary>
    /// Reads by position, so a query that uses it must select id, email, display_name and
    /// is_anonymous first and in that order. Address and display name may be null, as they are for
    /// an anonymous account.
    /// </summary>
    private static AuthUser ReadUser(NpgsqlDataReader reader) => new(
        reader.GetString(0),
        reader.IsDBNull(1) ? null : reader.GetString(1),
        reader.IsDBNull(2) ? null : reader.GetString(2),
        reader.GetBoolean(3));

    private static AuthException EmailInUse() => AuthException.EmailInUse();

    /// <summary>
    /// Shared by the blank code and by the one that is unknown, used or expired, so the caller gets
    /// the same answer for all of them.
    /// </summary>
    private static AuthException InvalidCode() => AuthException.InvalidResetCode();
}
