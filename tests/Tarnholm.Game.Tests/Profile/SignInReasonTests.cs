/*
 * Checks the text that the sign-in screen gives a player who is stuck: reasons under single
 * fields, where a reset message went, and the terms. The first two tests fill in the fields of a
 * ProfileWorld screen and call its methods, then compare each listed field's reason. The others
 * use a GameWorld, where clicks on buttons open panels and the addresses opened are collected in
 * Urls.
 */
using Tarnholm.Game.Profile;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>The reasons the sign-in screen shows under its fields, and its help with reset messages and the terms.</summary>
public class SignInReasonTests
{
    [Theory]
    [InlineData("", "secret-pw", FormField.Email, AuthReasons.EmailMissing)]
    [InlineData("not-an-address", "secret-pw", FormField.Email, AuthReasons.EmailInvalid)]
    [InlineData("new@example.com", "", FormField.Password, AuthReasons.PasswordMissing)]
    [InlineData("new@example.com", "abc", FormField.Password, "The password needs at least 6 characters.")]
    [InlineData("taken@example.com", "secret-pw", FormField.Email, AuthReasons.EmailTaken)]
    public void A_refused_registration_keeps_its_heading_and_says_why_under_the_field(string email, string password, FormField field, string reason)
    {
        using var p = new ProfileWorld();
        // Registered with another password than the rows use, so in the taken-address row the
        // login that follows the registration fails too.
        p.Await(() => p.Store.CreateUserWithEmailAndPasswordAsync("taken@example.com", "other-pw"));
        p.Run(() => p.Store.SignOut());
        p.ShowSignIn();
        var screen = p.Screen;
        screen.registerEmailInputField.Text = email;
        screen.registerPasswordInputField.Text = password;

        p.Await(() => screen.RegisterUser());
        // A refused registration is still followed by a login attempt. Waiting for it shows that
        // its outcome leaves the registration's heading and reasons in place.
        p.Finish(p.Auth.FollowUpLogin!);

        Assert.Equal(AuthenticationManager.RegistrationFailed, screen.registerMessage.Value);
        // The reason must stand under its own field and nowhere else; FormField.None is checked as
        // well, for text that belongs to no field.
        foreach (var f in new[] { FormField.Email, FormField.UserName, FormField.Password, FormField.None })
        {
            Assert.Equal(f == field ? reason : "", screen.registerReasons.TextOf(f));
        }

        // Typing again clears what the last attempt said.
        screen.registerEmailInputField.Text = email + "x";
        Assert.Equal("", screen.registerReasons.TextOf(field));
    }

    /// <summary>
    /// The first three rows cover a wrong password and an unknown address, and they must look the
    /// same to the player. The other rows can be judged from the typed text alone, so naming the
    /// field gives away nothing about accounts.
    /// </summary>
    [Theory]
    [InlineData("player@example.com", "wrong-password", FormField.None, "")]
    [InlineData("nobody@example.com", "secret-pw", FormField.None, "")]
    [InlineData("NOBODY@example.com", "wrong-password", FormField.None, "")]
    [InlineData("", "secret-pw", FormField.Email, AuthReasons.EmailMissing)]
    [InlineData("player-at-example", "secret-pw", FormField.Email, AuthReasons.EmailInvalid)]
    [InlineData("player@example.com", "", FormField.Password, AuthReasons.PasswordMissing)]
    public void A_refused_login_says_only_what_the_typed_fields_show_never_whether_the_address_has_an_account(string email, string password, FormField field, string reason)
    {
        using var p = new ProfileWorld();
        p.Await(() => p.Store.CreateUserWithEmailAndPasswordAsync("player@example.com", "secret-pw"));
        p.Run(() => p.Store.SignOut());
        p.ShowSignIn();
        var screen = p.Screen;
        screen.loginEmailInputField.Text = email;
        screen.loginPasswordInputField.Text = password;

        Assert.False(p.Await(() => screen.Login()));

        // The heading is the same for each row; the rows differ just in the reasons below it.
        Assert.Equal(AuthenticationManager.LoginFailed, screen.loginMessage.Value);
        foreach (var f in new[] { FormField.Email, FormField.Password, FormField.None })
        {
            Assert.Equal(f == field ? reason : "", screen.loginReasons.TextOf(f));
        }
    }

    [Fact]
    public void A_reset_on_this_computer_says_which_folder_holds_the_message_and_opens_it()
    {
        using var game = new GameWorld().ToSignIn();
        var screen = game.Get<AuthUI>();
        // ShowPanel is called directly from the test, so this world is made current first.
        game.World.MakeCurrent();
        screen.ShowPanel(AuthUI.ResetPanel);
        Assert.False(screen.openOutboxButton.GameObject.ActiveSelf);
        // The test creates no account for this address, and the screen still answers that the code
        // was sent.
        screen.resetEmailInputField.Text = "anyone@example.com";
        game.Click(screen.resetButton);
        // The button appears once the request has finished, so it serves as the signal to go on.
        game.StepUntil(() => screen.openOutboxButton.GameObject.ActiveSelf);

        var folder = game.Get<AuthenticationManager>().OutboxFolder!;
        Assert.Equal(AuthenticationManager.ResetCodeSent, screen.resetMessage.Value);
        Assert.Contains(folder, screen.outboxNote.Value, StringComparison.Ordinal);
        game.Click(screen.openOutboxButton);
        Assert.Equal([new Uri(folder).AbsoluteUri], game.Urls.Opened);
    }

    [Fact]
    public void Read_the_terms_shows_the_shipped_text_page_by_page_with_the_web_page_as_an_extra()
    {
        using var game = new GameWorld(acceptTerms: false);
        // Fourteen sentences of 31 characters and 13 spaces make 447 characters; six such
        // paragraphs are more than one page holds.
        var paragraph = string.Join(' ', Enumerable.Repeat("Every word of the terms counts.", 14));
        // Written before the sign-in screen is reached, so the text is in the data folder by the
        // time the panel reads it.
        File.WriteAllText(Path.Combine(game.Folder, "terms.txt"), "Tarnholm terms of use\n\n" + string.Join("\n\n", Enumerable.Repeat(paragraph, 6)));
        game.ToSignIn();

        game.Click(game.World.Find("ReadTerms")!.GetComponent<Button>()!);
        // The search includes inactive objects, so it finds the panel whether or not it is showing
        // yet.
        var terms = game.World.FindObjectOfType<TermsPanel>(includeInactive: true)!;
        // The text arrives some frames after the click; a page count above zero means it is there.
        game.StepUntil(() => terms.PageCount > 0);
        Assert.True(terms.panel.IsOpen);
        Assert.StartsWith("Tarnholm terms of use", terms.body.Value, StringComparison.Ordinal);
        Assert.True(terms.PageCount > 1);
        Assert.False(terms.previous.Interactable);

        game.Click(terms.next);
        // Pages count from zero, so 1 is the second page.
        Assert.Equal(1, terms.Page);
        // Each sentence begins with these words, so the page break did not cut one in half.
        Assert.StartsWith("Every word", terms.body.Value, StringComparison.Ordinal);

        game.Click(terms.web);
        Assert.Equal(["https://tarnholm.example/terms"], game.Urls.Opened);
    }

    [Fact]
    public void Terms_that_cannot_be_read_say_so_in_the_panel()
    {
        using var game = new GameWorld(acceptTerms: false).ToSignIn();
        game.Click(game.World.Find("ReadTerms")!.GetComponent<Button>()!);
        var terms = game.World.FindObjectOfType<TermsPanel>(includeInactive: true)!;
        // The failure text fills a page as well, so the same wait ends here although this test
        // writes no terms.txt.
        game.StepUntil(() => terms.PageCount > 0);
        Assert.Equal(TermsPanel.Unavailable, terms.body.Value);
    }
}
