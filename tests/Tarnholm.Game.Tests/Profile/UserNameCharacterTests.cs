/*
 * Checks which characters a user name may hold, at both places where one is typed: the sign-up
 * form and the guest's save-progress form. One table of refused names feeds both, each row with
 * the reason expected under the name field. The last theory is the counterweight, with names in
 * several scripts that must reach the stored record unchanged.
 */
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Tests.Menu;
using Tarnholm.Contract;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>A user name is shown to the player and kept in the record as typed, so one that hides or reorders text is refused.</summary>
public class UserNameCharacterTests
{
    /// <summary>
    /// Three groups: control characters, including U+0085 from beyond ASCII; U+202E and U+2067,
    /// which change text direction; and the Unicode noncharacters U+FFFF and U+FDD0.
    /// </summary>
    public static TheoryData<string, string> RefusedNames => new()
    {
        { "Ay\0la", TextCharacters.NameControl },
        { "Ay\u0007la", TextCharacters.NameControl },
        { "Ay\r\nla", TextCharacters.NameControl },
        { "Ay\u0085la", TextCharacters.NameControl },
        { "Ay\u202Ela", TextCharacters.NameDirection },
        { "Ay\u2067la", TextCharacters.NameDirection },
        { "Ayla\uFFFF", TextCharacters.NameNonCharacter },
        { "Ayla\uFDD0", TextCharacters.NameNonCharacter },
    };

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void Sign_up_refuses_the_name_under_its_field_and_makes_no_account(string name, string reason)
    {
        using var p = new ProfileWorld();
        p.ShowSignIn();
        var screen = p.Screen;
        screen.registerEmailInputField.Text = "new@example.com";
        screen.registerPasswordInputField.Text = "secret-pw";
        screen.registerUserNameInputField.Text = name;

        p.Await(() => screen.RegisterUser());

        Assert.Equal(AuthenticationManager.RegistrationFailed, screen.registerMessage.Value);
        Assert.Equal(reason, screen.registerReasons.TextOf(FormField.UserName));
        // The reason belongs to the name field alone, so the form's general line stays empty.
        Assert.Equal("", screen.registerReasons.TextOf(FormField.None));
        var signIn = p.Store.SignInWithEmailAndPasswordAsync("new@example.com", "secret-pw");
        // Trying to sign in proves that no account was made. The continuation turns the expected
        // failure into an ordinary result, so Finish returns the exception instead of failing on
        // it. Had the sign-in worked, the result would be null and the type check would fail.
        Assert.Equal(AuthError.UserNotFound, Assert.IsType<AuthException>(p.Finish(signIn.ContinueWith(t => t.Exception?.InnerException, TaskScheduler.Default))).Error);
    }

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void Save_progress_refuses_the_name_under_its_field_and_the_guest_stays_a_guest(string name, string reason)
    {
        using var game = new GameWorld().ToMenu();
        var menu = game.Get<MenuUI>();
        game.Click(menu.guestConnectButton.GetComponent<Platform.UI.Button>()!);
        game.Steps(30);
        menu.guestConnectEmailInputField.Text = "linked@example.com";
        menu.guestConnectPasswordInputField.Text = "secret-pw";
        menu.guestConnectUserNameInputField.Text = name;
        game.Click(menu.guestConnectSubmit);
        // Waits for a message and for the button to be usable again, so the checks below see the
        // finished attempt.
        game.StepUntil(() => menu.guestConnectMessage.Value.Length > 0 && menu.guestConnectSubmit.Interactable);

        Assert.Equal(AuthenticationManager.GuestLinkFailed, menu.guestConnectMessage.Value);
        Assert.Equal(reason, menu.guestConnectReasons.TextOf(FormField.UserName));
        // Still anonymous, so the refused name stopped the link before the guest's account was
        // changed.
        Assert.True(game.Get<AuthenticationManager>().User!.IsAnonymous);
    }

    [Theory]
    [InlineData("Çağrı Şimşek")]
    [InlineData("Zoë")]
    [InlineData("علي")]
    [InlineData("می\u200Cخواهم")] // the zero-width non-joiner Persian spelling needs
    [InlineData("👩\u200D💻")]
    public void Names_in_any_script_sign_up_as_typed(string name)
    {
        using var p = new ProfileWorld();
        p.ShowSignIn();
        var screen = p.Screen;
        screen.registerEmailInputField.Text = "new@example.com";
        screen.registerPasswordInputField.Text = "secret-pw";
        screen.registerUserNameInputField.Text = name;

        p.Await(() => screen.RegisterUser());
        // The login must be over before Settle and StoredRecord, which work on the account signed
        // in at the store.
        p.Finish(p.Auth.FollowUpLogin!);
        p.Settle();

        Assert.Equal(AuthenticationManager.RegistrationSucceeded, screen.registerMessage.Value);
        // An exact comparison, so dropping the invisible U+200C or U+200D from a name would fail
        // here.
        Assert.Equal(name, (string?)p.StoredRecord()!["userName"]);
    }
}
