using Xunit;
using static Kestrin.Chess.Engine.Tests.TestBoards;

namespace Kestrin.Chess.Engine.Tests;

public class ExpertTests
{
    /// <summary>
    /// The book is off so that the answer comes from the search even where a book position might
    /// match.
    /// </summary>
    private static SearchLimits Expert(int? depth = null, long? nodes = null) =>
        new() { Strength = ChessEngine.StrengthExpert, MaxDepth = depth, MaxNodes = nodes, UseBook = false };

    [Theory]
    [InlineData(PerftTests.Kiwipete)]
    [InlineData("rnbqkbnr/ppp1p1pp/8/3pPp2/8/8/PPPP1PPP/RNBQKBNR w KQkq f6 0 3")]   // en passant
    [InlineData("r3k2r/1P4P1/8/8/8/8/1p4p1/R3K2R w KQkq - 0 1")]                   // promotions, castling
    [InlineData("r3k2r/1P4P1/8/8/8/8/1p4p1/R3K2R b KQkq - 0 1")]
    public void KeptKeyIsTheKeyOfThePositionAfterEveryMoveAndTakeBack(string fen)
    {
        var engine = At(fen);
        // MakeKeyed and TakeBackKeyed carry the key forward from its present value, so it has to
        // be set from the position before the first move.
        engine.key = engine.PositionKey();
        long root = engine.key;
        foreach (Move first in engine.LegalMoves())
        {
            Assert.True(engine.MakeKeyed(first));
            Assert.Equal(engine.PositionKey(), engine.key);
            foreach (Move second in engine.LegalMoves())
            {
                Assert.True(engine.MakeKeyed(second));
                Assert.Equal(engine.PositionKey(), engine.key);
                // A wrong key left by this take-back would show in the next second move's
                // comparison or, after the last one, in the comparison with root.
                engine.TakeBackKeyed();
            }
            engine.TakeBackKeyed();
            Assert.Equal(root, engine.key);
        }
    }

    [Theory]
    [InlineData("6k1/5ppp/8/8/8/8/5PPP/R5K1 w - - 0 20", "a1a8", 1)]
    [InlineData("k7/8/2K5/8/8/8/8/7R w - - 0 1", null, 2)]
    // Seen first at depth 5, far above the window round depth 4's score: the window must widen up to the mate.
    [InlineData("1k6/8/8/3K4/8/8/8/7R w - - 0 1", null, 3)]
    [InlineData("7k/8/6K1/8/8/8/8/1R6 b - - 0 40", "h8g8", -1)]
    public void MateDistanceIsTheSameWithAFreshAndAWarmTable(string fen, string? move, int mateIn)
    {
        var engine = new ChessEngine(false);
        // The first run starts with an empty table and the second meets what the first stored, so
        // a mate stored with the wrong distance could change the second answer.
        for (int run = 0; run < 2; run++)
        {
            var infos = new List<SearchInfo>();
            var result = engine.Analyse(fen, null, Expert(depth: 8), infos.Add);
            // The last report holds the final score, seen from the side to move: -1 means Black
            // plays h8g8 and is mated by the reply.
            Assert.Equal(mateIn, infos[^1].MateIn);
            if (move != null) Assert.Equal(move, result.BestMove);
        }
    }

    [Fact]
    public void ClearedTableSearchesLikeAFreshEngine()
    {
        const string fen = "r1bq1rk1/pp2ppbp/2np1np1/8/3NP3/2N1BP2/PPPQ2PP/R3KB1R w KQ - 3 9";
        var fresh = new ChessEngine(false);
        var freshResult = fresh.Analyse(fen, null, Expert(depth: 6));

        var used = new ChessEngine(false);
        used.Analyse(PerftTests.Kiwipete, null, Expert(depth: 6));
        // Leaves entries for the very position searched next, which could change the node count if
        // ClearHash kept them.
        used.Analyse(fen, null, Expert(depth: 5));
        used.ClearHash();
        var usedResult = used.Analyse(fen, null, Expert(depth: 6));

        Assert.Equal(freshResult.BestMove, usedResult.BestMove);
        // An equal node count is stricter than an equal move: whatever else carries over between
        // searches and steers them must be reset too.
        Assert.Equal(fresh.searchNodes, used.searchNodes);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(64, 64)]
    [InlineData(100000, ChessEngine.MaxHashMegabytes)]
    public void HashSizeIsKeptWithinItsRange(int asked, int kept)
    {
        var engine = new ChessEngine(false) { HashMegabytes = asked };
        Assert.Equal(kept, engine.HashMegabytes);
        Assert.NotNull(engine.Analyse(PerftTests.Kiwipete, null, Expert(depth: 3)).BestMove);
    }

    [Fact]
    public void SearchAllocatesNothingPerNode()
    {
        var engine = new ChessEngine(false);
        // The same search once before, so that the move texts it reports exist already.
        engine.Analyse(PerftTests.Kiwipete, null, Expert(depth: 9));
        // Without this the second search could take much of its work from the table and visit too
        // few nodes to mean anything.
        engine.ClearHash();

        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Analyse(PerftTests.Kiwipete, null, Expert(depth: 9));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Gives the allowance below its meaning: 64 KB over 50,000 nodes is about 1.3 bytes a
        // node, less than any object takes.
        Assert.True(engine.searchNodes > 50_000, $"only {engine.searchNodes} nodes searched");
        // What is left is the answer and one report of each iteration, plus what the runtime may allocate on
        // this thread while it recompiles hot methods (a few kilobytes on a busy machine). One object per
        // node would be over a megabyte.
        Assert.True(allocated <= 64 * 1024, $"{allocated} bytes allocated over {engine.searchNodes} nodes");
    }

    [Theory]
    [InlineData("8/8/8/4k3/8/8/8/KQ6 w - - 0 1")]
    [InlineData("8/8/3k4/8/8/8/8/K5Q1 b - - 0 1")]
    [InlineData("8/8/8/3k4/8/8/8/R3K3 w - - 0 1")]
    [InlineData("8/8/8/8/4k3/8/8/6RK b - - 0 1")]
    [InlineData("4k3/8/8/8/8/8/r7/4K3 b - - 0 1")]
    public void LoneKingIsMatedWithinFiftyMoves(string fen)
    {
        var engine = new ChessEngine(false);
        var board = At(fen);
        int strong = board.color[Array.FindIndex(board.piece, p => p is ChessEngine.QUEEN or ChessEngine.ROOK)];
        var moves = new List<string>();
        for (int plies = 0; plies < 100; plies++)
        {
            // Both sides play Expert; the defender's best is to keep to the middle and repeat where it can.
            var result = engine.Analyse(fen, moves, Expert(nodes: 40_000));
            if (result.BestMove == null) break;
            moves.Add(result.BestMove);
            Assert.True(board.TryFindLegalMove(result.BestMove, out Move m));
            board.Make(m);
            board.SetPosition(board.ToFEN(1));
        }
        Assert.Contains(Enumerable.Range(0, 64), s => board.piece[s] == ChessEngine.KING && board.color[s] == board.side);
        // Fails when the loop has used up its 100 plies, fifty moves a side, without the game
        // ending.
        Assert.Empty(board.LegalMoves());
        Assert.True(board.InCheck(board.side), "stalemate: " + string.Join(' ', moves));
        Assert.NotEqual(strong, board.side);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(64)]
    [InlineData(ChessEngine.HistoryLimit / 4)]
    [InlineData(-1)]
    [InlineData(-64)]
    [InlineData(-ChessEngine.HistoryLimit / 4)]
    public void HistoryApproachesItsLimitWithoutPassingIt(int bonus)
    {
        int score = 0, step = int.MaxValue;
        for (int i = 0; i < 20_000; i++)
        {
            int next = ChessEngine.HistoryAfter(score, bonus);
            Assert.InRange(next, -ChessEngine.HistoryLimit, ChessEngine.HistoryLimit);
            // Each step goes the bonus's way, and no further than the one before it.
            Assert.True(Math.Sign(next - score) != -Math.Sign(bonus), $"moved against the bonus at {score}");
            Assert.True(Math.Abs(next - score) <= step, $"grew at {score}");
            step = Math.Abs(next - score);
            score = next;
        }
        // The checks in the loop allow a step of zero, so this one is needed to catch a score that
        // rounding stops far below the limit, a risk with a bonus as small as 1.
        Assert.True(Math.Abs(score) > ChessEngine.HistoryLimit * 9 / 10, $"stalled at {score}");
    }

    [Fact]
    public void HistoryOfAMoveThatStopsCuttingFallsFasterThanItRose()
    {
        const int bonus = 256;
        // Simply adding the bonus would move both scores by 256 and fail the strict comparison
        // below, so the loss has to grow with the score.
        int high = ChessEngine.HistoryLimit * 3 / 4;
        // A move near the top loses more to one failure than a fresh move gains from one cut.
        Assert.True(high - ChessEngine.HistoryAfter(high, -bonus) > ChessEngine.HistoryAfter(0, bonus));
        Assert.True(ChessEngine.HistoryAfter(high, -bonus) < high);
    }
}
