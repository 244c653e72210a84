/*
 * Builds the "replay" command and carries it out. Create declares the options and their checks,
 * and its action hands the path either to GameApp.Run for the viewer or to Verify for the headless
 * check. Verify gets the recording through Read, fights it to the end in a ReplayCheck, and turns
 * the result into printed lines and an exit code. Read and Verify share one convention: whatever
 * makes a file unusable travels as a ReplayRefusedException, which Verify prints as a refusal.
 */
using System.CommandLine;
using System.Globalization;
using Tarnholm.Game;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Host;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;
using Tarnholm.Simulation;

namespace Tarnholm;

/// <summary>
/// "replay FILE": fights a recorded battle again. With --headless it runs as fast as it can, prints the battle's
/// line and checks it against the recording: exit 0 when every state hash and the outcome agree, 1 at the first
/// difference (with the game second it appears at), 2 for a file that cannot be replayed here. Without it, the
/// battle is shown in the viewer.
/// </summary>
internal static class ReplayCommand
{
    /// <summary>
    /// The option objects are captured by the lambdas below, which use them as keys to look up
    /// parsed values. Nothing is read while the command is being built; the checks run on a parse
    /// and the action after it.
    /// </summary>
    public static Command Create()
    {
        var file = new Argument<FileInfo>("FILE") { Description = "The replay file to play." };
        var headless = new Option<bool>("--headless") { Description = "No window: replay as fast as possible and check the file's state hashes and outcome." };
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Keep preferences and logs under DIR.", HelpName = "DIR" };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Write a PNG of the viewer to FILE after --after seconds and exit.", HelpName = "FILE" };
        var after = new Option<double?>("--after") { Description = "Seconds before --screenshot is taken (default 3).", HelpName = "SECONDS" };
        var noMsaa = new Option<bool>("--no-msaa") { Description = "Turn off multisample anti-aliasing." };
        var seek = new Option<double?>("--seek") { Description = "Start the viewer at this game second of the battle (fought up to it first).", HelpName = "S" };
        var seconds = new Option<double?>("--seconds") { Description = "Exit after S seconds from the first frame after the seek and print frame-time figures and the pieces on the board.", HelpName = "S" };
        var width = new Option<int?>("--width") { Description = "Window width in pixels (default 1280).", HelpName = "PX" };
        var height = new Option<int?>("--height") { Description = "Window height in pixels (default 720).", HelpName = "PX" };
        var quality = new Option<string?>("--quality") { Description = "Graphics quality for this run: auto, low, medium or high.", HelpName = "LEVEL" };
        var boardOnly = new Option<bool>("--board-only") { Description = "Draw the board alone (no pieces, effects, bars or interface): the floor a crowded frame is held against." };
        var trace = new Option<FileInfo?>("--frame-trace") { Description = "Write one line per frame (its phases, collections and allocations) to FILE.", HelpName = "FILE" };
        var command = new Command("replay", "Play a recorded battle again; with --headless, verify it against its recording.");
        command.Arguments.Add(file);
        // An option is recognised only once it is in this list, so a new one has to be declared
        // above and added here.
        foreach (var o in new Option[] { headless, dataDir, screenshot, after, noMsaa, seek, seconds, width, height, quality, boardOnly, trace }) command.Options.Add(o);
        // Comparing a null with a pattern such as "< 0" gives false, so an option that was left
        // out passes this check and the ones below. Zero is allowed here, meaning the start of the
        // battle, while --seconds refuses it.
        seek.Validators.Add(r => CommandLine.Check(r, (double? v) => v is < 0, "--seek must not be negative"));
        seconds.Validators.Add(r => CommandLine.Check(r, (double? v) => v is <= 0, "--seconds must be greater than 0"));
        // Both bounds are accepted: 320 and 7680 pass, 319 and 7681 do not.
        width.Validators.Add(r => CommandLine.Check(r, (int? v) => v is < 320 or > 7680, "--width must be between 320 and 7680"));
        height.Validators.Add(r => CommandLine.Check(r, (int? v) => v is < 240 or > 4320, "--height must be between 240 and 4320"));
        // ParseQuality answers null for a word it does not know, so the null test on the text
        // comes first to tell "not given" from "not understood".
        quality.Validators.Add(r => CommandLine.Check(r, (string? v) => v is not null && CommandLine.ParseQuality(v) is null, "--quality must be auto, low, medium or high"));
        // This check belongs to the command because it weighs several options against each other,
        // which a validator on a single option is not placed to do.
        command.Validators.Add(r =>
        {
            if (!r.GetValue(headless)) return;
            // The nullable options count as given when they have a value, so even --seek 0 is
            // refused together with --headless. Options not named here, such as --width, are
            // accepted with it and go unread, since Verify receives only the path.
            if (r.GetValue(screenshot) is not null || r.GetValue(seconds) is not null || r.GetValue(seek) is not null || r.GetValue(boardOnly))
                r.AddError("--seek, --seconds, --board-only and --screenshot need the viewer; drop --headless");
        });
        command.SetAction(parse =>
        {
            // FILE is a required argument, so parsing has already failed without it and the value
            // is not null here. FullName makes a relative path absolute.
            var path = parse.GetValue(file)!.FullName;
            if (!parse.GetValue(headless))
            {
                // Defaults are filled in here rather than on the options, so that SizeGiven can
                // tell a chosen size from a default one: --width 1280 and no size at all both give
                // 1280 by 720, but only the first sets SizeGiven. The value Run returns becomes
                // the exit code.
                return GameApp.Run(new LaunchOptions
                {
                    DataDir = parse.GetValue(dataDir)?.FullName,
                    ReplayFile = path,
                    ReplaySeek = parse.GetValue(seek),
                    BoardOnly = parse.GetValue(boardOnly),
                    FrameTrace = parse.GetValue(trace)?.FullName,
                    Seconds = parse.GetValue(seconds),
                    Width = parse.GetValue(width) ?? 1280,
                    Height = parse.GetValue(height) ?? 720,
                    SizeGiven = parse.GetValue(width) is not null || parse.GetValue(height) is not null,
                    Quality = CommandLine.ParseQuality(parse.GetValue(quality)),
                    Msaa = !parse.GetValue(noMsaa),
                    Screenshot = parse.GetValue(screenshot)?.FullName,
                    ScreenshotAfter = parse.GetValue(after) ?? 3,
                });
            }
            return Verify(path, Console.Out);
        });
        return command;
    }

    /// <summary>
    /// Returns the exit code and writes its report to the given writer, so a caller can capture the
    /// text. Only a ReplayRefusedException is turned into code 2; other exceptions pass through.
    /// </summary>
    public static int Verify(string path, TextWriter output)
    {
        ReplayFile replay;
        ReplayCheck run;
        try
        {
            // Reading and setting up the check share one try, so a refusal from either is reported
            // the same way and no battle is fought.
            replay = Read(path);
            run = new ReplayCheck(replay);
        }
        catch (ReplayRefusedException ex)
        {
            output.WriteLine($"replay: refused: {ex.Reason}");
            return 2;
        }
        // The battle has to be played before Mismatch and Milliseconds are read below. Its two
        // result lines are printed whether or not it agrees with the recording.
        var line = run.PlayToEnd();
        output.WriteLine(line.Line);
        output.WriteLine(line.StatsLine);
        if (run.Mismatch is { } m)
        {
            // The invariant culture keeps the decimal point on every machine: 12.34 prints as
            // verify_ms=12.3, not 12,3.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: differs from the recording at game second {m.GameSecond} ({m.What}) verify_ms={run.Milliseconds:0.0}"));
            return 1;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: matches the recording ({replay.Hashes.Count} state hashes, outcome {replay.Outcome.Winner}) verify_ms={run.Milliseconds:0.0}"));
        return 0;
    }

    /// <summary>
    /// Reads a replay from a path: only a regular file, and no more of it than a replay can hold, so a FIFO or a
    /// device cannot make the game wait or fill its memory. A file that cannot be read is refused like a damaged one.
    /// </summary>
    public static ReplayFile Read(string path)
    {
        byte[] bytes;
        try
        {
            // The size limit goes in with the read, so an oversized file is turned down by the
            // reader and not after its content has been loaded.
            bytes = BoundedFile.Read(path, ReplayFile.MaxBytes);
        }
        catch (FileNotFoundException)
        {
            // This case must stay ahead of the general one below. FileNotFoundException is an
            // IOException, and because the last catch has a filter the compiler would not object
            // to the wrong order; the plain message would just be lost. A
            // DirectoryNotFoundException is not caught here and ends in the last case.
            throw new ReplayRefusedException($"no such file: {path}");
        }
        catch (FileTooLargeException)
        {
            throw new ReplayRefusedException("not a replay: the file is far too large");
        }
        catch (NotARegularFileException ex)
        {
            throw new ReplayRefusedException($"not a replay: {ex.Message}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException($"cannot read {path}: {ex.Message}");
        }
        // Parsing stands outside the try, so what Parse throws reaches the caller unchanged and is
        // not reworded as a trouble with reading the file.
        return ReplayFile.Parse(bytes);
    }

    /// <summary>Services for a world that keeps nothing: a replay writes no record, no analytics and no files.</summary>
    public static GameServices MemoryServices() => new()
    {
        Log = new MemoryLog(),
        Preferences = new MemoryPreferences(),
        Settings = LayeredSettings.Load(null, new MemoryLog(), environment: _ => null),
        Analytics = new MemoryAnalytics(),
        Audio = new SilentAudioOutput(),
    };
}
