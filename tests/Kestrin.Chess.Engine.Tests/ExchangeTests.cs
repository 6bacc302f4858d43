using Xunit;
using static Kestrin.Chess.Engine.Tests.TestBoards;

namespace Kestrin.Chess.Engine.Tests;

public class ExchangeTests
{
    [Theory]
    [InlineData("1k1r4/1pp4p/p7/4p3/8/P5P1/1PP4P/2K1R3 w - - 0 1", "e1e5", 100)]             // undefended pawn
    [InlineData("1k1r3q/1ppn3p/p4b2/4p3/8/P2N2P1/1PP1R1BP/2K1Q3 w - - 0 1", "d3e5", -200)]    // long exchange, x-rays both sides
    [InlineData("4k3/8/3p4/4p3/8/8/1Q6/4K3 w - - 0 1", "b2e5", -800)]                          // queen for a defended pawn
    [InlineData("4r1k1/4r3/8/4p3/8/8/4R3/4R1K1 w - - 0 1", "e2e5", -400)]                     // doubled rooks, one too few
    [InlineData("6k1/4r3/8/4p3/8/8/4R3/4R1K1 w - - 0 1", "e2e5", 100)]                        // doubled rooks, one too many for Black
    [InlineData("8/8/3k4/3p4/8/8/8/3QK3 w - - 0 1", "d1d5", -800)]                            // the king takes back
    [InlineData("8/8/3k4/3p4/8/8/3R4/3RK3 w - - 0 1", "d2d5", 100)]                            // the king may not: a rook still covers d5
    [InlineData("4k3/8/8/3n4/2P5/8/8/4K3 w - - 0 1", "c4d5", 300)]                            // pawn takes a piece
    [InlineData("rnbqkbnr/ppp1p1pp/8/3pPp2/8/8/PPPP1PPP/RNBQKBNR w KQkq f6 0 3", "e5f6", 0)]  // en passant, retaken
    public void ExchangeOnTheSquareIsWonOrLostAsCounted(string fen, string move, int expected)
    {
        foreach ((string position, string text) in new[] { (fen, move), (Mirror(fen), MirrorMove(move)) })
        {
            var engine = At(position);
            int[] before = (int[])engine.color.Clone();
            Move m = Generated(engine, text);
            Assert.Equal(expected, engine.StaticExchange(m));
            Assert.Equal(expected < 0, engine.LosesExchange(m));
            Assert.Equal(before, engine.color);
        }
    }

    private static string MirrorMove(string move) =>
        $"{move[0]}{(char)('9' - move[1] + '0')}{move[2]}{(char)('9' - move[3] + '0')}{move[4..]}";
}
