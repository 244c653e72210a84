/*
 * Builds and runs the settings panel, both in the menu and inside a battle. Build lays out the
 * controls, hands them to a new component and wires the buttons and sliders to its methods. Start
 * then brings the controls in line with the stored choices, and OnOpened refreshes volumes, keys
 * and account on later openings. A handler stores the new choice first and then updates the
 * controls that show it. Changing a battle key spans several frames: StartRebind begins the wait,
 * Update catches the key, and Rebind or CancelRebind ends it, sharing Rebinding, restoreDismissAt
 * and the panel's Dismissible flag.
 */
using System.Numerics;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Services;
using Tarnholm.Platform.Input;
using Tarnholm.Platform;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Tweens;
using Tarnholm.Platform.UI;

using Layout = Tarnholm.Game.Tuning.Layout.SettingsPanel;

namespace Tarnholm.Game.Menu;

/// <summary>
/// The settings panel: music, sound effects and screen shake switches, window mode and UI size, the rating link,
/// the contact mail, logout and account deletion (each behind a confirmation).
/// </summary>
public sealed class Settings : Component, IUpdatable
{
    /// <summary>
    /// Stores the number of the WindowMode. ShowWindowChoices compares that same number with a
    /// button's index.
    /// </summary>
    public const string WindowModeKey = "windowMode";
    /// <summary>
    /// Stores the number of the GraphicsQuality, not the index of the button pressed; StoredQuality
    /// reads it back with a range check.
    /// </summary>
    public const string GraphicsQualityKey = "graphicsQuality";

    /// <summary>The graphics qualities offered, in the order of their buttons.</summary>
    public static readonly GraphicsQuality[] Qualities = [GraphicsQuality.Auto, GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.High];

    /// <summary>The UI sizes offered, in percent.</summary>
    public static readonly int[] UiScales = [85, 100, 115, 130];

    /// <summary>
    /// Each switch has a pair of icons, the off one being the struck form of the on one. ShowSwitch
    /// and Flip pick between the two.
    /// </summary>
    public IconId musicOn = UiIcons.Music;
    public IconId musicOff = UiIcons.Music.Struck;
    public IconId soundFxOn = UiIcons.Sound;
    public IconId soundFxOff = UiIcons.Sound.Struck;
    public IconId vibrationOn = UiIcons.Shake;
    public IconId vibrationOff = UiIcons.Shake.Struck;
    public IconId dangerOn = UiIcons.Sword;
    public IconId dangerOff = UiIcons.Sword.Struck;
    /// <summary>
    /// A switch is held as three parts: the icon beside its label, the track whose colour tells on
    /// from off, and the knob that slides along it. Build fills all three from the tuple Row
    /// returns.
    /// </summary>
    public Image dangerImage = null!;
    public Image dangerButtonImage = null!;
    public RectTransform dangerButtonTransform = null!;
    public IconId suggestOn = UiIcons.Star;
    public IconId suggestOff = UiIcons.Star.Struck;
    public Image suggestImage = null!;
    public Image suggestButtonImage = null!;
    public RectTransform suggestButtonTransform = null!;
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
    /// <summary>
    /// Held as a game object because Start hides the whole button for a guest.
    /// </summary>
    public GameObject deleteAccountButton = null!;
    public GameObject logoutButton = null!;

    /// <summary>The row Log out and Delete account share.</summary>
    public StackLayout? accountButtons;
    /// <summary>
    /// The account page's message line. ShowFailure writes it and OnOpened empties it, so an old
    /// failure does not greet the next visit.
    /// </summary>
    public Text message = null!;
    /// <summary>
    /// Button i stands for the window mode whose number is i, so the order here has to follow the
    /// numbers of WindowMode.
    /// </summary>
    public Button[] windowModeButtons = [];
    /// <summary>
    /// Runs parallel to UiScales: button i offers UiScales[i]. The two must keep the same length
    /// and order.
    /// </summary>
    public Button[] uiScaleButtons = [];
    /// <summary>
    /// Runs parallel to Qualities in the same way.
    /// </summary>
    public Button[] qualityButtons = [];

    /// <summary>Says which level Auto has settled on, under the quality buttons.</summary>
    public Text? qualityNote;

    /// <summary>The panel this component lives on.</summary>
    public MenuPanel panel = null!;

    /// <summary>The yes/no question before logout and deletion.</summary>
    public ConfirmPanel confirm = null!;

    /// <summary>The panel's tabs: sound and controls, display, and (in the menu) the account.</summary>
    public InfoPanel? tabs;

    public Slider? musicVolumeSlider;
    public Text? musicVolumeText;
    public Slider? soundFxVolumeSlider;
    public Text? soundFxVolumeText;

    /// <summary>One button per battle action, in <see cref="KeyBindings.Actions"/> order, showing its key.</summary>
    public Button[] keyButtons = [];
    /// <summary>
    /// The labels of keyButtons, index for index; ShowKeys writes the label and the plate of one
    /// action through the same i.
    /// </summary>
    public Text[] keyLabels = [];
    /// <summary>
    /// Tells why a key was refused or that the keys were reset. OnOpened and StartRebind clear it.
    /// </summary>
    public Text? controlsMessage;
    public Button? resetKeysButton;

    /// <summary>Who is signed in, on the account tab.</summary>
    public Text? accountLine;

    /// <summary>The About line: the game's version and the commit it was built from.</summary>
    public Text? aboutLine;

    /// <summary>The action waiting for its new key, or −1.</summary>
    public int Rebinding { get; private set; } = -1;

    /// <summary>
    /// The frame from which the panel may be dismissed again, or −1 while no such change is due.
    /// CancelRebind sets it, Update acts on it and StartRebind withdraws it.
    /// </summary>
    private long restoreDismissAt = -1;

    private GameServices Services => GameServices.Of(World);

    /// <summary>
    /// Runs after Build has filled the fields, so the image and text fields declared with null! can
    /// be used without checks.
    /// </summary>
    protected override void Start()
    {
        ShowSwitch(AudioManager.MusicKey, musicImage, musicButtonImage, musicButtonTransform, musicOn, musicOff, Tuning.Menu.KnobShowSeconds);
        ShowSwitch(AudioManager.SoundFxKey, soundFxImage, soundFxButtonImage, soundFxButtonTransform, soundFxOn, soundFxOff, Tuning.Menu.KnobShowSeconds);
        ShowSwitch(AudioManager.VibrationKey, vibrationImage, vibrationButtonImage, vibrationButtonTransform, vibrationOn, vibrationOff, Tuning.Menu.KnobShowSeconds);
        // The two board switches are read through the audio manager's preference lookup too, so
        // all five switches share one path and one rule for what counts as on.
        ShowSwitch(Battle.BoardMarks.DangerShadingKey, dangerImage, dangerButtonImage, dangerButtonTransform, dangerOn, dangerOff, Tuning.Menu.KnobShowSeconds);
        ShowSwitch(Battle.PlacementAid.SuggestionsKey, suggestImage, suggestButtonImage, suggestButtonTransform, suggestOn, suggestOff, Tuning.Menu.KnobShowSeconds);
        // A battle opened on its own (the demo, a replay) has no account service and no one signed in.
        if (World.TryGet<AuthenticationManager>()?.User is { IsAnonymous: true }) deleteAccountButton.SetActive(false);
        // Log out shares its row with Delete account; on its own it takes the middle, also while its page is hidden.
        accountButtons?.Arrange();
        ShowWindowChoices();
        ShowVolumes();
        ShowKeys();
        ShowAccount();
        if (aboutLine is not null) aboutLine.Value = "Tarnholm " + (Services.AppInfo?.FullVersion ?? "");
    }

    /// <summary>Shows the tab <paramref name="tab"/> (<see cref="SoundTab"/>, <see cref="DisplayTab"/>, <see cref="AccountTab"/>).</summary>
    public void ShowTab(int tab)
    {
        // The unsigned cast turns a negative index into a huge one (−1 becomes 4294967295), so one
        // comparison rejects both ends. In battle the panel is built with two tab names, so
        // AccountTab, which is 2, is turned away here.
        if (tabs is null || (uint)tab >= (uint)tabs.panels.Length) return;
        tabs.TabClicked(tab);
    }

    /// <summary>
    /// Build hooks this to the panel's Opened event. The account line needs the refresh because the
    /// player's name is empty until the database record is loaded, which may come after Start. The
    /// switches are not read again here; Flip keeps them up to date.
    /// </summary>
    internal void OnOpened()
    {
        message.Value = "";
        if (controlsMessage is not null) controlsMessage.Value = "";
        ShowVolumes();
        ShowKeys();
        ShowAccount();
    }

    // ---- volumes ------------------------------------------------------------------------------------

    /// <summary>A volume slider moved: the percentage is kept and the output follows.</summary>
    public void SetVolume(string key, float percent)
    {
        // The slider reports a float, but volumes are kept as whole percentages. MathF.Round takes
        // an exact half to the even neighbour, so 42.5 would become 42.
        var value = (int)MathF.Round(percent);
        Require<AudioManager>().SetVolume(key, value);
        // Shows what the audio manager now reports rather than the value passed in, so slider and
        // text follow what was really kept.
        ShowVolumes();
    }

    private int Volume(string key) =>
        Require<AudioManager>().GetVolume(key);

    private void ShowVolumes()
    {
        ShowVolume(AudioManager.MusicVolumeKey, musicVolumeSlider, musicVolumeText);
        ShowVolume(AudioManager.SoundFxVolumeKey, soundFxVolumeSlider, soundFxVolumeText);
    }

    private void ShowVolume(string key, Slider? slider, Text? text)
    {
        var value = Volume(key);
        // Set without notifying: a normal change would raise OnValueChanged, which calls
        // SetVolume, which calls ShowVolumes and lands here again.
        slider?.SetValueWithoutNotify(value);
        if (text is not null) text.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    // ---- battle keys ------------------------------------------------------------------------------

    /// <summary>A key button: the next key pressed becomes that action's key (Esc gives up, except for pause).</summary>
    public void StartRebind(int action)
    {
        MenuSounds.Click(World);
        // The action is an index into KeyBindings.Actions, which keyButtons follows. The unsigned
        // comparison rejects negative and too large values alike.
        if ((uint)action >= (uint)keyButtons.Length) return;
        // If another action was already waiting, the wait simply moves to this one, and ShowKeys
        // below gives the earlier button its key name back.
        Rebinding = action;
        if (controlsMessage is not null) controlsMessage.Value = "";
        // Esc is a key the player may be choosing; until the choice is made it must not close the panel.
        panel.Dismissible = false;
        // A restore still due from the change before is withdrawn, since a new wait has begun;
        // ending this wait schedules its own.
        restoreDismissAt = -1;
        ShowKeys();
    }

    /// <summary>Gives up waiting for a key.</summary>
    public void CancelRebind()
    {
        // ResetKeys and the panel's Closed event call this whether or not a key is awaited. With
        // nothing waiting, no restore is scheduled and no label redrawn.
        if (Rebinding < 0) return;
        Rebinding = -1;
        // The panel becomes dismissible only on the next frame, so the Esc press that ended the
        // wait cannot close the panel as well. A wait ended in frame 500 is released by the first
        // Update from frame 501 on.
        restoreDismissAt = World.FrameCount + 1;
        ShowKeys();
    }

    /// <summary>The key the player pressed for the action being changed; a refusal says why in red.</summary>
    public BindRefusal Rebind(Key key)
    {
        // None is returned both for a key that was bound and for a call with no action waiting, so
        // it means "nothing was refused", not "a key was changed".
        if (Rebinding < 0) return BindRefusal.None;
        var action = KeyBindings.Actions[Rebinding];
        // For every action but pause, Esc means giving up and the old key stays. For pause, Esc
        // goes on to TryBind like any other key.
        if (key == Key.Escape && action != BattleAction.Pause)
        {
            CancelRebind();
            return BindRefusal.None;
        }

        // The holder is the action that already has the key; it is read only in the InUse case
        // below, where it must have a value.
        var refusal = KeyBindings.Of(World).TryBind(action, key, out var holder);
        if (controlsMessage is not null)
        {
            // A key that was accepted falls to the last case and clears the line, so the failure
            // colour set afterwards has no text to show on.
            controlsMessage.Value = refusal switch
            {
                BindRefusal.InUse => InUseText(key, holder!.Value),
                BindRefusal.Reserved => KeyBindings.KeyName(key) + " can't be used: the game keeps it for itself.",
                BindRefusal.EscapeKept => "Esc always closes panels, so it can only pause.",
                _ => "",
            };
            controlsMessage.Color = Look.Failure;
        }

        // The wait ends after a refusal too: the player has to click the key button again to try
        // another key. Ending it also redraws the labels, which is how a newly bound key appears
        // on its button.
        CancelRebind();
        return refusal;
    }

    /// <summary>Every battle key back on its first key.</summary>
    public void ResetKeys()
    {
        MenuSounds.Click(World);
        // A wait still open is ended first; otherwise the next key pressed would be bound on top
        // of the fresh defaults.
        CancelRebind();
        KeyBindings.Of(World).ResetToDefaults();
        if (controlsMessage is not null)
        {
            controlsMessage.Value = "The battle keys are back to their defaults.";
            controlsMessage.Color = Look.Success;
        }

        // CancelRebind redraws before the reset, and not at all when nothing was waiting, so the
        // labels have to be read once more from the restored bindings.
        ShowKeys();
    }

    /// <summary>
    /// Does two things in a fixed order: first it gives back the right to dismiss the panel once
    /// that is due, then it listens for a key if an action is waiting. Outside a rebind the second
    /// half costs only one comparison.
    /// </summary>
    public void Update()
    {
        // Compares with "at or after", so a frame on which Update did not run only delays the
        // restore and cannot lose it. A wait begun in the meantime keeps the panel locked.
        if (restoreDismissAt >= 0 && World.FrameCount >= restoreDismissAt && Rebinding < 0)
        {
            panel.Dismissible = true;
            restoreDismissAt = -1;
        }

        if (Rebinding < 0) return;
        var input = World.Input;
        // Looks at each key between None and Count, both left out. If several keys go down in one
        // frame, the one that comes first in the enum is taken.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!input.GetKeyDown(k)) continue;
            // The press is used up before it is bound, so that code reading input later in this
            // frame does not also act on it, for instance as the battle action the key has just
            // been given.
            input.ConsumeKeyDown(k);
            Rebind(k);
            // Rebind has already ended the wait, so going on with the scan would hand it keys no
            // action is waiting for.
            return;
        }
    }

    private void ShowKeys()
    {
        var bindings = KeyBindings.Of(World);
        // Bounded by both lengths, so a component whose key arrays are still empty draws nothing
        // instead of failing.
        for (var i = 0; i < keyLabels.Length && i < KeyBindings.Actions.Length; i++)
        {
            // The waiting action shows an ellipsis in place of its key, and its plate gets the
            // focus border below. The same pass puts the normal look back on the others, so no
            // button has to remember that it was waiting.
            keyLabels[i].Value = i == Rebinding ? "…" : KeyBindings.KeyName(bindings[KeyBindings.Actions[i]]);
            var plate = (Image)keyButtons[i].TargetGraphic!;
            plate.BorderColor = i == Rebinding ? Look.FocusColor : Look.Line;
            plate.BorderWidth = i == Rebinding ? Layout.KeyBorderListening : Layout.KeyBorder;
        }
    }

    private void ShowAccount()
    {
        if (accountLine is null) return;
        // A battle opened on its own (the demo, a replay) has no account service and no one signed in.
        var user = World.TryGet<AuthenticationManager>()?.User;
        // Until the player's record is loaded the name counts as empty, and the texts below leave
        // out the part that would hold it.
        var name = Require<DatabaseManager>() is { IsRecordLoaded: true } db ? db.UserName : "";
        // With the name "Ann" loaded, a guest reads "Playing as a guest (Ann)" and a signed-in
        // player reads "Signed in as Ann · " followed by the mail address. Without a name, only
        // "Playing as a guest" or the mail address is shown.
        accountLine.Value = user switch
        {
            null => "Not signed in",
            { IsAnonymous: true } => "Playing as a guest" + (name.Length > 0 ? " (" + name + ")" : ""),
            _ => "Signed in as " + (name.Length > 0 ? name + " · " : "") + user.Email,
        };
    }

    /// <summary>
    /// Flip stores the preference before it returns the new state, so the audio manager is told to
    /// start or stop only after the switch has changed.
    /// </summary>
    public void MusicButton()
    {
        if (Flip(AudioManager.MusicKey, musicImage, musicButtonImage, musicButtonTransform, musicOn, musicOff))
            Require<AudioManager>().PlayBgAudio();
        else
            Require<AudioManager>().StopBgAudio();
    }

    /// <summary>
    /// Nothing has to be started or stopped for effects, so Flip's result is dropped; the switches
    /// for shake, shading and suggestions work the same way.
    /// </summary>
    public void SoundFxButton() => Flip(AudioManager.SoundFxKey, soundFxImage, soundFxButtonImage, soundFxButtonTransform, soundFxOn, soundFxOff);

    /// <summary>The switch for the stripes on cells the black pieces strike while a piece is held.</summary>
    public void DangerShadingButton() => Flip(Battle.BoardMarks.DangerShadingKey, dangerImage, dangerButtonImage, dangerButtonTransform, dangerOn, dangerOff);

    /// <summary>The switch for the suggested piece, its glowing cell and the saving cue.</summary>
    public void SuggestionsButton() => Flip(Battle.PlacementAid.SuggestionsKey, suggestImage, suggestButtonImage, suggestButtonTransform, suggestOn, suggestOff);

    public void VibrationButton() => Flip(AudioManager.VibrationKey, vibrationImage, vibrationButtonImage, vibrationButtonTransform, vibrationOn, vibrationOff);

    public void RateButton()
    {
        MenuSounds.Click(World);
        var link = Services.Settings.GetString(GameSettingKeys.StorePageUrl);
        // Opening the page needs both a configured link and a service that opens links. If either
        // is missing, a warning is logged and nothing is opened.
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
        // As with the rating link, an empty address or a missing opener leads to a log warning
        // instead of a mail.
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
        // Any service may be absent, so each line has its own fallback: the system name comes from
        // the runtime, the version stays empty and the device reads "Unknown".
        var app = Services.AppInfo;
        // Without a window service, the size is taken from the input's screen size, with fractions
        // cut off and 0 as the third value.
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
        // The question takes a plain callback, so the task is started and deliberately dropped. No
        // caller awaits it here, which is why DeleteConfirmed catches the account service's
        // exceptions itself.
        confirm.Ask("Delete your account?", "Your account and all of its progress are deleted for good. This cannot be undone.", "Delete", Look.ButtonStyle.Danger, () => _ = DeleteConfirmed());
    }

    public void LogoutConfirmed()
    {
        // A battle opened on its own (the demo, a replay) has no account service and no one signed in.
        var accounts = World.TryGet<AuthenticationManager>();
        if (accounts is null)
        {
            ShowFailure("You could not be logged out: the account service did not start.");
            return;
        }

        // A paused battle stops the clock by setting the time scale to 0, and the world outlives
        // the scene. It is set running again before the sign-out, so that what follows does not
        // start frozen.
        World.TimeScale = 1f;
        accounts.Logout();
    }

    /// <summary>
    /// Returns true only when the account service reports the deletion as done. A missing service,
    /// a false answer and an exception all give false, with a message on the account page for each.
    /// </summary>
    public async Task<bool> DeleteConfirmed()
    {
        // A battle opened on its own (the demo, a replay) has no account service and no one signed in.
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
            // The exception's own text goes to the log only; the player gets the general message
            // below, the same as for a plain false.
            Services.Log.Error("The account could not be deleted: " + ex.Message);
            deleted = false;
        }

        if (!deleted) ShowFailure("The account could not be deleted. Please try again.");
        return deleted;
    }

    /// <summary>Opens the panel on the account's tab (the avatar's way in).</summary>
    public void OpenAccount()
    {
        // Opening comes before choosing the tab: it raises the panel's Opened event, and OnOpened
        // refreshes the account line the player is about to see.
        panel.Open();
        ShowTab(AccountTab);
    }

    public void SetWindowMode(int mode)
    {
        MenuSounds.Click(World);
        // Only the number of BorderlessFullscreen is recognised. Any other value becomes Windowed,
        // so no unknown mode can reach the preferences from here.
        var chosen = mode == (int)WindowMode.BorderlessFullscreen ? WindowMode.BorderlessFullscreen : WindowMode.Windowed;
        Services.Preferences.SetInt(WindowModeKey, (int)chosen);
        // With no window service the choice is still stored, and the buttons follow the stored
        // value.
        if (Services.Window is { } window) window.Mode = chosen;
        ShowWindowChoices();
    }

    public void SetUiScale(int index)
    {
        MenuSounds.Click(World);
        // An index outside the list is pulled to the nearest end: −1 gives 85 and 9 gives 130. The
        // percentage is stored, not the index, so a stored choice keeps its meaning if the list
        // changes.
        var percent = UiScales[Math.Clamp(index, 0, UiScales.Length - 1)];
        Services.Preferences.SetInt(Look.UiScaleKey, percent);
        // ApplyUiScale is given only the world, not the percentage, so the preference has to be
        // written before this call.
        Look.ApplyUiScale(World);
        ShowWindowChoices();
    }

    public void SetGraphicsQuality(int index)
    {
        MenuSounds.Click(World);
        // Clamped like the UI size; index 2, for example, gives Medium. What is stored afterwards
        // is the number of the quality itself.
        var quality = Qualities[Math.Clamp(index, 0, Qualities.Length - 1)];
        Services.Preferences.SetInt(GraphicsQualityKey, (int)quality);
        if (Services.Window is { } window) window.Quality = quality;
        ShowWindowChoices();
    }

    /// <summary>The stored quality; anything out of range reads as Auto.</summary>
    public static GraphicsQuality StoredQuality(Platform.Storage.IPreferences preferences)
    {
        var value = preferences.GetInt(GraphicsQualityKey, (int)GraphicsQuality.Auto);
        // The range test relies on Auto having the lowest number and High the highest. A quality
        // added outside those two would be read back as Auto until this line is widened.
        return value is >= (int)GraphicsQuality.Auto and <= (int)GraphicsQuality.High ? (GraphicsQuality)value : GraphicsQuality.Auto;
    }

    private void ShowWindowChoices()
    {
        // A preference never written reads as 0, which lights the first button, Windowed.
        var mode = Services.Preferences.GetInt(WindowModeKey, 0);
        for (var i = 0; i < windowModeButtons.Length; i++) Choose(windowModeButtons[i], i == mode);
        // The scale is a factor, so 1.15 becomes 115. It is rounded rather than cut because a
        // float product may land just below the whole number, and 114 would match no button. A
        // scale that is not in UiScales lights none.
        var scale = (int)MathF.Round(Look.UiScale(World) * 100f);
        for (var i = 0; i < uiScaleButtons.Length; i++) Choose(uiScaleButtons[i], UiScales[i] == scale);
        // The window's own setting comes before the stored one; the preference is asked only when
        // there is no window service.
        var quality = Services.Window?.Quality ?? StoredQuality(Services.Preferences);
        for (var i = 0; i < qualityButtons.Length; i++) Choose(qualityButtons[i], Qualities[i] == quality);
        if (qualityNote is not null && qualityNote.IsAlive)
        {
            var active = Services.Window?.ActiveQuality ?? quality;
            // The note appears only when Auto is chosen and a definite level is in use, as in
            // "Auto is drawing at Medium." While the active level still reads Auto, or another
            // quality is chosen, the line is empty.
            qualityNote.Value = quality == GraphicsQuality.Auto && active != GraphicsQuality.Auto ? "Auto is drawing at " + active + "." : "";
        }
    }

    /// <summary>
    /// Sets each property for both states, because the same button is passed again when another one
    /// is chosen and has to lose all of its gold look. The button needs an Image as its graphic and
    /// a label.
    /// </summary>
    private static void Choose(Button button, bool chosen)
    {
        var plate = (Image)button.TargetGraphic!;
        plate.Color = chosen ? Look.GoldDeep : new Color(1f, 1f, 1f, 0.06f);
        plate.GradientTop = chosen ? Look.Gold : new Color(1f, 1f, 1f, 0.1f);
        button.Label!.Color = chosen ? Look.InkOnGold : Look.Ink;

        // Dark ink on gold needs no shadow; a shadow under it only smudges the letters.
        button.Label.Shadow = chosen ? null : Look.TextShadow;
    }

    private void ShowFailure(string text)
    {
        // DeleteConfirmed gets here after an await, during which the panel may have been torn
        // down; a text that is gone is left alone.
        if (!message.IsAlive) return;
        message.Value = text;
        message.Color = Look.Failure;
    }

    /// <summary>
    /// Shows a stored state without changing it or playing a click; Flip is the counterpart for a
    /// press. The seconds are how long the knob takes to reach its side.
    /// </summary>
    private void ShowSwitch(string key, Image icon, Image track, RectTransform knob, IconId on, IconId off, float seconds)
    {
        // Only the value 1 counts as on.
        var isOn = Require<AudioManager>().GetPreference(key) == 1;
        icon.Icon = isOn ? on : off;
        track.Color = isOn ? buttonOn : buttonOff;
        // SetUpdate(true) runs the slide on unscaled time. In a paused battle the time scale is 0,
        // and a knob moved on game time would stay where it was.
        knob.DOAnchorPos(new Vector2(isOn ? Tuning.Menu.KnobOnX : Tuning.Menu.KnobOffX, 0), seconds).SetUpdate(true);
    }

    /// <summary>Flips a switch's preference and shows it; true when it is now on.</summary>
    private bool Flip(string key, Image icon, Image track, RectTransform knob, IconId on, IconId off)
    {
        // The click follows the effects switch as it was before the press: turning effects off still clicks.
        MenuSounds.Click(World);
        // A preference never written counts as on, so the first press of a fresh switch stores 0.
        // Any value other than 1 counts as off and is followed by 1.
        var wasOn = Services.Preferences.GetInt(key, 1) == 1;
        Services.Preferences.SetInt(key, wasOn ? 0 : 1);
        icon.Icon = wasOn ? off : on;
        track.Color = wasOn ? buttonOff : buttonOn;
        // Unscaled here as well, since switches are pressed while the battle's clock stands still.
        knob.DOAnchorPos(new Vector2(wasOn ? Tuning.Menu.KnobOffX : Tuning.Menu.KnobOnX, 0), Tuning.Menu.KnobToggleSeconds).SetUpdate(true);
        return !wasOn;
    }

    /// <summary>
    /// Indexes into the tabs' panels, in the order of the names given in Build. The account comes
    /// last, so leaving it out in battle does not move the other two.
    /// </summary>
    public const int SoundTab = 0;
    public const int DisplayTab = 1;
    public const int AccountTab = 2;

    /// <summary>Builds the settings panel; <paramref name="inBattle"/> leaves out the account's tab.</summary>
    public static Settings Build(UiParent parent, bool inBattle)
    {
        // Works in three stages that cannot be swapped: the controls are made, then the component
        // that refers to them, then the listeners, which need the component's methods.
        var panel = MenuPanel.Build(parent, "SettingsPanel", Layout.Card, "Settings");
        var card = panel.Card;
        var top = new Vector2(0f, 1f);
        string[] tabNames = inBattle ? ["Sound & controls", "Display"] : ["Sound & controls", "Display", "Account"];
        var tabs = InfoPanel.Build(card, "Tabs", tabNames, Layout.Pages, new Vector2(0, Layout.PagesDrop));

        // ---- sound, feedback and controls ------------------------------------------------------------
        var page = tabs.panels[SoundTab];
        var boxes = Look.Column(page, "Boxes", top, Vector2.Zero, Layout.BoxGap);
        var sound = Look.Inset(boxes, "SoundBox", Layout.SoundBox);
        Heading(sound, "SOUND");
        var soundLines = Lines(sound, Layout.SoundLinesTop);
        var music = Row(soundLines, "Music", "Music", UiIcons.Music);
        var musicVolume = VolumeSlider(soundLines, "MusicVolume");
        var effects = Row(soundLines, "SoundFx", "Sound effects", UiIcons.Sound);
        var effectsVolume = VolumeSlider(soundLines, "SoundFxVolume");
        soundLines.Arrange();

        var feedback = Look.Inset(boxes, "FeedbackBox", Layout.FeedbackBox);
        Heading(feedback, "FEEDBACK");
        var feedbackLines = Lines(feedback, Layout.SwitchLinesTop);
        var shake = Row(feedbackLines, "Vibration", "Screen shake", UiIcons.Shake);
        feedbackLines.Arrange();
        // The inner columns are arranged before the column that holds their boxes, and each one
        // only after its last child has been added.
        boxes.Arrange();

        var controls = Look.Inset(page, "ControlsBox", Layout.ControlsBox);
        controls.Place(new Vector2(1f, 1f), Layout.ControlsBox);
        Heading(controls, "BATTLE KEYS");
        Look.Label(controls, "Hint", "Click a key, then press the new one.", Look.Caption, Look.Muted, TextAlign.MiddleRight)
            .Place(new Vector2(1f, 1f), Layout.KeysHint, Layout.KeysHintAt);
        // The order of this array fixes the index i that the buttons, the labels, StartRebind and
        // Rebinding all use for an action.
        var actions = KeyBindings.Actions;
        var keyButtons = new Button[actions.Length];
        var keyLabels = new Text[actions.Length];
        // Two columns of bindings, the first five actions down the left one.
        var keyColumns = Look.Row(controls, "Keys", top, Layout.KeysAt, Layout.KeyColumnGap);
        keyColumns.Cross = LayoutAlign.Start;
        StackLayout? column = null;
        for (var i = 0; i < actions.Length; i++)
        {
            // A new column begins at each multiple of KeysPerColumn. With five to a column, action
            // 0 opens Column0 with nothing before it to arrange, and action 5 arranges Column0 and
            // opens Column1.
            if (i % Layout.KeysPerColumn == 0)
            {
                column?.Arrange();
                column = Look.Column(keyColumns, "Column" + i / Layout.KeysPerColumn, top, Vector2.Zero, Layout.KeyRowGap);
            }

            // Each binding is as wide as its action label and key button together; the label is
            // held to the left edge and the button to the right, so they meet without overlapping.
            var binding = Ui.Node(column!, "Binding" + i).Center(new Vector2(Layout.KeyAction.X + Layout.KeyButton.X, Layout.KeyAction.Y));
            Look.Label(binding, "Action" + i, ShortName(actions[i]), Look.Small, Look.Ink, TextAlign.MiddleLeft)
                .Place(new Vector2(0f, 0.5f), Layout.KeyAction);
            // Created with an empty label; ShowKeys writes the key's name when the component
            // starts.
            var key = Look.Button(binding, "Key" + actions[i], "", Look.ButtonStyle.Quiet, size: Layout.KeyButton);
            key.Label!.FontSize = Look.Small;
            key.Place(new Vector2(1f, 0.5f), Layout.KeyButton);
            keyButtons[i] = key;
            keyLabels[i] = key.Label;
        }

        // The loop arranges a column only when the next one begins, so the last is still open
        // here. It has to be arranged before the row that contains it.
        column?.Arrange();
        keyColumns.Arrange();
        var controlsMessage = Look.Message(controls, "ControlsMessage", new Vector2(0.5f, 0f), Layout.KeysMessage, new Vector2(0, Layout.KeysMessageBottom), Look.Caption);
        var reset = Look.Button(controls, "ResetKeys", "Reset to defaults", Look.ButtonStyle.Secondary, UiIcons.Back, Layout.ResetKeys);
        reset.Place(new Vector2(0.5f, 0f), Layout.ResetKeys, new Vector2(0, Layout.ResetKeysBottom));

        // ---- display -----------------------------------------------------------------------------
        // Beside the display's choices: what the board shows while a piece is held.
        var board = Look.Inset(tabs.panels[DisplayTab], "BoardBox", Layout.BoardBox);
        board.Place(new Vector2(1f, 1f), Layout.BoardBox);
        Heading(board, "BATTLE BOARD");
        var boardLines = Lines(board, Layout.SwitchLinesTop);
        var danger = Row(boardLines, "DangerShading", "Danger shading", UiIcons.Sword);
        var suggest = Row(boardLines, "Suggestions", "Suggestions", UiIcons.Star);
        boardLines.Arrange();
        var display = Look.Inset(tabs.panels[DisplayTab], "DisplayBox", Layout.DisplayBox);
        display.Place(top, Layout.DisplayBox);
        Heading(display, "DISPLAY");
        var displayLines = Lines(display, Layout.DisplayLinesTop);
        // Only the left side changes; the top padding that Lines has set is kept.
        displayLines.Padding = displayLines.Padding with { Left = Tuning.Layout.InsetPadding };
        // Replaces the Stretch that Lines chose, so that the rows of choices keep their own width
        // instead of filling the box.
        displayLines.Cross = LayoutAlign.Start;
        // Must be set before the first ChoiceRow call, which reads this spacing to work out the
        // gap below its row.
        displayLines.Spacing = Layout.LabelGap;
        ChoiceLabel(displayLines, "WindowLabel", "Window");
        var windowRow = ChoiceRow(displayLines, "WindowChoices", Tuning.Layout.WideChoiceGap, Layout.ChoicesGap);
        var windowed = Choice(windowRow, "Windowed", "Windowed", Tuning.Layout.WideChoiceSize);
        var borderless = Choice(windowRow, "Fullscreen", "Full screen", Tuning.Layout.WideChoiceSize);
        windowRow.Arrange();
        ChoiceLabel(displayLines, "ScaleLabel", "Interface size");
        var scaleRow = ChoiceRow(displayLines, "ScaleChoices", Tuning.Layout.ChoiceGap, Layout.ChoicesGap);
        var scales = new Button[UiScales.Length];
        for (var i = 0; i < UiScales.Length; i++)
        {
            scales[i] = Choice(scaleRow, "Scale" + i, UiScales[i].ToString(System.Globalization.CultureInfo.InvariantCulture) + "%", Tuning.Layout.ChoiceSize);
        }
        scaleRow.Arrange();
        ChoiceLabel(displayLines, "QualityLabel", "Graphics");
        // Auto's note follows the last row of choices without the room a next label gets.
        var qualityRow = ChoiceRow(displayLines, "QualityChoices", Tuning.Layout.ChoiceGap, Layout.LabelGap);
        var qualities = new Button[Qualities.Length];
        for (var i = 0; i < Qualities.Length; i++)
            qualities[i] = Choice(qualityRow, "Quality" + Qualities[i], Qualities[i].ToString(), Tuning.Layout.ChoiceSize);
        qualityRow.Arrange();
        var qualityNote = Look.Label(displayLines, "QualityNote", "", Look.Caption, Look.Muted, TextAlign.MiddleLeft);
        qualityNote.Rect().Center(Layout.QualityNote);
        displayLines.Arrange();
        // The About line sits left of the title, so it shows on every tab and in battle too.
        var about = Look.Label(card, "About", "", Look.Caption, Look.Muted, TextAlign.MiddleLeft);
        about.Place(top, Layout.About, Layout.AboutAt);

        // ---- account -----------------------------------------------------------------------------
        var accountPage = inBattle ? Ui.Node(card, "NoAccount") : tabs.panels[AccountTab].GetComponent<RectTransform>()!;
        // In battle the account controls are built all the same, on a node that belongs to no tab.
        // The component's fields are then filled in both cases, and Start and OnOpened need no
        // separate path.
        var accountLine = Look.Label(accountPage, "AccountLine", "", Look.Body, Look.Ink);
        accountLine.Place(new Vector2(0.5f, 1f), Layout.AccountLine, new Vector2(0, Layout.AccountLineTop));
        var links = Look.Row(accountPage, "Links", new Vector2(0.5f, 1f), new Vector2(0, Layout.LinksTop), Layout.AccountButtonGap);
        var rate = Look.Button(links, "Rate", "Rate the game", Look.ButtonStyle.Secondary, UiIcons.Star, Layout.AccountButton);
        var contact = Look.Button(links, "Contact", "Contact us", Look.ButtonStyle.Secondary, UiIcons.Mail, Layout.AccountButton);
        links.Arrange();
        var message = Look.Message(accountPage, "Message", new Vector2(0.5f, 0f), Layout.Message, new Vector2(0, Layout.MessageBottom));
        var leave = Look.Row(accountPage, "AccountButtons", new Vector2(0.5f, 0f), new Vector2(0, Layout.AccountButtonsBottom), Layout.AccountButtonGap);
        var logout = Look.Button(leave, "Logout", "Log out", Look.ButtonStyle.Quiet, UiIcons.Back, Layout.AccountButton);
        var delete = Look.Button(leave, "DeleteAccount", "Delete account", Look.ButtonStyle.Danger, UiIcons.Close, Layout.AccountButton);
        leave.Arrange();
        if (inBattle) accountPage.GameObject.SetActive(false);

        // Built on the same parent as the settings panel, not inside its card, so it is a panel
        // that opens and closes by itself; the pause panel checks the two separately.
        var confirm = ConfirmPanel.Build(parent);
        // The fields are set in the initializer, before the component joins the game object, so no
        // callback of the component can run while they are still null.
        var settings = panel.GameObject.AddComponent(new Settings
        {
            panel = panel,
            confirm = confirm,
            tabs = tabs,
            musicImage = music.Icon,
            musicButtonImage = music.Track,
            musicButtonTransform = music.Knob,
            soundFxImage = effects.Icon,
            soundFxButtonImage = effects.Track,
            soundFxButtonTransform = effects.Knob,
            vibrationImage = shake.Icon,
            vibrationButtonImage = shake.Track,
            vibrationButtonTransform = shake.Knob,
            dangerImage = danger.Icon,
            dangerButtonImage = danger.Track,
            dangerButtonTransform = danger.Knob,
            suggestImage = suggest.Icon,
            suggestButtonImage = suggest.Track,
            suggestButtonTransform = suggest.Knob,
            musicVolumeSlider = musicVolume.Slider,
            musicVolumeText = musicVolume.Value,
            soundFxVolumeSlider = effectsVolume.Slider,
            soundFxVolumeText = effectsVolume.Value,
            keyButtons = keyButtons,
            keyLabels = keyLabels,
            controlsMessage = controlsMessage,
            resetKeysButton = reset,
            accountLine = accountLine,
            aboutLine = about,
            deleteAccountButton = delete.GameObject,
            logoutButton = logout.GameObject,
            accountButtons = leave,
            message = message,
            windowModeButtons = [windowed, borderless],
            uiScaleButtons = scales,
            qualityButtons = qualities,
            qualityNote = qualityNote,
        });
        music.Button.AddListener(settings.MusicButton);
        effects.Button.AddListener(settings.SoundFxButton);
        shake.Button.AddListener(settings.VibrationButton);
        danger.Button.AddListener(settings.DangerShadingButton);
        suggest.Button.AddListener(settings.SuggestionsButton);
        // Connected only now, after the sliders were made with their starting value, so building
        // them does not write a volume.
        musicVolume.Slider.OnValueChanged += v => settings.SetVolume(AudioManager.MusicVolumeKey, v);
        effectsVolume.Slider.OnValueChanged += v => settings.SetVolume(AudioManager.SoundFxVolumeKey, v);
        // The index is passed as the listener's argument. A lambda using i would share the one
        // loop variable, and after the loop each button would report keyButtons.Length.
        for (var i = 0; i < keyButtons.Length; i++) keyButtons[i].AddListener(settings.StartRebind, i);
        reset.AddListener(settings.ResetKeys);
        rate.AddListener(settings.RateButton);
        contact.AddListener(settings.ContactButton);
        logout.AddListener(settings.Logout);
        delete.AddListener(settings.DeleteAccount);
        windowed.AddListener(settings.SetWindowMode, (int)WindowMode.Windowed);
        borderless.AddListener(settings.SetWindowMode, (int)WindowMode.BorderlessFullscreen);
        for (var i = 0; i < scales.Length; i++) scales[i].AddListener(settings.SetUiScale, i);
        for (var i = 0; i < qualities.Length; i++) qualities[i].AddListener(settings.SetGraphicsQuality, i);
        panel.Opened += settings.OnOpened;
        // Closing the panel in any way gives up a pending key change; otherwise the wait would
        // still be set at the next opening and swallow a key.
        panel.Closed += settings.CancelRebind;
        return settings;
    }

    private static void Heading(Image box, string text) =>
        Look.Label(box, "Heading", text, Look.Small, Look.Muted, TextAlign.MiddleLeft).Place(new Vector2(0f, 1f), Layout.Heading, Layout.HeadingAt);

    /// <summary>A box's column of lines, each as wide as the box, the first <paramref name="top"/> below its top.</summary>
    private static StackLayout Lines(Image box, float top)
    {
        var lines = Ui.Node(box, "Lines").GameObject.AddComponent<StackLayout>();
        // The top padding holds the first line clear of the box's heading, which is placed
        // separately and is not part of the column.
        lines.Padding = new Padding(0, 0, top, 0);
        lines.Cross = LayoutAlign.Stretch;
        return lines;
    }

    /// <summary>
    /// The width is left at 0 because the column stretches its lines across the box; only the
    /// height counts.
    /// </summary>
    private static RectTransform Line(StackLayout lines, string name, float height) => Ui.Node(lines, name).Center(new Vector2(0, height));

    /// <summary>
    /// Builds the look of one switch line and returns its parts. It neither reads the preference
    /// nor attaches a listener: ShowSwitch sets the state in Start, and Build connects the button.
    /// </summary>
    private static (Button Button, Image Track, RectTransform Knob, Image Icon) Row(StackLayout lines, string name, string label, IconId icon)
    {
        var line = Line(lines, name + "Line", Layout.SwitchLine);
        var glyph = Ui.Image(line, name + "Icon", Look.Gold, icon);
        // The icon is only decoration and should not catch the pointer.
        glyph.RaycastTarget = false;
        glyph.Place(new Vector2(0f, 1f), new Vector2(Layout.Glyph, Layout.Glyph), new Vector2(Layout.LineInset, 0));
        Look.Label(line, name + "Label", label, Look.Body, Look.Ink, TextAlign.MiddleLeft).Place(new Vector2(0f, 1f), Layout.LineLabel, new Vector2(Layout.LineLabelLeft, 0));
        // Anchored to the right edge, so the inset is negative to move the switch inwards.
        var (button, track, knob) = Look.Switch(line, name + "Switch", new Vector2(1f, 1f), new Vector2(-Layout.LineInset, 0));
        return (button, track, knob, glyph);
    }

    private static (Slider Slider, Text Value) VolumeSlider(StackLayout lines, string name)
    {
        var line = Line(lines, name + "Line", Layout.VolumeLine);
        Look.Label(line, name + "Label", "Volume", Look.Small, Look.Muted, TextAlign.MiddleLeft)
            .Place(new Vector2(0f, 1f), Layout.VolumeLabel, new Vector2(Layout.LineLabelLeft, -Layout.VolumeTextDrop));
        // Runs from 0 to 100 and starts at 100, like the "100%" text beside it. Both hold only
        // until ShowVolumes puts in the stored volume.
        var slider = Ui.Slider(line, name, 0, 100, 100);
        slider.WholeNumbers = true;
        slider.Place(new Vector2(0f, 1f), Layout.Slider, new Vector2(Layout.SliderLeft, -Layout.SliderDrop));
        if (slider.FillRect is Image fill) fill.Color = Look.Gold;
        var value = Look.Label(line, name + "Value", "100%", Look.Small, Look.Ink, TextAlign.MiddleRight);
        value.Place(new Vector2(1f, 1f), Layout.VolumeValue, new Vector2(-Layout.LineInset, -Layout.VolumeTextDrop));
        return (slider, value);
    }

    private static void ChoiceLabel(StackLayout lines, string name, string text) =>
        Look.Label(lines, name, text, Look.Body, Look.Ink, TextAlign.MiddleLeft).Rect().Center(Layout.ChoiceLabel);

    /// <summary>A row of choices in the display's column, <paramref name="below"/> above what follows it.</summary>
    private static StackLayout ChoiceRow(StackLayout lines, string name, float gap, float below)
    {
        var row = Ui.Node(lines, name).SetAnchors(new Vector2(0f, 1f), Vector2.Zero);
        // The column already leaves its own spacing after each row, so only the difference is
        // added. With a spacing of 8 and 20 wanted below, After is 12; when both are equal, as for
        // the graphics row, it is 0.
        row.GameObject.AddComponent(new LayoutGap { After = below - lines.Spacing });
        var stack = row.GameObject.AddComponent<StackLayout>();
        stack.Direction = StackDirection.Right;
        stack.Spacing = gap;
        // The node starts with no size of its own, so the row takes its size from the buttons put
        // into it. That is why Build arranges each row after its last button and before the whole
        // column.
        stack.FitContent = true;
        return stack;
    }

    private static Button Choice(StackLayout row, string name, string label, Vector2 size)
    {
        var button = Look.Button(row, name, label, Look.ButtonStyle.Quiet, size: size);
        button.Label!.FontSize = Look.Small;
        return button;
    }

    /// <summary>
    /// The key list has little room, so the five piece actions show just the piece. Other actions
    /// keep the full name from KeyBindings, which InUseText uses for all of them.
    /// </summary>
    private static string ShortName(BattleAction action) => action switch
    {
        BattleAction.PickPawn => "Pawn",
        BattleAction.PickKnight => "Knight",
        BattleAction.PickBishop => "Bishop",
        BattleAction.PickRook => "Rook",
        BattleAction.PickQueen => "Queen",
        _ => KeyBindings.ActionName(action),
    };

    /// <summary>The refusal of a key another action has: "1 is already used for “Pick up a pawn”."</summary>
    public static string InUseText(Key key, BattleAction holder) =>
        KeyBindings.KeyName(key) + " is already used for \u201C" + KeyBindings.ActionName(holder) + "\u201D.";
}
