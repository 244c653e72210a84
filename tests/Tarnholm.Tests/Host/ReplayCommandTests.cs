/*
 * Pins the exit code and printed verdict of the replay command: 0 when the battle matches its
 * recording, 1 when it plays but differs, 2 when the file is refused with a single line. Most
 * tests record a demo into a fresh folder, change the file and replay it in a child process. Body
 * strips the check line and Resealed makes a new one, so an edit gets past the checksum and has to
 * be caught by a later rule. The edits rely on the line format: a tag, then fields parted by
 * spaces.
 */
using System.Diagnostics;
using System.Text;

namespace Tarnholm.Tests.Host;

/// <summary>The "replay FILE --headless" command on files recorded by "--demo --record FILE".</summary>
[Collection(GameProcessCollection.Name)]
public class ReplayCommandTests
{
    /// <summary>
    /// Records a headless demo and returns the path of its file, which is always battle.replay in
    /// dir, so a second call with the same folder writes to the same path.
    /// </summary>
    private static string Recorded(string dir, int seed, int seconds)
    {
        var file = Path.Combine(dir, "battle.replay");
        var (code, output, err) = GameProcess.Run(TimeSpan.FromSeconds(120),
            "--demo", "--headless", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--record", file, "--data-dir", dir);
        Assert.True(code == 0, err);
        Assert.StartsWith("battle: ", output.Trim());
        // The recording must be readable and writable by its owner alone; Windows has no such mode
        // to ask for.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        return file;
    }

    [Fact]
    public void A_recorded_demo_replays_to_the_same_battle_line_and_exits_0()
    {
        var dir = GameProcess.TempDir();
        var file = Recorded(dir, 8, 1200);
        // A second demo with the same seed, this time without --record, supplies the line to
        // compare, so the test also needs a seed to give the same battle each time.
        var demoLine = File.Exists(file) ? ReplayLine(GameProcess.Run(TimeSpan.FromSeconds(120), "--demo", "--headless", "--seconds", "1200", "--seed", "8", "--data-dir", dir).Out) : "";
        var (code, output, err) = GameProcess.Run(TimeSpan.FromSeconds(120), "replay", file, "--headless");
        Assert.True(code == 0, output + err);
        Assert.Equal(demoLine, ReplayLine(output));
        Assert.Contains("replay: matches the recording", output);
        // The --record file lies directly in dir, so a file found under replays is one the game
        // saved by itself in its data folder.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(dir, "replays"), "*.replay"));
    }

    [Theory]
    [InlineData("damaged", 2, "checksum does not match")]
    [InlineData("cut", 2, "cut short")]
    [InlineData("format", 2, "format 7 is not supported")]
    [InlineData("missing", 2, "no such file")]
    public void A_file_that_cannot_be_replayed_is_refused_in_one_line_with_exit_2(string damage, int expected, string reason)
    {
        var dir = GameProcess.TempDir();
        var file = Recorded(dir, 2, 40);
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            // One flipped bit keeps the length, so only the checksum can tell.
            case "damaged": bytes[bytes.Length / 2] ^= 0x01; File.WriteAllBytes(file, bytes); break;
            // Keeping the first two thirds, say 2,000 of 3,000 bytes, loses the check line at the
            // end.
            case "cut": File.WriteAllBytes(file, bytes[..(bytes.Length * 2 / 3)]); break;
            // The check is not made again here, yet the reason expected is the format, so the
            // format has to be judged before the checksum.
            case "format": File.WriteAllText(file, Encoding.UTF8.GetString(bytes).Replace("tarnholm-replay 2\n", "tarnholm-replay 7\n")); break;
            default: File.Delete(file); break;
        }
        var (code, output, _) = GameProcess.Run(TimeSpan.FromSeconds(60), "replay", file, "--headless");
        Assert.Equal(expected, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("replay: refused: ", line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void A_file_whose_battle_parts_from_the_recording_exits_1_naming_the_game_second()
    {
        var dir = GameProcess.TempDir();
        var file = Recorded(dir, 2, 40);
        // A state hash changed and the checksum made again: a whole file whose battle no longer agrees.
        var text = File.ReadAllText(file);
        // Skips the newline, the tag and its space, then four hashes of eight digits and a space
        // each, to land on the first digit of the fifth hash. With one hash for each game second,
        // the difference is reported at second 5.
        var at = text.IndexOf("\nh ", StringComparison.Ordinal) + 3 + 9 * 4;
        var edited = text[..at] + (text[at] == '0' ? '1' : '0') + text[(at + 1)..text.LastIndexOf("check ", StringComparison.Ordinal)];
        // The check is the first 16 bytes of the SHA-256 of everything before it, as 32 lowercase
        // hex digits.
        var sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(edited)).AsSpan(0, 16));
        File.WriteAllText(file, edited + "check " + sum + "\n");
        var (code, output, _) = GameProcess.Run(TimeSpan.FromSeconds(60), "replay", file, "--headless");
        Assert.Equal(1, code);
        Assert.Contains("replay: differs from the recording at game second 5 ", output);
        Assert.StartsWith("battle: ", output.Trim());
    }

    [Theory]
    [InlineData("end far out", "does not agree with its")]
    [InlineData("end before its hashes", "does not agree with its")]
    [InlineData("pause after the end", "a pause after the end")]
    public void An_edited_file_with_its_check_made_again_is_refused_when_its_end_or_pauses_cannot_be_the_battle_s(string edit, string reason)
    {
        var dir = GameProcess.TempDir();
        var lines = Body(Recorded(dir, 2, 40));
        var end = lines.FindIndex(l => l.StartsWith("end ", StringComparison.Ordinal));
        var figures = lines[end].Split(' ');
        var frames = int.Parse(figures[2], System.Globalization.CultureInfo.InvariantCulture);
        switch (edit)
        {
            case "end far out": figures[2] = int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture); lines[end] = string.Join(' ', figures); break;
            // Hashes are 60 frames apart, so going back 61 frames always leaves at least one hash
            // beyond the stated end.
            case "end before its hashes": figures[2] = (frames - 61).ToString(System.Globalization.CultureInfo.InvariantCulture); lines[end] = string.Join(' ', figures); break;
            // A z line holds the frame a pause starts at and its length in frames. It goes in
            // above the end line, so its frame is what is wrong, not its place.
            default: lines.Insert(end, $"z {frames + 30} 5"); break;
        }
        var file = Resealed(dir, lines);
        var (code, output, _) = GameProcess.Run(TimeSpan.FromSeconds(60), "replay", file, "--headless");
        Assert.Equal(2, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("replay: refused: ", line);
        Assert.Contains(reason, line);
    }

    [Theory]
    [InlineData("mode ranked")]
    [InlineData("mode practice")]
    [InlineData("pause after the last placement")]
    public void An_edited_mode_or_pause_with_its_check_made_again_no_longer_agrees_with_the_battle_and_exits_1(string edit)
    {
        var dir = GameProcess.TempDir();
        var lines = Body(Recorded(dir, 8, 1200));
        if (edit.StartsWith("mode ", StringComparison.Ordinal))
        {
            // If no line reads exactly "mode demo", IndexOf gives -1 and the assignment throws, so
            // the test cannot pass on an unedited file.
            lines[lines.IndexOf("mode demo")] = edit;
        }
        else
        {
            // Paused frames after the last placement leave the battle as it was; only the end moves on by as many.
            var end = lines.FindIndex(l => l.StartsWith("end ", StringComparison.Ordinal));
            var last = int.Parse(lines[end - 1].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            var figures = lines[end].Split(' ');
            figures[2] = (int.Parse(figures[2], System.Globalization.CultureInfo.InvariantCulture) + 30).ToString(System.Globalization.CultureInfo.InvariantCulture);
            lines[end] = string.Join(' ', figures);
            // With the last placement at frame 1000 and the end at 3000, this adds a pause of 30
            // frames at 1010 and an end at 3030. The end line has to be rewritten before this
            // insert moves it down by one.
            lines.Insert(end, $"z {last + 10} 30");
        }
        var (code, output, _) = GameProcess.Run(TimeSpan.FromSeconds(60), "replay", Resealed(dir, lines), "--headless");
        Assert.Equal(1, code);
        Assert.Contains("replay: differs from the recording at game second ", output);
    }

    [Theory]
    [InlineData("as written", 0, "replay: matches the recording")]
    [InlineData("a pause after the end", 2, "a pause after the end")]
    [InlineData("a release of the AI in a demo", 2, "a release of the AI outside a practice battle")]
    public void A_file_written_before_its_hashes_were_sealed_is_held_to_what_its_lines_show(string edit, int expected, string verdict)
    {
        var dir = GameProcess.TempDir();
        // The "as written" case goes through Body and Resealed with no edit, which also shows that
        // the two give back a file the game accepts.
        var lines = Body(PlainHashesFile(dir, seed: 4, seconds: 90));
        var end = lines.FindIndex(l => l.StartsWith("end ", StringComparison.Ordinal));
        var frames = int.Parse(lines[end].Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
        if (edit == "a pause after the end") lines.Insert(end, $"z {frames + 5} 5");
        if (edit == "a release of the AI in a demo") lines.Insert(end, "r 30 1");
        var (code, output, err) = GameProcess.Run(TimeSpan.FromSeconds(60), "replay", Resealed(dir, lines), "--headless");
        Assert.True(code == expected, output + err);
        Assert.Contains(verdict, output);
    }

    // A demo battle as the game wrote it before the state hashes were sealed: format 1, the hashes as they are.
    private static string PlainHashesFile(string dir, int seed, double seconds)
    {
        var world = Game.GameBoot.CreateWorld(ReplayCommand.MemoryServices(), new Game.BootOptions(seed, Game.GameScenes.Game, Demo: true));
        Game.Battle.DemoRunner.RunHeadless(world, seconds);
        var recorder = world.Get<Game.Battle.Replay.ReplayRecorder>();
        // Finished may be null, so the recording is stopped before it is read.
        recorder.StopRecording();
        var f = recorder.Finished!;
        // Everything but the format is carried over by hand; a field later added to ReplayFile has
        // to be copied here as well.
        var plain = new ReplayFile
        {
            GameVersion = f.GameVersion,
            Rules = f.Rules,
            Mode = f.Mode,
            Date = f.Date,
            Seed = f.Seed,
            Rank = f.Rank,
            Cp = f.Cp,
            Placements = f.Placements,
            Pauses = f.Pauses,
            AiRelease = f.AiRelease,
            Outcome = f.Outcome,
            Hashes = f.Hashes,
            Format = ReplayFile.PlainHashesFormat,
        };
        var file = Path.Combine(dir, "plain.replay");
        File.WriteAllBytes(file, plain.ToBytes());
        // Makes sure the file really is format 1; otherwise the tests built on it would exercise
        // the current format instead.
        Assert.StartsWith("tarnholm-replay 1\n", File.ReadAllText(file));
        return file;
    }

    [Fact]
    public void A_stated_end_far_beyond_the_battle_s_stops_where_the_king_fell_and_exits_1()
    {
        var dir = GameProcess.TempDir();
        var lines = Body(Recorded(dir, 8, 1200));
        var end = lines.FindIndex(l => l.StartsWith("end ", StringComparison.Ordinal));
        var figures = lines[end].Split(' ');
        var realEnd = int.Parse(figures[2], System.Globalization.CultureInfo.InvariantCulture);
        // Hashes enough to cover an end some 28 game hours on: the file is whole, but its battle is over long before.
        const int extra = 100_000;
        // 100,000 hashes at 60 frames each move the end on by 6,000,000 frames.
        figures[2] = (realEnd + extra * 60).ToString(System.Globalization.CultureInfo.InvariantCulture);
        lines[end] = string.Join(' ', figures);
        // This makes 6,250 lines of 16 hashes, about 0.9 MB, which stays below the size refused as
        // far too large. Their values need not be right, since the battle is over before any of
        // them is reached.
        for (var i = 0; i < extra / 16; i++) lines.Add("h " + string.Join(' ', Enumerable.Repeat("0badf00d", 16)));
        var file = Resealed(dir, lines);
        var (code, output, _) = GameProcess.Run(TimeSpan.FromSeconds(60), "replay", file, "--headless");
        Assert.Equal(1, code);
        // The second the King fell, counted as the battle clock counts it (whole seconds gone; a demo never pauses).
        var second = (int)Math.Floor(realEnd * (double)Platform.Scene.World.FixedStep);
        Assert.Contains($"differs from the recording at game second {second} (the battle ended early)", output);
    }

    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("/dev/zero", "not a regular file")]
    [InlineData("folder", "is a folder")]
    [InlineData("large", "far too large")]
    public void Anything_but_a_regular_replay_sized_file_is_refused_at_once_with_exit_2(string what, string reason)
    {
        // On other systems the cases pass without checking anything, as they need mkfifo and
        // /dev/zero.
        if (!OperatingSystem.IsLinux()) return;
        var dir = GameProcess.TempDir();
        var path = Path.Combine(dir, "x.replay");
        switch (what)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    Assert.True(mkfifo.WaitForExit(10_000) && mkfifo.ExitCode == 0, "mkfifo failed");
                }
                break;
            case "folder": Directory.CreateDirectory(path); break;
            // One byte more than 1 MiB.
            case "large": File.WriteAllBytes(path, new byte[(1 << 20) + 1]); break;
            // For /dev/zero the case name is itself the path. Reading it would never end, and
            // opening a pipe with no writer would wait, so a command that tried either would run
            // into the timeout below.
            default: path = what; break;
        }
        var (code, output, _) = GameProcess.Run(TimeSpan.FromSeconds(30), "replay", path, "--headless");
        Assert.Equal(2, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("replay: refused: ", line);
        Assert.Contains(reason, line);
    }

    // The file's lines without its check, ready to be edited.
    private static List<string> Body(string file)
    {
        var text = File.ReadAllText(file);
        // The last newline is trimmed so that Split leaves no empty line at the end; Resealed puts
        // it back.
        return [.. text[..text.LastIndexOf("check ", StringComparison.Ordinal)].TrimEnd('\n').Split('\n')];
    }

    // Writes the lines as a whole file again, with the check made over them as the game makes it.
    private static string Resealed(string dir, List<string> lines)
    {
        var body = string.Join('\n', lines) + "\n";
        var sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(body)).AsSpan(0, 16));
        var file = Path.Combine(dir, "edited.replay");
        // The sum covers the body with its final newline, and the check line must come last, where
        // Body looks for it.
        File.WriteAllText(file, body + "check " + sum + "\n");
        return file;
    }

    /// <summary>
    /// Cuts the battle line before its speed field, so that runs are compared only on what comes
    /// ahead of it. Output without such a line or field makes this throw.
    /// </summary>
    private static string ReplayLine(string output)
    {
        var line = output.Split('\n').First(l => l.StartsWith("battle: ", StringComparison.Ordinal));
        return line[..line.IndexOf(" speed=", StringComparison.Ordinal)];
    }
}
