namespace Tarnholm.Simulation.Tests;

/// <summary>
/// The white side of a battle fought live: what the player, a lesson and the practice guide hand in is taken at the
/// tick and part of the tick it was handed in for, so the battle's own recording plays back to the same battle.
/// </summary>
public class QueuedWhiteTests
{
    private static int Cell(int column, int row) => row * 8 + column;

    // Hands things in between ticks, for the next tick, as a scene does during its step before the battle's.
    private static BattleSim Fight(QueuedWhite white, int ticks)
    {
        var battle = new BattleSim(BattleRuleSet.Standard, new BattleSetup(5, Practice: true), white);
        while (battle.Frame < ticks && battle.Active)
        {
            var next = battle.Frame + 1;
            switch (next)
            {
                case 40:
                    // A key press (Update) and, in the same part of the tick, a lesson's piece after it.
                    white.Place(next, TickPhase.Update, (int)PieceKind.Pawn, Cell(4, 6));
                    white.Stage(next, TickPhase.Update, PieceKind.Rook, PieceColor.white, Cell(0, 6));
                    white.Stage(next, TickPhase.Update, PieceKind.Pawn, PieceColor.black, Cell(0, 4));
                    break;
                case 300:
                    // A lesson's piece before a drop on the board (Input) of the same tick, and the guide's release.
                    white.Stage(next, TickPhase.Input, PieceKind.Bishop, PieceColor.black, Cell(6, 2));
                    white.Place(next, TickPhase.Input, (int)PieceKind.Knight, Cell(3, 5));
                    white.Release(next, TickPhase.Update);
                    break;
                case 900:
                    // The cell is taken by then: refused, and refused again when the file is fought again.
                    white.Place(next, TickPhase.Late, (int)PieceKind.Rook, Cell(4, 6));
                    break;
            }
            battle.Tick();
        }
        return battle;
    }

    [Fact]
    public void A_live_battles_recording_fights_again_to_the_same_battle()
    {
        var white = new QueuedWhite();
        var live = Fight(white, 60 * 60);
        var file = ReplayFile.Parse(SimulatedReplay.Of(live, BattleMode.Practice, cp: 0, DateTime.UnixEpoch).ToBytes());

        Assert.Equal(
            [(40, TickPhase.Update, (int)PieceKind.Pawn), (300, TickPhase.Input, (int)PieceKind.Knight)],
            file.Placements.Select(p => (p.Frame, p.Phase, p.Kind)));
        Assert.Equal(
            [(40, 1, PieceKind.Rook), (40, 1, PieceKind.Pawn), (300, 1, PieceKind.Bishop)],
            file.Staged.Select(s => (s.Frame, s.After, (PieceKind)s.Kind)));
        Assert.Equal(new ReplayMoment(300, TickPhase.Update), file.AiRelease);
        Assert.Equal(1, white.Refused);

        var check = new ReplayCheck(file);
        check.PlayToEnd();
        Assert.Null(check.Mismatch);
        Assert.Equal(live.Recording.Hashes, check.Battle.Recording.Hashes);
        Assert.Equal(live.StateHash(), check.Battle.StateHash());
    }

    [Fact]
    public void A_side_that_joins_a_battle_under_way_begins_at_once_and_plays_beside_the_queue()
    {
        var white = new QueuedWhite();
        var battle = new BattleSim(BattleRuleSet.Standard, new BattleSetup(9), white);
        for (var i = 0; i < 120; i++) battle.Tick();
        var bot = new BotWhite();
        white.Join(bot, battle);
        Assert.Throws<InvalidOperationException>(() => white.Join(new BotWhite(), battle));
        white.Place(battle.Frame + 1, TickPhase.Input, (int)PieceKind.Pawn, Cell(2, 6));
        while (battle.Time < 90 && battle.PlayerBuild.Built.Sum() < 2) battle.Tick();
        Assert.Equal(Cell(2, 6), battle.Recording.Placements[0].Cell);
        Assert.True(battle.PlayerBuild.Built.Sum() > 1, "the bot has placed pieces of its own");
    }
}
