using System.Collections;
using System.Numerics;
using Tarnholm.Game.Battle.Progression;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Menu;
using Tarnholm.Platform.Audio;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Services;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The battle's owner. It holds the battle simulation, steps it once per world step (a paused step when the world
/// stands still), hands it every placement (the player's drag and drop and keys, a lesson's, the replay's) and
/// keeps the scene showing it: one piece object per battle piece, moved, struck, promoted and removed as the
/// battle's events say; the money counter, the income pulse, the earnings pop-ups, the result and its rewards.
/// The other battle components find each other through it.
/// </summary>
public sealed class GameManager : Component, ILateUpdatable
{
    private static readonly WaitForSeconds LevelUpReturnWait = new(Tuning.Battle.LevelUpReturnSeconds);

    public King? whiteKing;
    public King? blackKing;

    public static GameManager instance => World.Current.Require<GameManager>("GameManager.instance");

    public Camera? cam;
    public Transform? placeHolders;
    public GameUI? gameUI;
    public PieceBuilder? pieceBuilder;
    public EarningText[] earningTexts = [];
    public Transform[] earningTransforms = [];
    public bool gameActive = true;
    public AI? aI;
    public int cp;
    public int earningsIndex;

    private BattleSim? battle;
    private QueuedWhite white = new();
    private readonly List<Piece?> views = new(64);
    private readonly List<PieceState> gliding = new(8);
    private BattleStats? stats;
    private PieceViewPool? pool;
    private int strikingSerial = -1;
    // Fighting on with nothing shown (a replay's seek): the tally, the pieces' objects and the listeners to the
    // tally keep up; sounds, clips, beams, bars and pop-ups wait for the state shown once it is over.
    private bool skipping;
    // The strikes under way when a skip ended (a beam on, a flash or a blast showing): shown again at the first
    // played step, once the pieces made meanwhile have started.
    private readonly List<(PieceState Piece, StrikeKind Kind, PieceState? Target)> openStrikes = new(8);
    private bool strikesToShow;
    // The falls begun while skipping: when, and the step a shown fall would have been played on by at once.
    private readonly List<(PieceState Piece, double At, float CaughtUp)> falls = new(8);
    private Action<BattleEvent> onHappened = null!;

    /// <summary>The battle being fought.</summary>
    public BattleSim Battle => battle ?? throw new InvalidOperationException("the battle has not been set up");

    public bool HasBattle => battle is not null;

    /// <summary>The white side's queue and the side that plays beside it (the demo's bot, a replay's placements).</summary>
    public QueuedWhite White => white;

    /// <summary>The player's battle money.</summary>
    public int Money => Battle.PlayerMoney;

    /// <summary>The player's income per tick before the multiplier.</summary>
    public int income => Battle.Income;

    /// <summary>The income multiplier.</summary>
    public int x => Battle.Multiplier;

    /// <summary>Whether the income multiplier is still to double again.</summary>
    public bool DoublingPending => Battle.Active;

    protected override void Awake()
    {
        ClaimSingle<GameManager>();
        onHappened = OnHappened;
    }

    protected override void OnDestroy()
    {
        if (battle is not null) battle.Happened -= onHappened;
        World.Unregister(this);
    }

    /// <summary>
    /// Sets the battle up: the simulation with its seed and mode, <paramref name="inner"/> playing white beside the
    /// player's queue (the demo's bot, a replay's placements), and the two Kings on the board.
    /// </summary>
    public void Begin(BattleSetup setup, IWhiteSide? inner = null)
    {
        if (battle is not null) throw new InvalidOperationException("the battle is set up already");
        white = new QueuedWhite(inner);
        battle = new BattleSim(Tarnholm.Simulation.BattleRuleSet.Standard, setup, white);
        battle.Happened += onHappened;
        // The Kings came with the battle, before anyone listened.
        stats = World.Require<BattleStats>(this);
        stats.Follow(battle);
        whiteKing = (King)Show(battle.WhiteKing);
        stats?.PieceCreated(whiteKing);
        blackKing = (King)Show(battle.BlackKing);
        stats?.PieceCreated(blackKing);
        whiteKing.Face(blackKing.Transform.Position);
        pool = new PieceViewPool(World, Transform);
        pool.Fill();
        views.Capacity = Math.Max(views.Capacity, Tuning.Battle.PiecesMadeAhead);
        for (var i = 0; i < placeHolders!.ChildCount; i++) placeHolders.GetChild(i).ReserveChildren(Tuning.Battle.PiecesPerCell);
        battle.MakeAhead(Tuning.Battle.PiecesMadeAhead, Tuning.Battle.SecondsMadeAhead);
        World.Tweens.Reserve(Tuning.Battle.TweensMadeAhead, Tuning.Battle.TweensMadeAhead);
    }

    protected override void Start()
    {
        AudioManager.instance.PlayAudio(AudioCallers.start);
        GameAnalytics.LogEvent(GameAnalytics.LevelStart);
        gameUI?.MoneyText(Money);
    }

    /// <summary>Steps the battle after everything that may place in this world step has had its turn.</summary>
    public void LateUpdate()
    {
        // A second manager (which destroys itself) has no battle.
        if (battle is not { } b) return;
        if (strikesToShow) ShowOpenStrikes();
        ConfigureAtFirstTick(b);
        b.Tick(paused: World.DeltaTime == 0f);
        Sync();
    }

    private void ShowOpenStrikes()
    {
        strikesToShow = false;
        foreach (var (p, kind, target) in openStrikes) ViewOf(p)?.ShowStrike(kind, target, silent: true);
        openStrikes.Clear();
    }

    // How far a fall begun while skipping has played: the battle's time since, and the step it was caught up by.
    private float FallSeconds(PieceState p)
    {
        foreach (var (piece, at, caughtUp) in falls)
        {
            if (piece == p) return (float)(Battle.Time - at) + caughtUp;
        }
        return 0f;
    }

    // While skipping: which strikes are under way, as the events that would have shown them go by.
    private void NoteStrike(BattleEvent e)
    {
        for (var i = openStrikes.Count - 1; i >= 0; i--)
        {
            if (openStrikes[i].Piece != e.Piece) continue;
            // A fall puts out a beam, not a flash or a blast (as when shown).
            if (e.Kind == BattleEventKind.Died && openStrikes[i].Kind != StrikeKind.Laser) continue;
            openStrikes.RemoveAt(i);
        }
        if (e.Kind == BattleEventKind.Struck) openStrikes.Add((e.Piece!, (StrikeKind)e.Value, e.Other));
    }

    private void ConfigureAtFirstTick(BattleSim b)
    {
        if (b.Frame == 0)
        {
            // The rank is read at the battle's first step: whoever starts a battle may set it after building the scene.
            // A battle fought again, one a server started or a daily one is fought at its file's, ticket's or day's rank.
            var session = World.Require<BattleSession>(this);
            var playerRank = World.Require<DatabaseManager>(this).RankNumber;
            var rank = session.RankOr(playerRank);
            b.Configure(b.Setup with { Rank = rank, Practice = b.Setup.Practice || (aI is not null && aI.practice) });
        }
    }

    /// <summary>
    /// Starts fighting the battle on with nothing shown (a replay's seek): each <see cref="SkipTick"/> is one world
    /// step whose clocks the caller has passed (<see cref="World.PassStep"/>), and <see cref="EndSkip"/> shows the
    /// battle as it then stands.
    /// </summary>
    public void BeginSkip()
    {
        skipping = true;
        strikesToShow = false;
        openStrikes.Clear();
        falls.Clear();
    }

    /// <summary>
    /// One tick of the battle while skipping: what <see cref="LateUpdate"/> does in a played step. Before the
    /// <paramref name="last"/> one, the money, the buttons and the top bar show what a played step's Update would
    /// have found (the battle as the tick before left it).
    /// </summary>
    public void SkipTick(bool paused, bool last = false)
    {
        if (!skipping) throw new InvalidOperationException("not skipping");
        if (battle is not { } b) return;
        ConfigureAtFirstTick(b);
        if (last)
        {
            gameUI?.MoneyText(Money);
            pieceBuilder?.ShowLocks(b.PlayerBuild);
            if (World.FindObjectOfType<BattleTopBar>(includeInactive: true) is { IsActiveAndEnabled: true } bar) bar.Update();
            if (World.FindObjectOfType<BattleHud>(includeInactive: true) is { IsActiveAndEnabled: true } hud) hud.ShowNow();
        }
        b.Tick(paused);
        Sync();
    }

    /// <summary>
    /// Ends a skip: every piece shown as the battle has it now, on its cell or mid-glide, facing its target, with
    /// its health bar, its attack or fall begun; the money, the buttons' locks and, once a King has fallen, the end.
    /// </summary>
    public void EndSkip()
    {
        if (!skipping) return;
        skipping = false;
        strikesToShow = openStrikes.Count > 0;
        if (battle is null) return;
        for (var i = 0; i < views.Count; i++)
        {
            if (views[i] is not { } v || v.State is not { } p) continue;
            if (v.Transform.Parent != Cell(p.Cell)) v.Transform.SetParent(Cell(p.Cell), worldPositionStays: true);
            v.Transform.Position = p.Position;
            v.ShowState(FallSeconds(p));
        }
        falls.Clear();
        Sync();
    }

    // Every piece stands where the battle has it, under the cell it belongs to. Only a piece stepping onto a
    // captured cell moves, so only those are looked at.
    private void Sync()
    {
        for (var i = 0; i < gliding.Count; i++)
        {
            var p = gliding[i];
            if (ViewOf(p) is { } v)
            {
                var cell = Cell(p.Cell);
                if (v.Transform.Parent != cell) v.Transform.SetParent(cell, worldPositionStays: true);
                v.Transform.Position = p.Position;
            }
            if (!p.Moving || !p.OnBoard) gliding.RemoveAt(i--);
        }
        if (skipping) return;
        gameUI?.MoneyText(Money);
        pieceBuilder?.ShowLocks(Battle.PlayerBuild);
    }

    /// <summary>The object showing a battle piece, while it is on the board.</summary>
    public Piece? ViewOf(PieceState piece) => piece.Serial < views.Count ? views[piece.Serial] : null;

    // ---- what goes into the battle ---------------------------------------------------------------

    /// <summary>
    /// The player's placement of kind <paramref name="kind"/> on <paramref name="cell"/>, made now: the battle takes
    /// it at this moment of its step, for its price, if the cell still takes it then. False when the cell does not
    /// take the kind as the board stands.
    /// </summary>
    public bool PlaceWhite(int kind, int cell)
    {
        if (!gameActive || (uint)kind >= 5u || (uint)cell >= (uint)Tuning.Board.CellCount || !Battle.CellTakes(kind, cell)) return false;
        var (frame, phase) = Moment();
        white.Place(frame, phase, kind, cell);
        return true;
    }

    /// <summary>
    /// Puts a piece of either side on a free cell now, for nobody's money, as a lesson of the practice or a training
    /// battle stages what it teaches: the battle takes it at this moment of its step, where it then fights by the
    /// rules like any other, and the battle's replay keeps it. False, with nothing changed, when the cell is taken
    /// or off the board, the kind is a King, or the battle is over.
    /// </summary>
    public bool Stage(PieceKind kind, PieceColor color, int cell)
    {
        if (!gameActive || kind == PieceKind.King || (uint)cell >= (uint)Tuning.Board.CellCount || Battle.PiecesOn(cell).Count != 0) return false;
        var (frame, phase) = Moment();
        white.Stage(frame, phase, kind, color, cell);
        AudioManager.instance.PlayAudio(AudioCallers.put);
        return true;
    }

    /// <summary>Lets the practice AI start building, at this moment of the battle.</summary>
    public void ReleaseAi()
    {
        var (frame, phase) = Moment();
        white.Release(frame, phase);
    }

    // Between two world steps is the same moment as the input phase of the next one.
    private (int Frame, TickPhase Phase) Moment()
    {
        var frame = Battle.Frame;
        return World.Phase == FramePhase.None ? (frame + 1, TickPhase.Input) : (frame + 1, (TickPhase)World.Phase);
    }

    // ---- what comes out of it --------------------------------------------------------------------

    private void OnHappened(BattleEvent e)
    {
        // The battle ended in this tick: the end is shown before anything that followed from it.
        if (gameActive && !Battle.Active && e.Kind != BattleEventKind.GameOver) GameOver(Battle.Fallen!.Value);
        var shown = !skipping;
        if (!shown && e.Kind is BattleEventKind.Struck or BattleEventKind.StrikeEnded or BattleEventKind.Died or BattleEventKind.Removed) NoteStrike(e);
        // A shown fall is played on by this step at once unless it began among the animations, after the striker's turn (see CatchUp).
        if (!shown && e.Kind == BattleEventKind.Died)
            falls.Add((e.Piece!, Battle.Time, e.Phase == TickPhase.Late && e.Piece!.Serial <= strikingSerial ? 0f : Battle.DeltaTime));
        switch (e.Kind)
        {
            case BattleEventKind.Created:
                var made = Show(e.Piece!);
                if (shown)
                {
                    CatchUp(made, e);
                    if (e.Piece!.FromPromotion) AudioManager.instance.PlayAudio(AudioCallers.put);
                }
                stats?.PieceCreated(made);
                break;
            case BattleEventKind.Placed:
                if (shown) AudioManager.instance.PlayAudio(AudioCallers.put);
                break;
            case BattleEventKind.AttackStarted:
                if (shown && ViewOf(e.Piece!) is { } attacker)
                {
                    attacker.ShowAttack(e.Other!.Position);
                    CatchUp(attacker, e);
                }
                break;
            case BattleEventKind.Struck:
                strikingSerial = e.Piece!.Serial;
                if (shown) ViewOf(e.Piece)?.ShowStrike((StrikeKind)e.Value, e.Other);
                break;
            case BattleEventKind.StrikeEnded:
                // A strike the battle ends before the frame's Update ends it as of then, not after that Update's step.
                if (shown) ViewOf(e.Piece!)?.EndStrike((StrikeKind)e.Value, before: World.Phase == FramePhase.Late && e.Phase < TickPhase.Update);
                break;
            case BattleEventKind.Hit:
                Struck(e);
                break;
            case BattleEventKind.Earned:
                Earned(e);
                break;
            case BattleEventKind.Died:
                if (ViewOf(e.Piece!) is { } dying)
                {
                    stats?.PieceDied(dying);
                    if (!shown) break;
                    dying.ShowDeath();
                    CatchUp(dying, e);
                }
                break;
            case BattleEventKind.Captured:
                if (ViewOf(e.Piece!) is { } striker && ViewOf(e.Other!) is { } victim) stats?.Capture(striker, victim);
                // The striker belongs to the captured cell at once (the step shows it there); it glides there after a pause.
                if (!gliding.Contains(e.Piece!)) gliding.Add(e.Piece!);
                break;
            case BattleEventKind.Moved:
                if (shown && e.Piece!.Kind == PieceKind.Pawn && ViewOf(e.Piece) is { } pawn) FaceEnemyKing(pawn);
                break;
            case BattleEventKind.Removed:
                if (ViewOf(e.Piece!) is { } gone)
                {
                    views[e.Piece!.Serial] = null;
                    pool!.Give(gone);
                }
                break;
            case BattleEventKind.IncomeDoubled:
                if (!shown) break;
                AudioManager.instance.PlayAudio(AudioCallers.start);
                gameUI?.X2Anim();
                break;
            case BattleEventKind.AiLeft:
                if (aI is not null && aI.IsAlive) Destroy(aI.GameObject);
                break;
            case BattleEventKind.GameOver:
                if (gameActive) GameOver(Battle.Fallen!.Value);
                break;
        }
    }

    private void FaceEnemyKing(Piece piece)
    {
        if (blackKing is not null && whiteKing is not null)
            piece.Face((piece.pieceColor == PieceColor.white ? blackKing : whiteKing).Transform.Position);
    }

    // The battle steps after the world's animations have run this step. A clip the battle starts before its own
    // animations (a new piece's idle, an attack, most falls) is played on by this step at once, so it stands where
    // it would had the world seen it first; one it starts among its animations (a fall from a strike's moment) only if
    // that piece's turn among them came after the striker's, as it would have in the world's own pass.
    private void CatchUp(Piece view, BattleEvent e)
    {
        if (World.Phase != FramePhase.Late || view.anim is not { } anim) return;
        if (e.Phase == TickPhase.Late && !(e.Kind == BattleEventKind.Died && e.Piece!.Serial > strikingSerial)) return;
        anim.Advance(World.DeltaTime);
    }

    private Piece Show(PieceState p)
    {
        var facing = p.Color == PieceColor.white ? blackKing : whiteKing;
        var view = pool is { } kept ? kept.Take(p.Kind, p.Color, Cell(p.Cell), facing) : PiecePlacement.Place(World, PieceTemplates.For(p.Kind, p.Color), Cell(p.Cell), facing);
        view.State = p;
        while (views.Count <= p.Serial) views.Add(null);
        views[p.Serial] = view;
        view.Transform.Position = p.Position;
        return view;
    }

    private Transform Cell(int index) => placeHolders!.GetChild(index);

    private void Struck(BattleEvent e)
    {
        var victim = ViewOf(e.Other!);
        if (victim is null) return;
        if (!skipping) victim.ShowHit();
        // The battle counts the damage and the kill; a hit from no piece (set up by hand) tells nobody more.
        if (stats is null || e.Piece is null || ViewOf(e.Piece) is not { } striker) return;
        stats.Struck(striker, victim, e.Amount);
        if (victim is King king) stats.StruckKing(king, striker);
    }

    private void Earned(BattleEvent e)
    {
        var side = (PieceColor)e.Cell;
        if (e.Piece is null)
        {
            if (side == PieceColor.white) stats?.IncomeTick();
        }
        else if (side == PieceColor.white && !skipping)
        {
            EarningTextsPool(e.Piece.Position, e.Value);
        }
    }

    /// <summary>Shows "N$" rising above a world point, in the next slot of the ring.</summary>
    public void EarningTextsPool(Vector3 pos, int earning)
    {
        if (earningTexts.Length == 0) return;
        var i = earningsIndex;
        earningTexts[i].SetEarning(earning);
        var t = earningTransforms[i];
        t.Position = pos + Vector3.UnitY * Tuning.Battle.EarningRiseStart;
        t.GameObject.SetActive(true);
        earningTexts[i].RiseTo(pos.Y + Tuning.Battle.EarningRiseEnd, Tuning.Battle.EarningRiseSeconds);
        earningsIndex++;
        if (earningsIndex > earningTexts.Length - 1) earningsIndex = 0;
    }

    private void GameOver(PieceColor kingColor)
    {
        if (!gameActive) return;
        GameAnalytics.LogEvent(GameAnalytics.LevelEnd);
        gameActive = false;
        stats?.GameOver(kingColor);
        if (kingColor == PieceColor.white) StartCoroutine(LoseTask());
        else StartCoroutine(WinTask());
    }

    private IEnumerator WinTask()
    {
        GameAnalytics.LogEvent(GameAnalytics.Win);
        cp = WinCp(Battle.WinnerKingHealth);
        var credit = BattleResults.Credit(World, won: true, cp);
        gameUI?.Credited(credit.Rank);
        gameUI?.WinPanel(cp);
        AudioManager.instance.PlayAudio(AudioCallers.win);
        yield return ReturnForLevelUp(credit.LevelUpPending);
    }

    private IEnumerator LoseTask()
    {
        GameAnalytics.LogEvent(GameAnalytics.Lose);
        cp = LoseCp(Battle.WinnerKingHealth);
        var credit = BattleResults.Credit(World, won: false, cp);
        gameUI?.Credited(credit.Rank);
        gameUI?.LosePanel(cp);
        AudioManager.instance.PlayAudio(AudioCallers.lose);
        yield return ReturnForLevelUp(credit.LevelUpPending);
    }

    // The results went into the record at once, so quitting now loses nothing. XP that reached the next level
    // left a level-up pending in the record, which the menu performs on its next arrival; the return to the menu
    // is only a courtesy and gives way to any load the player has started in the meantime.
    private IEnumerator ReturnForLevelUp(bool pending)
    {
        if (!pending) yield break;
        yield return LevelUpReturnWait;
        if (World.Scenes.IsLoading || (gameUI?.Leaving ?? false)) yield break;
        LoadingPanel.instance.LoadScene(Tuning.Battle.MenuScene, Tuning.Battle.LevelUpWay);
    }

    /// <summary>CP of a win: the surviving white King's health / 100 + 15, truncated toward zero.</summary>
    public static int WinCp(float whiteKingHealth) => BattleRules.WinCp(whiteKingHealth);

    /// <summary>CP of a loss: the surviving black King's health / −100 − 15, truncated toward zero.</summary>
    public static int LoseCp(float blackKingHealth) => BattleRules.LoseCp(blackKingHealth);

    /// <summary>
    /// The maximum XP of a level: 1.5 to the power of the level in single precision, truncated, times 100; 0 when
    /// the power overflows. Levels whose maximum passes the 32-bit range get the largest value instead of a wrap.
    /// </summary>
    public static int MaxXpForLevel(int level) => LevelRules.MaxXp(level);
}
