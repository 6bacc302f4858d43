namespace Kestrin.Chess.Game.Tests.Opponents;

public class RepetitionCandidateTests
{
    // White: king g1, queen d1; Black: king g8. The queen shuffles between d1 and d2. Positions are keyed
    // with Black to move, as they stand after White's move.
    const string QueenOnD1 = "6k1/8/8/8/8/8/8/3Q2K1 b - -";
    const string QueenOnD2 = "6k1/8/8/8/8/8/3Q4/6K1 b - -";
    const string Fen = "6k1/8/8/8/8/8/8/3Q2K1 w - - 0 40";

    [Theory]
    [InlineData(new[] { QueenOnD2, QueenOnD1, QueenOnD2, QueenOnD1 }, "d1d2")] // the third time on d2
    [InlineData(new[] { QueenOnD2, QueenOnD1 }, null)]                         // only the second time
    [InlineData(new[] { QueenOnD2, QueenOnD2, QueenOnD2 }, null)]              // the game ended at the third already
    [InlineData(new[] { "6k1/8/8/8/8/8/3Q4/6K1 w - -", "6k1/8/8/8/8/8/3Q4/6K1 w - -" }, null)] // the placement, but White to move
    [InlineData(new string[0], null)]
    public void TheMoveToAPlacementSeenTwiceIsTheCandidate(string[] placements, string? expected)
    {
        Assert.Equal(expected, RepetitionCandidate.Find(Fen, placements));
    }

    [Fact]
    public void OnlyTheSideToMoveAndLegalMovesCount()
    {
        // Black's king going back to g8 from h8 would repeat, but it is White's move.
        const string kingOnH8 = "7k/8/8/8/8/8/8/3Q2K1";
        string[] seen = { "6k1/8/8/8/8/8/8/3Q2K1 w - -", "6k1/8/8/8/8/8/8/3Q2K1 w - -" };
        Assert.Null(RepetitionCandidate.Find(kingOnH8 + " w - - 0 40", seen));
        Assert.Equal("h8g8", RepetitionCandidate.Find(kingOnH8 + " b - - 0 40", seen));

        // The queen is pinned to its king: moving it off the line is not a move at all.
        const string pinned = "4r1k1/8/8/8/8/8/4Q3/4K3";
        string[] queenAside = { "4r1k1/8/8/8/8/8/3Q4/4K3 b - -", "4r1k1/8/8/8/8/8/3Q4/4K3 b - -" };
        Assert.Null(RepetitionCandidate.Find(pinned + " w - - 0 40", queenAside));
    }
}
