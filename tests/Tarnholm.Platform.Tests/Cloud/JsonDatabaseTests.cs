/*
 * Exercises the per-user JSON tree through CloudTestStore: path reads and writes, array handling,
 * removal, write order, access rules, key and depth limits, and reopening. Nearly all tests sign
 * in first, because the user id forms the only path root, users/{id}, that the signed-in user may
 * touch. Writes are then issued through SetValueAsync and checked as exact JSON text from
 * GetJsonAsync, which queues behind writes issued earlier. Refusals are checked by their
 * DatabaseError value. ReadDocument goes around the store when the record's owner can no longer
 * sign in.
 */
using System.Text.Json.Nodes;
using Tarnholm.Contract;
using Tarnholm.Platform.Cloud;

namespace Tarnholm.Platform.Tests.Cloud;

public class JsonDatabaseTests
{
    [Fact]
    public async Task ASubtreeReadsBackAsJsonTextAndAnAbsentPathAsNull()
    {
        await using var cloud = new CloudTestStore();
        var id = (await cloud.Store.SignInAnonymouslyAsync()).UserId;

        await cloud.Store.SetValueAsync($"users/{id}/userName", "Guest");
        await cloud.Store.SetValueAsync($"users/{id}/level/levelNumber", 1);
        // The path may also be given as a list of keys, and it must reach the same node as the
        // slash-separated text.
        await cloud.Store.SetValueAsync(["users", id, "level", "xp"], 40);

        Assert.Equal("{\"levelNumber\":1,\"xp\":40}", await cloud.Store.GetJsonAsync($"users/{id}/level"));
        // One leading and one trailing slash are ignored, and a string leaf comes back as JSON
        // text with its quotes.
        Assert.Equal("\"Guest\"", await cloud.Store.GetJsonAsync($"/users/{id}/userName/"));
        Assert.Null(await cloud.Store.GetJsonAsync($"users/{id}/rank"));
        // Going below a plain string reads as absent and raises no error.
        Assert.Null(await cloud.Store.GetJsonAsync($"users/{id}/userName/deeper"));
    }

    [Fact]
    public async Task ArraysWrittenWholeReadBackAsArraysAndTakeElementWrites()
    {
        await using var cloud = new CloudTestStore();
        var id = (await cloud.Store.SignInAnonymouslyAsync()).UserId;
        var items = new JsonArray();
        for (var i = 0; i < 24; i++)
        {
            items.Add(0);
        }

        await cloud.Store.SetValueAsync($"users/{id}/items", items);
        // Index 7 lies inside the 24 elements, so only that element changes and the node stays an
        // array; element 8 is checked below to show its neighbour kept 0.
        await cloud.Store.SetValueAsync($"users/{id}/items/7", 3);
        await cloud.Store.SetValueAsync($"users/{id}/inventory/weapons", new JsonArray(-1, -1, -1, -1, -1, -1));
        await cloud.Store.SetValueAsync($"users/{id}/inventory/weapons/2", 5);
        await cloud.Store.SetValueAsync($"users/{id}/weeklyRewards/days", new JsonArray(true, false, false, false, false, false, false));
        await cloud.Store.SetValueAsync($"users/{id}/usedPromo", new JsonArray("WELCOME", "SPRING"));

        var record = JsonNode.Parse((await cloud.Store.GetJsonAsync($"users/{id}"))!)!;
        var storedItems = Assert.IsType<JsonArray>(record["items"]);
        Assert.Equal(24, storedItems.Count);
        Assert.Equal(3, (int)storedItems[7]!);
        Assert.Equal(0, (int)storedItems[8]!);
        Assert.Equal([-1, -1, 5, -1, -1, -1], record["inventory"]!["weapons"]!.AsArray().Select(n => (int)n!));
        Assert.True((bool)record["weeklyRewards"]!["days"]![0]!);
        Assert.Equal(["WELCOME", "SPRING"], record["usedPromo"]!.AsArray().Select(n => (string)n!));
    }

    [Fact]
    public async Task AnElementPastTheEndAppendsAndAGapMakesAnObject()
    {
        await using var cloud = new CloudTestStore();
        var id = (await cloud.Store.SignInAnonymouslyAsync()).UserId;
        await cloud.Store.SetValueAsync($"users/{id}/list", new JsonArray(1, 2));

        // Index 2 equals the current length of 2, so the write extends the array.
        await cloud.Store.SetValueAsync($"users/{id}/list/2", 3);
        Assert.Equal("[1,2,3]", await cloud.Store.GetJsonAsync($"users/{id}/list"));

        // With three elements, index 9 would leave 3 to 8 unfilled. The node therefore turns into
        // an object keyed by the old indexes, and later readers can't assume an array there.
        await cloud.Store.SetValueAsync($"users/{id}/list/9", 10);
        Assert.Equal("{\"0\":1,\"1\":2,\"2\":3,\"9\":10}", await cloud.Store.GetJsonAsync($"users/{id}/list"));
    }

    [Fact]
    public async Task RemovingTheLastChildRemovesItsParents()
    {
        await using var cloud = new CloudTestStore();
        var id = (await cloud.Store.SignInAnonymouslyAsync()).UserId;
        await cloud.Store.SetValueAsync($"users/{id}/a/b/c", 1);
        // Empty objects are not stored, so "empty" vanishes from this value and only x remains in
        // the record read below.
        await cloud.Store.SetValueAsync($"users/{id}/keep", new JsonObject { ["empty"] = new JsonObject(), ["x"] = 1 });

        // Writing null removes c. That leaves b empty, then a, so both go too, while the sibling
        // "keep" stays.
        await cloud.Store.SetValueAsync($"users/{id}/a/b/c", null);
        Assert.Null(await cloud.Store.GetJsonAsync($"users/{id}/a"));
        Assert.Equal("{\"keep\":{\"x\":1}}", await cloud.Store.GetJsonAsync($"users/{id}"));

        await cloud.Store.SetValueAsync($"users/{id}", null);
        Assert.Null(await cloud.Store.GetJsonAsync($"users/{id}"));
    }

    [Fact]
    public async Task WritesApplyInTheOrderIssued()
    {
        await using var cloud = new CloudTestStore();
        var id = (await cloud.Store.SignInAnonymouslyAsync()).UserId;
        var writes = new List<Task>();
        // The array is reset at i = 0, 50, 100 and 150, so a reset applied out of turn would wipe
        // newer elements. After the last reset, index 0 is last written by 198, index 1 by 199 and
        // index 2 by 197, which gives [198,199,197].
        for (var i = 0; i < 200; i++)
        {
            if (i % 50 == 0)
            {
                writes.Add(cloud.Store.SetValueAsync($"users/{id}/items", new JsonArray(-1, -1, -1)));
            }

            writes.Add(cloud.Store.SetValueAsync($"users/{id}/gold", i));
            writes.Add(cloud.Store.SetValueAsync($"users/{id}/items/{i % 3}", i));
        }

        writes.Add(cloud.Store.SetValueAsync($"users/{id}/flag", true));
        // The removal sits between two writes to the same key, so any swap in order would leave
        // true or nothing in place of "last".
        writes.Add(cloud.Store.SetValueAsync($"users/{id}/flag", null));
        writes.Add(cloud.Store.SetValueAsync($"users/{id}/flag", "last"));

        // Issued after the unawaited writes, so it sees all of them.
        var read = await cloud.Store.GetJsonAsync($"users/{id}");
        await Task.WhenAll(writes);

        var record = JsonNode.Parse(read!)!;
        Assert.Equal(199, (int)record["gold"]!);
        Assert.Equal("[198,199,197]", record["items"]!.ToJsonString());
        Assert.Equal("last", (string)record["flag"]!);
    }

    [Fact]
    public async Task ACallersLaterChangeToItsValueDoesNotReachTheStore()
    {
        await using var cloud = new CloudTestStore();
        var id = (await cloud.Store.SignInAnonymouslyAsync()).UserId;
        var days = new JsonArray(false, false);

        var write = cloud.Store.SetValueAsync($"users/{id}/days", days);
        // The array is changed after the call but before its task is awaited, so the store must
        // have captured the value by the time SetValueAsync returned.
        days[0] = true;
        await write;

        Assert.Equal("[false,false]", await cloud.Store.GetJsonAsync($"users/{id}/days"));
    }

    /// <summary>
    /// The ids exist only once the test has created its users, so {other} and {own} are
    /// placeholders filled in there. The bare {own} case shows that an id without the leading users
    /// key grants nothing.
    /// </summary>
    public static TheoryData<string> ForeignPaths => ["", "users", "users/{other}", "users/{other}/gold", "config/x", "{own}", "admin/{own}"];

    [Theory]
    [MemberData(nameof(ForeignPaths))]
    public async Task PathsOutsideTheOwnNodeAreRefused(string pattern)
    {
        await using var cloud = new CloudTestStore();
        // Creating the account also signs it in, which is why the next line may write its gold;
        // the anonymous sign-in then replaces it as current user.
        var other = (await cloud.Store.CreateUserWithEmailAndPasswordAsync("other@example.com", "password1")).UserId;
        await cloud.Store.SetValueAsync($"users/{other}/gold", 100);
        var own = (await cloud.Store.SignInAnonymouslyAsync()).UserId;
        var path = pattern.Replace("{other}", other, StringComparison.Ordinal).Replace("{own}", own, StringComparison.Ordinal);

        var write = await Assert.ThrowsAsync<DatabaseException>(() => cloud.Store.SetValueAsync(path, 1));
        var read = await Assert.ThrowsAsync<DatabaseException>(() => cloud.Store.GetJsonAsync(path));

        Assert.Equal(DatabaseError.PermissionDenied, write.Error);
        Assert.Equal(DatabaseError.PermissionDenied, read.Error);
        cloud.Store.SignOut();
        // Only the owner can read the record, so the test signs back in as that user to prove the
        // refused write left 100 unchanged.
        await cloud.Store.SignInWithEmailAndPasswordAsync("other@example.com", "password1");
        Assert.Equal("100", await cloud.Store.GetJsonAsync($"users/{other}/gold"));
    }

    [Fact]
    public async Task SignedOutAccessIsRefused()
    {
        await using var cloud = new CloudTestStore();
        var id = (await cloud.Store.SignInAnonymouslyAsync()).UserId;
        await cloud.Store.SetValueAsync($"users/{id}/gold", 100);
        // The record and its id still exist after this; what is missing is a signed-in user, so
        // even the former owner's path is refused.
        cloud.Store.SignOut();

        var write = await Assert.ThrowsAsync<DatabaseException>(() => cloud.Store.SetValueAsync($"users/{id}/gold", 5));
        var read = await Assert.ThrowsAsync<DatabaseException>(() => cloud.Store.GetJsonAsync($"users/{id}"));

        Assert.Equal(DatabaseError.PermissionDenied, write.Error);
        Assert.Equal(DatabaseError.PermissionDenied, read.Error);
    }

    [Fact]
    public async Task AWriteIssuedBeforeSignOutStillApplies()
    {
        await using var cloud = new CloudTestStore();
        var guest = await cloud.Store.SignInAnonymouslyAsync();

        // Permission is settled when the write is issued, so signing out before it has finished
        // must not cancel or refuse it.
        var write = cloud.Store.SetValueAsync($"users/{guest.UserId}/lastTime", "01/02/2024 10:00:00");
        cloud.Store.SignOut();
        await write;

        var again = await cloud.Store.SignInAnonymouslyAsync();
        // A second anonymous sign-in yields a new user, so the first guest's record is out of the
        // store's reach and has to be read from the database file.
        Assert.NotEqual(guest.UserId, again.UserId);
        Assert.Equal("01/02/2024 10:00:00", ReadDocument(cloud, guest.UserId)?["lastTime"]?.GetValue<string>());
    }

    /// <summary>
    /// The case a//b fails for the empty key between its slashes, and the tab case for a control
    /// character. Reads and writes must apply the same key rules.
    /// </summary>
    [Theory]
    [InlineData("gold.amount")]
    [InlineData("gold#")]
    [InlineData("$gold")]
    [InlineData("gold[0]")]
    [InlineData("gold]")]
    [InlineData("a//b")]
    [InlineData("tab\there")]
    public async Task KeysWithForbiddenCharactersAreRefused(string tail)
    {
        await using var cloud = new CloudTestStore();
        var id = (await cloud.Store.SignInAnonymouslyAsync()).UserId;

        var write = await Assert.ThrowsAsync<DatabaseException>(() => cloud.Store.SetValueAsync($"users/{id}/{tail}", 1));
        var read = await Assert.ThrowsAsync<DatabaseException>(() => cloud.Store.GetJsonAsync($"users/{id}/{tail}"));

        Assert.Equal(DatabaseError.InvalidPath, write.Error);
        Assert.Equal(DatabaseError.InvalidPath, read.Error);
    }

    [Fact]
    public async Task AValueHoldingAForbiddenKeyIsRefused()
    {
        await using var cloud = new CloudTestStore();
        var id = (await cloud.Store.SignInAnonymouslyAsync()).UserId;

        // The path is valid and the bad key sits two levels inside the value, so the check has to
        // walk nested objects. The error is InvalidValue, not InvalidPath, and nothing of the
        // value may be stored.
        var error = await Assert.ThrowsAsync<DatabaseException>(
            () => cloud.Store.SetValueAsync($"users/{id}/level", new JsonObject { ["inner"] = new JsonObject { ["a.b"] = 1 } }));

        Assert.Equal(DatabaseError.InvalidValue, error.Error);
        Assert.Null(await cloud.Store.GetJsonAsync($"users/{id}"));
    }

    // Depth is counted over the whole stored record: the keys below the own node plus the value's own nesting.
    [Theory]
    [InlineData(63, 0, true)]
    [InlineData(64, 0, true)]
    [InlineData(65, 0, false)]
    [InlineData(0, 64, true)]
    [InlineData(1, 64, false)]
    [InlineData(32, 32, true)]
    [InlineData(32, 33, false)]
    [InlineData(0, 65, false)]
    public async Task OneDepthLimitGovernsWritesAndReadsSoWhatIsAcceptedReadsBack(int pathKeys, int valueDepth, bool accepted)
    {
        await using var cloud = new CloudTestStore();
        var id = (await cloud.Store.SignInAnonymouslyAsync()).UserId;
        Assert.Equal(64, RecordLimits.MaximumDepth);
        if (pathKeys > 0)
        {
            // Existing data gives a refused write something it could damage. With no path keys the
            // write replaces the whole own node, so seeding would serve no purpose.
            await cloud.Store.SetValueAsync($"users/{id}/gold", 9500);
        }

        var path = new List<string> { "users", id };
        for (var i = 0; i < pathKeys; i++)
        {
            path.Add($"k{i}");
        }

        // The innermost value is a plain number that adds no depth; two rounds give {"n":{"n":1}},
        // depth 2. With 32 path keys, 32 rounds reach 64 and pass, while 33 reach 65 and are
        // refused.
        JsonNode value = 1;
        for (var i = 0; i < valueDepth; i++)
        {
            value = new JsonObject { ["n"] = value };
        }

        var before = await cloud.Store.GetJsonAsync($"users/{id}");
        // The call stands outside ThrowsAsync, so a refusal must arrive through the returned task
        // and not be thrown by the call itself.
        var write = cloud.Store.SetValueAsync(path, value);
        if (accepted)
        {
            await write;
            var record = await cloud.Store.GetJsonAsync($"users/{id}");
            Assert.NotNull(record);
            Assert.NotNull(await cloud.Store.GetJsonAsync(path));
            // Reading after a reopen shows that a record at the limit can also be loaded from
            // disk, with identical text.
            await cloud.ReopenAsync();
            Assert.Equal(record, await cloud.Store.GetJsonAsync($"users/{id}"));
        }
        else
        {
            var error = await Assert.ThrowsAsync<DatabaseException>(() => write);
            Assert.Equal(DatabaseError.InvalidValue, error.Error);
            Assert.Equal(before, await cloud.Store.GetJsonAsync($"users/{id}"));
        }
    }

    [Fact]
    public async Task DataSurvivesReopening()
    {
        await using var cloud = new CloudTestStore();
        var user = await cloud.Store.CreateUserWithEmailAndPasswordAsync("ann@example.com", "password1", "Ann");
        await cloud.Store.SetValueAsync($"users/{user.UserId}", new JsonObject { ["gold"] = 120, ["items"] = new JsonArray(1, 2) });

        await cloud.ReopenAsync();

        // Reopening restores the signed-in user as well as the data, and that session is what
        // permits the read on the next line.
        Assert.Equal(user, cloud.Store.CurrentUser);
        Assert.Equal("{\"gold\":120,\"items\":[1,2]}", await cloud.Store.GetJsonAsync($"users/{user.UserId}"));
    }

    [Fact]
    public async Task AClosedDatabaseAnswersWithATypedError()
    {
        await using var cloud = new CloudTestStore();
        var id = (await cloud.Store.SignInAnonymouslyAsync()).UserId;
        // The id was obtained beforehand, so the path is valid and the closed store is the sole
        // reason for the failure.
        await cloud.Store.DisposeAsync();

        var error = await Assert.ThrowsAsync<DatabaseException>(() => cloud.Store.SetValueAsync($"users/{id}/gold", 1));

        Assert.Equal(DatabaseError.Unavailable, error.Error);
        // The store is opened again before the fixture's own disposal runs at the end of the
        // method.
        await cloud.ReopenAsync();
    }

    /// <summary>
    /// Reads a user's whole record with SQL, past the store's ownership check. The result is null
    /// when there is no row or the document isn't text. The write under test must be awaited first,
    /// since this connection does not wait in the store's queue.
    /// </summary>
    internal static JsonNode? ReadDocument(CloudTestStore cloud, string userId)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={cloud.Paths.CloudStoreFile};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT document FROM records WHERE user_id = $id;";
        command.Parameters.AddWithValue("$id", userId);
        return command.ExecuteScalar() is string text ? JsonNode.Parse(text) : null;
    }
}
