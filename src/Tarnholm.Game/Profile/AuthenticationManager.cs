using Tarnholm.Contract;
using Tarnholm.Platform;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Profile;

/// <summary>
/// Holds the signed-in account and runs every account flow: registration, login, guest play, linking a guest to
/// an e-mail account, password reset, logout and deletion. A sign-in counts only once the player's record has
/// loaded; a failed load leaves the player on the sign-in screen with a red text and a retry.
/// Failures are shown or logged, never thrown; no password ever reaches a log, a text or the plain preferences.
/// </summary>
public sealed class AuthenticationManager : Component
{
    public const string AuthenticationScene = "Authentication";
    public const string MenuScene = "Menu";

    public const string RegistrationFailed = "User registration failed.";
    public const string RegistrationSucceeded = "User registration completed successfully!";
    public const string LoginFailed = "Login failed. Please check your email and password.";
    public const string LoginSucceeded = "Login completed successfully!";
    public const string RecordLoadFailed = "Your progress could not be loaded. Please try again.";
    public const string GuestLinkFailed = "Connected failed!";
    public const string GuestSignInFailed = "Guest play could not start. Please try again.";
    public const string ResetCodeSent = "If an account has this e-mail address, a reset code is on its way.";
    public const string ResetFailed = "The password reset failed.";
    public const string PasswordChanged = "Your password has been changed. You can log in now.";
    public const string PasswordChangeFailed = "The code is not valid or has expired.";

    public const string RememberKey = "loginRemember";
    public const string EmailKey = "email";
    public const string PasswordKey = "password";

    private IAuthService? auth;
    private AuthUser? user;
    private bool isSingle;

    public static AuthenticationManager instance => World.Current.Require<AuthenticationManager>("AuthenticationManager.instance");

    /// <summary>The account service, handed over by the start-up check.</summary>
    public IAuthService Auth
    {
        set => auth = value;
    }

    /// <summary>The signed-in account, or null.</summary>
    public AuthUser? User => user;

    /// <summary>The folder reset messages land in when the account service keeps them on this computer; null when it mails them.</summary>
    public string? OutboxFolder => auth is ILocalOutbox local ? local.OutboxFolder : null;

    /// <summary>The login started at the end of a registration, while it runs.</summary>
    internal Task<bool>? FollowUpLogin { get; private set; }

    // The account a registration just made: the service signed it in, so the login after it uses that session
    // instead of opening a second one.
    private AuthUser? signedUp;

    private GameServices Services => Require<GameServices>();

    private ILog? Log => Services?.Log;

    // The sign-in screen exists only in the sign-in scene.
    private AuthUI? Screen => World.TryGet<AuthUI>();

    /// <summary>Creates an e-mail account from the register fields with a new record, then logs in with it.</summary>
    public async Task RegisterUser()
    {
        var screen = Screen;
        if (screen is null)
        {
            Log?.Error("Registration needs the sign-in screen.");
            return;
        }

        var email = screen.registerEmailInputField.Text.Trim();
        var password = screen.registerPasswordInputField.Text;
        var userName = screen.registerUserNameInputField.Text.Trim();
        if (userName.Length == 0)
        {
            userName = Tuning.Profile.DefaultUserName;
        }

        if (TextCharacters.NameProblem(userName) is { } nameProblem)
        {
            // Refused here, before any account is made: the name would be stored and shown as typed.
            Show(screen.registerMessage, RegistrationFailed, Tuning.Profile.Failure);
            screen.registerReasons.Show(new AuthReason(FormField.UserName, nameProblem));
            return;
        }

        try
        {
            var created = await RequireAuth().CreateUserWithEmailAndPasswordAsync(email, password, userName).Within(World);
            Log?.Info("Yeni kullanıcı oluşturuldu: " + created.Email);
            screen.registerReasons.Clear();
            Show(screen.registerMessage, RegistrationSucceeded, Tuning.Profile.Success);
            user = created;
            Require<DatabaseManager>().CreatUserData(userName, null);
            user = null;
            signedUp = created;
            Services?.Analytics.LogEvent(AnalyticsEvents.SignUp);
        }
        catch (Exception ex)
        {
            Log?.Warn($"Registration failed: {ex.Message}");
            Show(screen.registerMessage, RegistrationFailed, Tuning.Profile.Failure);
            screen.registerReasons.Show(AuthReasons.ForSignUp(ex));
        }

        // Whatever happened, the same e-mail and password go on to the login: an existing account with this
        // password simply signs in.
        screen.loginEmailInputField.SetTextWithoutNotify(email);
        screen.loginPasswordInputField.SetTextWithoutNotify(password);
        FollowUpLogin = screen.Login();
    }

    /// <summary>Signs in with the login fields, loads the record and goes to the menu. True when all of it succeeded.</summary>
    public Task<bool> Login()
    {
        var screen = Screen;
        if (screen is null)
        {
            Log?.Error("Login needs the sign-in screen.");
            return Task.FromResult(false);
        }

        return SignInWithEmail(screen.loginEmailInputField.Text.Trim(), screen.loginPasswordInputField.Text, screen.loginRemember.IsOn);
    }

    /// <summary>Signs in anonymously, loads (or, for a new guest, creates) the record and goes to the menu.</summary>
    public async Task<bool> GuestSignIn()
    {
        AuthUser guest;
        try
        {
            guest = await RequireAuth().SignInAnonymouslyAsync().Within(World);
        }
        catch (Exception ex)
        {
            Log?.Error("Misafir girişi başarısız: " + ex.Message);
            Show(Screen?.loginMessage, GuestSignInFailed, Tuning.Profile.Failure);
            return false;
        }

        user = guest;
        Log?.Info("Misafir olarak giriş yapıldı: " + guest.UserId);
        if (!await LoadRecord())
        {
            return false;
        }

        LoadScene(MenuScene, async: true);
        Services?.Analytics.LogEvent("Guest Login");
        return true;
    }

    /// <summary>
    /// Moves a guest's whole record, redeemed promo codes included, to a new e-mail account and goes to the menu.
    /// The guest account and its record stay as they are. On a server that judges the record, the guest's own
    /// account takes the e-mail address and keeps its record. On failure <paramref name="guestConnectMessage"/>
    /// shows the red failure text.
    /// </summary>
    public async Task<bool> LinkGuestToEmail(string email, string password, string userName, Text? guestConnectMessage = null, FormReasons? reasons = null)
    {
        reasons?.Clear();
        var db = Require<DatabaseManager>();
        if (user is not { IsAnonymous: true } || !db.IsRecordLoaded)
        {
            Log?.Error("Only a signed-in guest with a loaded record can be linked to an e-mail account.");
            Show(guestConnectMessage, GuestLinkFailed, Tuning.Profile.Failure);
            return false;
        }

        email = email.Trim();
        userName = userName.Trim();
        if (userName.Length == 0)
        {
            userName = db.UserName;
        }

        if (TextCharacters.NameProblem(userName) is { } nameProblem)
        {
            Show(guestConnectMessage, GuestLinkFailed, Tuning.Profile.Failure);
            reasons?.Show(new AuthReason(FormField.UserName, nameProblem));
            return false;
        }

        AuthUser created;
        try
        {
            // A server that judges the record takes no record written field by field: the guest's own account is
            // given the e-mail address instead, and keeps its record where it is.
            created = db.RulesOnServer
                ? await RequireAuth().LinkAnonymousWithEmailAsync(email, password, userName).Within(World)
                : await RequireAuth().CreateUserWithEmailAndPasswordAsync(email, password, userName).Within(World);
        }
        catch (Exception ex)
        {
            Log?.Warn($"Linking the guest failed: {ex.Message}");
            // A field the service refused says so under that field; the connection message is for the rest.
            var reason = AuthReasons.ForSignUp(ex);
            if (reason.Field == FormField.None) Show(guestConnectMessage, GuestLinkFailed, Tuning.Profile.Failure);
            reasons?.Show(reason);
            return false;
        }

        Log?.Info("Yeni kullanıcı oluşturuldu: " + created.Email);
        var guestRecord = db.UserData;
        user = created;
        if (db.RulesOnServer)
        {
            db.UserName = userName;
        }
        else
        {
            db.CreatUserData(userName, guestRecord);
        }
        LoadScene(MenuScene, async: true);
        Services?.Analytics.LogEvent("Guest Linked");
        return true;
    }

    /// <summary>Asks for a password-reset message to the reset field's address. Shows the same text whether or not the address has an account.</summary>
    public Task ResetPassword()
    {
        var screen = Screen;
        var email = screen?.resetEmailInputField.Text.Trim() ?? "";
        var log = Log;
        var analytics = Services?.Analytics;
        Task send;
        try
        {
            send = RequireAuth().SendPasswordResetEmailAsync(email).Within(World);
        }
        catch (Exception ex)
        {
            send = Task.FromException(ex);
        }

        // The outcome only logs, so it is handled off the game thread; the screen is told on it.
        var logged = send.ContinueWith(
            t =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    log?.Info("Şifre sıfırlama e-postası gönderildi.");
                    analytics?.LogEvent("ResetPassword");
                }
                else
                {
                    log?.Error("Şifre sıfırlama hatası: " + (t.Exception?.InnerException?.Message ?? "cancelled"));
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
        return ShowResetOutcome(logged, send, screen, OutboxFolder);
    }

    /// <summary>Sets a new password with the code from a reset message (the reset fields of the sign-in screen).</summary>
    public async Task<bool> ConfirmPasswordReset()
    {
        var screen = Screen;
        if (screen is null)
        {
            return false;
        }

        try
        {
            await RequireAuth().ConfirmPasswordResetAsync(screen.resetCodeInputField.Text.Trim(), screen.resetNewPasswordInputField.Text).Within(World);
        }
        catch (Exception ex)
        {
            Log?.Warn($"The password could not be changed: {ex.Message}");
            Show(screen.resetMessage, PasswordChangeFailed, Tuning.Profile.Failure);
            return false;
        }

        Log?.Info("The password was changed with a reset code.");
        screen.resetNewPasswordInputField.SetTextWithoutNotify("");
        screen.resetCodeInputField.SetTextWithoutNotify("");
        Show(screen.resetMessage, PasswordChanged, Tuning.Profile.Success);
        return true;
    }

    /// <summary>
    /// Signs out (e-mail accounts only; a guest can come back), forgets the record and returns to sign-in. The
    /// energy time stays as the last count left it, so the half hour under way goes on at the next sign-in.
    /// </summary>
    public void Logout()
    {
        var db = Require<DatabaseManager>();
        if (user is { IsAnonymous: false })
        {
            auth?.SignOut();
        }

        user = null;
        Log?.Info("Kullanıcı çıkış yaptı.");
        Services?.Preferences.SetInt(RememberKey, 0);
        db.ResetUserData();
        DestroyEnergyManager();
        LoadScene(AuthenticationScene, async: false);
        Services?.Analytics.LogEvent("Logout");
    }

    /// <summary>Deletes the signed-in account together with its record and returns to sign-in. False when nothing was deleted.</summary>
    public async Task<bool> DeleteAccount()
    {
        var service = auth;
        var account = user;
        if (service is null || account is null || service.CurrentUser?.UserId != account.UserId)
        {
            Log?.Error("No signed-in account to delete.");
            return false;
        }

        try
        {
            await service.DeleteCurrentUserAsync().Within(World);
        }
        catch (Exception ex)
        {
            Log?.Error($"The account could not be deleted: {ex.Message}");
            return false;
        }

        Log?.Info("Kullanıcı silindi.");
        user = null;
        Services?.Preferences.SetInt(RememberKey, 0);
        Require<DatabaseManager>().ResetUserData();
        DestroyEnergyManager();
        LoadScene(AuthenticationScene, async: false);
        Services?.Analytics.LogEvent("DeleteAccount");
        return true;
    }

    internal async Task<bool> SignInWithEmail(string email, string password, bool remember)
    {
        var screen = Screen;
        AuthUser signedIn;
        var justCreated = signedUp;
        signedUp = null;
        try
        {
            var service = RequireAuth();
            signedIn = justCreated is not null && service.CurrentUser?.UserId == justCreated.UserId
                && CredentialRules.EmailKey(justCreated.Email ?? "") == CredentialRules.EmailKey(email)
                ? justCreated
                : await service.SignInWithEmailAndPasswordAsync(email, password).Within(World);
        }
        catch (Exception ex)
        {
            // The service gives an unknown address and a wrong password the same text, so this line tells neither.
            Log?.Warn($"Login failed: {ex.Message}");
            Show(screen?.loginMessage, LoginFailed, Tuning.Profile.Failure);
            screen?.loginReasons.Show(AuthReasons.ForSignIn(ex));
            return false;
        }

        user = signedIn;
        screen?.loginReasons.Clear();
        Log?.Info("Giriş yapıldı: " + signedIn.Email);
        Show(screen?.loginMessage, LoginSucceeded, Tuning.Profile.Success);
        LoginRemember(email, password, remember);
        if (!await LoadRecord())
        {
            return false;
        }

        LoadScene(MenuScene, async: true);
        Services?.Analytics.LogEvent(AnalyticsEvents.Login);
        return true;
    }

    protected override void Awake()
    {
        isSingle = ClaimSingle<AuthenticationManager>();
    }

    protected override void OnDestroy()
    {
        if (isSingle)
        {
            World.Unregister(this);
        }
    }

    private static void Show(Text? message, string text, Color color)
    {
        if (message is null || !message.IsAlive)
        {
            return;
        }

        message.Value = text;
        message.Color = color;
    }

    private static async Task ShowResetOutcome(Task logged, Task send, AuthUI? screen, string? outbox)
    {
        await logged;
        if (screen is not null && screen.IsAlive)
        {
            Show(
                screen.resetMessage,
                send.IsCompletedSuccessfully ? ResetCodeSent : ResetFailed,
                send.IsCompletedSuccessfully ? Tuning.Profile.Success : Tuning.Profile.Failure);
            if (send.IsCompletedSuccessfully && outbox is not null) screen.ShowOutbox(outbox);
        }
    }

    private IAuthService RequireAuth() =>
        auth ?? throw new AuthException(AuthError.NetworkRequestFailed, "The account service is not available.");

    /// <summary>Loads the signed-in account's record; a failure undoes the sign-in so that nothing is written.</summary>
    private async Task<bool> LoadRecord()
    {
        var db = Require<DatabaseManager>();
        var loaded = await db.LoadUserData();
        if (!loaded)
        {
            user = null;
            Show(Screen?.loginMessage, RecordLoadFailed, Tuning.Profile.Failure);
        }

        return loaded;
    }

    /// <summary>The remembered login: e-mail in the preferences, password only in the encrypted credential store.</summary>
    private void LoginRemember(string email, string password, bool remember)
    {
        var services = Services;
        if (services is null)
        {
            return;
        }

        if (remember && services.Credentials is not null)
        {
            services.Preferences.SetInt(RememberKey, 1);
            services.Preferences.SetString(EmailKey, email);
            services.Credentials.Set(PasswordKey, password);
            return;
        }

        if (remember)
        {
            Log?.Warn("The login cannot be remembered: there is no credential store.");
        }

        services.Preferences.SetInt(RememberKey, 0);
        services.Preferences.SetString(EmailKey, "");
        services.Credentials?.Delete(PasswordKey);
    }

    private void DestroyEnergyManager()
    {
        // The energy component lives only in the menu scene, while a player is signed in.
        if (World.TryGet<EnergyManager>() is { IsAlive: true } energy)
        {
            Destroy(energy.GameObject);
        }
    }

    private void LoadScene(string scene, bool async)
    {
        if (!World.Scenes.Contains(scene))
        {
            Log?.Error($"Scene {scene} is not on the build list.");
            return;
        }

        // The game's start-up brings the loader; the account tests build the start-up objects without one.
        if (async && World.TryGet<LoadingPanel>() is { IsAlive: true } loader)
        {
            loader.LoadScene(scene, LoadingPanel.WayNone);
        }
        else if (async)
        {
            World.Scenes.LoadSceneAsync(scene);
        }
        else
        {
            World.Scenes.LoadScene(scene);
        }
    }
}
