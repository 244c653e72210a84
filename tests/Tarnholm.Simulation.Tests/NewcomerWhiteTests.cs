/*
 * Fights battles with a scripted white side and checks where its first piece lands and that a seed
 * settles the whole battle. FirstPlacement ticks until white creates a piece, and Board reads the
 * position for the strike checks. The repeat tests boil a battle down to a string and compare two
 * runs, so a difference in any printed part fails them.
 */
namespace Tarnholm.Simulation.Tests;

/// <summary>The screen-only newcomers of "simulate --bot": what they place, read from the preview and the danger shading.</summary>
public class NewcomerWhiteTests
{
    private static readonly BattleRuleSet Rules = BattleRuleSet.Standard;

    private static int Cell(int row, int column) => row * 8 + column;

    /// <summary>A battle whose enemy does not build, with a black rook guarding the cells beside the black King on row 1.</summary>
    private static (BattleSim Battle, PieceState Placed) FirstPlacement(NewcomerPlan plan)
    {
        // With the enemy not building, the rook put down next is the only black piece besides the
        // King.
        var battle = new BattleSim(Rules, new BattleSetup(3, AiBuilds: false), new NewcomerWhite(plan, 11));
        battle.Put(PieceKind.Rook, PieceColor.black, Cell(1, 0));
        PieceState? placed = null;
        // Subscribed before the first tick, so no creation during the ticks is missed. The ??=
        // keeps the first piece if a later event brings another.
        battle.Happened += e =>
        {
            if (e.Kind == BattleEventKind.Created && e.Piece is { Color: PieceColor.white, Kind: not PieceKind.King } p) placed ??= p;
        };
        while (placed is null && battle.Time < 60) battle.Tick();
        // The loop gives up after 60 battle seconds, and a side that placed nothing fails here.
        Assert.NotNull(placed);
        return (battle, placed);
    }

    private static BoardView Board(BattleSim battle)
    {
        var view = new BoardView();
        battle.ReadBoard(view);
        return view;
    }

    [Theory]
    [InlineData(NewcomerPlan.Cheapest)]
    [InlineData(NewcomerPlan.Careful)]
    [InlineData(NewcomerPlan.Planned)]
    public void The_first_piece_strikes_the_black_king_and_a_careful_one_stands_where_nothing_strikes_it(NewcomerPlan plan)
    {
        var (battle, placed) = FirstPlacement(plan);
        var view = Board(battle);
        Assert.True(view.Strikes(placed.Cell, battle.BlackKing.Cell), $"{placed} does not strike the black King");
        // Emptiness is tested before colour, so an empty cell never counts as black. The black
        // King counts as a striker too, which makes the cells around it forbidden to the careful
        // plans.
        var struck = Enumerable.Range(0, 64).Any(b => view.Kind[b] != BoardView.Empty && view.Color[b] == PieceColor.black && view.Strikes(b, placed.Cell));
        if (plan == NewcomerPlan.Cheapest)
            Assert.Equal(PieceKind.Pawn, placed.Kind);
        else
            Assert.False(struck, $"{placed} stands on a striped cell");
    }

    [Fact]
    public void The_same_seed_plays_the_same_battle()
    {
        static string Play(int seed)
        {
            // One seed feeds both the battle and its white side. The 400 second cap ends a battle
            // that nobody wins.
            var battle = new BattleSim(Rules, new BattleSetup(seed), new NewcomerWhite(NewcomerPlan.Planned, seed));
            while (battle.Active && battle.Time < 400) battle.Tick();
            return $"{battle.Winner} {battle.Time:0.00} {string.Join('/', battle.PlayerBuild.Built.ToArray())}";
        }

        Assert.Equal(Play(5), Play(5));
        Assert.True(NewcomerWhite.TryParse("careful", out var plan) && plan == NewcomerPlan.Careful);
        // A number as text must be refused, although Enum.TryParse on its own would accept it.
        Assert.False(NewcomerWhite.TryParse("7", out _));
    }
    [Theory]
    [InlineData(NewcomerPlan.Suggested, false)]
    [InlineData(NewcomerPlan.Planned, true)]
    public void A_screen_side_plays_the_same_battle_for_a_seed_at_either_pace(NewcomerPlan plan, bool botPace)
    {
        string Play(int seed)
        {
            var pace = botPace ? PlayerPace.Bot : PlayerPace.Person;
            var battle = new BattleSim(Rules, new BattleSetup(seed, Rank: 1), new NewcomerWhite(plan, seed, pace));
            while (battle.Active && battle.Time < 400) battle.Tick();
            // The state hash also catches two battles that agree on winner, time and pieces built
            // but differ on the board.
            return $"{battle.Winner} {battle.Time:0.00} {battle.StateHash()} {string.Join('/', battle.PlayerBuild.Built.ToArray())}";
        }

        Assert.Equal(Play(8), Play(8));
        // Without this a side that ignored its seed would pass. The seed goes to both the setup
        // and the side, so the difference does not tell which of them caused it.
        Assert.NotEqual(Play(8), Play(9));
        Assert.True(NewcomerWhite.TryParse("suggested", out var parsed) && parsed == NewcomerPlan.Suggested);
    }

    [Fact]
    public void The_bot_at_a_persons_pace_plays_the_same_battle_for_a_seed_and_its_own_pace_is_as_before()
    {
        static string Play(IWhiteSide side)
        {
            // The setup seed stays at 6, so a difference between two strings can come only from
            // the side passed in.
            var battle = new BattleSim(Rules, new BattleSetup(6), side);
            while (battle.Active && battle.Time < 400) battle.Tick();
            return $"{battle.Winner} {battle.Time:0.00} {battle.StateHash()}";
        }

        Assert.Equal(Play(new BotWhite(PlayerPace.Person, 3)), Play(new BotWhite(PlayerPace.Person, 3)));
        // Seed 99 must change nothing at the bot's own pace, while the next check shows that a
        // person's pace does change the battle.
        Assert.Equal(Play(new BotWhite()), Play(new BotWhite(PlayerPace.Bot, 99)));
        Assert.NotEqual(Play(new BotWhite()), Play(new BotWhite(PlayerPace.Person, 3)));
    }
}
