using System.Collections;
using Tarnholm.Game.Menu;
using Tarnholm.Platform.Audio;

namespace Tarnholm.Game.Battle;

/// <summary>
/// Strikes its eight neighbours with a sword. The black King calls for a defence on every hit; a King's death
/// ends the battle.
/// </summary>
public sealed class King : Piece
{
    public void TargetFind()
    {
        targetPieces.Clear();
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
