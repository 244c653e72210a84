using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The black side as the battle shows it. The battle simulation plays it: it earns by the player's rank and the
/// income multiplier, and every two seconds may buy a knight, bishop, rook or queen and put it on a free cell that
/// threatens the white King; it keeps more than 1000 in reserve, waits while its own King is attacked and while the
/// player hoards 1900 to 3000, answers hits on its King with a pawn (or a bishop against a knight) on the cell
/// toward the attacker, and builds the queen of a promoted black pawn. This object leaves when the battle is over;
/// taking it out before takes the AI out of the battle.
/// </summary>
public sealed class AI : Component
{
    public int[] price = Tuning.Ai.Price.ToArray();
    public float[] time = Tuning.Ai.Time.ToArray();

    /// <summary>
    /// The practice option, set before the battle's first step: the AI earns a share of what it earns against a
    /// player of rank 0 and holds its first build until <see cref="ReleaseFirstBuild"/>, so the guide can show
    /// placement before anything threatens the player.
    /// </summary>
    public bool practice;

    private GameManager Manager => World.Require<GameManager>(this);

    /// <summary>The training level whose easier income this AI earns (1 and up), or 0 outside training.</summary>
    public int trainingLevel => Manager.Battle.Setup.TrainingLevel;

    /// <summary>The AI's battle money.</summary>
    public int money => Manager.Battle.AiMoney;

    /// <summary>Everything the income ticks have paid so far (kill rewards not included).</summary>
    public int IncomeEarned => Manager.Battle.AiIncomeEarned;

    /// <summary>Black pieces the AI has put on the board, per kind (free queens included).</summary>
    public int[] built => Manager.Battle.AiBuild.Built;

    /// <summary>Whether each kind may be built now (its cooldown has run out).</summary>
    public ReadOnlySpan<bool> pieceActive => Manager.Battle.AiBuild.ReadyKinds;

    /// <summary>Whether a practice AI may start building (always true for the ranked AI).</summary>
    public bool FirstBuildReleased => Manager.Battle.AiReleased;

    /// <summary>Lets the practice AI start building, at this moment of the battle.</summary>
    public void ReleaseFirstBuild() => Manager.ReleaseAi();

    /// <summary>Whether the AI waits this tick: its King is under attack, it is short of its reserve, or the player hoards.</summary>
    public bool Holds() => Manager.Battle.AiHolds();

    protected override void OnDestroy()
    {
        // Taken out while the battle runs (a test of the player's side alone): the battle goes on without an AI.
        // The battle's manager may have gone first (its object destroyed on its own): then there is no battle to leave.
        if (World.TryGet<GameManager>() is { } gm && gm.HasBattle && gm.Battle.AiPresent) gm.Battle.RemoveAi();
    }
}
