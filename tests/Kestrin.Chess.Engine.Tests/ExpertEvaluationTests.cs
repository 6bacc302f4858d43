using Xunit;
using static Kestrin.Chess.Engine.Tests.TestBoards;

namespace Kestrin.Chess.Engine.Tests;

public class ExpertEvaluationTests
{
    [Theory]
    [InlineData(PerftTests.Kiwipete)]
    [InlineData("r1bq1rk1/pp2ppbp/2np1np1/8/3NP3/2N1BP2/PPPQ2PP/R3KB1R w KQ - 3 9")]
    [InlineData("8/8/8/4k3/8/8/8/KQ6 w - - 0 1")]                                 // lone king: the drive to the edge
    [InlineData("8/8/8/8/8/2k5/8/K5r1 w - - 0 1")]
    [InlineData("7r/8/1P3k2/8/8/8/8/R6K w - - 0 1")]                              // passed pawn, kings at a distance
    [InlineData("8/8/4k3/P7/8/8/8/7K b - - 0 1")]                                 // a pawn the king cannot catch
    [InlineData("r2q1rk1/pp3ppp/2n5/2pNp3/4P3/8/PPP2PPP/R2Q1RK1 w - - 0 1")]      // knight outpost
    [InlineData("2b1k3/8/8/8/8/5PP1/8/2B1K3 b - - 0 1")]                          // bishops of opposite colours
    [InlineData("4k3/6pp/8/8/8/8/5n2/R3K3 w - - 0 1")]                             // rook against knight and pawns: equal material
    [InlineData("r4rk1/1R3pp1/5n1p/3q4/8/2N3QP/P4PP1/6K1 b - - 0 1")]              // pieces around a king, rook on the seventh
    [InlineData("2kr3r/ppp5/8/8/6P1/7P/5P2/R4RK1 w - - 0 1")]                      // open and half-open files, a moved shelter
    [InlineData("4k3/8/2p5/1B1n4/4P3/8/8/4K3 b - - 0 1")]                          // pawns attacking pieces
    [InlineData("P3k3/8/8/8/8/8/8/4K2p w - - 0 1")]                               // hand-made: pawns on the last ranks
    [InlineData("4k3/8/8/8/8/8/4P3/8 w - - 0 1")]                                  // hand-made: one king only
    public void EvaluationIsTheSameForEitherColour(string fen)
    {
        Assert.Equal(At(fen).ExpertEvaluate(), At(Mirror(fen)).ExpertEvaluate());
    }

    // White to move in both; the levels' evaluation alone does not put the first ahead, except where noted.
    [Theory]
    [InlineData("8/8/8/8/8/8/8/k1K2Q2 w - - 0 1", "8/8/8/3k4/8/8/8/2K2Q2 w - - 0 1")]             // lone king on the edge
    [InlineData("4k3/8/1P6/8/8/8/8/4K3 w - - 0 1", "4k3/8/8/8/8/1P6/8/4K3 w - - 0 1")]             // passer far advanced (the levels agree)
    [InlineData("8/8/4k3/P7/8/8/8/7K w - - 0 1", "8/2k5/8/P7/8/8/8/7K w - - 0 1")]                 // king outside the pawn's square
    [InlineData("7r/8/1P3k2/8/8/8/8/R6K w - - 0 1", "7r/8/1Pk5/8/8/8/8/R6K w - - 0 1")]             // enemy king far from the passer
    [InlineData("r2q1rk1/pp3ppp/2n5/2pNp3/4P3/8/PPP2PPP/R2Q1RK1 w - - 0 1",
                "r2q1rk1/ppp2ppp/2n5/3Np3/4P3/8/PPP2PPP/R2Q1RK1 w - - 0 1")]                          // knight no pawn can drive away
    [InlineData("4k3/8/8/8/8/8/4P3/4K3 w - - 0 1", "4k3/8/8/8/8/8/8/2B1K3 w - - 0 1")]             // a pawn can queen, a lone bishop cannot mate
    [InlineData("6k1/8/8/8/8/8/P7/R3K1b1 w - - 0 1", "6k1/8/8/8/8/8/8/R3K1b1 w - - 0 1")]           // rook against bishop needs a pawn (the levels agree)
    [InlineData("3bk3/8/8/8/8/5PP1/8/2B1K3 w - - 0 1", "2b1k3/8/8/8/8/5PP1/8/2B1K3 w - - 0 1")]   // two pawns up, bishops of one colour
    public void FirstPositionScoresBetterForWhite(string better, string worse)
    {
        Assert.True(At(better).ExpertEvaluate() > At(worse).ExpertEvaluate());
    }

    [Theory]
    [InlineData("8/8/4k3/P7/8/8/8/7K w - - 0 1", "a5", true)]       // three moves, the king needs four
    [InlineData("8/8/4k3/P7/8/8/8/7K b - - 0 1", "a5", false)]      // with the move the king steps into the square
    [InlineData("8/8/3k4/P7/8/8/8/7K w - - 0 1", "a5", false)]
    [InlineData("4k3/8/8/8/8/8/P7/4K3 w - - 0 1", "a2", false)]      // the double step counts: five moves, king four away
    [InlineData("7k/8/8/8/8/8/P7/4K3 w - - 0 1", "a2", true)]        // five moves, king seven away
    [InlineData("7k/8/8/8/K7/8/P7/8 w - - 0 1", "a2", false)]        // its own king stands in the way
    [InlineData("8/8/8/8/8/p1K5/8/4k3 b - - 0 1", "a3", false)]      // dark pawn, light king in reach
    [InlineData("K7/8/8/8/8/p7/8/4k3 b - - 0 1", "a3", true)]
    public void RuleOfTheSquare(string fen, string pawn, bool queens)
    {
        var engine = At(fen);
        int c = engine.color[Sq(pawn)];
        int enemyKing = Enumerable.Range(0, 64).Single(s => engine.piece[s] == ChessEngine.KING && engine.color[s] != c);
        Assert.Equal(queens, engine.OutrunsKing(Sq(pawn), c, enemyKing));
    }

    [Theory]
    [InlineData("4k3/8/8/3N4/4P3/8/8/4K3 w - - 0 1", "d5", true)]    // guarded, no enemy pawn left
    [InlineData("4k3/2p5/8/3N4/8/8/8/4K3 w - - 0 1", "d5", false)]   // c7-c6 drives it away
    [InlineData("4k3/8/8/2pNp3/8/8/8/4K3 w - - 0 1", "d5", true)]    // the pawns beside it have gone past
    [InlineData("4k3/8/4p3/3N4/8/8/8/4K3 w - - 0 1", "d5", false)]   // already attacked
    [InlineData("4k3/8/8/8/8/3N4/8/4K3 w - - 0 1", "d3", false)]     // on its own side of the board
    [InlineData("4k3/8/8/8/4n3/3P4/8/4K3 b - - 0 1", "e4", false)]   // d3 attacks it
    [InlineData("4k3/8/3p4/8/4n3/8/8/4K3 b - - 0 1", "e4", true)]
    public void KnightOutposts(string fen, string square, bool outpost)
    {
        var engine = At(fen);
        engine.Evaluate();
        int s = Sq(square);
        Assert.Equal(outpost, engine.OutpostKind(s, engine.color[s]) != ChessEngine.NoOutpost);
    }
}
