/*
 * Casts eight lines from a single ray origin: four along F, B, R and L with the line reach, then
 * four along their pairwise sums with the diagonal reach.
 */
namespace Tarnholm.Game.Battle;

/// <summary>The Rook's lines, then the Bishop's diagonals.</summary>
public sealed class Queen : Piece
{
    protected override void FindTargets()
    {
        var o = RayOrigin;
        CastLine(o, F, Tuning.Search.LineReach);
        CastLine(o, B, Tuning.Search.LineReach);
        CastLine(o, R, Tuning.Search.LineReach);
        CastLine(o, L, Tuning.Search.LineReach);
        CastLine(o, R + F, Tuning.Search.DiagonalReach);
        CastLine(o, L + F, Tuning.Search.DiagonalReach);
        CastLine(o, R + B, Tuning.Search.DiagonalReach);
        CastLine(o, L + B, Tuning.Search.DiagonalReach);
    }
}
