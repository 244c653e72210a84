/*
 * Keeps the accounts, the remembered session and the password-reset codes in SQLite, and the
 * signed-in user in memory. Public calls check their input, do the slow password hashing on the
 * thread pool, hand a database job to the queue, then log and, where the user changes, raise
 * CurrentUserChanged. Jobs that change accounts run in an immediate transaction and call
 * SetCurrentUser after Commit, so a failed commit leaves the user in memory as it was. SignOut
 * goes the other way: memory first, the session row later. Callers and jobs share currentUser,
 * which is read and written here under userGate.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Tarnholm.Contract;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Platform.Cloud;

public sealed partial class SqliteCloudStore
{
    /// <summary>Where password-reset messages are written: the desktop store has no mail server.</summary>
    public string OutboxFolder => outboxFolder;

    /// <summary>
    /// 62 letters and digits, drawn at random for user ids and reset codes alike. Each character
    /// adds about 5.95 bits, so an id of 28 carries about 167 bits and no lookup for duplicates is
    /// made before the insert.
    /// </summary>
    private const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private const int IdLength = 28;

    // Compared against when an address has no account, so that case costs the same time as a wrong password.
    private string? absentAccountHash;

    /// <summary>
    /// Raised outside userGate after the change is made, with null after a sign-out or a deletion.
    /// The async methods continue with ConfigureAwait(false), so handlers may run on a pool thread;
    /// SignOut raises it on the caller's thread. An exception from a handler comes out of the
    /// method that raised it, though the change already stands.
    /// </summary>
    public event EventHandler<AuthUser?>? CurrentUserChanged;

    /// <summary>
    /// A snapshot: another call may sign the user out or delete the account right after the lock is
    /// released. Code that carries it into a queued job, such as LinkAnonymousWithEmailAsync,
    /// therefore checks the account again in the database.
    /// </summary>
    public AuthUser? CurrentUser
    {
        get
        {
            lock (userGate)
            {
                return currentUser;
            }
        }
    }

    /// <summary>
    /// Creates the account and signs it in with one transaction, so an account row is not left
    /// without its session when the second write fails. The token counts only until hashing starts;
    /// the queued job is not given it and runs to its end.
    /// </summary>
    public async Task<AuthUser> CreateUserWithEmailAndPasswordAsync(
        string email, string password, string? displayName = null, CancellationToken cancellationToken = default)
    {
        CredentialRules.CheckEmail(email);
        CredentialRules.CheckNewPassword(password);
        var hash = await HashAsync(password, cancellationToken).ConfigureAwait(false);
        var user = await queue.Enqueue(
            connection =>
            {
                // Immediate, so the write lock is held before the address is looked up. No other
                // connection can insert the same address between that check and the insert below.
                using var transaction = connection.BeginTransaction(deferred: false);
                ThrowIfEmailTaken(connection, transaction, email);
                var created = new AuthUser(NewUserId(), CredentialRules.NormalizeEmail(email), displayName, IsAnonymous: false);
                InsertAccount(connection, transaction, created, hash);
                WriteSession(connection, transaction, created.UserId);
                transaction.Commit();
                SetCurrentUser(created);
                return created;
            },
            AuthFailure).ConfigureAwait(false);
        log.Info($"Account created: {user.UserId}");
        RaiseUserChanged(user);
        return user;
    }

    /// <summary>
    /// Takes two trips through the queue: one to read the stored hash, one to write the session.
    /// The slow verification happens between them, so it does not hold up other database jobs.
    /// </summary>
    public async Task<AuthUser> SignInWithEmailAndPasswordAsync(
        string email, string password, CancellationToken cancellationToken = default)
    {
        CredentialRules.CheckEmail(email);
        CredentialRules.CheckPassword(password);

        cancellationToken.ThrowIfCancellationRequested();
        var key = CredentialRules.EmailKey(email);
        var found = await queue.Enqueue(connection => FindByEmail(connection, key), AuthFailure).ConfigureAwait(false);
        if (found is null)
        {
            // The result of Verify is thrown away, as only the time it takes matters. The hash is
            // made on first need with the configured iteration count and then kept for later
            // calls.
            var absent = absentAccountHash ??= await HashAsync("absent-account", cancellationToken).ConfigureAwait(false);
            await Task.Run(() => PasswordHasher.Verify(password, absent), cancellationToken).ConfigureAwait(false);
            throw AuthException.Credentials(AuthError.UserNotFound);
        }

        var (account, storedHash) = found.Value;
        var matches = await Task.Run(() => PasswordHasher.Verify(password, storedHash), cancellationToken).ConfigureAwait(false);
        if (!matches)
        {
            throw AuthException.Credentials(AuthError.WrongPassword);
        }

        // Hashes made with fewer iterations than today's count are upgraded while the password is at hand.
        var upgraded = PasswordHasher.IterationsOf(storedHash) < options.PasswordIterations
            ? await HashAsync(password, cancellationToken).ConfigureAwait(false)
            : null;
        // The account may have been deleted while the password was being verified, since no
        // transaction spans the two jobs. Its existence is checked again here, inside the
        // transaction that writes the session.
        var user = await queue.Enqueue(
            connection =>
            {
                using var transaction = connection.BeginTransaction(deferred: false);
                if (!AccountExists(connection, transaction, account.UserId))
                {
                    throw AuthException.Credentials(AuthError.UserNotFound);
                }

                // Written together with the session, so the upgrade is saved only if the sign-in
                // is. For example, a hash stored with 1,000 iterations under a setting of 2,000 is
                // replaced once; the next sign-in finds equal counts and leaves it alone.
                if (upgraded is not null)
                {
                    using var update = Command(
                        connection, transaction, "UPDATE accounts SET password_hash = $hash WHERE id = $id;",
                        ("$hash", upgraded), ("$id", account.UserId));
                    update.ExecuteNonQuery();
                }

                WriteSession(connection, transaction, account.UserId);
                transaction.Commit();
                SetCurrentUser(account);
                return account;
            },
            AuthFailure).ConfigureAwait(false);
        log.Info($"Signed in: {user.UserId}");
        RaiseUserChanged(user);
        return user;
    }

    /// <summary>
    /// Returns the current anonymous user when its account still exists; in that case nothing is
    /// written and no event is raised. Otherwise, also when an account with an e-mail address is
    /// signed in, it makes a new anonymous account and moves the session to it.
    /// </summary>
    public async Task<AuthUser> SignInAnonymouslyAsync(CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        // Set inside the job and read after the await. It tells a newly made account from a reused
        // one, which the returned user alone does not show.
        var changed = false;
        var user = await queue.Enqueue(
            connection =>
            {
                // Read when the job runs, not when the method was called, so an anonymous sign-in
                // that finished in the meantime is reused and no second account is made.
                var current = CurrentUser;
                if (current is { IsAnonymous: true })
                {
                    if (AccountExists(connection, null, current.UserId))
                    {
                        return current;
                    }
                }

                using var transaction = connection.BeginTransaction(deferred: false);
                var created = new AuthUser(NewUserId(), Email: null, DisplayName: null, IsAnonymous: true);
                InsertAccount(connection, transaction, created, passwordHash: null);
                WriteSession(connection, transaction, created.UserId);
                transaction.Commit();
                SetCurrentUser(created);
                changed = true;
                return created;
            },
            AuthFailure).ConfigureAwait(false);
        if (changed)
        {
            log.Info($"Anonymous account created: {user.UserId}");
            RaiseUserChanged(user);
        }

        return user;
    }

    /// <summary>
    /// Turns the anonymous account into one with an address and password by updating its row. The
    /// id stays the same, so the record stored under that id remains attached and the session row
    /// needs no change.
    /// </summary>
    public async Task<AuthUser> LinkAnonymousWithEmailAsync(
        string email, string password, string? displayName = null, CancellationToken cancellationToken = default)
    {
        var current = CurrentUser ?? throw NoUser();
        if (!current.IsAnonymous)
        {
            throw AuthException.AlreadyLinked();
        }

        CredentialRules.CheckEmail(email);
        CredentialRules.CheckNewPassword(password);
        var hash = await HashAsync(password, cancellationToken).ConfigureAwait(false);
        var user = await queue.Enqueue(
            connection =>
            {
                using var transaction = connection.BeginTransaction(deferred: false);
                // The snapshot was taken before hashing. This query finds no row if the account
                // has since been deleted or already linked by another call, and the update is then
                // not reached.
                using (var anonymous = Command(
                    connection, transaction, "SELECT 1 FROM accounts WHERE id = $id AND is_anonymous = 1;",
                    ("$id", current.UserId)))
                {
                    if (anonymous.ExecuteScalar() is null)
                    {
                        throw NoUser();
                    }
                }

                // The account cannot collide with itself: InsertAccount stores a null email_key
                // for an anonymous user, and a null key does not match in SQL.
                ThrowIfEmailTaken(connection, transaction, email);
                var linked = current with { Email = CredentialRules.NormalizeEmail(email), DisplayName = displayName, IsAnonymous = false };
                using (var update = Command(
                    connection,
                    transaction,
                    """
                    UPDATE accounts SET email = $email, email_key = $key, display_name = $name,
                        password_hash = $hash, is_anonymous = 0
                    WHERE id = $id;
                    """,
                    ("$email", linked.Email),
                    ("$key", CredentialRules.EmailKey(email)),
                    ("$name", displayName),
                    ("$hash", hash),
                    ("$id", current.UserId)))
                {
                    update.ExecuteNonQuery();
                }

                transaction.Commit();
                // Replaces the user in memory only while the same id is still signed in. If the
                // user signed out during the job, the account is linked all the same but does not
                // become current again.
                SetCurrentUser(linked, onlyIfCurrent: current.UserId);
                return linked;
            },
            AuthFailure).ConfigureAwait(false);
        log.Info($"Anonymous account linked to an e-mail address: {user.UserId}");
        RaiseUserChanged(user);
        return user;
    }

    /// <summary>
    /// Returns without waiting for the database: CurrentUser is null at once, while the session row
    /// is deleted by a queued job. Without a signed-in user it does nothing and raises no event.
    /// </summary>
    public void SignOut()
    {
        AuthUser? previous;
        lock (userGate)
        {
            previous = currentUser;
            currentUser = null;
        }

        if (previous is null)
        {
            return;
        }

        // The delete names the user who signed out, so a session row that by then belongs to
        // another account is left in place.
        var forget = queue.Enqueue(
            connection =>
            {
                using var command = Command(
                    connection, null, "DELETE FROM session WHERE user_id = $id;", ("$id", previous.UserId));
                return command.ExecuteNonQuery();
            },
            AuthFailure);
        // Nobody awaits the queued delete, so a failure is reported here in the log. Reading
        // t.Exception also marks the exception as observed.
        forget.ContinueWith(
            t => log.Error($"Sign-out could not be saved: {t.Exception?.InnerException?.Message}"),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        log.Info($"Signed out: {previous.UserId}");
        RaiseUserChanged(null);
    }

    /// <summary>
    /// The account to delete is fixed at the call. If another user has signed in by the time the
    /// job runs, onlyIfCurrent keeps that user in memory.
    /// </summary>
    public async Task DeleteCurrentUserAsync(CancellationToken cancellationToken = default)
    {
        var current = CurrentUser ?? throw NoUser();
        cancellationToken.ThrowIfCancellationRequested();
        await queue.Enqueue(
            connection =>
            {
                // The record, session and reset codes go with the account (foreign keys cascade).
                using var transaction = connection.BeginTransaction(deferred: false);
                using var command = Command(connection, transaction, "DELETE FROM accounts WHERE id = $id;", ("$id", current.UserId));
                var deleted = command.ExecuteNonQuery();
                transaction.Commit();
                SetCurrentUser(null, onlyIfCurrent: current.UserId);
                return deleted;
            },
            AuthFailure).ConfigureAwait(false);
        log.Info($"Account deleted with its record: {current.UserId}");
        RaiseUserChanged(null);
    }

    /// <summary>
    /// Replaces the account's reset code and writes the new one to the outbox. An address without
    /// an account ends in a log line and a normal return, so the caller gets no sign of the
    /// difference. The user in memory and the session are left alone.
    /// </summary>
    public async Task SendPasswordResetEmailAsync(string email, CancellationToken cancellationToken = default)
    {
        CredentialRules.CheckEmail(email);
        cancellationToken.ThrowIfCancellationRequested();
        var code = NewResetCode();
        // Counted from the request, not from the writing of the message: with the default lifetime
        // of one hour, a request at 10:00 gives a code that expires at 11:00.
        var expires = options.Time.GetUtcNow() + options.PasswordResetLifetime;
        var key = CredentialRules.EmailKey(email);
        var recipient = await queue.Enqueue(
            connection =>
            {
                using var transaction = connection.BeginTransaction(deferred: false);
                string? userId = null;
                string? address = null;
                using (var find = Command(
                    connection, transaction, "SELECT id, email FROM accounts WHERE email_key = $key;", ("$key", key)))
                using (var reader = find.ExecuteReader())
                {
                    if (reader.Read())
                    {
                        userId = reader.GetString(0);
                        address = reader.GetString(1);
                    }
                }

                if (userId is null)
                {
                    return null;
                }

                // Earlier codes of the account go first, so only the newest message holds a code
                // that works.
                using (var clear = Command(connection, transaction, "DELETE FROM password_resets WHERE user_id = $id;", ("$id", userId)))
                {
                    clear.ExecuteNonQuery();
                }

                // The table gets the hash of the code; the code itself leaves this method only in
                // the message. The expiry is stored as round-trip UTC text, the form
                // ConfirmPasswordResetAsync compares with.
                using (var insert = Command(
                    connection,
                    transaction,
                    "INSERT INTO password_resets (code_hash, user_id, expires_utc) VALUES ($code, $id, $expires);",
                    ("$code", CodeHash(code)),
                    ("$id", userId),
                    ("$expires", expires.UtcDateTime.ToString("O", CultureInfo.InvariantCulture))))
                {
                    insert.ExecuteNonQuery();
                }

                transaction.Commit();
                return address;
            },
            AuthFailure).ConfigureAwait(false);
        if (recipient is null)
        {
            log.Info("Password reset asked for an address without an account; no message written.");
            return;
        }

        // Runs after the commit, so a message is not written for a code that failed to be stored.
        // It goes to the address in the account row, not to the spelling the caller typed.
        var file = await Task.Run(() => WriteResetMessage(recipient, code, expires), cancellationToken).ConfigureAwait(false);
        log.Info($"Password reset message written to the outbox: {Path.GetFileName(file)}");
    }

    /// <summary>
    /// Finds the account by the code alone, so no address is needed. Changing the password does not
    /// sign anyone in.
    /// </summary>
    public async Task ConfirmPasswordResetAsync(string code, string newPassword, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            throw InvalidCode();
        }

        CredentialRules.CheckNewPassword(newPassword);
        var hash = await HashAsync(newPassword, cancellationToken).ConfigureAwait(false);
        // Spaces around a pasted code are dropped, but upper and lower case count, because the
        // hash is taken over the exact characters.
        var codeHash = CodeHash(code.Trim());
        var now = options.Time.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
        var userId = await queue.Enqueue(
            connection =>
            {
                using var transaction = connection.BeginTransaction(deferred: false);
                string? id;
                // Both times are UTC in the fixed-width "O" format, so comparing them as text
                // orders them by time: T10:59:59.9999999Z sorts before T11:00:00.0000000Z. The
                // comparison is strict, so a code is refused from the very moment of its expiry.
                using (var find = Command(
                    connection, transaction,
                    "SELECT user_id FROM password_resets WHERE code_hash = $code AND expires_utc > $now;",
                    ("$code", codeHash), ("$now", now)))
                {
                    id = find.ExecuteScalar() as string;
                }

                if (id is null)
                {
                    throw InvalidCode();
                }

                using (var update = Command(
                    connection, transaction, "UPDATE accounts SET password_hash = $hash WHERE id = $id;", ("$hash", hash), ("$id", id)))
                {
                    update.ExecuteNonQuery();
                }

                // Deleting the codes in the same transaction as the password change makes a code
                // work once: either both happen or neither does.
                using (var used = Command(connection, transaction, "DELETE FROM password_resets WHERE user_id = $id;", ("$id", id)))
                {
                    used.ExecuteNonQuery();
                }

                transaction.Commit();
                return id;
            },
            AuthFailure).ConfigureAwait(false);
        log.Info($"Password changed with a reset code: {userId}");
    }

    /// <summary>
    /// Reads the remembered user. The join yields no row, and so null, when there is no session or
    /// its account is gone.
    /// </summary>
    private static AuthUser? ReadSession(SqliteConnection connection)
    {
        using var command = Command(
            connection,
            null,
            """
            SELECT a.id, a.email, a.display_name, a.is_anonymous
            FROM session s JOIN accounts a ON a.id = s.user_id;
            """);
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadUser(reader) : null;
    }

    /// <summary>
    /// Relies on the column order id, email, display_name, is_anonymous. FindByEmail puts
    /// password_hash after these four so that it can share this method; a query that changes the
    /// order breaks both callers.
    /// </summary>
    private static AuthUser ReadUser(SqliteDataReader reader) => new(
        reader.GetString(0),
        reader.IsDBNull(1) ? null : reader.GetString(1),
        reader.IsDBNull(2) ? null : reader.GetString(2),
        reader.GetInt64(3) != 0);

    private static (AuthUser User, string Hash)? FindByEmail(SqliteConnection connection, string emailKey)
    {
        using var command = Command(
            connection,
            null,
            "SELECT id, email, display_name, is_anonymous, password_hash FROM accounts WHERE email_key = $key;",
            ("$key", emailKey));
        using var reader = command.ExecuteReader();
        // An account without a password hash counts as not found, since there is nothing to verify
        // a password against.
        if (!reader.Read() || reader.IsDBNull(4))
        {
            return null;
        }

        return (ReadUser(reader), reader.GetString(4));
    }

    private static void ThrowIfEmailTaken(SqliteConnection connection, SqliteTransaction transaction, string email)
    {
        using var command = Command(
            connection, transaction, "SELECT 1 FROM accounts WHERE email_key = $key;", ("$key", CredentialRules.EmailKey(email)));
        if (command.ExecuteScalar() is not null)
        {
            throw AuthException.EmailInUse();
        }
    }

    private void InsertAccount(SqliteConnection connection, SqliteTransaction transaction, AuthUser user, string? passwordHash)
    {
        using var command = Command(
            connection,
            transaction,
            """
            INSERT INTO accounts (id, email, email_key, display_name, password_hash, is_anonymous, created_utc)
            VALUES ($id, $email, $key, $name, $hash, $anonymous, $created);
            """,
            ("$id", user.UserId),
            ("$email", user.Email),
            ("$key", user.Email is null ? null : CredentialRules.EmailKey(user.Email)),
            ("$name", user.DisplayName),
            ("$hash", passwordHash),
            ("$anonymous", user.IsAnonymous ? 1 : 0),
            ("$created", options.Time.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture)));
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Slot is always 0, so signing in overwrites the one session row instead of adding another.
    /// </summary>
    private static void WriteSession(SqliteConnection connection, SqliteTransaction transaction, string userId)
    {
        using var command = Command(
            connection,
            transaction,
            "INSERT INTO session (slot, user_id) VALUES (0, $id) ON CONFLICT (slot) DO UPDATE SET user_id = excluded.user_id;",
            ("$id", userId));
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// With onlyIfCurrent, the comparison and the assignment happen under one lock, so no other
    /// sign-in can slip in between. Without it the user is replaced unconditionally.
    /// </summary>
    private void SetCurrentUser(AuthUser? user, string? onlyIfCurrent = null)
    {
        lock (userGate)
        {
            if (onlyIfCurrent is null || currentUser?.UserId == onlyIfCurrent)
            {
                currentUser = user;
            }
        }
    }

    private void RaiseUserChanged(AuthUser? user) => CurrentUserChanged?.Invoke(this, user);

    private Task<string> HashAsync(string password, CancellationToken cancellationToken) =>
        Task.Run(() => PasswordHasher.Hash(password, options.PasswordIterations), cancellationToken);

    /// <summary>
    /// Takes the time once, so the file name and the message agree on it. The folder is created
    /// before the write, and the full path is returned.
    /// </summary>
    private string WriteResetMessage(string recipient, string code, DateTimeOffset expires)
    {
        var now = options.Time.GetUtcNow();
        var file = Path.Combine(outboxFolder, PasswordResetText.OutboxFileName(now));
        OwnerOnly.CreateFolder(outboxFolder);
        AtomicFile.Write(file, Encoding.UTF8.GetBytes(options.ResetText.Compose(recipient, code, expires, now)), ownerOnly: true);
        return file;
    }

    private static string NewUserId() => RandomNumberGenerator.GetString(IdAlphabet, IdLength);

    private static string NewResetCode() => RandomNumberGenerator.GetString(IdAlphabet, 24);

    /// <summary>
    /// Unsalted, so the same code always gives the same 64 hex digits and can be found by equality.
    /// A fast hash is enough here because a code is 24 random characters, about 143 bits, unlike a
    /// password chosen by a person.
    /// </summary>
    private static string CodeHash(string code) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(code)));

    private static AuthException NoUser() => new(AuthError.NoSignedInUser, "No account is signed in.");

    private static AuthException InvalidCode() => AuthException.InvalidResetCode();

    /// <summary>
    /// Turns a failure handed over by the queue into the exception type callers of the account
    /// methods expect. A disposed object is reported as a closed service, anything else as an
    /// internal error, with the cause kept as inner exception.
    /// </summary>
    private static Exception AuthFailure(Exception ex) => ex is ObjectDisposedException
        ? new AuthException(AuthError.NetworkRequestFailed, "The account service is closed.", ex)
        : new AuthException(AuthError.Internal, $"The account store failed: {ex.Message}", ex);
}
