/*
 * Drives ChessEngine's fixed-depth levels through GetNextMove, which takes a position, an optional
 * move to be counted as a repetition, and a depth, and returns the move's text or null. The tests
 * cover what each depth can see, positions without an answer, the opening book, and requests that
 * are aborted or refused. The engines are built inside the tests: false leaves the book out, true
 * lets it answer early moves. Besides the answer, searchNodes serves as evidence, since it shows
 * how much work a request did or that none was done. TestBoards.At supplies an independent board
 * for checking that an answer is legal.
 */
using Xunit;
using static Kestrin.Chess.Engine.Tests.TestBoards;

namespace Kestrin.Chess.Engine.Tests;

public class SearchTests
{
    private const string QueenCanTakeDefendedPawn = "4k3/8/3p4/4p3/8/8/4Q3/6K1 w - - 0 20";
    /// <summary>
    /// Ra1-a8 is mate: the king on g8 is shut in by its own pawns on f7, g7 and h7, and Black has
    /// no piece to put in between.
    /// </summary>
    private const string BackRankMate = "6k1/5ppp/8/8/8/8/5PPP/R5K1 w - - 0 20";
    /// <summary>
    /// The queen on g7 gives check and is guarded by the king on g6, so h8 has neither a flight
    /// square nor a capture.
    /// </summary>
    private const string Mated = "7k/6Q1/6K1/8/8/8/8/8 b - - 0 20";
    /// <summary>
    /// With the queen on f7, h8 is not attacked, but g8, g7 and h7 are, so Black has no legal move
    /// without being in check.
    /// </summary>
    private const string Stalemated = "7k/5Q2/6K1/8/8/8/8/8 b - - 0 20";

    /// <summary>
    /// One ply ends with the pawn won on e5. From the second ply on, the search sees d6xe5 taking
    /// the queen, so the same capture must be dropped.
    /// </summary>
    [Fact]
    public void DepthOneTakesTheDefendedPawnDeeperSearchesDoNot()
    {
        var engine = new ChessEngine(false);
        Assert.Equal("e2e5", engine.GetNextMove(QueenCanTakeDefendedPawn, null, 1));
        for (int depth = 2; depth <= 4; depth++)
        {
            string? answer = engine.GetNextMove(QueenCanTakeDefendedPawn, null, depth);
            Assert.NotNull(answer);
            Assert.NotEqual("e2e5", answer);
        }
    }

    /// <summary>
    /// Mate only shows once the search looks for Black's reply and finds none, which takes a second
    /// ply. At depth 1 the rook therefore goes to a7, and from depth 2 to the top depth of 10 it
    /// must go to a8.
    /// </summary>
    [Fact]
    public void MateInOneIsFoundFromTheSecondIteration()
    {
        var engine = new ChessEngine(false);
        Assert.Equal("a1a7", engine.GetNextMove(BackRankMate, null, 1));
        for (int depth = 2; depth <= 10; depth++)
            Assert.Equal("a1a8", engine.GetNextMove(BackRankMate, null, depth));
    }

    [Fact]
    public void MateStopsTheIterations()
    {
        var engine = new ChessEngine(false);
        engine.GetNextMove(BackRankMate, null, 2);
        long atTwo = engine.searchNodes;
        engine.GetNextMove(BackRankMate, null, 10);
        // Think counts nodes per request; the second iteration (mate, 9999) ends a depth-10 request too.
        Assert.Equal(atTwo, engine.searchNodes);
    }

    /// <summary>
    /// Mate and stalemate are ordinary outcomes here: the answer is null and the log stays empty. A
    /// malformed position also gives null but does write a log line, so the log is what tells the
    /// two apart.
    /// </summary>
    [Theory]
    [InlineData(Mated, 1)]
    [InlineData(Mated, 4)]
    [InlineData(Stalemated, 1)]
    [InlineData(Stalemated, 4)]
    public void SideWithoutLegalMoveGetsNoAnswer(string fen, int depth)
    {
        var engine = new ChessEngine(false);
        var log = new List<string>();
        engine.DebugLog = log.Add;
        Assert.Null(engine.GetNextMove(fen, null, depth));
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(25, 10)]
    [InlineData(int.MaxValue, 10)]
    public void DepthIsClampedToOneThroughTen(int asked, int used)
    {
        // Only kings and blocked pawns: a depth-10 search is quick, and every iteration runs.
        const string fen = "4k3/8/8/p1p1p1p1/P1P1P1P1/8/8/4K3 w - - 0 40";
        // The answer alone would be weak proof, since different depths can choose the same move.
        // Equal node counts show that the asked depth ran as the clamped one.
        var engine = new ChessEngine(false);
        string? expected = engine.GetNextMove(fen, null, used);
        long nodes = engine.searchNodes;
        Assert.Equal(expected, engine.GetNextMove(fen, null, asked));
        Assert.Equal(nodes, engine.searchNodes);
        // Searches the neighbouring depth inside the range, 2 when the clamp gave 1 and 9 when it
        // gave 10. Were its node count the same, the equality above would prove nothing about the
        // depth used.
        engine.GetNextMove(fen, null, used == 1 ? 2 : 9);
        Assert.NotEqual(nodes, engine.searchNodes);
    }

    [Fact]
    public void SameFenAndDepthGiveTheSameAnswerWhateverCameBefore()
    {
        string[] fens =
        [
            PerftTests.Kiwipete,
            "r1bq1rk1/pp2ppbp/2np1np1/8/3NP3/2N1BP2/PPPQ2PP/R3KB1R w KQ - 3 9",
            "6k1/1R3ppp/8/2p5/2P5/8/r4PPP/6K1 b - - 0 30",
        ];
        // One new engine per position gives the reference answers, free of anything an earlier
        // search could leave behind.
        var fresh = fens.Select(f => new ChessEngine(false).GetNextMove(f, null, 3)).ToArray();
        var reused = new ChessEngine(false);
        for (int round = 0; round < 2; round++)
        {
            // Runs backwards so that the reused engine meets the positions in another order than
            // the list's. The second round starts with the first round's leftovers in place.
            for (int i = fens.Length - 1; i >= 0; i--)
                Assert.Equal(fresh[i], reused.GetNextMove(fens[i], null, 3));
        }
        // Without this, a null from both engines would pass as the same answer.
        Assert.All(fresh, Assert.NotNull);
    }

    [Fact]
    public void AnswerIsLegalAndBoardIsRestoredAfterTheSearch()
    {
        var engine = new ChessEngine(false);
        string? answer = engine.GetNextMove(PerftTests.Kiwipete, null, 4);
        Assert.NotNull(answer);
        var board = At(PerftTests.Kiwipete);
        Assert.True(board.TryFindLegalMove(answer, out _));
        // xUnit compares the arrays element by element, so one square left changed by an unmatched
        // make or take-back fails here.
        Assert.Equal(board.color, engine.color);
        Assert.Equal(board.piece, engine.piece);
        Assert.Equal(0, engine.ply);
        Assert.Equal(board.castle, engine.castle);
        Assert.Equal(board.ep, engine.ep);
    }

    [Theory]
    // Promotions that mate: queen and rook both do, the queen is tried first and kept.
    [InlineData("k7/2P5/1K6/8/8/8/8/8 w - - 0 40", 2, "c7c8q")]
    [InlineData("8/8/8/8/8/1k6/2p5/K7 b - - 0 40", 2, "c2c1q")]
    [InlineData("k1r5/1P6/1K6/8/8/8/8/8 w - - 0 40", 3, "b7c8q")]
    public void PromotionIsAnsweredWithItsLetter(string fen, int depth, string expected)
    {
        Assert.Equal(expected, new ChessEngine(false).GetNextMove(fen, null, depth));
    }

    /// <summary>
    /// White holds the kingside right and f1 and g1 are empty, but a black knight stands on h1.
    /// Only a look at what occupies the corner keeps e1g1 out; castling on the flag alone would
    /// move Black's knight.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void CastlingRightWithAnEnemyPieceInTheCornerMovesNoEnemyPiece(int depth)
    {
        const string fen = "r3k3/8/8/8/8/8/8/4K2n w Kq - 0 20 ";
        string? answer = new ChessEngine(false).GetNextMove(fen, null, depth);
        Assert.True(At(fen).TryFindLegalMove(answer!, out Move m));
        Assert.Equal(ChessEngine.LIGHT, At(fen).color[m.from]);
        Assert.NotEqual("e1g1", answer);
    }

    /// <summary>
    /// Nine queens a side give so many moves and captures that the depth asked for cannot bound the
    /// work; the node budget has to. A legal move must come back even when the budget runs out
    /// early.
    /// </summary>
    [Theory]
    [InlineData("r1bqkb1r/qqqqqqqq/8/8/8/8/QQQQQQQQ/R1BQKB1R w - - 0 40", 2)]
    [InlineData("rnbqkbnr/qqqqqqqq/8/8/8/8/QQQQQQQQ/RNBQKBNR w - - 0 40", 4)]
    public void CrowdedBoardIsAnsweredWithinTheNodeBudget(string fen, int depth)
    {
        var engine = new ChessEngine(false);
        string? answer = engine.GetNextMove(fen, null, depth);
        // The budget, then (no root move scored yet) a static look at each root move and its replies.
        Assert.InRange(engine.searchNodes, 1, ChessEngine.LEVEL_NODE_BUDGET + ChessEngine.MAX_MOV * ChessEngine.MAX_MOV);
        Assert.True(At(fen).TryFindLegalMove(answer!, out _));
    }

    /// <summary>
    /// The first call shows that a1a8 is the normal choice. Named as the repetition candidate, the
    /// same mating move is worth only a draw, so a side that is winning must prefer another.
    /// </summary>
    [Fact]
    public void RepetitionCandidateCountsAsDrawInAWonPosition()
    {
        var engine = new ChessEngine(false);
        Assert.Equal("a1a8", engine.GetNextMove(BackRankMate, null, 3));
        string? other = engine.GetNextMove(BackRankMate, "a1a8", 3);
        Assert.NotNull(other);
        Assert.NotEqual("a1a8", other);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void RepetitionCandidateIsTakenInALostPosition(int depth)
    {
        // Black has only the king against queen and rook: every move loses except the one that repeats. The
        // one-ply level, which judges its moves without a reply, sees it too.
        const string fen = "4k3/8/8/8/8/8/8/QR2K3 b - - 0 40";
        var engine = new ChessEngine(false);
        string? usual = engine.GetNextMove(fen, null, depth);
        var legal = At(fen).LegalMoves().Select(m => m.ToString()!).ToList();
        Assert.Contains(usual, legal);
        // The usual answer is left out because getting it back would not show that the candidate
        // had any effect. The king has five legal moves, so four candidates are tried, and each
        // must displace the usual one.
        foreach (string candidate in legal.Where(m => m != usual))
            Assert.Equal(candidate, engine.GetNextMove(fen, candidate, depth));
    }

    [Theory]
    [InlineData("P3k3/8/8/8/8/8/8/4K3 w - - 0 20")]   // a pawn on its own last rank
    [InlineData("4k3/8/8/8/8/8/8/4K2p b - - 0 20")]
    public void MalformedPositionIsLoggedAndAnsweredWithNone(string fen)
    {
        var engine = new ChessEngine(false);
        var log = new List<string>();
        engine.DebugLog = log.Add;
        Assert.Null(engine.GetNextMove(fen, null, 3));
        Assert.Single(log);
        Assert.False(engine.IsThinking);
        Assert.Equal("e2e5", engine.GetNextMove(QueenCanTakeDefendedPawn, null, 1));   // still serves requests
    }

    /// <summary>
    /// The malformed position makes the engine call the hook, which throws. The exception must not
    /// reach the caller or leave the engine marked as busy, or the second request would not be
    /// answered.
    /// </summary>
    [Fact]
    public void FailingLogHookDoesNotBreakTheRequest()
    {
        var engine = new ChessEngine(false) { DebugLog = _ => throw new InvalidOperationException("log down") };
        Assert.Null(engine.GetNextMove("P3k3/8/8/8/8/8/8/4K3 w - - 0 20", null, 3));
        Assert.Equal("e2e5", engine.GetNextMove(QueenCanTakeDefendedPawn, null, 1));
    }

    [Fact]
    public void SecondRequestIsRefusedAndAbortAnswersTheBestMoveSoFar()
    {
        var engine = new ChessEngine(false);
        var log = new List<string>();
        // The hook can be called from the worker or from the test's own thread, hence the lock
        // around the list.
        engine.DebugLog = line => { lock (log) log.Add(line); };
        // The starting text is no legal move, so a worker that never stored its answer fails the
        // legality check below.
        string? answer = "unset";
        var worker = new Thread(() => answer = engine.GetNextMove(PerftTests.Kiwipete, null, 10));
        worker.Start();

        // Wait until the search is past its first iteration, so a best move exists.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!(engine.IsThinking && engine.searchNodes > 5000) && DateTime.UtcNow < deadline) Thread.Sleep(1);
        // The search must still be running at this point, or the next request would meet an idle
        // engine and be answered rather than refused.
        Assert.True(engine.IsThinking);

        Assert.Null(engine.GetNextMove(PerftTests.Start, null, 1));

        engine.AbortMove();
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)));
        Assert.False(engine.IsThinking);
        Assert.NotNull(answer);
        Assert.True(At(PerftTests.Kiwipete).TryFindLegalMove(answer!, out _));
        Assert.Single(log);

        // The engine serves the next request normally.
        Assert.Equal("e2e5", engine.GetNextMove(QueenCanTakeDefendedPawn, null, 1));
    }

    [Fact]
    public void SearchAllocatesNothingAfterWarmUp()
    {
        const string fen = "r1bq1rk1/pp2ppbp/2np1np1/8/3NP3/2N1BP2/PPPQ2PP/R3KB1R w KQ - 3 9";
        var engine = new ChessEngine(false);
        string? first = engine.GetNextMove(fen, null, 4);

        // The first search has already created whatever is built once and kept. The counter covers
        // only the calling thread, and zero includes the text of the returned move.
        long before = GC.GetAllocatedBytesForCurrentThread();
        string? second = engine.GetNextMove(fen, "e1c1", 4);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.Equal(0, allocated);
    }

    private static readonly string[] StartBookMoves = ["g2g3", "c2c4", "d2d3", "d2d4", "e2e4", "f2f4", "g1f3"];

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(-3)]
    public void BookAnswersUpToFullMoveFiveWithoutSearching(int moveNumber)
    {
        string fen = $"rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 {moveNumber}";
        var engine = new ChessEngine(true);
        var seen = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            // A search sets its own node count, so a value of -1 that survives the request proves
            // that the book answered.
            engine.searchNodes = -1;
            string? answer = engine.GetNextMove(fen, null, 4);
            Assert.Contains(answer, StartBookMoves);
            Assert.Equal(-1, engine.searchNodes);
            seen.Add(answer!);
        }
        Assert.True(seen.Count > 1, "the book always drew the same candidate");
    }

    /// <summary>
    /// Same placement as in the book test, with only the move number raised from 5 to 6. The book
    /// draws among candidates while the search is repeatable, so the repeated calls must agree with
    /// the first.
    /// </summary>
    [Fact]
    public void FromFullMoveSixTheSamePositionIsSearched()
    {
        const string fen = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 6";
        var engine = new ChessEngine(true);
        engine.searchNodes = -1;
        string? first = engine.GetNextMove(fen, null, 3);
        Assert.True(engine.searchNodes > 0);
        for (int i = 0; i < 5; i++)
            Assert.Equal(first, engine.GetNextMove(fen, null, 3));
    }

    [Fact]
    public void PositionWhoseKeyCollidesWithABookEntryIsSearched()
    {
        // Found by trying random positions: its key is the key of a book entry whose only candidate cannot
        // be played here. Without the legality test the engine would answer that move.
        const string colliding = "8/1k6/6PR/8/6K1/1r6/8/8 b - - 0 3";
        var board = At(colliding);
        var book = new OBookMem(1);
        short stored = book.OBookGet(board.GetHashCode());
        Assert.True(stored > 0, "the fixture no longer collides with a book entry; find another position");
        var legal = board.LegalMoves();
        // An entry packs the from-square in the high byte and the to-square in the low one: 787
        // would be 3 * 256 + 19, from square 3 to square 19.
        Assert.DoesNotContain(legal, m => m.from == stored >> 8 && m.to == (stored & 255));

        var engine = new ChessEngine(true);
        engine.searchNodes = -1;
        string? answer = engine.GetNextMove(colliding, null, 2);
        Assert.True(engine.searchNodes > 0);
        Assert.Contains(answer, legal.Select(m => m.ToString()));
        // At move 30 the book is out of reach, so this is the plain search's answer, and the
        // colliding entry must not have changed it.
        Assert.Equal(engine.GetNextMove(colliding.Replace(" 0 3", " 0 30"), null, 2), answer);
    }

    /// <summary>
    /// No black pawn can capture on e3, yet the key depends on that square being given. With e3 the
    /// book answers and the count stays at -1; with a dash the key misses and the position is
    /// searched.
    /// </summary>
    [Fact]
    public void BookKeyNeedsTheEnPassantSquareTheRulesCoreWrites()
    {
        var engine = new ChessEngine(true);
        var replies = new[] { "d7d5", "g7g6", "e7e5", "g8f6", "c7c5", "e7e6", "d7d6", "c7c6" };
        engine.searchNodes = -1;
        Assert.Contains(engine.GetNextMove("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1 ", null, 2), replies);
        Assert.Equal(-1, engine.searchNodes);
        engine.GetNextMove("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1 ", null, 2);
        Assert.True(engine.searchNodes > 0);
    }

    [Theory]
    // 48 pieces, pawns on both edge ranks: the generator once stepped a pawn off the board.
    [InlineData("br1Pb1Kq/QPnkp1RP/QP1Pp1bN/QBN2nR1/1nq2bPN/pnr1RNP1/NQ1q1RQR/bPNRrbr1 b - - 0 1 ")]
    [InlineData("P3k3/8/8/8/8/8/8/4K3 w - - 0 30")]
    [InlineData("4k3/8/8/8/8/8/8/p3K3 b - - 0 30")]
    [InlineData("8/8/8/8/8/8/8/4K3 w - - 0 30")]
    [InlineData("4k3/8/8/8/8/8/8/3KK3 w - - 0 30")]
    public void ABoardTheGeneratorCannotWorkOnIsRefusedNotThrown(string fen)
    {
        var engine = new ChessEngine(false);
        for (int depth = 1; depth <= 4; depth++)
            Assert.Null(engine.GetNextMove(fen, null, depth));
        // Expert goes through Analyse, which reports the refusal as a result without a best move
        // rather than as a null result.
        Assert.Null(engine.Analyse(fen, null, new SearchLimits { Strength = ChessEngine.StrengthExpert, MaxDepth = 4 }).BestMove);
    }
}
