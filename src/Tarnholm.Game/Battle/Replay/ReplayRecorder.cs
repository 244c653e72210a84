using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Replay;

/// <summary>
/// Keeps the battle's recording (the battle writes it down as it is fought: each white placement at its tick, the
/// ticks it stood paused, a state hash every game second and the outcome once a King has fallen) and makes the
/// replay file of it once the battle is over. In a replay's world it records the battle played back, which is
/// then held against the file.
/// </summary>
public sealed class ReplayRecorder : Component, ILateUpdatable
{
    private readonly List<ReplayPlacement> placements = new(32);
    private readonly List<ReplayStaged> staged = new(8);
    private BattleSession session = null!;
    private GameManager gm = null!;
    private int steps;
    private int cp;
    private DateTime? endDate;

    /// <summary>The whole battle, once it is over.</summary>
    public ReplayFile? Finished { get; private set; }

    /// <summary>Called once, with the finished battle.</summary>
    public Action<ReplayFile>? Done { get; set; }

    public IReadOnlyList<uint> Hashes => gm.Battle.Recording.Hashes;

    /// <summary>The white placements so far, each with its frame and part of the frame.</summary>
    public IReadOnlyList<ReplayPlacement> Placements
    {
        get
        {
            var recorded = gm.Battle.Recording.Placements;
            for (var i = placements.Count; i < recorded.Count; i++)
            {
                var p = recorded[i];
                placements.Add(new ReplayPlacement(p.Frame, p.Phase, p.Kind, p.Cell));
            }
            return placements;
        }
    }

    /// <summary>The pieces the lessons put on the board so far.</summary>
    public IReadOnlyList<ReplayStaged> StagedPieces
    {
        get
        {
            var recorded = gm.Battle.Recording.Staged;
            for (var i = staged.Count; i < recorded.Count; i++)
            {
                var p = recorded[i];
                staged.Add(new ReplayStaged(p.Frame, p.Phase, p.After, p.Color, (int)p.Kind, p.Cell));
            }
            return staged;
        }
    }

    /// <summary>Frames of the battle that advanced its clock.</summary>
    public int GameSteps => steps;

    protected override void Awake()
    {
        World.Register(this);
        session = World.Get<BattleSession>();
        gm = World.Get<GameManager>();
    }

    // The CP is read at the first step, not when the scene is built: whoever starts a battle may set it in between.
    protected override void Start()
    {
        // A battle fought again from a file keeps the file's CP, whatever the world's record holds.
        cp = session.Replay?.Cp ?? World.Require<Profile.DatabaseManager>(this).Cp;
    }

    protected override void OnDestroy() => World.Unregister(this);

    public void LateUpdate()
    {
        if (Finished is not null) return;
        if (World.DeltaTime != 0f) steps++;
        if (gm.Battle.Recording.Finished) Finish();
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
        if (Finished is not null) return;
        gm.Battle.Recording.Stop(gm.Battle);
        Finish();
    }

    private void Finish()
    {
        var services = Require<GameServices>();
        Finished = SimulatedReplay.Of(gm.Battle, session.Mode, cp, endDate ?? Now(World), Plain(services.AppInfo?.Version));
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
