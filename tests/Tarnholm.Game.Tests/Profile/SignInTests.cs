/*
 * Plays the sign-in screen from typed fields to the resulting scene, record, messages, saved login
 * and log. Most tests create an account at the store, open the screen with ShowSignIn, fill its
 * fields and await the screen's method; the keyboard tests send keys instead. A message and its
 * colour are compared as a pair. Remembered logins are split between Preferences and Credentials,
 * and the test for them starts two worlds in turn on one TestFolder.
 */
using Tarnholm.Game.Profile;
using Tarnholm.Platform;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>The sign-in screen's flows, driven through its fields and buttons against the real store.</summary>
public class SignInTests
{
    /// <summary>
    /// Components are red, green, blue and alpha from 0 to 1; failures show in this colour and
    /// successes in Green.
    /// </summary>
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Green = new(0, 1, 0, 1);

    [Fact]
    public void Registering_creates_a_named_record_then_logs_in_and_goes_to_the_menu()
    {
        using var p = new ProfileWorld();
        p.ShowSignIn();
        var screen = p.Screen;
        screen.registerEmailInputField.Text = "ayla@example.com";
        screen.registerPasswordInputField.Text = "secret-pw";
        screen.registerUserNameInputField.Text = "Ayla";

        // Ends with the registration. The login that follows is a task of its own, so the message
        // can be checked before Finish waits for it.
        p.Await(() => screen.RegisterUser());
        Assert.Equal((AuthenticationManager.RegistrationSucceeded, Green), (screen.registerMessage.Value, screen.registerMessage.Color));
        Assert.True(p.Finish(p.Auth.FollowUpLogin!));
        p.StepUntil(() => p.SceneName == AuthenticationManager.MenuScene);

        Assert.Equal("ayla@example.com", p.Auth.User!.Email);
        Assert.Equal("Ayla", p.Db.UserName);
        // Read from the store, which shows that the name was saved and not just kept in memory.
        Assert.Equal("Ayla", (string?)p.Stored("userName"));
        // Order counts: the sign-up is reported before the login that follows it.
        Assert.Equal([AnalyticsEvents.SignUp, AnalyticsEvents.Login], p.Analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void Registering_a_taken_address_fails_and_still_logs_in_with_a_matching_password()
    {
        using var p = new ProfileWorld();
        // Has the same password as the one typed below, which is what lets the follow-up login
        // succeed.
        p.Await(() => p.Store.CreateUserWithEmailAndPasswordAsync("taken@example.com", "secret-pw"));
        // Creating an account signs it in at the store, so the session is ended to begin from a
        // signed-out screen.
        p.Run(() => p.Store.SignOut());
        p.ShowSignIn();
        var screen = p.Screen;
        screen.registerEmailInputField.Text = "taken@example.com";
        screen.registerPasswordInputField.Text = "secret-pw";

        p.Await(() => screen.RegisterUser());
        Assert.Equal((AuthenticationManager.RegistrationFailed, Red), (screen.registerMessage.Value, screen.registerMessage.Color));
        Assert.True(screen.registerButton.Interactable);
        Assert.True(p.Finish(p.Auth.FollowUpLogin!));
        // The registration's red text and the login's green one are separate messages, so both can
        // be on the screen.
        Assert.Equal((AuthenticationManager.LoginSucceeded, Green), (screen.loginMessage.Value, screen.loginMessage.Color));
    }

    /// <summary>
    /// A wrong password, an unknown address and blank fields must be answered alike.
    /// </summary>
    [Theory]
    [InlineData("player@example.com", "wrong-password")]
    [InlineData("nobody@example.com", "secret-pw")]
    [InlineData("", "")]
    public void A_failed_login_gives_one_red_answer_and_the_screen_stays_usable(string email, string password)
    {
        using var p = new ProfileWorld();
        p.Await(() => p.Store.CreateUserWithEmailAndPasswordAsync("player@example.com", "secret-pw"));
        p.Run(() => p.Store.SignOut());
        p.ShowSignIn();
        var screen = p.Screen;
        screen.loginEmailInputField.Text = email;
        screen.loginPasswordInputField.Text = password;

        Assert.False(p.Await(() => screen.Login()));

        Assert.Equal((AuthenticationManager.LoginFailed, Red), (screen.loginMessage.Value, screen.loginMessage.Color));
        // The button has to work again after a failure, or the player could not retry.
        Assert.True(screen.loginButton.Interactable);
        Assert.Null(p.Auth.User);
        Assert.Equal(AuthenticationManager.AuthenticationScene, p.SceneName);
        // The length check is needed for the blank row: each string contains the empty string, so
        // without it any log entry would fail the test.
        Assert.DoesNotContain(p.Log.Entries, e => password.Length > 0 && e.Message.Contains(password, StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_record_load_is_a_failed_sign_in_that_can_be_retried()
    {
        ControlledDatabase? database = null;
        using var p = new ProfileWorld(wrapDatabase: store => database = new ControlledDatabase(store));
        p.Await(() => p.Store.CreateUserWithEmailAndPasswordAsync("player@example.com", "secret-pw"));
        p.ShowSignIn();
        var screen = p.Screen;
        screen.loginEmailInputField.Text = "player@example.com";
        screen.loginPasswordInputField.Text = "secret-pw";
        // The account and password are fine; what fails is the read of the record after them.
        database!.FailReads = true;

        Assert.False(p.Await(() => screen.Login()));
        // Gives a wrongly started change to the menu half a second to show itself.
        p.World.StepSeconds(0.5);
        // The text differs from LoginFailed, so the player is not told that the password was
        // wrong.
        Assert.Equal((AuthenticationManager.RecordLoadFailed, Red), (screen.loginMessage.Value, screen.loginMessage.Color));
        Assert.Equal(AuthenticationManager.AuthenticationScene, p.SceneName);
        Assert.True(screen.loginButton.Interactable);

        database.FailReads = false;
        // The fields still hold what was typed, so the same screen can try again without a reload.
        Assert.True(p.Await(() => screen.Login()));
        p.StepUntil(() => p.SceneName == AuthenticationManager.MenuScene);
    }

    [Fact]
    public void Tab_and_Enter_move_through_the_login_form_and_submit_it()
    {
        using var p = new ProfileWorld();
        p.Await(() => p.Store.CreateUserWithEmailAndPasswordAsync("player@example.com", "secret-pw"));
        p.ShowSignIn();
        var screen = p.Screen;

        p.Type(screen.loginEmailInputField, "player@example.com");
        p.Tap(Key.Tab);
        Assert.True(screen.loginPasswordInputField.IsFocused);
        // Text goes to whichever field has the focus, so this relies on the Tab above.
        p.World.Input.TypeText("secret-pw");
        p.World.Step();
        // The password has nine characters, so nine mask characters are displayed while Text keeps
        // the real value.
        Assert.Equal(new string(InputField.MaskChar, 9), screen.loginPasswordInputField.TextComponent!.Value);
        Assert.Equal("secret-pw", screen.loginPasswordInputField.Text);

        // Enter in the last field of the form submits it; in an earlier field it moves on, as the
        // next test shows.
        p.Tap(Key.Enter);
        p.StepUntil(() => p.SceneName == AuthenticationManager.MenuScene);
        Assert.Equal("player@example.com", p.Auth.User!.Email);
    }

    [Fact]
    public void Enter_in_the_e_mail_field_moves_to_the_password()
    {
        using var p = new ProfileWorld();
        p.ShowSignIn();
        var screen = p.Screen;
        p.Run(() => screen.ShowPanel(AuthUI.RegisterPanel));
        p.Type(screen.registerEmailInputField, "a@example.com");
        p.Tap(Key.Enter);
        // Allows one more frame for the focus to move before it is checked.
        p.World.Step();
        Assert.True(screen.registerPasswordInputField.IsFocused);
    }

    [Fact]
    public void Guest_play_makes_a_default_record_named_Guest_and_goes_to_the_menu()
    {
        using var p = new ProfileWorld();
        p.ShowSignIn();

        Assert.True(p.Await(() => p.Screen.GuestSignIn()));
        p.StepUntil(() => p.SceneName == AuthenticationManager.MenuScene);

        Assert.True(p.Auth.User!.IsAnonymous);
        // Guests get a stored record of their own, just like accounts with an address.
        Assert.Equal("Guest", (string?)p.Stored("userName"));
        Assert.Contains(p.Analytics.Events, e => e.Name == "Guest Login");
    }

    [Fact]
    public void A_remembered_login_signs_in_by_itself_at_the_next_start_and_keeps_the_password_out_of_the_preferences()
    {
        // Declared first and therefore disposed last, after the second world has closed its files
        // in it.
        using var folder = new TestFolder();
        // The block ends the first world before the second opens the same folder, as closing and
        // restarting the game would.
        using (var first = new ProfileWorld(folder.Path))
        {
            first.Await(() => first.Store.CreateUserWithEmailAndPasswordAsync("player@example.com", "secret-pw"));
            first.ShowSignIn();
            first.Screen.loginEmailInputField.Text = "player@example.com";
            first.Screen.loginPasswordInputField.Text = "secret-pw";
            first.Screen.loginRemember.IsOn = true;
            Assert.True(first.Await(() => first.Screen.Login()));

            // The switch and the address go to the preferences, the password to the credential
            // store.
            Assert.Equal(1, first.Preferences.GetInt("loginRemember"));
            Assert.Equal("player@example.com", first.Preferences.GetString("email"));
            Assert.Equal("secret-pw", first.Credentials.Get("password"));
        }

        // Looks through the files themselves, since reading back through the two classes would not
        // show how the password is kept.
        Assert.DoesNotContain("secret-pw", File.ReadAllText(Path.Combine(folder.Path, "preferences.json")), StringComparison.Ordinal);
        Assert.DoesNotContain("secret-pw", File.ReadAllText(Path.Combine(folder.Path, "credentials.bin")), StringComparison.Ordinal);
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws. Elsewhere the
        // owner alone may read or write the credentials and their key.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder.Path, "credentials.bin")));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder.Path, "credentials.key")));
        }

        using var second = new ProfileWorld(folder.Path);
        second.ShowSignIn();
        // The screen stays hidden while the saved login is tried, so it does not flash up before
        // the menu.
        Assert.False(second.Screen.CanvasObject.ActiveSelf);
        second.StepUntil(() => second.SceneName == AuthenticationManager.MenuScene);
        Assert.Equal("player@example.com", second.Auth.User!.Email);
        Assert.DoesNotContain(second.Log.Entries, e => e.Message.Contains("secret-pw", StringComparison.Ordinal));
    }

    [Fact]
    public void Logging_in_with_the_switch_off_forgets_the_remembered_login()
    {
        using var p = new ProfileWorld();
        // Plays an earlier remembered login that the player has since switched off: address and
        // password are still saved, but the switch is 0.
        p.Preferences.SetInt("loginRemember", 1);
        p.Preferences.SetString("email", "old@example.com");
        p.Credentials.Set("password", "old-secret");
        p.Preferences.SetInt("loginRemember", 0);
        p.Await(() => p.Store.CreateUserWithEmailAndPasswordAsync("player@example.com", "secret-pw"));

        Assert.True(p.Await(() => p.Auth.SignInWithEmail("player@example.com", "secret-pw", remember: false)));

        Assert.Equal((0, ""), (p.Preferences.GetInt("loginRemember"), p.Preferences.GetString("email")));
        // A successful login without remembering clears the saved password too, not just the
        // preferences.
        Assert.Null(p.Credentials.Get("password"));
    }

    [Fact]
    public void A_failed_automatic_login_shows_the_screen_with_the_failure_text()
    {
        using var p = new ProfileWorld();
        p.Await(() => p.Store.CreateUserWithEmailAndPasswordAsync("player@example.com", "secret-pw"));
        // Without a session at the store, the automatic login depends on the saved password.
        p.Run(() => p.Store.SignOut());
        p.Preferences.SetInt("loginRemember", 1);
        p.Preferences.SetString("email", "player@example.com");
        // Differs from the account's password, as it would after a change on another computer.
        p.Credentials.Set("password", "changed-elsewhere");

        p.ShowSignIn();
        Assert.False(p.Screen.CanvasObject.ActiveSelf);
        // The hidden screen has to come back when the attempt fails, or the player would be left
        // with nothing to use.
        p.StepUntil(() => p.Screen.CanvasObject.ActiveSelf);

        Assert.Equal((AuthenticationManager.LoginFailed, Red), (p.Screen.loginMessage.Value, p.Screen.loginMessage.Color));
        Assert.True(p.Screen.loginButton.Interactable);
    }

    [Fact]
    public void A_password_left_in_the_plain_preferences_moves_to_the_credential_store()
    {
        using var p = new ProfileWorld();
        // No remember switch is set here, so the password is moved without an automatic login and
        // the screen stays visible.
        p.Preferences.SetString("password", "legacy-secret");

        p.ShowSignIn();

        // The entry must be gone from the preferences; a copy in both places would leave the plain
        // text on disk.
        Assert.False(p.Preferences.HasKey("password"));
        Assert.Equal("legacy-secret", p.Credentials.Get("password"));
        Assert.True(p.Screen.CanvasObject.ActiveSelf);
    }

    [Fact]
    public void A_reset_code_from_the_outbox_sets_a_new_password()
    {
        using var p = new ProfileWorld();
        p.Await(() => p.Store.CreateUserWithEmailAndPasswordAsync("player@example.com", "secret-pw"));
        p.Run(() => p.Store.SignOut());
        p.ShowSignIn();
        var screen = p.Screen;
        p.Run(() => screen.ShowPanel(AuthUI.ResetPanel));
        screen.resetEmailInputField.Text = "player@example.com";

        p.Await(() => screen.ResetPassword());
        Assert.Equal((AuthenticationManager.ResetCodeSent, Green), (screen.resetMessage.Value, screen.resetMessage.Color));
        // The event may come some frames after the message, so the test waits for it instead of
        // checking at once.
        p.StepUntil(() => p.Analytics.Events.Any(e => e.Name == "ResetPassword"));
        // Compared as a whole, so a change to the logged wording has to be made here as well.
        Assert.Contains(p.Log.Entries, e => e.Message == "Şifre sıfırlama e-postası gönderildi.");

        // Single requires exactly one message in the outbox, the one this request wrote.
        var message = File.ReadAllText(Directory.GetFiles(p.Paths.OutboxFolder).Single());
        // Finds the code by its shape: the first line that, once trimmed, has 24 characters, each
        // a letter or digit. Trimming also removes a carriage return. If the message gains an
        // earlier line of that shape, the test picks the wrong one.
        var code = message.Split('\n').Select(l => l.Trim()).First(l => l.Length == 24 && l.All(char.IsLetterOrDigit));
        screen.resetCodeInputField.Text = code;
        screen.resetNewPasswordInputField.Text = "new-secret";
        Assert.True(p.Await(() => screen.ConfirmPasswordReset()));
        Assert.Equal(AuthenticationManager.PasswordChanged, screen.resetMessage.Value);

        // A login with the new password proves the change at the store, beyond what the screen
        // says.
        Assert.True(p.Await(() => p.Auth.SignInWithEmail("player@example.com", "new-secret", remember: false)));
        // The code alone is enough to set a password, so it must not appear in the log.
        Assert.DoesNotContain(p.Log.Entries, e => e.Message.Contains(code, StringComparison.Ordinal));
    }

    [Fact]
    public void A_wrong_reset_code_is_refused_in_red()
    {
        using var p = new ProfileWorld();
        p.ShowSignIn();
        // The test requests no reset, so there is no issued code that this text could match.
        p.Screen.resetCodeInputField.Text = "not-a-code";
        p.Screen.resetNewPasswordInputField.Text = "new-secret";

        Assert.False(p.Await(() => p.Screen.ConfirmPasswordReset()));
        Assert.Equal((AuthenticationManager.PasswordChangeFailed, Red), (p.Screen.resetMessage.Value, p.Screen.resetMessage.Color));
    }
}

/// <summary>
/// Owns a folder that several worlds can use one after another and deletes it at the end, so those
/// worlds have to be disposed first.
/// </summary>
internal sealed class TestFolder : IDisposable
{
    /// <summary>
    /// Picks a name without creating the folder; the random part keeps tests that run at the same
    /// time apart. System.IO is written out because this property hides the Path class.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarnholm-game-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting is a courtesy and must not fail a test that passed. IOException covers a file
        // still in use and, through DirectoryNotFoundException, a folder that was not created.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
