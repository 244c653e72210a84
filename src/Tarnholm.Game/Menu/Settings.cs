using System.Numerics;
using Tarnholm.Game.Profile;
using Tarnholm.Platform;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Tweens;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>
/// The settings panel: music, sound effects and screen shake switches, window mode and UI size, the rating link,
/// the contact mail, logout and account deletion (each behind a confirmation).
/// </summary>
public sealed class Settings : Component
{
    public const string WindowModeKey = "windowMode";

    /// <summary>The UI sizes offered, in percent.</summary>
    public static readonly int[] UiScales = [85, 100, 115, 130];

    public string musicOn = "icon.music";
    public string musicOff = "icon.music.off";
    public string soundFxOn = "icon.sound";
    public string soundFxOff = "icon.sound.off";
    public string vibrationOn = "icon.shake";
    public string vibrationOff = "icon.shake.off";
    public Image musicImage = null!;
    public Image soundFxImage = null!;
    public Image vibrationImage = null!;
    public Image musicButtonImage = null!;
    public Image soundFxButtonImage = null!;
    public Image vibrationButtonImage = null!;
    public RectTransform musicButtonTransform = null!;
    public RectTransform soundFxButtonTransform = null!;
    public RectTransform vibrationButtonTransform = null!;
    public Color buttonOn = Look.SwitchOn;
    public Color buttonOff = Look.SwitchOff;
    public GameObject deleteAccountButton = null!;
    public GameObject logoutButton = null!;
    public Text message = null!;
    public Button[] windowModeButtons = [];
    public Button[] uiScaleButtons = [];

    /// <summary>The panel this component lives on.</summary>
    public MenuPanel panel = null!;

    /// <summary>The yes/no question before logout and deletion.</summary>
    public ConfirmPanel confirm = null!;

    private GameServices Services => GameServices.Of(World);

    protected override void Start()
    {
        ShowSwitch(AudioManager.MusicKey, musicImage, musicButtonImage, musicButtonTransform, musicOn, musicOff, Tuning.Menu.KnobShowSeconds);
        ShowSwitch(AudioManager.SoundFxKey, soundFxImage, soundFxButtonImage, soundFxButtonTransform, soundFxOn, soundFxOff, Tuning.Menu.KnobShowSeconds);
        ShowSwitch(AudioManager.VibrationKey, vibrationImage, vibrationButtonImage, vibrationButtonTransform, vibrationOn, vibrationOff, Tuning.Menu.KnobShowSeconds);
        if (World.TryGet<AuthenticationManager>()?.User is { IsAnonymous: true }) deleteAccountButton.SetActive(false);
        ShowWindowChoices();
    }

    public void MusicButton()
    {
        if (Flip(AudioManager.MusicKey, musicImage, musicButtonImage, musicButtonTransform, musicOn, musicOff))
            World.TryGet<AudioManager>()?.PlayBgAudio();
        else
            World.TryGet<AudioManager>()?.StopBgAudio();
    }

    public void SoundFxButton() => Flip(AudioManager.SoundFxKey, soundFxImage, soundFxButtonImage, soundFxButtonTransform, soundFxOn, soundFxOff);

    public void VibrationButton() => Flip(AudioManager.VibrationKey, vibrationImage, vibrationButtonImage, vibrationButtonTransform, vibrationOn, vibrationOff);

    public void RateButton()
    {
        MenuSounds.Click(World);
        var link = Services.Settings.GetString(GameSettingKeys.StorePageUrl);
        if (link.Length == 0 || Services.UrlOpener is null)
        {
            Services.Log.Warn("This build has no store page to rate the game on.");
            return;
        }

        Services.UrlOpener.Open(link);
    }

    public void ContactButton()
    {
        var services = Services;
        var address = services.Settings.GetString(GameSettingKeys.SupportEmail);
        if (address.Length == 0 || services.UrlOpener is null)
        {
            services.Log.Warn("This build has no support address for a contact mail.");
        }
        else
        {
            services.UrlOpener.Open(ContactMailUrl(address, SystemInfo()));
        }

        MenuSounds.Click(World);
    }

    /// <summary>The contact mail's address with its subject and a body that ends in the system information.</summary>
    public static string ContactMailUrl(string supportAddress, string systemInfo) =>
        "mailto:" + supportAddress + "?subject=" + MyEscapeURL(Tuning.Menu.Subject) + "&body=" + MyEscapeURL(Tuning.Menu.MailBody + systemInfo);

    /// <summary>Form-encodes as UTF-8, then turns the form's "+" for a space into "%20", which mail programs read as a space.</summary>
    public static string MyEscapeURL(string text) => System.Net.WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>The system lines of the contact mail.</summary>
    public string SystemInfo()
    {
        var app = Services.AppInfo;
        var screen = Services.Window?.Resolution ?? new ScreenResolution((int)World.Input.ScreenSize.X, (int)World.Input.ScreenSize.Y, 0);
        return (app?.OperatingSystem ?? Environment.OSVersion.VersionString)
            + "\nApp version:" + (app?.Version ?? "")
            + "\nDevice:" + (app?.DeviceModel ?? "Unknown")
            + "\nDevice resulution:" + screen;
    }

    /// <summary>Asks first; a yes signs out and returns to the sign-in screen.</summary>
    public void Logout()
    {
        MenuSounds.Click(World);
        confirm.Ask("Log out?", "You can sign in again at any time.", "Log out", Look.ButtonStyle.Secondary, LogoutConfirmed);
    }

    /// <summary>Asks first; a yes deletes the account and its progress for good and returns to the sign-in screen.</summary>
    public void DeleteAccount()
    {
        MenuSounds.Click(World);
        confirm.Ask("Delete your account?", "Your account and all of its progress are deleted for good. This cannot be undone.", "Delete", Look.ButtonStyle.Danger, () => _ = DeleteConfirmed());
    }

    public void LogoutConfirmed()
    {
        var accounts = World.TryGet<AuthenticationManager>();
        if (accounts is null)
        {
            ShowFailure("You could not be logged out: the account service did not start.");
            return;
        }

        World.TimeScale = 1f;
        accounts.Logout();
    }

    public async Task<bool> DeleteConfirmed()
    {
        var accounts = World.TryGet<AuthenticationManager>();
        if (accounts is null)
        {
            ShowFailure("The account could not be deleted: the account service did not start.");
            return false;
        }

        bool deleted;
        try
        {
            deleted = await accounts.DeleteAccount();
        }
        catch (Exception ex)
        {
            Services.Log.Error("The account could not be deleted: " + ex.Message);
            deleted = false;
        }

        if (!deleted) ShowFailure("The account could not be deleted. Please try again.");
        return deleted;
    }

    /// <summary>Opens the panel on the account's part (the avatar's way in).</summary>
    public void OpenAccount() => panel.Open();

    public void SetWindowMode(int mode)
    {
        MenuSounds.Click(World);
        var chosen = mode == (int)WindowMode.BorderlessFullscreen ? WindowMode.BorderlessFullscreen : WindowMode.Windowed;
        Services.Preferences.SetInt(WindowModeKey, (int)chosen);
        if (Services.Window is { } window) window.Mode = chosen;
        ShowWindowChoices();
    }

    public void SetUiScale(int index)
    {
        MenuSounds.Click(World);
        var percent = UiScales[Math.Clamp(index, 0, UiScales.Length - 1)];
        Services.Preferences.SetInt(Look.UiScaleKey, percent);
        Look.ApplyUiScale(World);
        ShowWindowChoices();
    }

    private void ShowWindowChoices()
    {
        var mode = Services.Preferences.GetInt(WindowModeKey, 0);
        for (var i = 0; i < windowModeButtons.Length; i++) Choose(windowModeButtons[i], i == mode);
        var scale = (int)MathF.Round(Look.UiScale(World) * 100f);
        for (var i = 0; i < uiScaleButtons.Length; i++) Choose(uiScaleButtons[i], UiScales[i] == scale);
    }

    private static void Choose(Button button, bool chosen)
    {
        var plate = (Image)button.TargetGraphic!;
        plate.Color = chosen ? Look.GoldDeep : new Color(1f, 1f, 1f, 0.06f);
        plate.GradientTop = chosen ? Look.Gold : new Color(1f, 1f, 1f, 0.1f);
        button.Label!.Color = chosen ? Look.InkOnGold : Look.Ink;
    }

    private void ShowFailure(string text)
    {
        if (!message.IsAlive) return;
        message.Value = text;
        message.Color = Look.Failure;
    }

    private void ShowSwitch(string key, Image icon, Image track, RectTransform knob, string on, string off, float seconds)
    {
        var isOn = World.TryGet<AudioManager>() is { } audio ? audio.GetPreference(key) == 1 : Services.Preferences.GetInt(key, 1) == 1;
        icon.Shape = isOn ? on : off;
        track.Color = isOn ? buttonOn : buttonOff;
        knob.DOAnchorPos(new Vector2(isOn ? Tuning.Menu.KnobOnX : Tuning.Menu.KnobOffX, 0), seconds).SetUpdate(true);
    }

    /// <summary>Flips a switch's preference and shows it; true when it is now on.</summary>
    private bool Flip(string key, Image icon, Image track, RectTransform knob, string on, string off)
    {
        // The click follows the effects switch as it was before the press: turning effects off still clicks.
        World.TryGet<AudioManager>()?.PlayAudio(AudioCallers.click);
        var wasOn = Services.Preferences.GetInt(key, 1) == 1;
        Services.Preferences.SetInt(key, wasOn ? 0 : 1);
        icon.Shape = wasOn ? off : on;
        track.Color = wasOn ? buttonOff : buttonOn;
        knob.DOAnchorPos(new Vector2(wasOn ? Tuning.Menu.KnobOffX : Tuning.Menu.KnobOnX, 0), Tuning.Menu.KnobToggleSeconds).SetUpdate(true);
        return !wasOn;
    }

    /// <summary>Builds the settings panel; <paramref name="inBattle"/> leaves out the account buttons.</summary>
    public static Settings Build(UiParent parent, bool inBattle)
    {
        var panel = MenuPanel.Build(parent, "SettingsPanel", new Vector2(1240, inBattle ? 700 : 880), "Settings");
        var card = panel.Card;
        var top = new Vector2(0f, 1f);

        var sound = Look.Inset(card, "SoundBox", new Vector2(560, 340));
        sound.Place(top, new Vector2(560, 340), new Vector2(50, -160));
        Look.Label(sound, "Heading", "SOUND", Look.Small, Look.Muted, TextAlign.MiddleLeft).Place(top, new Vector2(480, 44), new Vector2(32, -16));
        var music = Row(sound, "Music", "Music", "icon.music", 0);
        var effects = Row(sound, "SoundFx", "Sound effects", "icon.sound", 1);
        var shake = Row(sound, "Vibration", "Screen shake", "icon.shake", 2);

        var display = Look.Inset(card, "DisplayBox", new Vector2(560, 340));
        display.Place(new Vector2(1f, 1f), new Vector2(560, 340), new Vector2(-50, -160));
        Look.Label(display, "Heading", "DISPLAY", Look.Small, Look.Muted, TextAlign.MiddleLeft).Place(top, new Vector2(480, 44), new Vector2(32, -16));
        Look.Label(display, "WindowLabel", "Window", Look.Body, Look.Ink, TextAlign.MiddleLeft).Place(top, new Vector2(480, 44), new Vector2(32, -72));
        var windowed = Choice(display, "Windowed", "Windowed", new Vector2(32, -124), new Vector2(240, 64));
        var borderless = Choice(display, "Fullscreen", "Full screen", new Vector2(288, -124), new Vector2(240, 64));
        Look.Label(display, "ScaleLabel", "Interface size", Look.Body, Look.Ink, TextAlign.MiddleLeft).Place(top, new Vector2(480, 44), new Vector2(32, -208));
        var scales = new Button[UiScales.Length];
        for (var i = 0; i < UiScales.Length; i++)
        {
            scales[i] = Choice(display, "Scale" + i, UiScales[i].ToString(System.Globalization.CultureInfo.InvariantCulture) + "%", new Vector2(32 + i * 126, -260), new Vector2(114, 64));
        }

        var rate = Look.Button(card, "Rate", "Rate the game", Look.ButtonStyle.Secondary, "icon.star", new Vector2(360, 84));
        rate.Place(top, new Vector2(360, 84), new Vector2(50, -530));
        var contact = Look.Button(card, "Contact", "Contact us", Look.ButtonStyle.Secondary, "icon.mail", new Vector2(360, 84));
        contact.Place(top, new Vector2(360, 84), new Vector2(440, -530));

        var message = Look.Label(card, "Message", "", Look.Small, Look.Failure);
        message.Place(new Vector2(0.5f, 0f), new Vector2(1100, 44), new Vector2(0, inBattle ? 40 : 150));

        var logout = Look.Button(card, "Logout", "Log out", Look.ButtonStyle.Quiet, "icon.back", new Vector2(360, 84));
        logout.Place(new Vector2(0f, 0f), new Vector2(360, 84), new Vector2(50, 50));
        var delete = Look.Button(card, "DeleteAccount", "Delete account", Look.ButtonStyle.Danger, "icon.close", new Vector2(360, 84));
        delete.Place(new Vector2(1f, 0f), new Vector2(360, 84), new Vector2(-50, 50));
        if (inBattle)
        {
            logout.GameObject.SetActive(false);
            delete.GameObject.SetActive(false);
        }

        var confirm = ConfirmPanel.Build(parent);
        var settings = panel.GameObject.AddComponent(new Settings
        {
            panel = panel,
            confirm = confirm,
            musicImage = music.Icon,
            musicButtonImage = music.Track,
            musicButtonTransform = music.Knob,
            soundFxImage = effects.Icon,
            soundFxButtonImage = effects.Track,
            soundFxButtonTransform = effects.Knob,
            vibrationImage = shake.Icon,
            vibrationButtonImage = shake.Track,
            vibrationButtonTransform = shake.Knob,
            deleteAccountButton = delete.GameObject,
            logoutButton = logout.GameObject,
            message = message,
            windowModeButtons = [windowed, borderless],
            uiScaleButtons = scales,
        });
        music.Button.AddListener(settings.MusicButton);
        effects.Button.AddListener(settings.SoundFxButton);
        shake.Button.AddListener(settings.VibrationButton);
        rate.AddListener(settings.RateButton);
        contact.AddListener(settings.ContactButton);
        logout.AddListener(settings.Logout);
        delete.AddListener(settings.DeleteAccount);
        windowed.AddListener(settings.SetWindowMode, (int)WindowMode.Windowed);
        borderless.AddListener(settings.SetWindowMode, (int)WindowMode.BorderlessFullscreen);
        for (var i = 0; i < scales.Length; i++) scales[i].AddListener(settings.SetUiScale, i);
        panel.Opened += () => message.Value = "";
        return settings;
    }

    private static (Button Button, Image Track, RectTransform Knob, Image Icon) Row(Image box, string name, string label, string icon, int index)
    {
        var y = -90 - index * 82;
        var glyph = Ui.Image(box, name + "Icon", Look.Gold, icon);
        glyph.RaycastTarget = false;
        glyph.Place(new Vector2(0f, 1f), new Vector2(54, 54), new Vector2(32, y));
        Look.Label(box, name + "Label", label, Look.Body, Look.Ink, TextAlign.MiddleLeft).Place(new Vector2(0f, 1f), new Vector2(300, 54), new Vector2(104, y));
        var (button, track, knob) = Look.Switch(box, name + "Switch", new Vector2(1f, 1f), new Vector2(-32, y - 0));
        return (button, track, knob, glyph);
    }

    private static Button Choice(Image box, string name, string label, Vector2 offset, Vector2 size)
    {
        var button = Look.Button(box, name, label, Look.ButtonStyle.Quiet, size: size);
        button.Label!.FontSize = Look.Small;
        button.Place(new Vector2(0f, 1f), size, offset);
        return button;
    }
}
