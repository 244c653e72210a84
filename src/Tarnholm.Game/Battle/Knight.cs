using System.Collections;

namespace Tarnholm.Game.Battle;

/// <summary>Jumps: finds pieces only on its eight L-shaped landing cells and strikes them with a delayed blast.</summary>
public sealed class Knight : Piece
{
    protected override void FindTargets()
    {
        var p = Transform.Position;
        CastKnight(p, F, R);
        CastKnight(p, F, L);
        CastKnight(p, B, R);
        CastKnight(p, B, L);
        CastKnight(p, R, F);
        CastKnight(p, R, B);
        CastKnight(p, L, F);
        CastKnight(p, L, B);
    }

    protected override IEnumerator AttackParticlee() => DelayedBlast();
}
