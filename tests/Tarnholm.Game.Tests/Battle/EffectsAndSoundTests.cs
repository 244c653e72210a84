/*
 * Covers how the battle looks and sounds around the fighting: health bars that face the camera,
 * laser beams, camera sway and shake, music and effects. Most tests run on a BattleHarness, set
 * preferences or call a component directly, advance frames and read the result. Beam supplies a
 * lone beam for the texture and switch-off tests, while the strike test boots a whole demo battle
 * to catch beams as real strikes end. Frame order matters in many of them, since a value set in
 * one frame may show only in the next.
 */
using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Menu;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Tests.Battle;

public class EffectsAndSoundTests
{
    [Fact]
    public void A_new_pieces_health_bar_faces_the_camera_from_its_first_frame()
    {
        var h = new BattleHarness(withAi: false);
        // The battle is already running when the pawn is placed, and its bar then gets a single
        // frame to face the camera.
        h.Frames(2);
        var pawn = h.Place<Pawn>(PieceColor.white, 3, 5);
        var bar = pawn.GetComponentInChildren<HealthCanvasRotation>()!.Transform;
        h.Frames(1);
        var toCamera = Vector3.Normalize(h.Gm.cam!.Transform.Position - bar.Position);
        // Both vectors have length one, so a dot product above 0.999 means that the bar is less
        // than about 2.6 degrees off.
        Assert.True(Vector3.Dot(bar.Forward, toCamera) > 0.999f, $"forward {bar.Forward}, camera at {toCamera}");

        // A camera that moves on (the top view) has every bar turned after it within a tenth of a second.
        var king = h.WhiteKing.GetComponentInChildren<HealthCanvasRotation>()!.Transform;
        h.Gm.cam.Transform.Position += new Vector3(6f, 4f, 0f);
        // Bars may wait up to one turn period, so the step is slightly longer than that. The
        // king's bar is older than the pawn's and must follow as well.
        h.Step(Tuning.Effects.HealthBarTurnPeriod + 0.02);
        foreach (var t in new[] { bar, king })
        {
            var to = Vector3.Normalize(h.Gm.cam.Transform.Position - t.Position);
            Assert.True(Vector3.Dot(t.Forward, to) > 0.999f, $"forward {t.Forward}, camera at {to}");
        }
    }

    private static (BattleHarness H, EGA_Laser Laser, LineRenderer Line) Beam()
    {
        var h = new BattleHarness();
        var obj = h.World.CreateObject("beam");
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        var line = obj.AddComponent<LineRenderer>();
        var laser = obj.AddComponent<EGA_Laser>();
        laser.MainTextureLength = 2f;
        laser.NoiseTextureLength = 0.5f;
        // One frame passes before a test switches the beam on, so the new components have already
        // been run by the world.
        h.Frames(1);
        return (h, laser, line);
    }

    [Fact]
    public void A_beam_three_units_long_scales_its_textures_from_the_frame_after_it_is_drawn_and_scrolls_them()
    {
        var (h, laser, line) = Beam();
        laser.pos = new Vector3(1f, 2f, 6f);
        laser.EnablePrepare();
        h.Frames(1);
        Assert.Equal(laser.pos, line.EndPoint);
        Assert.Equal(new Vector3(1f, 2f, 3f), line.StartPoint);
        // Taken after the first drawn frame, so that the next frame's scroll shows up as a change.
        var offset = line.TextureOffset;
        h.Frames(1);
        // The beam runs from Z 3 to Z 6, so its length is 3: the main texture scales to 2 * 3 = 6
        // and the noise to 0.5 * 3 = 1.5. Y stays at 1.
        Assert.Equal(new Vector2(6f, 1f), line.TextureScale);
        Assert.Equal(new Vector2(1.5f, 1f), line.NoiseScale);
        Assert.NotEqual(offset, line.TextureOffset);
        Assert.InRange(line.TextureOffset.X, 0f, 1f);
    }

    [Fact]
    public void A_strikes_beam_does_not_scroll_in_the_frame_it_goes_out()
    {
        // A beam goes out before the frame's Update lays beams out, so its textures stand where the last frame left
        // them, and its piece's next beam starts from there.
        var world = GameBoot.CreateWorld(SimulationFixtureTests.Services(), new BootOptions(Tarnholm.Game.Battle.Simulation.BattleSimulator.BattleSeed(1, 0), GameScenes.Game, Demo: true));
        world.MakeCurrent();
        var gm = world.Get<GameManager>();
        var ended = new List<EGA_Laser>();
        var before = new Dictionary<EGA_Laser, (Vector2 Main, Vector2 Noise)>();
        world.Step();
        // The handler runs inside world.Step and collects the beams that went out in that step.
        // Strikes of other kinds, and pieces without a view or a laser, are passed over.
        gm.Battle.Happened += e =>
        {
            if (e.Kind == BattleEventKind.StrikeEnded && (StrikeKind)e.Value == StrikeKind.Laser && gm.ViewOf(e.Piece!)?.laser is { } l) ended.Add(l);
        };
        var seen = 0;
        while (gm.gameActive && seen < 20)
        {
            // Which beam will end is not known beforehand, so the offsets of all pieces' beams are
            // noted just before each step. A beam that ends must be among them, or the lookup
            // below throws.
            ended.Clear();
            before.Clear();
            foreach (var p in gm.Battle.Pieces)
            {
                if (gm.ViewOf(p)?.laser is { Laser: { } line } laser) before[laser] = (line.TextureOffset, line.NoiseOffset);
            }
            world.Step();
            foreach (var laser in ended)
            {
                Assert.False(laser.Laser!.Enabled);
                Assert.Equal(before[laser], (laser.Laser.TextureOffset, laser.Laser.NoiseOffset));
                seen++;
            }
        }
        // Counts beams and not steps, and may pass 20 when several end together. Without it the
        // test would pass on a battle in which no beam ended.
        Assert.True(seen >= 20);
    }

    [Fact]
    public void A_beam_that_is_off_collapses_onto_its_own_position()
    {
        var (h, laser, line) = Beam();
        laser.pos = new Vector3(1f, 2f, 9f);
        // The beam is first drawn out to Z 9, so its collapse is a real change. Its pos keeps that
        // far point, yet the end must return to the object's own place.
        laser.EnablePrepare();
        h.Frames(2);
        laser.DisablePrepare();
        h.Frames(1);
        Assert.False(line.Enabled);
        Assert.Equal(line.StartPoint, line.EndPoint);
        Assert.Equal(new Vector3(1f, 2f, 3f), line.EndPoint);
    }

    [Fact]
    public void The_camera_sway_stays_near_its_start_and_every_return_ends_exactly_there()
    {
        var h = new BattleHarness();
        var noise = h.Gm.cam!.GetComponent<CameraNoise>()!;
        h.Frames(1);
        // Read after the first frame and used as the centre for all later distances.
        var start = noise.StartPosition;
        var returns = 0;
        var wasReturning = false;
        for (var i = 0; i < 60 * 6; i++)
        {
            h.Frames(1);
            Assert.True(Vector3.Distance(start, noise.Transform.Position) <= 0.1001f);
            // A return ends in the frame where Returning goes from true to false, and the camera
            // must be within 0.01 of the start in that same frame. Between returns it may stray by
            // 0.1, plus a little for rounding.
            if (wasReturning && !noise.Returning)
            {
                returns++;
                Assert.True(Vector3.Distance(start, noise.Transform.Position) < 0.01f);
            }
            wasReturning = noise.Returning;
        }
        // Guards against a run in which no return was ever checked.
        Assert.True(returns >= 2);
    }

    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    public void The_music_and_effects_preferences_are_obeyed(int music, int soundFx, bool musicPlays, bool effectPlays)
    {
        var h = new BattleHarness();
        h.Preferences.SetInt(AudioManager.MusicKey, music);
        h.Preferences.SetInt(AudioManager.SoundFxKey, soundFx);
        h.Audio.Clear();
        // Stops whatever music is already on, so that a track found below can only come from
        // PlayBgAudio. The second Clear drops anything the stop itself recorded.
        h.Audio.StopMusic();
        h.Audio.Clear();
        var audio = h.World.Get<AudioManager>();
        audio.PlayBgAudio();
        audio.PlayAudio(AudioCallers.click);
        Assert.Equal(musicPlays ? MusicTrack.Battle : null, h.Audio.CurrentMusic);
        Assert.Equal(effectPlays ? 1 : 0, h.EffectCount(AudioCallers.click));
    }

    [Fact]
    public void Every_sound_identifier_plays_and_a_delayed_sound_reads_the_preference_when_it_falls_due()
    {
        var h = new BattleHarness();
        h.Frames(1);
        var audio = h.World.Get<AudioManager>();
        h.Audio.Clear();
        foreach (var id in Enum.GetValues<AudioCallers>()) audio.PlayAudio(id);
        // Compares the whole list, so each identifier must sound exactly once and in order; a new
        // one is covered without a change here.
        Assert.Equal(Enum.GetValues<AudioCallers>(), h.Audio.Effects);

        h.Audio.Clear();
        // The sound is due at 2 s, effects are switched off at 1 s, and the check comes at 2.5 s.
        // A preference read at the time of the request would have let it play.
        audio.StartCoroutine(audio.PlayAudioWithDelay(AudioCallers.win, 2f));
        h.Step(1);
        audio.SetSoundFx(false);
        h.Step(1.5);
        Assert.Equal(0, h.EffectCount(AudioCallers.win));
    }

    [Fact]
    public void The_music_switch_acts_at_once()
    {
        var h = new BattleHarness();
        h.Frames(1);
        var audio = h.World.Get<AudioManager>();
        Assert.Equal(MusicTrack.Battle, h.Audio.CurrentMusic);
        audio.SetMusic(false);
        Assert.Null(h.Audio.CurrentMusic);
        // The fallback is 1, so reading 0 proves that the switch was stored and not just left
        // unset.
        Assert.Equal(0, h.Preferences.GetInt(AudioManager.MusicKey, 1));
        audio.SetMusic(true);
        Assert.Equal(MusicTrack.Battle, h.Audio.CurrentMusic);
        Assert.Equal(MusicTrack.Menu, AudioManager.TrackFor("Menu"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Vibration_shakes_the_battle_camera_only_when_the_preference_allows(int vibration, bool shakes)
    {
        var h = new BattleHarness();
        h.Frames(1);
        h.Preferences.SetInt(AudioManager.VibrationKey, vibration);
        VibrationController.Vibrate(50);
        var shake = h.World.Get<CameraShake>();
        // Shaking is true as soon as Vibrate returns, but the camera's offset appears only with
        // the next frame. It must end at exactly zero, or the camera would stay displaced.
        Assert.Equal(shakes, shake.Shaking);
        h.Frames(1);
        Assert.Equal(shakes, h.Gm.cam!.ShakeOffset != Vector3.Zero);
        h.Step(0.1);
        Assert.False(shake.Shaking);
        Assert.Equal(Vector3.Zero, h.Gm.cam.ShakeOffset);
    }
}
