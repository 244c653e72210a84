using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Simulation;

/// <summary>
/// Shows the demo's white bot at work. The bot plays inside the battle (<see cref="BotWhite"/>): once a second it
/// looks at the board, presses a kind it can pay for, holds it over the chosen cell for a moment and lets go. This
/// shows its press on the piece buttons: the pointer over the cell, the held button and the preview there, gone
/// again when the bot lets go. It decides nothing. Added to a battle that has no bot (a test's), it brings one in.
/// </summary>
public sealed class WhiteBot : Component, IUpdatable
{
    private GameManager gm = null!;
    private PieceBuilder builder = null!;
    private BotWhite? bot;
    private int shownKind = -1;

    protected override void Start()
    {
        gm = GameManager.instance;
        builder = gm.pieceBuilder ?? throw new InvalidOperationException("the bot needs the piece builder");
        bot = gm.White.Inner as BotWhite;
        if (bot is null && gm.White.Inner is null)
        {
            bot = new BotWhite();
            gm.White.Join(bot, gm.Battle);
        }
    }

    public void Update()
    {
        if (bot is null) return;
        var kind = gm.gameActive ? bot.HeldKind : -1;
        if (kind == shownKind) return;
        if (shownKind >= 0) builder.CancelDrag();
        shownKind = -1;
        if (kind < 0 || builder.HeldKind >= 0 || !PointAt(bot.HeldCell)) return;
        builder.ButtonDown(kind);
        if (!builder.clicked[kind]) return;
        builder.Drag(kind);
        shownKind = kind;
    }

    /// <summary>Moves the pointer over a cell's centre; false when the camera does not see the cell there.</summary>
    private bool PointAt(int cell)
    {
        var cam = gm.cam;
        if (cam is null || gm.placeHolders is null) return false;
        var target = gm.placeHolders.GetChild(cell);
        var screen = cam.WorldToScreenPoint(target.Position, World.Input.ScreenSize);
        if (screen.Z <= 0f) return false;
        World.Input.SetPointer(new Vector2(screen.X, screen.Y));
        return builder.CellUnderPointer() == target;
    }
}
