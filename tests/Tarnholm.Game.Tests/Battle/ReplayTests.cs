/*
 * Records battles, turns them into replay files and checks that they are fought again to the same
 * outcome and state hashes. Recordings come from demo battles, from a battle steered by scripted
 * pointer and key input, or from the guided practice. Replayed then runs a file through the scene
 * and through the simulation alone and demands one verdict from both. Bad bytes are refused by
 * ReplayFile.Parse and foreign rules by ReplayRun's constructor, while a difference found during
 * play is reported as a Mismatch with its game second. Further tests cover the replays folder and
 * its file names.
 */
using System.Numerics;
using System.Text;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;
using Tarnholm.Platform.UI;
using Tarnholm.Game.Tests.Menu;
using Tarnholm.Game.Profile;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>Recorded battles fought again: the same outcome and hash trail, and files that cannot be trusted refused.</summary>
public class ReplayTests
{
    /// <summary>
    /// Builds new in-memory services on each call, so two worlds in one test share no preferences,
    /// log or analytics. The settings path names a file that is not expected to exist and the
    /// environment lookup answers null, which keeps the machine's own settings out of the battle.
    /// Replays stays null unless a test passes a folder to look into.
    /// </summary>
    internal static GameServices Services(IFileFolder? replays = null) => new()
    {
        Log = new MemoryLog(),
        Preferences = new MemoryPreferences(),
        Settings = LayeredSettings.Load(Path.Combine(Path.GetTempPath(), "tarnholm-no-such-settings.json"), new MemoryLog(), environment: _ => null),
        Analytics = new MemoryAnalytics(),
        Audio = new SilentAudioOutput(),
        Replays = replays,
    };

    /// <summary>A whole demo battle (or its first <paramref name="seconds"/>), as the recorder wrote it.</summary>
    internal static ReplayFile RecordDemo(int seed, double seconds = Tuning.Ai.SimulationLimitSeconds)
    {
        var world = GameBoot.CreateWorld(Services(), new BootOptions(seed, GameScenes.Game, Demo: true));
        DemoRunner.RunHeadless(world, seconds);
        var recorder = world.Get<ReplayRecorder>();
        // A battle cut off by the time limit has not ended by itself, so the recording is closed
        // by hand before Finished is read.
        recorder.StopRecording();
        return recorder.Finished!;
    }

    /// <summary>The file fought again by the scene; the simulation alone must find the same (agreement or difference).</summary>
    private static ReplayRun Replayed(ReplayFile file)
    {
        // Each of the two runs parses its own copy from the bytes, so writing and reading are
        // exercised too and the runs share no file object.
        var run = new ReplayRun(ReplayFile.Parse(file.ToBytes()), Services());
        run.PlayToEnd();
        var check = new ReplayCheck(ReplayFile.Parse(file.ToBytes()));
        check.PlayToEnd();
        // Both must be null, or both must name the same difference; a test can therefore look at
        // the returned run alone.
        Assert.Equal(run.Mismatch, check.Mismatch);
        return run;
    }

    /// <summary>
    /// The rows of 1200 seconds are meant to be fought to a victory, the shorter ones may be cut
    /// off in mid-battle. Negative and largest possible seeds are among them, since the seed has to
    /// survive the trip through the file.
    /// </summary>
    [Theory]
    [InlineData(1, 1200.0)]
    [InlineData(2, 1200.0)]
    [InlineData(3, 1200.0)]
    [InlineData(11, 1200.0)]
    [InlineData(-7, 45.0)]
    [InlineData(123456, 90.0)]
    [InlineData(int.MaxValue, 50.0)]
    public void A_demo_battle_fought_again_from_its_file_ends_the_same_with_the_same_hash_trail(int seed, double seconds)
    {
        var recorded = RecordDemo(seed, seconds);
        Assert.NotEmpty(recorded.Placements);
        var run = Replayed(recorded);
        Assert.Null(run.Mismatch);
        var again = run.World.Get<ReplayRecorder>().Finished!;
        Assert.Equal(recorded.Outcome, again.Outcome);
        Assert.Equal(recorded.Hashes, again.Hashes);
        Assert.Equal(recorded.Placements, again.Placements);
        // Only the long rows must have a winner; a battle that is cut off may still say "none".
        if (seconds >= 1200) Assert.NotEqual("none", recorded.Outcome.Winner);
    }

    [Fact]
    public void A_replay_file_is_a_few_kilobytes_and_reads_back_as_written()
    {
        var recorded = RecordDemo(5);
        var bytes = recorded.ToBytes();
        Assert.InRange(bytes.Length, 200, 8 * 1024);
        var read = ReplayFile.Parse(bytes);
        // Writing the parsed file again must give identical bytes, which would reveal a written
        // field that reading lost or changed.
        Assert.Equal(bytes, read.ToBytes());
        Assert.Equal(recorded.Seed, read.Seed);
        Assert.Equal(RulesFingerprint.Current, read.Rules);
    }

    /// <summary>
    /// A player's battle: drops through the pointer (the input phase of a frame), picks by key (Update), pauses and
    /// a second battle in the same world, which starts later on the clock with a seed of its own.
    /// </summary>
    [Theory]
    [InlineData(21, false)]
    [InlineData(22, true)]
    [InlineData(23, false)]
    [InlineData(24, true)]
    public void A_players_battle_with_pointer_drops_keys_and_pauses_is_fought_again_exactly(int seed, bool secondBattle)
    {
        var world = GameBoot.CreateWorld(Services(), new BootOptions(seed, GameScenes.Game));
        if (secondBattle)
        {
            world.StepSeconds(7.3);
            world.Scenes.LoadNow(GameScenes.Game);
        }
        // Fetched after the possible reload, so that the input goes to the battle being recorded
        // last.
        var gm = world.Get<GameManager>();
        var builder = gm.pieceBuilder!;
        // The script has its own random source, seeded by the row: the same drops are tried on
        // every run, and choosing them draws nothing from the world's source.
        var script = new Random(seed);
        var end = world.Time + 80;
        while (world.Time < end && gm.gameActive)
        {
            Step(world, script.Next(20, 90));
            var kind = script.Next(0, 5);
            var cell = script.Next(8, 64);
            // A drop is tried only on an empty cell, with enough money and an active piece.
            // Otherwise the loop goes round again, and the 20 to 89 frames stepped at its top let
            // time pass, so it cannot hang here.
            if (gm.placeHolders!.GetChild(cell).ChildCount > 0 || gm.Money < builder.price[kind] || !builder.pieceActive[kind]) continue;
            // About one drop in three goes by key, the rest by pointer, so that one recording
            // mixes both ways of placing.
            if (script.Next(3) == 0) KeyDrop(world, gm, kind, cell);
            else PointerDrop(world, gm, kind, cell);
            if (script.Next(4) == 0)
            {
                // Frames go on while the time scale is 0, here 1 to 39 of them, and the file has
                // to keep such a stretch as a pause for the later frames to line up.
                world.TimeScale = 0f;
                Step(world, script.Next(1, 40));
                world.TimeScale = 1f;
            }
        }
        var recorder = world.Get<ReplayRecorder>();
        recorder.StopRecording();
        var recorded = recorder.Finished!;
        // Guards the test itself: without a placement from the input phase and a pause in the
        // file, an equal hash trail would say nothing about either.
        Assert.Contains(recorded.Placements, p => p.Phase == TickPhase.Input);
        Assert.NotEmpty(recorded.Pauses);
        if (secondBattle) Assert.NotEqual(seed, recorded.Seed);

        var run = Replayed(recorded);
        Assert.Null(run.Mismatch);
        Assert.Equal(recorded.Hashes, run.World.Get<ReplayRecorder>().Finished!.Hashes);
    }

    /// <summary>
    /// What the menu draws from the world's random source (gift boxes) and the camera's sway and the particles (their
    /// own sources) leave the battle alone: a world's battle is the battle of its seed, drawn from before or not.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(17)]
    public void Draws_before_the_battle_do_not_change_it(int drawsBefore)
    {
        var fresh = GameBoot.CreateWorld(Services(), new BootOptions(44, GameScenes.Game, Demo: true));
        // This world is put together step by step because the draws must come before the game
        // scene is loaded. The fresh world gets the same seed and options through GameBoot.
        var drawn = new World(44);
        for (var i = 0; i < drawsBefore; i++) drawn.Random.Range(0, 1000);
        drawn.Register(Services());
        drawn.Register(new BootOptions(44, GameScenes.Game, Demo: true));
        GameScenes.Register(drawn);
        drawn.Scenes.LoadNow(GameScenes.Game);
        var a = DemoRunner.RunHeadless(fresh, 120);
        var b = DemoRunner.RunHeadless(drawn, 120);
        // Speed is measured on the running machine, so it is zeroed on both sides; all other
        // values of the result must be equal.
        Assert.Equal(a with { Speed = 0 }, b with { Speed = 0 });
        Assert.Equal(fresh.Get<ReplayRecorder>().Hashes, drawn.Get<ReplayRecorder>().Hashes);
    }

    /// <summary>The guided practice: the moment its guide lets the AI build decides the battle, so the file holds it.</summary>
    [Fact]
    public void A_guided_practice_is_fought_again_with_the_guides_release_of_the_ai_and_its_lessons_pieces()
    {
        using var game = new Profile.GameWorld().ToMenu();
        game.World.MakeCurrent();
        Assert.True(Practice.Start(game.World));
        // Practice.Start only begins the change of scene, so frames are stepped until the game
        // scene is there and the loading panel has finished.
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        var gm = game.Get<GameManager>();
        Assert.NotNull(game.World.FindObjectOfType<PracticeGuide>());
        // The guide holds the AI back until white's first piece: it comes late, when the AI has long had money to build.
        game.Steps(90 * 60);
        game.World.MakeCurrent();
        // The bot now plays white, which brings the first white piece and with it the AI's
        // release. The battle then runs until it is over or the simulation limit is reached.
        gm.GameObject.AddComponent<Tarnholm.Game.Battle.Simulation.WhiteBot>();
        while (gm.gameActive && game.World.Time < Tuning.Ai.SimulationLimitSeconds) game.Steps(60);
        var recorded = game.Get<ReplayRecorder>().Finished!;
        Assert.Equal(BattleMode.Practice, recorded.Mode);
        Assert.NotNull(recorded.AiRelease);
        // The lessons staged their pieces as the guide went on by itself: a white rook and its black pawn, the bishop
        // aiming at the white King, the pawn next to it, each with its moment (the promotion's pawns give way to a
        // board where the bot's own pieces could take the victim first).
        Assert.Equal(
            [(PieceColor.white, PieceKind.Rook), (PieceColor.black, PieceKind.Pawn), (PieceColor.black, PieceKind.Bishop), (PieceColor.black, PieceKind.Pawn)],
            recorded.Staged.Take(4).Select(p => (p.Color, (PieceKind)p.Kind)));
        // Staged pieces are written as lines starting with "s ". Looking for one in the bytes
        // shows that they reach the file and not just the recorder's object.
        Assert.Contains("\ns ", Encoding.UTF8.GetString(recorded.ToBytes()));

        var run = Replayed(recorded);
        Assert.Null(run.Mismatch);
        Assert.Equal(recorded.Hashes, run.World.Get<ReplayRecorder>().Finished!.Hashes);
    }

    private static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++) world.Step();
    }

    /// <summary>
    /// Gives the screen point over a cell by projecting its position through the battle camera. It
    /// is worked out anew for each drop, because a moving camera would leave a stored point off the
    /// cell.
    /// </summary>
    private static Vector2 CellPoint(World world, GameManager gm, int cell)
    {
        var p = gm.cam!.WorldToScreenPoint(gm.placeHolders!.GetChild(cell).Position, world.Input.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Drags a piece from its button to the cell. Hover, press, move and release each get a frame
    /// of their own, so the press is seen over the button and the release over the cell. A drop
    /// therefore takes four frames.
    /// </summary>
    private static void PointerDrop(World world, GameManager gm, int kind, int cell)
    {
        var button = gm.pieceBuilder!.buttonImages[kind]!.Rect().GetScreenRect().Center;
        world.Input.SetPointer(button);
        world.Step();
        world.Input.PressButton(PointerButton.Left);
        world.Step();
        world.Input.SetPointer(CellPoint(world, gm, cell));
        world.Step();
        world.Input.ReleaseButton(PointerButton.Left);
        world.Step();
    }

    /// <summary>
    /// Picks the piece by its digit key and clicks the cell. Kind 0 is Digit1 and kind 4 is Digit5,
    /// which relies on the digit keys following each other in the enum. The pointer is placed
    /// first, so it already rests on the cell when the click comes.
    /// </summary>
    private static void KeyDrop(World world, GameManager gm, int kind, int cell)
    {
        world.Input.SetPointer(CellPoint(world, gm, cell));
        world.Input.TapKey(Key.Digit1 + kind);
        world.Step();
        world.Input.PressButton(PointerButton.Left);
        world.Step();
        world.Input.ReleaseButton(PointerButton.Left);
        world.Step();
    }

    /// <summary>
    /// Pairs each kind of damage with a part of the expected reason. The format and cut rows break
    /// the checksum as well, yet expect their own reason, so Parse has to test the format and the
    /// length before it compares the checksum.
    /// </summary>
    public static TheoryData<string, string> Refusals() => new()
    {
        { "flip", "checksum does not match" },
        { "cut-half", "cut short" },
        { "cut-last-byte", "cut short" },
        { "empty", "does not start as one" },
        { "format-3", "format 3 is not supported" },
        { "format-0", "format 0 is not supported" },
        { "edited-placement", "checksum does not match" },
        { "not-text", "not text" },
        { "other-file", "does not start as one" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_damaged_cut_short_foreign_or_edited_file_is_refused_with_its_reason(string damage, string reason)
    {
        var good = RecordDemo(3, 40).ToBytes();
        var text = Encoding.UTF8.GetString(good);
        // Each name from Refusals is turned into bytes here; "other-file" has no case of its own
        // and takes the last arm, so a new name without a case would silently become that JSON
        // text.
        var bytes = damage switch
        {
            "flip" => Flip(good, good.Length / 2),
            "cut-half" => good[..(good.Length / 2)],
            "cut-last-byte" => good[..^1],
            "empty" => [],
            "format-3" => Encoding.UTF8.GetBytes(text.Replace("tarnholm-replay 2\n", "tarnholm-replay 3\n")),
            "format-0" => Encoding.UTF8.GetBytes(text.Replace("tarnholm-replay 2\n", "tarnholm-replay 0\n")),
            "edited-placement" => Encoding.UTF8.GetBytes(EditFirstPlacement(text)),
            "not-text" => [0xff, 0xfe, 0x00, 0x41],
            _ => Encoding.UTF8.GetBytes("{\"allowedVersions\": [\"1.0\"]}\n"),
        };
        var refused = Assert.Throws<ReplayRefusedException>(() => ReplayFile.Parse(bytes));
        Assert.Contains(reason, refused.Reason);
        // The refusal also carries the exit code, which must be 2 for each kind of damage.
        Assert.Equal(2, refused.ExitCode);
    }

    [Fact]
    public void A_file_of_other_battle_rules_is_refused_before_anything_is_played()
    {
        var recorded = RecordDemo(4, 20);
        var foreign = new ReplayFile
        {
            GameVersion = "0.9.0",
            Rules = "0badf00d",
            Seed = recorded.Seed,
            Placements = recorded.Placements,
            Outcome = recorded.Outcome,
            Hashes = recorded.Hashes,
        };
        // ToBytes gives the file a matching checksum, so Parse accepts it. The refusal has to come
        // from ReplayRun's constructor, before a frame is stepped.
        var read = ReplayFile.Parse(foreign.ToBytes());
        var refused = Assert.Throws<ReplayRefusedException>(() => new ReplayRun(read, Services()));
        Assert.Contains("game version 0.9.0", refused.Reason);
        Assert.Contains("rules differ", refused.Reason);
    }

    /// <summary>An edit that keeps the file whole (its checksum made again) still shows: the battle parts from the recording.</summary>
    [Theory]
    [InlineData("placement")]
    [InlineData("hash")]
    [InlineData("outcome")]
    [InlineData("rank")]
    public void An_edit_with_a_fresh_checksum_is_caught_where_the_battle_parts(string edit)
    {
        var recorded = RecordDemo(6, 60);
        // Exactly one property differs from the recording in each row, and ToBytes later makes a
        // checksum that fits the edit. Only fighting the battle again can then find it.
        var edited = new ReplayFile
        {
            GameVersion = recorded.GameVersion,
            Rules = recorded.Rules,
            Mode = recorded.Mode,
            Date = recorded.Date,
            Seed = recorded.Seed,
            Rank = edit == "rank" ? recorded.Rank + 5 : recorded.Rank,
            Placements = edit == "placement" ? MoveFirst(recorded.Placements) : recorded.Placements,
            Outcome = edit == "outcome" ? recorded.Outcome with { Kills = recorded.Outcome.Kills + 1 } : recorded.Outcome,
            Hashes = edit == "hash" ? [.. recorded.Hashes.Take(20), recorded.Hashes[20] ^ 1u, .. recorded.Hashes.Skip(21)] : recorded.Hashes,
        };
        var run = Replayed(edited);
        var mismatch = Assert.NotNull(run.Mismatch);
        // One hash is kept per game second, the first for second 1. The flipped one at index 20
        // therefore belongs to second 21.
        if (edit == "hash") Assert.Equal(21, mismatch.GameSecond);
        // A moved piece cannot show before it is placed: with 60 frames to a second, a placement
        // at frame 300 gives second 5 as the earliest. The recording's 60 seconds set the upper
        // end.
        if (edit == "placement") Assert.InRange(mismatch.GameSecond, (int)(edited.Placements[0].Frame / 60.0), 61);
        Assert.InRange(mismatch.GameSecond, 1, 61);
    }

    [Fact]
    public void A_battle_over_before_its_stated_end_is_named_at_the_second_its_clock_showed_by_the_viewer_and_the_check_alike()
    {
        var recorded = RecordDemo(8, 1200);
        Assert.NotEqual("none", recorded.Outcome.Winner);
        // The stated end a game minute on, with hashes to cover it, so only the battle itself can tell.
        var later = new ReplayFile
        {
            GameVersion = recorded.GameVersion,
            Rules = recorded.Rules,
            Mode = recorded.Mode,
            Date = recorded.Date,
            Seed = recorded.Seed,
            Rank = recorded.Rank,
            Placements = recorded.Placements,
            Outcome = recorded.Outcome with { Frames = recorded.Outcome.Frames + 3600 },
            Hashes = [.. recorded.Hashes, .. Enumerable.Repeat(0x0badf00du, 60)],
        };
        // The expected second is rounded down, as a clock shows it: a battle ending at 300.4 s is
        // named at 300.
        var clockSecond = (int)Math.Floor(recorded.Outcome.GameSeconds(recorded.PausedFrames));
        // Makes sure the battle ends between two whole seconds. On a whole second, rounding up and
        // down would agree and the test could not tell them apart.
        Assert.NotEqual(clockSecond, (int)Math.Ceiling(recorded.Outcome.GameSeconds(recorded.PausedFrames)));

        var viewer = Assert.NotNull(Replayed(later).Mismatch);
        var check = new ReplayCheck(ReplayFile.Parse(later.ToBytes()));
        check.PlayToEnd();
        foreach (var mismatch in new[] { viewer, Assert.NotNull(check.Mismatch) })
        {
            Assert.Equal("the battle ended early", mismatch.What);
            Assert.Equal(clockSecond, mismatch.GameSecond);
        }
    }

    [Fact]
    public void The_replays_folder_keeps_the_newest_hundred()
    {
        var folder = new MemoryFileFolder();
        var world = GameBoot.CreateWorld(Services(folder), new BootOptions(1, GameScenes.Game));
        // Files are dated a minute apart from 12:00. With 100 kept, 105 are saved, the last at
        // 13:44; the five from 12:00 to 12:04 have to go and 12:05 becomes the oldest left.
        var first = new DateTime(2026, 1, 1, 12, 0, 0);
        for (var i = 0; i < Tuning.Replay.KeptReplays + 5; i++)
        {
            var file = new ReplayFile { GameVersion = "1", Rules = "r", Date = first.AddMinutes(i), Seed = i, Hashes = [1u] };
            // Save returns the name it stored the file under, which must be the one NameFor
            // derives from the file.
            Assert.Equal(ReplayLibrary.NameFor(file), ReplayLibrary.Save(world, file));
        }
        var names = folder.Names();
        Assert.Equal(Tuning.Replay.KeptReplays, names.Count);
        Assert.DoesNotContain(names, n => n.StartsWith("20260101-1204", StringComparison.Ordinal));
        Assert.Contains(names, n => n.StartsWith("20260101-1205", StringComparison.Ordinal));
        Assert.Contains(names, n => n.StartsWith("20260101-1344", StringComparison.Ordinal));
    }

    [Fact]
    public void A_finished_battle_leaves_its_replay_in_the_replays_folder()
    {
        var folder = new MemoryFileFolder();
        var world = GameBoot.CreateWorld(Services(folder), new BootOptions(9, GameScenes.Game, Demo: true));
        // The recorder is not stopped by hand here: the end of the battle alone has to close the
        // recording and store exactly one file.
        var result = DemoRunner.RunHeadless(world, 1200);
        var name = Assert.Single(folder.Names());
        var file = ReplayFile.Parse(folder.Read(name)!);
        Assert.Equal(result.Winner, file.Outcome.Winner);
        Assert.Equal(BattleMode.Demo, file.Mode);
        Assert.Equal(9, file.Seed);
    }

    /// <summary>
    /// The rows break the naming rule in different ways: a step to the parent folder, an absolute
    /// path, a leading dot, a space and no characters at all.
    /// </summary>
    [Theory]
    [InlineData("../escape.replay")]
    [InlineData("/etc/passwd")]
    [InlineData(".hidden")]
    [InlineData("a b.replay")]
    [InlineData("")]
    public void Names_from_a_record_cannot_reach_outside_the_replays_folder(string name)
    {
        Assert.False(FileFolderNames.IsValid(name));
        // Load must refuse such a name by itself with a ReplayRefusedException, whether or not its
        // caller asked IsValid first.
        var refused = Assert.Throws<ReplayRefusedException>(() => ReplayLibrary.Load(new MemoryFileFolder(), name));
        Assert.Contains("not a replay", refused.Reason);
    }

    /// <summary>
    /// Changes a single bit in a copy. The length stays the same, so the damage cannot pass for a
    /// cut file, and the caller's array is left as it was.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x04;
        return copy;
    }

    private static string EditFirstPlacement(string text)
    {
        // Searching for the line break before "p " finds only a line that starts that way; the + 1
        // then steps over the break itself.
        var at = text.IndexOf("\np ", StringComparison.Ordinal) + 1;
        var end = text.IndexOf('\n', at);
        var parts = text[at..end].Split(' ');
        // The fifth field becomes 30, or 31 where it was 30 already, so the text is sure to
        // differ. The checksum in the text is left alone and no longer fits.
        parts[4] = parts[4] == "30" ? "31" : "30";
        return text[..at] + string.Join(' ', parts) + text[end..];
    }

    /// <summary>
    /// Returns a new list whose first placement goes to cell 30, or to 31 if it was on 30. The
    /// recording's own list stays unchanged, and it must hold at least one placement.
    /// </summary>
    private static List<ReplayPlacement> MoveFirst(List<ReplayPlacement> placements)
    {
        var first = placements[0];
        return [first with { Cell = first.Cell == 30 ? 31 : 30 }, .. placements.Skip(1)];
    }
}
