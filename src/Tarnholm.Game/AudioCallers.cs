namespace Tarnholm.Game;

/// <summary>
/// The game's sound effects. The numbers are stable: they index the clip table and are what
/// saved data, logs and tests refer to, so never renumber an entry.
/// </summary>
public enum AudioCallers
{
    click = 0,
    scoreCount = 1,
    pieceDestroy = 2,
    laser = 3,
    sword = 4,
    explose = 5,
    lose = 6,
    start = 7,
    win = 8,
    put = 9,
    buy = 10,
    giftOpen = 11,
    takeItem = 12,
    levelUp = 13,
}
