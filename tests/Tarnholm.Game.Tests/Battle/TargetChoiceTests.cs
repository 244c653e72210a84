using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>
/// Target choice on hand-made lists of the battle's pieces (the search is not involved): the chooser is a white rook on (1,3); the
/// candidates are black pieces whose positions are set where a case needs them.
/// </summary>
public sealed class TargetChoiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the board and the lists
    /// start fresh every time.
    /// </summary>
    private readonly BattleHarness h = new();
    private readonly Rook me;

    public TargetChoiceTests()
    {
        me = h.Place<Rook>(PieceColor.white, 1, 3);
        h.Frames(2); // the Kings are known from the second frame on
    }

    public void Dispose() => h.Dispose();

    // The candidates share one cell and stand where a case needs them.
    private Piece Candidate<T>(float dx, float dz = 0f) where T : Piece
    {
        var p = h.Gm.ViewOf(h.Battle.Place(Enum.Parse<PieceKind>(typeof(T).Name), PieceColor.black, BattleHarness.Sq(6, 5)))!;
        h.MoveTo(p, me.Transform.Position + new Vector3(dx, 0f, dz));
        return p;
    }

    private void Listed(params Piece[] found)
    {
        foreach (var p in found) me.State!.targets.Add(p.State!);
    }

    private void Unlisted(Piece p) => me.State!.targets.Remove(p.State!);

    private Piece? Choose() => h.Battle.ChooseTarget(me.State!) is { } t ? h.Gm.ViewOf(t) : null;

    [Theory]
    // Distances round to one decimal, halves to even: 4.21 and 4.24 tie, 4.25 joins 4.2, 4.26 does not.
    [InlineData(4.21f, 4.24f, true)]
    [InlineData(4.24f, 4.25f, true)]
    [InlineData(4.24f, 4.26f, false)]
    [InlineData(4.26f, 4.21f, false)]
    public void Near_candidates_tie_after_rounding_and_the_weaker_full_health_wins(float nearRook, float farPawn, bool tie)
    {
        var rook = Candidate<Rook>(nearRook);
        var pawn = Candidate<Pawn>(0f, farPawn);
        Listed(rook, pawn);
        var expected = tie ? pawn : (nearRook < farPawn ? rook : pawn);
        Assert.Same(expected, Choose());
    }

    [Fact]
    public void With_equal_full_health_the_first_listed_wins_a_tie()
    {
        var a = Candidate<Pawn>(4.21f);
        var b = Candidate<Pawn>(-4.24f);
        Listed(b, a);
        Assert.Same(b, Choose());
    }

    [Fact]
    public void Full_health_decides_not_current_health()
    {
        var queen = Candidate<Queen>(2.1f);
        var pawn = Candidate<Pawn>(-2.1f);
        BattleHarness.SetHealth(queen, 1f);
        Listed(queen, pawn);
        Assert.Same(pawn, Choose());
    }

    [Fact]
    public void The_one_attacker_of_my_king_comes_before_the_enemy_king()
    {
        var threat = Candidate<Knight>(8f);
        BattleHarness.StruckBy(h.WhiteKing, threat);
        Listed(h.BlackKing, threat);
        Assert.Same(threat, Choose());
    }

    [Fact]
    public void Among_several_attackers_of_my_king_the_enemy_king_first_then_the_nearest()
    {
        var far = Candidate<Pawn>(10f);
        var near = Candidate<Queen>(4f);
        BattleHarness.StruckBy(h.WhiteKing, far, near, h.BlackKing);

        Listed(far, near, h.BlackKing);
        Assert.Same(h.BlackKing, Choose());

        Unlisted(h.BlackKing);
        Assert.Same(near, Choose());
    }

    [Fact]
    public void The_enemy_king_comes_before_nearer_pieces_when_my_king_is_not_threatened()
    {
        var near = Candidate<Pawn>(2.1f);
        Listed(near, h.BlackKing);
        Assert.Same(h.BlackKing, Choose());
    }

    [Fact]
    public void My_own_attackers_come_before_nearer_bystanders()
    {
        var bystander = Candidate<Pawn>(2.1f);
        var farAttacker = Candidate<Rook>(12f);
        var nearAttacker = Candidate<Bishop>(-6f);
        BattleHarness.StruckBy(me, farAttacker, nearAttacker);
        Listed(bystander, farAttacker, nearAttacker);
        Assert.Same(nearAttacker, Choose());

        // With one attacker in reach it is chosen whatever its distance.
        Unlisted(nearAttacker);
        Assert.Same(farAttacker, Choose());
    }

    [Fact]
    public void Destroyed_entries_are_dropped_and_an_all_destroyed_list_chooses_none()
    {
        var a = Candidate<Pawn>(2.1f);
        var b = Candidate<Knight>(4.2f);
        var c = Candidate<Bishop>(6.3f);
        Listed(a, b, c);
        h.Battle.Remove(a.State!);
        h.Frames(1);
        Assert.Same(b, Choose());
        Assert.Equal([b, c], me.targetPieces);

        h.Battle.Remove(b.State!);
        h.Battle.Remove(c.State!);
        h.Frames(1);
        Assert.Null(Choose());
        Assert.Empty(me.targetPieces);
    }
}
