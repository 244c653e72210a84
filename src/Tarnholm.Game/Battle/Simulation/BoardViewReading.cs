namespace Tarnholm.Game.Battle.Simulation;

/// <summary>Fills a <see cref="BoardView"/> from the battle being fought in the scene.</summary>
public static class BoardViewReading
{
    /// <summary>Reads every cell: the living piece on it, if any (after a capture a cell briefly holds two).</summary>
    public static void Read(this BoardView view, GameManager gm) => gm.Battle.ReadBoard(view);
}
