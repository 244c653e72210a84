using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Simulation;

/// <summary>Fills a <see cref="BoardView"/> from the battle scene's cells.</summary>
public static class BoardViewReading
{
    /// <summary>Reads every cell: the living piece on it, if any (after a capture a cell briefly holds two).</summary>
    public static void Read(this BoardView view, Transform cells)
    {
        view.Clear();
        for (var c = 0; c < cells.ChildCount && c < view.Kind.Length; c++)
        {
            var cell = cells.GetChild(c);
            view.Occupied[c] = cell.ChildCount > 0;
            for (var j = 0; j < cell.ChildCount; j++)
            {
                var piece = cell.GetChild(j).GameObject.GetComponent<Piece>();
                if (piece is null || piece.die || piece.currentHealth <= 0f) continue;
                view.Kind[c] = piece.id;
                view.Color[c] = piece.pieceColor;
                view.Health[c] = piece.currentHealth;
            }
        }
    }
}
