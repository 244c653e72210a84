using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Simulation;

/// <summary>
/// Plays white the way a player does: it points at a cell, presses a piece button, drags, holds a moment and
/// releases, all through <see cref="PieceBuilder"/>'s own operations, so it pays prices, waits out cooldowns and
/// can only use cells the pointer can reach. What it places where is <see cref="BotPlanner"/>'s choice.
/// </summary>
public sealed class WhiteBot : Component, IUpdatable
{
    private const float DefaultThinkPeriod = 1f;
    private const float DefaultHoldSeconds = 0.3f;

    private readonly BoardView view = new();
    private readonly BotPlanner planner = new(Tarnholm.Simulation.BattleRuleSet.Standard);
    private GameManager gm = null!;
    private PieceBuilder builder = null!;
    private float nextThink;
    private int heldKind = -1;
    private int heldCell = -1;
    private float releaseAt;

    /// <summary>Seconds between two looks at the board.</summary>
    public float ThinkPeriod { get; set; } = DefaultThinkPeriod;

    /// <summary>How long a drag is held over its cell before the release.</summary>
    public float HoldSeconds { get; set; } = DefaultHoldSeconds;

    protected override void Start()
    {
        gm = GameManager.instance;
        builder = gm.pieceBuilder ?? throw new InvalidOperationException("the bot needs the piece builder");
        nextThink = (float)World.Time + ThinkPeriod;
    }

    public void Update()
    {
        if (!gm.gameActive || gm.placeHolders is null) return;
        var now = (float)World.Time;
        if (heldKind >= 0)
        {
            if (now < releaseAt) return;
            PointAt(heldCell);
            builder.Drag(heldKind);
            builder.ButtonUp(heldKind);
            heldKind = -1;
            return;
        }
        if (now < nextThink) return;
        nextThink = now + ThinkPeriod;
        if (builder.HeldKind >= 0) return;
        view.Read(gm.placeHolders);
        var (kind, cell) = planner.Choose(view, builder.pieceActive, builder.price, gm.Money);
        if (kind < 0 || !PointAt(cell)) return;
        builder.ButtonDown(kind);
        if (!builder.clicked[kind]) return;
        builder.Drag(kind);
        heldKind = kind;
        heldCell = cell;
        releaseAt = now + HoldSeconds;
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
