/*
 * Checks how ScriptRunner.IsPawnToLastRank tells a promotion from any other move, given a FEN and
 * a from-square and to-square pair.
 */
using Kestrin.Chess.Desktop.Automation;

namespace Kestrin.Chess.Desktop.Tests;

public class PlayLegalTests
{
    /// <summary>
    /// Only the piece and the target rank decide: e7d8 is expected to count although d8 is empty,
    /// so the move need not be legal.
    /// </summary>
    [Theory]
    [InlineData("8/4P3/8/8/8/8/8/k6K w - - 0 1 ", "e7e8", true)]
    [InlineData("8/4P3/8/8/8/8/8/k6K w - - 0 1 ", "e7d8", true)]
    [InlineData("k6K/8/8/8/8/8/3p4/8 b - - 0 1 ", "d2d1", true)]
    [InlineData("4R3/8/8/8/8/8/8/k6K w - - 0 1 ", "e8e1", false)]  // a rook to the first rank
    [InlineData("8/4Q3/8/8/8/8/8/k6K w - - 0 1 ", "e7e8", false)]  // a queen to the last rank
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1 ", "e2e4", false)]
    [InlineData("7k/P7/8/8/8/8/8/K7 w - - 0 1 ", "a7a8", true)]    // the corner files
    [InlineData("7k/7P/8/8/8/8/8/K7 w - - 0 1 ", "h7h8", true)]
    public void APawnReachingTheEdgeRankIsAPromotion(string fen, string move, bool promotion)
    {
        Assert.Equal(promotion, ScriptRunner.IsPawnToLastRank(fen, move));
    }
}
