using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Tarnholm.Simulation;

/// <summary>How a kind strikes: a beam that hits at once, a sword that hits at once, or a blast that lands later.</summary>
public enum StrikeKind
{
    Laser,
    Melee,
    Blast,
}

/// <summary>The lines or jumps along which a kind finds its targets.</summary>
public enum SearchPattern
{
    /// <summary>The two forward diagonal neighbours (forward is toward the enemy's side).</summary>
    PawnForward,
    KnightJumps,
    Diagonals,
    Lines,
    DiagonalsAndLines,

    /// <summary>The eight neighbours.</summary>
    Neighbours,
}

/// <summary>What one kind of piece is: its health, its strike and its worth.</summary>
public sealed record PieceRules(PieceKind Kind, float Health, float Damage, int Price, float Cooldown, StrikeKind Strike, SearchPattern Search)
{
    /// <summary>What the other side earns when a piece of this kind dies: half its price.</summary>
    public int KillReward => Price / 2;
}

/// <summary>What a side's builder pays for each kind (pawn … queen) and how long the kind is locked after a build.</summary>
public sealed record BuildRules(IReadOnlyList<int> Price, IReadOnlyList<float> Cooldown)
{
    /// <summary>The lock after a build, counted in whole milliseconds as the builders count it.</summary>
    public float CooldownSeconds(int kind) => (int)(Cooldown[kind] * 1000f) / 1000f;
}

/// <summary>The player's battle money: the start, the income tick and its doubling.</summary>
public sealed record EconomyRules(int StartMoney, int Income, float IncomeFirstTick, float IncomePeriod, float MultiplierPeriod)
{
    /// <summary>One income tick at multiplier <paramref name="x"/>, stopping at the top of the range.</summary>
    public int IncomeTick(int x) => Saturating.Multiply(Income, x);
}

/// <summary>The board's geometry and the standard placement of a piece on a cell.</summary>
public sealed record BoardRules(
    int Size, float CellPitch, float CellColliderHeight, float PieceLocalScale, float PieceLocalHeight,
    float PieceColliderRadius, float PieceColliderHeight, int PawnForbiddenCells, int WhiteKingCell, int BlackKingCell)
{
    public int CellCount => Size * Size;
}

/// <summary>When the target search runs and how far its rays reach.</summary>
public sealed record SearchRules(
    float FirstRun, float Period, float RayHeight, float LineReach, float DiagonalReach, float NearStraightReach,
    float NearDiagonalReach, float KnightLongLeg, float KnightShortLeg, float KnightRayHeight, float KnightRayReach);

/// <summary>The moments of a strike, a capture's move and a death, and the attack clip that times the strike.</summary>
public sealed record StrikeTiming(
    float LaserBeamSeconds, float MeleeFlashSeconds, float KnightLead, float KnightBlastToHit, float KnightAfterHit,
    float MovePause, float MoveSpeed, float RemoveAfterDeath, float QueenBuildDelay,
    float IdleLength, float AttackLength, float AttackStrikeMoment, float DieLength);

/// <summary>The enemy side: its money and income, its build cycle and when it holds back, its King's defence.</summary>
public sealed record AiRules(
    int StartMoney, BuildRules Build, int IncomeBase, int IncomePerRank, int PracticeIncome, float IncomeFirstTick,
    float IncomePeriod, float BuildStartDelay, float BuildPeriod, int BuildReserve, int PlayerHoardLow, int PlayerHoardHigh,
    float DefenseDelay, float DefenseRayHeight, float DefenseRayReach, float ThreatProbeHeight, float ThreatProbeReach)
{
    /// <summary>The income per tick before the multiplier: 2 × the player's rank + 5, or the practice income.</summary>
    public int IncomePerTick(int rank, bool practice) =>
        practice ? PracticeIncome : Saturating.Add(IncomeBase, Saturating.Multiply(IncomePerRank, rank));

    /// <summary>
    /// The training battles' levels: one for each income per tick between the practice's and rank 0's, so a player
    /// climbs from the practice to a ranked battle one step at a time (three with the shipped numbers).
    /// </summary>
    // Taken from the numbers the fingerprint already covers, so a training replay names its rules like any other
    // (a method, not a property: the fingerprint walks the properties, and this is no rule of its own).
    public int TrainingLevels() => Math.Max(0, IncomeBase - PracticeIncome - 1);

    /// <summary>The income per tick before the multiplier in training level <paramref name="level"/> (1 to <see cref="TrainingLevels"/>).</summary>
    public int TrainingIncomePerTick(int level)
    {
        if (level < 1 || level > TrainingLevels()) throw new ArgumentOutOfRangeException(nameof(level), level, $"training levels are 1 to {TrainingLevels()}");
        return PracticeIncome + level;
    }

    /// <summary>The income per tick of a battle set up as <paramref name="setup"/>.</summary>
    public int IncomePerTick(BattleSetup setup) =>
        setup.TrainingLevel > 0 ? TrainingIncomePerTick(setup.TrainingLevel) : IncomePerTick(setup.Rank, setup.Practice);

    /// <summary>Whether the player's money is in the range in which the AI waits for the player's move.</summary>
    public bool PlayerHoards(int playerMoney) => playerMoney >= PlayerHoardLow && playerMoney <= PlayerHoardHigh;
}

/// <summary>The player's builder: its prices and locks and the money from which each lock overlay goes.</summary>
public sealed record PlayerRules(BuildRules Build, IReadOnlyList<int> LockThreshold, float LockPeriod);

/// <summary>
/// Everything that decides a battle, as one immutable value: the same rules, seed and placements fight the same
/// battle. Its <see cref="Fingerprint"/> is a hash of every number in it, found by walking the whole object, so a
/// rule added anywhere inside counts without being listed.
/// </summary>
public sealed record BattleRuleSet(
    int Revision, float TickSeconds, IReadOnlyList<PieceRules> Pieces, EconomyRules Economy, BoardRules Board,
    SearchRules Search, StrikeTiming Timing, PlayerRules Player, AiRules Ai)
{
    /// <summary>The rules of the game as it ships, from <see cref="BattleTuning"/>.</summary>
    public static BattleRuleSet Standard { get; } = FromTuning();

    public PieceRules Piece(PieceKind kind) => Pieces[(int)kind];

    // Kept beside the object rather than in it: a field would be copied along by `with` into rules that differ.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<BattleRuleSet, string> Fingerprints = new();

    /// <summary>Eight hex digits naming these rules (a replay carries them).</summary>
    public string Fingerprint => Fingerprints.GetValue(this, static r => RulesHash.Of(r));

    private static BattleRuleSet FromTuning()
    {
        StrikeKind[] strikes = [StrikeKind.Melee, StrikeKind.Blast, StrikeKind.Laser, StrikeKind.Laser, StrikeKind.Laser, StrikeKind.Melee];
        SearchPattern[] searches =
        [
            SearchPattern.PawnForward, SearchPattern.KnightJumps, SearchPattern.Diagonals, SearchPattern.Lines,
            SearchPattern.DiagonalsAndLines, SearchPattern.Neighbours,
        ];
        var pieces = new PieceRules[6];
        for (var k = 0; k < pieces.Length; k++)
        {
            pieces[k] = new PieceRules((PieceKind)k, BattleTuning.Pieces.Health[k], BattleTuning.Pieces.Damage[k],
                BattleTuning.Pieces.Price[k], BattleTuning.Pieces.Cooldown[k], strikes[k], searches[k]);
        }
        return new BattleRuleSet(
            BattleTuning.RulesRevision,
            BattleTuning.TickSeconds,
            pieces,
            new EconomyRules(BattleTuning.Battle.StartMoney, BattleTuning.Battle.Income, BattleTuning.Battle.IncomeFirstTick,
                BattleTuning.Battle.IncomePeriod, BattleTuning.Battle.MultiplierPeriod),
            new BoardRules(BattleTuning.Board.Size, BattleTuning.Board.CellPitch, BattleTuning.Board.CellColliderHeight,
                BattleTuning.Board.PieceLocalScale, BattleTuning.Board.PieceLocalHeight, BattleTuning.Board.PieceColliderRadius,
                BattleTuning.Board.PieceColliderHeight, BattleTuning.Board.PawnForbiddenCells, BattleTuning.Battle.WhiteKingCell,
                BattleTuning.Battle.BlackKingCell),
            new SearchRules(BattleTuning.Search.FirstRun, BattleTuning.Search.Period, BattleTuning.Search.RayHeight,
                BattleTuning.Search.LineReach, BattleTuning.Search.DiagonalReach, BattleTuning.Search.NearStraightReach,
                BattleTuning.Search.NearDiagonalReach, BattleTuning.Search.KnightLongLeg, BattleTuning.Search.KnightShortLeg,
                BattleTuning.Search.KnightRayHeight, BattleTuning.Search.KnightRayReach),
            new StrikeTiming(BattleTuning.Strike.LaserBeamSeconds, BattleTuning.Strike.MeleeFlashSeconds, BattleTuning.Strike.KnightLead,
                BattleTuning.Strike.KnightBlastToHit, BattleTuning.Strike.KnightAfterHit, BattleTuning.Strike.MovePause,
                BattleTuning.Strike.MoveSpeed, BattleTuning.Strike.RemoveAfterDeath, BattleTuning.Strike.QueenBuildDelay,
                BattleTuning.Animation.IdleLength, BattleTuning.Animation.AttackLength, BattleTuning.Animation.AttackStrikeMoment,
                BattleTuning.Animation.DieLength),
            new PlayerRules(new BuildRules(BattleTuning.Placement.Price.ToArray(), BattleTuning.Placement.Time.ToArray()),
                BattleTuning.Placement.LockThreshold.ToArray(), BattleTuning.Placement.LockPeriod),
            new AiRules(BattleTuning.Ai.StartMoney, new BuildRules(BattleTuning.Ai.Price.ToArray(), BattleTuning.Ai.Time.ToArray()),
                BattleTuning.Ai.IncomeBase, BattleTuning.Ai.IncomePerRank, BattleTuning.Ai.PracticeIncome, BattleTuning.Ai.IncomeFirstTick,
                BattleTuning.Ai.IncomePeriod, BattleTuning.Ai.BuildStartDelay, BattleTuning.Ai.BuildPeriod, BattleTuning.Ai.BuildReserve,
                BattleTuning.Ai.PlayerHoardLow, BattleTuning.Ai.PlayerHoardHigh, BattleTuning.Ai.DefenseDelay,
                BattleTuning.Ai.DefenseRayHeight, BattleTuning.Ai.DefenseRayReach, BattleTuning.Ai.ThreatProbeHeight,
                BattleTuning.Ai.ThreatProbeReach));
    }
}

/// <summary>
/// The text of a rules object, one "path=value" line for every number, flag and name reached from it through its
/// public properties and lists, and the hash of that text.
/// </summary>
internal static class RulesHash
{
    public static string Of(BattleRuleSet rules)
    {
        var lines = new List<string>();
        Walk(rules, "rules", lines);
        lines.Sort(StringComparer.Ordinal);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(string.Join('\n', lines)));
        return Convert.ToHexStringLower(hash.AsSpan(0, 4));
    }

    internal static void Walk(object? value, string path, List<string> lines)
    {
        switch (value)
        {
            case null:
                lines.Add(path + "=null");
                return;
            case float f:
                lines.Add(path + "=" + f.ToString("R", CultureInfo.InvariantCulture));
                return;
            case double d:
                lines.Add(path + "=" + d.ToString("R", CultureInfo.InvariantCulture));
                return;
            case string s:
                lines.Add(path + "=" + s);
                return;
            case Enum e:
                lines.Add(path + "=" + e);
                return;
            case IFormattable n when value.GetType().IsPrimitive:
                lines.Add(path + "=" + n.ToString(null, CultureInfo.InvariantCulture));
                return;
            case bool b:
                lines.Add(path + "=" + (b ? "true" : "false"));
                return;
            case IEnumerable list:
                var i = 0;
                foreach (var item in list) Walk(item, $"{path}[{i++}]", lines);
                lines.Add($"{path}.count={i}");
                return;
        }
        var type = value.GetType();
        if (type.Assembly != typeof(BattleRuleSet).Assembly)
            throw new InvalidOperationException($"{path}: a {type.Name} cannot be part of the battle rules");
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // The fingerprint is the hash of everything else; the compiler's contract property is not a rule.
            if (p.Name is nameof(BattleRuleSet.Fingerprint) or "EqualityContract" || p.GetIndexParameters().Length > 0) continue;
            Walk(p.GetValue(value), path + "." + p.Name, lines);
        }
    }
}
