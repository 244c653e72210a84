using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Replay;

/// <summary>
/// Writes down a battle as it is fought: each white placement as the piece builder makes it, the frames the
/// battle stood paused, a state hash every game second and the outcome once a King has fallen. In a replay's
/// world it records the battle played back, which is then held against the file.
/// </summary>
public sealed class ReplayRecorder : Component, ILateUpdatable
{
    private readonly List<ReplayPlacement> placements = new(32);
    private readonly List<ReplayPause> pauses = new(4);
    private readonly List<ReplayStaged> staged = new(8);
    private readonly List<uint> hashes = new(256);
    private BattleSession session = null!;
    private GameManager gm = null!;
    private int steps;
    private int pauseStart = -1;
    private int rank;
    private int cp;
    private DateTime? endDate;
    private ReplayMoment? aiRelease;

    /// <summary>The whole battle, once it is over.</summary>
    public ReplayFile? Finished { get; private set; }

    /// <summary>Called once, with the finished battle.</summary>
    public Action<ReplayFile>? Done { get; set; }

    public IReadOnlyList<uint> Hashes => hashes;
    public IReadOnlyList<ReplayPlacement> Placements => placements;
    public IReadOnlyList<ReplayStaged> StagedPieces => staged;

    /// <summary>Frames of the battle that advanced its clock.</summary>
    public int GameSteps => steps;

    protected override void Awake()
    {
        World.Register(this);
        session = World.Get<BattleSession>();
        gm = World.Get<GameManager>();
    }

    // The rank is read at the first step, not when the scene is built: whoever starts a battle may set it in between.
    protected override void Start()
    {
        // A battle fought again from a file has no record of its own: the file's rank and CP stand.
        var db = World.TryGet<Profile.DatabaseManager>();
        // A battle a server started is fought at its ticket's rank: the verifier holds the file to it.
        rank = session.RankOr(db?.RankNumber ?? 0);
        cp = session.Replay?.Cp ?? db?.Cp ?? 0;
    }

    protected override void OnDestroy() => World.Unregister(this);

    internal void Placed(int kind, int cell)
    {
        if (Finished is not null) return;
        var (frame, phase) = Moment();
        placements.Add(new ReplayPlacement(frame, phase, kind, cell));
    }

    /// <summary>A lesson put a piece on the board for free.</summary>
    internal void Staged(PieceColor color, int kind, int cell)
    {
        if (Finished is not null) return;
        var (frame, phase) = Moment();
        staged.Add(new ReplayStaged(frame, phase, placements.Count, color, kind, cell));
    }

    /// <summary>The practice guide let the AI start building.</summary>
    internal void AiReleased()
    {
        if (Finished is not null || aiRelease is not null) return;
        var (frame, phase) = Moment();
        aiRelease = new ReplayMoment(frame, phase);
    }

    // Between two steps (a caller outside the frame loop) is the same moment as the input phase of the next one.
    private (int Frame, TickPhase Phase) Moment()
    {
        var frame = session.Frame(World);
        return World.Phase == FramePhase.None ? (frame + 1, TickPhase.Input) : (frame, (TickPhase)World.Phase);
    }

    public void LateUpdate()
    {
        if (Finished is not null) return;
        var frame = session.Frame(World);
        if (World.DeltaTime == 0f)
        {
            if (pauseStart < 0) pauseStart = frame;
        }
        else
        {
            ClosePause(frame);
            steps++;
            if (steps % Tuning.Replay.HashEverySteps == 0) hashes.Add(StateHash.Of(gm));
        }
        if (!gm.gameActive) Finish(frame);
    }

    /// <summary>
    /// The name the battle's replay will be kept under, with the battle's date fixed now; null when this world
    /// keeps no replays (the history then names none).
    /// </summary>
    public string? ClaimName()
    {
        endDate ??= Now(World);
        if (session.IsReplay || Require<GameServices>().Replays is null) return null;
        return ReplayLibrary.NameFor(endDate.Value, session.Mode, session.Seed);
    }

    /// <summary>Ends the recording here although no King has fallen (a run stopped early).</summary>
    public void StopRecording()
    {
        if (Finished is null) Finish(session.Frame(World));
    }

    private void ClosePause(int frame)
    {
        if (pauseStart < 0) return;
        pauses.Add(new ReplayPause(pauseStart, frame - pauseStart));
        pauseStart = -1;
    }

    private void Finish(int frame)
    {
        ClosePause(frame + 1);
        hashes.Add(StateHash.Of(gm));
        var stats = Require<BattleStats>();
        var winner = gm.gameUI?.Result switch
        {
            GameUI.Outcome.Win => "white",
            GameUI.Outcome.Lose => "black",
            _ => "none",
        };
        var services = Require<GameServices>();
        Finished = new ReplayFile
        {
            GameVersion = Plain(services.AppInfo?.Version),
            Rules = RulesFingerprint.Current,
            Mode = session.Mode,
            Date = endDate ?? Now(World),
            Seed = session.Seed,
            Rank = rank,
            Cp = cp,
            TrainingLevel = session.TrainingLevel,
            Modifier = session.Modifier,
            Placements = [.. placements],
            Pauses = [.. pauses],
            Staged = [.. staged],
            AiRelease = aiRelease,
            Outcome = new ReplayOutcome(winner, frame, stats.Pieces, stats.Kills, stats.Promotions),
            Hashes = [.. hashes],
        };
        Done?.Invoke(Finished);
    }

    /// <summary>The game's idea of now: the network clock where there is one, else the device's clock.</summary>
    internal static DateTime Now(World world)
    {
        // Only a world started through the startup scene has the network clock; a replay's battle has none.
        if (world.TryGet<Profile.NetworkClock>() is { } clock) return clock.GetCurrentDateTime();
        return world.Require<GameServices>(typeof(ReplayRecorder)).Time.GetLocalNow().DateTime;
    }

    private static string Plain(string? version)
    {
        if (string.IsNullOrWhiteSpace(version)) return "unknown";
        var chars = version.Trim().ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsWhiteSpace(chars[i]) || char.IsControl(chars[i])) chars[i] = '_';
        }
        return new string(chars);
    }
}
