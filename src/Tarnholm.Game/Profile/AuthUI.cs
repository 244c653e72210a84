using System.Numerics;
using Tarnholm.Game.Menu;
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

    /// <summary>Where the message went when this computer keeps it instead of mailing it, and the button that opens that folder.</summary>
    public Text outboxNote = null!;
    public Button openOutboxButton = null!;

    /// <summary>The reason lines under the login and the registration fields.</summary>
    public FormReasons loginReasons = new();
    public FormReasons registerReasons = new();

    private bool isSingle;

    public static AuthUI instance => World.Current.Require<AuthUI>("AuthUI.instance");

    /// <summary>The panel on show: <see cref="LoginPanel"/>, <see cref="RegisterPanel"/> or <see cref="ResetPanel"/>.</summary>
    public int ShownPanel { get; private set; }

    private AuthenticationManager Manager => Require<AuthenticationManager>();

    public async Task RegisterUser()
    {
        var manager = Manager;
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

    public void LoginMessageReset()
    {
        loginMessage.Value = "";
        loginReasons.Clear();
    }

    public void RegisterMessageReset()
    {
        registerMessage.Value = "";
        registerReasons.Clear();
    }

    /// <summary>Says in which folder of this computer the reset message is, with the button that opens it.</summary>
    public void ShowOutbox(string folder)
    {
        outboxNote.Value = "This computer keeps the message instead of mailing it. It is in " + folder;
        outboxNote.GameObject.SetActive(true);
        openOutboxButton.GameObject.SetActive(true);
    }

    /// <summary>Opens the reset message's folder in the system's file manager, or says where it is when that cannot be done.</summary>
    public void OpenOutbox()
    {
        Menu.MenuSounds.Click(World);
        var services = Require<GameServices>();
        var folder = Manager.OutboxFolder;
        if (folder is null) return;
        if (services.UrlOpener is { } opener && opener.Open(new Uri(folder).AbsoluteUri)) return;
        outboxNote.Value = "The folder could not be opened here. Open it yourself: " + folder;
    }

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
        isSingle = ClaimSingle<AuthUI>();
    }

    protected override void Start()
    {
        if (!isSingle)
        {
            return;
        }

        BindKeys();
        var services = Require<GameServices>();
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
        var canvas = Look.Canvas(world, "AuthCanvas", sortOrder: 10);
        var shade = Ui.Panel(canvas, "Background", new Color(0.02f, 0.03f, 0.06f, 0.55f));
        shade.GradientTop = new Color(0.02f, 0.03f, 0.06f, 0.9f);

        // The title and the card form one block that shrinks as a whole when a large UI scale would push it
        // past the window's edges.
        var block = Ui.Node(canvas, "Block");
        block.Center(new Vector2(CardSize.X, TitleHeight + CardSize.Y));
        block.GameObject.AddComponent<FitToCanvas>();
        var title = Ui.Text(block, "Title", "TARNHOLM", 96f);
        title.Bold = true;
        title.Color = Look.GoldLight;
        title.Shadow = Look.TextShadow;
        title.Place(new Vector2(0.5f, 1f), new Vector2(1200, TitleHeight), Vector2.Zero);
        var card = Look.Frame(block, "Card", CardSize);
        card.Place(new Vector2(0.5f, 0f), CardSize, Vector2.Zero);
        var top = new Vector2(0.5f, 1f);

        // ---- login ------------------------------------------------------------------------------
        var login = Ui.Node(card, "LoginPanel");
        var y = -36f;
        var loginEmail = Field(login, "LoginEmail", "E-mail", ContentType.Email, 0, ref y, out var loginEmailReason);
        var loginPassword = Field(login, "LoginPassword", "Password", ContentType.Password, 0, ref y, out var loginPasswordReason);
        var remember = Ui.Toggle(login, "Remember", "Remember me").Place(top, new Vector2(640, 56), new Vector2(0, y + 8));
        remember.TargetGraphic!.Place(new Vector2(0f, 0.5f), new Vector2(52, 52));
        y -= 54;
        var loginMessage = Look.Message(login, "LoginMessage", top, new Vector2(720, 44), new Vector2(0, y));
        var loginGeneral = Look.Reason(login, "LoginReason", 640, top, new Vector2(0, y - 44));
        loginGeneral.Align = TextAlign.MiddleCenter;
        y -= 82;
        var loginButton = Look.Button(login, "LoginButton", "Login").Place(top, Look.ButtonSize, new Vector2(0, y));
        y -= 102;
        var guestButton = Look.Button(login, "GuestButton", "Play as guest", Look.ButtonStyle.Secondary).Place(top, Look.ButtonSize, new Vector2(0, y));
        var toRegister = Look.Button(login, "ToRegister", "Create account", Look.ButtonStyle.Quiet, size: LinkSize)
            .Place(new Vector2(0.5f, 0f), LinkSize, new Vector2(-170, 18));
        var toReset = Look.Button(login, "ToReset", "Forgot password?", Look.ButtonStyle.Quiet, size: LinkSize)
            .Place(new Vector2(0.5f, 0f), LinkSize, new Vector2(170, 18));

        // ---- registration: the same field order as linking a guest ----------------------------------------
        var register = Ui.Node(card, "RegisterPanel");
        y = -36f;
        var registerEmail = Field(register, "RegisterEmail", "E-mail", ContentType.Email, 0, ref y, out var registerEmailReason);
        var registerPassword = Field(register, "RegisterPassword", "Password (6 characters or more)", ContentType.Password, 0, ref y, out var registerPasswordReason);
        var registerName = Field(register, "RegisterUserName", "User name", ContentType.Standard, Tuning.Profile.UserNameLimit, ref y, out var registerNameReason);
        var registerMessage = Look.Message(register, "RegisterMessage", top, new Vector2(720, 44), new Vector2(0, y));
        var registerGeneral = Look.Reason(register, "RegisterReason", 640, top, new Vector2(0, y - 44));
        registerGeneral.Align = TextAlign.MiddleCenter;
        y -= 86;
        var registerButton = Look.Button(register, "RegisterButton", "Register").Place(top, Look.ButtonSize, new Vector2(0, y));
        var registerBack = Look.Button(register, "RegisterBack", "Back to login", Look.ButtonStyle.Quiet, size: LinkSize)
            .Place(new Vector2(0.5f, 0f), LinkSize, new Vector2(0, 28));

        // ---- password reset ----------------------------------------------------------------------------
        var reset = Ui.Node(card, "ResetPanel");
        y = -36f;
        var resetEmail = Look.Input(reset, "ResetEmail", "E-mail", ContentType.Email, size: new Vector2(410, 76));
        resetEmail.Place(top, new Vector2(410, 76), new Vector2(-115, y));
        var resetButton = Look.Button(reset, "ResetButton", "Send code", Look.ButtonStyle.Secondary, size: new Vector2(214, 76))
            .Place(top, new Vector2(214, 76), new Vector2(217, y));
        y -= 86;
        var resetMessage = Look.Message(reset, "ResetMessage", top, new Vector2(720, 44), new Vector2(0, y));
        y -= 46;
        var outboxNote = Look.Label(reset, "OutboxNote", "", Look.Caption, Look.Muted, TextAlign.TopCenter);
        outboxNote.Wrap = true;
        outboxNote.Place(top, new Vector2(680, 64), new Vector2(0, y));
        y -= 66;
        var openOutbox = Look.Button(reset, "OpenOutbox", "Open the folder", Look.ButtonStyle.Quiet, UiIcons.Mail, new Vector2(300, 56))
            .Place(top, new Vector2(300, 56), new Vector2(0, y));
        outboxNote.GameObject.SetActive(false);
        openOutbox.GameObject.SetActive(false);
        y -= 70;
        var resetCode = Field(reset, "ResetCode", "Code from the message", ContentType.Standard, 0, ref y, out _);
        var resetPassword = Field(reset, "ResetNewPassword", "New password", ContentType.Password, 0, ref y, out _);
        // Set new password ends above Back to login, which sits lower than on the other panels to leave it room.
        var resetConfirm = Look.Button(reset, "ResetConfirmButton", "Set new password", size: new Vector2(420, 84))
            .Place(top, new Vector2(420, 84), new Vector2(0, y + 20));
        var resetBack = Look.Button(reset, "ResetBack", "Back to login", Look.ButtonStyle.Quiet, size: LinkSize)
            .Place(new Vector2(0.5f, 0f), LinkSize, new Vector2(0, 20));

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
            outboxNote = outboxNote,
            openOutboxButton = openOutbox,
            CanvasObject = canvas.GameObject,
            panels = [login.GameObject, register.GameObject, reset.GameObject],
            loginReasons = new FormReasons { Email = loginEmailReason, Password = loginPasswordReason, General = loginGeneral },
            registerReasons = new FormReasons { Email = registerEmailReason, UserName = registerNameReason, Password = registerPasswordReason, General = registerGeneral },
        });
        loginButton.AddListener(() => _ = screen.Login());
        guestButton.AddListener(() => _ = screen.GuestSignIn());
        registerButton.AddListener(() => _ = screen.RegisterUser());
        resetButton.AddListener(() => _ = screen.ResetPassword());
        resetConfirm.AddListener(() => _ = screen.ConfirmPasswordReset());
        openOutbox.AddListener(screen.OpenOutbox);
        toRegister.AddListener(screen.ShowPanel, RegisterPanel);
        toReset.AddListener(screen.ShowPanel, ResetPanel);
        registerBack.AddListener(screen.ShowPanel, LoginPanel);
        resetBack.AddListener(screen.ShowPanel, LoginPanel);
        screen.ShowPanel(LoginPanel);
        return screen;
    }

    private const float TitleHeight = 100f;
    private static readonly Vector2 CardSize = new(820, 696);
    private static readonly Vector2 LinkSize = new(320, 60);

    /// <summary>A form field at <paramref name="y"/> below the card's top with its reason line under it; moves <paramref name="y"/> on.</summary>
    private static InputField Field(UiParent parent, string name, string placeholder, ContentType type, int limit, ref float y, out Text reason)
    {
        var top = new Vector2(0.5f, 1f);
        var field = Look.Input(parent, name, placeholder, type, limit);
        field.Place(top, new Vector2(640, 76), new Vector2(0, y));
        reason = Look.Reason(parent, name + "Reason", 640, top, new Vector2(0, y - 78));
        y -= 118;
        return field;
    }
}
