using System.Numerics;

namespace Tarnholm.Simulation;

/// <summary>
/// The black side: every two seconds it may buy a knight, bishop, rook or queen and put it on a free cell that
/// threatens the white King; it keeps a reserve, waits while its own King is attacked and while the player hoards,
/// answers hits on its King with a pawn (or a bishop against a knight) and builds the queen of a promoted pawn.
/// </summary>
public sealed partial class BattleSim
{
    private readonly int[] candidates = new int[4];
    private int candidateCount;

    private static readonly Vector3[] DiagonalLines = [F + R, B + R, F + L, B + L];
    private static readonly Vector3[] StraightLines = [F, B, L, R];
    private static readonly Vector3[] QueenLines = [F + R, B + R, F + L, B + L, F, B, L, R];

    private Wait AiBuildStep(Process p, out float seconds)
    {
        seconds = 0f;
        if (p.Step == 0)
        {
            candidateCount = 0;
            for (var k = (int)PieceKind.Knight; k <= (int)PieceKind.Queen; k++)
            {
                if (AiMoney >= AiBuild.Price(k) && AiBuild.Ready(k)) candidates[candidateCount++] = k;
            }
            p.Arg = candidateCount;
            p.Step = 1;
        }
        // The list stays as it was built while the AI waits; only the hold condition is looked at again.
        if (p.Arg > 0 && AiHolds()) return Wait.NextTick;
        if (p.Arg > 0) BuildOne(p.Arg);
        p.Step = 0;
        seconds = Rules.Ai.BuildPeriod;
        return Wait.Seconds;
    }

    /// <summary>Whether the AI waits this tick: its King is under attack, it is short of its reserve, or the player hoards.</summary>
    public bool AiHolds()
    {
        if (BlackKing.enemies.Count > 0) return true;
        if (AiMoney <= Rules.Ai.BuildReserve) return true;
        return Rules.Ai.PlayerHoards(PlayerMoney);
    }

    private void BuildOne(int count)
    {
        var kind = candidates[Range(0, count)];
        var target = WhiteKing;
        if (!target.OnBoard) return;
        var cells = ThreatCells(target, (PieceKind)kind);
        if (cells.Count == 0) return;
        var cell = cells[Range(0, cells.Count)];
        var bought = Place((PieceKind)kind, PieceColor.black, cell);
        AiBuild.Built[kind]++;
        AiMoney -= AiBuild.Price(kind);
        Stats.Spent(PieceColor.black, AiBuild.Price(kind));
        Happened?.Invoke(new BattleEvent(BattleEventKind.Bought, Frame, Phase, bought, null, AiBuild.Price(kind), cell, 0f));
        StartProcess(ProcessKind.AiCooldown, null, ai: true, arg: kind);
    }

    private int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    private void Defend(int kind, bool knightOnly)
    {
        var king = BlackKing;
        if (!king.OnBoard || king.enemies.Count == 0) return;
        var first = king.enemies[0];
        if (knightOnly && first.Kind != PieceKind.Knight) return;
        var kingPos = king.Position;
        var toward = first.Position - kingPos;
        var d = toward.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(toward);
        var origin = kingPos + Vector3.UnitY * Rules.Ai.DefenseRayHeight + d * Rules.Board.CellPitch;
        var cell = Geometry.CellBelow(origin, Rules.Ai.DefenseRayReach);
        if (cell < 0) return;
        if (cells[cell].Count != 0 || AiMoney < AiBuild.Price(kind) || !AiBuild.Ready(kind)) return;
        var bought = Place((PieceKind)kind, PieceColor.black, cell);
        AiBuild.Built[kind]++;
        AiMoney -= AiBuild.Price(kind);
        Stats.Spent(PieceColor.black, AiBuild.Price(kind));
        Happened?.Invoke(new BattleEvent(BattleEventKind.Bought, Frame, Phase, bought, null, AiBuild.Price(kind), cell, 0f));
        StartProcess(ProcessKind.AiCooldown, null, ai: true, arg: kind);
    }

    /// <summary>
    /// The free cells on which a piece of <paramref name="kind"/> (knight … queen) would have <paramref name="king"/>
    /// in its line of attack: the knight-jump cells, or the cells of the kind's lines from the second cell outward up
    /// to the first occupied one. The neighbouring cell is skipped, so a piece there does not close its line.
    /// The list is the battle's own and is refilled by the next call.
    /// </summary>
    public IReadOnlyList<int> ThreatCells(PieceState king, PieceKind kind)
    {
        threatCells.Clear();
        var s = Rules.Search;
        switch (kind)
        {
            case PieceKind.Knight:
                ProbeKnight(king, F * s.KnightLongLeg + R * s.KnightShortLeg);
                ProbeKnight(king, F * s.KnightLongLeg + L * s.KnightShortLeg);
                ProbeKnight(king, B * s.KnightLongLeg + R * s.KnightShortLeg);
                ProbeKnight(king, B * s.KnightLongLeg + L * s.KnightShortLeg);
                ProbeKnight(king, R * s.KnightLongLeg + F * s.KnightShortLeg);
                ProbeKnight(king, R * s.KnightLongLeg + B * s.KnightShortLeg);
                ProbeKnight(king, L * s.KnightLongLeg + F * s.KnightShortLeg);
                ProbeKnight(king, L * s.KnightLongLeg + B * s.KnightShortLeg);
                break;
            case PieceKind.Bishop: AddLines(king, DiagonalLines); break;
            case PieceKind.Rook: AddLines(king, StraightLines); break;
            case PieceKind.Queen: AddLines(king, QueenLines); break;
        }
        return threatCells;
    }

    private void ProbeKnight(PieceState king, Vector3 offset)
    {
        var cell = ProbeFreeCell(king, offset);
        if (cell >= 0) threatCells.Add(cell);
    }

    private void AddLines(PieceState king, Vector3[] directions)
    {
        foreach (var d in directions)
        {
            for (var k = 2; k <= Rules.Board.Size; k++)
            {
                var cell = ProbeFreeCell(king, d * (Rules.Board.CellPitch * k));
                if (cell < 0) break;
                threatCells.Add(cell);
            }
        }
    }

    /// <summary>The cell below a point at this horizontal offset from the King, when it is on the board and empty.</summary>
    private int ProbeFreeCell(PieceState king, Vector3 offset)
    {
        var origin = king.Position + offset + Vector3.UnitY * Rules.Ai.ThreatProbeHeight;
        var cell = Geometry.CellBelow(origin, Rules.Ai.ThreatProbeReach);
        return cell >= 0 && cells[cell].Count == 0 ? cell : -1;
    }
}
