/*
 * Runs logout, account deletion and guest linking in a ProfileWorld and checks what is left of the
 * session in Auth, the signed-in account in Store, the loaded record in Db and the stored data. A
 * test first signs a player in, then starts the operation through Run or Await and steps the world
 * until the scene it expects is there. Auth.User and Store.CurrentUser are checked apart because a
 * guest's logout clears the first and keeps the second.
 */
using Tarnholm.Game.Profile;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>Logout, deletion and guest linking, as the menu and settings call them.</summary>
public class AccountLifecycleTests
{
    /// <summary>
    /// Waits for the energy component as well as the scene name, because the tests that use this
    /// later assert that the component is gone, which would prove nothing if it had never appeared.
    /// </summary>
    private static void EnterMenu(ProfileWorld p) =>
        p.StepUntil(() => p.SceneName == AuthenticationManager.MenuScene && p.World.TryGet<EnergyManager>() is not null);

    [Fact]
    public void Logging_out_of_an_e_mail_account_signs_out_forgets_the_record_and_shows_sign_in()
    {
        using var p = new ProfileWorld(energyInMenu: true);
        p.SignUpAndLoad();
        // Starts at 1 so that the 0 read at the end has to come from the logout.
        p.Preferences.SetInt("loginRemember", 1);
        EnterMenu(p);
        p.Time.Advance(TimeSpan.FromSeconds(600));

        p.Run(() => p.Auth.Logout());
        p.StepUntil(() => p.SceneName == AuthenticationManager.AuthenticationScene);
        // One more step after the scene change lets the work that follows it run before the screen
        // and the energy component are checked.
        p.World.Step();

        Assert.Null(p.Auth.User);
        Assert.Null(p.Store.CurrentUser);
        Assert.False(p.Db.IsRecordLoaded);
        Assert.Null(p.World.TryGet<EnergyManager>());
        Assert.Equal(0, p.Preferences.GetInt("loginRemember"));
        Assert.True(p.Screen.CanvasObject.ActiveSelf);
        Assert.Contains(p.Log.Entries, e => e.Message == "Kullanıcı çıkış yaptı.");
        Assert.Contains(p.Analytics.Events, e => e.Name == "Logout");
    }

    [Fact]
    public void Logout_and_linking_a_guest_keep_the_energy_time_under_way()
    {
        using var p = new ProfileWorld();
        var account = p.SignUpAndLoad();
        // Taken before the clock moves on by 600 seconds, so a logout that stamped the current
        // time into the record would make the two texts differ.
        var counted = (string?)p.Stored("lastTime");
        p.Time.Advance(TimeSpan.FromSeconds(600));

        p.Run(() => p.Auth.Logout());
        // Signs in at the store directly, past the game's own sign-in flow, so the value read next
        // is the one logout left behind.
        p.Await(() => p.Store.SignInWithEmailAndPasswordAsync(account.Email!, "secret-pw"));
        Assert.Equal(counted, (string?)p.Stored("lastTime"));

        using var g = new ProfileWorld();
        g.ShowSignIn();
        Assert.True(g.Await(() => g.Screen.GuestSignIn()));
        // The guest's count is remembered before 900 seconds pass; the linked record has to carry
        // this time, not the time of linking. It is compared as text because that is how the
        // record stores it.
        var guestCounted = g.Db.LastTime;
        g.Time.Advance(TimeSpan.FromSeconds(900));
        Assert.True(g.Await(() => g.Auth.LinkGuestToEmail("linked@example.com", "secret-pw", "Ayla")));
        g.Settle();
        Assert.Equal(RecordDate.Format(guestCounted), (string?)g.Stored("lastTime"));
    }

    [Fact]
    public void Logging_out_of_a_guest_keeps_the_guest_signed_in_at_the_service_to_come_back_to()
    {
        using var p = new ProfileWorld();
        p.ShowSignIn();
        Assert.True(p.Await(() => p.Screen.GuestSignIn()));
        var guest = p.Auth.User!;
        p.Run(() => p.Db.Gold = 321);

        p.Run(() => p.Auth.Logout());
        p.StepUntil(() => p.SceneName == AuthenticationManager.AuthenticationScene);
        p.World.Step();
        // An anonymous account has no password to sign in with again, so the service must keep it
        // current while the game's own session ends.
        Assert.Equal(guest.UserId, p.Store.CurrentUser!.UserId);
        Assert.Null(p.Auth.User);

        Assert.True(p.Await(() => p.Screen.GuestSignIn()));
        // The same user id together with the 321 gold set earlier shows that the second guest
        // sign-in resumed the old account instead of making a new one.
        Assert.Equal((guest.UserId, 321), (p.Auth.User!.UserId, p.Db.Gold));
    }

    [Fact]
    public void Deleting_an_account_removes_it_and_its_record_and_nothing_writes_a_stub_back()
    {
        using var p = new ProfileWorld(energyInMenu: true);
        p.SignUpAndLoad("gone@example.com");
        EnterMenu(p);
        p.Run(() => p.Db.Gold = 5000);

        Assert.True(p.Await(() => p.Auth.DeleteAccount()));
        p.StepUntil(() => p.SceneName == AuthenticationManager.AuthenticationScene);
        // A second of steps, then a change to Gold with no record loaded, gives any late writer
        // the chance to put data back for the deleted account.
        p.World.StepSeconds(1);
        p.Run(() => p.Db.Gold = 1);
        p.Settle();

        Assert.Null(p.Auth.User);
        Assert.Null(p.Store.CurrentUser);
        Assert.False(p.Db.IsRecordLoaded);
        Assert.Null(p.World.TryGet<EnergyManager>());
        Assert.Contains(p.Log.Entries, e => e.Message == "Kullanıcı silindi.");
        Assert.Contains(p.Analytics.Events, e => e.Name == "DeleteAccount");
        // The sign-in has to be refused because the account itself is gone, not just its record.
        Assert.False(p.Await(() => p.Auth.SignInWithEmail("gone@example.com", "secret-pw", remember: false)));

        // A new account with the same address starts from a new record, not from the deleted one.
        p.SignUpAndLoad("gone@example.com");
        // A new record starts with 100 gold; 5000 would mean the deleted record survived, and 1
        // that the late write reached the store.
        Assert.Equal(100, p.Db.Gold);
    }

    [Fact]
    public void Deleting_with_nobody_signed_in_changes_nothing()
    {
        using var p = new ProfileWorld();
        Assert.False(p.Await(() => p.Auth.DeleteAccount()));
        // This world never showed the sign-in screen, so a null scene name proves the refused call
        // did not send the player to another scene.
        Assert.Null(p.SceneName);
    }

    [Fact]
    public void Linking_a_guest_carries_the_whole_record_over_with_its_promo_codes()
    {
        using var p = new ProfileWorld();
        p.ShowSignIn();
        Assert.True(p.Await(() => p.Screen.GuestSignIn()));
        var guest = p.Auth.User!;
        p.Run(() =>
        {
            p.Db.Gold = 4321;
            p.Db.Gem = 12;
            p.Db.LevelNumber = 3;
            p.Db.Xp = 55;
            // Two of item 4 are owned, and the next line puts one of them in weapon slot 1. The
            // linked record must therefore hold a count of 1 for item 4 and the value 4 in that
            // slot.
            p.Db.ItemCountSet(4, 2);
            p.Db.WeaponSet(1, 4);
            p.Db.SetUsedPromo("SPRING");
        });
        p.Settle();

        Assert.True(p.Await(() => p.Auth.LinkGuestToEmail("linked@example.com", "secret-pw", "Ayla")));
        p.Settle();

        Assert.False(p.Auth.User!.IsAnonymous);
        // Linking ends in an account with a different id, so the record has to be carried over to
        // it; the checks that follow read the stored record, not the values in memory.
        Assert.NotEqual(guest.UserId, p.Auth.User.UserId);
        var linked = p.StoredRecord()!;
        Assert.Equal(("Ayla", 4321, 12, 3, 55), ((string?)linked["userName"], (int?)linked["gold"], (int?)linked["gem"], (int?)linked["level"]!["levelNumber"], (int?)linked["level"]!["xp"]));
        Assert.Equal(1, (int?)linked["items"]![4]);
        Assert.Equal(4, (int?)linked["inventory"]!["weapons"]![1]);
        Assert.Equal("SPRING", (string?)linked["usedPromo"]![0]);
        Assert.Contains(p.Analytics.Events, e => e.Name == "Guest Linked");
        Assert.True(p.Db.IsRecordLoaded);
    }

    /// <summary>A refused field is named under the field; "Connected failed!" only when the service itself failed.</summary>
    [Theory]
    [InlineData("taken@example.com", "secret-pw", false, FormField.Email)]
    [InlineData("", "secret-pw", false, FormField.Email)]
    [InlineData("not-an-address", "secret-pw", false, FormField.Email)]
    [InlineData("fresh@example.com", "", false, FormField.Password)]
    [InlineData("fresh@example.com", "secret-pw", true, FormField.None)]
    public void A_refused_link_keeps_the_guest_and_names_only_what_went_wrong(string email, string password, bool serviceDown, FormField field)
    {
        // The deadline is made short only once the service stalls: a real refusal must not race it on a busy machine.
        using var p = new ProfileWorld();
        // Registers the address that the first case tries to link, so the service refuses that
        // case as a duplicate.
        p.Await(() => p.Store.CreateUserWithEmailAndPasswordAsync("taken@example.com", "secret-pw"));
        p.ShowSignIn();
        Assert.True(p.Await(() => p.Screen.GuestSignIn()));
        var guest = p.Auth.User!;
        // The menu has to be reached first, since the texts made next belong to an object created
        // in that scene.
        p.StepUntil(() => p.SceneName == AuthenticationManager.MenuScene);
        var (message, reasons) = p.Run(() =>
        {
            var menu = p.World.CreateObject("Menu");
            var text = Platform.UI.Ui.Text(menu, "GuestConnectMessage", "");
            return (text, new FormReasons
            {
                Email = Platform.UI.Ui.Text(menu, "EmailReason", ""),
                Password = Platform.UI.Ui.Text(menu, "PasswordReason", ""),
                General = Platform.UI.Ui.Text(menu, "GeneralReason", ""),
            });
        });
        if (serviceDown)
        {
            // Swapped in only after the guest has signed in, because SilentAuth would stall that
            // sign-in too.
            p.Auth.Auth = new SilentAuth(p.Store);
            p.Deadline.Seconds = 0.5;
        }

        Assert.False(p.Await(() => p.Auth.LinkGuestToEmail(email, password, "Ayla", message, reasons)));

        // The general failure text belongs to the stalled service alone; a refusal over a field
        // must not show it as well.
        Assert.Equal(serviceDown ? AuthenticationManager.GuestLinkFailed : "", message.Value);
        Assert.NotEqual("", reasons.TextOf(field));
        // After a refusal the player is still the same guest with the record loaded, so the link
        // can be tried again.
        Assert.Equal(guest.UserId, p.Auth.User!.UserId);
        Assert.True(p.Db.IsRecordLoaded);
    }
}
