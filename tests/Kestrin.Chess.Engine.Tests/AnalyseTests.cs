/*
 * Tests ChessEngine.Analyse through its result and the SearchInfo reports it sends after finished
 * iterations. The cases cover agreement with GetNextMove, mate scores, limits on depth, nodes,
 * time and root moves, stopping from another thread, the opening book, repetition and input that
 * gives no answer. Most go through the Analyse helper, which makes a fresh engine without a book
 * for each call; tests that need the engine itself, its node count or its book build their own.
 */
using Xunit;
using static Kestrin.Chess.Engine.Tests.TestBoards;

namespace Kestrin.Chess.Engine.Tests;

public class AnalyseTests
{
    private const string Middlegame = "r1bq1rk1/pp2ppbp/2np1np1/8/3NP3/2N1BP2/PPPQ2PP/R3KB1R w KQ - 3 9";
    /// <summary>
    /// White mates at once with a1a8: Black's own pawns on f7, g7 and h7 shut the king in.
    /// </summary>
    private const string BackRankMate = "6k1/5ppp/8/8/8/8/5PPP/R5K1 w - - 0 20";
    // Black has only the king against queen and rook.
    private const string LoneBlackKing = "4k3/8/8/8/8/8/8/QR2K3 b - - 0 40";

    /// <summary>
    /// A new engine per call keeps anything learned in one search out of the next. Without a list
    /// to fill, no callback is passed.
    /// </summary>
    private static SearchResult Analyse(string fen, SearchLimits limits, IReadOnlyList<string>? moves = null, List<SearchInfo>? infos = null) =>
        new ChessEngine(false).Analyse(fen, moves, limits, infos == null ? null : infos.Add);

    [Theory]
    [InlineData(Middlegame)]
    [InlineData(PerftTests.Kiwipete)]
    [InlineData("8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 40")]
    public void LevelsOneToFourAnswerAsTheGameDoes(string fen)
    {
        for (int strength = 1; strength <= 4; strength++)
        {
            // Both engines are new for each strength, so neither starts with leftovers from the
            // level before.
            var game = new ChessEngine(false);
            string? expected = game.GetNextMove(fen, null, strength);
            var analysis = new ChessEngine(false);
            var result = analysis.Analyse(fen, null, new SearchLimits { Strength = strength });
            Assert.Equal(expected, result.BestMove);
            // Equal node counts show that the same search was done, which an equal move alone
            // would not.
            Assert.Equal(game.searchNodes, analysis.searchNodes);
        }
    }

    [Fact]
    public void EveryFinishedIterationIsReportedWithItsLine()
    {
        var infos = new List<SearchInfo>();
        var result = Analyse(PerftTests.Kiwipete, new SearchLimits { Strength = 4 }, infos: infos);
        // Strength 4 searches to depth 4 here, one report per depth and in order.
        Assert.Equal([1, 2, 3, 4], infos.Select(i => i.Depth));
        Assert.All(infos, i => Assert.Null(i.MateIn));
        // Node counts run on over the whole search instead of restarting, so each report must
        // exceed the one before.
        Assert.True(infos.Zip(infos.Skip(1)).All(p => p.First.Nodes < p.Second.Nodes));
        Assert.Equal(result.BestMove, infos[^1].Pv[0]);
        Assert.Equal(result.PonderMove, infos[^1].Pv[1]);
        Assert.Same(infos[^1], result.Last);

        // The reported line is playable move after move.
        var board = At(PerftTests.Kiwipete);
        foreach (string move in infos[^1].Pv)
        {
            // Each move is looked up in the position left by the moves before it, so a line that
            // breaks off midway fails with the offending move as the message.
            Assert.True(board.TryFindLegalMove(move, out Move m), move);
            board.Make(m);
        }
    }

    /// <summary>
    /// The count is in full moves and signed from the side to move: 1 when it mates with its next
    /// move, -1 when it is to move and is mated by the reply.
    /// </summary>
    [Theory]
    [InlineData(BackRankMate, 4, 1)]
    [InlineData(BackRankMate, 5, 1)]
    [InlineData("7k/8/6K1/8/8/8/8/1R6 b - - 0 40", 5, -1)]   // Black must play Kg8, then Rb8 mates
    public void MateIsReportedInMoves(string fen, int strength, int mateIn)
    {
        var infos = new List<SearchInfo>();
        Analyse(fen, new SearchLimits { Strength = strength, MaxDepth = 4 }, infos: infos);
        Assert.Equal(mateIn, infos[^1].MateIn);
    }

    [Fact]
    public void MateLimitEndsTheSearchOnceTheMateIsFound()
    {
        var infos = new List<SearchInfo>();
        var result = Analyse(BackRankMate, new SearchLimits { Strength = 5, MateIn = 1 }, infos: infos);
        Assert.Equal("a1a8", result.BestMove);
        Assert.Equal(1, infos[^1].MateIn);
        // A mate in one needs little depth, and strength 5 would go deeper without the limit, so a
        // small final depth shows that the mate ended the search.
        Assert.True(infos[^1].Depth <= 3, $"went on to depth {infos[^1].Depth}");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void SearchMovesRestrictTheRoot(int strength)
    {
        // The mating move a1a8 is left out on purpose: a search that ignored the restriction would
        // choose it and fail.
        string[] allowed = ["h2h3", "a2a3"];
        var infos = new List<SearchInfo>();
        var result = Analyse(BackRankMate, new SearchLimits { Strength = strength, MaxDepth = 5, SearchMoves = allowed }, infos: infos);
        Assert.Contains(result.BestMove, allowed);
        Assert.All(infos, i => Assert.Contains(i.Pv[0], allowed));
    }

    [Fact]
    public void SearchMovesThatAreNotLegalAreIgnored()
    {
        // a1a9 names no square on the board and e2 is empty. With both dropped no restriction is
        // left, so the mate is found as usual.
        var result = Analyse(BackRankMate, new SearchLimits { Strength = 3, SearchMoves = ["a1a9", "e2e4"] });
        Assert.Equal("a1a8", result.BestMove);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void NodeLimitStopsTheSearchWithALegalMove(int strength)
    {
        var engine = new ChessEngine(false);
        var result = engine.Analyse(PerftTests.Kiwipete, null, new SearchLimits { Strength = strength, MaxNodes = 3000 });
        // The limit is a hard ceiling: the count may not run even slightly past 3000.
        Assert.InRange(engine.searchNodes, 1, 3000);
        Assert.True(At(PerftTests.Kiwipete).TryFindLegalMove(result.BestMove!, out _));
    }

    [Fact]
    public void ExhaustedTimeStillAnswersALegalMove()
    {
        var result = Analyse(PerftTests.Kiwipete, new SearchLimits { Strength = 5, HardTime = TimeSpan.Zero });
        // No iteration finished, so there is no last report, yet a move must still come back.
        Assert.Null(result.Last);
        Assert.True(At(PerftTests.Kiwipete).TryFindLegalMove(result.BestMove!, out _));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void SearchStoppedAtOnceStillSeesAMateInOne(int strength)
    {
        // Even with no time at all the mate has to be found, so it cannot depend on a finished
        // iteration.
        var result = Analyse(BackRankMate, new SearchLimits { Strength = strength, HardTime = TimeSpan.Zero });
        Assert.Equal("a1a8", result.BestMove);
    }

    [Fact]
    public void SoftTimeStartsNoFurtherIteration()
    {
        var infos = new List<SearchInfo>();
        Analyse(PerftTests.Kiwipete, new SearchLimits { Strength = 5, SoftTime = TimeSpan.Zero }, infos: infos);
        // Soft time is looked at between iterations: at zero the first still finishes and reports,
        // and the second never starts. Hard time of zero, by contrast, leaves no report.
        Assert.Single(infos);
    }

    [Fact]
    public void AbortFromAnotherThreadAnswersTheBestMoveSoFar()
    {
        var engine = new ChessEngine(false);
        var infos = new List<SearchInfo>();
        SearchResult? result = null;
        // No depth, node or time limit is set, so the search is expected to be still running when
        // AbortMove is called.
        var worker = new Thread(() => result = engine.Analyse(PerftTests.Kiwipete, null, new SearchLimits { Strength = 5 }, i => { lock (infos) infos.Add(i); }));
        worker.Start();
        // Waits for three reports so that the abort lands in a search already under way; the
        // deadline keeps a silent engine from hanging the test.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline && Volatile.Read(ref infos).Count < 3) Thread.Sleep(1);
        engine.AbortMove();
        // Joining first makes the worker's result visible here and ensures that Analyse has
        // returned before IsThinking is read.
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)));
        Assert.NotNull(result);
        Assert.True(At(PerftTests.Kiwipete).TryFindLegalMove(result!.BestMove!, out _));
        Assert.False(engine.IsThinking);
    }

    [Fact]
    public void MovesAreAppliedBeforeTheSearch()
    {
        // After 1. e4 e5 2. Qh5 Nc6 3. Bc4 Nf6, White mates with Qxf7.
        string[] game = ["e2e4", "e7e5", "d1h5", "b8c6", "f1c4", "g8f6"];
        var result = Analyse(PerftTests.Start, new SearchLimits { Strength = 2 }, game);
        Assert.Equal("h5f7", result.BestMove);
    }

    /// <summary>
    /// After e2e4 the square e2 is empty, a pawn cannot go from d7 to d4, and "castle" is no move
    /// in this notation. One bad move voids the whole request; the engine does not search from the
    /// last good position.
    /// </summary>
    [Theory]
    [InlineData("e2e5")]
    [InlineData("d7d4")]
    [InlineData("castle")]
    public void IllegalMoveInTheGameGivesNoAnswer(string bad)
    {
        var result = Analyse(PerftTests.Start, new SearchLimits { Strength = 2 }, ["e2e4", bad]);
        Assert.Null(result.BestMove);
    }

    [Fact]
    public void BookAnswersTheGameMovesPositionAndCanBeSwitchedOff()
    {
        var engine = new ChessEngine(true);
        // The accepted answers are Black replies, so the book must be looked up after e2e4 has
        // been played, not at the start position passed in.
        var fromBook = engine.Analyse(PerftTests.Start, ["e2e4"], new SearchLimits { Strength = 4 });
        Assert.True(fromBook.FromBook);
        Assert.Contains(fromBook.BestMove, new[] { "d7d5", "g7g6", "e7e5", "g8f6", "c7c5", "e7e6", "d7d6", "c7c6" });

        // The same engine still has its book, so only UseBook = false can account for a real
        // search here.
        var searched = engine.Analyse(PerftTests.Start, ["e2e4"], new SearchLimits { Strength = 2, UseBook = false });
        Assert.False(searched.FromBook);
        Assert.NotNull(searched.Last);
    }

    [Fact]
    public void SeededBookRepeatsItsChoices()
    {
        // Each call builds a new engine with a new Random, while its twelve lookups share that one
        // generator and so may differ from each other.
        string?[] Draw(int seed)
        {
            var engine = new ChessEngine(bookRandom: new Random(seed));
            return Enumerable.Range(0, 12).Select(_ => engine.Analyse(PerftTests.Start, null, new SearchLimits()).BestMove).ToArray();
        }
        Assert.Equal(Draw(7), Draw(7));
        // Without this, a book that gave one fixed move every time would pass the comparison
        // above.
        Assert.True(Draw(7).Distinct().Count() > 1);
    }

    [Fact]
    public void LostSideTakesTheThirdOccurrenceAsADraw()
    {
        // The engine's normal choice is found first, so that the repeated move can be a different
        // one and only the draw can explain its being picked.
        var usual = Analyse(LoneBlackKing, new SearchLimits { Strength = 2 }).BestMove;
        string away = usual == "e8f8" ? "e8d8" : "e8f8";
        // Swaps the two squares to undo the move: e8d8 becomes d8e8.
        string back = away[2..] + away[..2];
        // The position after the move away has stood twice already: playing it again draws.
        string[] game = [away, "a1a2", back, "a2a1", away, "a1a2", back, "a2a1"];
        // Checked at a low level and at level 5, since both must recognise the repetition from the
        // moves handed in.
        Assert.Equal(away, Analyse(LoneBlackKing, new SearchLimits { Strength = 2 }, game).BestMove);
        Assert.Equal(away, Analyse(LoneBlackKing, new SearchLimits { Strength = 5, MaxDepth = 4 }, game).BestMove);
    }

    /// <summary>
    /// In the first position Black is stalemated: not in check, but g8, g7 and h7 are all covered.
    /// Both rows must give a result with null moves and not an exception.
    /// </summary>
    [Theory]
    [InlineData("7k/5Q2/6K1/8/8/8/8/8 b - - 0 20")]
    [InlineData("not a fen")]
    public void NoMoveOrUnreadablePositionGivesNoAnswer(string fen)
    {
        var result = Analyse(fen, new SearchLimits { Strength = 5, MaxDepth = 3 });
        Assert.Null(result.BestMove);
        Assert.Null(result.PonderMove);
    }
}
