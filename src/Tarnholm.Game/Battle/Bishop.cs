namespace Tarnholm.Game.Battle;

/// <summary>Strikes the first piece along each diagonal with its laser.</summary>
public sealed class Bishop : Piece
{
    protected override void FindTargets()
    {
        var o = RayOrigin;
        CastLine(o, R + F, Tuning.Search.DiagonalReach);
        CastLine(o, L + F, Tuning.Search.DiagonalReach);
        CastLine(o, R + B, Tuning.Search.DiagonalReach);
        CastLine(o, L + B, Tuning.Search.DiagonalReach);
    }
}
