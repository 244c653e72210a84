using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Simulation;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>The guided practice is a battle a newcomer wins: the plan-following bot beats its AI on every seed.</summary>
public sealed class PracticeBattleTests
{
    /// <summary>
    /// Counted in world time. A battle still running at this point ends the loop with no win, so
    /// the outcome check fails instead of the test hanging.
    /// </summary>
    private const double LimitSeconds = 600;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(42)]
    [InlineData(977)]
    public void The_bot_wins_the_practice(int runSeed)
    {
        var world = GameBoot.CreateWorld(SimulationFixtureTests.Services(),
            new BootOptions(BattleSimulator.BattleSeed(runSeed, 0), GameScenes.Game, Demo: true) { Practice = true });
        world.MakeCurrent();
        var gm = world.Get<GameManager>();
        Assert.True(Practice.IsOn(world));
        Assert.True(gm.aI!.practice);
        Assert.NotNull(world.FindObjectOfType<PracticeGuide>());

        while (world.Time < LimitSeconds && gm.gameActive) world.Step();

        Assert.Equal(GameUI.Outcome.Win, gm.gameUI!.Result);
        // Black still fights back: the practice is an easy battle, not an empty board.
        Assert.True(gm.aI.built.Sum() > 0);
    }

    /// <summary>The AI attacks with nothing in the first minute: the black pieces that come are the lessons' and its defence.</summary>
    [Fact]
    public void A_player_who_only_puts_the_guides_pawn_is_left_alone_by_the_ai_for_the_first_minute()
    {
        var world = GameBoot.CreateWorld(SimulationFixtureTests.Services(), new BootOptions(5, GameScenes.Game) { Practice = true });
        world.MakeCurrent();
        var gm = world.Get<GameManager>();
        var guide = world.FindObjectOfType<PracticeGuide>()!;
        world.StepSeconds(3);
        Assert.True(gm.PlaceWhite((int)PieceKind.Pawn, PracticeGuide.SuggestedCell));
        // The battle takes the pawn at its next step, the guide sees it and lets the AI build from the step after.
        world.StepSeconds(3 / 60.0);
        Assert.True(gm.aI!.FirstBuildReleased);
        Assert.Equal(1, guide.Step);

        world.StepSeconds(60);

        Assert.True(gm.gameActive);
        // At most the pawns the AI answers a strike on its King with (the promotion lesson's queen strikes it).
        Assert.Equal(0, gm.aI.built.Sum() - gm.aI.built[(int)PieceKind.Pawn]);
        var staged = world.Get<Tarnholm.Game.Battle.Replay.ReplayRecorder>().StagedPieces;
        Assert.Equal(staged.Count(s => s.Color == PieceColor.black) + gm.aI.built.Sum(), world.Get<BattleStats>().Black.PlacedTotal);
        // What struck the white King in that minute was a lesson's (the bishop aiming at it, the pawn beside it).
        Assert.InRange(gm.whiteKing!.currentHealth, gm.whiteKing.health * 0.5f, gm.whiteKing.health);
    }
}
