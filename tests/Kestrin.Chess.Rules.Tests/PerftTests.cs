namespace Kestrin.Chess.Rules.Tests;

/// <summary>
/// Counts the sequences of legal moves to a given depth, as the game sees them: every target square
/// through dCanBeMoved, each move made with doMoveTo and undone with takeBack. A promotion is one move
/// (the queen). The counts are the published ones for these positions.
/// </summary>
public class PerftTests
{
    private const string Kiwipete = "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1";
    private const string RookEnding = "8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1";

    [Theory]
    [InlineData("", 1, 20L)]
    [InlineData("", 2, 400L)]
    [InlineData("", 3, 8902L)]
    [InlineData(Kiwipete, 1, 48L)]
    [InlineData(Kiwipete, 2, 2039L)]
    [InlineData(Kiwipete, 3, 97862L)]
    [InlineData(RookEnding, 1, 14L)]
    [InlineData(RookEnding, 2, 191L)]
    [InlineData(RookEnding, 3, 2812L)]
    [InlineData(RookEnding, 4, 43238L)]
    public void Move_counts_match_the_published_figures(string fen, int depth, long expected)
    {
        var cm = Board.New(fen);
        Assert.Equal(expected, Count(cm, depth));
        Assert.Equal("", cm.curMovesList);
    }

    private static long Count(ChessManager cm, int depth)
    {
        char side = cm.curMovingSide == TURN.PLAYER_1 ? 'w' : 'b';
        var pieces = Board.Squares.Where(s => cm.whatAt(s).StartsWith(side)).ToArray();
        string before = depth > 1 ? Board.Snapshot(cm) : "";
        long n = 0;
        foreach (string from in pieces)
            foreach (string to in Board.Squares)
            {
                if (!cm.dCanBeMoved(from, to)) continue;
                if (depth == 1) { n++; continue; }
                cm.c0_from_engine_become = "Q";
                cm.doMoveTo(from, to);
                cm.curMovingSide = side == 'w' ? TURN.PLAYER_2 : TURN.PLAYER_1;
                cm.movesToDo = "";
                cm.isMoving = false;
                n += Count(cm, depth - 1);
                cm.takeBack();
                Assert.Equal(before, Board.Snapshot(cm));
            }
        return n;
    }
}
