/*
 * Checks the engine's board rules against fixed expected results: reading and writing FEN,
 * generating moves with their scores and flags, castling, en passant, promotion, and making and
 * taking back moves. A test usually loads a position with At, picks a move through Generated,
 * plays it with Make and reads the engine's state. Make returns false for a move it refuses and
 * has then already restored the board, so TakeBack belongs only after a true result. Squares run
 * from a8 = 0 to h1 = 63. Castling rights add up as bits: 1 and 2 for White's king and queen side,
 * 4 and 8 for Black's.
 */
using Kestrin.Chess.Engine;
using Xunit;
using static Kestrin.Chess.Engine.Tests.TestBoards;

namespace Kestrin.Chess.Engine.Tests;

public class BoardTests
{
    /// <summary>
    /// The generator's output is only pseudo-legal: 16 pawn moves, 4 knight moves and 2 castling
    /// moves make 22, although the position has 20 legal moves. The order is asserted too, so a
    /// change in how the generator walks the board fails here even when the set of moves stays the
    /// same.
    /// </summary>
    [Fact]
    public void StartPositionGeneratesTwentyTwoMovesInGeneratorOrder()
    {
        var engine = At(PerftTests.Start);
        engine.GeneratePlyMoves();
        var moves = Generated(engine);

        string[] expected =
        [
            "a2a3", "a2a4", "b2b3", "b2b4", "c2c3", "c2c4", "d2d3", "d2d4",
            "e2e3", "e2e4", "f2f3", "f2f4", "g2g3", "g2g4", "h2h3", "h2h4",
            "b1a3", "b1c3", "g1f3", "g1h3", "e1g1", "e1c1",
        ];
        Assert.Equal(expected, moves.Select(m => m.Text));
        // Quiet moves take their score from the history counters, which are still zero in a new
        // engine.
        Assert.All(moves.Take(20), m => Assert.Equal(0, m.Score));
        // The castling moves land on g1 and c1, which are occupied, so they are scored as if they captured
        // there (1,000,000 + 10 x knight or bishop - king); Make refuses them, and the score only moves them in the sort.
        Assert.Equal([1000005, 1000015], moves.Skip(20).Select(m => m.Score));
        // The flags are summed bits: 16 marks a pawn move, 24 is 16 + 8 for a double step, 0 is a
        // plain piece move and 2 is castling.
        Assert.Equal(16, moves[0].Bits);
        Assert.Equal(24, moves[1].Bits);
        Assert.Equal(0, moves[16].Bits);
        Assert.Equal(2, moves[20].Bits);

        int legal = 0;
        foreach (var (text, _, _) in moves)
        {
            // The tuples carry no Move, so the move is found again by its text among the first 22
            // entries, the ones generated at ply 0. A text that is missing there gives index -1
            // and the lookup throws.
            Move m = engine.moveList[Array.FindIndex(engine.moveList, 0, 22, v => v.move.ToString() == text)].move;
            if (engine.Make(m)) { legal++; engine.TakeBack(); }
        }
        Assert.Equal(20, legal);
    }

    [Fact]
    public void ReadsTheFenTheRulesCoreWritesAfterE4()
    {
        var engine = At("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1 ");
        Assert.Equal(ChessEngine.DARK, engine.side);
        Assert.Equal(ChessEngine.LIGHT, engine.xside);
        Assert.Equal(15, engine.castle);
        // e3 is on row 5 counted from rank 8, column 4, so its index is 5 * 8 + 4 = 44.
        Assert.Equal(44, engine.ep);
        Assert.Equal(0, engine.fifty);
        Assert.Equal(1, engine.moves);
        Assert.Equal(ChessEngine.PAWN, engine.piece[Sq("e4")]);
        Assert.Equal(ChessEngine.LIGHT, engine.color[Sq("e4")]);
        Assert.Equal(ChessEngine.EMPTY, engine.color[Sq("e2")]);
        Assert.Equal(ChessEngine.KING, engine.piece[Sq("e8")]);
        Assert.Equal(ChessEngine.DARK, engine.color[Sq("e8")]);
    }

    /// <summary>
    /// SetPosition lets the failure out as an exception, while GetNextMove given the same text
    /// turns it into a null answer. Callers of the two must therefore expect different signs of a
    /// bad FEN.
    /// </summary>
    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq -")]          // no clocks
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0")]        // no move number
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - x 1")]      // bad half-move clock
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 one")]    // bad move number
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNRR w KQkq - 0 1")]     // 65 squares
    [InlineData("8/8/8/8/8/8/8/8/8 w - - 0 1")]                                    // 72 squares
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR")]                   // placement only
    [InlineData("")]
    public void UnreadableFenRaisesAndGetsNoAnswer(string fen)
    {
        var engine = new ChessEngine(false);
        Assert.ThrowsAny<Exception>(() => engine.SetPosition(fen));
        Assert.Null(engine.GetNextMove(fen, null, 2));
    }

    [Fact]
    public void ReadsSignedAndSpacedNumbersAndIgnoresStrayPlacementCharacters()
    {
        // The 0 in the last rank adds no square, since 4 + K + 2 + R already fill all eight. The x
        // among the castling letters is skipped and leaves K as the one right, the plus sign is
        // accepted in front of 7, and the trailing space does no harm.
        var engine = At("4k3/8/8/8/8/8/8/4K2R0 b Kx - +7 42 ");
        Assert.Equal(ChessEngine.DARK, engine.side);
        Assert.Equal(1, engine.castle);
        Assert.Equal(-1, engine.ep);
        Assert.Equal(7, engine.fifty);
        Assert.Equal(42, engine.moves);
        Assert.Equal(ChessEngine.ROOK, engine.piece[Sq("h1")]);
    }

    /// <summary>
    /// Castling needs all squares between king and rook empty, but only the king's own square, the
    /// one it crosses and the one it lands on free from attack. On the queen side the b-file square
    /// therefore has to be empty yet may be attacked.
    /// </summary>
    public static TheoryData<string, string, bool> CastlingCases => new()
    {
        // fen, castling move, accepted
        { "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "e1g1", true },
        { "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "e1c1", true },
        { "r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "e8g8", true },
        { "r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "e8c8", true },
        { "r3k2r/8/8/8/8/8/4r3/R3K2R w KQkq - 0 1", "e1g1", false },   // in check
        { "r3k2r/8/8/8/8/8/8/R3KB1R w KQkq - 0 1", "e1g1", false },    // f1 occupied
        { "r3k2r/8/8/8/8/8/8/RN2K2R w KQkq - 0 1", "e1c1", false },    // b1 occupied
        { "r3k2r/8/8/8/8/8/8/R3K1NR w KQkq - 0 1", "e1g1", false },    // g1 occupied
        { "r3kr2/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "e1g1", false },     // f1 attacked
        { "r3k1r1/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "e1g1", false },    // g1 attacked
        { "r2rk2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "e1c1", false },    // d1 attacked
        { "1r2k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "e1c1", true },     // b1 attacked is fine
        { "r3k2r/8/8/8/8/8/8/1R2K2R b KQkq - 0 1", "e8c8", true },     // b8 attacked is fine
        { "r3k2r/8/8/8/8/8/8/2R1K2R b KQkq - 0 1", "e8c8", false },    // c8 attacked
    };

    /// <summary>
    /// A right named in the FEN survives loading only if its king and a rook of the same colour
    /// stand on their home squares. With a knight on h8, for example, 15 loses Black's king-side
    /// bit 4 and becomes 11; with Black's king on d8 both its bits go and 3 is left.
    /// </summary>
    [Theory]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", 15)]
    [InlineData("r3k3/8/8/8/8/8/8/4K2n w Kq - 0 20", 8)]       // a black knight on h1
    [InlineData("4k3/8/8/8/8/8/8/4K3 w K - 0 1", 0)]           // no rook at all
    [InlineData("4k3/8/8/8/8/8/8/3K3R w K - 0 1", 0)]          // the king is not at home
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2r w KQkq - 0 1", 14)]   // a black rook in White's corner
    [InlineData("r3k2n/8/8/8/8/8/8/R3K2R w KQkq - 0 1", 11)]
    [InlineData("r2k3r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", 3)]
    public void CastlingRightNeedsItsKingAndRookAtHome(string fen, int rights)
    {
        var engine = At(fen);
        Assert.Equal(rights, engine.castle);
        Assert.DoesNotContain(engine.LegalMoves(), m => (m.bits & MoveKinds.Castle) != 0 && (rights & RightOf(m.to)) == 0);
    }

    /// <summary>
    /// Maps the king's landing square to its right bit. The default arm stands for c8, which holds
    /// because the caller tests the castling flag first and so passes only castling targets.
    /// </summary>
    private static int RightOf(int kingTo) => kingTo switch
    {
        ChessEngine.G1 => 1,
        ChessEngine.C1 => 2,
        ChessEngine.G8 => 4,
        _ => 8,
    };

    [Theory]
    [InlineData("4k3/8/8/8/8/8/8/3K3R w K - 0 1", "4k3/8/8/8/8/8/8/3K3R w - - 0 1")]
    [InlineData("r3k3/8/8/8/8/8/8/4K2n w Kq - 0 20", "r3k3/8/8/8/8/8/8/4K2n w q - 0 20")]
    [InlineData("1r2k3/8/8/8/8/8/8/4K3 b q - 0 1", "1r2k3/8/8/8/8/8/8/4K3 b - - 0 1")]
    public void RightWithoutItsPiecesCountsLikeNoRight(string fen, string withoutFalseRights)
    {
        // Equal counts of move sequences three half-moves deep show that the dropped right has no
        // effect later in the tree either, not just on the first move.
        Assert.Equal(At(withoutFalseRights).Perft(3), At(fen).Perft(3));
    }

    [Theory]
    [MemberData(nameof(CastlingCases))]
    public void CastlingIsRefusedUnlessPathIsClearAndSafe(string fen, string text, bool accepted)
    {
        var engine = At(fen);
        // Clones give a snapshot that stays as it was while the engine changes its own arrays; a
        // plain reference could end up being compared with itself.
        int[] color = (int[])engine.color.Clone();
        int[] piece = (int[])engine.piece.Clone();
        Move m = Generated(engine, text);

        bool made = engine.Make(m);
        Assert.Equal(accepted, made);
        if (made)
        {
            // The rank character is held as an int, so it must be cast back before joining: "f" +
            // (char)49 gives "f1", while "f" + 49 would give "f49".
            int rank = text[1];
            bool kingSide = text[2] == 'g';
            string rookTo = (kingSide ? "f" : "d") + (char)rank;
            string corner = (kingSide ? "h" : "a") + (char)rank;
            Assert.Equal(ChessEngine.ROOK, engine.piece[Sq(rookTo)]);
            Assert.Equal(ChessEngine.KING, engine.piece[Sq(text[2..4])]);
            Assert.Equal(ChessEngine.EMPTY, engine.color[Sq(corner)]);
            engine.TakeBack();
        }
        // Reached on both paths, so a castling move that was taken back and one that was refused
        // must each leave the same board at ply 0.
        Assert.Equal(color, engine.color);
        Assert.Equal(piece, engine.piece);
        Assert.Equal(0, engine.ply);
    }

    /// <summary>
    /// Each move clears the bits tied to both its from and its to square. For a1a8 that is White's
    /// 2 and Black's 8, so 15 drops to 5; a king move clears both bits of its side, so e1e2 leaves
    /// 12.
    /// </summary>
    [Theory]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "e1e2", 12)]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "h1h2", 14)]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "a1a2", 13)]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "a1a8", 5)]   // captures the a8 rook too
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "h8h1", 10)]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "e8d8", 3)]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "e1g1", 12)]
    public void MovesOffOrOntoKingAndRookSquaresDropRights(string fen, string text, int castleAfter)
    {
        var engine = At(fen);
        Assert.True(engine.Make(Generated(engine, text)));
        Assert.Equal(castleAfter, engine.castle);
        engine.TakeBack();
        Assert.Equal(15, engine.castle);
    }

    [Fact]
    public void MoveLeavingKingAttackedIsRefusedWithNothingChanged()
    {
        // The e2 bishop is pinned against the king by the e8 rook.
        var engine = At("4r1k1/8/8/8/8/8/4B3/4K3 w - - 3 30");
        int[] color = (int[])engine.color.Clone();
        int[] piece = (int[])engine.piece.Clone();
        // No TakeBack follows, because a refused Make has to restore the board, the ply, the
        // half-move clock of 3 and the side to move by itself.
        Assert.False(engine.Make(Generated(engine, "e2d3")));
        Assert.Equal(color, engine.color);
        Assert.Equal(piece, engine.piece);
        Assert.Equal(0, engine.ply);
        Assert.Equal(3, engine.fifty);
        Assert.Equal(ChessEngine.LIGHT, engine.side);
    }

    [Fact]
    public void EnPassantRemovesThePawnBehindAndTakeBackRestoresIt()
    {
        var engine = At("4k3/8/8/3pP3/8/8/8/4K3 w - d6 0 2");
        Move m = Generated(engine, "e5d6");
        Assert.Equal(MoveKinds.Pawn | MoveKinds.Capture | MoveKinds.EnPassant, m.bits);
        Assert.True(engine.Make(m));
        // The target square d6 was empty, so the history record shows no captured piece. Restoring
        // the pawn on d5 must rest on something other than that field.
        Assert.Equal(ChessEngine.EMPTY, engine.history[0].capture);
        Assert.Equal(ChessEngine.EMPTY, engine.color[Sq("d5")]);
        Assert.Equal(ChessEngine.PAWN, engine.piece[Sq("d6")]);
        engine.TakeBack();
        Assert.Equal(ChessEngine.DARK, engine.color[Sq("d5")]);
        Assert.Equal(ChessEngine.PAWN, engine.piece[Sq("d5")]);
        Assert.Equal(ChessEngine.LIGHT, engine.color[Sq("e5")]);
        Assert.Equal(ChessEngine.EMPTY, engine.color[Sq("d6")]);
        Assert.Equal(Sq("d6"), engine.ep);
    }

    /// <summary>
    /// The en passant square is set after any double step, even with no enemy pawn placed to use
    /// it, as with e2e4 here. The two pawn moves keep the half-move clock at 0, so the king move
    /// brings it to 1.
    /// </summary>
    [Fact]
    public void DoubleStepSetsTheSquareBehindAndOtherMovesClearIt()
    {
        var engine = At("4k3/3p4/8/8/8/8/4P3/4K3 w - - 0 1");
        Assert.True(engine.Make(Generated(engine, "e2e4")));
        Assert.Equal(Sq("e3"), engine.ep);
        Assert.True(engine.Make(Generated(engine, "d7d5")));
        Assert.Equal(Sq("d6"), engine.ep);
        Assert.True(engine.Make(Generated(engine, "e1d1")));
        Assert.Equal(-1, engine.ep);
        Assert.Equal(1, engine.fifty);
    }

    [Fact]
    public void PromotionsComeInFourAndCapturesOrderByVictimThenAttacker()
    {
        var engine = At("1q2k3/P7/8/8/8/3p4/2Q1P3/4K3 w - - 0 1");
        engine.GeneratePlyMoves();
        var moves = Generated(engine);

        var a8 = moves.Where(m => m.Text.StartsWith("a7a8")).ToList();
        Assert.Equal(["a7a8n", "a7a8b", "a7a8r", "a7a8q"], a8.Select(m => m.Text));
        // A promotion scores 1,000,000 + 10 x the new piece, knight 1 to queen 4. Taking the queen
        // on b8 while promoting adds nothing, so b8 has the same four scores and differs only in
        // the capture bit: 48 + 1 = 49.
        Assert.Equal([1000010, 1000020, 1000030, 1000040], a8.Select(m => m.Score));
        Assert.All(a8, m => Assert.Equal(48, m.Bits));

        var b8 = moves.Where(m => m.Text.StartsWith("a7b8")).ToList();
        Assert.Equal([1000010, 1000020, 1000030, 1000040], b8.Select(m => m.Score));
        Assert.All(b8, m => Assert.Equal(49, m.Bits));

        // Captures score 1,000,000 + 10 x victim - attacker, with pawn 0 and queen 4, so this one
        // gives 1,000,000 + 0 - 4.
        Assert.Equal(999996, moves.Single(m => m.Text == "c2d3").Score);   // queen takes pawn
        Assert.Equal(1000000, moves.Single(m => m.Text == "e2d3").Score);  // pawn takes pawn
        Assert.Equal(17, moves.Single(m => m.Text == "e2d3").Bits);

        var b = At("4k3/8/8/8/8/2q5/1P6/4K3 w - - 0 1");
        b.GeneratePlyMoves();
        Assert.Equal(1000040, Generated(b).Single(m => m.Text == "b2c3").Score); // pawn takes queen
    }

    [Fact]
    public void CaptureGeneratorYieldsOnlyCapturesAndPromotionSteps()
    {
        // The position also offers quiet pawn, rook and king moves and both castlings, none of
        // which may appear. The d6 en passant square adds nothing, because no white pawn stands on
        // the fifth rank.
        var engine = At("4k3/P7/8/3p4/4P3/8/1P6/R3K2R w KQ d6 0 1");
        engine.GeneratePlyMoves(capturesOnly: true);
        var moves = Generated(engine).Select(m => m.Text).ToList();
        Assert.Equal(["a7a8n", "a7a8b", "a7a8r", "a7a8q", "e4d5"], moves);
    }

    [Fact]
    public void HistoryCountersScoreQuietMoves()
    {
        var engine = At(PerftTests.Start);
        // The counters are private and reached by name, so renaming the field breaks this test
        // only at run time. The cast yields the engine's own array, indexed by from and to square,
        // so the 7 written below is what the generator reads.
        var field = typeof(ChessEngine).GetField("heuristicHistory", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var counters = (int[,])field.GetValue(engine)!;
        counters[Sq("g1"), Sq("f3")] = 7;
        engine.GeneratePlyMoves();
        Assert.Equal(7, Generated(engine).Single(m => m.Text == "g1f3").Score);
    }

    /// <summary>
    /// A side without a king counts as being in check, so moves are still generated but each one is
    /// rejected when legality is tested.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/8/8/8/8/R7 w - - 0 1")]
    [InlineData("r7/8/8/8/8/8/8/4K3 b - - 0 1")]
    public void SideWithoutKingHasNoLegalMoves(string fen)
    {
        var engine = At(fen);
        engine.GeneratePlyMoves();
        Assert.NotEmpty(Generated(engine));
        Assert.Empty(engine.LegalMoves());
    }

    [Fact]
    public void MoveTextReadsAndWrites()
    {
        Assert.Equal("e2e4", new Move(52, 36, 0, MoveKinds.Quiet).ToString());
        Assert.Equal("e7e8q", new Move(12, 4, 4, MoveKinds.Quiet).ToString());
        Assert.Equal("b7a8n", new Move(9, 0, 1, MoveKinds.Quiet).ToString());
        Assert.Null(Move.Empty.ToString());
        Assert.Null(Move.ParseRegularCAN(null).ToString());
        Assert.Equal(Move.Empty, Move.ParseRegularCAN("e2e"));

        Move promo = Move.ParseRegularCAN("e7e8q");
        // Parsing drops the promotion letter, so both texts give the same move with promote 0.
        // Code that needs the chosen piece cannot rely on this parser alone.
        Assert.Equal(Move.ParseRegularCAN("e7e8"), promo);
        Assert.Equal(0, promo.promote);
        Assert.Equal(12, promo.from);
        Assert.Equal(4, promo.to);

        Assert.True(new Move(52, 36, 0, MoveKinds.Pawn) == new Move(52, 36, 0, MoveKinds.Pawn | MoveKinds.DoubleStep));  // flags are not compared
        Assert.True(new Move(12, 4, 4, MoveKinds.Quiet) != new Move(12, 4, 3, MoveKinds.Quiet));
        Assert.Equal(4, System.Runtime.InteropServices.Marshal.SizeOf<Move>());
    }

    [Fact]
    public void WritesFenThatReadsBackToTheSamePosition()
    {
        var engine = At(PerftTests.Kiwipete);
        // The argument of ToFEN supplies the full-move number at the end of the text.
        Assert.Equal(PerftTests.Kiwipete, engine.ToFEN(1));
        Assert.True(engine.TryFindLegalMove("a2a4", out Move m));
        engine.Make(m);
        Assert.Equal("r3k2r/p1ppqpb1/bn2pnp1/3PN3/Pp2P3/2N2Q1p/1PPBBPPP/R3K2R b KQkq a3 0 1", engine.ToFEN(1));
    }

    /// <summary>
    /// Text that names no legal move, including an unknown file or a promotion letter on an
    /// ordinary move, gives false rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("a2a4", true)]
    [InlineData("e1g1", true)]
    [InlineData("e1e3", false)]
    [InlineData("z2a4", false)]
    [InlineData("a2a4q", false)]
    [InlineData("", false)]
    public void FindsLegalMovesByText(string text, bool found)
    {
        var engine = At(PerftTests.Kiwipete);
        Assert.Equal(found, engine.TryFindLegalMove(text, out _));
    }

    [Fact]
    public void PromotionByTextNeedsItsLetter()
    {
        var engine = At("4k3/P7/8/8/8/8/8/4K3 w - - 0 1");
        // Each generated promotion carries its piece, so the bare squares match none of the four.
        Assert.False(engine.TryFindLegalMove("a7a8", out _));
        Assert.True(engine.TryFindLegalMove("a7a8r", out Move m));
        Assert.Equal(ChessEngine.ROOK, m.promote);
    }
}
