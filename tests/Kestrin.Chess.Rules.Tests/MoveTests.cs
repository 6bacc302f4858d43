/*
 * Checks how a ChessManager carries out a move with doMoveTo and undoes it with takeBack, by
 * reading the public state both work on: piece list, move list, the queue in movesToDo, castling
 * flags and en passant file. A test sets up a position with Board.New, brings it forward with Play
 * where earlier moves matter, then makes the move under test. Board.Snapshot gives the state as
 * one string, so a take-back can be compared with the earlier state in one step.
 */
namespace Kestrin.Chess.Rules.Tests;

public class MoveTests
{
    /// <summary>
    /// Six half-moves that empty f1 and g1 while king and h1 rook stay unmoved, so that White, who
    /// is to move, can castle short.
    /// </summary>
    private const string Italian = "e2e4 e7e5 g1f3 b8c6 f1c4 g8f6";

    [Fact]
    public void A_pawn_move_keeps_its_token_in_place_and_queues_the_movement()
    {
        var cm = Board.New();
        cm.doMoveTo("e2", "e4");

        Assert.StartsWith("wpa2;wpb2;wpc2;wpd2;wpe4;wpf2;", cm.curPositionList);
        Assert.Equal("e2e4", cm.curMovesList);
        Assert.Equal("e2e4", cm.movesToDo);
        // The move is still under way here: isMoving is set and the turn stays with White,
        // PLAYER_1, although the lists already show the pawn on e4.
        Assert.True(cm.isMoving);
        Assert.Equal(5, cm.c0_lastmovepawn);
        Assert.Equal(TURN.PLAYER_1, cm.curMovingSide);
    }

    /// <summary>
    /// Castling is recorded in two forms. The move list gets the king's step plus [0]; the queue
    /// gets the king's and the rook's steps in one entry. For e1c1 that is e1c1[0] against
    /// e1c1a1d1[0].
    /// </summary>
    [Theory]
    [InlineData("", Italian, "e1", "g1", "e1g1[0]", "e1g1h1f1[0]", "wKg1", "wRf1")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "", "e1", "c1", "e1c1[0]", "e1c1a1d1[0]", "wKc1", "wRd1")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "", "e8", "c8", "e8c8[0]", "e8c8a8d8[0]", "bKc8", "bRd8")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "", "e8", "g8", "e8g8[0]", "e8g8h8f8[0]", "bKg8", "bRf8")]
    public void Castling_moves_the_rook_and_marks_the_entry(string fen, string moves, string from, string to,
        string entry, string queue, string king, string rook)
    {
        var cm = Board.New(fen).Play(moves);
        cm.doMoveTo(from, to);

        // Only the end is compared because the first row has six earlier moves in the list, while
        // the queue must hold the castling alone.
        Assert.EndsWith(entry, cm.curMovesList);
        Assert.Equal(queue, cm.movesToDo);
        Assert.Contains(king + ";", cm.curPositionList);
        Assert.Contains(rook + ";", cm.curPositionList);
        Assert.Equal("0", cm.c0_become);
        bool white = from == "e1";
        Assert.True(white ? cm.c0_wKingmoved && cm.c0_w00 : cm.c0_bKingmoved && cm.c0_b00);
        Assert.Equal(entry, cm.getLastMove());
    }

    [Theory]
    // an unmoved king's castling step with no rook of its own in that corner: an enemy piece, nothing,
    // another piece of its own, the rook taken where it stood
    [InlineData("4k3/8/8/8/8/8/8/R3K2n w Q - 0 1", "", "e1", "g1")]
    [InlineData("4k3/8/8/8/8/8/8/R3K3 w Q - 0 1", "", "e1", "g1")]
    [InlineData("4k3/8/8/8/8/8/8/B3K2R w K - 0 1", "", "e1", "c1")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "h8h1", "e1", "g1")]
    [InlineData("r3k2N/8/8/8/8/8/8/4K3 b q - 0 1", "", "e8", "g8")]
    public void A_castling_step_without_the_rook_in_its_corner_is_refused(string fen, string moves, string from, string to)
    {
        var cm = Board.New(fen).Play(moves);
        // All three are strings, so the tuples compare by content; a refused step must leave each
        // as it was.
        var before = (cm.curPositionList, cm.curMovesList, cm.movesToDo);

        cm.doMoveTo(from, to);

        Assert.Equal(before, (cm.curPositionList, cm.curMovesList, cm.movesToDo));
        Assert.False(from == "e1" ? cm.c0_wKingmoved || cm.c0_w00 : cm.c0_bKingmoved || cm.c0_b00);
    }

    [Theory]
    [InlineData("N", "wNb8", "b7b8[N]", 0)]
    [InlineData("R", "wRb8", "b7b8[R]", 0)]
    [InlineData("Q", "wQb8", "b7b8[Q]", 0)]
    [InlineData("", "wQb8", "b7b8[Q]", 1)]
    [InlineData("K", "wQb8", "b7b8[Q]", 1)] // no such promotion: a queen, and the diagnostic line
    public void Promotion_takes_the_requested_piece(string become, string token, string entry, int logLines)
    {
        var log = new List<string>();
        var cm = Board.New("4k3/1P6/8/8/8/8/8/4K3 w - - 0 1");
        cm.DebugLog = log.Add;
        // The wanted piece has to be set before doMoveTo, which takes it from this field and not
        // from an argument.
        cm.c0_from_engine_become = become;
        cm.doMoveTo("b7", "b8");

        Assert.Contains(token + ";", cm.curPositionList);
        Assert.Equal(entry, cm.curMovesList);
        Assert.Equal(entry, cm.movesToDo);
        Assert.Equal(Enumerable.Repeat("promote engine test", logLines), log);
    }

    [Fact]
    public void The_diagnostic_of_a_trial_promotion_reaches_the_log_after_the_position_is_restored()
    {
        var cm = Board.New("4k3/1P6/8/8/8/8/8/4K3 w - - 0 1");
        var seen = new List<string>();
        // The callback looks at the board at the moment the line arrives: wp from b7 followed by
        // nothing from b8 shows that the pawn is back. A line sent during the trial would find b8
        // occupied.
        cm.DebugLog = line => seen.Add(line + " " + cm.whatAt("b7") + cm.whatAt("b8"));
        cm.c0_from_engine_become = "";

        Assert.True(cm.dCanBeMoved("b7", "b8"));
        Assert.Equal(new[] { "promote engine test wp" }, seen);
        // With a valid piece the trial logs nothing, so the count stays at the one line from
        // before.
        cm.c0_from_engine_become = "N";
        Assert.True(cm.dCanBeMoved("b7", "b8"));
        Assert.Single(seen);
    }

    [Fact]
    public void Promotion_with_capture_on_a8_ends_black_castling_there()
    {
        var cm = Board.New("r3k3/1P6/8/8/8/8/8/4K3 w q - 0 1");
        cm.c0_from_engine_become = "Q";
        cm.doMoveTo("b7", "a8");
        // The queen takes over the pawn's place in the list, between the two kings, and the token
        // of the captured rook drops out.
        Assert.Equal("bKe8;wQa8;wKe1;", cm.curPositionList);
        Assert.True(cm.c0_bLRockmoved);
    }

    [Fact]
    public void En_passant_removes_the_passed_pawn_but_queues_only_the_capturing_move()
    {
        // a7a6 is only a waiting move that lets the white pawn reach e5; d7d5 then passes it and
        // leaves file 4, the d-file, for the capture.
        var cm = Board.New().Play("e2e4 a7a6 e4e5 d7d5");
        Assert.Equal(4, cm.c0_lastmovepawn);
        cm.doMoveTo("e5", "d6");

        Assert.Equal("e5d6", cm.movesToDo);
        Assert.Equal("", cm.whatAt("d5"));
        Assert.Equal("wp", cm.whatAt("d6"));
        Assert.DoesNotContain("d5", cm.curPositionList);
        Assert.Equal(0, cm.c0_lastmovepawn);
    }

    /// <summary>
    /// The value is the file counted from a = 1, or 0 for none, and the next move replaces it: e2e4
    /// gives 5, d7d5 after it gives 4, while d7d6 or g8f6 clears it.
    /// </summary>
    [Theory]
    [InlineData("e2e4", 5)]
    [InlineData("e2e4 d7d5", 4)]
    [InlineData("e2e4 d7d6", 0)]
    [InlineData("e2e3", 0)]
    [InlineData("e2e4 g8f6", 0)]
    public void Only_a_two_square_step_leaves_an_en_passant_file(string moves, int file) =>
        Assert.Equal(file, Board.New().Play(moves).c0_lastmovepawn);

    /// <summary>
    /// The FENs grant full castling rights, so the flags listed are those the move itself sets.
    /// h1h8 sets two: the white rook leaves its corner and the black one is taken in its own.
    /// </summary>
    [Theory]
    [InlineData("r3k2r/8/8/8/8/8/6B1/R3K2R w KQkq - 0 1", "g2a8", "bL")] // nothing but the square matters
    [InlineData("n3k2r/8/8/8/8/8/6B1/R3K2R w KQkq - 0 1", "g2a8", "bL")] // even without a rook there
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "h1h8", "wR bR")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "a1a8", "wL bL")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "h8h1", "wR bR")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "a8a1", "wL bL")]
    [InlineData("r3k2r/8/8/8/8/8/4p3/R3K2R w KQkq - 0 1", "e1e2", "wK")]  // a king that captures has moved
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "e1d1", "wK")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "e8f7", "bK")]
    public void Castling_flags_follow_king_and_rook_moves_and_captures(string fen, string moves, string flags)
    {
        var cm = Board.New(fen).Play(moves);
        var set = new List<string>();
        if (cm.c0_wKingmoved) set.Add("wK");
        if (cm.c0_bKingmoved) set.Add("bK");
        if (cm.c0_wLRockmoved) set.Add("wL");
        if (cm.c0_wRRockmoved) set.Add("wR");
        if (cm.c0_bLRockmoved) set.Add("bL");
        if (cm.c0_bRRockmoved) set.Add("bR");
        // Both sides are sorted, so the order within a row does not matter, but a missing or an
        // extra flag fails.
        Assert.Equal(flags.Split(' ').OrderBy(x => x), set.OrderBy(x => x));
    }

    [Fact]
    public void Take_back_after_castling_restores_king_rook_flags_and_side()
    {
        var cm = Board.New().Play(Italian + " e1g1");
        // One call undoes king and rook together, because castling is a single entry in the move
        // list.
        cm.takeBack();

        Assert.Equal("wK", cm.whatAt("e1"));
        Assert.Equal("wR", cm.whatAt("h1"));
        Assert.Equal("", cm.whatAt("f1"));
        Assert.False(cm.c0_wKingmoved || cm.c0_w00);
        Assert.Equal(TURN.PLAYER_1, cm.curMovingSide);
        Assert.Equal("e2e4e7e5g1f3b8c6f1c4g8f6", cm.curMovesList);
        Assert.Equal("g8f6", cm.getLastMove());

        cm.takeBack();
        Assert.Equal("e2e4e7e5g1f3b8c6f1c4", cm.curMovesList);
        Assert.Equal(TURN.PLAYER_2, cm.curMovingSide);
        Assert.Equal("bN", cm.whatAt("g8"));
    }

    /// <summary>
    /// The columns are start position, moves played first, and the move to take back, with a
    /// promotion piece as fifth letter. Undoing may have to bring back a rook, a captured piece, a
    /// pawn, flags or an en passant file; in the row with f6 that file comes from the FEN, not from
    /// a move.
    /// </summary>
    public static TheoryData<string, string, string> TakeBackCases => new()
    {
        { "", Italian, "e1g1" },
        { "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "", "e1c1" },
        { "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "a1b1", "e8c8" },
        { "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "", "a1a8" },
        { "4k3/1P6/8/8/8/8/8/4K3 w - - 0 1", "", "b7b8N" },
        { "r3k3/1P6/8/8/8/8/8/4K3 w q - 0 1", "", "b7a8Q" },
        { "4k3/8/8/8/8/8/1p6/R3K3 b Q - 0 1", "", "b2a1R" },
        { "", "e2e4 a7a6 e4e5 d7d5", "e5d6" },
        { "", "a2a3 e7e5 a3a4 e5e4 d2d4", "e4d3" },
        { "rnbqkbnr/ppp1p1pp/8/3pPp2/8/8/PPPP1PPP/RNBQKBNR w KQkq f6 0 3", "", "e5f6" },
        { "", "e2e4 d7d5", "e4d5" },
        { "", "", "e2e4" },
    };

    [Theory]
    [MemberData(nameof(TakeBackCases))]
    public void Take_back_restores_the_exact_earlier_state(string fen, string before, string move)
    {
        var cm = Board.New(fen).Play(before);
        string snapshot = Board.Snapshot(cm);
        cm.Play(move);
        // Guards against a refused move: if nothing had changed, the comparison after takeBack
        // would pass without testing anything.
        Assert.NotEqual(snapshot, Board.Snapshot(cm));

        cm.takeBack();
        Assert.Equal(snapshot, Board.Snapshot(cm));
        Assert.False(cm.isMoving);
    }

    [Fact]
    public void Take_back_after_a_promotion_puts_the_pawn_back()
    {
        var cm = Board.New("4k3/1P6/8/8/8/8/8/4K3 w - - 0 1").Play("b7b8N e8f7");
        // This undoes only the king's move, so the knight must still stand on b8; the next call
        // has to turn it back into a pawn.
        cm.takeBack();
        Assert.Equal("wN", cm.whatAt("b8"));
        cm.takeBack();
        Assert.Equal("wp", cm.whatAt("b7"));
        Assert.Equal("", cm.whatAt("b8"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("4k3/8/8/8/8/8/8/4K2R w K - 0 1")]
    public void Take_back_with_no_moves_sets_up_the_start_again(string fen)
    {
        var fresh = Board.New(fen);
        var cm = Board.New(fen).Play(fen == "" ? "e2e4" : "h1h5");
        cm.takeBack();
        // The list is already empty at this second call, which must end in the same state as a
        // board newly set up from that FEN.
        cm.takeBack();
        Assert.Equal(Board.Snapshot(fresh), Board.Snapshot(cm));
        Assert.Equal("", cm.getLastMove());
    }

    [Fact]
    public void Take_back_leaves_the_queue_and_the_start_FEN_alone()
    {
        const string fen = "4k3/8/8/8/8/8/8/4K2R w K - 0 1";
        var cm = Board.New(fen);
        cm.doMoveTo("h1", "h5");
        cm.takeBack();
        // takeBack undoes the board but leaves h1h5 queued, so code that reads movesToDo
        // afterwards still finds the move.
        Assert.Equal("h1h5", cm.movesToDo);
        Assert.Equal(fen, cm.startFEN);
        Assert.False(cm.isMoving);
    }
}
