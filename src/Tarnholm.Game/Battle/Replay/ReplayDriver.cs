using Tarnholm.Platform.Input;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Replay;

/// <summary>
/// Plays a file's placements back through the piece builder, each in the frame and the phase of the frame it was
/// made in: the input phase for a press on the board, Update for keys and the bot. Nothing else touches the battle.
/// </summary>
public sealed class ReplayDriver : Component, IUpdatable, ILateUpdatable, IInputSystem
{
    private List<ReplayPlacement> placements = [];
    private BattleSession session = null!;
    private PieceBuilder? builder;
    private int next;

    /// <summary>Placements the battle would not take: the replay has parted from the recording.</summary>
    public int Refused { get; private set; }

    /// <summary>The frame of the first refused placement, or 0.</summary>
    public int FirstRefusedFrame { get; private set; }

    protected override void Awake()
    {
        session = World.Get<BattleSession>();
        placements = session.Replay?.Placements ?? [];
        builder = World.Get<GameManager>().pieceBuilder;
        World.AddInputSystem(this);
    }

    protected override void OnDestroy() => World.RemoveInputSystem(this);

    public void ProcessInput(World world) => Apply(FramePhase.Input);

    public void Update() => Apply(FramePhase.Update);

    public void LateUpdate() => Apply(FramePhase.Late);

    private void Apply(FramePhase phase)
    {
        if (builder is null || !IsAlive) return;
        var frame = session.Frame(World);
        while (next < placements.Count)
        {
            var p = placements[next];
            if (p.Frame > frame || (p.Frame == frame && p.Phase > phase)) return;
            next++;
            if (builder.PlaceAgain(p.Kind, p.Cell)) continue;
            if (Refused++ == 0) FirstRefusedFrame = frame;
        }
    }
}
