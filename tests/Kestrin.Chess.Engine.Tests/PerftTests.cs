/*
 * Runs Perft on three known positions and compares the number of move sequences with fixed totals,
 * then checks that board, ply and hash key are as before. From the start position, 20 White moves
 * with 20 replies each give the 400 of depth 2.
 */
using Kestrin.Chess.Engine;
using Xunit;

namespace Kestrin.Chess.Engine.Tests;

public class PerftTests
{
    public const string Start = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";
    public const string Kiwipete = "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1";
    public const string RookEndgame = "8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1";

    [Theory]
    [InlineData(Start, 1, 20)]
    [InlineData(Start, 2, 400)]
    [InlineData(Start, 3, 8902)]
    [InlineData(Start, 4, 197281)]
    [InlineData(Kiwipete, 1, 48)]
    [InlineData(Kiwipete, 2, 2039)]
    [InlineData(Kiwipete, 3, 97862)]
    [InlineData(RookEndgame, 1, 14)]
    [InlineData(RookEndgame, 2, 191)]
    [InlineData(RookEndgame, 3, 2812)]
    [InlineData(RookEndgame, 4, 43238)]
    [InlineData(RookEndgame, 5, 674624)]
    public void CountsLegalMoveSequencesAndRestoresTheBoard(string fen, int depth, long expected)
    {
        var engine = new ChessEngine(false);
        engine.SetPosition(fen);
        // Copies are needed: a mere reference would compare the engine's array with itself at the
        // end and could not fail.
        int[] color = (int[])engine.color.Clone();
        int[] piece = (int[])engine.piece.Clone();
        int key = engine.GetHashCode();

        Assert.Equal(expected, engine.Perft(depth));

        Assert.Equal(color, engine.color);
        Assert.Equal(piece, engine.piece);
        Assert.Equal(0, engine.ply);
        Assert.Equal(key, engine.GetHashCode());
    }
}
