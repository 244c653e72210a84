/*
 * Runs the real cloud client against a test server on PostgreSQL after spoiling what that client
 * keeps on disk or in its credential store. The tests share one shape: a first client signs in a
 * guest and closes, the test overwrites the journal or a stored secret, and a second client or
 * HttpCloudSetup starts on the same folder. Closing comes first because a running client holds the
 * journal, which one test checks by leaving its first client open. The outcome is read from the
 * server's record, the files left in the folder and the messages in a MemoryLog.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Server.Tests;

/// <summary>
/// A journal the game finds damaged at start (a line of the wrong shape, a key no request can carry, something
/// that is not a file at all) costs at most what it holds: the server stays open and every good change goes through.
/// So does a saved sign-in whose token was damaged in the credential store: it costs that sign-in only.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class DamagedJournalTests(PostgresFixture postgres) : IDisposable
{
    /// <summary>
    /// Upper bound for a single awaited step or poll, so that a client that hangs fails the test
    /// instead of stalling the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has a folder of its own and no
    /// journal or session passes from one to the next.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnholm-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that was skipped may never have created the folder, and deleting a missing one
        // throws, so that one exception is swallowed. Other failures still surface.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// Each row is a label and one journal line. The test replaces "ID" with the guest's real id,
    /// so a line that names it is wrong only in the way its label says and not for belonging to
    /// another user.
    /// </summary>
    public static TheoryData<string, string> DamagedLines => new()
    {
        { "a number for the key", "{\"seq\":1,\"key\":5,\"path\":[]}" },
        { "a number for the owner", "{\"seq\":1,\"op\":\"set\",\"key\":\"k1\",\"owner\":7,\"path\":[\"users\",\"ID\",\"gem\"],\"value\":3}" },
        { "a number inside the path", "{\"seq\":1,\"op\":\"set\",\"key\":\"k1\",\"owner\":\"ID\",\"path\":[\"users\",4,\"gem\"],\"value\":3}" },
        { "a key with a non-ASCII letter", "{\"seq\":1,\"op\":\"set\",\"key\":\"cl\u00e9\",\"owner\":\"ID\",\"path\":[\"users\",\"ID\",\"gem\"],\"value\":3}" },
        { "a key of bytes that are not UTF-8", "{\"seq\":1,\"op\":\"set\",\"key\":\"k<ff><fe>\",\"owner\":\"ID\",\"path\":[\"users\",\"ID\",\"gem\"],\"value\":3}" },
        { "a string for the sequence", "{\"seq\":\"1\",\"op\":\"set\",\"key\":\"k1\",\"owner\":\"ID\",\"path\":[\"users\",\"ID\",\"gem\"],\"value\":3}" },
        { "an array for the line", "[1,2,3]" },
        { "a battle whose replay is not base64", "{\"seq\":1,\"op\":\"battle\",\"key\":\"k1\",\"owner\":\"ID\",\"path\":[\"users\",\"ID\"],\"value\":{\"ticket\":4,\"replay\":\"not base64!\"}}" },
        { "a battle without its ticket", "{\"seq\":1,\"op\":\"battle\",\"key\":\"k1\",\"owner\":\"ID\",\"path\":[\"users\",\"ID\"],\"value\":{\"replay\":\"QUJD\"}}" },
    };

    /// <summary>
    /// The damaged line sits between two good ones, so the test sees both that reading goes on
    /// after it and that what came before it is kept.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(DamagedLines))]
    public async Task A_damaged_line_is_skipped_and_logged_and_the_changes_around_it_reach_the_server(string damage, string line)
    {
        postgres.SkipUnlessAvailable();
        // The label is there to name the case in the test report; the discard marks it as used on
        // purpose.
        _ = damage;
        var server = await postgres.SharedServerAsync();
        var id = await SignedInAsync(server);
        // "<ff>" in the table stands for that raw byte, which a UTF-8 reader takes as U+FFFD.
        var bad = Encoding.UTF8.GetBytes(line.Replace("ID", id, StringComparison.Ordinal)).AsSpan().ToArray();
        // Done on the encoded bytes, because UTF-8 encoding of a string cannot yield a lone 0xff.
        // Lines without the marker come back unchanged, so every row can pass through both calls.
        bad = Raw(bad, "<ff>", 0xff);
        bad = Raw(bad, "<fe>", 0xfe);
        File.WriteAllBytes(JournalFile, [.. Encoding.UTF8.GetBytes(SetLine(2, id, "gold", "5") + "\n"), .. bad, (byte)'\n', .. Encoding.UTF8.GetBytes(SetLine(3, id, "xp", "9") + "\n")]);

        var log = new MemoryLog();
        await using var client = await server.ConnectAsync(folder, log);
        // The journal's changes are sent in the background after connecting; reading the record
        // before the count reaches zero could miss them.
        await Until(() => client.PendingWrites == 0);
        // A fresh write after the replay shows that the client still takes new changes, not only
        // that it got through the old ones.
        await client.SetValueAsync($"users/{id}/level", 2).WaitAsync(Patience);

        // SignedInAsync left gold at 0, so 5 can only come from the good line before the damaged
        // one, and xp 9 from the one after it.
        AssertRecord($"{{\"gold\":5,\"xp\":9,\"level\":2}}", await client.GetJsonAsync($"users/{id}"));
        Assert.True(log.Contains("Cloud journal: line 2 "), string.Join('\n', log.Entries.Select(e => e.Message)));
    }

    [SkippableTheory]
    [InlineData("folder")]
    [InlineData("fifo")]
    public async Task Something_that_is_not_a_journal_file_is_moved_aside_and_server_mode_stays_open(string what)
    {
        postgres.SkipUnlessAvailable();
        // The fifo case needs the mkfifo command, so elsewhere it ends here and counts as passed,
        // not as skipped.
        if (what == "fifo" && !OperatingSystem.IsLinux())
        {
            return;
        }

        var server = await postgres.SharedServerAsync();
        var id = await SignedInAsync(server);
        // The path must be free first: neither a directory nor a fifo can be created where a file
        // already stands. File.Delete does not throw if the file is absent.
        File.Delete(JournalFile);
        if (what == "folder")
        {
            Directory.CreateDirectory(JournalFile);
        }
        else
        {
            using var mkfifo = Process.Start("mkfifo", [JournalFile]);
            // ExitCode may be read only once the process has ended, which the && ensures: if the
            // ten seconds run out, it is not touched.
            Assert.True(mkfifo.WaitForExit(10_000) && mkfifo.ExitCode == 0, "mkfifo failed");
        }

        var log = new MemoryLog();
        var setup = new HttpCloudSetup(TestServer.ClientOptions(server.Address, folder), log);
        // The time limit matters most for the fifo: opening one to read blocks until somebody
        // opens it to write, so a client that simply opened the path would hang here.
        var connection = await setup.CheckAndConnectAsync().WaitAsync(Patience);
        Assert.Equal(CloudStatus.Available, connection.Status);
        await using var client = setup.Client!;
        await client.SetValueAsync($"users/{id}/gold", 12).WaitAsync(Patience);

        AssertRecord("{\"gold\":12}", await client.GetJsonAsync($"users/{id}"));
        // After the write, the journal's path must hold an ordinary file again, so the client has
        // started a new journal where the folder or fifo was.
        Assert.Equal(FileKind.Regular, BoundedFile.KindOf(JournalFile));
        // Looks for entries of every kind, since what was moved aside may be a directory, and
        // expects exactly one.
        Assert.Single(Directory.GetFileSystemEntries(folder, "cloud-journal.jsonl.damaged-*"));
        Assert.True(log.Contains("moved to"), string.Join('\n', log.Entries.Select(e => e.Message)));
    }

    [SkippableFact]
    public async Task A_journal_another_running_game_holds_is_not_taken_for_a_damaged_one()
    {
        postgres.SkipUnlessAvailable();
        var server = await postgres.SharedServerAsync();
        var id = await SignedInAsync(server);
        // Stays open until the test ends, and that is what keeps the journal held while the second
        // setup tries the same folder.
        await using var first = await server.ConnectAsync(folder);
        await first.SetValueAsync($"users/{id}/gold", 3).WaitAsync(Patience);

        var log = new MemoryLog();
        var second = new HttpCloudSetup(TestServer.ClientOptions(server.Address, folder), log);
        Assert.Equal(CloudStatus.NotAvailable, (await second.CheckAndConnectAsync().WaitAsync(Patience)).Status);

        // Had the held journal been treated as damaged, it would have been renamed under the
        // running client; no such entry may exist, and the first client must still be able to
        // write.
        Assert.Empty(Directory.GetFileSystemEntries(folder, "cloud-journal.jsonl.damaged-*"));
        await first.SetValueAsync($"users/{id}/gold", 4).WaitAsync(Patience);
        AssertRecord("{\"gold\":4}", await first.GetJsonAsync($"users/{id}"));
    }

    [SkippableFact]
    public async Task A_waiting_change_whose_request_cannot_be_built_is_dropped_for_good_and_the_later_ones_go_through()
    {
        postgres.SkipUnlessAvailable();
        var server = await postgres.SharedServerAsync();
        // Kept by the test and given to both clients, so secrets outlive the first client and the
        // test can plant a damaged one between the two runs.
        var credentials = new MemoryCredentials();
        string id;
        await using (var first = await HttpCloudClient.ConnectAsync(Options(server, credentials), new MemoryLog()))
        {
            id = (await first.SignInAnonymouslyAsync()).UserId;
        }

        // A sign-out left waiting, whose kept session was damaged into characters no header can carry: the write
        // before it goes under that session too.
        credentials.Set("cloud.signout.k2", "s\u00e9ssion");
        File.WriteAllText(JournalFile, string.Join('\n',
            SetLine(1, id, "gold", "1"),
            $"{{\"seq\":2,\"op\":\"signOut\",\"key\":\"k2\",\"owner\":\"{id}\",\"path\":[],\"value\":null}}",
            SetLine(3, id, "gold", "7")) + "\n");

        var log = new MemoryLog();
        await using var client = await HttpCloudClient.ConnectAsync(Options(server, credentials), log);
        await Until(() => client.PendingWrites == 0);

        AssertRecord("{\"gold\":7}", await client.GetJsonAsync($"users/{id}"));
        // One message for the write with seq 1 and one for the sign-out with seq 2. A higher count
        // would mean that a dropped change was tried again.
        Assert.Equal(2, log.Entries.Count(e => e.Message.Contains("cannot be sent", StringComparison.Ordinal)));
        // A request that cannot be built must not be reported as an unreachable server.
        Assert.False(log.Contains("cannot be reached"));
    }

    /// <summary>
    /// Label and token pairs. The tokens differ in what is wrong with them: characters, a line
    /// break that would begin a second header, no content, or sheer length (100,000 letters that
    /// are each fine on their own).
    /// </summary>
    public static TheoryData<string, string> DamagedTokens => new()
    {
        { "a non-ASCII letter", "s\u00e9ssion-token" },
        { "a line break", "token\r\nX-Injected: 1" },
        { "a control character", "tok\u0001en" },
        { "a space inside", "two words" },
        { "nothing at all", "" },
        { "far longer than any header", new string('a', 100_000) },
    };

    [SkippableTheory]
    [MemberData(nameof(DamagedTokens))]
    public async Task A_damaged_saved_session_token_starts_the_game_signed_out_with_server_mode_open(string damage, string token)
    {
        postgres.SkipUnlessAvailable();
        _ = damage;
        var server = await postgres.SharedServerAsync();
        // The block closes the client before its stored token is replaced, so the next start reads
        // the damaged value.
        await using (var first = await server.ConnectAsync(folder))
        {
            await first.SignInAnonymouslyAsync().WaitAsync(Patience);
        }

        var credentials = new FileCredentialStore(CredentialFile("bin"), CredentialFile("key"), new MemoryLog());
        // Proves that the first client really keeps its token under this name in these files;
        // otherwise the Set below would damage nothing and the test would show nothing.
        Assert.NotNull(credentials.Get("cloud.session"));
        credentials.Set("cloud.session", token);

        var log = new MemoryLog();
        var setup = new HttpCloudSetup(TestServer.ClientOptions(server.Address, folder), log);
        var connection = await setup.CheckAndConnectAsync().WaitAsync(Patience);
        Assert.True(connection.Status == CloudStatus.Available, connection.Problem);
        await using var client = setup.Client!;
        Assert.Null(client.CurrentUser);
        Assert.True(log.Contains("The saved cloud session is damaged"), string.Join('\n', log.Entries.Select(e => e.Message)));
        // Every string contains the empty string, so the empty token is left out of the check that
        // the log does not reveal the token.
        Assert.DoesNotContain(log.Entries, e => token.Length > 0 && e.Message.Contains(token, StringComparison.Ordinal));

        // The damaged token is gone for good, and signing in again works and is kept for the next start.
        Assert.Null(new FileCredentialStore(CredentialFile("bin"), CredentialFile("key"), new MemoryLog()).Get("cloud.session"));
        Assert.False(File.Exists(Path.Combine(folder, "cloud-session.json")));
        var guest = await client.SignInAnonymouslyAsync().WaitAsync(Patience);
        // Closed by hand before the declaration's own disposal, because the next client needs the
        // same folder and journal.
        await client.DisposeAsync();
        await using var again = await server.ConnectAsync(folder);
        Assert.Equal(guest.UserId, again.CurrentUser?.UserId);
    }

    private string JournalFile => Path.Combine(folder, "cloud-journal.jsonl");

    private string CredentialFile(string extension) => Path.Combine(folder, "credentials." + extension);

    /// <summary>
    /// Takes the usual test options and swaps in the given store. The settings are copied one by
    /// one, so one that is not listed here keeps its default, whatever ClientOptions sets.
    /// </summary>
    private HttpCloudOptions Options(TestServer server, ICredentialStore credentials)
    {
        var plain = TestServer.ClientOptions(server.Address, folder);
        return new HttpCloudOptions
        {
            BaseAddress = plain.BaseAddress,
            SessionFile = plain.SessionFile,
            JournalFile = plain.JournalFile,
            RequestTimeout = plain.RequestTimeout,
            FirstRetryDelay = plain.FirstRetryDelay,
            MaximumRetryDelay = plain.MaximumRetryDelay,
            Credentials = credentials,
        };
    }

    // A guest signed in and its record started; the client is closed, so its session waits on disk for the next start.
    private async Task<string> SignedInAsync(TestServer server)
    {
        // Disposed when the method returns, after the awaited write, so the caller may overwrite
        // the journal.
        await using var first = await server.ConnectAsync(folder);
        var id = (await first.SignInAnonymouslyAsync()).UserId;
        await first.SetValueAsync($"users/{id}", new JsonObject { ["gold"] = 0 });
        return id;
    }

    /// <summary>
    /// The value goes in as raw JSON: "5" becomes the number 5, and a text would need its own
    /// quotes. Every call makes a new key, so two lines are not taken for the same change.
    /// </summary>
    private static string SetLine(int seq, string id, string key, string value) =>
        $"{{\"seq\":{seq},\"op\":\"set\",\"key\":\"{Guid.NewGuid():N}\",\"owner\":\"{id}\",\"path\":[\"users\",\"{id}\",\"{key}\"],\"value\":{value}}}";

    /// <summary>
    /// Swaps the first occurrence of the marker for one byte. With "k&lt;ff&gt;&lt;fe&gt;", the
    /// call for "&lt;ff&gt;" finds it at index 1, keeps the k, puts in 0xff and goes on from index
    /// 5, leaving "&lt;fe&gt;" for the next call.
    /// </summary>
    private static byte[] Raw(byte[] line, string marker, byte value)
    {
        var at = line.AsSpan().IndexOf(Encoding.ASCII.GetBytes(marker));
        return at < 0 ? line : [.. line[..at], value, .. line[(at + marker.Length)..]];
    }

    /// <summary>
    /// Compares parsed JSON, so the order of properties does not matter but an extra or missing one
    /// fails. A missing record is read as JSON null, which differs from any object.
    /// </summary>
    private static void AssertRecord(string expected, string? actual) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(actual ?? "null")), $"expected {expected}, got {actual}");

    /// <summary>
    /// Polls every 20 ms. The condition is tested before the clock, so one that already holds
    /// returns at once without waiting.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(waited.Elapsed < Patience, "the condition did not come true in time");
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// A store that lives as long as the test object holding it. The concurrent dictionary allows
    /// calls from the client's background work and the test at the same time.
    /// </summary>
    private sealed class MemoryCredentials : ICredentialStore
    {
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> secrets = new();

        public string? Get(string name) => secrets.TryGetValue(name, out var secret) ? secret : null;

        public void Set(string name, string secret) => secrets[name] = secret;

        public bool Delete(string name) => secrets.TryRemove(name, out _);
    }
}
