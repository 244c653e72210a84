using Tarnholm.Platform.Input;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Replay;

/// <summary>
/// Plays a file's placements back through the piece builder, each in the frame and the phase of the frame it was
/// made in: the input phase for a press on the board, Update for keys and the bot; and the practice's lessons'
/// pieces through the battle manager's entry for them. Nothing else touches the battle.
/// </summary>
public sealed class ReplayDriver : Component, IUpdatable, ILateUpdatable, IInputSystem
{
    private List<ReplayPlacement> placements = [];
    private List<ReplayStaged> staged = [];
    private int nextStaged;
    private GameManager gm = null!;
    private BattleSession session = null!;
    private PieceBuilder? builder;
    private int next;
    private ReplayMoment? release;
    private AI? ai;

    /// <summary>Placements the battle would not take: the replay has parted from the recording.</summary>
    public int Refused { get; private set; }

    /// <summary>The frame of the first refused placement, or 0.</summary>
    public int FirstRefusedFrame { get; private set; }

    protected override void Awake()
    {
        session = World.Get<BattleSession>();
        placements = session.Replay?.Placements ?? [];
        staged = session.Replay?.Staged ?? [];
        gm = World.Get<GameManager>();
        builder = gm.pieceBuilder;
        release = session.Replay?.AiRelease;
        // The practice's AI earns its own low income and waits for the guide, whose release the file holds.
        if (session.Mode == BattleMode.Practice && gm.aI is { } ai) (this.ai = ai).practice = true;
        World.AddInputSystem(this);
    }

    protected override void OnDestroy() => World.RemoveInputSystem(this);

    public void ProcessInput(World world) => Apply(TickPhase.Input);

    public void Update() => Apply(TickPhase.Update);

    public void LateUpdate() => Apply(TickPhase.Late);

    private void Apply(TickPhase phase)
    {
        if (builder is null || !IsAlive) return;
        var frame = session.Frame(World);
        // The AI only looks at its release in its routine, after the timed calls: a release the guide made
        // during them is the same one given before them, at the frame's input.
        if (release is { } r && (r.Frame < frame || (r.Frame == frame && (r.Phase <= TickPhase.Timed || r.Phase <= phase))))
        {
            release = null;
            if (ai is { IsAlive: true }) ai.ReleaseFirstBuild();
        }
        while (true)
        {
            // A lesson's piece goes down where it came among the placements of its moment.
            if (nextStaged < staged.Count && staged[nextStaged] is var s && Due(s.Frame, s.Phase, frame, phase) && s.After <= next)
            {
                nextStaged++;
                if (gm.Stage((PieceKind)s.Kind, s.Color, s.Cell) is null && Refused++ == 0) FirstRefusedFrame = frame;
                continue;
            }
            if (next < placements.Count && placements[next] is var p && Due(p.Frame, p.Phase, frame, phase))
            {
                next++;
                if (!builder.PlaceAgain(p.Kind, p.Cell) && Refused++ == 0) FirstRefusedFrame = frame;
                continue;
            }
            return;
        }
    }

    private static bool Due(int atFrame, TickPhase atPhase, int frame, TickPhase phase) =>
        atFrame < frame || (atFrame == frame && atPhase <= phase);
}
