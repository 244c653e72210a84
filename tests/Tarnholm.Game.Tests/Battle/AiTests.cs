using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Simulation;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>The enemy AI: income, when it holds, what and where it builds, and its end with the battle.</summary>
public class AiTests
{
    private static int BlackPieces(BattleHarness h)
    {
        var n = 0;
        for (var c = 0; c < 64; c++)
        {
            var cell = h.Cell(c);
            for (var j = 0; j < cell.ChildCount; j++)
            {
                var p = cell.GetChild(j).GameObject.GetComponent<Piece>();
                if (p is not null && p.pieceColor == PieceColor.black && p is not King) n++;
            }
        }
        return n;
    }

    [Theory]
    [InlineData(0, 1, 5)]
    [InlineData(1, 1, 7)]
    [InlineData(3, 4, 44)]
    [InlineData(10, 2, 50)]
    public void Income_grows_with_the_rank_and_the_multiplier(int rank, int x, int perTick)
    {
        var h = new BattleHarness();
        // The battle takes the player's rank at its first step.
        h.Db.RankNumber = rank;
        h.Frames(1);
        h.Battle.Multiplier = x;
        var money = h.Ai.money;
        h.Battle.AiIncomeTick();
        Assert.Equal(money + perTick, h.Ai.money);
    }

    [Theory]
    [InlineData(1000, 0, false, true)]
    [InlineData(1001, 0, false, false)]
    [InlineData(5000, 1900, false, true)]
    [InlineData(5000, 3000, false, true)]
    [InlineData(5000, 1899, false, false)]
    [InlineData(5000, 3001, false, false)]
    [InlineData(5000, 0, true, true)]
    public void It_holds_on_a_thin_purse_a_hoarding_player_or_an_attacked_king(int money, int playerMoney, bool attacked, bool holds)
    {
        var h = new BattleHarness();
        h.Frames(1);
        h.Battle.AiMoney = money;
        h.Battle.PlayerMoney = playerMoney;
        if (attacked) BattleHarness.StruckBy(h.BlackKing, h.WhiteKing);
        Assert.Equal(holds, h.Ai.Holds());
    }

    [Fact]
    public void With_more_than_its_reserve_it_builds_on_a_threat_cell_of_the_white_king_and_cools_that_kind_down()
    {
        var h = new BattleHarness();
        h.Frames(1);
        h.Battle.AiMoney = 1001 + 900;
        h.Battle.PlayerMoney = 0;
        h.StepUntil(() => BlackPieces(h) > 0, 3);
        var kind = Array.FindIndex(h.Ai.built, n => n > 0);
        Assert.InRange(kind, 1, 4);
        Assert.False(h.Ai.pieceActive[kind]);
        Assert.Equal(1, h.Ai.built.Sum());
        // The piece stands where it has the white King in its move.
        var view = new BoardView();
        view.Read(h.Gm);
        var at = Array.FindIndex(view.Kind, k => k == kind);
        Assert.True(view.Strikes(at, Tuning.Battle.WhiteKingCell));
        h.Step(h.Ai.time[kind] + 0.1);
        Assert.True(h.Ai.pieceActive[kind]);
    }

    [Fact]
    public void The_same_seed_makes_the_same_choices()
    {
        string Run()
        {
            var h = new BattleHarness();
            h.Frames(1);
            h.Battle.AiMoney = 20000;
            h.Battle.PlayerMoney = 0;
            h.Step(12);
            var view = new BoardView();
            view.Read(h.Gm);
            return string.Join(",", view.Kind);
        }
        var first = Run();
        Assert.Equal(first, Run());
        Assert.Contains("1", first.Split(',').Where(k => k is "1" or "2" or "3" or "4"));
    }

    [Fact]
    public void With_no_threat_cell_for_any_kind_it_builds_and_spends_nothing()
    {
        var h = new BattleHarness();
        // White pawns on the second cell of every line of the white King and on its knight jumps; its
        // neighbours stay free, since a piece there would not close a line.
        foreach (var c in new[] { 42, 43, 44, 45, 46, 50, 54, 58, 62 }) h.Place<Pawn>(PieceColor.white, c % 8, c / 8);
        h.Frames(1);
        Assert.Empty(h.Battle.ThreatCells(h.WhiteKing.State!, (PieceKind)(1)));
        Assert.Empty(h.Battle.ThreatCells(h.WhiteKing.State!, (PieceKind)(4)));
        h.Battle.AiMoney = 5000;
        h.Battle.PlayerMoney = 0;
        h.Step(5);
        Assert.Equal(0, h.Ai.built.Sum());
        Assert.True(h.Ai.money >= 5000);
    }

    [Fact]
    public void While_its_king_is_attacked_it_builds_nothing_but_still_defends()
    {
        var h = new BattleHarness();
        var attacker = h.Place<Rook>(PieceColor.white, 4, 4);
        h.StepUntil(() => h.BlackKing.currentHealth < h.BlackKing.health, 5);
        var before = h.Ai.built.Sum();
        h.Battle.AiMoney = 5000;
        h.Battle.PlayerMoney = 0;
        h.Step(1.5);
        Assert.Equal(before + 1, h.Ai.built.Sum());
        Assert.Equal(1, h.Ai.built[(int)PieceKind.Pawn]);
        Assert.Same(attacker, h.BlackKing.enemies[0]);
    }

    [Fact]
    public void It_ends_with_the_battle_income_builds_and_defences_alike()
    {
        var h = new BattleHarness();
        h.Frames(1);
        h.Battle.AiMoney = 5000;
        h.Battle.PlayerMoney = 0;
        BattleHarness.StruckBy(h.BlackKing, h.WhiteKing);
        h.Hurt(h.BlackKing, 1f);
        h.GameOver(PieceColor.black);
        h.Frames(1);
        var money = h.Ai.money;
        var black = BlackPieces(h);
        h.Step(10);
        Assert.False(h.Ai.IsAlive);
        Assert.Equal(money, h.Ai.money);
        Assert.True(BlackPieces(h) <= black);
        Assert.Equal(0, h.Ai.built.Sum());
    }
}

[Collection(WholeMachineCollection.Name)]
public class SimulationTests
{
    private static GameServices Services()
    {
        var log = new MemoryLog();
        return new GameServices
        {
            Log = log,
            Preferences = new Platform.Storage.MemoryPreferences(),
            Settings = LayeredSettings.Load(Path.Combine(Path.GetTempPath(), "tarnholm-no-such-settings.json"), log, environment: _ => null),
            Analytics = new MemoryAnalytics(),
            Audio = new Platform.Audio.SilentAudioOutput(),
        };
    }

    [Fact]
    public void The_same_seed_gives_the_same_battles_and_summary()
    {
        var options = new SimulationOptions(4, 11);
        var (a, first) = BattleSimulator.Run(options, Services);
        var (b, second) = BattleSimulator.Run(options with { Parallel = false }, Services);
        Assert.Equal(a.Select(o => o.Line(json: true)), b.Select(o => o.Line(json: true)));
        Assert.Equal(first with { Speed = 0 }, second with { Speed = 0 });
        Assert.Equal(4, first.WhiteWins + first.BlackWins + first.Unfinished);
        Assert.All(a, o => Assert.True(o.GameSeconds <= options.LimitSeconds + 0.1));
        Assert.All(a, o => Assert.True(o.WhiteBuilt.Sum() > 0 && o.BlackBuilt.Sum() > 0));
    }

    [Fact]
    public void The_json_summary_carries_the_keys_tools_read()
    {
        var summary = new SimulationSummary(2, 1, 1, 0, 200.5, 150, 251, 9000);
        using var doc = System.Text.Json.JsonDocument.Parse(summary.Line(json: true));
        foreach (var key in new[] { "battles", "whiteWins", "blackWins", "unfinished", "meanGameSeconds", "minGameSeconds", "maxGameSeconds", "speed" })
            Assert.True(doc.RootElement.TryGetProperty(key, out _), key);
        Assert.Equal(2, doc.RootElement.GetProperty("battles").GetInt32());
        var battle = new BattleOutcome(1, 5, "white", 183.24, [3, 1, 0, 2, 1], [1, 0, 2, 1, 0], 17);
        Assert.Equal("battle 1: winner=white game_s=183.2 white=P3/N1/B0/R2/Q1 black=P1/N0/B2/R1/Q0 cp=17", battle.Line(json: false));
    }
}
