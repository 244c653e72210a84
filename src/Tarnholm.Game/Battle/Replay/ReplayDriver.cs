using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Replay;

/// <summary>
/// Plays a file's placements back: the battle takes each in the frame and the part of the frame it was made in
/// (the input phase for a press on the board, Update for keys and the bot), puts the lessons' pieces where they
/// came among them and lets the practice AI build where the file says. Nothing else touches the battle.
/// </summary>
public sealed class ReplayDriver : Component
{
    private RecordedWhite side = null!;

    /// <summary>The white side that plays the file's placements, for the battle's owner.</summary>
    public static RecordedWhite SideFor(ReplayFile file)
    {
        var placements = new List<WhitePlacement>(file.Placements.Count);
        foreach (var p in file.Placements) placements.Add(new WhitePlacement(p.Frame, p.Phase, p.Kind, p.Cell));
        var staged = new List<StagedPiece>(file.Staged.Count);
        foreach (var s in file.Staged) staged.Add(new StagedPiece(s.Frame, s.Phase, s.After, s.Color, (PieceKind)s.Kind, s.Cell));
        return new RecordedWhite(placements, file.AiRelease is { } r ? (r.Frame, r.Phase) : null, staged);
    }

    /// <summary>Placements the battle would not take: the replay has parted from the recording.</summary>
    public int Refused => side.Refused;

    /// <summary>The frame of the first refused placement, or 0.</summary>
    public int FirstRefusedFrame => side.FirstRefusedFrame;

    protected override void Awake()
    {
        var gm = World.Get<GameManager>();
        side = gm.White.Inner as RecordedWhite ?? throw new InvalidOperationException("the battle does not play a replay");
        // The practice's AI earns its own low income and waits for the guide, whose release the file holds.
        if (World.Get<BattleSession>().Mode == BattleMode.Practice && gm.aI is { } ai) ai.practice = true;
    }
}
