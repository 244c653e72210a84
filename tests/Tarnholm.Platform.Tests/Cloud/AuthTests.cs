/*
 * Exercises the account half of the cloud store: creation, sign-in, guests, linking, deletion,
 * password resets and how all of this is kept on disk. Each test builds its own CloudTestStore, so
 * no accounts pass from one test to another. Most tests act through cloud.Store and check the
 * returned user, CurrentUser or the typed error. Those that look at or edit the database first
 * dispose the store, then open the file with an unpooled SQLite connection, and call ReopenAsync
 * afterwards. CountRows and ReadColumn do the raw reading, so what is on disk is checked without
 * the store's own code in between.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Tarnholm.Contract;
using Tarnholm.Platform.Cloud;

namespace Tarnholm.Platform.Tests.Cloud;

public class AuthTests
{
    /// <summary>
    /// Rewrites a current database into the older form, reopens it and checks two outcomes: a lone
    /// decomposed address is normalized and can be signed in to, while two accounts whose addresses
    /// normalize to the same text are reported in the log.
    /// </summary>
    [Fact]
    public async Task AStoreFromBeforeTheUnicodeRuleIsNormalizedOnceAndTwinsAreLeftApart()
    {
        await using var cloud = new CloudTestStore();
        var renee = await cloud.Store.CreateUserWithEmailAndPasswordAsync("renee@example.com", "password1");
        await cloud.Store.DisposeAsync();
        // Pooled connections can keep the file open after the store is disposed, so the pools are
        // emptied before the file is edited from outside.
        SqliteConnection.ClearAllPools();
        using (var file = new SqliteConnection($"Data Source={cloud.Paths.CloudStoreFile};Pooling=False"))
        {
            file.Open();
            // Setting the version back to 1 is what makes the reopened store see old rows; without
            // it the edited addresses would sit in a file marked as current.
            using var older = file.CreateCommand();
            // The rows as the build before the rule kept them: trimmed and lower-cased only.
            older.CommandText = """
                UPDATE accounts SET email = $single, email_key = lower($single) WHERE id = $id;
                INSERT INTO accounts (id, email, email_key, is_anonymous, created_utc) VALUES
                    ('twin-composed', $composed, $composed, 0, '2026-01-01'), ('twin-decomposed', $decomposed, $decomposed, 0, '2026-01-02');
                UPDATE schema_version SET version = 1;
                """;
            // The accent here is a separate combining mark after a plain e. SQLite's lower()
            // leaves that mark alone, so the stored key differs from the composed spelling used to
            // sign in below until the store normalizes it.
            older.Parameters.AddWithValue("$single", "Rene\u0301e@Example.com");
            older.Parameters.AddWithValue("$id", renee.UserId);
            // The twins look alike but differ in code points: one has a single U+00E9, the other
            // an e followed by U+0301. As raw keys they can coexist; normalized they would
            // collide.
            older.Parameters.AddWithValue("$composed", "jos\u00e9@example.com");
            older.Parameters.AddWithValue("$decomposed", "jose\u0301@example.com");
            older.ExecuteNonQuery();
        }

        await cloud.ReopenAsync();

        // Signing in with the composed spelling works only if the key was rewritten. The password
        // still fits because the edit left the account's hash alone, and the address comes back
        // composed but with its capitals kept.
        var signedIn = await cloud.Store.SignInWithEmailAndPasswordAsync("ren\u00e9e@example.com", "password1");
        Assert.Equal((renee.UserId, "Ren\u00e9e@Example.com"), (signedIn.UserId, signedIn.Email));
        // Exactly one log entry may mention the first twin, and that same entry must name the
        // second, so the pair is reported together and once.
        var warning = Assert.Single(cloud.Log.Entries, e => e.Message.Contains("twin-composed", StringComparison.Ordinal));
        Assert.Contains("twin-decomposed", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A constant because the InlineData attributes below need compile-time values. It is also
    /// searched for as raw bytes in the store's files, so it should stay a text that would not turn
    /// up there by chance.
    /// </summary>
    private const string Password = "s3cret-Passw0rd";

    [Fact]
    public async Task CreatingAnAccountSignsItInWithItsName()
    {
        await using var cloud = new CloudTestStore();
        AuthUser? announced = null;
        // Subscribed before the account is created, since the handler has to be in place when the
        // sign-in that comes with creation is announced.
        cloud.Store.CurrentUserChanged += (_, user) => announced = user;

        var user = await cloud.Store.CreateUserWithEmailAndPasswordAsync(" Ann@Example.com ", Password, "Ann");

        Assert.Equal("Ann@Example.com", user.Email);
        Assert.Equal("Ann", user.DisplayName);
        Assert.False(user.IsAnonymous);
        // The id becomes a segment of record paths such as users/{id}/gold, so it has to be a
        // valid database key.
        Assert.True(DatabasePath.IsValidKey(user.UserId));
        Assert.Equal(user, cloud.Store.CurrentUser);
        Assert.Equal(user, announced);
    }

    /// <summary>
    /// Creation and sign-in use different capitals and surrounding white space, a tab included.
    /// Signing out first makes sure the result comes from the lookup and not from the user still
    /// signed in.
    /// </summary>
    [Fact]
    public async Task SignInMatchesTheAddressCaseInsensitivelyAfterTrimming()
    {
        await using var cloud = new CloudTestStore();
        var created = await cloud.Store.CreateUserWithEmailAndPasswordAsync("Ann@Example.com", Password, "Ann");
        cloud.Store.SignOut();
        Assert.Null(cloud.Store.CurrentUser);

        var user = await cloud.Store.SignInWithEmailAndPasswordAsync("  ann@EXAMPLE.com\t", Password);

        Assert.Equal(created, user);
    }

    /// <summary>
    /// Checks both directions: a signed-in account survives a reopening, and a sign-out is
    /// remembered too, so the account does not return at the next start.
    /// </summary>
    [Fact]
    public async Task TheSignedInAccountIsRememberedAcrossReopening()
    {
        await using var cloud = new CloudTestStore();
        var user = await cloud.Store.CreateUserWithEmailAndPasswordAsync("ann@example.com", Password, "Ann");

        await cloud.ReopenAsync();
        Assert.Equal(user, cloud.Store.CurrentUser);

        cloud.Store.SignOut();
        await cloud.ReopenAsync();
        Assert.Null(cloud.Store.CurrentUser);
    }

    /// <summary>
    /// Blank text counts as missing, not malformed, so the address is trimmed before it is judged.
    /// The line-break case matters because addresses are written into the To line of reset
    /// messages, where a second line would read as another header. "12345" has five characters, one
    /// short of the accepted minimum.
    /// </summary>
    public static TheoryData<string, string, AuthError> BadInputs => new()
    {
        { "", Password, AuthError.MissingEmail },
        { "   ", Password, AuthError.MissingEmail },
        { "ann", Password, AuthError.InvalidEmail },
        { "ann@", Password, AuthError.InvalidEmail },
        { "ann@example", Password, AuthError.InvalidEmail },
        { "a b@example.com", Password, AuthError.InvalidEmail },
        { "ann@@example.com", Password, AuthError.InvalidEmail },
        { "ann@example.com\r\nBcc: x@y.z", Password, AuthError.InvalidEmail },
        { "ann@example.com", "", AuthError.MissingPassword },
        { "ann@example.com", "12345", AuthError.WeakPassword },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public async Task CreationRefusesBadAddressesAndPasswords(string email, string password, AuthError expected)
    {
        await using var cloud = new CloudTestStore();

        var error = await Assert.ThrowsAsync<AuthException>(
            () => cloud.Store.CreateUserWithEmailAndPasswordAsync(email, password, "Ann"));

        Assert.Equal(expected, error.Error);
        // A refused creation must not leave anyone signed in.
        Assert.Null(cloud.Store.CurrentUser);
    }

    /// <summary>
    /// The lower bound from the accepting side: six characters pass where five give WeakPassword.
    /// It also creates an account without giving a display name.
    /// </summary>
    [Fact]
    public async Task ASixCharacterPasswordIsEnough()
    {
        await using var cloud = new CloudTestStore();
        var user = await cloud.Store.CreateUserWithEmailAndPasswordAsync("ann@example.com", "123456");
        Assert.NotNull(user);
    }

    [Fact]
    public async Task AnAddressInUseIsRefusedWhateverItsCase()
    {
        await using var cloud = new CloudTestStore();
        await cloud.Store.CreateUserWithEmailAndPasswordAsync("ann@example.com", Password, "Ann");

        // The second password is long enough to be accepted, so the refusal can only come from the
        // address, which matches once trimmed and compared without case.
        var error = await Assert.ThrowsAsync<AuthException>(
            () => cloud.Store.CreateUserWithEmailAndPasswordAsync(" ANN@example.com", "another1", "Other"));

        Assert.Equal(AuthError.EmailAlreadyInUse, error.Error);
    }

    /// <summary>
    /// Code can tell the two failures apart by their kind, but the message text is identical, so
    /// showing it to a player does not reveal whether an address has an account.
    /// </summary>
    [Fact]
    public async Task UnknownAddressAndWrongPasswordAreDistinctKindsWithTheSameMessage()
    {
        await using var cloud = new CloudTestStore();
        await cloud.Store.CreateUserWithEmailAndPasswordAsync("ann@example.com", Password, "Ann");
        cloud.Store.SignOut();

        var unknown = await Assert.ThrowsAsync<AuthException>(
            () => cloud.Store.SignInWithEmailAndPasswordAsync("bob@example.com", Password));
        var wrong = await Assert.ThrowsAsync<AuthException>(
            () => cloud.Store.SignInWithEmailAndPasswordAsync("ann@example.com", Password + "x"));

        Assert.Equal(AuthError.UserNotFound, unknown.Error);
        Assert.Equal(AuthError.WrongPassword, wrong.Error);
        Assert.Equal(unknown.Message, wrong.Message);
        Assert.Null(cloud.Store.CurrentUser);
    }

    /// <summary>
    /// The store holds no accounts here, so getting MissingPassword for a well-formed address shows
    /// that the input is checked before the account is looked up; otherwise the answer would be
    /// UserNotFound.
    /// </summary>
    [Theory]
    [InlineData("", Password, AuthError.MissingEmail)]
    [InlineData("not-an-address", Password, AuthError.InvalidEmail)]
    [InlineData("ann@example.com", "", AuthError.MissingPassword)]
    public async Task SignInRefusesMissingOrMalformedInput(string email, string password, AuthError expected)
    {
        await using var cloud = new CloudTestStore();

        var error = await Assert.ThrowsAsync<AuthException>(() => cloud.Store.SignInWithEmailAndPasswordAsync(email, password));

        Assert.Equal(expected, error.Error);
    }

    /// <summary>
    /// The link call has a valid address and password, so the missing user is the only reason left
    /// for its refusal.
    /// </summary>
    [Fact]
    public async Task OperationsOnTheCurrentAccountNeedOne()
    {
        await using var cloud = new CloudTestStore();

        var delete = await Assert.ThrowsAsync<AuthException>(() => cloud.Store.DeleteCurrentUserAsync());
        var link = await Assert.ThrowsAsync<AuthException>(
            () => cloud.Store.LinkAnonymousWithEmailAsync("ann@example.com", Password, "Ann"));

        Assert.Equal(AuthError.NoSignedInUser, delete.Error);
        Assert.Equal(AuthError.NoSignedInUser, link.Error);
    }

    /// <summary>
    /// A repeated guest sign-in returns the same account instead of making a second one. After a
    /// sign-out the next guest gets a new id, so the earlier guest is not picked up again.
    /// </summary>
    [Fact]
    public async Task AnAnonymousSignInKeepsItsAccountUntilSignOut()
    {
        await using var cloud = new CloudTestStore();

        var guest = await cloud.Store.SignInAnonymouslyAsync();
        var again = await cloud.Store.SignInAnonymouslyAsync();
        cloud.Store.SignOut();
        var next = await cloud.Store.SignInAnonymouslyAsync();

        Assert.True(guest.IsAnonymous);
        Assert.Null(guest.Email);
        Assert.Equal(guest, again);
        Assert.NotEqual(guest.UserId, next.UserId);
    }

    /// <summary>
    /// Linking turns the guest's own account into an email account. Because the id stays, records
    /// under users/{id} need no moving, which the later sign-in by address confirms by reading the
    /// gold back as JSON text.
    /// </summary>
    [Fact]
    public async Task LinkingAGuestKeepsItsIdAndRecord()
    {
        await using var cloud = new CloudTestStore();
        var guest = await cloud.Store.SignInAnonymouslyAsync();
        await cloud.Store.SetValueAsync($"users/{guest.UserId}/gold", 250);

        var linked = await cloud.Store.LinkAnonymousWithEmailAsync("Ann@Example.com", Password, "Ann");

        Assert.Equal(guest.UserId, linked.UserId);
        Assert.False(linked.IsAnonymous);
        Assert.Equal("Ann", linked.DisplayName);
        Assert.Equal(linked, cloud.Store.CurrentUser);

        cloud.Store.SignOut();
        var back = await cloud.Store.SignInWithEmailAndPasswordAsync("ann@example.com", Password);
        Assert.Equal(guest.UserId, back.UserId);
        Assert.Equal("250", await cloud.Store.GetJsonAsync($"users/{back.UserId}/gold"));
    }

    [Fact]
    public async Task LinkingNeedsAnAnonymousAccountAndAFreeAddress()
    {
        await using var cloud = new CloudTestStore();
        await cloud.Store.CreateUserWithEmailAndPasswordAsync("ann@example.com", Password, "Ann");

        var linked = await Assert.ThrowsAsync<AuthException>(
            () => cloud.Store.LinkAnonymousWithEmailAsync("ann2@example.com", Password, "Ann"));
        Assert.Equal(AuthError.AlreadyLinked, linked.Error);

        // Signing in as a guest replaces the email account that was current, giving the second
        // link attempt a guest to start from. When the address is refused, that guest must stay
        // signed in and anonymous.
        await cloud.Store.SignInAnonymouslyAsync();
        var taken = await Assert.ThrowsAsync<AuthException>(
            () => cloud.Store.LinkAnonymousWithEmailAsync("ANN@example.com", Password, "Ann"));
        Assert.Equal(AuthError.EmailAlreadyInUse, taken.Error);
        Assert.True(cloud.Store.CurrentUser!.IsAnonymous);
    }

    [Fact]
    public async Task DeletionRemovesTheAccountAndItsRecord()
    {
        await using var cloud = new CloudTestStore();
        var user = await cloud.Store.CreateUserWithEmailAndPasswordAsync("ann@example.com", Password, "Ann");
        await cloud.Store.SetValueAsync($"users/{user.UserId}/gold", 100);

        // Not awaited yet on purpose: the write below has to be issued while the deletion is
        // pending. Awaiting here would leave only the case tested afterwards, a write with nobody
        // signed in.
        var deletion = cloud.Store.DeleteCurrentUserAsync();
        // Issued while the deletion is still queued, so it still carries the old account.
        var lateWrite = cloud.Store.SetValueAsync($"users/{user.UserId}/gold", 999);
        await deletion;

        // The late write must fail rather than land after the deletion, where it would bring back
        // a record for an account that no longer exists.
        var late = await Assert.ThrowsAsync<DatabaseException>(() => lateWrite);
        Assert.Equal(DatabaseError.PermissionDenied, late.Error);
        Assert.Null(cloud.Store.CurrentUser);
        var afterwards = await Assert.ThrowsAsync<DatabaseException>(
            () => cloud.Store.SetValueAsync($"users/{user.UserId}/gold", 5));
        Assert.Equal(DatabaseError.PermissionDenied, afterwards.Error);
        var signIn = await Assert.ThrowsAsync<AuthException>(
            () => cloud.Store.SignInWithEmailAndPasswordAsync("ann@example.com", Password));
        Assert.Equal(AuthError.UserNotFound, signIn.Error);

        // The rows are counted in the file itself, so a leftover that the store merely hides would
        // still be found. This account was the only one, so both tables must be empty.
        await cloud.Store.DisposeAsync();
        Assert.Equal(0L, CountRows(cloud.Paths.CloudStoreFile, "records"));
        Assert.Equal(0L, CountRows(cloud.Paths.CloudStoreFile, "accounts"));
        await cloud.ReopenAsync();
    }

    /// <summary>
    /// Two accounts share one password, so differing salts show that the salt is made per account.
    /// The search then covers the database, any other file in the data folder and the log.
    /// </summary>
    [Fact]
    public async Task PasswordsAreStoredOnlyAsSaltedHashes()
    {
        await using var cloud = new CloudTestStore();
        await cloud.Store.CreateUserWithEmailAndPasswordAsync("ann@example.com", Password, "Ann");
        await cloud.Store.CreateUserWithEmailAndPasswordAsync("bob@example.com", Password, "Bob");
        await cloud.Store.DisposeAsync();

        var hashes = ReadColumn(cloud.Paths.CloudStoreFile, "SELECT password_hash FROM accounts ORDER BY email;");
        Assert.Equal(2, hashes.Count);
        // The fields are scheme, iteration count, salt and hash, separated by dollar signs. In
        // Base64, 16 bytes take 24 characters and the 32 bytes of a SHA-256 result take 44. The
        // 1000 is the count this test store hashes with, so changing that count means changing the
        // pattern.
        Assert.All(hashes, h => Assert.Matches(@"^pbkdf2-sha256\$1000\$[A-Za-z0-9+/=]{24}\$[A-Za-z0-9+/=]{44}$", h));
        Assert.NotEqual(hashes[0].Split('$')[2], hashes[1].Split('$')[2]);

        foreach (var file in Directory.GetFiles(cloud.Paths.DataRoot, "*", SearchOption.AllDirectories))
        {
            // Looks for the password both as UTF-8 and as UTF-16, since text could reach the disk
            // in either encoding.
            var bytes = File.ReadAllBytes(file);
            Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(Password)));
            Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.Unicode.GetBytes(Password)));
        }

        Assert.DoesNotContain(cloud.Log.Entries, e => e.Message.Contains(Password, StringComparison.Ordinal));
        await cloud.ReopenAsync();
    }

    /// <summary>
    /// Passes the real default count in place of the test store's low one, so the sign-in verifies
    /// a full-cost hash; this makes it slower than its neighbours.
    /// </summary>
    [Fact]
    public async Task TheDefaultHashUsesAtLeast600000IterationsAndRoundTrips()
    {
        await using var cloud = new CloudTestStore(PasswordHasher.DefaultIterations);
        await cloud.Store.CreateUserWithEmailAndPasswordAsync("ann@example.com", Password, "Ann");
        cloud.Store.SignOut();

        var user = await cloud.Store.SignInWithEmailAndPasswordAsync("ann@example.com", Password);

        Assert.Equal("ann@example.com", user.Email);
        await cloud.Store.DisposeAsync();
        var hash = Assert.Single(ReadColumn(cloud.Paths.CloudStoreFile, "SELECT password_hash FROM accounts;"));
        Assert.True(PasswordHasher.IterationsOf(hash) >= 600_000);
        await cloud.ReopenAsync();
    }

    [Fact]
    public async Task AHashWithFewerIterationsIsUpgradedAtSignIn()
    {
        await using var cloud = new CloudTestStore();
        await cloud.Store.CreateUserWithEmailAndPasswordAsync("ann@example.com", Password, "Ann");
        // The new count is set before the reopening, so the reopened store asks for twice the
        // iterations the saved hash was made with.
        cloud.Iterations = 2 * CloudTestStore.FastIterations;
        await cloud.ReopenAsync();

        await cloud.Store.SignInWithEmailAndPasswordAsync("ann@example.com", Password);
        await cloud.ReopenAsync();
        // The reopened store still remembers the account, so it is signed out first. The second
        // sign-in then has to verify against the rewritten hash, showing that the upgrade kept the
        // password valid.
        cloud.Store.SignOut();
        await cloud.Store.SignInWithEmailAndPasswordAsync("ann@example.com", Password);

        await cloud.Store.DisposeAsync();
        var hash = Assert.Single(ReadColumn(cloud.Paths.CloudStoreFile, "SELECT password_hash FROM accounts;"));
        Assert.Equal(2 * CloudTestStore.FastIterations, PasswordHasher.IterationsOf(hash));
        await cloud.ReopenAsync();
    }

    /// <summary>
    /// Follows a reset from request to new password: the message lands in the outbox as a file, its
    /// code works once, the old password stops working and the new one is accepted.
    /// </summary>
    [Fact]
    public async Task APasswordResetWritesAOneTimeCodeToTheOutbox()
    {
        await using var cloud = new CloudTestStore();
        await cloud.Store.CreateUserWithEmailAndPasswordAsync("ann@example.com", Password, "Ann");
        cloud.Store.SignOut();

        await cloud.Store.SendPasswordResetEmailAsync(" ANN@example.com ");

        var message = Assert.Single(Directory.GetFiles(cloud.Paths.OutboxFolder));
        Assert.Matches(@"^password-reset-\d{8}T\d{9}Z-[0-9a-f]{32}\.eml$", Path.GetFileName(message));
        var text = File.ReadAllText(message);
        Assert.Contains("To: ann@example.com", text, StringComparison.Ordinal);
        // The code is recognized by shape: the only line of exactly 24 ASCII letters or digits.
        // Single throws if the message ever holds none or a second such line, so a change to the
        // message text can break this step.
        var code = text.Split('\n').Select(l => l.Trim()).Single(l => l.Length == 24 && l.All(char.IsAsciiLetterOrDigit));
        Assert.DoesNotContain(cloud.Log.Entries, e => e.Message.Contains(code, StringComparison.Ordinal)
            || e.Message.Contains("ann@example.com", StringComparison.OrdinalIgnoreCase));

        await cloud.Store.ConfirmPasswordResetAsync(code, "brand-new-pass");

        // The new password is long enough, so it is the spent code that is refused.
        var reused = await Assert.ThrowsAsync<AuthException>(() => cloud.Store.ConfirmPasswordResetAsync(code, "another-pass"));
        Assert.Equal(AuthError.InvalidActionCode, reused.Error);
        var old = await Assert.ThrowsAsync<AuthException>(() => cloud.Store.SignInWithEmailAndPasswordAsync("ann@example.com", Password));
        Assert.Equal(AuthError.WrongPassword, old.Error);
        Assert.NotNull(await cloud.Store.SignInWithEmailAndPasswordAsync("ann@example.com", "brand-new-pass"));
    }

    /// <summary>
    /// The request completes without an error, so a caller cannot tell that the address has no
    /// account; only the empty outbox shows it. A malformed address is still refused, as that says
    /// nothing about accounts.
    /// </summary>
    [Fact]
    public async Task APasswordResetForAnUnknownAddressAnswersTheSameAndWritesNothing()
    {
        await using var cloud = new CloudTestStore();

        await cloud.Store.SendPasswordResetEmailAsync("nobody@example.com");

        Assert.Empty(Directory.GetFiles(cloud.Paths.OutboxFolder));
        var invalid = await Assert.ThrowsAsync<AuthException>(() => cloud.Store.SendPasswordResetEmailAsync("../../etc/passwd"));
        Assert.Equal(AuthError.InvalidEmail, invalid.Error);
    }

    [Fact]
    public async Task InputThatLooksLikeSqlIsStoredAsPlainData()
    {
        await using var cloud = new CloudTestStore();
        const string name = "Robert'); DROP TABLE accounts;--";
        var user = await cloud.Store.CreateUserWithEmailAndPasswordAsync("o'brien@example.com", "pass' OR '1'='1", name);
        // The path is given as separate segments, with the SQL-like text as a key of its own.
        // Reading the parent record back below shows that both key and value return unchanged.
        await cloud.Store.SetValueAsync(["users", user.UserId, "x'); DELETE FROM records;--"], JsonValue.Create(name));
        cloud.Store.SignOut();

        var back = await cloud.Store.SignInWithEmailAndPasswordAsync("O'Brien@example.com", "pass' OR '1'='1");

        Assert.Equal(name, back.DisplayName);
        var wrong = await Assert.ThrowsAsync<AuthException>(
            () => cloud.Store.SignInWithEmailAndPasswordAsync("o'brien@example.com", "' OR '1'='1"));
        Assert.Equal(AuthError.WrongPassword, wrong.Error);
        var stored = JsonNode.Parse((await cloud.Store.GetJsonAsync($"users/{user.UserId}"))!)!;
        Assert.Equal(name, (string)stored["x'); DELETE FROM records;--"]!);
    }

    /// <summary>
    /// Using a disposed store must give an AuthException with a kind that callers can handle, not a
    /// bare ObjectDisposedException.
    /// </summary>
    [Fact]
    public async Task AClosedStoreAnswersWithATypedError()
    {
        await using var cloud = new CloudTestStore();
        var store = cloud.Open();
        await store.DisposeAsync();

        var error = await Assert.ThrowsAsync<AuthException>(() => store.SignInAnonymouslyAsync());

        Assert.Equal(AuthError.NetworkRequestFailed, error.Error);
    }

    /// <summary>
    /// A table name cannot be an SQL parameter, so it is placed in the text; callers pass fixed
    /// names. COUNT(*) returns one row even for an empty table, and SQLite gives it as a 64-bit
    /// integer, hence the cast to long.
    /// </summary>
    private static long CountRows(string file, string table) =>
        (long)ExecuteScalar(file, $"SELECT COUNT(*) FROM {table};")!;

    private static object? ExecuteScalar(string file, string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no handle lingers
        // when the test reopens the store.
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Reads the first column of each row in query order. GetString throws on NULL, so the query
    /// must yield text in each row.
    /// </summary>
    private static List<string> ReadColumn(string file, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var values = new List<string>();
        while (reader.Read())
        {
            values.Add(reader.GetString(0));
        }

        return values;
    }
}
