/*
 * Runs a whole battle without a window, the demo bot against the AI, and checks the reported
 * result, then checks the bare starting board that the other battle tests build on.
 */
using Tarnholm.Game.Battle;

namespace Tarnholm.Game.Tests.Battle;

public class DemoTests
{
    [Fact]
    public void The_demo_bot_fights_the_ai_to_a_kings_death_and_reports_it()
    {
        var h = new BattleHarness(demo: true);
        var result = DemoRunner.RunHeadless(h.World, 1200);
        // A winner of "none" would mean that the run ended without a king's death.
        Assert.NotEqual("none", result.Winner);
        Assert.False(h.Gm.gameActive);
        Assert.True(h.Gm.pieceBuilder!.built.Sum() > 0);
        Assert.True(h.Ai.built.Sum() > 0);
        // The two kings count as pieces too, so more than four means at least three were added.
        Assert.True(result.Pieces > 4);
        Assert.True(result.Kills > 2);
        Assert.Matches(@"^battle: winner=(white|black) game_s=\d+\.\d pieces=\d+ kills=\d+ promotions=\d+ speed=\d+x$", result.Line);
    }

    [Fact]
    public void Without_the_demo_only_the_kings_stand_on_the_board()
    {
        var h = new BattleHarness();
        Assert.Equal(2, h.Stats.Pieces);
        Assert.Same(h.Cell(Tuning.Battle.WhiteKingCell), h.WhiteKing.Transform.Parent);
        Assert.Same(h.Cell(Tuning.Battle.BlackKingCell), h.BlackKing.Transform.Parent);
        Assert.Equal(64, h.Gm.placeHolders!.ChildCount);
    }

}
