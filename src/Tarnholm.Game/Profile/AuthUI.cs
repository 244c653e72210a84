using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;
using SignIn = Tarnholm.Game.Tuning.Layout.SignIn;

namespace Tarnholm.Game.Profile;

/// <summary>
/// The sign-in screen: login, registration, guest play, password reset and the remember-login switch.
/// Each button is off while its flow runs. With a remembered login the screen stays hidden and signs in by
/// itself; when that fails the screen appears with the failure text.
/// </summary>
public sealed class AuthUI : Component
{
    /// <summary>
    /// The panel numbers are indexes into panels, so they must keep the order of the array that
    /// Build fills: login, register, reset.
    /// </summary>
    public const int LoginPanel = 0;
    public const int RegisterPanel = 1;
    public const int ResetPanel = 2;

    /// <summary>
    /// AuthenticationManager reads these inputs itself when a flow starts, so a flow takes no
    /// arguments and works with whatever the fields hold at that moment. They must be set before
    /// Start, because BindKeys subscribes to them without null checks.
    /// </summary>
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
    /// <summary>
    /// The manager reads this toggle at each e-mail login and stores or erases the remembered login
    /// accordingly.
    /// </summary>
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
    /// <summary>
    /// Until Build replaces them, both sets have no lines, and showing or clearing a reason does
    /// nothing.
    /// </summary>
    public FormReasons registerReasons = new();

    /// <summary>
    /// Set from the claim made in Awake. Only the instance that holds the claim binds keys, starts
    /// the automatic login and unregisters itself.
    /// </summary>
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

    /// <summary>
    /// Empties the message and the reason lines together, since both describe the same attempt and
    /// would be out of date once a field is edited.
    /// </summary>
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
        // The manager calls this only after a successful send and only when the account service
        // has an outbox folder. Build leaves the note and the button inactive, so both have to be
        // activated here.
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
        // Keeps the index inside the array: with three panels, 5 becomes 2 and -1 becomes 0. The
        // inner Max matters for an empty array, where the upper bound would be -1 and Math.Clamp
        // throws when the maximum is below the minimum.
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
            // An instance without the claim must not unregister, since the registration belongs to
            // the one that holds it.
            World.Unregister(this);
        }
    }

    private void ShowCanvas()
    {
        // Login gets here after an await, and the canvas may have been destroyed in the meantime.
        // The pattern also covers a field that was never set.
        if (CanvasObject is { IsAlive: true })
        {
            CanvasObject.SetActive(true);
        }
    }

    /// <summary>Earlier builds kept the remembered password in the plain preferences: move it to the encrypted store.</summary>
    private static void MovePlainPassword(GameServices services)
    {
        var preferences = services.Preferences;
        // Without the key there is nothing to move. As the key is deleted at the end of this
        // method, later starts return here.
        if (!preferences.HasKey(AuthenticationManager.PasswordKey))
        {
            return;
        }

        var password = preferences.GetString(AuthenticationManager.PasswordKey);
        if (password.Length > 0 && services.Credentials is not null)
        {
            // Written to the store before the key is deleted below, so if this call throws, the
            // preferences still hold the password.
            services.Credentials.Set(AuthenticationManager.PasswordKey, password);
            services.Log.Info("The remembered password was moved from the preferences to the credential store.");
        }
        else if (password.Length > 0)
        {
            services.Log.Warn("A remembered password in the preferences was removed: there is no credential store to keep it.");
        }

        // Reached in all three cases: password moved, no store to move it to, or an empty value.
        // The plain copy is gone afterwards in each of them.
        preferences.DeleteKey(AuthenticationManager.PasswordKey);
    }

    /// <summary>Enter moves on to the next field of a form and, on its last field, submits the form.</summary>
    private void BindKeys()
    {
        // Must run only once per screen, because each call adds further handlers and a second one
        // would make a single Enter submit a form twice. The last field clicks the form's button
        // instead of calling the flow, so Enter and the mouse go through the same listener.
        Chain(loginEmailInputField, loginPasswordInputField);
        loginPasswordInputField.OnSubmit += _ => loginButton.Click();
        Chain(registerEmailInputField, registerPasswordInputField);
        Chain(registerPasswordInputField, registerUserNameInputField);
        registerUserNameInputField.OnSubmit += _ => registerButton.Click();
        // The reset panel holds two steps. The address alone asks for a code, so its Enter submits
        // at once, while the code and the new password form a second chain with its own button.
        resetEmailInputField.OnSubmit += _ => resetButton.Click();
        Chain(resetCodeInputField, resetNewPasswordInputField);
        resetNewPasswordInputField.OnSubmit += _ => resetConfirmButton.Click();
        // An edit makes the last result out of date, so it clears the message and the reasons.
        // Code that fills these fields uses SetTextWithoutNotify, which keeps a text such as a
        // failed login's on show.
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

    /// <summary>
    /// Links one pair of fields; longer forms are made of several pairs, as in registration, where
    /// e-mail leads to password and password to user name.
    /// </summary>
    private void Chain(InputField from, InputField to) =>
        from.OnSubmit += _ => StartCoroutine(FocusNextFrame(to));

    // The field gives up the keyboard right after its submit, so the next one takes it a frame later.
    private static IEnumerator<object?> FocusNextFrame(InputField next)
    {
        yield return null;
        // The screen can be destroyed during the frame waited for, for example by a scene change.
        if (next.IsAlive)
        {
            next.Select();
        }
    }

    /// <summary>Builds the screen's widgets and the component that drives them.</summary>
    public static AuthUI Build(World world)
    {
        var canvas = Look.Canvas(world, "AuthCanvas", sortOrder: Tuning.Layout.CanvasOrder.Screen);
        var shade = Ui.Panel(canvas, "Background", new Color(0.02f, 0.03f, 0.06f, 0.55f));
        shade.GradientTop = new Color(0.02f, 0.03f, 0.06f, 0.9f);

        // The title over the card form one block that shrinks as a whole when a large UI scale would push it
        // past the window's edges.
        var block = Ui.Node(canvas, "Block");
        block.Center(new Vector2(SignIn.Card.X, SignIn.Title.Y + SignIn.Card.Y));
        block.GameObject.AddComponent<FitToCanvas>();
        var blockColumn = block.GameObject.AddComponent<StackLayout>();
        var title = Ui.Text(block, "Title", "TARNHOLM", SignIn.TitleSize);
        title.Bold = true;
        title.Color = Look.GoldLight;
        title.Shadow = Look.TextShadow;
        title.Rect().Center(SignIn.Title);
        var card = Look.Frame(block, "Card", SignIn.Card);
        blockColumn.Arrange();

        // ---- login ------------------------------------------------------------------------------
        var login = Ui.Node(card, "LoginPanel");
        var loginForm = Form(login, "LoginForm");
        var loginEmail = Field(loginForm, "LoginEmail", "E-mail", ContentType.Email, 0, out var loginEmailReason);
        var loginPassword = Field(loginForm, "LoginPassword", "Password", ContentType.Password, 0, out var loginPasswordReason);
        Gap(loginPasswordReason, SignIn.RememberGap);
        var remember = Ui.Toggle(loginForm, "Remember", "Remember me");
        remember.Rect().Center(SignIn.Remember);
        remember.TargetGraphic!.Place(new Vector2(0f, 0.5f), new Vector2(SignIn.RememberBox, SignIn.RememberBox));
        Gap(remember, SignIn.FieldGap);
        var loginMessage = MessageLine(loginForm, "LoginMessage");
        var loginGeneral = FormReason(loginForm, "LoginReason", SignIn.LoginButtonGap);
        var loginButton = Look.Button(loginForm, "LoginButton", "Login");
        Gap(loginButton, SignIn.ButtonsGap);
        var guestButton = Look.Button(loginForm, "GuestButton", "Play as guest", Look.ButtonStyle.Secondary);
        loginForm.Arrange();
        var links = Look.Row(login, "Links", new Vector2(0.5f, 0f), new Vector2(0, SignIn.LinksBottom), SignIn.LinkGap);
        var toRegister = Look.Button(links, "ToRegister", "Create account", Look.ButtonStyle.Quiet, size: SignIn.Link);
        var toReset = Look.Button(links, "ToReset", "Forgot password?", Look.ButtonStyle.Quiet, size: SignIn.Link);
        links.Arrange();

        // ---- registration: the same field order as linking a guest ----------------------------------------
        var register = Ui.Node(card, "RegisterPanel");
        var registerForm = Form(register, "RegisterForm");
        var registerEmail = Field(registerForm, "RegisterEmail", "E-mail", ContentType.Email, 0, out var registerEmailReason);
        var registerPassword = Field(registerForm, "RegisterPassword", "Password (6 characters or more)", ContentType.Password, 0, out var registerPasswordReason);
        var registerName = Field(registerForm, "RegisterUserName", "User name", ContentType.Standard, Tuning.Profile.UserNameLimit, out var registerNameReason);
        var registerMessage = MessageLine(registerForm, "RegisterMessage");
        var registerGeneral = FormReason(registerForm, "RegisterReason", SignIn.RegisterButtonGap);
        var registerButton = Look.Button(registerForm, "RegisterButton", "Register");
        registerForm.Arrange();
        var registerBack = Look.Button(register, "RegisterBack", "Back to login", Look.ButtonStyle.Quiet, size: SignIn.Link)
            .Place(new Vector2(0.5f, 0f), SignIn.Link, new Vector2(0, SignIn.RegisterBackBottom));

        // ---- password reset ----------------------------------------------------------------------------
        var reset = Ui.Node(card, "ResetPanel");
        var resetForm = Form(reset, "ResetForm");
        var request = Look.Row(resetForm, "Request", new Vector2(0.5f, 0.5f), Vector2.Zero, SignIn.RequestGap);
        request.Padding = SignIn.RequestPadding;
        var resetEmail = Look.Input(request, "ResetEmail", "E-mail", ContentType.Email, size: SignIn.ResetEmail);
        var resetButton = Look.Button(request, "ResetButton", "Send code", Look.ButtonStyle.Secondary, size: SignIn.SendCode);
        request.Arrange();
        Gap(request, SignIn.RequestMessageGap);
        var resetMessage = MessageLine(resetForm, "ResetMessage", SignIn.OutboxGap);

        // The outbox's note and button keep their room while hidden, so the code's fields stay where they are.
        var outbox = Ui.Node(resetForm, "Outbox");
        outbox.Center(SignIn.Outbox);
        var outboxNote = Look.Label(outbox, "OutboxNote", "", Look.Caption, Look.Muted, TextAlign.TopCenter);
        outboxNote.Wrap = true;
        outboxNote.Place(new Vector2(0.5f, 1f), SignIn.OutboxNote);
        var openOutbox = Look.Button(outbox, "OpenOutbox", "Open the folder", Look.ButtonStyle.Quiet, UiIcons.Mail, SignIn.OpenOutbox)
            .Place(new Vector2(0.5f, 0f), SignIn.OpenOutbox);
        outboxNote.GameObject.SetActive(false);
        openOutbox.GameObject.SetActive(false);
        Gap(outbox, SignIn.CodeGap);
        var resetCode = Field(resetForm, "ResetCode", "Code from the message", ContentType.Standard, 0, out _);
        var resetPassword = Field(resetForm, "ResetNewPassword", "New password", ContentType.Password, 0, out var resetPasswordReason);
        // Set new password rises into the (never filled) room under the new password, so that it ends above Back to
        // login, which sits lower than on the other panels to leave it room.
        Gap(resetPasswordReason, SignIn.ConfirmGap);
        var resetConfirm = Look.Button(resetForm, "ResetConfirmButton", "Set new password", size: SignIn.Confirm);
        resetForm.Arrange();
        var resetBack = Look.Button(reset, "ResetBack", "Back to login", Look.ButtonStyle.Quiet, size: SignIn.Link)
            .Place(new Vector2(0.5f, 0f), SignIn.Link, new Vector2(0, SignIn.ResetBackBottom));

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

    /// <summary>A form's column, hanging from the card's top middle: each control under the last, centred.</summary>
    private static StackLayout Form(UiParent panel, string name)
    {
        var form = Look.Column(panel, name, new Vector2(0.5f, 1f), new Vector2(0, SignIn.FormTop), 0f);
        form.Cross = LayoutAlign.Center;
        form.Run = LayoutAlign.Start;
        return form;
    }

    /// <summary>Room a form leaves after <paramref name="item"/> (negative: the next control reaches into it).</summary>
    private static void Gap(Component item, float after)
    {
        if (item.GetComponent<LayoutGap>() is { } gap) gap.After = after;
        else item.GameObject.AddComponent(new LayoutGap { After = after });
    }

    /// <summary>A form field with its reason line under it, then the room before the next field.</summary>
    private static InputField Field(StackLayout form, string name, string placeholder, ContentType type, int limit, out Text reason)
    {
        var field = Look.Input(form, name, placeholder, type, limit, SignIn.Field);
        Gap(field, SignIn.ReasonGap);
        reason = Look.Reason(form, name + "Reason", SignIn.Field.X, new Vector2(0.5f, 0.5f), Vector2.Zero);
        Gap(reason, SignIn.FieldGap);
        return field;
    }

    /// <summary>The form's message on its well, in a line of the form's column.</summary>
    private static Text MessageLine(StackLayout form, string name, float after = 0f)
    {
        var line = Ui.Node(form, name + "Line");
        line.Center(SignIn.Message);
        if (after != 0f) Gap(line, after);
        return Look.Message(line, name, new Vector2(0.5f, 0.5f), SignIn.Message, Vector2.Zero);
    }

    /// <summary>The form's own reason (one not about a single field), centred, then the room before its button.</summary>
    private static Text FormReason(StackLayout form, string name, float buttonGap)
    {
        var reason = Look.Reason(form, name, SignIn.Field.X, new Vector2(0.5f, 0.5f), Vector2.Zero);
        reason.Align = TextAlign.MiddleCenter;
        Gap(reason, buttonGap);
        return reason;
    }
}
