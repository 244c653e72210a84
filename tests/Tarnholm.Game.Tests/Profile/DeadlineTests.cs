/*
 * Stalls one stage of a sign-in flow and checks that the deadline ends it with the right failure
 * text, a working button and the sign-in scene still showing. Account calls are stalled by
 * SilentAuth, which keeps the real service's user state but never answers a request; record reads
 * are stalled by holding ControlledDatabase. The test starts the flow, steps the world until its
 * task completes and only then looks at the screen.
 */
using System.Diagnostics;
using Tarnholm.Contract;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>An account service whose calls never answer, as behind a network that swallows every request.</summary>
internal sealed class SilentAuth(IAuthService inner) : IAuthService
{
    /// <summary>
    /// The user state, its change event and SignOut go to the real service, so the game sees a
    /// consistent session while the requests hang.
    /// </summary>
    public AuthUser? CurrentUser => inner.CurrentUser;

    public event EventHandler<AuthUser?>? CurrentUserChanged
    {
        add => inner.CurrentUserChanged += value;
        remove => inner.CurrentUserChanged -= value;
    }

    public Task<AuthUser> CreateUserWithEmailAndPasswordAsync(string email, string password, string? displayName = null, CancellationToken cancellationToken = default) => Never<AuthUser>();

    public Task<AuthUser> SignInWithEmailAndPasswordAsync(string email, string password, CancellationToken cancellationToken = default) => Never<AuthUser>();

    public Task<AuthUser> SignInAnonymouslyAsync(CancellationToken cancellationToken = default) => Never<AuthUser>();

    public Task<AuthUser> LinkAnonymousWithEmailAsync(string email, string password, string? displayName = null, CancellationToken cancellationToken = default) => Never<AuthUser>();

    public void SignOut() => inner.SignOut();

    /// <summary>
    /// Never&lt;int&gt; serves the calls that return a plain Task; no result is ever produced, so
    /// the type does not matter.
    /// </summary>
    public Task DeleteCurrentUserAsync(CancellationToken cancellationToken = default) => Never<int>();

    public Task SendPasswordResetEmailAsync(string email, CancellationToken cancellationToken = default) => Never<int>();

    public Task ConfirmPasswordResetAsync(string code, string newPassword, CancellationToken cancellationToken = default) => Never<int>();

    /// <summary>
    /// Nothing keeps the completion source, so the task can never finish, and the callers'
    /// cancellation tokens are not observed either. A flow gets out only by giving up its own wait.
    /// </summary>
    private static Task<T> Never<T>() => new TaskCompletionSource<T>().Task;
}

/// <summary>Whatever the network does, a sign-in flow ends in its failure text within its deadline and its button works again.</summary>
public class DeadlineTests
{
    public enum Stall { Accounts, Record }

    private const double ShortDeadline = 0.5;

    [Theory]
    [InlineData("login", Stall.Accounts, AuthenticationManager.LoginFailed)]
    [InlineData("login", Stall.Record, AuthenticationManager.RecordLoadFailed)]
    [InlineData("guest", Stall.Accounts, AuthenticationManager.GuestSignInFailed)]
    [InlineData("guest", Stall.Record, AuthenticationManager.RecordLoadFailed)]
    [InlineData("register", Stall.Accounts, AuthenticationManager.RegistrationFailed)]
    public void A_call_that_never_answers_ends_the_flow_in_its_failure_text_and_frees_its_button(string flow, Stall stall, string failure)
    {
        // Filled in by the wrapDatabase callback, which receives the real store while the world is
        // being built.
        ControlledDatabase? database = null;
        using var p = new ProfileWorld(wrapDatabase: store => database = new ControlledDatabase(store));
        p.Await(() => p.Store.CreateUserWithEmailAndPasswordAsync("player@example.com", "secret-pw"));
        // Creating an account also signs it in at the service, so it is signed out again for the
        // flow to start with nobody there.
        p.Store.SignOut();
        p.ShowSignIn();
        var screen = p.Screen;
        screen.loginEmailInputField.Text = "player@example.com";
        screen.loginPasswordInputField.Text = "secret-pw";
        screen.registerEmailInputField.Text = "new@example.com";
        screen.registerPasswordInputField.Text = "secret-pw";
        // Only the call held back gets a short deadline: the sign-in before a held record read has the usual one.
        if (stall == Stall.Accounts)
        {
            p.Auth.Auth = new SilentAuth(p.Store);
            p.Deadline.Seconds = ShortDeadline;
        }
        else
        {
            // The callback runs when the record read arrives, before the flow begins to wait on
            // it, so the short deadline covers that wait.
            database!.Hold(() => p.Deadline.Seconds = ShortDeadline);
        }

        // Run only starts the flow and hands back its task, so the button can be seen disabled
        // while the call is pending. The casts to Task give the arms one common type.
        var (run, button, message) = flow switch
        {
            "login" => (p.Run(() => (Task)screen.Login()), screen.loginButton, screen.loginMessage),
            "guest" => (p.Run(() => (Task)screen.GuestSignIn()), screen.guestButton, screen.loginMessage),
            _ => (p.Run(() => screen.RegisterUser()), screen.registerButton, screen.registerMessage),
        };
        Assert.False(button.Interactable);
        p.StepUntil(() => run.IsCompleted);

        Assert.Equal(failure, message.Value);
        Assert.True(button.Interactable);
        Assert.Equal(AuthenticationManager.AuthenticationScene, p.SceneName);
        // Lets the held read finish before the world is disposed; when the accounts were stalled
        // nothing is held and this does nothing.
        database!.Release();
    }
}
