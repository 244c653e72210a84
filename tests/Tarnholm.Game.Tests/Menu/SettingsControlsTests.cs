/*
 * Drives the settings panel of a running game world with simulated pointer and key input, then
 * checks the widgets, stored preferences, live audio and key bindings against each other. Both
 * panel tests make two passes over one temporary folder: the first world changes a setting and is
 * disposed, then a second world started on that folder must show the change. OpenSettings comes
 * before any use of a slider or key button, and DragTo relies on the layout it leaves. The
 * contrast test needs no world and only computes on colours.
 */
using Tarnholm.Game.Menu;
using Tarnholm.Game.Services;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Menu;

/// <summary>The settings' volume sliders and battle keys, driven through the panel, and the message colours' contrast.</summary>
public class SettingsControlsTests
{
    /// <summary>
    /// Expects a world already at the menu. The lookup includes inactive objects so that it works
    /// before the click opens the panel, and the 40 steps advance the world before a caller aims at
    /// a control.
    /// </summary>
    private static Settings OpenSettings(GameWorld game)
    {
        var settings = game.World.FindObjectOfType<Settings>(includeInactive: true)!;
        game.Click(game.World.Find("SettingsButton")!.GetComponent<Button>()!);
        game.Steps(40);
        return settings;
    }

    /// <summary>Drags a slider's handle to a fraction of its track, as the pointer does.</summary>
    private static void DragTo(GameWorld game, Slider slider, float fraction)
    {
        var r = slider.Rect().GetScreenRect();
        // The press lands at 90% of the track, away from both targets used here, so the final
        // value has to come from the movement. Each input change gets its own step, so press, move
        // and release are seen one after another.
        game.World.Input.SetPointer(new System.Numerics.Vector2(r.X + r.Width * 0.9f, r.Center.Y));
        game.World.Step();
        game.World.Input.PressButton(PointerButton.Left);
        game.World.Step();
        game.World.Input.SetPointer(new System.Numerics.Vector2(r.X + r.Width * fraction, r.Center.Y));
        game.World.Step();
        game.World.Input.ReleaseButton(PointerButton.Left);
        game.World.Step();
    }

    [Fact]
    public void The_volume_sliders_set_the_output_s_gains_and_are_kept_for_the_next_start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarnholm-game-tests", Guid.NewGuid().ToString("N"));
        using (var game = new GameWorld(folder).ToMenu())
        {
            var s = OpenSettings(game);
            DragTo(game, s.musicVolumeSlider!, 0.4f);
            DragTo(game, s.soundFxVolumeSlider!, 0.25f);
            // Preferences hold whole percents while the audio side holds fractions, so a drag to
            // 0.4 is stored as 40 and played at 0.4.
            Assert.Equal(40, game.Preferences.GetInt(AudioManager.MusicVolumeKey));
            Assert.Equal(25, game.Preferences.GetInt(AudioManager.SoundFxVolumeKey));
            Assert.Equal(0.4f, game.Audio.MusicVolume, 3);
            Assert.Equal(0.25f, game.Audio.EffectsVolume, 3);
            Assert.Equal("40%", s.musicVolumeText!.Value);

            // The switch still mutes: the music stops, and the volume stays what it was.
            game.Click(s.musicButtonImage);
            Assert.Null(game.Audio.CurrentMusicId);
            Assert.Equal(40, game.Preferences.GetInt(AudioManager.MusicVolumeKey));
        }

        using (var again = new GameWorld(folder).ToMenu())
        {
            // The panel stays closed in this pass: the gains must come from the stored values
            // during start-up.
            Assert.Equal(0.4f, again.Audio.MusicVolume, 3);
            Assert.Equal(0.25f, again.Audio.EffectsVolume, 3);
        }

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_battle_key_is_changed_by_clicking_it_and_pressing_the_new_one_and_a_clash_is_refused()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarnholm-game-tests", Guid.NewGuid().ToString("N"));
        using (var game = new GameWorld(folder).ToMenu())
        {
            var s = OpenSettings(game);
            // The action's numeric value indexes keyButtons and keyLabels, and is also what
            // Rebinding reports while that action waits for a key; -1 means none is waiting.
            var rook = (int)BattleAction.PickRook;

            game.Click(s.keyButtons[rook]);
            Assert.Equal(rook, s.Rebinding);
            game.Tap(Key.R);
            Assert.Equal(-1, s.Rebinding);
            Assert.Equal("R", s.keyLabels[rook].Value);
            Assert.Equal(Key.R, KeyBindings.Of(game.World)[BattleAction.PickRook]);

            // V already toggles the top view: refused in red, the rook keeps R.
            game.Click(s.keyButtons[rook]);
            game.Tap(Key.V);
            Assert.Equal("V is already used for \u201CTop view\u201D.", s.controlsMessage!.Value);
            Assert.Equal(Look.Failure, s.controlsMessage.Color);
            Assert.Equal(Key.R, KeyBindings.Of(game.World)[BattleAction.PickRook]);

            // Esc while waiting gives up and leaves the panel open.
            game.Click(s.keyButtons[rook]);
            game.Tap(Key.Escape);
            game.Steps(3);
            Assert.Equal(-1, s.Rebinding);
            Assert.True(s.panel.IsOpen);
            Assert.Equal(Key.R, KeyBindings.Of(game.World)[BattleAction.PickRook]);
        }

        using (var again = new GameWorld(folder).ToMenu())
        {
            Assert.Equal(Key.R, KeyBindings.Of(again.World)[BattleAction.PickRook]);
            var s = OpenSettings(again);
            // Resetting must update the bindings and also redraw the labels of the open panel,
            // hence the check for the rook's default "4".
            again.Click(s.resetKeysButton!);
            Assert.True(KeyBindings.Of(again.World).AreDefaults);
            Assert.Equal("4", s.keyLabels[(int)BattleAction.PickRook].Value);
        }

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Message_texts_read_at_4_5_to_1_or_better_on_every_panel_they_sit_on()
    {
        Color[] panels = [Look.PanelFill, Look.PanelInset, Look.Backdrop, Game.Economy.EconomyStyle.Card, Game.Economy.EconomyStyle.CardTop, Game.Economy.EconomyStyle.Window];
        foreach (var panel in panels)
        {
            // Layers are flattened from the bottom up, panel over backdrop and then the well over
            // that, because contrast is measured against the colour finally seen behind the text.
            var well = Look.Over(Look.MessageWell, Look.Over(panel, Look.Backdrop));
            Assert.True(Look.Contrast(Look.Failure, well) >= 4.5f, $"failure on {panel}: {Look.Contrast(Look.Failure, well)}");
            Assert.True(Look.Contrast(Look.Success, well) >= 4.5f, $"success on {panel}: {Look.Contrast(Look.Success, well)}");
            // Reason texts are measured straight on the panel, without the well in between.
            var bare = Look.Over(panel, Look.Backdrop);
            Assert.True(Look.Contrast(Look.ReasonColor, bare) >= 4.5f, $"reason on {panel}: {Look.Contrast(Look.ReasonColor, bare)}");
        }
    }
}
