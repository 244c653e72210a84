using System.Collections;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>Strikes its two forward diagonal neighbours; capturing onto the far row makes it a queen.</summary>
public sealed class Pawn : Piece
{
    protected override void FindTargets()
    {
        var o = RayOrigin;
        if (pieceColor == PieceColor.white)
        {
            CastLine(o, R + B, Tuning.Search.NearDiagonalReach);
            CastLine(o, L + B, Tuning.Search.NearDiagonalReach);
        }
        else
        {
            CastLine(o, R + F, Tuning.Search.NearDiagonalReach);
            CastLine(o, L + F, Tuning.Search.NearDiagonalReach);
        }
    }

    protected override IEnumerator AttackParticlee() => MeleeStrike();

    protected internal override IEnumerator Move(Transform targetTransform)
    {
        if (die) yield break;
        var remembered = BeginMove(targetTransform);
        yield return MovePause;
        StartGlide(targetTransform, remembered);
        if (enemyKing is not null && enemyKing.IsAlive) Face(enemyKing.Transform.Position);
        EnemiesNotice();
        var cell = Transform.Parent;
        if (cell is null) yield break;
        var index = cell.GetSiblingIndex();
        var gm = GameManager.instance;
        if (pieceColor == PieceColor.white && index <= 7)
        {
            Promote();
            if (gm.pieceBuilder is not null && gm.pieceBuilder.IsAlive)
                gm.pieceBuilder.StartCoroutine(gm.pieceBuilder.QueenBuild(cell));
        }
        else if (pieceColor == PieceColor.black && index >= Tuning.Board.CellCount - 8)
        {
            Promote();
            if (gm.aI is not null && gm.aI.IsAlive) gm.aI.StartCoroutine(gm.aI.QueenBuild(cell));
        }
    }

    private void Promote()
    {
        Stats?.Promoted();
        StartCoroutine(Death());
    }
}
