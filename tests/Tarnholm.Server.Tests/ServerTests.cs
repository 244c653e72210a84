/*
 * Drives the server over HTTP and looks straight into PostgreSQL where an answer alone would not
 * prove the point. Calls go either through the game's client or through SendAsync, on which
 * SignUpAsync, SessionAsync and MeAsync build. Tests with ordinary needs use the fixture's shared
 * server; those that need other settings, an outbox of their own or a second instance start one
 * and dispose of it. All of them work on one database, so each creates new accounts under random
 * addresses or as guests and checks only their rows. The availability check has to come first,
 * because without PostgreSQL there is no connection string.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;
using Tarnholm.Contract;
using Tarnholm.Platform.Cloud;

namespace Tarnholm.Server.Tests;

/// <summary>What only the server does: sessions, limits, hostile input, several instances over one database.</summary>
[Collection(PostgresCollection.Name)]
public sealed class ServerTests(PostgresFixture postgres) : IDisposable
{
    private static readonly string[] HostilePath = ["users", "' OR 1=1 --"];

    /// <summary>
    /// A separate path for each test, as xUnit builds a new instance every time; the clients get
    /// subfolders of it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnholm-tests", Guid.NewGuid().ToString("N"));
    private readonly HttpClient http = new();

    public void Dispose()
    {
        http.Dispose();
        try
        {
            // Tests that connect no client may leave no folder behind, hence the catch for a
            // missing one.
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [SkippableFact]
    public async Task TokensAreStoredOnlyAsHashesAndStopWorkingWhenRevokedOrExpired()
    {
        postgres.SkipUnlessAvailable();
        // A server of its own, because a lifetime of two seconds would end the sessions of other
        // tests on the shared one.
        await using var server = await TestServer.StartAsync(postgres.ConnectionString, settings: new Dictionary<string, string?> { ["SessionLifetime"] = "00:00:02" });
        var email = $"tok-{Guid.NewGuid():N}@example.com";
        var first = await SignUpAsync(server, email);
        var second = await SessionAsync(server, "v1/auth/sign-in", new { email, password = "password1" });
        Assert.NotEqual(first.Token, second.Token);
        // The token is 32 bytes written as base64url text.
        Assert.Equal(32, Base64Url(first.Token).Length);

        await using (var connection = new NpgsqlConnection(postgres.ConnectionString))
        {
            await connection.OpenAsync();
            await using var count = new NpgsqlCommand("SELECT count(*) FROM sessions WHERE user_id = @id AND token_hash = @hash;", connection);
            count.Parameters.AddWithValue("id", first.UserId);
            // The hash is taken over the token's text as sent, not over the 32 bytes it decodes
            // to. Hashing the decoded bytes would find no row.
            count.Parameters.AddWithValue("hash", SHA256.HashData(Encoding.UTF8.GetBytes(first.Token)));
            Assert.Equal(1L, await count.ExecuteScalarAsync());
            // Looks through every session, not just this user's. The escape encoding turns the
            // stored bytes into text, so a token kept as plain characters would show up in the
            // search.
            await using var plain = new NpgsqlCommand("SELECT count(*) FROM sessions WHERE encode(token_hash, 'escape') LIKE '%' || @token || '%';", connection);
            plain.Parameters.AddWithValue("token", first.Token);
            Assert.Equal(0L, await plain.ExecuteScalarAsync());
        }

        Assert.Equal(HttpStatusCode.OK, await MeAsync(server, first.Token));
        // Signing out must end the session it was called with and leave the account's other
        // session alone.
        Assert.Equal(HttpStatusCode.NoContent, (await SendAsync(server, HttpMethod.Post, "v1/auth/sign-out", null, first.Token)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, await MeAsync(server, first.Token));
        Assert.Equal(HttpStatusCode.OK, await MeAsync(server, second.Token));

        // Counted from the last use, 2.5 s is past the lifetime of 2 s, so the second session is
        // over even if use were to extend it.
        await Task.Delay(TimeSpan.FromSeconds(2.5));
        Assert.Equal(HttpStatusCode.Unauthorized, await MeAsync(server, second.Token));
        // The same dead token is answered differently by the two areas: 401 from the account
        // calls, 403 with an error code from the record calls.
        var write = await SendAsync(server, HttpMethod.Post, "v1/db/set", new { path = new[] { "users", second.UserId, "gold" }, value = 1 }, second.Token);
        Assert.Equal(HttpStatusCode.Forbidden, write.StatusCode);
        Assert.Contains("PermissionDenied", await write.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task TheGamesSignUpLeavesOneLiveSessionAndUsesIt()
    {
        postgres.SkipUnlessAvailable();
        var server = await postgres.SharedServerAsync();
        // Uses the game's client, since the question is how many sessions its own sign-up sequence
        // opens.
        await using var client = await server.ConnectAsync(Path.Combine(folder, "one-session"));

        var user = await client.CreateUserWithEmailAndPasswordAsync($"one-{Guid.NewGuid():N}@example.com", "password1");
        // The write needs a working session, so the one that is counted below is also shown to be
        // in use.
        await client.SetValueAsync($"users/{user.UserId}/gold", 100);

        Assert.Equal(user, client.CurrentUser);
        await using var connection = new NpgsqlConnection(postgres.ConnectionString);
        await connection.OpenAsync();
        // Compares with the database's clock and leaves expired rows out. A sign-up followed by a
        // separate sign-in would give 2 here.
        await using var count = new NpgsqlCommand("SELECT count(*) FROM sessions WHERE user_id = @id AND expires_at > now();", connection);
        count.Parameters.AddWithValue("id", user.UserId);
        Assert.Equal(1L, await count.ExecuteScalarAsync());
    }

    [SkippableFact]
    public async Task DeletingAnAccountRevokesEverySessionOfIt()
    {
        postgres.SkipUnlessAvailable();
        var server = await postgres.SharedServerAsync();
        var email = $"del-{Guid.NewGuid():N}@example.com";
        var first = await SignUpAsync(server, email);
        var second = await SessionAsync(server, "v1/auth/sign-in", new { email, password = "password1" });

        // Deleted with the first session's token; the second was not part of the request and must
        // stop working all the same.
        Assert.Equal(HttpStatusCode.NoContent, (await SendAsync(server, HttpMethod.Delete, "v1/auth/account", null, first.Token)).StatusCode);

        Assert.Equal(HttpStatusCode.Unauthorized, await MeAsync(server, second.Token));
    }

    [SkippableFact]
    public async Task SignInSignUpAndResetAreLimitedWithARetryTime()
    {
        postgres.SkipUnlessAvailable();
        // The low limit needs its own server, or the attempts made here would use up those of
        // tests on the shared one.
        await using var server = await TestServer.StartAsync(
            postgres.ConnectionString, settings: new Dictionary<string, string?> { ["RateLimit:PermitLimit"] = "3", ["RateLimit:WindowSeconds"] = "60" });
        await using var client = await server.ConnectAsync(Path.Combine(folder, "limit"));
        var email = $"rate-{Guid.NewGuid():N}@example.com";
        for (var i = 0; i < 3; i++)
        {
            await Assert.ThrowsAsync<AuthException>(() => client.SignInWithEmailAndPasswordAsync(email, "wrong-password"));
        }

        // Three permits are spent in the loop, so this fourth attempt within the minute is the one
        // that must be turned away.
        var limited = await Assert.ThrowsAsync<AuthException>(() => client.SignInWithEmailAndPasswordAsync(email, "wrong-password"));
        Assert.Equal(AuthError.TooManyRequests, limited.Error);
        // Sent without the client so that the status and header can be read. It is the first
        // reset, yet it is refused, so resets draw on the same count as sign-ins.
        var raw = await SendAsync(server, HttpMethod.Post, "v1/auth/reset", new { email });
        Assert.Equal(HttpStatusCode.TooManyRequests, raw.StatusCode);
        // A missing header becomes 0 and falls outside the range. The upper bound is the window of
        // 60 s.
        Assert.InRange(raw.Headers.RetryAfter?.Delta?.TotalSeconds ?? 0, 1, 60);

        // Record traffic is not an attempt at an account and is not limited.
        var guest = await SessionAsync(await postgres.SharedServerAsync(), "v1/auth/anonymous", null);
        Assert.Equal(HttpStatusCode.OK, await MeAsync(server, guest.Token));
    }

    [SkippableFact]
    public async Task InputThatLooksLikeSqlIsPlainDataInEveryField()
    {
        postgres.SkipUnlessAvailable();
        var server = await postgres.SharedServerAsync();
        // Closes a quoted value and a bracket and then adds a statement, so it would do damage
        // wherever it were pasted into SQL text.
        const string Sql = "x'); DROP TABLE accounts; --";
        await using var client = await server.ConnectAsync(Path.Combine(folder, "sql"));
        var email = $"o'brien+{Guid.NewGuid():N}@example.com";

        // The same text serves as password and display name, and the email brings an apostrophe.
        var user = await client.CreateUserWithEmailAndPasswordAsync(email, Sql, Sql);
        // The path is given as an array, which makes the whole text one key; it is also the value.
        await client.SetValueAsync(["users", user.UserId, Sql.Replace(".", "", StringComparison.Ordinal)], Sql);
        await client.SetValueAsync($"users/{user.UserId}/userName", new JsonObject { ["name"] = "' OR '1'='1" });
        client.SignOut();
        // A condition that is true for every row must not open an account. The next line then
        // shows that the hostile password works as an ordinary one.
        await Assert.ThrowsAsync<AuthException>(() => client.SignInWithEmailAndPasswordAsync("'OR'1'='1'--@example.com", "' OR '1'='1"));
        await client.SignInWithEmailAndPasswordAsync(email, Sql);
        // An address nobody has registered; the call only has to finish without an exception.
        await client.SendPasswordResetEmailAsync("a';DELETE(FROM)sessions;--@example.com");
        await Assert.ThrowsAsync<AuthException>(() => client.ConfirmPasswordResetAsync("' OR 1=1 --", "password9"));

        // The text stands in for the bearer token here and for the user id in the path. It matches
        // no session, so the write is forbidden.
        var hostileKey = await SendAsync(server, HttpMethod.Post, "v1/db/set", new { path = HostilePath, value = 1 }, "' OR 1=1 --");
        Assert.Equal(HttpStatusCode.Forbidden, hostileKey.StatusCode);
        var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, "v1/db/set"))
        {
            Content = JsonContent.Create(new { path = new[] { "users", user.UserId, "gem" }, value = 3 }),
        };
        // This request carries no token at all, so it must be refused whatever its key contains.
        request.Headers.Add("Idempotency-Key", "k'); DELETE FROM records; --");
        Assert.Equal(HttpStatusCode.Forbidden, (await http.SendAsync(request)).StatusCode);

        // Everything accepted above must come back character for character, neither cut nor
        // escaped twice.
        var record = JsonNode.Parse((await client.GetJsonAsync($"users/{user.UserId}"))!)!;
        Assert.Equal(Sql, (string)record[Sql.Replace(".", "", StringComparison.Ordinal)]!);
        Assert.Equal("' OR '1'='1", (string)record["userName"]!["name"]!);
        Assert.Equal(Sql, client.CurrentUser!.DisplayName);
        await using var connection = new NpgsqlConnection(postgres.ConnectionString);
        await connection.OpenAsync();
        await using var tables = new NpgsqlCommand("SELECT count(*) FROM information_schema.tables WHERE table_name IN ('accounts','records','sessions');", connection);
        // All three tables must still exist after the statements that tried to drop or empty them.
        Assert.Equal(3L, await tables.ExecuteScalarAsync());
    }

    [SkippableFact]
    public async Task AChangeSentAgainUnderItsKeyIsAppliedOnce()
    {
        postgres.SkipUnlessAvailable();
        var server = await postgres.SharedServerAsync();
        var session = await SessionAsync(server, "v1/auth/anonymous", null);
        // Sends one write under a chosen key, which the general helper cannot do as it sets no
        // such header.
        async Task<HttpStatusCode> Set(int gold, string key)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, "v1/db/set"))
            {
                Content = JsonContent.Create(new { path = new[] { "users", session.UserId, "gold" }, value = gold }),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session.Token);
            request.Headers.Add("Idempotency-Key", key);
            return (await http.SendAsync(request)).StatusCode;
        }

        Assert.Equal(HttpStatusCode.NoContent, await Set(100, "first"));
        Assert.Equal(HttpStatusCode.NoContent, await Set(50, "second"));
        // A late repeat of the first write. It must get the same answer as before but not run
        // again: the value went 100, then 50, and applying it once more would put 100 back.
        Assert.Equal(HttpStatusCode.NoContent, await Set(100, "first"));

        var read = await SendAsync(server, HttpMethod.Post, "v1/db/get", new { path = new[] { "users", session.UserId, "gold" } }, session.Token);
        Assert.Equal("50", await read.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task AKeyUsedForOneChangeRefusesAnotherAndAnswersTheSameChangeAsBefore()
    {
        postgres.SkipUnlessAvailable();
        var server = await postgres.SharedServerAsync();
        var session = await SessionAsync(server, "v1/auth/anonymous", null);
        // Returns the whole response, since the error code in the body matters here as well as the
        // status.
        async Task<HttpResponseMessage> Set(string key, object value, string field = "gold")
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, "v1/db/set"))
            {
                Content = JsonContent.Create(new { path = new[] { "users", session.UserId, field }, value }),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session.Token);
            request.Headers.Add("Idempotency-Key", key);
            return await http.SendAsync(request);
        }

        Assert.Equal(HttpStatusCode.NoContent, (await Set("K", 1)).StatusCode);
        // Each variant departs from the first change in one way: another number, another field,
        // the text "1" for the number 1, and an array around it. The last two show that the JSON
        // type counts as part of the change.
        foreach (var (value, field) in new (object, string)[] { (2, "gold"), (1, "gem"), ("1", "gold"), (new[] { 1 }, "gold") })
        {
            var other = await Set("K", value, field);
            Assert.Equal(HttpStatusCode.UnprocessableEntity, other.StatusCode);
            Assert.Contains("IdempotencyKeyReused", await other.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        // The refused attempts must not have displaced the remembered change; its exact repeat is
        // still answered as a success.
        Assert.Equal(HttpStatusCode.NoContent, (await Set("K", 1)).StatusCode);
        var read = await SendAsync(server, HttpMethod.Post, "v1/db/get", new { path = new[] { "users", session.UserId } }, session.Token);
        // Comparing the whole record also shows that the refused write to the other field left
        // nothing behind.
        Assert.Equal("{\"gold\":1}", await read.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task DepthIsCountedOverTheWholeRecordAndAStoredRecordAlwaysReads()
    {
        postgres.SkipUnlessAvailable();
        var server = await postgres.SharedServerAsync();
        var session = await SessionAsync(server, "v1/auth/anonymous", null);
        var own = new[] { "users", session.UserId };
        // Gives the record some content first, so that the refused write below has something it
        // could have spoilt.
        Assert.Equal(HttpStatusCode.NoContent, (await SendAsync(server, HttpMethod.Post, "v1/db/set", new { path = own.Append("gold"), value = 1 }, session.Token)).StatusCode);

        // Ten keys below the own node and a value sixty levels deep: each fits alone, together they do not.
        var deepPath = own.Concat(Enumerable.Range(0, 10).Select(i => $"k{i}")).ToArray();
        // Together that makes 70 levels below the user's node: 10 from the path and 60 from the
        // value.
        var deep = await SendAsync(server, HttpMethod.Post, "v1/db/set", new { path = deepPath, value = Nested(60) }, session.Token);
        Assert.Equal(HttpStatusCode.BadRequest, deep.StatusCode);
        Assert.Contains("InvalidValue", await deep.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal("{\"gold\":1}", await ReadAsync(session, own));

        // A record an older build let grow deeper than the rule still reads, and can be trimmed back under it.
        await using (var connection = new NpgsqlConnection(postgres.ConnectionString))
        {
            await connection.OpenAsync();
            // Goes straight to the table, because the server would refuse such a record. The row
            // exists thanks to the first write, so exactly one must be updated.
            await using var damage = new NpgsqlCommand("UPDATE records SET document = @document WHERE user_id = @id;", connection);
            damage.Parameters.AddWithValue("document", new JsonObject { ["gold"] = 1, ["deep"] = Nested(80) }.ToJsonString());
            damage.Parameters.AddWithValue("id", session.UserId);
            Assert.Equal(1, await damage.ExecuteNonQueryAsync());
        }

        // Compared as text on purpose: JsonNode.Parse stops at 64 levels by default and could not
        // read this answer.
        Assert.StartsWith("{\"gold\":1,\"deep\":{", await ReadAsync(session, own), StringComparison.Ordinal);
        // Writing null removes the key, as the next read shows. The cast is needed because an
        // anonymous type cannot infer a property type from a bare null.
        Assert.Equal(HttpStatusCode.NoContent, (await SendAsync(server, HttpMethod.Post, "v1/db/set", new { path = own.Append("deep"), value = (object?)null }, session.Token)).StatusCode);
        Assert.Equal("{\"gold\":1}", await ReadAsync(session, own));

        async Task<string> ReadAsync((string Token, string UserId) who, string[] path)
        {
            var read = await SendAsync(server, HttpMethod.Post, "v1/db/get", new { path }, who.Token);
            Assert.Equal(HttpStatusCode.OK, read.StatusCode);
            return await read.Content.ReadAsStringAsync();
        }

        // Wraps the number 1 in the given number of objects: a depth of 2 gives {"d":{"d":1}}, and
        // 0 gives the bare number.
        static JsonNode Nested(int depth)
        {
            JsonNode node = 1;
            for (var i = 0; i < depth; i++)
            {
                node = new JsonObject { ["d"] = node };
            }

            return node;
        }
    }

    [SkippableFact]
    public async Task AWritePastTheRecordSizeCapAnswers413AndLeavesTheRecordAsItWas()
    {
        postgres.SkipUnlessAvailable();
        var server = await postgres.SharedServerAsync();
        var session = await SessionAsync(server, "v1/auth/anonymous", null);
        var own = new[] { "users", session.UserId };
        // Each chunk is well under the cap, so only the sum can break it: two make about 200,000
        // characters, a third would make 300,000 against 256 KB.
        var chunk = new string('x', 100_000);
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(HttpStatusCode.NoContent, (await SendAsync(server, HttpMethod.Post, "v1/db/set", new { path = own.Append($"blob{i}"), value = chunk }, session.Token)).StatusCode);
        }

        // Taken just before the refused write; the exact text is compared again afterwards, so
        // even a partly stored chunk would show.
        var before = await (await SendAsync(server, HttpMethod.Post, "v1/db/get", new { path = own }, session.Token)).Content.ReadAsStringAsync();
        var refused = await SendAsync(server, HttpMethod.Post, "v1/db/set", new { path = own.Append("blob2"), value = chunk }, session.Token);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, refused.StatusCode);
        var error = JsonNode.Parse(await refused.Content.ReadAsStringAsync())!;
        Assert.Equal("RecordTooLarge", (string?)error["error"]);
        Assert.Contains("256 KB", (string?)error["message"], StringComparison.Ordinal);
        var after = await (await SendAsync(server, HttpMethod.Post, "v1/db/get", new { path = own }, session.Token)).Content.ReadAsStringAsync();
        Assert.Equal(before, after);
    }

    [SkippableFact]
    public async Task AResetIsAnsweredWithoutWaitingOnTheDatabaseOrTheMailForKnownAndUnknownAddresses()
    {
        postgres.SkipUnlessAvailable();
        // Its own server means its own outbox, so the messages counted below can come only from
        // this test.
        await using var server = await TestServer.StartAsync(postgres.ConnectionString);
        var known = $"known-{Guid.NewGuid():N}@example.com";
        var unknown = $"unknown-{Guid.NewGuid():N}@example.com";
        // Must happen before the table is locked, as a sign-up has to write to it.
        await SignUpAsync(server, known);
        // The timeout turns a request that hangs on the lock into a failed test instead of an
        // endless one.
        using var quick = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        // While nothing can read the accounts, a reset that looked its address up in the request could not answer.
        await using (var connection = new NpgsqlConnection(postgres.ConnectionString))
        {
            await connection.OpenAsync();
            await using var transaction = await connection.BeginTransactionAsync();
            // This mode conflicts even with a plain SELECT and holds until the transaction ends.
            await using (var block = new NpgsqlCommand("LOCK TABLE accounts IN ACCESS EXCLUSIVE MODE;", connection, transaction))
            {
                await block.ExecuteNonQueryAsync();
            }

            // Both addresses must get the same answer, so the response does not tell which one has
            // an account.
            foreach (var email in new[] { known, unknown })
            {
                var answer = await quick.PostAsJsonAsync(new Uri(server.Address, "v1/auth/reset"), new { email });
                Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);
            }

            // With the accounts still locked no message can have been addressed; one in the outbox
            // would mean that the lock was not holding the work back.
            Assert.False(Directory.Exists(server.OutboxFolder) && Directory.EnumerateFiles(server.OutboxFolder).Any());
            // Ending the transaction releases the lock and lets the waiting lookups go on.
            await transaction.CommitAsync();
        }

        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The mail is written after the answer, at a time the test cannot know, so the folder is
        // polled for up to ten seconds. It may not exist before the first message.
        while (!(Directory.Exists(server.OutboxFolder) && Directory.EnumerateFiles(server.OutboxFolder).Any()) && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            await Task.Delay(50);
        }

        // Two resets were asked for, but the single message must be the one for the known address.
        var message = File.ReadAllText(Assert.Single(Directory.GetFiles(server.OutboxFolder)));
        Assert.Contains("To: " + known, message, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task NoWriteIsLostToAnotherWriterOfTheSameRecordOrToAnEditMadeInTheDatabase()
    {
        postgres.SkipUnlessAvailable();
        var server = await postgres.SharedServerAsync();
        var email = $"many-{Guid.NewGuid():N}@example.com";
        // The second session signs in to the account the first one created, so both hold the same
        // user id and write to one record.
        var sessions = new[] { await SignUpAsync(server, email), await SessionAsync(server, "v1/auth/sign-in", new { email, password = "password1" }) };
        var own = new[] { "users", sessions[0].UserId };

        // Eight writers over two sessions of one account, each change under its own key and some sent twice.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(writer => Task.Run(async () =>
        {
            for (var i = 0; i < 25; i++)
            {
                // The rounds 0, 5, 10, 15 and 20 are sent twice with the same key and body. Each
                // writer thus makes 30 requests for 25 changes, and both copies must be answered
                // as a success.
                for (var copy = 0; copy < (i % 5 == 0 ? 2 : 1); copy++)
                {
                    using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, "v1/db/set"))
                    {
                        Content = JsonContent.Create(new { path = own.Append($"w{writer}-{i}"), value = i }),
                    };
                    // Even writers use the first session and odd ones the second, so the
                    // competition also crosses sessions.
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", sessions[writer % 2].Token);
                    request.Headers.Add("Idempotency-Key", $"{writer}-{i}");
                    Assert.Equal(HttpStatusCode.NoContent, (await http.SendAsync(request)).StatusCode);
                }
            }
        })));

        await using (var connection = new NpgsqlConnection(postgres.ConnectionString))
        {
            await connection.OpenAsync();
            // Edits the stored text behind the server's back: the closing brace is cut off and the
            // new field is added with a fresh one. This works because the values are plain
            // numbers; rtrim would strip every brace at the end if the last value were an object.
            await using var edit = new NpgsqlCommand("UPDATE records SET document = rtrim(document, '}') || ',\"edited\":true}' WHERE user_id = @id;", connection);
            edit.Parameters.AddWithValue("id", sessions[0].UserId);
            Assert.Equal(1, await edit.ExecuteNonQueryAsync());
        }

        // A write after the outside edit. Had the server built it on a copy kept in memory, the
        // edit would be overwritten and missing below.
        Assert.Equal(HttpStatusCode.NoContent, (await SendAsync(server, HttpMethod.Post, "v1/db/set", new { path = own.Append("last"), value = 1 }, sessions[0].Token)).StatusCode);
        var record = JsonNode.Parse(await (await SendAsync(server, HttpMethod.Post, "v1/db/get", new { path = own }, sessions[1].Token)).Content.ReadAsStringAsync())!.AsObject();
        // 8 writers with 25 fields each make 200, plus the edited field and the last one. A lost
        // update would lower the count.
        Assert.Equal(8 * 25 + 2, record.Count);
        Assert.True((bool)record["edited"]!);
    }

    [SkippableFact]
    public async Task OversizedBodiesAreRefusedAndHealthChecksTheDatabase()
    {
        postgres.SkipUnlessAvailable();
        var server = await postgres.SharedServerAsync();
        await using var client = await server.ConnectAsync(Path.Combine(folder, "size"));
        var id = (await client.SignInAnonymouslyAsync()).UserId;

        // At 300,000 characters the value alone is over the record cap, even in an empty record.
        var big = await Assert.ThrowsAsync<DatabaseException>(() => client.SetValueAsync($"users/{id}/blob", new string('x', 300_000)));

        Assert.Equal(DatabaseError.InvalidValue, big.Error);
        // A refused write must not stay queued, or the client would still count it as waiting.
        Assert.Equal(0, client.PendingWrites);
        var health = await http.GetAsync(new Uri(server.Address, "health"));
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Contains("\"ok\"", await health.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task ASecondInstanceOverTheSameDatabaseSeesTheFirstsSessionsAndWrites()
    {
        postgres.SkipUnlessAvailable();
        var first = await postgres.SharedServerAsync();
        // A second server over the same database; the two can learn of each other's sessions and
        // writes only through it.
        await using var second = await TestServer.StartAsync(postgres.ConnectionString);
        // Separate folders, so that nothing can pass from one client to the other through local
        // files.
        await using var one = await first.ConnectAsync(Path.Combine(folder, "one"));
        await using var two = await second.ConnectAsync(Path.Combine(folder, "two"));
        var email = $"two-{Guid.NewGuid():N}@example.com";
        var user = await one.CreateUserWithEmailAndPasswordAsync(email, "password1");
        await one.SetValueAsync($"users/{user.UserId}/gold", 321);

        await two.SignInWithEmailAndPasswordAsync(email, "password1");
        // Written through the first instance and read through the second, by a user who signed in
        // there.
        Assert.Equal("321", await two.GetJsonAsync($"users/{user.UserId}/gold"));
        await two.SetValueAsync($"users/{user.UserId}/gem", 4);
        // The other direction: the field added through the second instance joins the first one's
        // record without replacing it.
        Assert.Equal("{\"gold\":321,\"gem\":4}", await one.GetJsonAsync($"users/{user.UserId}"));

        // A session opened on one instance is good on the other.
        var session = await SessionAsync(first, "v1/auth/anonymous", null);
        Assert.Equal(HttpStatusCode.OK, await MeAsync(second, session.Token));
    }

    /// <summary>
    /// Restores the ordinary base64 alphabet and the padding that was left off. 32 bytes take 43
    /// characters, 43 % 4 is 3, so one = is added; the outer remainder turns 4 into 0 when the
    /// length is already a multiple of four.
    /// </summary>
    private static byte[] Base64Url(string token) =>
        Convert.FromBase64String(token.Replace('-', '+').Replace('_', '/') + new string('=', (4 - (token.Length % 4)) % 4));

    /// <summary>
    /// Tests that sign in again later repeat this fixed password.
    /// </summary>
    private Task<(string Token, string UserId)> SignUpAsync(TestServer server, string email) =>
        SessionAsync(server, "v1/auth/sign-up", new { email, password = "password1" });

    /// <summary>
    /// Opens a session and returns its token and user id. Any status but 200 fails at once, so use
    /// it only for calls that are meant to succeed. A guest session passes a null body.
    /// </summary>
    private async Task<(string Token, string UserId)> SessionAsync(TestServer server, string path, object? body)
    {
        var response = await SendAsync(server, HttpMethod.Post, path, body);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var json = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return ((string)json["token"]!, (string)json["user"]!["userId"]!);
    }

    /// <summary>
    /// Asks who the token belongs to, the cheapest way to learn whether a session is alive.
    /// </summary>
    private async Task<HttpStatusCode> MeAsync(TestServer server, string token) =>
        (await SendAsync(server, HttpMethod.Get, "v1/auth/me", null, token)).StatusCode;

    /// <summary>
    /// Sends one request and returns the answer unjudged, so refusals can be tested too. A null
    /// body sends no content, and a null token sends no Authorization header.
    /// </summary>
    private async Task<HttpResponseMessage> SendAsync(TestServer server, HttpMethod method, string path, object? body, string? token = null)
    {
        using var request = new HttpRequestMessage(method, new Uri(server.Address, path));
        if (body is not null)
        {
            request.Content = JsonContent.Create(body);
        }

        if (token is not null)
        {
            // Added without validation so that malformed tokens, such as the SQL-like one, reach
            // the server instead of being rejected on this side.
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        }

        return await http.SendAsync(request);
    }
}
