/*
 * Checks that records stay with their account through sign-out, failed reads, late reads and a
 * changed store session. Several tests slip a ControlledDatabase between DatabaseManager and the
 * store to fail, hold or count reads. Accounts are prepared and results inspected through the
 * store directly, which that wrapper does not touch.
 */
using Tarnholm.Contract;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Cloud;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>A record is only ever written under the account it was loaded or created for.</summary>
public class RecordOwnershipTests
{
    [Fact]
    public void A_failed_read_after_sign_out_leaves_no_old_record_and_writes_nothing()
    {
        // Filled in by the wrapper callback while the ProfileWorld constructor runs, hence the
        // null-forgiving use later.
        ControlledDatabase? database = null;
        using var p = new ProfileWorld(wrapDatabase: store => database = new ControlledDatabase(store));
        p.SignUpAndLoad("first@example.com");
        p.Run(() => p.Db.Gold = 999);
        p.Run(() => p.Auth.Logout());
        // Signing out drops the 999 and puts back the new player's 100, with no record counted as
        // loaded.
        Assert.False(p.Db.IsRecordLoaded);
        Assert.Equal(100, p.Db.Gold);

        p.Await(() => p.Store.CreateUserWithEmailAndPasswordAsync("second@example.com", "secret-pw"));
        p.Settle();
        database!.FailReads = true;
        Assert.False(p.Await(() => p.Auth.SignInWithEmail("second@example.com", "secret-pw", remember: false)));

        Assert.Null(p.Auth.User);
        Assert.Equal(100, p.Db.Gold);
        // Auth has no user now, but the store's session is still open, so this write could have
        // landed under the second account. The null record below shows that it did not.
        p.Run(() => p.Db.Gold = 5);
        p.Settle();
        Assert.Null(p.StoredRecord());
        Assert.Contains(p.Log.Entries, e => e.Message.StartsWith("UserData couldn't be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_late_read_never_replaces_a_newer_record()
    {
        ControlledDatabase? database = null;
        using var p = new ProfileWorld(wrapDatabase: store => database = new ControlledDatabase(store));
        p.SignUpAndLoad();
        p.Run(() => p.Db.Gold = 300);
        p.Settle();

        // The read is held, and one frame lets the load issue it. The new record is then made
        // while the answer is outstanding, so on release the stored 300 arrives late: the load
        // must report false and leave 777 in place.
        database!.Hold();
        var load = p.Run(() => p.Db.LoadUserData());
        p.World.Step();
        p.Run(() =>
        {
            p.Db.CreatUserData("Fresh", null);
            p.Db.Gold = 777;
        });
        database.Release();
        Assert.False(p.Finish(load));
        Assert.Equal(("Fresh", 777), (p.Db.UserName, p.Db.Gold));
        Assert.True(p.Db.IsRecordLoaded);
    }

    [Fact]
    public void A_missing_document_is_created_once_and_used_without_a_second_read()
    {
        ControlledDatabase? database = null;
        using var p = new ProfileWorld(wrapDatabase: store => database = new ControlledDatabase(store));
        p.Await(() => p.Store.CreateUserWithEmailAndPasswordAsync("new@example.com", "secret-pw"));

        Assert.True(p.Await(() => p.Auth.SignInWithEmail("new@example.com", "secret-pw", remember: false)));
        p.StepUntil(() => p.SceneName == AuthenticationManager.MenuScene);
        // A further second of frames gives a stray second read time to show up in the count.
        p.World.StepSeconds(1);

        Assert.Equal(1, database!.Reads);
        Assert.Equal(100, (int?)p.Stored("gold"));
    }

    [Fact]
    public void The_store_refuses_a_write_to_another_accounts_node()
    {
        using var p = new ProfileWorld();
        var first = p.SignUpAndLoad("first@example.com");

        // Another account takes over the store's session behind the game's back.
        p.Await(() => p.Store.CreateUserWithEmailAndPasswordAsync("other@example.com", "secret-pw"));
        p.Run(() => p.Db.Gold = 1);
        p.Settle();

        Assert.Contains(p.Log.Entries, e => e.Message.StartsWith("Record field gold could not be saved: Permission denied", StringComparison.Ordinal));
        // The first account must be back in the store's session before its node can be read; gold
        // is still 100, not the refused 1.
        p.Await(() => p.Store.SignInWithEmailAndPasswordAsync("first@example.com", "secret-pw"));
        Assert.Equal(first.UserId, p.Store.CurrentUser!.UserId);
        Assert.Equal(100, (int?)p.Stored("gold"));
        // Started with Run and only waited for, so the failure stays on the task to be examined. A
        // task wraps its failure in an AggregateException, hence InnerException.
        var foreign = p.Run(() => p.Database.GetJsonAsync([DatabasePath.UsersKey, "someone-else"]));
        p.StepUntil(() => foreign.IsCompleted);
        Assert.Equal(DatabaseError.PermissionDenied, Assert.IsType<DatabaseException>(foreign.Exception?.InnerException).Error);
    }
}
