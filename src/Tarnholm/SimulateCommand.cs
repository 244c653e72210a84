/*
 * Builds the "simulate" command, which fights a batch of battles and prints their results. The
 * validators settle which options may go together, then the action folds the parsed values into
 * one SimulationOptions and passes it to BattleSimulator.Run with a factory for services. Run
 * returns the outcomes and the summary together, so printing starts only when the whole batch is
 * done. MakeServices builds a new in-memory set on each call, while the settings object is loaded
 * once and shared by them all.
 */
using System.CommandLine;
using Tarnholm.Game;
using Tarnholm.Game.Battle.Simulation;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm;

/// <summary>
/// "simulate": headless battles of the enemy AI against the bot, one line per battle and a summary, to check
/// the balance. Each battle is fought by the simulation alone (the guided practice in a world of its own, with
/// memory-only services), on every core.
/// </summary>
internal static class SimulateCommand
{
    public static Command Create()
    {
        // The factory supplies 200 when the option is absent. --rank needs none, because an absent
        // int option already reads as 0.
        var battles = new Option<int>("--battles") { Description = "How many battles to run.", HelpName = "N", DefaultValueFactory = _ => 200 };
        var seed = new Option<int>("--seed") { Description = "Seed of the run; the same seed gives the same battles.", HelpName = "S", DefaultValueFactory = _ => 1 };
        var rank = new Option<int>("--rank") { Description = "The player's rank index the AI's income is based on (default 0).", HelpName = "R" };
        var json = new Option<bool>("--json") { Description = "Print each line as one JSON object; the last line is the summary." };
        var record = new Option<DirectoryInfo?>("--record") { Description = "Write each battle's replay to DIR as battle-NNN.replay.", HelpName = "DIR" };
        var practice = new Option<bool>("--practice") { Description = "Fight the guided practice battle instead of a ranked one (as --mode practice)." };
        var mode = new Option<string>("--mode")
        {
            Description = "The kind of battle: ranked (default), practice (the guided practice) or training (against the easier computer of --level).",
            HelpName = "MODE",
            DefaultValueFactory = _ => "ranked",
        };
        // Parsing refuses other words, so the code below can compare the mode with these exact
        // strings.
        mode.AcceptOnlyFromAmong("ranked", "practice", "training");
        var level = new Option<int?>("--level") { Description = $"The training level, 1 to {Tarnholm.Game.Battle.Training.Levels} (with --mode training).", HelpName = "N" };
        var bot = new Option<string?>("--bot")
        {
            Description = "Play white as a newcomer who reads only the screen: cheapest (the cheapest piece that rings the black King), careful (the same, off striped cells), planned (the plan How to play teaches) or suggested (the piece and the glowing cell the screen suggests).",
            HelpName = "NAME",
        };
        bot.Validators.Add(r =>
        {
            // The value is read only while the option has no error yet, so a bad input is not
            // reported twice. The parsed plan is dropped here, and the action parses the name
            // again.
            if (!r.Errors.Any() && r.GetValueOrDefault<string?>() is { } name && !Tarnholm.Simulation.NewcomerWhite.TryParse(name, out _))
                r.AddError("--bot must be cheapest, careful, planned or suggested");
        });
        var pace = new Option<string?>("--pace")
        {
            Description = "How quickly white looks and lets go: person (a look every 1.2-2.2 s, 0.5 s hold; a newcomer's own) or bot (a look a second, 0.3 s hold; the bot's own).",
            HelpName = "PACE",
        };
        // With --pace left out the value is null, which the action's switch passes on as no chosen
        // pace.
        pace.AcceptOnlyFromAmong("person", "bot");
        battles.Validators.Add(r =>
        {
            // Zero is refused as well as negative numbers, so a run has at least one battle.
            if (!r.Errors.Any() && r.GetValueOrDefault<int>() <= 0) r.AddError("--battles must be greater than 0");
        });
        rank.Validators.Add(r =>
        {
            if (!r.Errors.Any() && r.GetValueOrDefault<int>() < 0) r.AddError("--rank must not be negative");
        });

        var command = new Command("simulate", "Run headless battles of the AI against a bot and print their results.");
        command.Validators.Add(r =>
        {
            // An absent --mode reads as "ranked" through its default, so it takes the non-training
            // path.
            var training = r.GetValue(mode) == "training";
            var n = r.GetValue(level);
            // The three cases exclude each other: --mode training alone stops at the first,
            // --level 2 alone at the second, and --mode training --level 0 at the third. The range
            // is therefore looked at only when the level belongs to a training run.
            if (training && n is null) r.AddError("--mode training needs --level N");
            else if (!training && n is not null) r.AddError("--level goes with --mode training");
            else if (n is { } l && (l < 1 || l > Tarnholm.Game.Battle.Training.Levels))
                r.AddError($"--level must be 1 to {Tarnholm.Game.Battle.Training.Levels}");
            // A separate test, so its message can come on top of one from above: --mode training
            // --practice without a level reports both.
            if (training && r.GetValue(practice)) r.AddError("--practice and --mode training do not go together");
        });
        command.Options.Add(battles);
        command.Options.Add(seed);
        command.Options.Add(rank);
        command.Options.Add(json);
        command.Options.Add(record);
        command.Options.Add(practice);
        command.Options.Add(bot);
        command.Options.Add(pace);
        command.Options.Add(mode);
        command.Options.Add(level);
        command.SetAction(parse =>
        {
            // Without --record the folder is null.
            var recordTo = parse.GetValue(record) is { } dir ? new DiskFileFolder(dir.FullName) : null;
            // Either spelling, --practice or --mode practice, asks for the practice battle.
            // TrainingLevel is 0 outside training; inside it the validator has made sure of a
            // level, so the fallback to 0 is not reached. The clock is read once, giving the whole
            // run a single date.
            var options = new SimulationOptions(parse.GetValue(battles), parse.GetValue(seed), parse.GetValue(rank))
            {
                RecordTo = recordTo,
                Practice = parse.GetValue(practice) || parse.GetValue(mode) == "practice",
                TrainingLevel = parse.GetValue(mode) == "training" ? parse.GetValue(level) ?? 0 : 0,
                Newcomer = parse.GetValue(bot) is { } name && Tarnholm.Simulation.NewcomerWhite.TryParse(name, out var plan) ? plan : null,
                Pace = parse.GetValue(pace) switch
                {
                    "person" => Tarnholm.Simulation.PlayerPace.Person,
                    "bot" => Tarnholm.Simulation.PlayerPace.Bot,
                    _ => null,
                },
                Date = TimeProvider.System.GetLocalNow().DateTime,
            };
            var asJson = parse.GetValue(json);
            // No settings path is given and every environment lookup answers null, so variables
            // set on the machine do not change the battles.
            var settings = LayeredSettings.Load(null, new MemoryLog(), environment: _ => null);
            // The lambda closes over the shared settings, so they have to stay unchanged while
            // battles run side by side.
            var (outcomes, summary) = BattleSimulator.Run(options, () => MakeServices(settings));
            var output = Console.Out;
            // Outcomes come first and the summary last, the order that --json promises to whoever
            // reads the lines.
            foreach (var o in outcomes) output.WriteLine(o.Line(asJson));
            output.WriteLine(summary.Line(asJson));
            // The code is 0 whoever wins; a balance result is not a failure.
            return 0;
        });
        return command;
    }

    /// <summary>
    /// Log, preferences, analytics and audio are new on each call, so worlds built from different
    /// calls do not write into each other's.
    /// </summary>
    private static GameServices MakeServices(ISettings settings)
    {
        var log = new MemoryLog();
        return new GameServices
        {
            Log = log,
            Preferences = new MemoryPreferences(),
            Settings = settings,
            Analytics = new MemoryAnalytics(),
            Audio = new SilentAudioOutput(),
        };
    }
}
