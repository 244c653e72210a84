namespace Tarnholm.Game.Menu.Boards;

/// <summary>
/// One line of a board: its place, who, what they reached, whether it is the player's own line, and where its
/// replay is (a verified battle on the server, or a file kept on this computer); neither when there is none.
/// </summary>
public sealed record BoardRow(long Place, string Name, string Figures, bool You, long? Battle = null, string? LocalReplay = null)
{
    public bool CanWatch => Battle is not null || LocalReplay is not null;
}
