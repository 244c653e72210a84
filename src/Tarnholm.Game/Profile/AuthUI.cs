using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Profile;

/// <summary>
/// The sign-in screen: login, registration, guest play, password reset and the remember-login switch.
/// Each button is off while its flow runs. With a remembered login the screen stays hidden and signs in by
/// itself; when that fails the screen appears with the failure text.
/// </summary>
public sealed class AuthUI : Component
{
    public const int LoginPanel = 0;
    public const int RegisterPanel = 1;
    public const int ResetPanel = 2;

    public InputField registerEmailInputField = null!;
    public InputField registerPasswordInputField = null!;
    public InputField registerUserNameInputField = null!;
    public InputField loginEmailInputField = null!;
    public InputField loginPasswordInputField = null!;
    public InputField resetEmailInputField = null!;
    public InputField resetCodeInputField = null!;
    public InputField resetNewPasswordInputField = null!;
    public Text registerMessage = null!;
    public Text loginMessage = null!;
    public Text resetMessage = null!;
    public Toggle loginRemember = null!;
    public GameObject CanvasObject = null!;
    public Button registerButton = null!;
    public Button loginButton = null!;
    public Button guestButton = null!;
    public Button resetButton = null!;
    public Button resetConfirmButton = null!;
    public GameObject[] panels = [];

    private bool isSingle;

    public static AuthUI instance => World.Current.Get<AuthUI>();

    /// <summary>The panel on show: <see cref="LoginPanel"/>, <see cref="RegisterPanel"/> or <see cref="ResetPanel"/>.</summary>
    public int ShownPanel { get; private set; }

    private AuthenticationManager? Manager => World.TryGet<AuthenticationManager>();

    public async Task RegisterUser()
    {
        var manager = Manager;
        if (manager is null)
        {
            return;
        }

        registerButton.Interactable = false;
        try
        {
            await manager.RegisterUser();
        }
        finally
        {
            registerButton.Interactable = true;
        }
    }

    /// <summary>Runs the login with the login fields; the button stays off until the record has loaded or the attempt failed.</summary>
    public async Task<bool> Login()
    {
        var manager = Manager;
        if (manager is null)
        {
            ShowCanvas();
            return false;
        }

        loginButton.Interactable = false;
        try
        {
            var signedIn = await manager.Login();
            if (!signedIn)
            {
                // An automatic login runs behind a hidden screen; its failure text must be seen.
                ShowCanvas();
            }

            return signedIn;
        }
        finally
        {
            loginButton.Interactable = true;
        }
    }

    public async Task<bool> GuestSignIn()
    {
        var manager = Manager;
        if (manager is null)
        {
            return false;
        }

        guestButton.Interactable = false;
        try
        {
            return await manager.GuestSignIn();
        }
        finally
        {
            guestButton.Interactable = true;
        }
    }

    public async Task ResetPassword()
    {
        var manager = Manager;
        if (manager is null)
        {
            return;
        }

        resetButton.Interactable = false;
        try
        {
            await manager.ResetPassword();
        }
        finally
        {
            resetButton.Interactable = true;
        }
    }

    public async Task<bool> ConfirmPasswordReset()
    {
        var manager = Manager;
        if (manager is null)
        {
            return false;
        }

        resetConfirmButton.Interactable = false;
        try
        {
            var changed = await manager.ConfirmPasswordReset();
            if (changed)
            {
                loginEmailInputField.SetTextWithoutNotify(resetEmailInputField.Text.Trim());
            }

            return changed;
        }
        finally
        {
            resetConfirmButton.Interactable = true;
        }
    }

    public void LoginMessageReset() => loginMessage.Value = "";

    public void RegisterMessageReset() => registerMessage.Value = "";

    public void ResetMessageReset() => resetMessage.Value = "";

    /// <summary>Shows one of the screen's panels (login, registration, reset).</summary>
    public void ShowPanel(int panel)
    {
        ShownPanel = Math.Clamp(panel, 0, Math.Max(0, panels.Length - 1));
        for (var i = 0; i < panels.Length; i++)
        {
            panels[i].SetActive(i == ShownPanel);
        }
    }

    protected override void Awake()
    {
        var other = World.TryGet<AuthUI>();
        if (other is not null && other != this && other.IsAlive)
        {
            Destroy(GameObject);
            return;
        }

        isSingle = true;
        World.Register(this);
    }

    protected override void Start()
    {
        if (!isSingle)
        {
            return;
        }

        BindKeys();
        var services = World.TryGet<GameServices>();
        if (services is null)
        {
            ShowCanvas();
            return;
        }

        MovePlainPassword(services);
        var remembered = services.Preferences.GetInt(AuthenticationManager.RememberKey) == 1;
        var password = remembered ? services.Credentials?.Get(AuthenticationManager.PasswordKey) : null;
        if (!remembered || string.IsNullOrEmpty(password))
        {
            ShowCanvas();
            return;
        }

        loginEmailInputField.SetTextWithoutNotify(services.Preferences.GetString(AuthenticationManager.EmailKey));
        loginPasswordInputField.SetTextWithoutNotify(password);
        loginRemember.SetIsOnWithoutNotify(true);
        CanvasObject.SetActive(false);
        _ = Login();
    }

    protected override void OnDestroy()
    {
        if (isSingle)
        {
            World.Unregister(this);
        }
    }

    private void ShowCanvas()
    {
        if (CanvasObject is { IsAlive: true })
        {
            CanvasObject.SetActive(true);
        }
    }

    /// <summary>Earlier builds kept the remembered password in the plain preferences: move it to the encrypted store.</summary>
    private static void MovePlainPassword(GameServices services)
    {
        var preferences = services.Preferences;
        if (!preferences.HasKey(AuthenticationManager.PasswordKey))
        {
            return;
        }

        var password = preferences.GetString(AuthenticationManager.PasswordKey);
        if (password.Length > 0 && services.Credentials is not null)
        {
            services.Credentials.Set(AuthenticationManager.PasswordKey, password);
            services.Log.Info("The remembered password was moved from the preferences to the credential store.");
        }
        else if (password.Length > 0)
        {
            services.Log.Warn("A remembered password in the preferences was removed: there is no credential store to keep it.");
        }

        preferences.DeleteKey(AuthenticationManager.PasswordKey);
    }

    /// <summary>Enter moves on to the next field of a form and, on its last field, submits the form.</summary>
    private void BindKeys()
    {
        Chain(loginEmailInputField, loginPasswordInputField);
        loginPasswordInputField.OnSubmit += _ => loginButton.Click();
        Chain(registerEmailInputField, registerPasswordInputField);
        Chain(registerPasswordInputField, registerUserNameInputField);
        registerUserNameInputField.OnSubmit += _ => registerButton.Click();
        resetEmailInputField.OnSubmit += _ => resetButton.Click();
        Chain(resetCodeInputField, resetNewPasswordInputField);
        resetNewPasswordInputField.OnSubmit += _ => resetConfirmButton.Click();
        foreach (var field in new[] { loginEmailInputField, loginPasswordInputField })
        {
            field.OnValueChanged += _ => LoginMessageReset();
        }

        foreach (var field in new[] { registerEmailInputField, registerPasswordInputField, registerUserNameInputField })
        {
            field.OnValueChanged += _ => RegisterMessageReset();
        }

        foreach (var field in new[] { resetEmailInputField, resetCodeInputField, resetNewPasswordInputField })
        {
            field.OnValueChanged += _ => ResetMessageReset();
        }
    }

    private void Chain(InputField from, InputField to) =>
        from.OnSubmit += _ => StartCoroutine(FocusNextFrame(to));

    // The field gives up the keyboard right after its submit, so the next one takes it a frame later.
    private static IEnumerator<object?> FocusNextFrame(InputField next)
    {
        yield return null;
        if (next.IsAlive)
        {
            next.Select();
        }
    }

    /// <summary>Builds the screen's widgets and the component that drives them.</summary>
    public static AuthUI Build(World world)
    {
        var canvas = Menu.Look.Canvas(world, "AuthCanvas", sortOrder: 10);
        var shade = Ui.Panel(canvas, "Background", new Color(0.02f, 0.03f, 0.06f, 0.55f));
        shade.GradientTop = new Color(0.02f, 0.03f, 0.06f, 0.9f);
        Menu.Look.Frame(canvas, "Card", new Vector2(820, 780), offset: new Vector2(0, -70));
        var title = Ui.Text(canvas, "Title", "TARNHOLM", Menu.Look.Display);
        title.Bold = true;
        title.Color = Menu.Look.GoldLight;
        title.Shadow = Menu.Look.TextShadow;
        title.Place(new Vector2(0.5f, 1f), new Vector2(1200, 160), new Vector2(0, -60));

        var login = Ui.Node(canvas, "LoginPanel");
        var loginEmail = Ui.Input(login, "LoginEmail", "E-mail", ContentType.Email).At(new Vector2(0, 190));
        var loginPassword = Ui.Input(login, "LoginPassword", "Password", ContentType.Password).At(new Vector2(0, 100));
        var remember = Ui.Toggle(login, "Remember", "Remember me").At(new Vector2(-60, 20));

        // The toolkit's toggle gives its box a (min, max) anchor pair where a point and a size were meant.
        remember.TargetGraphic!.Place(new Vector2(0f, 0.5f), new Vector2(56, 56));
        var loginMessage = Ui.Text(login, "LoginMessage", "", 28f).Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 60), new Vector2(0, -50));
        var loginButton = Menu.Look.Button(login, "LoginButton", "Login").At(new Vector2(0, -130));
        var guestButton = Menu.Look.Button(login, "GuestButton", "Play as guest", Menu.Look.ButtonStyle.Secondary).At(new Vector2(0, -230));
        var toRegister = Menu.Look.Button(login, "ToRegister", "Create account", Menu.Look.ButtonStyle.Quiet).At(new Vector2(-180, -350)).Sized(new Vector2(320, 64));
        var toReset = Menu.Look.Button(login, "ToReset", "Forgot password?", Menu.Look.ButtonStyle.Quiet).At(new Vector2(180, -350)).Sized(new Vector2(320, 64));

        var register = Ui.Node(canvas, "RegisterPanel");
        var registerEmail = Ui.Input(register, "RegisterEmail", "E-mail", ContentType.Email).At(new Vector2(0, 190));
        var registerPassword = Ui.Input(register, "RegisterPassword", "Password (6 characters or more)", ContentType.Password).At(new Vector2(0, 100));
        var registerName = Ui.Input(register, "RegisterUserName", "User name", characterLimit: 24).At(new Vector2(0, 10));
        var registerMessage = Ui.Text(register, "RegisterMessage", "", 28f).Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 60), new Vector2(0, -60));
        var registerButton = Menu.Look.Button(register, "RegisterButton", "Register").At(new Vector2(0, -140));
        var registerBack = Menu.Look.Button(register, "RegisterBack", "Back to login", Menu.Look.ButtonStyle.Quiet).At(new Vector2(0, -250)).Sized(new Vector2(320, 64));

        var reset = Ui.Node(canvas, "ResetPanel");
        var resetEmail = Ui.Input(reset, "ResetEmail", "E-mail", ContentType.Email).At(new Vector2(0, 230));
        var resetButton = Menu.Look.Button(reset, "ResetButton", "Send reset code", Menu.Look.ButtonStyle.Secondary).At(new Vector2(0, 140));
        var resetCode = Ui.Input(reset, "ResetCode", "Code from the message").At(new Vector2(0, 40));
        var resetPassword = Ui.Input(reset, "ResetNewPassword", "New password", ContentType.Password).At(new Vector2(0, -50));
        var resetConfirm = Menu.Look.Button(reset, "ResetConfirmButton", "Set new password").At(new Vector2(0, -140));
        var resetMessage = Ui.Text(reset, "ResetMessage", "", 28f).Place(new Vector2(0.5f, 0.5f), new Vector2(1200, 60), new Vector2(0, -220));
        var resetBack = Menu.Look.Button(reset, "ResetBack", "Back to login", Menu.Look.ButtonStyle.Quiet).At(new Vector2(0, -320)).Sized(new Vector2(320, 64));

        var screen = canvas.GameObject.AddComponent(new AuthUI
        {
            loginEmailInputField = loginEmail,
            loginPasswordInputField = loginPassword,
            loginRemember = remember,
            loginMessage = loginMessage,
            loginButton = loginButton,
            guestButton = guestButton,
            registerEmailInputField = registerEmail,
            registerPasswordInputField = registerPassword,
            registerUserNameInputField = registerName,
            registerMessage = registerMessage,
            registerButton = registerButton,
            resetEmailInputField = resetEmail,
            resetCodeInputField = resetCode,
            resetNewPasswordInputField = resetPassword,
            resetMessage = resetMessage,
            resetButton = resetButton,
            resetConfirmButton = resetConfirm,
            CanvasObject = canvas.GameObject,
            panels = [login.GameObject, register.GameObject, reset.GameObject],
        });
        loginButton.AddListener(() => _ = screen.Login());
        guestButton.AddListener(() => _ = screen.GuestSignIn());
        registerButton.AddListener(() => _ = screen.RegisterUser());
        resetButton.AddListener(() => _ = screen.ResetPassword());
        resetConfirm.AddListener(() => _ = screen.ConfirmPasswordReset());
        toRegister.AddListener(screen.ShowPanel, RegisterPanel);
        toReset.AddListener(screen.ShowPanel, ResetPanel);
        registerBack.AddListener(screen.ShowPanel, LoginPanel);
        resetBack.AddListener(screen.ShowPanel, LoginPanel);
        screen.ShowPanel(LoginPanel);
        return screen;
    }
}
