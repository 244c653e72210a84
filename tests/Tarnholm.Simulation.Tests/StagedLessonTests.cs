/*
 * Checks that pieces staged in a practice battle are recorded with their moment, and that fighting
 * the file again gives the same state hashes. Fought runs a battle against a scripted white side
 * and turns it into a replay file; the tests parse that file as it is, or edit its text lines and
 * reseal them first, and ReplayCheck plays the result. The last test stages pieces on a battle
 * directly, with no file. The script and the expected records share frames and cells, so they must
 * change together.
 */
namespace Tarnholm.Simulation.Tests;

/// <summary>The pieces the practice's lessons put on the board: kept in the replay with their moments, and fought again.</summary>
public class StagedLessonTests
{
    private static readonly BattleRuleSet Rules = BattleRuleSet.Standard;

    /// <summary>
    /// Row comes first: Cell(6, 4) is 6 * 8 + 4 = 52.
    /// </summary>
    private static int Cell(int row, int column) => row * 8 + column;

    /// <summary>A practice whose white side places a pawn and, in the same part of the same tick, stages a lesson after it.</summary>
    private sealed class Lessons : IWhiteSide
    {
        /// <summary>
        /// Results of the Stage calls in call order, refusals included, so this list has four
        /// entries while the file has three records.
        /// </summary>
        public readonly List<bool> Staged = [];
        public PieceKind? OnVictimCell;

        public void Begin(BattleSim battle)
        {
        }

        public void Act(BattleSim battle, TickPhase phase)
        {
            if (phase == TickPhase.Input && battle.Frame == 30) battle.ReleaseAi();
            if (phase != TickPhase.Update) return;
            switch (battle.Frame)
            {
                // PlaceWhite runs before both Stage calls, so one placement has been made by then
                // and both records carry 1 as their order number.
                case 120:
                    battle.PlaceWhite((int)PieceKind.Pawn, Cell(6, 4));
                    Staged.Add(battle.Stage(PieceKind.Rook, PieceColor.white, Cell(6, 0)));
                    Staged.Add(battle.Stage(PieceKind.Pawn, PieceColor.black, Cell(4, 0)));
                    break;
                case 600:
                    // Taken: the rook took the pawn and stands there now.
                    OnVictimCell = battle.PiecesOn(Cell(4, 0)) is [var only] && only.Color == PieceColor.white ? only.Kind : null;
                    // Refused, because the white rook stands on this cell; the bishop one column
                    // over is accepted. Both calls come before this tick's pawn, so the bishop's
                    // record still counts one placement.
                    Staged.Add(battle.Stage(PieceKind.Bishop, PieceColor.black, Cell(4, 0)));
                    Staged.Add(battle.Stage(PieceKind.Bishop, PieceColor.black, Cell(4, 1)));
                    battle.PlaceWhite((int)PieceKind.Pawn, Cell(6, 3));
                    break;
            }
        }
    }

    private static ReplayFile Fought(out BattleSim battle, out Lessons lessons)
    {
        lessons = new Lessons();
        battle = new BattleSim(Rules, new BattleSetup(7, Practice: true), lessons);
        while (battle.Active && battle.Time < 400) battle.Tick();
        return SimulatedReplay.Of(battle, BattleMode.Practice, cp: 0, new DateTime(2026, 5, 1, 12, 0, 0));
    }

    [Fact]
    public void A_practices_staged_pieces_are_written_with_their_moment_and_fought_again_to_the_same_hashes()
    {
        var written = Fought(out var battle, out var lessons);
        Assert.Equal([true, true, false, true], lessons.Staged);
        Assert.Equal(
            [
                new ReplayStaged(120, TickPhase.Update, 1, PieceColor.white, (int)PieceKind.Rook, Cell(6, 0)),
                new ReplayStaged(120, TickPhase.Update, 1, PieceColor.black, (int)PieceKind.Pawn, Cell(4, 0)),
                new ReplayStaged(600, TickPhase.Update, 1, PieceColor.black, (int)PieceKind.Bishop, Cell(4, 1)),
            ],
            written.Staged);
        // The rook took the pawn and stepped onto its cell.
        Assert.Equal(PieceKind.Rook, lessons.OnVictimCell);

        var file = ReplayFile.Parse(written.ToBytes());
        Assert.Equal(written.Staged, file.Staged);
        // The battle is fought anew from the parsed file; equal hash lists show that the staged
        // pieces went in at the same points as before.
        var check = new ReplayCheck(file);
        check.PlayToEnd();
        Assert.Null(check.Mismatch);
        Assert.Equal(battle.Recording.Hashes, check.Battle.Recording.Hashes);
    }

    [Fact]
    public void A_staged_piece_that_goes_before_the_placement_it_came_after_parts_the_battle_from_its_file()
    {
        // The bishop is moved onto the cell of the pawn placed in its moment, and said to come before it.
        var lines = ReplayText.Lines(Fought(out _, out _));
        var at = lines.FindIndex(l => l.StartsWith("s 600 ", StringComparison.Ordinal));
        // With the bishop on cell 51 first, the pawn placed there in the same tick meets an
        // occupied cell. The text is still well formed, so Parse accepts it and the difference
        // shows when the battle is fought.
        lines[at] = $"s 600 {(int)TickPhase.Update} 1 {(int)PieceColor.black} {(int)PieceKind.Bishop} {Cell(6, 3)}";
        var check = new ReplayCheck(ReplayFile.Parse(ReplayText.Resealed(lines)));
        check.PlayToEnd();
        Assert.NotNull(check.Mismatch);
    }

    [Theory]
    [InlineData("mode ranked", "a staged piece outside a practice battle")]
    [InlineData("after", "staged pieces out of order")]
    [InlineData("colour", "a staged piece off the board")]
    [InlineData("king", "a staged piece off the board")]
    public void A_staged_piece_outside_the_practice_or_off_the_board_is_refused(string edit, string reason)
    {
        var lines = ReplayText.Lines(Fought(out _, out _));
        var at = lines.FindIndex(l => l.StartsWith("s ", StringComparison.Ordinal));
        // Fields by index: 1 the tick, 2 the phase, 3 the order number, 4 the colour, 5 the kind,
        // 6 the cell.
        var f = lines[at].Split(' ');
        switch (edit)
        {
            case "mode ranked":
                lines[lines.IndexOf("mode practice")] = edit;
                lines.RemoveAll(l => l.StartsWith("r ", StringComparison.Ordinal));
                break;
            // The next record, in the same tick and phase, still says 1, so the order numbers
            // would fall from 9 to 1.
            case "after": f[3] = "9"; break;
            case "colour": f[4] = "2"; break;
            case "king": f[5] = "5"; break;
        }
        // Removing the r lines can shift the list, so in the ranked case nothing is written back
        // through at.
        if (edit != "mode ranked") lines[at] = string.Join(' ', f);
        var refused = Assert.Throws<ReplayRefusedException>(() => ReplayFile.Parse(ReplayText.Resealed(lines)));
        Assert.Contains(reason, refused.Reason);
    }

    [Fact]
    public void Staging_is_refused_for_a_king_a_taken_or_missing_cell_and_once_the_battle_is_over()
    {
        var battle = new BattleSim(Rules, new BattleSetup(1, Practice: true, AiBuilds: false));
        Assert.False(battle.Stage(PieceKind.King, PieceColor.black, Cell(3, 3)));
        Assert.False(battle.Stage(PieceKind.Pawn, PieceColor.black, Rules.Board.WhiteKingCell));
        // The cells run from 0 to 63, so 64 is the first index past the board.
        Assert.False(battle.Stage(PieceKind.Pawn, PieceColor.black, 64));
        Assert.Empty(battle.Recording.Staged);
        // Three black queens on the white King's column, row and diagonal end the battle soon.
        foreach (var cell in (int[])[Cell(4, 4), Cell(7, 0), Cell(4, 1)]) Assert.True(battle.Stage(PieceKind.Queen, PieceColor.black, cell));
        while (battle.Active && battle.Time < 300) battle.Tick();
        Assert.Equal("black", battle.Winner);
        Assert.False(battle.Stage(PieceKind.Pawn, PieceColor.black, Cell(3, 3)));
        Assert.Equal(3, battle.Recording.Staged.Count);
    }
}
