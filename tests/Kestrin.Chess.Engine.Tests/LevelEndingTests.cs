using Xunit;

namespace Kestrin.Chess.Engine.Tests;

/// <summary>The fixed levels in endings: repetitions, the lone king's mate, and pawn races.</summary>
public class LevelEndingTests
{
    // Black's king has gone h1-g1 and back twice; g1 again would be the position's third occurrence, a draw
    // Black standing lost should take.
    const string QueenStart = "K2Q4/8/8/8/8/8/8/6k1 w - - 0 40";
    static readonly string[] QueenShuffle = ["d8d7", "g1h1", "d7d8", "h1g1", "d8d7", "g1h1", "d7d8"];
    const string QueenNow = "K2Q4/8/8/8/8/8/8/7k b - - 7 43";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void TheLosingSideTakesTheRepetitionAtEveryLevel(int level)
    {
        Assert.Equal("h1g1", new ChessEngine(false).GetNextMove(QueenNow, "h1g1", level));
        var analysed = new ChessEngine(false).Analyse(QueenStart, QueenShuffle, new SearchLimits { Strength = level });
        Assert.Equal("h1g1", analysed.BestMove);
    }

    public static TheoryData<string, int> LoneKings() => new()
    {
        // Bishop and knight (the bishop's corners are a1 and h8) and two bishops, the weakest level playing.
        { "8/8/3k4/8/8/2NBK3/8/8 w - - 0 1", ChessEngine.StrengthEasy },
        { "8/8/8/4k3/8/8/8/2BBK3 w - - 0 1", ChessEngine.StrengthEasy },
        { "8/3k4/8/8/8/8/8/3NBK2 w - - 0 1", ChessEngine.StrengthExpert },
    };

    [Theory]
    [MemberData(nameof(LoneKings))]
    public void MinorPiecesMateTheLoneKingWithinFiftyMoves(string fen, int level)
    {
        var attacker = new ChessEngine(false);
        var defender = new ChessEngine(false);
        var moves = new List<string>();
        var attackerLimits = level == ChessEngine.StrengthExpert
            ? new SearchLimits { Strength = level, MaxNodes = ChessEngine.WonEndingNodes }
            : new SearchLimits { Strength = level };
        var defenderLimits = new SearchLimits { Strength = ChessEngine.StrengthExpert, MaxNodes = 20_000 };
        for (int ply = 0; ply < 100; ply++)
        {
            var engine = ply % 2 == 0 ? attacker : defender;
            SearchResult answer = engine.Analyse(fen, moves, ply % 2 == 0 ? attackerLimits : defenderLimits);
            if (answer.BestMove == null)
            {
                // No move for the lone king: mated, not stalemated.
                Assert.True(ply % 2 == 1, "the attacker has no move");
                Assert.True(answer.Last == null && InCheckAfter(fen, moves), "stalemate after " + string.Join(' ', moves));
                return;
            }
            moves.Add(answer.BestMove);
        }
        Assert.Fail("no mate within fifty moves: " + string.Join(' ', moves));
    }

    static bool InCheckAfter(string fen, List<string> moves)
    {
        var board = TestBoards.At(fen);
        foreach (string m in moves)
        {
            Assert.True(board.TryFindLegalMove(m, out Move move));
            board.Make(move);
            board.ply = 0;
        }
        return board.InCheck(board.side);
    }

    [Theory]
    // The pawn outruns the king (the double step counts): from "Medium" on the level knows it will queen.
    [InlineData("8/8/8/8/k7/8/6P1/7K w - - 0 1", 2, -100, 300)]
    [InlineData("8/8/8/8/k7/8/6P1/7K w - - 0 1", 3, 500, 1200)]
    [InlineData("8/8/8/8/k7/8/6P1/7K w - - 0 1", 4, 500, 1200)]
    // One file nearer, the king catches it: no such bonus.
    [InlineData("8/8/8/8/2k5/8/6P1/7K w - - 0 1", 3, -100, 300)]
    public void PawnRacesAreJudgedFromMediumOn(string fen, int level, int lowest, int highest)
    {
        var result = new ChessEngine(false).Analyse(fen, null, new SearchLimits { Strength = level, UseBook = false });
        Assert.InRange(result.Last!.Score, lowest, highest);
    }
}
