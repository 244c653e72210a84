using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Simulation;

/// <summary>What to simulate: how many battles, from which seed, at which player rank.</summary>
public sealed record SimulationOptions(int Battles, int Seed, int Rank = 0)
{
    /// <summary>A battle still running after this much game time is counted as unfinished.</summary>
    public double LimitSeconds { get; init; } = Tuning.Ai.SimulationLimitSeconds;

    /// <summary>Run battles on every core (each battle is its own world, so results do not depend on it).</summary>
    public bool Parallel { get; init; } = true;

    /// <summary>Where each battle's replay goes, as "battle-NNN.replay"; none when null.</summary>
    public Platform.Storage.IFileFolder? RecordTo { get; init; }

    /// <summary>Fight the guided practice instead of a ranked battle (the guide runs, nobody presses Next).</summary>
    public bool Practice { get; init; }

    /// <summary>Fight training battles of this level (1 and up) instead of ranked ones; 0 for none.</summary>
    public int TrainingLevel { get; init; }

    /// <summary>White played by a newcomer who reads only the screen, instead of the plan-following bot; null for the bot.</summary>
    public Tarnholm.Simulation.NewcomerPlan? Newcomer { get; init; }

    /// <summary>The white side's pace when not its own (a newcomer's is a person's, the bot's a look a second).</summary>
    public Tarnholm.Simulation.PlayerPace? Pace { get; init; }

    /// <summary>The date written into recorded replays (the battles themselves do not depend on it).</summary>
    public DateTime? Date { get; init; }
}

/// <summary>One simulated battle.</summary>
public sealed record BattleOutcome(int Index, int Seed, string Winner, double GameSeconds, int[] WhiteBuilt, int[] BlackBuilt, int Cp)
{
    private static readonly string[] KindKeys = ["pawn", "knight", "bishop", "rook", "queen"];

    public string Line(bool json)
    {
        if (json)
        {
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteNumber("battle", Index);
                w.WriteNumber("seed", Seed);
                w.WriteString("winner", Winner);
                w.WriteNumber("gameSeconds", Math.Round(GameSeconds, 2));
                WriteKinds(w, "white", WhiteBuilt);
                WriteKinds(w, "black", BlackBuilt);
                w.WriteNumber("cp", Cp);
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.ToArray());
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"battle {Index}: winner={Winner} game_s={GameSeconds:0.0} white={Kinds(WhiteBuilt)} black={Kinds(BlackBuilt)} cp={Cp}");
    }

    private static string Kinds(int[] built) => string.Create(CultureInfo.InvariantCulture,
        $"P{built[0]}/N{built[1]}/B{built[2]}/R{built[3]}/Q{built[4]}");

    private static void WriteKinds(Utf8JsonWriter w, string name, int[] built)
    {
        w.WriteStartObject(name);
        for (var k = 0; k < KindKeys.Length; k++) w.WriteNumber(KindKeys[k], built[k]);
        w.WriteEndObject();
    }
}

/// <summary>The totals of a simulation run; everything but <see cref="Speed"/> follows from the seed alone.</summary>
public sealed record SimulationSummary(int Battles, int WhiteWins, int BlackWins, int Unfinished, double MeanGameSeconds, double MinGameSeconds, double MaxGameSeconds, double Speed)
{
    public string Line(bool json)
    {
        if (json)
        {
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteNumber("battles", Battles);
                w.WriteNumber("whiteWins", WhiteWins);
                w.WriteNumber("blackWins", BlackWins);
                w.WriteNumber("unfinished", Unfinished);
                w.WriteNumber("meanGameSeconds", Math.Round(MeanGameSeconds, 2));
                w.WriteNumber("minGameSeconds", Math.Round(MinGameSeconds, 2));
                w.WriteNumber("maxGameSeconds", Math.Round(MaxGameSeconds, 2));
                w.WriteNumber("speed", Math.Round(Speed, 1));
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.ToArray());
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"summary: battles={Battles} white_wins={WhiteWins} black_wins={BlackWins} unfinished={Unfinished} mean_game_s={MeanGameSeconds:0.0} min_game_s={MinGameSeconds:0.0} max_game_s={MaxGameSeconds:0.0} speed={Speed:0}x");
    }
}

/// <summary>
/// Headless battles of the enemy AI against the white bot, each with its own seed drawn from the run's seed, so
/// the same seed gives the same battles on any number of cores.
/// </summary>
public static class BattleSimulator
{
    /// <summary>
    /// Runs the battles; <paramref name="services"/> makes a fresh set of services for each world (only the guided
    /// practice, whose guide is part of the scene, is fought in a world; every other battle by the simulation alone).
    /// </summary>
    public static (BattleOutcome[] Battles, SimulationSummary Summary) Run(SimulationOptions options, Func<GameServices> services)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.Battles);
        ArgumentOutOfRangeException.ThrowIfNegative(options.Rank);
        ArgumentOutOfRangeException.ThrowIfNegative(options.TrainingLevel);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(options.TrainingLevel, Training.Levels);
        if (options.Practice && options.TrainingLevel > 0) throw new ArgumentException("a run fights the practice or training battles, not both", nameof(options));
        var outcomes = new BattleOutcome[options.Battles];
        var clock = Stopwatch.StartNew();
        if (options.Parallel && options.Battles > 1)
            System.Threading.Tasks.Parallel.For(0, options.Battles, i => outcomes[i] = RunOne(options, i, services));
        else
            for (var i = 0; i < options.Battles; i++) outcomes[i] = RunOne(options, i, services);
        clock.Stop();
        return (outcomes, Summarize(outcomes, clock.Elapsed.TotalSeconds));
    }

    /// <summary>The seed of battle <paramref name="index"/> of a run: a fixed mix, the same in every process.</summary>
    public static int BattleSeed(int runSeed, int index) => unchecked((int)((uint)runSeed * 2654435761u + (uint)index * 40503u + 1u));

    public static BattleOutcome RunOne(SimulationOptions options, int index, Func<GameServices> services) =>
        options.Practice ? RunInWorld(options, index, services()) : RunSimulated(options, index);

    private static BattleOutcome RunSimulated(SimulationOptions options, int index)
    {
        var seed = BattleSeed(options.Seed, index);
        IWhiteSide white = options.Newcomer is { } plan ? new NewcomerWhite(plan, seed, options.Pace)
            : options.Pace is { } pace ? new BotWhite(pace, seed) : new BotWhite();
        var battle = new BattleSim(Tarnholm.Simulation.BattleRuleSet.Standard, new BattleSetup(seed, options.Rank, TrainingLevel: options.TrainingLevel), white);
        while (battle.Time < options.LimitSeconds && battle.Active) battle.Tick();
        var winner = battle.Winner;
        var cp = winner switch
        {
            "white" => Tarnholm.Rules.BattleRules.WinCp(battle.WinnerKingHealth),
            "black" => Tarnholm.Rules.BattleRules.LoseCp(battle.WinnerKingHealth),
            _ => 0,
        };
        if (options.RecordTo is { } folder)
        {
            // A simulated battle is the computer against the bot, as the demo is (a training one names its level);
            // the player's CP was never read.
            var mode = options.TrainingLevel > 0 ? BattleMode.Training : BattleMode.Demo;
            var file = SimulatedReplay.Of(battle, mode, cp: 0, options.Date ?? DateTime.UnixEpoch);
            folder.Write(string.Create(CultureInfo.InvariantCulture, $"battle-{index + 1:000}{ReplayFile.Extension}"), file.ToBytes());
        }
        return new BattleOutcome(index + 1, seed, winner, battle.Time, battle.PlayerBuild.Built.ToArray(), battle.AiBuild.Built.ToArray(), cp);
    }

    private static BattleOutcome RunInWorld(SimulationOptions options, int index, GameServices services)
    {
        var seed = BattleSeed(options.Seed, index);
        var world = GameBoot.CreateWorld(services, new BootOptions(seed, GameScenes.Game, Demo: true) { Practice = options.Practice });
        world.MakeCurrent();
        world.Get<DatabaseManager>().RankNumber = options.Rank;
        var gm = world.Get<GameManager>();
        while (world.Time < options.LimitSeconds && gm.gameActive) world.Step();
        var winner = gm.gameUI?.Result switch
        {
            GameUI.Outcome.Win => "white",
            GameUI.Outcome.Lose => "black",
            _ => "none",
        };
        if (options.RecordTo is { } folder)
        {
            var recorder = world.Require<Replay.ReplayRecorder>(typeof(BattleSimulator));
            recorder.StopRecording();
            folder.Write(string.Create(CultureInfo.InvariantCulture, $"battle-{index + 1:000}{ReplayFile.Extension}"), recorder.Finished!.ToBytes());
        }
        var white = gm.pieceBuilder?.built.ToArray() ?? new int[5];
        var black = gm.aI?.built.ToArray() ?? new int[5];
        return new BattleOutcome(index + 1, seed, winner, world.Time, white, black, winner == "none" ? 0 : gm.cp);
    }

    private static SimulationSummary Summarize(BattleOutcome[] outcomes, double wallSeconds)
    {
        int white = 0, black = 0, unfinished = 0;
        double sum = 0, min = double.MaxValue, max = 0;
        foreach (var o in outcomes)
        {
            switch (o.Winner)
            {
                case "white": white++; break;
                case "black": black++; break;
                default: unfinished++; break;
            }
            sum += o.GameSeconds;
            min = Math.Min(min, o.GameSeconds);
            max = Math.Max(max, o.GameSeconds);
        }
        return new SimulationSummary(outcomes.Length, white, black, unfinished, sum / outcomes.Length, min, max, sum / Math.Max(wallSeconds, 1e-9));
    }
}
