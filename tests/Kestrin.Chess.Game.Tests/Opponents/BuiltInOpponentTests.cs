using Kestrin.Chess.Engine;

namespace Kestrin.Chess.Game.Tests.Opponents;

public class BuiltInOpponentTests
{
    // White mates with Ra8; one ply deep the engine does not see it yet and takes the pawn's square a7.
    const string MateInOne = "6k1/5ppp/8/8/8/8/5PPP/R5K1 w - - 0 20";

    [Theory]
    [InlineData(1, null, "a1a7")]
    [InlineData(4, null, "a1a8")]
    [InlineData(5, null, "a1a8")]
    // The move named as repeating a position counts as a draw, so a side that stands better plays another.
    [InlineData(4, "a1a8", null)]
    public void EachLevelAnswersAsItsSearchSees(int strength, string? repetitionCandidate, string? expected)
    {
        var opponent = new BuiltInOpponent(new ChessEngine(false));
        var answer = opponent.Answer(new MoveRequest(MateInOne, "", Array.Empty<string>(), strength, repetitionCandidate));
        Assert.NotNull(answer.Move);
        Assert.True(AnswerCheck.IsLegal(MateInOne, answer.Move!));
        if (expected != null) Assert.Equal(expected, answer.Move);
        else Assert.NotEqual(repetitionCandidate, answer.Move);
        Assert.Null(answer.TakeOverReport);
    }

    [Fact]
    public void AFinerStepOfTheLadderPlaysAsTheLadderSays()
    {
        // e4xd5 takes a free queen: Easy always does; the step below it sees only half its moves.
        const string fen = "4k3/8/8/3q4/4P3/8/8/4K3 w - - 0 30";
        var answers = Enumerable.Range(0, 30).Select(seed =>
        {
            var opponent = new BuiltInOpponent(new ChessEngine(false, new Random(seed)));
            var easy = opponent.Answer(new MoveRequest(fen, "", Array.Empty<string>(), 1, null)).Move;
            Assert.Equal("e4d5", easy);
            return opponent.Answer(new MoveRequest(fen, "", Array.Empty<string>(), 1, null) { LadderStep = "Beginner" }).Move;
        }).ToList();
        Assert.All(answers, m => Assert.True(m != null && AnswerCheck.IsLegal(fen, m), m));
        Assert.Contains("e4d5", answers);
        Assert.Contains(answers, m => m != "e4d5");
    }

    [Fact]
    public void ExpertPlaysThePositionTheGamesMovesReached()
    {
        var opponent = new BuiltInOpponent(new ChessEngine(false));
        string[] moves = { "e2e4", "e7e5", "f1c4", "b8c6", "d1h5", "g8f6" };
        const string after = "r1bqkb1r/pppp1ppp/2n2n2/4p2Q/2B1P3/8/PPPP1PPP/RNB1K1NR w KQkq - 4 4";
        Assert.Equal("h5f7", opponent.Answer(new MoveRequest(after, "", moves, 5, null)).Move);
    }
}
