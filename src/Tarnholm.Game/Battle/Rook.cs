namespace Tarnholm.Game.Battle;

/// <summary>Strikes the first piece along each row and column direction with its laser.</summary>
public sealed class Rook : Piece
{
    protected override void FindTargets()
    {
        if (move) return;
        var o = RayOrigin;
        CastLine(o, F, Tuning.Search.LineReach);
        CastLine(o, B, Tuning.Search.LineReach);
        CastLine(o, R, Tuning.Search.LineReach);
        CastLine(o, L, Tuning.Search.LineReach);
    }
}
