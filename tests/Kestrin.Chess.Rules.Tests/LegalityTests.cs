/*
 * Checks which moves ChessManager accepts and how it reports check, mate and stalemate. The tests
 * set up a position with Board.New, bring it forward with Board.Play where needed, and mostly ask
 * dCanBeMoved, the same question Play asserts before it makes a move. Some tests go below that to
 * the c0_ methods, several of which take squares as two digits, rank before file, so "25" is e2. A
 * check also leaves the checker's square in inCheckFromPlace, which later calls can overwrite.
 */
namespace Kestrin.Chess.Rules.Tests;

public class LegalityTests
{
    private const string Castles = "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1";

    /// <summary>
    /// Rows are chosen so that one rule decides where possible. After e2e4 d7d5, for example, e5
    /// and e6 are both empty, so e4 to e6 can fail only because the pawn has left its home rank.
    /// </summary>
    [Theory]
    [InlineData("", "", "e2", "e4", true)]
    [InlineData("", "", "g1", "f3", true)]
    [InlineData("", "", "e2", "e5", false)]
    [InlineData("", "", "f1", "c4", false)] // blocked by e2
    [InlineData("", "", "g1", "e2", false)] // own piece
    [InlineData("", "", "e7", "e5", true)]  // whoever is to move
    [InlineData("", "", "e4", "e5", false)] // no piece
    [InlineData("", "e2e4 d7d5", "e4", "d5", true)]
    [InlineData("", "e2e4 e7e5", "e4", "e5", false)] // a pawn does not capture straight ahead
    [InlineData("", "e2e4 e7e5", "d1", "h5", true)]
    [InlineData("", "e2e4 e7e5", "d1", "d3", false)] // queen blocked by d2
    [InlineData("", "e2e3 e7e6 e3e4", "e4", "e6", false)]
    [InlineData("", "d2d4 d7d5 c1f4", "f4", "c7", true)]
    [InlineData("", "d2d4 d7d5 c1f4", "f4", "b8", false)] // blocked by c7
    [InlineData("", "a2a4 b7b5 a1a3", "a3", "h3", true)]
    [InlineData("", "a2a4 b7b5 a1a3", "a3", "b4", false)] // rook does not move diagonally
    [InlineData("", "e2e4 d7d5", "e4", "e6", false)]
    public void Pieces_move_by_their_way_of_moving(string fen, string moves, string from, string to, bool legal) =>
        Assert.Equal(legal, Board.New(fen).Play(moves).dCanBeMoved(from, to));

    /// <summary>
    /// Moves such as a7a6 and a2a3 only pass the turn. In the second row the pawns stand just as in
    /// the first, and the two knight moves in between are what end the right to capture.
    /// </summary>
    [Theory]
    [InlineData("e2e4 a7a6 e4e5 d7d5", "e5", "d6", true)]
    [InlineData("e2e4 a7a6 e4e5 d7d5 g1f3 g8f6", "e5", "d6", false)] // only on the very next move
    [InlineData("e2e4 a7a6 e4e5 f7f5", "e5", "d6", false)]           // another file
    [InlineData("e2e4 a7a6 e4e5 f7f5", "e5", "f6", true)]
    [InlineData("a2a3 e7e5 a3a4 e5e4 d2d4", "e4", "d3", true)]       // Black takes too
    [InlineData("a2a3 e7e5 a3a4 e5e4 d2d4 b8c6 b1c3", "e4", "d3", false)]
    public void En_passant_only_on_the_very_next_move(string moves, string from, string to, bool legal) =>
        Assert.Equal(legal, Board.New().Play(moves).dCanBeMoved(from, to));

    /// <summary>
    /// The field in the FEN is only a claim: the capture also needs an enemy pawn beside the
    /// capturing one, here on d5. Without that test the pawn could step diagonally onto an empty
    /// square.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/3pP3/8/8/8/4K3 w - d6 0 1", true)]
    [InlineData("4k3/8/8/3nP3/8/8/8/4K3 w - d6 0 1", false)] // the FEN names a square no pawn passed
    [InlineData("4k3/8/8/4P3/8/8/8/4K3 w - d6 0 1", false)]
    public void En_passant_from_a_FEN_needs_the_passed_pawn(string fen, bool legal) =>
        Assert.Equal(legal, Board.New(fen).dCanBeMoved("e5", "d6"));

    [Fact]
    public void A_pinned_knight_has_no_move_and_the_pinning_rook_gives_check_once_it_leaves()
    {
        var cm = Board.New("k3r3/8/8/8/8/8/4N3/4K3 w - - 0 1");
        // Any knight move leaves the e-file, which opens the line from the rook on e8 to the king
        // on e1.
        Assert.Empty(Board.LegalTargets(cm, "e2"));
        // Targets come in the order of Board.Squares, a to h and rank 1 upwards, so expected
        // arrays must be written that way. The king's own knight keeps e2 out.
        Assert.Equal(new[] { "d1", "f1", "d2", "f2" }, Board.LegalTargets(cm, "e1"));

        string before = cm.curPositionList;
        // Asks whether White's king would be attacked after e2 to c3, and names the rook that
        // would do it.
        Assert.True(cm.c0_is_attacked_king_before_move("25", "33", "w"));
        Assert.Equal("e8", cm.inCheckFromPlace);
        // The trial move must leave no trace in the piece list. On the real board the knight still
        // shields the king, so the next check test is false.
        Assert.Equal(before, cm.curPositionList);
        Assert.False(cm.isCheckToKing("w"));
    }

    [Fact]
    public void A_pinned_rook_may_move_along_the_pin()
    {
        var cm = Board.New("k3r3/8/8/8/8/8/4R3/4K3 w - - 0 1");
        // Squares on the e-file keep the line closed, and e8 captures the pinning rook. A sideways
        // move would expose the king.
        Assert.Equal(new[] { "e3", "e4", "e5", "e6", "e7", "e8" }, Board.LegalTargets(cm, "e2"));
    }

    /// <summary>
    /// In the first row the kings on d3 and d5 both border c4, d4 and e4, so White keeps five of
    /// eight squares. In the last, the king on c3 takes only b2 from the king on a1.
    /// </summary>
    [Theory]
    [InlineData("8/8/8/3k4/8/3K4/8/8 w - - 0 1", "d3", new[] { "c2", "d2", "e2", "c3", "e3" })]
    [InlineData("8/8/8/8/8/8/3k4/K7 b - - 0 1", "d2", new[] { "c1", "d1", "e1", "c2", "e2", "c3", "d3", "e3" })]
    [InlineData("8/8/8/8/8/8/3k4/K7 w - - 0 1", "a1", new[] { "b1", "a2", "b2" })]
    [InlineData("8/8/8/8/8/2k5/8/K7 w - - 0 1", "a1", new[] { "b1", "a2" })]
    public void Kings_never_stand_next_to_each_other(string fen, string king, string[] targets) =>
        Assert.Equal(targets, Board.LegalTargets(Board.New(fen), king));

    /// <summary>
    /// The king's start, the square it crosses and the square it reaches must not be attacked,
    /// while the squares between king and rook need only be empty. So a rook on b4 does not stop e1
    /// to c1, as the king passes d1 and c1 but not b1, yet a knight on b1 does.
    /// </summary>
    [Theory]
    [InlineData(Castles, "e1", "g1", true)]
    [InlineData(Castles, "e1", "c1", true)]
    [InlineData(Castles, "e8", "g8", true)]
    [InlineData(Castles, "e8", "c8", true)]
    [InlineData("r3k2r/8/8/8/4r3/8/8/R3K2R w KQkq - 0 1", "e1", "g1", false)] // in check
    [InlineData("r3k2r/8/8/8/4r3/8/8/R3K2R w KQkq - 0 1", "e1", "c1", false)]
    [InlineData("r3k2r/8/8/8/5r2/8/8/R3K2R w KQkq - 0 1", "e1", "g1", false)] // f1 attacked
    [InlineData("r3k2r/8/8/8/5r2/8/8/R3K2R w KQkq - 0 1", "e1", "c1", true)]
    [InlineData("r3k2r/8/8/8/6r1/8/8/R3K2R w KQkq - 0 1", "e1", "g1", false)] // g1 attacked
    [InlineData("r3k2r/8/8/8/8/8/8/R3KB1R w KQkq - 0 1", "e1", "g1", false)]  // f1 occupied
    [InlineData("r3k2r/8/8/8/8/8/8/R3K1NR w KQkq - 0 1", "e1", "g1", false)]  // g1 occupied
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w Qkq - 0 1", "e1", "g1", false)]    // h1 rook has moved
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w Qkq - 0 1", "e1", "c1", true)]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w kq - 0 1", "e1", "c1", false)]     // king has moved
    [InlineData("r3k2r/8/8/8/1r6/8/8/R3K2R w KQkq - 0 1", "e1", "c1", true)]  // b1 attacked is allowed
    [InlineData("r3k2r/8/8/8/3r4/8/8/R3K2R w KQkq - 0 1", "e1", "c1", false)] // d1 attacked
    [InlineData("r3k2r/8/8/8/2r5/8/8/R3K2R w KQkq - 0 1", "e1", "c1", false)] // c1 attacked
    [InlineData("r3k2r/8/8/8/8/8/8/RN2K2R w KQkq - 0 1", "e1", "c1", false)]  // b1 occupied
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "e1", "e3", false)]
    [InlineData("r3k2r/8/8/4B3/8/8/8/R3K2R b KQkq - 0 1", "e8", "c8", true)]  // b8 attacked is allowed
    [InlineData("r3k2r/8/8/8/8/8/5Q2/R3K2R b KQkq - 0 1", "e8", "g8", false)] // f8 attacked
    public void Castling_needs_free_unattacked_squares_and_unmoved_pieces(string fen, string from, string to, bool legal) =>
        Assert.Equal(legal, Board.New(fen).dCanBeMoved(from, to));

    [Fact]
    public void Castling_is_refused_once_the_king_or_rook_has_moved_and_come_back()
    {
        // The pieces stand as at the start again, so only the remembered flags can refuse the
        // move. A moved h1 rook costs White that side alone, as the last assertion shows, while a
        // moved king costs both.
        Assert.False(Board.New(Castles).Play("h1h2 a8b8 h2h1 b8a8").dCanBeMoved("e1", "g1"));
        Assert.False(Board.New(Castles).Play("e1f1 a8b8 f1e1 b8a8").dCanBeMoved("e1", "c1"));
        Assert.True(Board.New(Castles).Play("h1h2 a8b8 h2h1 b8a8").dCanBeMoved("e1", "c1"));
    }

    /// <summary>
    /// After the colour asked about come the expected check, the checker's square, mate and
    /// stalemate. In the last row the piece list reaches d2 before e2, so the pawn is reported
    /// although the queen checks as well.
    /// </summary>
    [Theory]
    [InlineData("", "f2f3 e7e5 g2g4 d8h4", "w", true, "h4", true, false)]
    [InlineData("", "e2e4 e7e5 f1c4 b8c6 d1h5 g8f6 h5f7", "b", true, "f7", true, false)]
    [InlineData("", "e2e4 f7f6 d1h5", "b", true, "h5", false, false)] // g7g6 blocks
    [InlineData("6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1", "a1a8", "b", true, "a8", true, false)]
    [InlineData("6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1", "", "b", false, "", false, false)]
    [InlineData("k7/2Q5/1K6/8/8/8/8/8 b - - 0 1", "", "b", false, "", false, true)]
    [InlineData("7k/5Q2/6K1/8/8/8/8/8 b - - 0 1", "", "b", false, "", false, true)]
    [InlineData("4k3/8/8/8/8/8/4q3/4K3 w - - 0 1", "", "w", true, "e2", false, false)] // the king takes the queen
    [InlineData("4k3/8/8/8/8/3p4/4q3/4K3 w - - 0 1", "", "w", true, "e2", true, false)]
    [InlineData("4k3/8/8/8/8/8/3pq3/4K3 w - - 0 1", "", "w", true, "d2", false, false)] // two checkers, the queen is unprotected
    public void Check_mate_and_stalemate(string fen, string moves, string colour, bool check, string from, bool mate, bool stalemate)
    {
        var cm = Board.New(fen).Play(moves);
        Assert.Equal(check, cm.isCheckToKing(colour));
        // The square is compared only when there is a check, because a test that finds none does
        // not reset it.
        if (check) Assert.Equal(from, cm.inCheckFromPlace);
        Assert.Equal(mate, cm.isMateToKing(colour));
        Assert.Equal(stalemate, cm.isPateToKing(colour));
        // This method tells whether the side has no legal move, in check or not, so it is true for
        // mate and stalemate alike. isPateToKing is true only without check.
        Assert.Equal(mate || stalemate, cm.c0_is_pate_to_king(colour));
        Assert.False(cm.isCheckToKing(colour == "w" ? "b" : "w"));
    }

    [Fact]
    public void With_two_checking_pieces_the_one_listed_first_is_reported()
    {
        // Bare kings let addPiece decide the list order: the rook on e5 is added before the knight
        // on d3, and both attack e1.
        var cm = Board.New("4k3/8/8/8/8/8/8/4K3 w - - 0 1");
        cm.addPiece("bRe5");
        cm.addPiece("bNd3");
        Assert.True(cm.isCheckToKing("w"));
        Assert.Equal("e5", cm.inCheckFromPlace);
        Assert.True(cm.isCheckToKing("w"));
        Assert.False(cm.isCheckToKing("b"));
        Assert.Equal("e5", cm.inCheckFromPlace); // a test that finds no check leaves it
    }

    /// <summary>
    /// Arguments are rank, then file, so (2, 4) is d2. Off the board the answer is false as well,
    /// so false does not prove that a piece stands there.
    /// </summary>
    [Theory]
    [InlineData(3, 1, true)]
    [InlineData(2, 4, false)]
    [InlineData(4, 4, true)]
    [InlineData(0, 4, false)]
    [InlineData(9, 1, false)]
    public void Empty_square_tests_answer_false_on_pieces_and_off_the_board(int rank, int file, bool empty)
    {
        var cm = Board.New();
        Assert.Equal(empty, cm.c0_is_empty(rank, file));
        Assert.Equal(empty, cm.c0_D_is_empty(ChessManager.c0_convE2(rank, file)));
    }

    /// <summary>
    /// An empty square is not an enemy, so a false answer covers both an own piece and no piece.
    /// </summary>
    [Theory]
    [InlineData("e7", "w", true)]
    [InlineData("e2", "w", false)]
    [InlineData("e4", "w", false)]
    public void Enemy_test(string square, string colour, bool enemy) =>
        Assert.Equal(enemy, Board.New().c0_D_is_enemy(square, colour));

    /// <summary>
    /// From b3 to f7 the squares c4, d5 and e6 are free, so the pawn on f7 does not matter. Going
    /// on to g8 puts f7 between the ends and the answer turns false.
    /// </summary>
    [Theory]
    [InlineData("a1", "a8", false)]
    [InlineData("a3", "a6", true)]
    [InlineData("a3", "a7", true)]  // the end square may be occupied
    [InlineData("c1", "h6", false)]
    [InlineData("b3", "f7", true)]
    [InlineData("b3", "g8", false)]
    public void Empty_line_looks_only_between_the_squares(string a, string b, bool empty) =>
        Assert.Equal(empty, Board.New().c0_D_is_emptyline(a, b));

    [Fact]
    public void Reach_mode_ignores_king_safety_and_castling()
    {
        var cm = Board.New("k3r3/8/8/8/8/8/4N3/4K3 w - - 0 1");
        // With true as the last argument only the way of moving counts, so the pinned knight
        // reaches c3. With false the king's safety counts too.
        Assert.True(cm.c0_can_be_moved("25", "33", true));
        Assert.False(cm.c0_can_be_moved("25", "33", false));

        var castles = Board.New(Castles);
        // Castling is the reverse case: the king's step from e1 to g1 is refused in reach mode and
        // allowed as a full move.
        Assert.False(castles.c0_can_be_moved("15", "17", true));
        Assert.True(castles.c0_can_be_moved("15", "17", false));
    }
}
