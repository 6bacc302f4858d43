/*
 * Rebuilds the bit sets of occupied squares from the engine's color and piece arrays and compares
 * them with the ones the engine keeps up to date itself. The test compares once after SetPosition,
 * then Walk goes down the move tree and compares after each Make, accepted or refused, and after
 * each TakeBack. One engine serves the whole walk, so an accepted Make without its TakeBack would
 * spoil what follows.
 */
using Kestrin.Chess.Engine;
using Xunit;

namespace Kestrin.Chess.Engine.Tests;

/// <summary>The bit sets of occupied squares must match the board after every make and take-back.</summary>
public class OccupancyTests
{
    [Theory]
    [InlineData(PerftTests.Kiwipete, 3)]                                                     // castling both ways, captures
    [InlineData("r3k2r/Pppp1ppp/1b3nbN/nP6/BBP1P3/q4N2/Pp1P2PP/R2Q1RK1 w kq - 0 1", 3)]    // promotions with and without capture
    [InlineData("8/8/8/2k5/3Pp3/8/8/4K3 b - d3 0 1", 4)]                                  // en passant
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", 3)]                                // rooks taken on their home squares
    public void StayInStepWithTheBoardThroughEveryMoveAndTakeBack(string fen, int depth)
    {
        var engine = new ChessEngine(false);
        engine.SetPosition(fen);
        AssertInStep(engine);
        Walk(engine, depth);
        AssertInStep(engine);
    }

    private static void Walk(ChessEngine engine, int depth)
    {
        if (depth == 0) return;
        engine.GeneratePlyMoves();
        for (int i = engine.moveIndexList[engine.ply]; i < engine.moveIndexList[engine.ply + 1]; i++)
        {
            // A refused Make gets no TakeBack here, so it must have put the bit sets back by
            // itself.
            if (!engine.Make(engine.moveList[i].move))
            {
                AssertInStep(engine);
                continue;
            }
            AssertInStep(engine);
            Walk(engine, depth - 1);
            engine.TakeBack();
            AssertInStep(engine);
        }
    }

    private static void AssertInStep(ChessEngine engine)
    {
        var occupied = new ulong[2];
        var pieceSquares = new ulong[ChessEngine.EMPTY];
        for (int s = 0; s < ChessEngine.SQUARE_NO; s++)
        {
            if (engine.color[s] == ChessEngine.EMPTY) continue;
            // Square s is bit s. The 1UL matters: an int shift would wrap at 32 and mix up the two
            // board halves.
            occupied[engine.color[s]] |= 1UL << s;
            pieceSquares[engine.piece[s]] |= 1UL << s;
        }
        Assert.Equal(occupied, engine.occupied);
        Assert.Equal(pieceSquares, engine.pieceSquares[..ChessEngine.EMPTY]);
    }
}
