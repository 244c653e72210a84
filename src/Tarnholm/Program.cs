/*
 * Turns the program's arguments into a run of the game or one of its tools, and into a process
 * exit code. Main builds a CommandLine, whose constructor registers options, subcommands and
 * validators, then parses and stops on any error before an action runs. A clean parse is invoked:
 * a subcommand runs its own action, while the bare command packs the option values into a
 * LaunchOptions for GameApp.Run. Bad arguments exit with 2 whether parsing or the action finds
 * them, and other exceptions exit with 1.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Tarnholm.Host;

namespace Tarnholm;

public static class Program
{
    public static int Main(string[] args)
    {
        var cli = new CommandLine();
        var parse = cli.Root.Parse(args);
        // Validator failures land in the same list as syntax errors, so this one test covers both.
        // Just the first error is printed, followed by the usage text.
        if (parse.Errors.Count > 0)
        {
            // The parser's conversion errors name a .NET type, which means nothing to a player:
            // "as expected type 'System.Int32'" becomes "as a number". The pattern swallows the
            // quoted type name whatever it is, and a message without that phrase passes through
            // unchanged.
            var message = System.Text.RegularExpressions.Regex.Replace(parse.Errors[0].Message, @"as expected type '[^']*'", "as a number");
            Console.Error.WriteLine($"tarnholm: {message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        try
        {
            // With the library's own exception handler on, exceptions from an action would be
            // caught and reported inside Invoke, and the two catch blocks below, with their
            // separate exit codes, would not see them.
            return parse.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (CommandLineException ex)
        {
            Console.Error.WriteLine($"tarnholm: {ex.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        catch (Exception ex)
        {
            // The arguments were acceptable here, so the usage text is left out; the message alone
            // is printed, without a stack trace.
            Console.Error.WriteLine($"tarnholm: {ex.Message}");
            return 1;
        }
    }
}

/// <summary>A value on the command line that parsed but names nothing the game has (exit code 2, like a parse error).</summary>
internal sealed class CommandLineException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The command line: options for the game itself and subcommands for tools.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// Field initializers run before the constructor body, so the root and the options exist by the
    /// time they are joined there. The option objects are also the keys by which values are read
    /// back from a parse result.
    /// </summary>
    public readonly RootCommand Root = new("Tarnholm — a real-time battle of chess pieces.");

    public readonly Option<DirectoryInfo?> DataDir = new("--data-dir")
    {
        Description = "Keep preferences, the local cloud store, logs and reports under DIR instead of the user folders.",
        HelpName = "DIR",
    };

    /// <summary>
    /// The value type is nullable so that an absent option reads as null and differs from a given
    /// zero; a plain int would make --seed 0 look like no seed.
    /// </summary>
    public readonly Option<int?> Seed = new("--seed") { Description = "Seed of the world's random source (a run is then reproducible).", HelpName = "N" };
    public readonly Option<string?> Scene = new("--scene") { Description = "Start in this scene instead of the normal start-up.", HelpName = "NAME" };
    public readonly Option<FileInfo?> Screenshot = new("--screenshot") { Description = "Write a PNG of the window to FILE and exit (with --after).", HelpName = "FILE" };
    /// <summary>
    /// The 3 is not registered as a library default: it is filled in when LaunchOptions is built,
    /// so null still means the option was absent, which the rule tying it to --screenshot relies
    /// on.
    /// </summary>
    public readonly Option<double?> After = new("--after") { Description = "Seconds of game time before --screenshot is taken (default 3).", HelpName = "SECONDS" };
    public readonly Option<double?> Seconds = new("--seconds") { Description = "Exit after S seconds and print frame-time figures (headless: game seconds to simulate).", HelpName = "S" };
    public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, stepping the world as fast as possible for --seconds of game time." };
    public readonly Option<bool> Demo = new("--demo") { Description = "Watch a whole battle play itself: the computer against a bot on the white side." };
    public readonly Option<int?> Width = new("--width") { Description = "Window width in pixels (default 1280).", HelpName = "PX" };
    public readonly Option<int?> Height = new("--height") { Description = "Window height in pixels (default 720).", HelpName = "PX" };
    public readonly Option<bool> NoMsaa = new("--no-msaa") { Description = "Turn off multisample anti-aliasing (only High on a graphics card uses it)." };
    public readonly Option<string?> Quality = new("--quality") { Description = "Graphics quality for this run: auto, low, medium or high (the settings' choice otherwise).", HelpName = "LEVEL" };
    public readonly Option<string?> CloudUrl = new("--cloud-url") { Description = "Keep accounts and the player record on this Tarnholm server instead of the local store (setting cloud.url).", HelpName = "URL" };
    public readonly Option<FileInfo?> Record = new("--record") { Description = "With --demo: write the battle's replay to FILE.", HelpName = "FILE" };
    public readonly Option<FileInfo?> FrameTrace = new("--frame-trace") { Description = "Write one line per frame (its phases, collections and allocations) to FILE.", HelpName = "FILE" };
    public readonly Option<DirectoryInfo?> ExportSounds = new("--export-sounds") { Description = "Write every synthesized sound and music loop as WAV files to DIR and exit.", HelpName = "DIR" };
    public readonly Option<DirectoryInfo?> ExportIcons = new("--export-icons") { Description = "Write the game's icon as PNG files at every size, an .ico and an .icns to DIR and exit.", HelpName = "DIR" };

    public CommandLine()
    {
        // An option missing from this array is not recognised on the command line even though its
        // field exists. A new one needs the field, an entry here, a line in the LaunchOptions
        // mapping and a mention in Usage.
        foreach (var o in new Option[] { DataDir, Seed, Scene, Screenshot, After, Seconds, Headless, Demo, Width, Height, NoMsaa, Quality, CloudUrl, Record, FrameTrace, ExportSounds, ExportIcons })
            Root.Options.Add(o);
        // --version names the commit too, so a bug report says exactly which build was played.
        foreach (var o in Root.Options)
        {
            // RootCommand brings its own version option, so it is looked up by type and just its
            // action is replaced; the collection itself is not changed while it is being
            // enumerated.
            if (o is VersionOption version) version.Action = new PrintVersion();
        }
        Root.Subcommands.Add(SimulateCommand.Create());
        Root.Subcommands.Add(ReplayCommand.Create());

        // A null value matches no relational pattern, so an absent option passes this and the
        // other range checks.
        Seconds.Validators.Add(r => Check(r, (double? v) => v is <= 0, "--seconds must be greater than 0"));
        After.Validators.Add(r => Check(r, (double? v) => v is < 0, "--after must not be negative"));
        // Both bounds are allowed: 320 and 7680 pass, 319 and 7681 are refused.
        Width.Validators.Add(r => Check(r, (int? v) => v is < 320 or > 7680, "--width must be between 320 and 7680"));
        CloudUrl.Validators.Add(r =>
        {
            // Skips a value that already has an error, and lets a missing or empty one through
            // without parsing it as an address.
            if (r.Errors.Any() || r.GetValueOrDefault<string?>() is not { Length: > 0 } url) return;
            if (CloudAddress.Parse(url, out var problem) is null) r.AddError($"--cloud-url {problem}");
        });
        // ParseQuality gives null for an absent value and for an unknown word alike, so the
        // separate null test is what keeps a run without --quality from being refused.
        Quality.Validators.Add(r => Check(r, (string? v) => v is not null && ParseQuality(v) is null, "--quality must be auto, low, medium or high"));
        Height.Validators.Add(r => Check(r, (int? v) => v is < 240 or > 4320, "--height must be between 240 and 4320"));
        // Rules between options sit on the root because a validator on one option sees just that
        // option's result. Giving --after 5 alone, for example, is refused here.
        Root.Validators.Add(r =>
        {
            if (r.GetValue(After) is not null && r.GetValue(Screenshot) is null) r.AddError("--after needs --screenshot");
            if (r.GetValue(Headless) && r.GetValue(Screenshot) is not null) r.AddError("--screenshot needs a window; drop --headless");
            if (r.GetValue(Record) is not null && !r.GetValue(Demo)) r.AddError("--record needs --demo");
        });

        // Runs when no subcommand was chosen. Either dimension alone counts as a given size:
        // --width 1000 yields 1000 by 720 with SizeGiven true, so the remembered window size is
        // ignored. A null Quality leaves the stored choice in force.
        Root.SetAction(parse => GameApp.Run(new LaunchOptions
        {
            DataDir = parse.GetValue(DataDir)?.FullName,
            Seed = parse.GetValue(Seed),
            Scene = parse.GetValue(Scene),
            Screenshot = parse.GetValue(Screenshot)?.FullName,
            ScreenshotAfter = parse.GetValue(After) ?? 3,
            Seconds = parse.GetValue(Seconds),
            Headless = parse.GetValue(Headless),
            Demo = parse.GetValue(Demo),
            Width = parse.GetValue(Width) ?? 1280,
            Height = parse.GetValue(Height) ?? 720,
            SizeGiven = parse.GetValue(Width) is not null || parse.GetValue(Height) is not null,
            Msaa = !parse.GetValue(NoMsaa),
            Quality = ParseQuality(parse.GetValue(Quality)),
            ExportSounds = parse.GetValue(ExportSounds)?.FullName,
            ExportIcons = parse.GetValue(ExportIcons)?.FullName,
            CloudUrl = parse.GetValue(CloudUrl),
            Record = parse.GetValue(Record)?.FullName,
            FrameTrace = parse.GetValue(FrameTrace)?.FullName,
        }));
    }

    internal static Game.GraphicsQuality? ParseQuality(string? text) => text?.ToLowerInvariant() switch
    {
        "auto" => Game.GraphicsQuality.Auto,
        "low" => Game.GraphicsQuality.Low,
        "medium" => Game.GraphicsQuality.Medium,
        "high" => Game.GraphicsQuality.High,
        _ => null,
    };

    /// <summary>Adds an error when the value is out of range; a value that did not parse is reported by the parser itself.</summary>
    internal static void Check<T>(OptionResult r, Func<T?, bool> bad, string message)
    {
        if (r.Errors.Any()) return;
        T? value;
        try
        {
            // Conversion can fail at this point by throwing; the catch then returns without adding
            // a second message for the same value.
            value = r.GetValueOrDefault<T>();
        }
        catch (InvalidOperationException)
        {
            return;
        }
        if (bad(value)) r.AddError(message);
    }

    /// <summary>
    /// Written by hand, not generated from the options, so it has to be edited whenever an option
    /// of the game or of a subcommand changes.
    /// </summary>
    public static string Usage =>
        "usage: tarnholm [--data-dir DIR] [--seed N] [--scene NAME] [--demo] [--screenshot FILE [--after SECONDS]] " +
        "[--seconds S] [--headless] [--width PX --height PX] [--no-msaa] [--quality LEVEL] [--cloud-url URL] [--demo --record FILE] [--export-sounds DIR] [--export-icons DIR] [--version]   (--help for details)\n" +
        "       tarnholm simulate [--battles N] [--seed S] [--rank R] [--mode ranked|practice|training] [--level N] [--bot NAME] [--json] [--record DIR]\n" +
        "       tarnholm replay FILE [--headless] [--seek S] [--seconds N] [--width PX --height PX] [--quality LEVEL] [--board-only] [--frame-trace FILE]";
}

/// <summary>"Tarnholm 0.1.0 (commit 1a2b3c4d5e)": the same words as the log's first line and the crash reports.</summary>
internal sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
{
    /// <summary>
    /// The returned 0 becomes the result of Invoke in Main, and so the process exit code.
    /// </summary>
    public override int Invoke(ParseResult parseResult)
    {
        using var info = new Platform.Services.AppInfo(typeof(PrintVersion).Assembly);
        Console.Out.WriteLine("Tarnholm " + info.FullVersion);
        return 0;
    }
}

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string? Scene { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Repeats the fallback used in the command-line mapping, as do Width and Height below, for
    /// code that builds the record without setting them; the two places should change together.
    /// </summary>
    public double ScreenshotAfter { get; init; } = 3;
    /// <summary>
    /// In a window this is real time counted from the first frame on which the game reports itself
    /// settled, so start-up does not use it up.
    /// </summary>
    public double? Seconds { get; init; }
    public bool Headless { get; init; }
    public bool Demo { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Whether the command line chose the window size (then the remembered size is not used).</summary>
    public bool SizeGiven { get; init; }
    /// <summary>
    /// A permission, not a promise: the window asks for multisampling when the quality is also High
    /// and the graphics driver does not look like a software one.
    /// </summary>
    public bool Msaa { get; init; } = true;

    /// <summary>A graphics quality for this run instead of the stored one.</summary>
    public Game.GraphicsQuality? Quality { get; init; }
    public string? ExportSounds { get; init; }
    public string? ExportIcons { get; init; }

    /// <summary>The cloud server's address given on the command line (overrides the cloud.url setting).</summary>
    public string? CloudUrl { get; init; }

    /// <summary>With the demo: where its replay goes.</summary>
    public string? Record { get; init; }

    /// <summary>A replay to show in the viewer instead of the game.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>With a replay: the game second the viewer starts at; --seconds then counts from the first frame after it.</summary>
    public double? ReplaySeek { get; init; }

    /// <summary>With a replay: draw the board alone, to measure what a frame costs without the battle on it.</summary>
    public bool BoardOnly { get; init; }

    /// <summary>Where one line per frame of the window's phases, collections and allocations goes.</summary>
    public string? FrameTrace { get; init; }
}
