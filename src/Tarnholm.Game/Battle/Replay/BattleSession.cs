using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Replay;

/// <summary>
/// The battle being fought in a world: its mode, its seed and the world frame it began after. Frames of a
/// battle are counted from 1 at its first step. A replay's world carries the file it plays.
/// </summary>
public sealed class BattleSession
{
    private BattleSession(BattleMode mode, int seed, long startFrame, ReplayFile? replay, int trainingLevel, Profile.BattleTicket? ticket)
    {
        Mode = mode;
        TrainingLevel = trainingLevel;
        Seed = seed;
        StartFrame = startFrame;
        Replay = replay;
        Ticket = ticket;
    }

    public BattleMode Mode { get; }

    /// <summary>The level of a training battle (1 and up); 0 in every other battle.</summary>
    public int TrainingLevel { get; }
    public int Seed { get; }
    public long StartFrame { get; }

    /// <summary>The file being played back, or null for a battle fought now.</summary>
    public ReplayFile? Replay { get; }

    public bool IsReplay => Replay is not null;

    /// <summary>The server's ticket a ranked battle was started with (its seed and rank), or null.</summary>
    public Profile.BattleTicket? Ticket { get; }

    /// <summary>The day's challenge a daily battle is fought at (its seed, rank and modifier), or null.</summary>
    public DailyChallenge? Daily { get; private init; }

    /// <summary>What changes the battle's numbers: a daily battle's (or its replay's) modifier; none in every other battle.</summary>
    public BattleModifier Modifier { get; private init; }

    /// <summary>The battle's rules: the game's, changed by the battle's modifier.</summary>
    public BattleRuleSet Rules => rules ??= BattleModifiers.Apply(BattleRuleSet.Standard, Modifier);

    private BattleRuleSet? rules;

    /// <summary>The rank the battle is fought at: its file's, its ticket's or its day's, else the player's own.</summary>
    public int RankOr(int playerRank) => Replay?.Rank ?? Ticket?.Rank ?? Daily?.Rank ?? playerRank;

    public int Frame(World world) => (int)(world.FrameCount - StartFrame);

    /// <summary>
    /// Starts a battle's session and reseeds the world's random source with the battle's seed, so the battle
    /// depends on that seed alone and not on what the menu drew before it. A world's first battle takes the
    /// world's own seed (so <c>--seed</c> repeats it); every later one draws a fresh seed. A ranked battle a server
    /// started (<see cref="TicketSource"/>) takes its ticket's seed.
    /// </summary>
    public static BattleSession Begin(World world, BattleMode mode, int trainingLevel = 0, DailyChallenge? daily = null)
    {
        if ((mode == BattleMode.Daily) != (daily is not null)) throw new ArgumentException("a daily battle, and only one, has its day's challenge", nameof(daily));
        if ((mode == BattleMode.Training) != (trainingLevel > 0)) throw new ArgumentException("a training battle, and only one, has a level", nameof(trainingLevel));
        // Only a battle fought again from a file has a source.
        var replay = world.TryGet<ReplaySource>()?.File;
        // A ticket is for the one battle it was handed out for.
        var source = world.TryGet<TicketSource>();
        if (source is not null) world.Unregister(source);
        var ticket = replay is null && mode is BattleMode.Ranked or BattleMode.Daily ? source?.Ticket : null;
        int seed;
        if (replay is not null) seed = replay.Seed;
        else if (daily is not null) seed = daily.Seed;
        else if (ticket is not null) seed = ticket.Seed;
        // No session yet: this is the world's first battle.
        else if (world.TryGet<BattleSession>() is null) seed = world.Random.Seed;
        else seed = world.Random.Range(int.MinValue, int.MaxValue);
        world.Random.Reseed(seed);
        var session = new BattleSession(replay?.Mode ?? mode, seed, world.FrameCount, replay, replay?.TrainingLevel ?? trainingLevel, ticket)
        {
            Daily = replay is null ? daily : null,
            Modifier = replay?.Modifier ?? (daily is null ? BattleModifier.None : Battle.Daily.DailyBattle.Modifier(daily)),
        };
        return world.Register(session);
    }
}

/// <summary>Put in a world before its battle scene is built: the battle is this file played back.</summary>
public sealed record ReplaySource(ReplayFile File);

/// <summary>Put in a world before a ranked battle's scene is built: the server's ticket the battle is fought under.</summary>
public sealed record TicketSource(Profile.BattleTicket Ticket);
