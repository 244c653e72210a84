using System.Collections;
using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>
/// Strikes its eight neighbours with a sword. The black King calls for a defence on every hit; a King's death
/// ends the battle.
/// </summary>
public sealed class King : Piece
{
    protected override void FindTargets()
    {
        var o = RayOrigin;
        CastLine(o, F, Tuning.Search.NearStraightReach);
        CastLine(o, B, Tuning.Search.NearStraightReach);
        CastLine(o, R, Tuning.Search.NearStraightReach);
        CastLine(o, L, Tuning.Search.NearStraightReach);
        CastLine(o, R + F, Tuning.Search.NearDiagonalReach);
        CastLine(o, L + F, Tuning.Search.NearDiagonalReach);
        CastLine(o, R + B, Tuning.Search.NearDiagonalReach);
        CastLine(o, L + B, Tuning.Search.NearDiagonalReach);
    }

    private static readonly Vector3[] KnightOffsets =
    [
        F * Tuning.Search.KnightLongLeg + R * Tuning.Search.KnightShortLeg,
        F * Tuning.Search.KnightLongLeg + L * Tuning.Search.KnightShortLeg,
        B * Tuning.Search.KnightLongLeg + R * Tuning.Search.KnightShortLeg,
        B * Tuning.Search.KnightLongLeg + L * Tuning.Search.KnightShortLeg,
        R * Tuning.Search.KnightLongLeg + F * Tuning.Search.KnightShortLeg,
        R * Tuning.Search.KnightLongLeg + B * Tuning.Search.KnightShortLeg,
        L * Tuning.Search.KnightLongLeg + F * Tuning.Search.KnightShortLeg,
        L * Tuning.Search.KnightLongLeg + B * Tuning.Search.KnightShortLeg,
    ];

    private static readonly Vector3[] DiagonalLines = [F + R, B + R, F + L, B + L];
    private static readonly Vector3[] StraightLines = [F, B, L, R];
    private static readonly Vector3[] QueenLines = [F + R, B + R, F + L, B + L, F, B, L, R];

    /// <summary>
    /// The free cells on which a piece of kind <paramref name="i"/> (1 knight … 4 queen) would have this King in
    /// its line of attack: the knight-jump cells, or the cells of the kind's lines from the second cell outward up
    /// to the first occupied one. The neighbouring cell is skipped, so a piece there does not close its line.
    /// </summary>
    public List<Transform> TargetableTransforms(int i)
    {
        var cells = new List<Transform>();
        switch (i)
        {
            case (int)PieceKind.Knight:
                foreach (var o in KnightOffsets)
                {
                    if (ProbeFreeCell(o) is { } cell) cells.Add(cell);
                }
                break;
            case (int)PieceKind.Bishop: AddLines(cells, DiagonalLines); break;
            case (int)PieceKind.Rook: AddLines(cells, StraightLines); break;
            case (int)PieceKind.Queen: AddLines(cells, QueenLines); break;
        }
        return cells;
    }

    private void AddLines(List<Transform> cells, Vector3[] directions)
    {
        foreach (var d in directions)
        {
            for (var k = 2; k <= Tuning.Board.Size; k++)
            {
                var cell = ProbeFreeCell(d * (Tuning.Board.CellPitch * k));
                if (cell is null) break;
                cells.Add(cell);
            }
        }
    }

    /// <summary>The cell below a point at this horizontal offset, when it is on the board and empty.</summary>
    private Transform? ProbeFreeCell(Vector3 offset)
    {
        var origin = Transform.Position + offset + Vector3.UnitY * Tuning.Ai.ThreatProbeHeight;
        if (!World.Physics.Raycast(origin, -Vector3.UnitY, Tuning.Ai.ThreatProbeReach, Tuning.Board.CellMask, out var hit)) return null;
        var cell = hit.Transform;
        return cell.ChildCount == 0 ? cell : null;
    }

    protected override IEnumerator AttackParticlee() => MeleeStrike();

    public override bool TakeDamage(float damage)
    {
        if (currentHealth <= 0f) return false;
        if (pieceColor == PieceColor.black)
        {
            var ai = GameManager.instance.aI;
            if (ai is not null && ai.IsAlive)
            {
                if (enemies.Count > 0 && enemies[0].id == (int)PieceKind.Knight) ai.DefenseWithBishop();
                else ai.DefenseWithPawn();
            }
        }
        return ApplyDamage(damage);
    }

    public override IEnumerator Death()
    {
        PlaySound(AudioCallers.pieceDestroy);
        BeginDying();
        yield return null;
        EndOfLife();
        GameManager.instance.GameOver(pieceColor);
    }
}
