/*
 * Pins down how ChessManager reads, writes and updates positions in FEN, and which placement
 * fields FenPlacement.TryRead accepts. The game tests start from Board.New, play any moves through
 * Board.Play, and then compare the text from getFEN, the game's fields or the answers of
 * dCanBeMoved. getFEN ends its text with a space, which the expected strings carry too. Play flips
 * curMovingSide itself after a move, whereas takeBack is expected to restore the side without
 * help.
 */
namespace Kestrin.Chess.Rules.Tests;

public class FenTests
{
    /// <summary>
    /// Kings and rooks at home on both sides, with a white bishop on the diagonal to a8, so a right
    /// can be lost by a king move, a rook move or the capture of a rook.
    /// </summary>
    private const string Castles = "r3k2r/8/8/8/8/8/6B1/R3K2R w KQkq - 0 1";

    /// <summary>
    /// The en passant square is written after a double pawn step even if no pawn can take there:
    /// e2e4 gives e3. A rook that returns home does not regain its right, and a1a8 costs both Q and
    /// q, since one rook leaves home and the other is captured.
    /// </summary>
    [Theory]
    [InlineData("", "", "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1 ")]
    [InlineData("", "e2e4", "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1 ")]
    [InlineData("", "e2e4 c7c5", "rnbqkbnr/pp1ppppp/8/2p5/4P3/8/PPPP1PPP/RNBQKBNR w KQkq c6 0 2 ")]
    [InlineData("", "e2e4 c7c5 g1f3", "rnbqkbnr/pp1ppppp/8/2p5/4P3/5N2/PPPP1PPP/RNBQKB1R b KQkq - 1 2 ")]
    [InlineData("", "e2e3", "rnbqkbnr/pppppppp/8/8/8/4P3/PPPP1PPP/RNBQKBNR b KQkq - 0 1 ")]
    [InlineData("", "e2e4 e7e5 g1f3 g8f6 f1c4 f8c5 e1g1 e8g8", "rnbq1rk1/pppp1ppp/5n2/2b1p3/2B1P3/5N2/PPPP1PPP/RNBQ1RK1 w - - 6 5 ")]
    [InlineData("", "e2e4 e7e5 e1e2 e8e7", "rnbq1bnr/ppppkppp/8/4p3/4P3/8/PPPPKPPP/RNBQ1BNR w - - 2 3 ")]
    [InlineData("", "g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1 f6g8 " +
                    "g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1 f6g8",
        "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 40 21 ")]
    [InlineData(Castles, "e1g1", "r3k2r/8/8/8/8/8/6B1/R4RK1 b kq - 1 1 ")]
    [InlineData(Castles, "e1f1", "r3k2r/8/8/8/8/8/6B1/R4K1R b kq - 1 1 ")]
    [InlineData(Castles, "h1h2", "r3k2r/8/8/8/8/8/6BR/R3K3 b Qkq - 1 1 ")]
    [InlineData(Castles, "a1a2", "r3k2r/8/8/8/8/8/R5B1/4K2R b Kkq - 1 1 ")]
    [InlineData(Castles, "h1h2 h8h7 h2h1 h7h8", "r3k2r/8/8/8/8/8/6B1/R3K2R w Qq - 4 3 ")]
    [InlineData(Castles, "g2a8", "B3k2r/8/8/8/8/8/8/R3K2R b KQk - 0 1 ")]
    [InlineData(Castles, "a1a8", "R3k2r/8/8/8/8/8/6B1/4K2R b Kk - 0 1 ")]
    [InlineData(Castles, "e1c1 e8g8", "r4rk1/8/8/8/8/8/6B1/2KR3R w - - 2 2 ")]
    public void GetFEN_writes_the_position_with_flags_en_passant_clock_and_move_number(string startFen, string moves, string expected) =>
        Assert.Equal(expected, Board.New(startFen).Play(moves).getFEN());

    /// <summary>
    /// An en passant square given in the FEN is not written back (e3 becomes a dash), castling
    /// letters come out in the order KQkq, and missing fields are written as "- - 0 1".
    /// </summary>
    [Theory]
    [InlineData("r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1", "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1 ")]
    [InlineData("8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1", "8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1 ")]
    [InlineData("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1", "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1 ")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b qkQK - 12 40", "r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 12 40 ")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w Kq - 0 1", "r3k2r/8/8/8/8/8/8/R3K2R w Kq - 0 1 ")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w", "4k3/8/8/8/8/8/8/4K3 w - - 0 1 ")]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR   w   KQkq   -   0   1", "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1 ")]
    public void SetFEN_then_getFEN_keeps_placement_side_castling_and_counters(string fen, string expected) =>
        Assert.Equal(expected, Board.New(fen).getFEN());

    [Fact]
    public void Castling_letters_in_any_order_read_alike_and_a_dash_marks_both_kings_moved()
    {
        var a = Board.New("r3k2r/8/8/8/8/8/8/R3K2R w qkQK - 0 1");
        var b = Board.New("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1");
        Assert.Equal(Board.Snapshot(b), Board.Snapshot(a));

        var none = Board.New("r3k2r/8/8/8/8/8/8/R3K2R w - - 0 1");
        Assert.True(none.c0_wKingmoved && none.c0_bKingmoved);
        Assert.False(none.dCanBeMoved("e1", "g1"));
    }

    [Theory]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq", "KQkq")]
    [InlineData("r3k3/8/8/8/8/8/8/4K2n w Kq", "q")]           // a black knight where White's rook belongs
    [InlineData("4k3/8/8/8/8/8/8/4K3 w KQkq", "-")]           // no rooks at all
    [InlineData("r3k2r/8/8/8/8/8/8/R2K3R w KQkq", "kq")]       // White's king off its square
    [InlineData("r4k1r/8/8/8/8/8/8/R3K2R w KQkq", "KQ")]       // Black's king off its square
    [InlineData("r3k2r/8/8/8/8/8/8/n3K2R w KQkq", "Kkq")]      // a black knight on a1
    [InlineData("B3k2r/8/8/8/8/8/8/R3K2R w KQkq", "KQk")]      // a white bishop on a8
    [InlineData("r3k2N/8/8/8/8/8/8/R3K2B w KQkq", "Qq")]       // minor pieces where the h-file rooks belong
    public void A_castling_right_needs_its_king_and_rook_at_home(string fen, string castling)
    {
        var cm = Board.New(fen);
        Assert.Equal(castling, cm.getFEN().Split(' ')[2]);
        // Each right is also tried as a king move, with the side set by the letter's case because
        // the FENs have White to move. A castling of "-" contains none of the letters, so all four
        // moves must be refused.
        foreach (var (letter, from, to) in new[] { ('K', "e1", "g1"), ('Q', "e1", "c1"), ('k', "e8", "g8"), ('q', "e8", "c8") })
        {
            cm.curMovingSide = char.IsUpper(letter) ? TURN.PLAYER_1 : TURN.PLAYER_2;
            Assert.Equal(castling.Contains(letter), cm.dCanBeMoved(from, to));
        }
    }

    [Fact]
    public void SetFEN_reads_the_en_passant_file_and_keeps_the_move_list()
    {
        var cm = Board.New().Play("e2e4");
        cm.setFEN("rnbqkbnr/ppp1p1pp/8/3pPp2/8/8/PPPP1PPP/RNBQKBNR w KQkq f6 0 3");

        // The f-file is stored as 6, counting a as 1. Black pawns stand on both d5 and f5 beside
        // e5, so only this value tells the legal capture on f6 from the refused one on d6.
        Assert.Equal(6, cm.c0_lastmovepawn);
        Assert.Equal("e2e4", cm.curMovesList);
        Assert.True(cm.dCanBeMoved("e5", "f6"));
        Assert.False(cm.dCanBeMoved("e5", "d6"));
    }

    [Fact]
    public void SetFEN_lists_pieces_from_rank_8_down_and_a_to_h()
    {
        var cm = Board.New("k7/8/8/8/8/8/8/R3K2N b - - 0 1");
        Assert.Equal("bKa8;wRa1;wKe1;wNh1;", cm.curPositionList);
        Assert.Equal(TURN.PLAYER_2, cm.curMovingSide);
    }

    /// <summary>
    /// Three take-backs return to clock 12 and move 7 although captures in between set the clock to
    /// 0, so the old value cannot be found by subtracting. In the last case x is read as clock 0
    /// and -3 as move 1; White's rook move then gives 1 1.
    /// </summary>
    [Theory]
    // Moves and take-backs from a pasted position: the clock counts on from the FEN's and restarts at a
    // capture or pawn move; the move number counts on from the FEN's, a take-back steps both back.
    [InlineData("4k3/8/8/8/8/8/4K3/4R3 w - - 37 60", "e1d1", 0, "4k3/8/8/8/8/8/4K3/3R4 b - - 38 60 ")]
    [InlineData("4k3/8/8/8/8/8/4K3/4R3 w - - 37 60", "e1d1 e8f8", 0, "5k2/8/8/8/8/8/4K3/3R4 w - - 39 61 ")]
    [InlineData("4k3/8/8/8/8/8/4K3/4R3 w - - 37 60", "e1d1 e8f8", 2, "4k3/8/8/8/8/8/4K3/4R3 w - - 37 60 ")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 30", "a8b8 a1b1", 0, "1r2k2r/8/8/8/8/8/8/1R2K2R b Kk - 2 31 ")]
    [InlineData("4k3/8/8/8/8/8/3pK3/4R3 b - - 12 7", "d2e1q", 0, "4k3/8/8/8/8/8/4K3/4q3 w - - 0 8 ")]
    [InlineData("4k3/8/8/8/8/8/3pK3/4R3 b - - 12 7", "d2e1q e2e1", 0, "4k3/8/8/8/8/8/8/4K3 b - - 0 8 ")]
    [InlineData("4k3/8/8/8/8/8/3pK3/4R3 b - - 12 7", "d2e1q e2e1", 1, "4k3/8/8/8/8/8/4K3/4q3 w - - 0 8 ")]
    [InlineData("4k3/8/8/8/8/8/3pK3/4R3 b - - 12 7", "d2e1q e2e1 e8d8", 3, "4k3/8/8/8/8/8/3pK3/4R3 b - - 12 7 ")]
    [InlineData("4k3/8/8/8/8/8/4K3/4R3 w - - x -3", "e1d1", 0, "4k3/8/8/8/8/8/4K3/3R4 b - - 1 1 ")]
    public void The_counters_follow_moves_and_take_backs_from_the_start_FEN(string fen, string moves, int takeBacks, string expected)
    {
        var cm = Board.New(fen).Play(moves);
        for (int i = 0; i < takeBacks; i++) cm.takeBack();
        Assert.Equal(expected, cm.getFEN());
    }

    [Fact]
    public void SetFEN_in_the_middle_of_a_game_writes_that_FEN_s_counters()
    {
        var cm = Board.New().Play("e2e4");
        // The move list still holds e2e4 after this call, yet the counters must come from the new
        // FEN without that move counted on top.
        cm.setFEN("4k3/8/8/8/8/8/4K3/4R3 b - - 37 60");
        Assert.EndsWith(" 37 60 ", cm.getFEN());
    }

    /// <summary>
    /// X fills one square although it is no piece, so 3XK3 is a full rank, while 44K3 makes 12
    /// squares and 4K2 only 7. A trailing slash is refused, as are a missing white king and a
    /// second black one.
    /// </summary>
    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR", true)]
    [InlineData("4k3/8/8/8/8/8/8/4K3", true)]
    [InlineData("4k3/8/8/8/8/8/8/3XK3", true)]
    [InlineData("4k3/8/8/8/8/8/8/44K3", false)]
    [InlineData("4k3/8/8/8/8/8/8/4K2", false)]
    [InlineData("4k3/8/8/8/8/8/4K3", false)]
    [InlineData("4k3/8/8/8/8/8/8/4K3/", false)]
    [InlineData("4k3/8/8/8/8/8/8/8", false)]
    [InlineData("4k2k/8/8/8/8/8/8/4K3", false)]
    [InlineData("", false)]
    public void The_placement_reader_wants_eight_full_ranks_and_one_king_a_side(string field, bool read)
    {
        Span<char> squares = stackalloc char[64];
        Assert.Equal(read, FenPlacement.TryRead(field, squares));
    }

    [Fact]
    public void The_placement_reader_puts_rank_eight_at_the_top_and_keeps_what_is_not_a_piece_as_written()
    {
        Span<char> squares = stackalloc char[64];
        Assert.True(FenPlacement.TryRead("r3k2r/8/8/8/8/8/8/2X1K2R", squares));
        Assert.Equal('r', squares[FenPlacement.Index(8, 1)]);
        Assert.Equal('k', squares[FenPlacement.Index(8, 5)]);
        Assert.Equal('R', squares[FenPlacement.Index(1, 8)]);
        // Index takes the rank, then the file, both from 1: in 2X1K2R the leading 2 skips a1 and
        // b1, so X lands on file 3.
        Assert.Equal('X', squares[FenPlacement.Index(1, 3)]);
        Assert.Equal('\0', squares[FenPlacement.Index(1, 1)]);
        // The six are r, k, r, X, K and R. The span is copied to an array because LINQ does not
        // work on spans.
        Assert.Equal(6, squares.ToArray().Count(c => c != '\0'));

        // The core itself sets up only the pieces: the odd square stays empty.
        Assert.StartsWith("r3k2r/8/8/8/8/8/8/4K2R w K", Board.New("r3k2r/8/8/8/8/8/8/2X1K2R w K - 0 1").getFEN());
    }
}
