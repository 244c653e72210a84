namespace Tarnholm.Game.Battle;

/// <summary>
/// The board's threats read from the battle scene: each living piece of the side asked for, on its board cell,
/// is searched from where it stands with <see cref="AttackReach"/>, the same rays, reaches and stops its own
/// target search uses.
/// </summary>
public sealed class SceneBoardThreats(GameManager gm) : IBoardThreats
{
    private readonly List<Piece> reached = new(8);
    private readonly List<int> cells = new(32);

    public void Find(PieceColor side, CellThreats into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var board = gm.placeHolders;
        if (board is null) return;
        for (var i = 0; i < board.ChildCount; i++)
        {
            var cell = board.GetChild(i);
            for (var k = 0; k < cell.ChildCount; k++)
            {
                if (cell.GetChild(k).GameObject.GetComponent<Piece>() is not { } piece) continue;
                if (piece.pieceColor != side || piece.die || !Piece.Exists(piece)) continue;
                var kind = (PieceKind)piece.id;
                AttackReach.Find(gm.World, kind, side, piece.Transform.Position, reached, cells);
                for (var c = 0; c < cells.Count; c++) into.Add(cells[c], kind);
            }
        }
    }
}
