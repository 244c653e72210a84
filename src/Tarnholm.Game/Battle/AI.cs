using System.Collections;
using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The black side. It earns by the player's rank and the income multiplier, and every two seconds may buy a
/// knight, bishop, rook or queen and put it on a free cell that threatens the white King. It keeps more than
/// 1000 in reserve, waits while its own King is attacked and while the player hoards 1900 to 3000, answers hits
/// on its King with a pawn (or a bishop against a knight) on the cell toward the attacker, and builds the queen
/// of a promoted black pawn. Everything it does ends with its object when the battle is over.
/// </summary>
public sealed class AI : Component
{
    private static readonly WaitForSeconds DefenseWait = new(Tuning.Ai.DefenseDelay);
    private static readonly WaitForSeconds QueenWait = new(Tuning.Strike.QueenBuildDelay);
    private static readonly WaitForSeconds StartWait = new(Tuning.Ai.BuildStartDelay);
    private static readonly WaitForSeconds CycleWait = new(Tuning.Ai.BuildPeriod);

    public int money = Tuning.Ai.StartMoney;
    public int[] price = Tuning.Ai.Price.ToArray();
    public float[] time = Tuning.Ai.Time.ToArray();
    public Template?[] pieces = new Template?[5];
    public bool[] pieceActive = [true, true, true, true, true];
    private readonly WaitForSeconds?[] cooldownWaits = new WaitForSeconds?[5];
    private readonly List<Template> candidates = new(4);

    /// <summary>Everything the income ticks have paid so far (kill rewards not included).</summary>
    public int IncomeEarned { get; private set; }

    /// <summary>Black pieces this AI has put on the board, per kind (free queens included).</summary>
    public readonly int[] built = new int[5];

    protected override void Start()
    {
        ScheduleRepeating(Income, Tuning.Ai.IncomeFirstTick, Tuning.Ai.IncomePeriod);
        StartCoroutine(StartBuilding());
    }

    /// <summary>
    /// The practice option: the AI earns a share of what it earns against a player of rank 0 and holds its first build until
    /// <see cref="ReleaseFirstBuild"/>, so the guide can show placement before anything threatens the player.
    /// </summary>
    public bool practice;

    private bool firstBuildReleased;

    /// <summary>Whether a practice AI may start building (always true for the ranked AI).</summary>
    public bool FirstBuildReleased => !practice || firstBuildReleased;

    public void ReleaseFirstBuild()
    {
        // When the guide lets the AI build decides the battle, so a replay must know it.
        if (!firstBuildReleased) Require<Replay.ReplayRecorder>().AiReleased();
        firstBuildReleased = true;
    }

    private IEnumerator StartBuilding()
    {
        yield return StartWait;
        while (!FirstBuildReleased) yield return null;
        StartCoroutine(PieceBuild());
    }

    /// <summary>The training level whose easier income this AI earns (1 and up), or 0 outside training.</summary>
    public int trainingLevel;

    /// <summary>One income tick: the multiplier times (2 × the player's rank + 5), or the practice or training income.</summary>
    public void Income()
    {
        var perTick = practice
            ? Tuning.Ai.PracticeIncome
            : trainingLevel > 0
                ? Training.IncomeOf(trainingLevel)
                : RankedIncome();
        var tick = Saturating.Multiply(GameManager.instance.x, perTick);
        money = Saturating.Add(money, tick);
        IncomeEarned = Saturating.Add(IncomeEarned, tick);
        Require<BattleStats>().Earned(PieceColor.black, tick);
    }

    // The rank the battle is fought at (a daily battle's is its day's), and a modifier's stronger income.
    private int RankedIncome()
    {
        var session = World.TryGet<Replay.BattleSession>();
        var rank = session?.RankOr(DatabaseManager.instance.RankNumber) ?? DatabaseManager.instance.RankNumber;
        var incomeBase = session?.Rules.Ai.IncomeBase ?? Tuning.Ai.IncomeBase;
        return Saturating.Add(incomeBase, Saturating.Multiply(Tuning.Ai.IncomePerRank, rank));
    }

    /// <summary>The build cycle: one turn every two seconds for as long as the AI lives.</summary>
    public IEnumerator PieceBuild()
    {
        while (true)
        {
            candidates.Clear();
            for (var k = (int)PieceKind.Knight; k <= (int)PieceKind.Queen; k++)
            {
                var template = pieces[k];
                if (template is not null && money >= price[k] && pieceActive[k]) candidates.Add(template);
            }
            // The list stays as it was built while the AI waits; only the hold condition is looked at again.
            while (candidates.Count > 0 && Holds()) yield return null;
            if (candidates.Count > 0) BuildOne();
            yield return CycleWait;
        }
    }

    /// <summary>Whether the AI waits this frame: its King is under attack, it is short of its reserve, or the player hoards.</summary>
    public bool Holds()
    {
        var gm = GameManager.instance;
        var king = gm.blackKing;
        if (king is not null && king.enemies.Count > 0) return true;
        if (money <= Tuning.Ai.BuildReserve) return true;
        var playerMoney = gm.Money;
        return playerMoney >= Tuning.Ai.PlayerHoardLow && playerMoney <= Tuning.Ai.PlayerHoardHigh;
    }

    private void BuildOne()
    {
        var chosen = candidates[World.Random.Range(0, candidates.Count)];
        var kind = Array.IndexOf(pieces, chosen, (int)PieceKind.Knight, 4);
        var gm = GameManager.instance;
        var target = gm.whiteKing;
        if (kind < 0 || target is null || !target.IsAlive) return;
        var cells = target.TargetableTransforms(kind);
        if (cells.Count == 0) return;
        var cell = cells[World.Random.Range(0, cells.Count)];
        PiecePlacement.Place(World, chosen, cell, target);
        built[kind]++;
        money -= price[kind];
        Require<BattleStats>().Spent(PieceColor.black, price[kind]);
        ActiveAgain(kind);
    }

    public void DefenseWithPawn() => StartCoroutine(Defense((int)PieceKind.Pawn, knightOnly: false));

    public void DefenseWithBishop() => StartCoroutine(Defense((int)PieceKind.Bishop, knightOnly: true));

    private IEnumerator Defense(int kind, bool knightOnly)
    {
        yield return DefenseWait;
        var gm = GameManager.instance;
        var king = gm.blackKing;
        if (king is null || !king.IsAlive || king.enemies.Count == 0) yield break;
        var first = king.enemies[0];
        if (knightOnly && first.id != (int)PieceKind.Knight) yield break;
        var kingPos = king.Transform.Position;
        var toward = first.Transform.Position - kingPos;
        var d = toward.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(toward);
        var origin = kingPos + Vector3.UnitY * Tuning.Ai.DefenseRayHeight + d * Tuning.Board.CellPitch;
        if (!World.Physics.Raycast(origin, -Vector3.UnitY, Tuning.Ai.DefenseRayReach, Tuning.Board.CellMask, out var hit)) yield break;
        var cell = hit.Transform;
        var template = pieces[kind];
        if (cell.ChildCount != 0 || money < price[kind] || !pieceActive[kind] || template is null) yield break;
        PiecePlacement.Place(World, template, cell, gm.whiteKing);
        built[kind]++;
        money -= price[kind];
        Require<BattleStats>().Spent(PieceColor.black, price[kind]);
        ActiveAgain(kind);
    }

    public void ActiveAgain(int i) => StartCoroutine(Cooldown(i));

    private IEnumerator Cooldown(int i)
    {
        pieceActive[i] = false;
        // The cooldown is counted in whole milliseconds.
        var wait = cooldownWaits[i] ??= new WaitForSeconds((int)(time[i] * 1000f) / 1000f);
        yield return wait;
        pieceActive[i] = true;
    }

    public IEnumerator QueenBuild(Transform parent)
    {
        yield return QueenWait;
        var queen = pieces[(int)PieceKind.Queen];
        if (queen is null) yield break;
        PiecePlacement.Place(World, queen, parent, GameManager.instance.whiteKing);
        built[(int)PieceKind.Queen]++;
        AudioManager.instance.PlayAudio(AudioCallers.put);
    }
}
