using Xunit;

namespace Kestrin.Chess.Engine.Tests;

/// <summary>The ladder's weakened steps: what they overlook and give away, and what never.</summary>
public class LadderTests
{
    private static List<string> Answers(string fen, SearchLimits limits, int games = 40)
    {
        var answers = new List<string>();
        for (int seed = 0; seed < games; seed++)
        {
            var engine = new ChessEngine(false, new Random(seed));
            string? move = engine.Analyse(fen, null, limits with { UseBook = false }).BestMove;
            Assert.NotNull(move);
            Assert.True(TestBoards.At(fen).TryFindLegalMove(move!, out _), move);
            answers.Add(move!);
        }
        return answers;
    }

    [Fact]
    public void ALevelThatSeesHalfItsMovesSometimesOverlooksAFreeQueen()
    {
        // e4xd5 takes the queen; the one-ply level always plays it when it sees it.
        const string fen = "4k3/8/8/3q4/4P3/8/8/4K3 w - - 0 30";
        Assert.All(Answers(fen, new SearchLimits { Strength = 1 }, 5), m => Assert.Equal("e4d5", m));
        var overlooking = Answers(fen, new SearchLimits { Strength = 1, SeenPercent = 50 });
        Assert.Contains("e4d5", overlooking);
        Assert.Contains(overlooking, m => m != "e4d5");
    }

    [Fact]
    public void AMoveGivenAwayLosesNoMoreThanTheMargin()
    {
        // The queen is attacked by the pawn: taking it (e5) is best, another queen move costs a pawn, a king
        // move the queen. Giving every move away within 150 cp, the level never leaves the queen en prise.
        const string fen = "4k3/8/8/4p3/3Q4/8/8/4K3 w - - 0 30";
        var answers = Answers(fen, new SearchLimits { Strength = 2, MistakePercent = 100, MistakeMargin = 150 });
        Assert.All(answers, m => Assert.StartsWith("d4", m));
        Assert.Contains(answers, m => m != "d4e5");
    }

    [Fact]
    public void AWonEndingIsNeverGivenAway()
    {
        // Queen against king: the levels' mating search plays, whatever the step's weakening.
        const string fen = "8/8/8/8/8/2k5/8/KQ6 w - - 0 50";
        var plain = new ChessEngine(false).Analyse(fen, null, new SearchLimits { Strength = 1 }).BestMove;
        Assert.All(Answers(fen, new SearchLimits { Strength = 1, SeenPercent = 10, MistakePercent = 100, MistakeMargin = 500 }, 10),
            m => Assert.Equal(plain, m));
    }

    [Fact]
    public void TheNamedLevelsAreStepsOfTheLadderAndTheStepsRiseInRating()
    {
        for (int level = ChessEngine.StrengthEasy; level <= ChessEngine.StrengthExpert; level++)
        {
            LadderStep step = StrengthLadder.ForLevel(level);
            Assert.True(step.IsNamedLevel);
            Assert.Equal(level, step.Strength);
        }
        var ratings = StrengthLadder.Steps.Select(s => s.Elo).ToList();
        Assert.Equal(ratings.Order(), ratings);
        Assert.Equal(ratings.Count, ratings.Distinct().Count());
    }
}
