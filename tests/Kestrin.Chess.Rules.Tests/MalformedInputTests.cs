/*
 * Feeds broken squares, colours, FENs, move lists, piece tokens and nulls straight into
 * ChessManager, mostly without the legality check that Board.Play makes first. Tests that expect
 * no change compare Board.Snapshot values, taken before and after or from a fresh game. The
 * snapshot leaves out movesToDo, so that field is checked separately. Several tests then play a
 * normal move, to show that the game can still go on.
 */
namespace Kestrin.Chess.Rules.Tests;

/// <summary>Input outside the forms the core knows never throws, answers "" or false, and leaves a usable game.</summary>
public class MalformedInputTests
{
    /// <summary>
    /// Covers wrong length, ranks 0 and 9, a file past h, upper case and a leading space. "22" is
    /// in the digit form that other methods accept, but it is no square name.
    /// </summary>
    public static TheoryData<string?> BadSquares => new() { null, "", "e", "e9", "e0", "i1", "E2", "e2x", "22", " e2" };

    [Theory]
    [MemberData(nameof(BadSquares))]
    public void Bad_square_names_answer_empty_or_false_and_change_nothing(string? square)
    {
        var cm = Board.New().Play("e2e4");
        string snapshot = Board.Snapshot(cm);

        Assert.Equal("", cm.whatAt(square!));
        Assert.False(cm.dCanBeMoved(square!, "e5"));
        Assert.False(cm.dCanBeMoved("d7", square!));
        Assert.False(cm.c0_D_is_empty(square!));
        Assert.False(cm.c0_D_is_enemy(square!, "w"));
        Assert.False(cm.c0_D_is_emptyline(square!, "a1"));
        Assert.Equal("", ChessManager.c0_convH888(square));
        // These calls return nothing, so a wrong effect would show only in the snapshot and in
        // movesToDo below. Each move pairs the bad square with a good one, on either side.
        cm.doMoveTo(square!, "e5");
        cm.doMoveTo("d7", square!);
        cm.c0_clear_at(square!);
        cm.c0_just_move_piece(square!, "e5");
        cm.addPiece("wQ" + square);

        Assert.Equal(snapshot, Board.Snapshot(cm));
        Assert.Equal("", cm.movesToDo);
        // Black is to move after e2e4. Play asserts that both moves are legal, and the capture
        // leaves a white pawn on d5.
        cm.Play("d7d5 e4d5");
        Assert.Equal("wp", cm.whatAt("d5"));
    }

    /// <summary>
    /// A digit square is exactly two digits from 1 to 8, rank then file. "e2" is the name form,
    /// which these methods do not take.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("9")]
    [InlineData("2")]
    [InlineData("99")]
    [InlineData("09")]
    [InlineData("e2")]
    [InlineData("254")]
    public void Bad_digit_squares_answer_false_and_change_nothing(string? digits)
    {
        var cm = Board.New();
        Assert.False(cm.c0_can_be_moved(digits!, "45", false));
        Assert.False(cm.c0_can_be_moved("25", digits!, true));
        Assert.False(cm.c0_is_attacked_king_before_move(digits!, "45", "w"));
        Assert.Equal("", ChessManager.c0_convE777(digits));
        cm.c0_moveto(digits!, "45", true);
        cm.c0_moveto("25", digits!, false);
        Assert.Equal(Board.Snapshot(Board.New()), Board.Snapshot(cm));
        Assert.Equal("", cm.movesToDo);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("wb")]
    [InlineData("W")]
    public void Bad_colours_answer_false(string? colour)
    {
        // White is mated here, so reading "W" or "wb" as White would answer true. The last
        // assertion shows that the mate is found for "w".
        var cm = Board.New().Play("f2f3 e7e5 g2g4 d8h4");
        Assert.False(cm.isCheckToKing(colour!));
        Assert.False(cm.isMateToKing(colour!));
        Assert.False(cm.isPateToKing(colour!));
        Assert.False(cm.c0_is_mate_to_king(colour!, true));
        Assert.False(cm.c0_is_pate_to_king(colour!));
        Assert.Equal("", cm.getKingPos(colour!));
        Assert.True(cm.isMateToKing("w"));
    }

    /// <summary>
    /// Ranks are measured one by one, not by their sum: in the last row they hold 8, 7, six times 8
    /// less one rank, and 9, which still makes 64 squares.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("8/8/8/8/8/8/8/8 w - - 0 1")]              // no kings
    [InlineData("rnbqkbnr/pppppppp w KQkq - 0 1")]        // no white king
    [InlineData("KK6/8/8/8/8/8/8/k7 w - - 0 1")]           // two white kings
    [InlineData(" rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1")]
    [InlineData("k7/8/8/8/8/8/8/K7/KKKK w - - 0 1")]         // a ninth rank
    [InlineData("4k3/8/8/8/8/8/8/4K3/8/8 b - -")]            // ten ranks
    [InlineData("4k3/8/8/8/8/8/8/4K3/ w - - 0 1")]           // an empty ninth rank
    [InlineData("4k3/8/8/8/8/8/4K3 w - - 0 1")]              // seven ranks
    [InlineData("4k3//8/8/8/8/8/8/4K3 w")]                  // an empty rank among eight
    [InlineData("4k3/8/8/8/8/8/8/4K2 w - - 0 1")]            // a short rank
    [InlineData("4k3/8/8/8/8/8/8/4K39 w")]                  // a long rank
    [InlineData("4k3/7/8/8/8/8/8/4K3P w - - 0 1")]           // short then long: 64 squares, wrongly cut
    public void A_FEN_that_is_not_a_position_changes_nothing(string? fen)
    {
        // Two moves are played first, so a bad FEN that reset the game would show in the snapshot.
        var cm = Board.New().Play("e2e4 e7e5");
        string snapshot = Board.Snapshot(cm);
        cm.setFEN(fen!);
        Assert.Equal(snapshot, Board.Snapshot(cm));

        // A saved game with such a FEN starts from the standard position instead.
        var resumed = new ChessManager { startFEN = fen! };
        resumed.setStartPosition("");
        Assert.Equal(Board.Snapshot(Board.New()), Board.Snapshot(resumed));
        resumed.Play("e2e4");
        // The bad text is still in startFEN, so taking back must also end at the standard
        // position.
        resumed.takeBack();
        Assert.Equal(Board.Snapshot(Board.New()), Board.Snapshot(resumed));
    }

    /// <summary>
    /// An unknown side is read as White and an unusable en passant field as none. The x in "4kx2"
    /// becomes an empty square but still fills its place, 4 + 1 + 1 + 2 = 8.
    /// </summary>
    [Theory]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq zz 0 1", "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1 ")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 x", "4k3/8/8/8/8/8/8/4K3 w - - 0 1 ")]
    [InlineData("4kx2/8/8/8/8/8/8/4K3 w", "4k3/8/8/8/8/8/8/4K3 w - - 0 1 ")]
    public void Odd_FEN_fields_are_read_leniently(string fen, string expected) =>
        Assert.Equal(expected, Board.New(fen).getFEN());

    /// <summary>
    /// The trailing "e7" costs only itself, but "[" right after e2e4 spoils that entry, so nothing
    /// is kept. e1e1 fails as a move from a square to itself.
    /// </summary>
    [Theory]
    [InlineData("e2e4zzzz", "e2e4")]
    [InlineData("e2e4e7", "e2e4")]
    [InlineData("e3e4", "")]
    [InlineData("e2e4[", "")]
    [InlineData("e2e4e7e5e1e1", "e2e4e7e5")]
    public void A_bad_move_list_is_replayed_up_to_its_first_bad_entry(string moves, string kept)
    {
        var cm = new ChessManager();
        cm.setStartPosition(moves);
        var expected = new ChessManager();
        expected.setStartPosition(kept);
        Assert.Equal(kept, cm.curMovesList);
        Assert.Equal(Board.Snapshot(expected), Board.Snapshot(cm));
        // Kept entries have four letters, so length / 4 counts half-moves: "e2e4" gives 1 and
        // Black moves, while 0 or 2 gives White the move.
        cm.Play(kept.Length / 4 % 2 == 0 ? "d2d4" : "d7d5");
    }

    [Fact]
    public void Null_texts_written_by_a_caller_do_not_break_the_core()
    {
        var cm = Board.New();
        // Null is to be read as empty text: the move number starts at 1, and the next move makes
        // the list "e2e4".
        cm.curMovesList = null!;
        cm.movesToDo = null!;
        cm.c0_from_engine_become = null!;
        cm.c0_become = null!;
        Assert.Equal("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1 ", cm.getFEN());
        Assert.Equal("", cm.getLastMove());
        cm.doMoveTo("e2", "e4");
        Assert.Equal("e2e4", cm.curMovesList);
        Assert.Equal("e2e4", cm.movesToDo);
        cm.takeBack();
        Assert.Equal(Board.StartList, cm.curPositionList);

        // With no piece list there is no king to find, so the check test answers false.
        cm.curPositionList = null!;
        Assert.Equal("", cm.whatAt("e2"));
        Assert.False(cm.isCheckToKing("w"));
        cm.setBoardSituation(null!, false, false, false, false, false, false, false, false, 0, null!, TURN.PLAYER_1);
        Assert.Equal("", cm.curPositionList);
        cm.setStartPosition(null!);
        Assert.Equal(Board.StartList, cm.curPositionList);
    }

    /// <summary>
    /// A token is colour, piece letter and square, with nothing after it. The semicolon that
    /// separates entries in the list is refused here.
    /// </summary>
    [Theory]
    [InlineData("wQe")]
    [InlineData("wQe4;")]
    [InlineData("xQe4")]
    [InlineData("wXe4")]
    [InlineData("wQz4")]
    public void Tokens_that_are_not_pieces_are_not_added(string token)
    {
        var cm = Board.New();
        cm.addPiece(token);
        Assert.Equal(Board.StartList, cm.curPositionList);
    }

    [Fact]
    public void A_move_from_a_square_to_itself_changes_nothing()
    {
        var cm = Board.New();
        // Called directly, without Play's legality check, so doMoveTo itself has to ignore the
        // move.
        cm.doMoveTo("e2", "e2");
        Assert.Equal(Board.StartList, cm.curPositionList);
        Assert.Equal("", cm.curMovesList);
        Assert.Equal("", cm.movesToDo);
    }

    [Fact]
    public void A_throwing_log_handler_does_not_break_a_promotion()
    {
        var cm = Board.New("4k3/1P6/8/8/8/8/8/4K3 w - - 0 1");
        cm.DebugLog = _ => throw new InvalidOperationException();
        // Play would put "Q" here, so the move is made by hand. With the choice left empty the
        // pawn becomes a queen.
        cm.c0_from_engine_become = "";
        Assert.True(cm.dCanBeMoved("b7", "b8"));
        cm.doMoveTo("b7", "b8");
        Assert.Equal("wQ", cm.whatAt("b8"));
    }
}
