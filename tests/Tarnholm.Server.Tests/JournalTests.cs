/*
 * Runs the cloud client against a real test server and takes away the server, the client or a
 * single answer at a chosen moment. The outage tests write while online, dispose the server, queue
 * writes that cannot be answered, then start a server on the same database and address so that the
 * queue can drain. Clients that follow one another in a test share its data folder, which is how a
 * later one finds the session and journal an earlier one left. Two message handlers sit between
 * client and server: one swallows an answer, the other notes the session token.
 */
using System.Text.Json.Nodes;
using Tarnholm.Contract;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Services;

namespace Tarnholm.Server.Tests;

/// <summary>The game's client while its server goes away and comes back: nothing lost, nothing applied twice, order kept.</summary>
[Collection(PostgresCollection.Name)]
public sealed class JournalTests(PostgresFixture postgres) : IDisposable
{
    /// <summary>
    /// Limit for both the polling in Until and the WaitAsync calls, so a queue that never drains
    /// fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the Guid keeps tests out of each
    /// other's session and journal. This only names the path; the folder may not exist until a
    /// client uses it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnholm-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped test ends before the folder exists, so a missing folder is no failure. Other
        // I/O errors still surface.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [SkippableFact]
    public async Task ABattleResultAndAPurchaseWhileTheServerIsDownReachItInOrderWhenItIsBack()
    {
        postgres.SkipUnlessAvailable();
        var server = await TestServer.StartAsync(postgres.ConnectionString);
        // Read before the server is disposed: its successor must listen at the same address, the
        // one the client keeps calling.
        var address = server.Address;
        await using var client = await server.ConnectAsync(folder);
        var id = (await client.CreateUserWithEmailAndPasswordAsync($"down-{Guid.NewGuid():N}@example.com", "password1")).UserId;
        // The record has six item slots but no rank, so the later writes cover both replacing the
        // last slot of an array and creating a missing parent object.
        await client.SetValueAsync($"users/{id}", new JsonObject { ["gold"] = 100, ["level"] = new JsonObject { ["xp"] = 0 }, ["items"] = new JsonArray(0, 0, 0, 0, 0, 0) });
        await server.DisposeAsync();

        // The battle's result, then a purchase in the shop.
        Task[] writes =
        [
            client.SetValueAsync($"users/{id}/level/xp", 40),
            client.SetValueAsync($"users/{id}/gold", 130),
            client.SetValueAsync($"users/{id}/rank/cp", 12),
            client.SetValueAsync($"users/{id}/gold", 30),
            client.SetValueAsync($"users/{id}/items/5", 1),
        ];
        // The writes are started but not awaited, since awaiting one here would block until a
        // server is back.
        await Until(() => client.WritesWaiting);
        Assert.All(writes, w => Assert.False(w.IsCompleted));
        // The two writes to gold count separately; the later one does not replace the earlier one
        // in the queue.
        Assert.Equal(5, client.PendingWrites);
        // Reads are not queued like writes: with no server to ask, they fail with Unavailable.
        var read = await Assert.ThrowsAsync<DatabaseException>(() => client.GetJsonAsync($"users/{id}"));
        Assert.Equal(DatabaseError.Unavailable, read.Error);
        // File.GetUnixFileMode is not supported on Windows. Elsewhere the journal must be open to
        // its owner only.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, "cloud-journal.jsonl")));
        }

        await using var back = await TestServer.StartAsync(postgres.ConnectionString, url: address.ToString().TrimEnd('/'));
        // The very tasks started during the outage must finish, so a caller that waited through it
        // gets its result.
        await Task.WhenAll(writes).WaitAsync(Patience);

        Assert.False(client.WritesWaiting);
        Assert.Equal(0, client.PendingWrites);
        // Gold was written as 130 and then 30, so 30 shows the order was kept; the reverse order
        // would leave 130.
        AssertRecord("{\"gold\":30,\"level\":{\"xp\":40},\"items\":[0,0,0,0,0,1],\"rank\":{\"cp\":12}}", await client.GetJsonAsync($"users/{id}"));
        // An empty journal means delivered changes are removed and a restart would not send them
        // again.
        Assert.Equal(0, new FileInfo(Path.Combine(folder, "cloud-journal.jsonl")).Length);
    }

    [SkippableFact]
    public async Task ChangesLeftWaitingWhenTheGameQuitsAreSentAtTheNextStart()
    {
        postgres.SkipUnlessAvailable();
        var server = await TestServer.StartAsync(postgres.ConnectionString);
        var address = server.Address;
        var client = await server.ConnectAsync(folder);
        var id = (await client.SignInAnonymouslyAsync()).UserId;
        await client.SetValueAsync($"users/{id}/gold", 100);
        await server.DisposeAsync();

        // These tasks are dropped on purpose: the client is about to close, and only what it wrote
        // to the folder can carry the changes over.
        _ = client.SetValueAsync($"users/{id}/gold", 75);
        _ = client.SetValueAsync($"users/{id}/items", new JsonArray(2, 0, 1));
        _ = client.SetValueAsync($"users/{id}/gold", 60);
        await Until(() => client.WritesWaiting);
        // The journal is locked while a client has it open, so this one must close before the next
        // connects on the same folder.
        await client.DisposeAsync();

        await using var back = await TestServer.StartAsync(postgres.ConnectionString, url: address.ToString().TrimEnd('/'));
        await using var restarted = await back.ConnectAsync(folder);
        // Nobody signed in on this client; the user comes from the saved session.
        Assert.Equal(id, restarted.CurrentUser?.UserId);
        await Until(() => restarted.PendingWrites == 0);

        AssertRecord("{\"gold\":60,\"items\":[2,0,1]}", await restarted.GetJsonAsync($"users/{id}"));
    }

    [SkippableFact]
    public async Task AChangeWhoseAnswerWasLostIsNotAppliedAgainOverALaterOne()
    {
        postgres.SkipUnlessAvailable();
        var server = await postgres.SharedServerAsync();
        var email = $"lost-{Guid.NewGuid():N}@example.com";
        // Two clients on one account, each with its own subfolder, stand for two computers that
        // share neither session nor journal.
        await using var other = await server.ConnectAsync(Path.Combine(folder, "other"));
        var id = (await other.CreateUserWithEmailAndPasswordAsync(email, "password1")).UserId;

        // The server takes the change but its answer never arrives; meanwhile the player's other computer writes.
        using var losing = new LoseOneAnswer(() => other.SetValueAsync($"users/{id}/gold", 7));
        await using var client = await HttpCloudClient.ConnectAsync(TestServer.ClientOptions(server.Address, Path.Combine(folder, "one"), losing), new Platform.Services.MemoryLog());
        await client.SignInWithEmailAndPasswordAsync(email, "password1");

        // The server stores 100, the other client writes 7, and only then does this client see a
        // failure and send its change again. Applying the repeat would put 100 back over the 7.
        await client.SetValueAsync($"users/{id}/gold", 100).WaitAsync(Patience);
        await client.SetValueAsync($"users/{id}/gem", 1).WaitAsync(Patience);

        Assert.Equal(1, losing.Lost);
        AssertRecord("{\"gold\":7,\"gem\":1}", await other.GetJsonAsync($"users/{id}"));
    }

    [SkippableFact]
    public async Task TheSessionTokenIsOnDiskOnlyEncryptedYetARestartStaysSignedInAndSendsTheWaitingChanges()
    {
        postgres.SkipUnlessAvailable();
        var server = await TestServer.StartAsync(postgres.ConnectionString);
        var address = server.Address;
        using var seen = new BearerSeen();
        var client = await HttpCloudClient.ConnectAsync(TestServer.ClientOptions(address, folder, seen), new MemoryLog());
        var email = $"secret-{Guid.NewGuid():N}@example.com";
        await client.CreateUserWithEmailAndPasswordAsync(email, "password1");
        client.SignOut();
        var id = (await client.SignInWithEmailAndPasswordAsync(email, "password1")).UserId;
        // The handler sees requests, not answers, so a request must go out after signing in before
        // the new token can be read from it.
        await client.SetValueAsync($"users/{id}/gold", 100);
        var token = seen.Last!;
        await server.DisposeAsync();

        _ = client.SetValueAsync($"users/{id}/gold", 75);
        _ = client.SetValueAsync($"users/{id}/items", new JsonArray(1, 0));
        await Until(() => client.WritesWaiting);
        await client.DisposeAsync();
        // Checked while two changes still wait, so the journal has content to search.
        AssertNowhereOnDisk(token);

        await using var back = await TestServer.StartAsync(postgres.ConnectionString, url: address.ToString().TrimEnd('/'));
        // The inner block closes the client before the second search of the folder, which could
        // not read a locked journal.
        await using (var restarted = await HttpCloudClient.ConnectAsync(TestServer.ClientOptions(address, folder, seen), new MemoryLog()))
        {
            Assert.Equal(id, restarted.CurrentUser?.UserId);
            await Until(() => restarted.PendingWrites == 0);
            // The same token shows that the old session was resumed, not replaced by a new one.
            Assert.Equal(token, seen.Last);
            AssertRecord("{\"gold\":75,\"items\":[1,0]}", await restarted.GetJsonAsync($"users/{id}"));
        }

        AssertNowhereOnDisk(token);
    }

    [SkippableFact]
    public async Task ASessionAndJournalSavedInTheClearByAnOlderGameAreMovedIntoTheEncryptedStore()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await TestServer.StartAsync(postgres.ConnectionString);
        using var seen = new BearerSeen();
        var options = TestServer.ClientOptions(server.Address, folder, seen);
        string id;
        string token;
        await using (var first = await HttpCloudClient.ConnectAsync(options, new MemoryLog()))
        {
            id = (await first.SignInAnonymouslyAsync()).UserId;
            await first.SetValueAsync($"users/{id}/gold", 1);
            token = seen.Last!;
        }

        // What an older game left: the token beside the account and in every journal line, no encrypted store.
        var user = JsonNode.Parse(File.ReadAllText(options.SessionFile))!["user"]!.DeepClone();
        // The user node was cloned because a JsonNode that already has a parent cannot be added to
        // another object.
        File.WriteAllText(options.SessionFile, new JsonObject { ["token"] = token, ["user"] = user }.ToJsonString());
        File.WriteAllText(
            options.JournalFile,
            $"{{\"seq\":1,\"op\":\"set\",\"key\":\"{Guid.NewGuid():N}\",\"token\":\"{token}\",\"path\":[\"users\",\"{id}\",\"gold\"],\"value\":5}}\n");
        // With these left in place the client could take the token from them, and the clear-text
        // files would prove nothing.
        File.Delete(Path.Combine(folder, "credentials.bin"));
        File.Delete(Path.Combine(folder, "credentials.key"));

        await using (var upgraded = await HttpCloudClient.ConnectAsync(options, new MemoryLog()))
        {
            Assert.Equal(id, upgraded.CurrentUser?.UserId);
            await Until(() => upgraded.PendingWrites == 0);
            // The server held 1, so 5 can only come from the journal line written above.
            AssertRecord("{\"gold\":5}", await upgraded.GetJsonAsync($"users/{id}"));
        }

        AssertNowhereOnDisk(token);

        await using var again = await HttpCloudClient.ConnectAsync(options, new MemoryLog());
        Assert.Equal(id, again.CurrentUser?.UserId);
        // Makes this third start send a request, so the comparison below covers the token it got
        // from the encrypted store.
        await again.SetValueAsync($"users/{id}/gold", 6).WaitAsync(Patience);
        Assert.Equal(token, seen.Last);
    }

    // Every byte of every file in the data folder (the journal is locked while a client has it open, so after closing).
    private void AssertNowhereOnDisk(string token)
    {
        // Searching bytes instead of text covers binary files too. A match at position 0 counts,
        // hence the test for a negative index.
        var needle = System.Text.Encoding.UTF8.GetBytes(token);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            Assert.True(File.ReadAllBytes(file).AsSpan().IndexOf(needle) < 0, $"{Path.GetFileName(file)} holds the session token in the clear");
        }
    }

    /// <summary>
    /// Compares by value: property order is ignored, array order is not. A missing record is read
    /// as JSON null and so differs from any object.
    /// </summary>
    private static void AssertRecord(string expected, string? actual) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(actual ?? "null")), $"expected {expected}, got {actual}");

    /// <summary>
    /// Checks the condition before the clock, so one that already holds returns at once; otherwise
    /// it looks again about every 20 ms.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(waited.Elapsed < Patience, "the condition did not come true in time");
            await Task.Delay(20);
        }
    }

    /// <summary>Passes requests to the real server, but drops the answer to the first record write.</summary>
    private sealed class LoseOneAnswer(Func<Task> meanwhile) : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Count and switch in one: once it is 1, everything passes through, including the repeat
        /// of the lost write.
        /// </summary>
        public int Lost { get; private set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The request is completed first, so the server has handled the change before its
            // answer is thrown away.
            var response = await base.SendAsync(request, cancellationToken);
            if (Lost == 0 && request.RequestUri!.AbsolutePath.EndsWith("/v1/db/set", StringComparison.Ordinal))
            {
                Lost++;
                response.Dispose();
                // Awaited before the failure is raised, which places the other write between the
                // first delivery and the repeat.
                await meanwhile();
                throw new HttpRequestException("the connection dropped before the answer arrived");
            }

            return response;
        }
    }

    /// <summary>Passes requests to the real server, noting the last session token a request carried.</summary>
    private sealed class BearerSeen() : DelegatingHandler(new SocketsHttpHandler())
    {
        public string? Last { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // A request without a bearer token does not match and leaves the last one seen in
            // place.
            if (request.Headers.Authorization is { Scheme: "Bearer", Parameter: { } bearer })
            {
                Last = bearer;
            }

            return base.SendAsync(request, cancellationToken);
        }
    }
}
