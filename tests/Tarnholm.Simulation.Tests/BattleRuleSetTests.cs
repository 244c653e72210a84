/*
 * Varies copies of the standard rule set to show that its fingerprint depends on values at every
 * depth tried, and checks the income, hoarding and cooldown sums at their limits. The changes live
 * in a dictionary whose keys are the theory's cases, so a new entry there becomes a new test case
 * by itself.
 */
namespace Tarnholm.Simulation.Tests;

/// <summary>The rules object: its fingerprint sees every rule in it, and the small sums of the economy.</summary>
public class BattleRuleSetTests
{
    private static readonly BattleRuleSet S = BattleRuleSet.Standard;

    /// <summary>
    /// Works on a copy because the list belongs to the standard rules that the other tests share.
    /// </summary>
    private static T[] With<T>(IReadOnlyList<T> list, int index, T value)
    {
        var copy = list.ToArray();
        copy[index] = value;
        return copy;
    }

    /// <summary>One rule changed somewhere deep in the object, as a later build might change it.</summary>
    public static TheoryData<string> Changes() => new(ChangedRules.Keys);

    /// <summary>
    /// Each entry is a function, so a changed rule set is built only when its case runs. The nested
    /// with-expressions copy every level down to the changed value and leave S as it was.
    /// </summary>
    private static readonly Dictionary<string, Func<BattleRuleSet>> ChangedRules = new()
    {
        ["revision"] = () => S with { Revision = S.Revision + 1 },
        ["a rook's damage"] = () => S with { Pieces = With(S.Pieces, 3, S.Pieces[3] with { Damage = 56f }) },
        ["a pawn's strike"] = () => S with { Pieces = With(S.Pieces, 0, S.Pieces[0] with { Strike = StrikeKind.Laser }) },
        ["the AI's bishop lock"] = () => S with { Ai = S.Ai with { Build = S.Ai.Build with { Cooldown = With(S.Ai.Build.Cooldown, 2, 6.6f) } } },
        ["the player's queen price"] = () => S with { Player = S.Player with { Build = S.Player.Build with { Price = With(S.Player.Build.Price, 4, 999) } } },
        ["a kind fewer"] = () => S with { Pieces = S.Pieces.Take(5).ToArray() },
        ["the strike moment"] = () => S with { Timing = S.Timing with { AttackStrikeMoment = 0.31f } },
        ["the board's pitch"] = () => S with { Board = S.Board with { CellPitch = 2.2f } },
        ["the search period"] = () => S with { Search = S.Search with { Period = 0.2f } },
        ["the multiplier period"] = () => S with { Economy = S.Economy with { MultiplierPeriod = 90f } },
        ["the fixed step"] = () => S with { TickSeconds = 1f / 30f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_rule_changed_anywhere_in_the_object_changes_the_fingerprint(string change)
    {
        var changed = ChangedRules[change]();
        Assert.Matches("^[0-9a-f]{8}$", changed.Fingerprint);
        Assert.NotEqual(S.Fingerprint, changed.Fingerprint);
    }

    /// <summary>
    /// The arrays are new objects with equal contents, so a fingerprint taken from references
    /// instead of values would differ here.
    /// </summary>
    [Fact]
    public void The_same_rules_built_again_have_the_same_fingerprint()
    {
        var copy = S with { Pieces = S.Pieces.ToArray(), Ai = S.Ai with { Build = new BuildRules(S.Ai.Build.Price.ToArray(), S.Ai.Build.Cooldown.ToArray()) } };
        Assert.Equal(S.Fingerprint, copy.Fingerprint);
    }

    /// <summary>
    /// The player earns 10 * x and the enemy 5 + 2 * rank, or 1 in the practice row: rank 3 gives
    /// 11. In the last row 10 * 2^30 and 5 + 2 * int.MaxValue both exceed an int, and the results
    /// must stop at int.MaxValue instead of wrapping to a wrong sum.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, 10, 5)]
    [InlineData(4, 3, false, 40, 11)]
    [InlineData(8, 0, true, 80, 1)]
    [InlineData(1 << 30, int.MaxValue, false, int.MaxValue, int.MaxValue)]
    public void Income_ticks_grow_with_the_multiplier_and_rank_and_stop_at_the_top_of_the_range(int x, int rank, bool practice, int player, int aiPerTick)
    {
        Assert.Equal(player, S.Economy.IncomeTick(x));
        Assert.Equal(aiPerTick, S.Ai.IncomePerTick(rank, practice));
    }

    /// <summary>
    /// Both ends count as hoarding; one coin outside either end does not.
    /// </summary>
    [Theory]
    [InlineData(1899, false)]
    [InlineData(1900, true)]
    [InlineData(3000, true)]
    [InlineData(3001, false)]
    public void The_ai_waits_while_the_player_hoards_between_both_ends(int money, bool hoards) =>
        Assert.Equal(hoards, S.Ai.PlayerHoards(money));

    [Fact]
    public void Build_locks_are_counted_in_whole_milliseconds()
    {
        // 6.5004 s is 6500.4 ms, which becomes 6500 ms and reads back as 6.5 s.
        var rules = new BuildRules([100], [6.5004f]);
        Assert.Equal(6.5f, rules.CooldownSeconds(0));
    }
}
