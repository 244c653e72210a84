/*
 * Exercises the settings pages, the rate reminder, the info tabs and the pause panel, in the menu
 * and in a running battle. OpenSettings is the usual way in: it clicks the menu's button and runs
 * steps until the panel stands open. Switches and choices are checked both on screen and in the
 * stored preferences, and where a value must outlive the game, two worlds are opened one after the
 * other on the same folder. The battle tests load the Game scene through MenuUI.Battle and read
 * World.TimeScale, which is 0 while paused and 1 otherwise. Esc runs through much of this: it
 * closes the topmost panel, and pauses or asks to quit when nothing else claims it.
 */
using Tarnholm.Game.Battle;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Input;

namespace Tarnholm.Game.Tests.Menu;

public class SettingsAndPauseTests
{
    /// <summary>
    /// Needs a world that already stands in the menu. The panel may be inactive before the click,
    /// so the search includes inactive objects, and the steps give the opening time to finish
    /// before a caller clicks inside.
    /// </summary>
    private static Settings OpenSettings(GameWorld game)
    {
        var settings = game.World.FindObjectOfType<Settings>(includeInactive: true)!;
        game.Click(game.World.Find("SettingsButton")!.GetComponent<Platform.UI.Button>()!);
        game.Steps(40);
        Assert.True(settings.panel.IsOpen);
        return settings;
    }

    [Fact]
    public void On_a_fresh_install_every_switch_is_on_with_its_knob_right()
    {
        using var game = new GameWorld().ToMenu();
        var s = OpenSettings(game);
        // The three knobs are compared to three decimals, as their positions are floating-point
        // numbers.
        Assert.All(new[] { s.musicButtonTransform, s.soundFxButtonTransform, s.vibrationButtonTransform }, k => Assert.Equal(Tuning.Menu.KnobOnX, k.AnchoredPosition.X, 3));
        Assert.Equal(s.musicOn, s.musicImage.Icon);
        Assert.Equal(s.buttonOn, s.vibrationButtonImage.Color);
        // A guest has no account to delete, so the button stays hidden.
        Assert.False(s.deleteAccountButton.ActiveSelf);
    }

    /// <summary>Where a button of the account page sits across it, from −1 at its left edge to 1 at its right.</summary>
    private static float Across(Settings s, Platform.Scene.GameObject button)
    {
        // The distance between the two centres is divided by half the page's width. On a page 400
        // wide centred at 500, a button centred at 400 gives (400 - 500) / 200 = -0.5. Callers
        // open the account tab first, so the rectangles are read from a page on show.
        var page = s.tabs!.panels[Settings.AccountTab].GetComponent<Platform.UI.RectTransform>()!.GetScreenRect();
        var r = button.GetComponent<Platform.UI.RectTransform>()!.GetScreenRect();
        return (r.Center.X - page.Center.X) / (page.Width * 0.5f);
    }

    [Fact]
    public void A_guest_s_log_out_takes_the_middle_of_the_row_delete_account_would_share()
    {
        using var game = new GameWorld().ToMenu();
        var s = OpenSettings(game);
        game.Click(s.tabs!.tapTransforms[Settings.AccountTab]);
        game.Steps(2);
        Assert.False(s.deleteAccountButton.ActiveSelf);
        // Zero is the middle of the page. With its neighbour hidden, the button must not stay in
        // its half of the row.
        Assert.Equal(0f, Across(s, s.logoutButton), 2);
    }

    [Theory]
    [InlineData(AudioManager.MusicKey)]
    [InlineData(AudioManager.SoundFxKey)]
    [InlineData(AudioManager.VibrationKey)]
    [InlineData(Game.Battle.BoardMarks.DangerShadingKey)]
    [InlineData(Game.Battle.PlacementAid.SuggestionsKey)]
    public void A_switch_flips_its_preference_icon_track_and_knob(string key)
    {
        using var game = new GameWorld().ToMenu();
        var s = OpenSettings(game);
        // Picks the four parts that belong to the key. The last arm takes whatever is not named
        // above it, here vibration, so a new switch needs its own arm as well as its own row of
        // data.
        var (button, knob, icon, off) = key switch
        {
            AudioManager.MusicKey => (s.musicButtonImage, s.musicButtonTransform, s.musicImage, s.musicOff),
            AudioManager.SoundFxKey => (s.soundFxButtonImage, s.soundFxButtonTransform, s.soundFxImage, s.soundFxOff),
            Game.Battle.BoardMarks.DangerShadingKey => (s.dangerButtonImage, s.dangerButtonTransform, s.dangerImage, s.dangerOff),
            Game.Battle.PlacementAid.SuggestionsKey => (s.suggestButtonImage, s.suggestButtonTransform, s.suggestImage, s.suggestOff),
            _ => (s.vibrationButtonImage, s.vibrationButtonTransform, s.vibrationImage, s.vibrationOff),
        };
        // These two switches are on the display page, which has to be open before they can be
        // clicked.
        if (key is Game.Battle.BoardMarks.DangerShadingKey or Game.Battle.PlacementAid.SuggestionsKey)
        {
            s.tabs!.TabClicked(Settings.DisplayTab);
            game.Steps(2);
        }

        game.Click(button);
        game.Steps(40);
        // A key that was never written would read as the default of 1, so a 0 proves that the
        // click was stored.
        Assert.Equal(0, game.Preferences.GetInt(key, 1));
        Assert.Equal(off, icon.Icon);
        Assert.Equal(s.buttonOff, button.Color);
        Assert.Equal(Tuning.Menu.KnobOffX, knob.AnchoredPosition.X, 3);

        // The second click must bring back both the stored value and the knob, so the switch is
        // not a one-way change.
        game.Click(button);
        game.Steps(40);
        Assert.Equal(1, game.Preferences.GetInt(key, 1));
        Assert.Equal(Tuning.Menu.KnobOnX, knob.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Music_stops_at_once_and_stays_off_after_a_restart()
    {
        // Both worlds share this folder, which is how the second finds the preferences of the
        // first. The random name keeps test runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "tarnholm-game-tests", Guid.NewGuid().ToString("N"));
        // The block disposes of the first world before the second opens the same folder, as
        // closing and starting the game would.
        using (var game = new GameWorld(folder).ToMenu())
        {
            Assert.Equal(MusicTrack.Menu, game.Audio.CurrentMusic);
            game.World.MakeCurrent();
            OpenSettings(game).MusicButton();
            // Read without a step in between, so the music has to stop within the button's own
            // call.
            Assert.Null(game.Audio.CurrentMusic);
        }

        using (var again = new GameWorld(folder).ToMenu())
        {
            Assert.Null(again.Audio.CurrentMusic);
            again.World.MakeCurrent();
            // The stored state is off, so one press turns it on again, and the menu's track must
            // start without a reload.
            OpenSettings(again).MusicButton();
            Assert.Equal(MusicTrack.Menu, again.Audio.CurrentMusic);
        }

        // Comes after both blocks, when neither world has the folder in use any more.
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Turning_effects_off_still_clicks_and_turning_them_on_is_silent()
    {
        using var game = new GameWorld().ToMenu();
        var s = OpenSettings(game);
        game.World.MakeCurrent();
        // Opening the settings may make sounds of its own, so counting starts after it.
        var clicks = game.Audio.Effects.Count;
        s.SoundFxButton();
        // Turning effects off adds one click, and turning them on adds none: the count goes up by
        // one and then stays.
        Assert.Equal(clicks + 1, game.Audio.Effects.Count);
        s.SoundFxButton();
        Assert.Equal(clicks + 1, game.Audio.Effects.Count);
    }

    [Fact]
    public void The_contact_mail_carries_a_real_space_and_the_system_lines()
    {
        using var game = new GameWorld().ToMenu();
        var s = OpenSettings(game);
        game.World.MakeCurrent();
        s.ContactButton();

        // Single also makes sure that one press opens one mail.
        var url = Assert.Single(game.Urls.Opened);
        Assert.StartsWith("mailto:support@tarnholm.example?subject=Tarnholm%20Feedback%2FBug&body=", url, StringComparison.Ordinal);
        // The 6 skips the characters of "&body=", leaving the escaped text, which is then decoded
        // to compare its lines.
        var body = Uri.UnescapeDataString(url[(url.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.EndsWith("System info:TestOS 1.0\nApp version:1.0.0\nDevice:Test Machine\nDevice resulution:1920 x 1080 @ 0Hz", body, StringComparison.Ordinal);
        // In a mailto address a plus sign is a literal plus and not a space, so spaces must be
        // written as %20.
        Assert.DoesNotContain("+", url, StringComparison.Ordinal);
        // A real plus has to be escaped as %2B, so that it remains distinct from the space beside
        // it.
        Assert.Equal("a%2Bb%20c", Settings.MyEscapeURL("a+b c"));
    }

    [Fact]
    public void Rating_opens_the_store_page()
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        OpenSettings(game).RateButton();
        Assert.Equal(["https://tarnholm.example/"], game.Urls.Opened);
    }

    [Fact]
    public void Logout_asks_first_then_returns_to_sign_in()
    {
        using var game = new GameWorld().ToMenu();
        var s = OpenSettings(game);
        game.World.MakeCurrent();
        s.Logout();
        Assert.True(s.confirm.panel.IsOpen);
        // Esc answers no: the question closes at once and the menu stays loaded.
        game.Tap(Key.Escape);
        Assert.False(s.confirm.panel.IsOpen);
        Assert.Equal(GameScenes.Menu, game.SceneName);

        // Asked a second time, since the first question was declined. The steps let the panel
        // settle before its button is clicked.
        s.Logout();
        game.Steps(30);
        game.Click(s.confirm.yes);
        game.StepUntil(() => game.SceneName == GameScenes.Authentication);
        Assert.Null(game.Get<AuthenticationManager>().User);
        // The energy manager must not stay behind without a signed-in user.
        Assert.Null(game.World.TryGet<EnergyManager>());
    }

    [Fact]
    public void Deleting_an_e_mail_account_asks_then_removes_it_and_returns_to_sign_in()
    {
        // Begins at sign-in instead of ToMenu, because the test needs a registered account and
        // ToMenu gives a guest.
        using var game = new GameWorld().ToSignIn();
        var screen = game.Get<AuthUI>();
        game.Click(game.World.Find("ToRegister")!.GetComponent<Platform.UI.Button>()!);
        game.Type(screen.registerEmailInputField, "gone@example.com");
        game.Type(screen.registerPasswordInputField, "secret-pw");
        game.Type(screen.registerUserNameInputField, "Gone");
        game.Click(screen.registerButton);
        game.StepUntil(() => game.SceneName == GameScenes.Menu && !game.Get<LoadingPanel>().IsLoading);
        game.Steps(2);
        // This arrival does not pass through ToMenu, so the calendar has to be closed here, or it
        // could cover the settings button.
        game.CloseCalendar();

        var s = OpenSettings(game);
        Assert.True(s.deleteAccountButton.ActiveSelf);
        game.Click(s.tabs!.tapTransforms[Settings.AccountTab]);
        game.Steps(2);
        // With both offered they stand side by side, mirrored about the middle.
        Assert.True(Across(s, s.logoutButton) < 0f);
        // The two positions must cancel out: with one button at -0.4, the other has to be at 0.4,
        // within two decimals.
        Assert.Equal(-Across(s, s.logoutButton), Across(s, s.deleteAccountButton), 2);
        game.Click(s.deleteAccountButton.GetComponent<Platform.UI.Button>()!);
        game.Steps(30);
        game.Click(s.confirm.yes);
        game.StepUntil(() => game.SceneName == GameScenes.Authentication);

        // The sign-in scene has been loaded again, so its screen is fetched anew.
        var again = game.Get<AuthUI>();
        game.Type(again.loginEmailInputField, "gone@example.com");
        game.Type(again.loginPasswordInputField, "secret-pw");
        game.Click(again.loginButton);
        // The same address and password worked before, so their failure shows that the account is
        // gone and that the player was not merely signed out.
        game.StepUntil(() => again.loginMessage.Value == AuthenticationManager.LoginFailed);
    }

    [Fact]
    public void Window_mode_and_ui_size_are_kept_in_the_preferences()
    {
        using var game = new GameWorld().ToMenu();
        var s = OpenSettings(game);
        game.Click(s.tabs!.tapTransforms[Settings.DisplayTab]);
        game.Click(s.windowModeButtons[1]);
        // The index of the button and the stored number are separate things: what is stored is the
        // value of the WindowMode entry.
        Assert.Equal((int)WindowMode.BorderlessFullscreen, game.Preferences.GetInt(Settings.WindowModeKey));
        game.Click(s.uiScaleButtons[3]);
        // The size is stored as a whole percentage and applied as a factor, so 130 becomes a
        // canvas scale of 1.3.
        Assert.Equal(130, game.Preferences.GetInt(Look.UiScaleKey));
        Assert.Equal(1.3f, game.Get<MenuUI>().GetComponent<Platform.UI.Canvas>()!.UiScale, 3);
    }

    [Fact]
    public void Graphics_quality_is_kept_in_the_preferences_and_a_stray_value_reads_as_auto()
    {
        using var game = new GameWorld().ToMenu();
        var s = OpenSettings(game);
        // Nothing has been chosen yet, and a missing preference must read as Auto.
        Assert.Equal(GraphicsQuality.Auto, Settings.StoredQuality(game.Preferences));
        game.Click(s.tabs!.tapTransforms[Settings.DisplayTab]);
        for (var i = 0; i < Settings.Qualities.Length; i++)
        {
            // Buttons and Settings.Qualities are matched by index, so the two must keep the same
            // order. The value is checked raw and through StoredQuality.
            game.Click(s.qualityButtons[i]);
            Assert.Equal((int)Settings.Qualities[i], game.Preferences.GetInt(Settings.GraphicsQualityKey));
            Assert.Equal(Settings.Qualities[i], Settings.StoredQuality(game.Preferences));
        }
        // 9 matches no quality, as a damaged or foreign preference might, and must fall back to
        // Auto instead of being cast blindly.
        game.Preferences.SetInt(Settings.GraphicsQualityKey, 9);
        Assert.Equal(GraphicsQuality.Auto, Settings.StoredQuality(game.Preferences));
    }

    [Fact]
    public void The_rate_reminder_comes_once_two_hundred_seconds_into_a_visit()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarnholm-game-tests", Guid.NewGuid().ToString("N"));
        // With 0 the question has not been asked yet, which is also what the preference must still
        // read after a visit that ends too soon.
        using (var game = new GameWorld(folder, rateRemind: 0).ToMenu())
        {
            var rate = game.World.FindObjectOfType<RateRemind>()!;
            // 150 seconds fall short of the 200 needed, so the panel must still be closed.
            game.World.StepSeconds(150);
            Assert.False(rate.RatePanel.IsOpen);

            // A visit that ends early leaves the question for later.
            game.World.MakeCurrent();
            game.Get<LoadingPanel>().LoadScene(GameScenes.Menu, 0);
            game.StepUntil(() => !game.Get<LoadingPanel>().IsLoading);
            Assert.Equal(0, game.Preferences.GetInt(RateRemind.PreferenceKey));

            // The reload made a new reminder object, so the one held before is of no more use. 201
            // seconds go just past the limit.
            rate = game.World.FindObjectOfType<RateRemind>()!;
            game.World.StepSeconds(201);
            Assert.True(rate.RatePanel.IsOpen);
            // The mark is stored when the question is shown, without waiting for an answer.
            Assert.Equal(1, game.Preferences.GetInt(RateRemind.PreferenceKey));

            game.World.MakeCurrent();
            game.Get<LoadingPanel>().LoadScene(GameScenes.Menu, 0);
            game.StepUntil(() => !game.Get<LoadingPanel>().IsLoading);
            rate = game.World.FindObjectOfType<RateRemind>()!;
            // Twice the usual wait, in a new visit, brings nothing more, because the stored 1 says
            // that the question has been asked.
            game.World.StepSeconds(400);
            Assert.False(rate.RatePanel.IsOpen);
        }

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_rate_reminder_waits_for_the_shop_to_close_instead_of_opening_under_it()
    {
        using var game = new GameWorld(rateRemind: 0).ToMenu();
        game.World.MakeCurrent();
        var menu = game.Get<MenuUI>();
        // Clears whatever might be open, so that the shop is the one thing holding the reminder
        // back. The result does not matter here.
        menu.CloseOverlay();
        menu.ShopWay(1);
        var rate = game.World.FindObjectOfType<RateRemind>()!;
        // The time is up while the shop is open. The reminder has to hold the question back
        // without dropping it.
        game.World.StepSeconds(Tuning.Menu.RateRemindSeconds + 5);
        Assert.False(rate.RatePanel.IsOpen);

        game.World.MakeCurrent();
        Assert.True(menu.CloseOverlay());
        // Two steps are enough because the waiting time has already run out, and the open shop was
        // the last obstacle.
        game.Steps(2);
        Assert.True(rate.RatePanel.IsOpen);
    }

    [Fact]
    public void Esc_closes_the_topmost_panel_and_with_none_open_asks_to_quit()
    {
        using var game = new GameWorld().ToMenu();
        var s = OpenSettings(game);
        game.World.MakeCurrent();
        // The question opens over the settings, so there are two panels to close. The first Esc
        // must take the question and leave the settings, and the second takes the settings.
        s.Logout();
        game.Tap(Key.Escape);
        Assert.False(s.confirm.panel.IsOpen);
        Assert.True(s.panel.IsOpen);
        game.Tap(Key.Escape);
        Assert.False(s.panel.IsOpen);

        game.Tap(Key.Escape);
        // With the stack empty, the third Esc opens the quit question, which is now the panel on
        // top.
        var quit = game.Get<PanelStack>().Top!;
        Assert.True(quit.IsOpen);
        game.Steps(30);
        game.Click(quit.GetComponent<ConfirmPanel>()!.yes);
        Assert.NotNull(game.World.TryGet<QuitRequest>());
    }

    [Fact]
    public void The_info_tabs_move_the_marker_and_swap_pages_and_the_open_tab_does_nothing()
    {
        using var game = new GameWorld().ToMenu();
        var info = game.World.FindObjectOfType<InfoPanel>(includeInactive: true)!;
        game.Click(game.World.Find("InfoButton")!.GetComponent<Platform.UI.Button>()!);
        game.Steps(30);
        var marker = info.focusTransform;

        // The first tab is open already, so the marker must be at rest under it straight after the
        // call, with no slide started.
        info.TabClicked(0);
        Assert.Same(info.tapTransforms[0].Transform, marker.Transform.Parent);
        Assert.Equal(Tuning.Menu.TabFocusPosition, marker.AnchoredPosition);

        game.World.MakeCurrent();
        // The marker gets its new parent at once but slides into place over the following steps.
        // Its position is relative to the tab, so the same resting position holds for both.
        info.TabClicked(2);
        Assert.Same(info.tapTransforms[2].Transform, marker.Transform.Parent);
        Assert.NotEqual(Tuning.Menu.TabFocusPosition, marker.AnchoredPosition);
        game.Steps(30);
        Assert.Equal(Tuning.Menu.TabFocusPosition, marker.AnchoredPosition);
        Assert.True(info.panels[2].ActiveSelf);
        Assert.False(info.panels[0].ActiveSelf);
        // The open tab's text turns white and the one that was left goes back to the normal
        // colour.
        Assert.Equal(Platform.Color.White, info.tapTransforms[2].GetComponentInChildren<Platform.UI.Text>()!.Color);
        Assert.Equal(info.tabTextColor, info.tapTransforms[0].GetComponentInChildren<Platform.UI.Text>()!.Color);
        Assert.Equal(2, info.currentPanelIndex);
    }

    [Fact]
    public void Work_left_waiting_by_a_menu_that_is_gone_does_not_run()
    {
        using var game = new GameWorld().ToMenu();
        var s = OpenSettings(game);
        // The manager is taken before the reload and used after it, so it has to outlive the menu,
        // unlike oldMenu, which is kept to prove that it dies.
        var energy = game.Get<EnergyManager>();
        var oldMenu = game.Get<MenuUI>();
        game.World.MakeCurrent();

        // The panel's closing fade is under way when the scene goes.
        s.panel.Close();
        game.Get<LoadingPanel>().LoadScene(GameScenes.Menu, 0);
        game.StepUntil(() => !game.Get<LoadingPanel>().IsLoading);
        Assert.False(oldMenu.IsAlive);

        game.World.MakeCurrent();
        game.Get<DatabaseManager>().LastTime = new DateTime(2025, 6, 1, 10, 0, 0);
        // Called on the old manager, this must not touch the labels of the menu that is gone. The
        // new menu's label must still match the record.
        energy.EnergyCounter();
        game.Steps(30);
        Assert.Equal(game.Get<DatabaseManager>().Energy + "/6", game.Get<MenuUI>().energyText.Value);
    }

    [Fact]
    public void Pause_stops_the_battle_clock_and_resume_starts_it_again()
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        game.Get<MenuUI>().Battle();
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        game.Steps(2);
        var battle = game.Get<GameManager>();
        var pause = game.World.FindObjectOfType<PausePanel>()!;

        game.Tap(Key.Escape);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, game.World.TimeScale);
        // Money grows while the battle's clock runs, which makes it a measure of the pause: five
        // seconds add nothing here, and three seconds after resuming must add some.
        var money = battle.Money;
        game.World.StepSeconds(5);
        Assert.Equal(money, battle.Money);

        game.Click(game.World.Find("Resume")!.GetComponent<Platform.UI.Button>()!);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, game.World.TimeScale);
        game.World.StepSeconds(3);
        Assert.True(battle.Money > money);

        // Losing the window's focus pauses; Esc then resumes.
        game.World.Input.FocusLost = true;
        // A single step has to be enough for the lost focus to pause the battle.
        game.World.Step();
        Assert.True(pause.IsPaused);
        game.Tap(Key.Escape);
        game.Steps(2);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, game.World.TimeScale);
    }

    [Fact]
    public void Once_a_King_falls_the_pause_button_goes_and_neither_Esc_nor_a_lost_focus_pauses_over_the_result()
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        game.Get<MenuUI>().Battle();
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        game.Steps(2);
        var pause = game.World.FindObjectOfType<PausePanel>()!;
        Assert.True(pause.pauseButton!.GameObject.ActiveSelf);

        // Ends the battle directly, in place of playing until a King is taken.
        game.Get<GameManager>().Battle.GameOver(PieceColor.white);
        game.Steps(2);
        Assert.False(pause.pauseButton!.GameObject.ActiveSelf);
        game.Tap(Key.Escape);
        Assert.False(pause.IsPaused);
        // Esc has just been ignored, and losing the focus takes another route to the same pause,
        // so it is tried separately. The time scale must stay at 1 throughout.
        game.World.Input.FocusLost = true;
        game.World.Step();
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, game.World.TimeScale);
    }

    [Fact]
    public void Esc_while_a_piece_is_held_drops_the_piece_without_pausing()
    {
        // The calendar is left as it is, because the battle is started by a direct call and not by
        // a click in the menu.
        using var game = new GameWorld().ToMenuAsGuest();
        game.World.MakeCurrent();
        game.Get<MenuUI>().Battle();
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        game.Steps(2);
        var builder = game.Get<GameManager>().pieceBuilder!;
        var pause = game.World.FindObjectOfType<PausePanel>()!;

        builder.ButtonDown(0);
        // Kinds are counted from 0, so 0 is a held piece and a negative number means an empty
        // hand.
        Assert.Equal(0, builder.HeldKind);
        game.Tap(Key.Escape);
        Assert.True(builder.HeldKind < 0);
        Assert.False(pause.IsPaused);

        // With nothing held any more, the same key now pauses: one press does one thing.
        game.Tap(Key.Escape);
        Assert.True(pause.IsPaused);
    }

    [Fact]
    public void Leaving_a_paused_battle_returns_to_the_menu_with_the_clock_running()
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        game.Get<MenuUI>().Battle();
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        game.Steps(2);
        game.Tap(Key.Escape);
        game.Steps(30);

        game.Click(game.World.Find("Leave")!.GetComponent<Platform.UI.Button>()!);
        game.Steps(30);
        // The yes is clicked while the battle is still paused, so the leaving itself has to undo
        // the time scale of 0. Otherwise the menu would arrive with its clock stopped.
        game.Click(game.World.FindObjectOfType<PausePanel>()!.settings.confirm.yes);
        game.StepUntil(() => game.SceneName == GameScenes.Menu && !game.Get<LoadingPanel>().IsLoading);
        Assert.Equal(1f, game.World.TimeScale);
    }
}
