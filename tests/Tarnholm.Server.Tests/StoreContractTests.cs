/*
 * Runs one table of named behaviours against each cloud implementation. Table pairs each name in
 * Cases with each store name, and Contract receives one pair, builds a CloudUnderTest for it,
 * looks the case up by name and awaits it. The cases sign in through cloud.Auth, read and write
 * through cloud.Database, and where the client's own view is not enough they check through helpers
 * on CloudUnderTest such as StoredRecordAsync. The case code never branches on the store, so an
 * expectation has to hold for both. Database paths start at users/{id}, so each case signs in
 * first to get an id.
 */
using System.Text.Json.Nodes;
using Tarnholm.Contract;
using Tarnholm.Platform.Cloud;

namespace Tarnholm.Server.Tests;

/// <summary>
/// What the game may count on from its cloud, whichever implementation serves it: every case runs
/// against the embedded SQLite store and against the HTTP client talking to a real server on PostgreSQL.
/// </summary>
[Collection(PostgresCollection.Name)]
public class StoreContractTests(PostgresFixture postgres)
{
    /// <summary>
    /// Passed unchanged to CloudUnderTest.CreateAsync, which picks the implementation by this name.
    /// Another entry here would run the whole case table once more.
    /// </summary>
    private static readonly string[] Stores = ["embedded", "server"];

    /// <summary>
    /// The key serves both as the behaviour argument of the theory and as the lookup key in
    /// Contract. The case methods carry no test attribute, so a new one runs only once it is
    /// registered here.
    /// </summary>
    private static readonly Dictionary<string, Func<CloudUnderTest, Task>> Cases = new()
    {
        ["subtree reads and absent paths"] = SubtreeReads,
        ["arrays stay arrays and take element writes"] = Arrays,
        ["writes and reads apply in the order issued"] = Ordering,
        ["removing the last child removes its parents"] = Pruning,
        ["paths outside the own node are refused"] = ForeignPaths,
        ["signed-out access is refused; a write issued before sign-out applies"] = SignedOut,
        ["bad keys and values are typed errors and store nothing"] = BadKeys,
        ["a write past the record size cap is refused and leaves the record as it was"] = SizeCap,
        ["account errors are typed; unknown address and wrong password read the same"] = AccountErrors,
        ["an address in another Unicode form or case is the same account"] = UnicodeForms,
        ["linking a guest keeps its id and record"] = Linking,
        ["deletion takes the record along and leaves no stub"] = Deletion,
        ["a reset code from the outbox sets a new password once"] = PasswordReset,
    };

    /// <summary>
    /// Builds the cross product of cases and stores: 13 cases and 2 stores give 26 rows. Rows hold
    /// plain strings rather than delegates, so the test runner can show and select each one by its
    /// arguments.
    /// </summary>
    public static TheoryData<string, string> Table()
    {
        var table = new TheoryData<string, string>();
        foreach (var name in Cases.Keys)
        {
            foreach (var store in Stores)
            {
                table.Add(name, store);
            }
        }

        return table;
    }

    /// <summary>
    /// SkippableTheory lets a row end as skipped instead of failed when code below it raises a
    /// skip.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Table))]
    public async Task Contract(string behaviour, string store)
    {
        // Each row gets its own cloud, disposed when the case ends or throws, so a signed-in user
        // does not carry over to the next row. The postgres fixture is shared by the rows.
        await using var cloud = await CloudUnderTest.CreateAsync(store, postgres);
        await Cases[behaviour](cloud);
    }

    /// <summary>
    /// The GUID makes each address unique, so a sign-up cannot collide with an account left in a
    /// shared database by another row or an earlier run.
    /// </summary>
    private static string Mail(string who) => $"{who}-{Guid.NewGuid():N}@example.com";

    private static async Task SubtreeReads(CloudUnderTest cloud)
    {
        var id = (await cloud.Auth.SignInAnonymouslyAsync()).UserId;
        await cloud.Database.SetValueAsync($"users/{id}/userName", "Guest");
        await cloud.Database.SetValueAsync($"users/{id}/level/levelNumber", 1);
        // The segment-array overload must reach the same node as the slash-separated string: xp
        // lands beside levelNumber in one level object.
        await cloud.Database.SetValueAsync(["users", id, "level", "xp"], 40);

        // Comparing raw JSON text also pins the member order, here the order of writing, and the
        // absence of extra whitespace.
        Assert.Equal("{\"levelNumber\":1,\"xp\":40}", await cloud.Database.GetJsonAsync($"users/{id}/level"));
        // One slash at either end of a path is ignored, and a string value comes back as JSON,
        // quotes included.
        Assert.Equal("\"Guest\"", await cloud.Database.GetJsonAsync($"/users/{id}/userName/"));
        Assert.Equal("{\"userName\":\"Guest\",\"level\":{\"levelNumber\":1,\"xp\":40}}", await cloud.Database.GetJsonAsync($"users/{id}"));
        Assert.Null(await cloud.Database.GetJsonAsync($"users/{id}/rank"));
        // Going below a scalar reads as absent, not as an error: userName holds a string, so it
        // has no child.
        Assert.Null(await cloud.Database.GetJsonAsync($"users/{id}/userName/deeper"));
    }

    private static async Task Arrays(CloudUnderTest cloud)
    {
        var id = (await cloud.Auth.SignInAnonymouslyAsync()).UserId;
        // The cast runs once per element and creates a separate node each time, which matters
        // because a JsonNode can have only one parent.
        await cloud.Database.SetValueAsync($"users/{id}/items", new JsonArray([.. Enumerable.Range(0, 24).Select(_ => (JsonNode?)0)]));
        await cloud.Database.SetValueAsync($"users/{id}/items/7", 3);
        await cloud.Database.SetValueAsync($"users/{id}/inventory/weapons", new JsonArray(-1, -1, -1, -1, -1, -1));
        await cloud.Database.SetValueAsync($"users/{id}/inventory/weapons/2", 5);
        await cloud.Database.SetValueAsync($"users/{id}/usedPromo", new JsonArray("WELCOME", "SPRING"));
        await cloud.Database.SetValueAsync($"users/{id}/list", new JsonArray(1, 2));
        // The list has two elements, so index 2 equals its length and the write appends, giving
        // [1,2,3].
        await cloud.Database.SetValueAsync($"users/{id}/list/2", 3);

        var record = JsonNode.Parse((await cloud.Database.GetJsonAsync($"users/{id}"))!)!;
        var items = Assert.IsType<JsonArray>(record["items"]);
        Assert.Equal(24, items.Count);
        Assert.Equal(3, (int)items[7]!);
        Assert.Equal("[-1,-1,5,-1,-1,-1]", record["inventory"]!["weapons"]!.ToJsonString());
        Assert.Equal("[\"WELCOME\",\"SPRING\"]", record["usedPromo"]!.ToJsonString());
        Assert.Equal("[1,2,3]", record["list"]!.ToJsonString());

        // With three elements, index 9 would leave a gap at 3 to 8. The array turns into an object
        // keyed by index instead of being padded with nulls.
        await cloud.Database.SetValueAsync($"users/{id}/list/9", 10);
        Assert.Equal("{\"0\":1,\"1\":2,\"2\":3,\"9\":10}", await cloud.Database.GetJsonAsync($"users/{id}/list"));
    }

    private static async Task Ordering(CloudUnderTest cloud)
    {
        var id = (await cloud.Auth.SignInAnonymouslyAsync()).UserId;
        // Tasks are collected without being awaited, so many operations are outstanding at once
        // and the order of the calls alone decides the result.
        var writes = new List<Task>();
        for (var i = 0; i < 60; i++)
        {
            // The array is reset at i = 0, 20 and 40. After the last reset the element writes go
            // on to i = 59, and since 57 % 3 = 0, 58 % 3 = 1 and 59 % 3 = 2, the final array is
            // [57,58,59]. A reset applied late would leave -1 in some slots.
            if (i % 20 == 0)
            {
                writes.Add(cloud.Database.SetValueAsync($"users/{id}/items", new JsonArray(-1, -1, -1)));
            }

            writes.Add(cloud.Database.SetValueAsync($"users/{id}/gold", i));
            writes.Add(cloud.Database.SetValueAsync($"users/{id}/items/{i % 3}", i));
        }

        writes.Add(cloud.Database.SetValueAsync($"users/{id}/flag", true));
        // Null removes the flag between two writes to it. If it were applied last, the flag would
        // be missing from the record.
        writes.Add(cloud.Database.SetValueAsync($"users/{id}/flag", null));
        writes.Add(cloud.Database.SetValueAsync($"users/{id}/flag", "last"));

        // Issued after the unawaited writes, so it sees all of them.
        var read = await cloud.Database.GetJsonAsync($"users/{id}");
        // The read already holds its result here. Awaiting the writes makes the case fail if one
        // of them was refused.
        await Task.WhenAll(writes);

        var record = JsonNode.Parse(read!)!;
        Assert.Equal(59, (int)record["gold"]!);
        Assert.Equal("[57,58,59]", record["items"]!.ToJsonString());
        Assert.Equal("last", (string)record["flag"]!);
    }

    private static async Task Pruning(CloudUnderTest cloud)
    {
        var id = (await cloud.Auth.SignInAnonymouslyAsync()).UserId;
        await cloud.Database.SetValueAsync($"users/{id}/a/b/c", 1);
        // The empty object is dropped when it is stored, so keep holds only x.
        await cloud.Database.SetValueAsync($"users/{id}/keep", new JsonObject { ["empty"] = new JsonObject(), ["x"] = 1 });

        // Writing null deletes c. That leaves b empty, then a, and both go with it, while keep
        // stays because it still has a child.
        await cloud.Database.SetValueAsync($"users/{id}/a/b/c", null);
        Assert.Null(await cloud.Database.GetJsonAsync($"users/{id}/a"));
        Assert.Equal("{\"keep\":{\"x\":1}}", await cloud.Database.GetJsonAsync($"users/{id}"));

        // Null at the top of the own node clears everything, and the stored record must then be
        // null as well, not an empty object.
        await cloud.Database.SetValueAsync($"users/{id}", null);
        Assert.Null(await cloud.Database.GetJsonAsync($"users/{id}"));
        Assert.Null(await cloud.StoredRecordAsync(id));
    }

    private static async Task ForeignPaths(CloudUnderTest cloud)
    {
        var email = Mail("other");
        // The other account writes its own gold while signed in, so there is real data at the
        // refused paths and a leak or an overwrite would show.
        var other = (await cloud.Auth.CreateUserWithEmailAndPasswordAsync(email, "password1")).UserId;
        await cloud.Database.SetValueAsync($"users/{other}/gold", 100);
        cloud.Auth.SignOut();
        var own = (await cloud.Auth.SignInAnonymouslyAsync()).UserId;

        // Covers the root, the users container, another user's record and a child of it, a
        // different top-level node, and the own id without the users prefix or under another one.
        // Owning the id is not enough; the path must run through users/{own}.
        foreach (var path in new[] { "", "users", $"users/{other}", $"users/{other}/gold", "config/x", own, $"admin/{own}" })
        {
            var write = await Assert.ThrowsAsync<DatabaseException>(() => cloud.Database.SetValueAsync(path, 1));
            var read = await Assert.ThrowsAsync<DatabaseException>(() => cloud.Database.GetJsonAsync(path));
            Assert.Equal(DatabaseError.PermissionDenied, write.Error);
            Assert.Equal(DatabaseError.PermissionDenied, read.Error);
        }

        // Still 100: neither the refused write of 1 to the gold path nor the one to the whole
        // record changed anything.
        Assert.Equal("{\"gold\":100}", await cloud.StoredRecordAsync(other));
    }

    private static async Task SignedOut(CloudUnderTest cloud)
    {
        var guest = await cloud.Auth.SignInAnonymouslyAsync();
        // Started while the guest is signed in but awaited only after SignOut, so it must go
        // through with the identity held when it was issued.
        var write = cloud.Database.SetValueAsync($"users/{guest.UserId}/lastTime", "01/02/2024 10:00:00");
        cloud.Auth.SignOut();
        await write;

        Assert.Null(cloud.Auth.CurrentUser);
        // Even the path this guest owned a moment ago is refused once nobody is signed in.
        var refusedWrite = await Assert.ThrowsAsync<DatabaseException>(() => cloud.Database.SetValueAsync($"users/{guest.UserId}/gold", 5));
        var refusedRead = await Assert.ThrowsAsync<DatabaseException>(() => cloud.Database.GetJsonAsync($"users/{guest.UserId}"));
        Assert.Equal(DatabaseError.PermissionDenied, refusedWrite.Error);
        Assert.Equal(DatabaseError.PermissionDenied, refusedRead.Error);
        Assert.Equal("{\"lastTime\":\"01/02/2024 10:00:00\"}", await cloud.StoredRecordAsync(guest.UserId));
    }

    private static async Task BadKeys(CloudUnderTest cloud)
    {
        var id = (await cloud.Auth.SignInAnonymouslyAsync()).UserId;
        // All these paths lie under the own node, so the refusal comes from the key and not from
        // ownership. An empty segment in the middle is an error, unlike the slashes at the ends
        // that SubtreeReads accepts.
        foreach (var tail in new[] { "gold.amount", "gold#", "$gold", "gold[0]", "gold]", "a//b", "tab\there" })
        {
            var write = await Assert.ThrowsAsync<DatabaseException>(() => cloud.Database.SetValueAsync($"users/{id}/{tail}", 1));
            var read = await Assert.ThrowsAsync<DatabaseException>(() => cloud.Database.GetJsonAsync($"users/{id}/{tail}"));
            Assert.Equal(DatabaseError.InvalidPath, write.Error);
            Assert.Equal(DatabaseError.InvalidPath, read.Error);
        }

        // The path is valid and the bad key sits one level down inside the value, so the check
        // must walk the whole value, and it reports InvalidValue rather than InvalidPath.
        var value = await Assert.ThrowsAsync<DatabaseException>(
            () => cloud.Database.SetValueAsync($"users/{id}/level", new JsonObject { ["inner"] = new JsonObject { ["a.b"] = 1 } }));
        Assert.Equal(DatabaseError.InvalidValue, value.Error);
        // A signed-in guest has no stored record until a write succeeds, so null shows that none
        // of the refused writes left anything behind.
        Assert.Null(await cloud.StoredRecordAsync(id));
    }

    private static async Task AccountErrors(CloudUnderTest cloud)
    {
        // Assert.ThrowsAsync needs exactly AuthException, so any other exception type fails the
        // case before the error code is compared.
        async Task<AuthError> Fails(Func<Task> action) => (await Assert.ThrowsAsync<AuthException>(action)).Error;

        var email = Mail("ann");
        Assert.Equal(AuthError.MissingEmail, await Fails(() => cloud.Auth.CreateUserWithEmailAndPasswordAsync(" ", "password1")));
        Assert.Equal(AuthError.InvalidEmail, await Fails(() => cloud.Auth.CreateUserWithEmailAndPasswordAsync("ann.example.com", "password1")));
        Assert.Equal(AuthError.WeakPassword, await Fails(() => cloud.Auth.CreateUserWithEmailAndPasswordAsync(email, "12345")));
        // The three refused sign-ups must not have signed anyone in, so there is no user to
        // delete.
        Assert.Equal(AuthError.NoSignedInUser, await Fails(() => cloud.Auth.DeleteCurrentUserAsync()));

        var ann = await cloud.Auth.CreateUserWithEmailAndPasswordAsync(email, "password1", "Ann");
        // Creating an account also signs it in, without a separate sign-in call.
        Assert.Equal(new AuthUser(ann.UserId, email, "Ann", false), cloud.Auth.CurrentUser);
        Assert.Equal(AuthError.AlreadyLinked, await Fails(() => cloud.Auth.LinkAnonymousWithEmailAsync(Mail("x"), "password1")));
        cloud.Auth.SignOut();
        Assert.Equal(AuthError.EmailAlreadyInUse, await Fails(() => cloud.Auth.CreateUserWithEmailAndPasswordAsync(email.ToUpperInvariant(), "password2")));

        var unknown = await Assert.ThrowsAsync<AuthException>(() => cloud.Auth.SignInWithEmailAndPasswordAsync(Mail("nobody"), "password1"));
        var wrong = await Assert.ThrowsAsync<AuthException>(() => cloud.Auth.SignInWithEmailAndPasswordAsync(email, "password2"));
        // The two messages must match, so the text shown to a player does not tell whether an
        // address has an account. The code for an unknown address may be either of two values,
        // while a wrong password must give WrongPassword.
        Assert.Equal(unknown.Message, wrong.Message);
        Assert.Contains(unknown.Error, new[] { AuthError.UserNotFound, AuthError.WrongPassword });
        Assert.Equal(AuthError.WrongPassword, wrong.Error);
        Assert.Null(cloud.Auth.CurrentUser);

        // Surrounding spaces and letter case in the address are ignored at sign-in, and the same
        // user id comes back.
        var again = await cloud.Auth.SignInWithEmailAndPasswordAsync($"  {email.ToUpperInvariant()} ", "password1");
        Assert.Equal(ann.UserId, again.UserId);
    }

    private static async Task Linking(CloudUnderTest cloud)
    {
        var guest = await cloud.Auth.SignInAnonymouslyAsync();
        // Signing in anonymously while already a guest returns the same object instead of creating
        // a second guest.
        Assert.Same(guest, await cloud.Auth.SignInAnonymouslyAsync());
        await cloud.Database.SetValueAsync($"users/{guest.UserId}/gold", 250);
        var email = Mail("linked");

        // Linking adds the address and password to the existing id. The record is keyed by that
        // id, so the gold written as a guest is still there after signing out and back in.
        var linked = await cloud.Auth.LinkAnonymousWithEmailAsync(email, "password1", "Linked");

        Assert.Equal(new AuthUser(guest.UserId, email, "Linked", false), linked);
        cloud.Auth.SignOut();
        var back = await cloud.Auth.SignInWithEmailAndPasswordAsync(email, "password1");
        Assert.Equal(guest.UserId, back.UserId);
        Assert.Equal("250", await cloud.Database.GetJsonAsync($"users/{guest.UserId}/gold"));
    }

    private static async Task Deletion(CloudUnderTest cloud)
    {
        var email = Mail("gone");
        var user = await cloud.Auth.CreateUserWithEmailAndPasswordAsync(email, "password1");
        await cloud.Database.SetValueAsync($"users/{user.UserId}", new JsonObject { ["gold"] = 5, ["items"] = new JsonArray(1) });

        // A write issued just before the deletion is applied first; nothing written after brings the record back.
        var last = cloud.Database.SetValueAsync($"users/{user.UserId}/gem", 1);
        await cloud.Auth.DeleteCurrentUserAsync();
        // Awaiting it shows that the write completed normally and was not failed by the deletion
        // that followed.
        await last;

        Assert.Null(cloud.Auth.CurrentUser);
        Assert.False(await cloud.AccountExistsAsync(user.UserId));
        Assert.Null(await cloud.StoredRecordAsync(user.UserId));
        await Assert.ThrowsAsync<AuthException>(() => cloud.Auth.SignInWithEmailAndPasswordAsync(email, "password1"));

        // The address is free again after deletion, but the new account gets a new id and starts
        // without a record.
        var fresh = await cloud.Auth.CreateUserWithEmailAndPasswordAsync(email, "password1");
        Assert.NotEqual(user.UserId, fresh.UserId);
        Assert.Null(await cloud.Database.GetJsonAsync($"users/{fresh.UserId}"));
    }

    private static async Task UnicodeForms(CloudUnderTest cloud)
    {
        // Mail would give each call a different tag. Here both spellings share one, so they differ
        // only in accent form and case.
        var tag = Guid.NewGuid().ToString("N");
        // Here é is one code point; the later spelling is E followed by the combining accent
        // U+0301. They match only if the address is normalised as well as case-folded.
        var composed = $"jos\u00e9-{tag}@example.com";
        var created = await cloud.Auth.CreateUserWithEmailAndPasswordAsync(composed, "password1");
        cloud.Auth.SignOut();

        // The same address typed with a combining accent, and in capitals: no second account, and it signs in.
        var decomposed = $"JOSE\u0301-{tag}@example.com";
        var twin = await Assert.ThrowsAsync<AuthException>(() => cloud.Auth.CreateUserWithEmailAndPasswordAsync(decomposed, "password2"));
        Assert.Equal(AuthError.EmailAlreadyInUse, twin.Error);
        var signedIn = await cloud.Auth.SignInWithEmailAndPasswordAsync(decomposed, "password1");
        Assert.Equal(created.UserId, signedIn.UserId);
        // The account keeps the address as first registered, not as typed at this sign-in.
        Assert.Equal(composed, signedIn.Email);
    }

    private static async Task SizeCap(CloudUnderTest cloud)
    {
        var id = (await cloud.Auth.SignInAnonymouslyAsync()).UserId;
        // Each chunk is 100,000 ASCII characters: two make about 200,000 bytes, under the 262,144
        // of 256 KB, and three make about 300,000.
        var chunk = new string('x', 100_000);
        await cloud.Database.SetValueAsync($"users/{id}/a", chunk);
        await cloud.Database.SetValueAsync($"users/{id}/b", chunk);
        var before = await cloud.StoredRecordAsync(id);

        // Each chunk fits in a request; the third takes the record past 256 KB.
        var refused = await Assert.ThrowsAsync<DatabaseException>(() => cloud.Database.SetValueAsync($"users/{id}/c", chunk));

        Assert.Equal(DatabaseError.RecordTooLarge, refused.Error);
        Assert.Equal(before, await cloud.StoredRecordAsync(id));
        // Removing a brings the record down to one chunk, so the same write that was refused now
        // fits. The cap applies to the current size, and a refusal does not block later writes.
        await cloud.Database.SetValueAsync($"users/{id}/a", null);
        await cloud.Database.SetValueAsync($"users/{id}/c", chunk);
        Assert.Equal(chunk, JsonNode.Parse((await cloud.Database.GetJsonAsync($"users/{id}/c"))!)!.GetValue<string>());
    }

    private static async Task PasswordReset(CloudUnderTest cloud)
    {
        var email = Mail("forgot");
        await cloud.Auth.CreateUserWithEmailAndPasswordAsync(email, "password1");
        cloud.Auth.SignOut();

        // A reset for an address without an account completes without an error, just like one for
        // a known address.
        await cloud.Auth.SendPasswordResetEmailAsync(Mail("nobody"));
        await cloud.Auth.SendPasswordResetEmailAsync(email);

        var message = await cloud.ResetMessageAsync(email);
        // The code is the one line of exactly 24 ASCII letters or digits once trimmed, which also
        // drops a trailing carriage return. Single throws if no line or more than one line fits,
        // so a change to the message layout can break this.
        var code = message.Split('\n').Select(l => l.Trim()).Single(l => l.Length == 24 && l.All(char.IsAsciiLetterOrDigit));
        await cloud.Auth.ConfirmPasswordResetAsync(code, "password2");
        var reused = await Assert.ThrowsAsync<AuthException>(() => cloud.Auth.ConfirmPasswordResetAsync(code, "password3"));
        Assert.Equal(AuthError.InvalidActionCode, reused.Error);

        // The old password stops working. The sign-in below with password2 also shows that the
        // refused second use of the code did not set password3.
        await Assert.ThrowsAsync<AuthException>(() => cloud.Auth.SignInWithEmailAndPasswordAsync(email, "password1"));
        await cloud.Auth.SignInWithEmailAndPasswordAsync(email, "password2");
    }
}
