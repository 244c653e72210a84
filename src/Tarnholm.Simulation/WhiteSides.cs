namespace Tarnholm.Simulation;

/// <summary>One placement of the white side, at the tick and part of the tick it was made in.</summary>
public readonly record struct WhitePlacement(int Frame, TickPhase Phase, int Kind, int Cell);

/// <summary>
/// Plays recorded placements back, each at its tick and part of the tick, and lets the practice AI build where
/// the recording says. Placements the battle would not take are counted: the battle has parted from the recording.
/// </summary>
public sealed class RecordedWhite(
    IReadOnlyList<WhitePlacement> placements, (int Frame, TickPhase Phase)? aiRelease = null, IReadOnlyList<StagedPiece>? staged = null) : IWhiteSide
{
    private readonly IReadOnlyList<StagedPiece> staged = staged ?? [];
    private int next;
    private int nextStaged;
    private (int Frame, TickPhase Phase)? release = aiRelease;

    public int Refused { get; private set; }
    public int FirstRefusedFrame { get; private set; }

    public void Begin(BattleSim battle)
    {
    }

    private static bool Due(int atFrame, TickPhase atPhase, int frame, TickPhase phase) =>
        atFrame < frame || (atFrame == frame && atPhase <= phase);

    public void Act(BattleSim battle, TickPhase phase)
    {
        var frame = battle.Frame;
        // The AI only looks at its release in its process, after the timed calls: a release made during them is
        // the same one given before them, at the tick's input.
        if (release is { } r && (r.Frame < frame || (r.Frame == frame && (r.Phase <= TickPhase.Timed || r.Phase <= phase))))
        {
            release = null;
            if (battle.AiPresent) battle.ReleaseAi();
        }
        while (true)
        {
            // A lesson's piece goes down where it came among the placements of its moment.
            if (nextStaged < staged.Count && staged[nextStaged] is var s && Due(s.Frame, s.Phase, frame, phase) && s.After <= next)
            {
                nextStaged++;
                if (!battle.Stage(s.Kind, s.Color, s.Cell) && Refused++ == 0) FirstRefusedFrame = frame;
                continue;
            }
            if (next < placements.Count && placements[next] is var p && Due(p.Frame, p.Phase, frame, phase))
            {
                next++;
                if (!battle.PlaceWhite(p.Kind, p.Cell) && Refused++ == 0) FirstRefusedFrame = frame;
                continue;
            }
            return;
        }
    }
}

/// <summary>
/// The white bot as a player would be: once a second it looks at the board, presses a kind it can pay for, holds
/// it over the chosen cell for a moment and lets go; the release places it if the cell still takes it.
/// </summary>
public sealed class BotWhite : IWhiteSide
{
    private readonly PlayerPace pace;
    private uint state;
    private readonly BoardView view = new();
    private BotPlanner planner = null!;
    private float nextThink;
    private int heldKind = -1;
    private int heldCell = -1;
    private float releaseAt;

    /// <summary>The kind the bot holds over a cell before letting go, or −1.</summary>
    public int HeldKind => heldKind;

    /// <summary>The cell the held kind is over (meaningful while <see cref="HeldKind"/> is not −1).</summary>
    public int HeldCell => heldCell;

    /// <summary>The bot at its own pace: a look every second.</summary>
    public BotWhite()
        : this(PlayerPace.Bot, 1)
    {
    }

    /// <summary>The bot at another pace (to measure what its pace is worth); <paramref name="seed"/> draws the pauses.</summary>
    public BotWhite(PlayerPace pace, int seed)
    {
        this.pace = pace;
        state = (uint)seed | 1u;
    }

    public void Begin(BattleSim battle)
    {
        planner = new BotPlanner(battle.Rules);
        nextThink = (float)battle.Time + Pause();
    }

    // With no jitter the pause is the look period alone, and nothing is drawn.
    private float Pause()
    {
        if (pace.JitterSeconds == 0f) return pace.LookSeconds;
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return pace.LookSeconds + pace.JitterSeconds * (state % 1000) / 1000f;
    }

    public void Act(BattleSim battle, TickPhase phase)
    {
        if (phase != TickPhase.Update || !battle.Active) return;
        var now = (float)battle.Time;
        if (heldKind >= 0)
        {
            if (now < releaseAt) return;
            battle.PutWhite(heldKind, heldCell);
            heldKind = -1;
            return;
        }
        if (now < nextThink) return;
        nextThink = now + Pause();
        battle.ReadBoard(view);
        var (kind, cell) = planner.Choose(view, battle.PlayerBuild.ReadyKinds, battle.PlayerPrices, battle.PlayerMoney);
        if (kind < 0 || !battle.CanPick(kind)) return;
        heldKind = kind;
        heldCell = cell;
        releaseAt = now + pace.HoldSeconds;
    }
}

/// <summary>
/// The white side of a battle fought live: the player's placements, the lessons' pieces and the release of the
/// practice AI are handed in as they are made, each with the tick and part of the tick it was made in, and the
/// battle takes each one at that part of that tick, in the order they came, exactly as a replay of the recording
/// will. An inner side (the demo's bot) may play too.
/// </summary>
public sealed class QueuedWhite(IWhiteSide? inner = null) : IWhiteSide
{
    private readonly List<Entry> queue = new(8);
    private IWhiteSide? inner = inner;
    private bool begun;
    private (int Frame, TickPhase Phase)? release;
    private int next;

    private readonly record struct Entry(int Frame, TickPhase Phase, int Kind, int Cell, PieceColor? Staged);

    /// <summary>The side that plays beside the queue, if any.</summary>
    public IWhiteSide? Inner => inner;

    /// <summary>
    /// Lets <paramref name="side"/> play beside the queue from the next part of a tick on (a bot that takes over a
    /// battle already under way); it begins at once if the battle has.
    /// </summary>
    public void Join(IWhiteSide side, BattleSim battle)
    {
        ArgumentNullException.ThrowIfNull(side);
        if (inner is not null) throw new InvalidOperationException("another side plays beside the queue already");
        inner = side;
        if (begun) side.Begin(battle);
    }

    /// <summary>Handed-in placements and lessons' pieces the battle refused when their moment came (the cell was taken meanwhile).</summary>
    public int Refused { get; private set; }

    /// <summary>Hands in a placement made at tick <paramref name="frame"/>, part <paramref name="phase"/>.</summary>
    public void Place(int frame, TickPhase phase, int kind, int cell) => Add(new Entry(frame, phase, kind, cell, null));

    /// <summary>Hands in a lesson's free piece of <paramref name="color"/>, put at tick <paramref name="frame"/>, part <paramref name="phase"/>.</summary>
    public void Stage(int frame, TickPhase phase, PieceKind kind, PieceColor color, int cell) => Add(new Entry(frame, phase, (int)kind, cell, color));

    private void Add(Entry e)
    {
        if (next == queue.Count)
        {
            queue.Clear();
            next = 0;
        }
        queue.Add(e);
    }

    /// <summary>Hands in the release of the practice AI, made at tick <paramref name="frame"/>, part <paramref name="phase"/>.</summary>
    public void Release(int frame, TickPhase phase) => release ??= (frame, phase);

    public void Begin(BattleSim battle)
    {
        begun = true;
        inner?.Begin(battle);
    }

    public void Act(BattleSim battle, TickPhase phase)
    {
        var frame = battle.Frame;
        // The AI only looks at its release in its process, after the timed calls: a release made during them is
        // the same one given before them, at the tick's input.
        if (release is { } r && (r.Frame < frame || (r.Frame == frame && (r.Phase <= TickPhase.Timed || r.Phase <= phase))))
        {
            release = null;
            if (battle.AiPresent) battle.ReleaseAi();
        }
        while (next < queue.Count)
        {
            var e = queue[next];
            if (e.Frame > frame || (e.Frame == frame && e.Phase > phase)) break;
            next++;
            var taken = e.Staged is { } color ? battle.Stage((PieceKind)e.Kind, color, e.Cell) : battle.PlaceWhite(e.Kind, e.Cell);
            if (!taken) Refused++;
        }
        inner?.Act(battle, phase);
    }
}
