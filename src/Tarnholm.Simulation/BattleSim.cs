using System.Runtime.CompilerServices;
using System.Numerics;

namespace Tarnholm.Simulation;

/// <summary>
/// How a battle is set up: its seed, the player's rank, and whether it is the guided practice. A lesson (or a test)
/// may keep the enemy from building (<paramref name="AiBuilds"/> false) and set the position with <see cref="BattleSim.Put"/>.
/// A <paramref name="Modifier"/> changes the battle's numbers or what the player may build (none: as always).
/// A training battle (<paramref name="TrainingLevel"/> 1 and up) is a ranked battle against the easier income of its
/// level; 0, the default, is no training.
/// </summary>
public sealed record BattleSetup(
    int Seed, int Rank = 0, bool Practice = false, bool AiBuilds = true, BattleModifier Modifier = BattleModifier.None, int TrainingLevel = 0);

/// <summary>Takes the white side's placements at the input, update and late parts of each tick.</summary>
public interface IWhiteSide
{
    /// <summary>Called at the battle's first tick, where the scene's components start.</summary>
    void Begin(BattleSim battle);

    void Act(BattleSim battle, TickPhase phase);
}

/// <summary>
/// A whole battle in plain C#: the pieces with their searches, strikes, captures, promotions and deaths, both
/// sides' money, the enemy AI and the game over, advanced one fixed tick at a time. Everything that decides it is
/// the rules, the seed, the rank and the white side's placements at their ticks; its one random source is its own.
/// </summary>
public sealed partial class BattleSim
{
    // Properties, not fields: the tables of lines in the other parts of the class are built from them, and
    // static fields of a partial class start up in no order one can count on.
    private static Vector3 F => Vector3.UnitZ;
    private static Vector3 B => -Vector3.UnitZ;
    private static Vector3 R => Vector3.UnitX;
    private static Vector3 L => -Vector3.UnitX;

    private readonly Random random;
    private readonly TimedCalls timed = new();
    private readonly List<Process> processes = new(128);
    private readonly Stack<Process> processPool = new(128);
    private readonly List<PieceState> pieces = new(64);
    private readonly List<PieceState> animators = new(64);
    private readonly List<PieceState> colliders = new(64);
    private readonly List<PieceState> starting = new(16);
    private readonly List<PieceState> startBatch = new(16);
    private readonly List<PieceState>[] cells;
    private readonly List<PieceState> removing = new(16);
    private readonly List<Glide> glides = new(16);
    private readonly Stack<Glide> glidePool = new(16);
    private readonly List<Glide> glideAdded = new(4);
    private readonly List<int> threatCells = new(32);
    private readonly IWhiteSide? white;
    private bool steppingTweens;
    private bool aiStarted;
    private bool aiAlive = true;
    private bool aiRemoveQueued;
    private bool aiTakenOut;
    private bool managerStarted;
    private int serial;

    public BattleSim(BattleRuleSet rules, BattleSetup setup, IWhiteSide? white = null)
    {
        if (setup.TrainingLevel != 0)
        {
            if (setup.Practice) throw new ArgumentException("a battle is the practice or a training battle, not both", nameof(setup));
            rules.Ai.TrainingIncomePerTick(setup.TrainingLevel);
        }
        Rules = BattleModifiers.Apply(rules, setup.Modifier);
        Setup = setup;
        Geometry = BoardGeometry.For(Rules.Board);
        random = new Random(setup.Seed);
        this.white = white;
        cells = new List<PieceState>[Rules.Board.CellCount];
        for (var i = 0; i < cells.Length; i++) cells[i] = new List<PieceState>(2);
        Stats = new BattleTally();
        reachInCells = ReachInCells();
        PlayerMoney = Rules.Economy.StartMoney;
        AiMoney = Rules.Ai.StartMoney;
        Income = Rules.Economy.Income;
        PlayerBuild = new BuildState(Rules.Player.Build);
        AiBuild = new BuildState(Rules.Ai.Build);
        WhiteKing = Place(PieceKind.King, PieceColor.white, Rules.Board.WhiteKingCell);
        BlackKing = Place(PieceKind.King, PieceColor.black, Rules.Board.BlackKingCell);
    }

    /// <summary>The rules the battle is fought by: the ones it was given, changed by its setup's modifier.</summary>
    public BattleRuleSet Rules { get; }
    public BattleSetup Setup { get; private set; }

    /// <summary>
    /// Changes how the battle is set up (the player's rank, the practice, whether the AI builds) before its first
    /// tick, for an owner that learns them after making the battle. The seed, modifier and training level stay.
    /// </summary>
    public void Configure(BattleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        if (Frame > 0) throw new InvalidOperationException("the battle has begun");
        if (setup.Seed != Setup.Seed || setup.Modifier != Setup.Modifier || setup.TrainingLevel != Setup.TrainingLevel)
            throw new ArgumentException("the seed, the modifier and the training level are fixed when the battle is made", nameof(setup));
        if (setup.Practice && setup.TrainingLevel != 0) throw new ArgumentException("a battle is the practice or a training battle, not both", nameof(setup));
        Setup = setup;
    }

    /// <summary>
    /// Takes the enemy AI out of the battle at once: it earns, builds, defends and is paid no more. A test of the
    /// player's side on its own, or a lesson without an opponent, uses it.
    /// </summary>
    public void RemoveAi()
    {
        aiTakenOut = true;
        if (aiAlive) LeaveAi();
    }
    public BoardGeometry Geometry { get; }
    public BattleTally Stats { get; }

    /// <summary>The battle as it is written down for its replay.</summary>
    public BattleRecording Recording { get; } = new();

    /// <summary>Ticks played so far; the first tick is 1.</summary>
    public int Frame { get; private set; }

    /// <summary>Game seconds so far (paused ticks add none).</summary>
    public double Time { get; private set; }

    /// <summary>Seconds the current tick advanced the clock (0 while paused).</summary>
    public float DeltaTime { get; private set; }

    public TickPhase Phase { get; private set; }

    /// <summary>Whether the battle is still being fought.</summary>
    public bool Active { get; private set; } = true;

    /// <summary>The side whose King fell, once one has.</summary>
    public PieceColor? Fallen { get; private set; }

    /// <summary>The winner's name: "white", "black", or "none" while the battle goes on.</summary>
    public string Winner => Fallen switch
    {
        PieceColor.white => "black",
        PieceColor.black => "white",
        _ => "none",
    };

    /// <summary>The winning King's health as the battle ended (a result's CP is reckoned from it).</summary>
    public float WinnerKingHealth { get; private set; }

    public int PlayerMoney { get; internal set; }
    public int AiMoney { get; internal set; }

    /// <summary>What the AI's income ticks have paid it so far (kill rewards not included).</summary>
    public int AiIncomeEarned { get; private set; }

    /// <summary>Whether the enemy AI is still there (it leaves at the end of the tick the battle ends in).</summary>
    public bool AiPresent => aiAlive;

    /// <summary>The income multiplier: 1, doubling every 100 s.</summary>
    public int Multiplier { get; internal set; } = 1;

    /// <summary>The player's income per tick before the multiplier.</summary>
    public int Income { get; }

    public PieceState WhiteKing { get; }
    public PieceState BlackKing { get; }

    /// <summary>The player's builder: which kinds are ready, and how many of each it has put down.</summary>
    public BuildState PlayerBuild { get; }

    public BuildState AiBuild { get; }

    /// <summary>Whether the practice AI has been let build (always for a ranked battle).</summary>
    public bool AiReleased => !Setup.Practice || aiRelease;

    private bool aiRelease;

    /// <summary>The pieces on a cell, in the order they came to it (after a capture, briefly two).</summary>
    public IReadOnlyList<PieceState> PiecesOn(int cell) => cells[cell];

    /// <summary>Every piece on the board, in the order they were made.</summary>
    public IReadOnlyList<PieceState> Pieces => pieces;

    /// <summary>Something that happened in the battle, for the scene to show and the stats to count.</summary>
    public event Action<BattleEvent>? Happened;

    /// <summary>Lets the practice AI start building.</summary>
    public void ReleaseAi()
    {
        if (!aiRelease && Setup.Practice) Recording.Released(this);
        aiRelease = true;
    }

    /// <summary>
    /// Plays one tick. A paused tick (<paramref name="paused"/>) advances nothing that counts time, but waits of a
    /// tick still pass, as they do in the scene.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tick(bool paused = false)
    {
        Frame++;
        DeltaTime = paused ? 0f : Rules.TickSeconds;
        Time += DeltaTime;

        Phase = TickPhase.Input;
        white?.Act(this, TickPhase.Input);

        Phase = TickPhase.Timed;
        RunTimed();
        RunProcesses();

        Phase = TickPhase.Update;
        RunStarts();
        // The AI's first income tick has no delay: it is due at once, in the tick the AI starts.
        RunTimed();
        white?.Act(this, TickPhase.Update);

        Phase = TickPhase.Late;
        StepAnimations();
        Recording.Late(this);
        white?.Act(this, TickPhase.Late);
        StepGlides();
        EndOfTick();
        Phase = TickPhase.None;
    }

    // ---- placing ------------------------------------------------------------------------------

    /// <summary>
    /// The player's placement: kind <paramref name="kind"/> (pawn … queen) on cell <paramref name="cell"/>, for its
    /// price. False, with nothing changed, when the kind is not ready, the money short, the cell taken, a pawn
    /// on the far row, the kind forbidden by the battle's modifier or the battle over.
    /// </summary>
    public bool PlaceWhite(int kind, int cell)
    {
        if ((uint)kind >= 5u || (uint)cell >= (uint)cells.Length || Forbidden(kind)) return false;
        if (!PlayerBuild.Ready(kind) || !Active || PlayerMoney < PlayerBuild.Price(kind)) return false;
        return PutWhite(kind, cell);
    }

    /// <summary>
    /// Puts a piece on a free cell without paying for it, as a lesson sets up its position; it then lives by the
    /// rules like any other. Throws when the cell is taken or off the board.
    /// </summary>
    public PieceState Put(PieceKind kind, PieceColor color, int cell)
    {
        if ((uint)cell >= (uint)cells.Length) throw new ArgumentOutOfRangeException(nameof(cell), cell, "no such cell");
        if (kind == PieceKind.King) throw new ArgumentException("each side has its one King from the start", nameof(kind));
        if (cells[cell].Count != 0) throw new InvalidOperationException($"cell {cell} is taken");
        return Place(kind, color, cell);
    }

    /// <summary>
    /// A lesson's piece: like <see cref="Put"/>, but written down for the replay, and refused (false, nothing
    /// changed) on a taken cell or once the battle is over, as a lesson staged from the screen may find it so.
    /// </summary>
    public bool Stage(PieceKind kind, PieceColor color, int cell)
    {
        if (kind == PieceKind.King || (uint)cell >= (uint)cells.Length || cells[cell].Count != 0 || !Active) return false;
        Place(kind, color, cell);
        Recording.Put(this, color, kind, cell);
        return true;
    }

    /// <summary>Whether the cell would take a drop of <paramref name="kind"/> (free, and no pawn on the far row); money and locks aside.</summary>
    public bool CellTakes(int kind, int cell) =>
        cells[cell].Count == 0 && !(kind == (int)PieceKind.Pawn && cell < Rules.Board.PawnForbiddenCells);

    /// <summary>Whether a press of <paramref name="kind"/> would be taken: the battle runs, the kind is ready and paid for.</summary>
    public bool CanPick(int kind) => Active && !Forbidden(kind) && PlayerBuild.Ready(kind) && PlayerMoney >= PlayerBuild.Price(kind);

    /// <summary>Whether the battle's modifier keeps the player from building <paramref name="kind"/>.</summary>
    public bool Forbidden(int kind) => BattleModifiers.Forbids(Setup.Modifier, kind);

    /// <summary>The rule part of a release over a cell: the cell must take the kind; money and lock were checked at the press.</summary>
    internal bool PutWhite(int kind, int cell)
    {
        if (!Active || Forbidden(kind) || !CellTakes(kind, cell)) return false;
        Place((PieceKind)kind, PieceColor.white, cell);
        PlayerBuild.Built[kind]++;
        PlayerMoney -= PlayerBuild.Price(kind);
        Stats.Spent(PieceColor.white, PlayerBuild.Price(kind));
        PlayerBuild.StartLock(kind, this);
        Recording.Placed(this, kind, cell);
        Happened?.Invoke(new BattleEvent(BattleEventKind.Placed, Frame, Phase, null, null, kind, cell, 0f));
        return true;
    }

    internal PieceState Place(PieceKind kind, PieceColor color, int cell, bool fromPromotion = false)
    {
        // Never pooled: a piece that has left keeps being that piece for whoever still holds it.
        var p = NewPiece(serial);
        serial++;
        p.Kind = kind;
        p.Color = color;
        p.Rules = Rules.Piece(kind);
        p.FromPromotion = fromPromotion;
        MoveTo(p, cell, Geometry.PieceLocal);
        p.OnBoard = true;
        cells[cell].Add(p);
        pieces.Add(p);
        // Awake: full health, counted, the first step of its start-up; then its collider and animator come on.
        p.Health = p.Rules.Health;
        Stats.Created(p);
        StartProcess(ProcessKind.Starting, p);
        p.ColliderOn = true;
        colliders.Add(p);
        See(p, true);
        animators.Add(p);
        starting.Add(p);
        Happened?.Invoke(new BattleEvent(BattleEventKind.Created, Frame, Phase, p, null, (int)kind, cell, 0f));
        return p;
    }

    // ---- the tick's parts ---------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunTimed()
    {
        var due = timed.TakeDue(Time);
        for (var i = 0; i < due.Count; i++)
        {
            var c = due[i];
            if (c.Cancelled)
            {
                timed.Dropped(c);
                continue;
            }
            timed.Ran(c);
            switch (c.Kind)
            {
                case TimedCallKind.PlayerIncome: PlayerIncome(); break;
                case TimedCallKind.Doubling: Double(); break;
                case TimedCallKind.AiIncome: AiIncomeTick(); break;
                case TimedCallKind.Search: Search(c.Piece!); break;
            }
        }
    }

    private void RunStarts()
    {
        if (!managerStarted)
        {
            managerStarted = true;
            timed.Schedule(TimedCallKind.PlayerIncome, null, Time, Rules.Economy.IncomeFirstTick, Rules.Economy.IncomePeriod);
            timed.Schedule(TimedCallKind.Doubling, null, Time, Rules.Economy.MultiplierPeriod, -1f);
        }
        if (!aiStarted)
        {
            aiStarted = true;
            if (aiAlive)
            {
                timed.Schedule(TimedCallKind.AiIncome, null, Time, Rules.Ai.IncomeFirstTick, Rules.Ai.IncomePeriod);
                if (Setup.AiBuilds) StartProcess(ProcessKind.AiStart, null, ai: true);
            }
        }
        while (starting.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(starting);
            starting.Clear();
            for (var i = 0; i < startBatch.Count; i++)
            {
                var p = startBatch[i];
                if (p.Started || !p.OnBoard) continue;
                p.Started = true;
                // A piece that died before its first tick (placed as the battle ended) never starts searching.
                if (!p.Dying) p.Search = timed.Schedule(TimedCallKind.Search, p, Time, Rules.Search.FirstRun, Rules.Search.Period);
            }
        }
        if (!whiteBegun)
        {
            whiteBegun = true;
            white?.Begin(this);
        }
    }

    private bool whiteBegun;

    private void EndOfTick()
    {
        for (var i = 0; i < removing.Count; i++)
        {
            var p = removing[i];
            if (!p.OnBoard)
            {
                removing.RemoveAt(i--);
            }
            else if (p.RemoveAt <= Time + 1e-6)
            {
                removing.RemoveAt(i--);
                Remove(p);
            }
        }
        if (aiRemoveQueued && aiAlive) LeaveAi();
    }

    private void LeaveAi()
    {
        aiAlive = false;
        timed.CancelAll(TimedCallKind.AiIncome);
        for (var i = 0; i < processes.Count; i++)
        {
            if (processes[i].OwnedByAi) processes[i].Running = false;
        }
        Happened?.Invoke(new BattleEvent(BattleEventKind.AiLeft, Frame, Phase, null, null, 0, -1, 0f));
    }

    internal void Remove(PieceState p)
    {
        p.OnBoard = false;
        cells[p.Cell].Remove(p);
        pieces.Remove(p);
        if (animators.Remove(p) && p.Clip == PieceClip.Attack) attacking--;
        if (p.ColliderOn) SetCollider(p, false);
        TimedCalls.Cancel(p.Search);
        p.Search = null;
        StopProcesses(p);
        for (var i = 0; i < glides.Count; i++)
        {
            if (glides[i].Piece == p) glides[i].Active = false;
        }
        Happened?.Invoke(new BattleEvent(BattleEventKind.Removed, Frame, Phase, p, null, (int)p.Kind, p.Cell, 0f));
    }

    // ---- money ---------------------------------------------------------------------------------

    internal void PlayerIncome()
    {
        var tick = Saturating.Multiply(Income, Multiplier);
        PlayerMoney = Saturating.Add(PlayerMoney, tick);
        Stats.Earned(PieceColor.white, tick);
        Happened?.Invoke(new BattleEvent(BattleEventKind.Earned, Frame, Phase, null, null, tick, (int)PieceColor.white, 0f));
    }

    internal void Double()
    {
        if (!Active) return;
        Multiplier = Saturating.Multiply(Multiplier, 2);
        timed.Schedule(TimedCallKind.Doubling, null, Time, Rules.Economy.MultiplierPeriod, -1f);
        Happened?.Invoke(new BattleEvent(BattleEventKind.IncomeDoubled, Frame, Phase, null, null, Multiplier, -1, 0f));
    }

    internal void AiIncomeTick()
    {
        var tick = Saturating.Multiply(Multiplier, Rules.Ai.IncomePerTick(Setup));
        AiMoney = Saturating.Add(AiMoney, tick);
        AiIncomeEarned = Saturating.Add(AiIncomeEarned, tick);
        Stats.Earned(PieceColor.black, tick);
        Happened?.Invoke(new BattleEvent(BattleEventKind.Earned, Frame, Phase, null, null, tick, (int)PieceColor.black, 0f));
    }

    private void PayReward(PieceState p)
    {
        var reward = p.Rules.KillReward;
        if (p.Color == PieceColor.white)
        {
            // An AI taken out of the battle is paid nothing; one that left as the battle ended keeps counting unseen.
            if (aiTakenOut) return;
            AiMoney = Saturating.Add(AiMoney, reward);
            Stats.Earned(PieceColor.black, reward);
            Happened?.Invoke(new BattleEvent(BattleEventKind.Earned, Frame, Phase, p, null, reward, (int)PieceColor.black, 0f));
        }
        else
        {
            PlayerMoney = Saturating.Add(PlayerMoney, reward);
            Stats.Earned(PieceColor.white, reward);
            Happened?.Invoke(new BattleEvent(BattleEventKind.Earned, Frame, Phase, p, null, reward, (int)PieceColor.white, 0f));
        }
    }

    // ---- the end -------------------------------------------------------------------------------

    internal void GameOver(PieceColor kingColor)
    {
        if (!Active) return;
        Active = false;
        Fallen = kingColor;
        WinnerKingHealth = kingColor == PieceColor.white ? BlackKing.Health : WhiteKing.Health;
        Stats.GameOver(kingColor, Time);
        aiRemoveQueued = true;
        timed.CancelAll(TimedCallKind.PlayerIncome);
        timed.CancelAll(TimedCallKind.Doubling);
        // The losing side dies where it stands alone on its cell; a piece already dying has paid and fallen.
        for (var c = 0; c < cells.Length; c++)
        {
            var on = cells[c];
            if (on.Count != 1) continue;
            var p = on[0];
            if (p.Color == kingColor && !p.Dying) StartProcess(ProcessKind.Death, p);
        }
        Happened?.Invoke(new BattleEvent(BattleEventKind.GameOver, Frame, Phase, kingColor == PieceColor.white ? WhiteKing : BlackKing, null, (int)kingColor, -1, 0f));
    }
}

public sealed partial class BattleSim
{
    private int[]? playerPrices;

    /// <summary>The player's prices, pawn … queen.</summary>
    public ReadOnlySpan<int> PlayerPrices => playerPrices ??= Rules.Player.Build.Price.ToArray();

    /// <summary>Fills <paramref name="view"/> with the board: the living piece on each cell, and which cells are taken.</summary>
    public void ReadBoard(BoardView view)
    {
        view.Clear();
        for (var c = 0; c < cells.Length; c++)
        {
            var on = cells[c];
            view.Occupied[c] = on.Count > 0;
            for (var j = 0; j < on.Count; j++)
            {
                var p = on[j];
                if (p.Dying || p.Health <= 0f) continue;
                view.Kind[c] = (int)p.Kind;
                view.Color[c] = p.Color;
                view.Health[c] = p.Health;
            }
        }
    }

    /// <summary>
    /// A 32-bit digest of the battle at this moment: every piece on the board (its cell, kind, side, health and
    /// where it stands, to the millimetre) and both sides' money. Two runs that agree on it agree on the battle.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public uint StateHash()
    {
        var h = StateDigest.Start;
        h = StateDigest.Mix(h, PlayerMoney);
        h = StateDigest.Mix(h, aiAlive ? AiMoney : -1);
        for (var c = 0; c < cells.Length; c++)
        {
            var on = cells[c];
            for (var j = 0; j < on.Count; j++)
            {
                var p = on[j];
                h = StateDigest.Piece(h, c, (int)p.Kind, p.Color, p.Dying, p.Health, p.Position);
            }
        }
        return StateDigest.Finish(h);
    }
}
