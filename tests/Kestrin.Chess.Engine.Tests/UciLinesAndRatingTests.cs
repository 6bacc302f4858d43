/*
 * Drives the UCI front end through UciTests.Conversation and checks the text it writes: the
 * analysis lines of a search, the replies to refused options, and the depth a strength setting
 * permits. Options and a position are sent before "go", since the search runs with what the
 * session holds by then. The ladder test calls StrengthLadder directly, without a session, to
 * check that a rating leads to a step in rising order.
 */
using System.Text.RegularExpressions;
using Kestrin.Chess.Uci;
using Xunit;

namespace Kestrin.Chess.Engine.Tests;

/// <summary>The front end's analysis lines (MultiPV, seldepth, hashfull, currmove) and its rating options.</summary>
public class UciLinesAndRatingTests
{
    private const string Middlegame = "position fen r1bq1rk1/pp2ppbp/2np1np1/8/3NP3/2N1BP2/PPPQ2PP/R3KB1R w KQ - 3 9";

    /// <summary>
    /// Group 1 is the depth, 2 the seldepth, 3 the line number, 4 hashfull and 5 the first move of
    /// the line. Mate scores do not match, and the missing end anchor lets the rest of the line
    /// follow freely.
    /// </summary>
    private static readonly Regex Line = new(@"^info depth (\d+) score cp -?\d+ nodes \d+ nps \d+ time \d+ seldepth (\d+) multipv (\d+) hashfull (\d+) pv ([a-h][1-8][a-h][1-8][nbrq]?)");

    [Fact]
    public void MultiPvReportsThatManyLinesWithDifferentFirstMovesAndAnswersTheFirst()
    {
        var c = new UciTests.Conversation();
        // The book is on by default and answers without a search, so it has to be off for analysis
        // lines to appear.
        var lines = c.Say("setoption name MultiPV value 3", "setoption name OwnBook value false", Middlegame, "go depth 6");
        // Keeps the lines of the last iteration; there must be exactly three, numbered 1 to 3 in
        // that order.
        var deepest = lines.Select(l => Line.Match(l)).Where(m => m.Success && m.Groups[1].Value == "6").ToList();
        Assert.Equal(["1", "2", "3"], deepest.Select(m => m.Groups[3].Value));
        Assert.Equal(3, deepest.Select(m => m.Groups[5].Value).Distinct().Count());
        Assert.All(deepest, m => Assert.True(int.Parse(m.Groups[2].Value) >= 6, "seldepth below depth"));
        Assert.Contains(deepest, m => int.Parse(m.Groups[4].Value) > 0);
        // The answer may carry a ponder move, which the split cuts off: "bestmove d2d4 ponder
        // e7e5" leaves "bestmove d2d4".
        Assert.Equal("bestmove " + deepest[0].Groups[5].Value, lines[^1].Split(" ponder")[0]);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("9")]
    public void MultiPvOutsideOneToEightIsRefused(string value)
    {
        // 0 and 9 lie directly outside the two bounds, so an off-by-one in either check fails.
        var c = new UciTests.Conversation();
        Assert.Contains("info string MultiPV takes a whole number from 1 to 8", c.Say("setoption name MultiPV value " + value));
    }

    [Fact]
    public void TheAnswerIsAlwaysTheFirstMoveOfTheLastLineReported()
    {
        // The weakest step gives moves away: whatever it plays is reported as a line before the answer.
        var c = new UciTests.Conversation();
        // Options last for the whole session, so the loop need not repeat them. Several rounds are
        // played because a limited step may choose differently from one search to the next.
        c.Say("setoption name UCI_LimitStrength value true", "setoption name UCI_Elo value 600", "setoption name OwnBook value false");
        for (int i = 0; i < 12; i++)
        {
            var lines = c.Say(Middlegame, "go depth 3");
            string answer = lines[^1].Split(' ')[1];
            // Takes the last line that carries a variation, passing over "info string" and other
            // lines without one; its first move must be the answer.
            string lastLine = lines.Last(l => l.StartsWith("info", StringComparison.Ordinal) && l.Contains(" pv "));
            Assert.Equal(answer, lastLine.Split(" pv ")[1].Split(' ')[0]);
        }
    }

    [Fact]
    public void CurrentRootMoveIsReportedAfterTheFirstSecond()
    {
        var c = new UciTests.Conversation();
        // Long enough that the search takes up root moves well after the first second: the first move of a
        // deep iteration alone can take more than half a second.
        var lines = c.Say("setoption name OwnBook value false", Middlegame, "go movetime 3000");
        var current = lines.Where(l => l.StartsWith("info currmove ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(current);
        // The move number counts from 1: the pattern rejects 0 and leading zeros.
        Assert.All(current, l => Assert.Matches(@"^info currmove [a-h][1-8][a-h][1-8][nbrq]? currmovenumber [1-9]\d*$", l));
        // Not before: the first line a search writes comes long before its first second ends.
        int first = lines.FindIndex(l => l.StartsWith("info depth 1 ", StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches, which would count as "earlier"; the first
        // condition rules that out.
        Assert.True(first >= 0 && first < lines.FindIndex(l => l.StartsWith("info currmove", StringComparison.Ordinal)));
    }

    [Fact]
    public void RatingsMapOntoTheLadderInOrderAndWithinItsBounds()
    {
        // Starting at -1 lets the first rating land on index 0.
        int previous = -1;
        // The range runs beyond 2400, although the option already refuses 2401, so ForElo itself
        // must cope with ratings above the ladder's ceiling.
        for (int elo = 0; elo <= 3000; elo += 25)
        {
            LadderStepIndexIsWithinBounds(elo, out int index);
            Assert.True(index >= previous, $"UCI_Elo {elo} plays a weaker step than {elo - 25}");
            previous = index;
        }
        // The option's floor plays the one-ply level; its ceiling Expert without a node budget.
        Assert.Equal(ChessEngine.StrengthEasy, StrengthLadder.ForElo(StrengthLadder.MinElo).Strength);
        Assert.Equal(ChessEngine.StrengthExpert, StrengthLadder.ForElo(StrengthLadder.MaxElo).Strength);
        Assert.Null(StrengthLadder.ForElo(StrengthLadder.MaxElo).Nodes);
    }

    /// <summary>
    /// Finds the step's place in the ladder and hands it back for the order check. A step that is
    /// not in the list would give index -1 and fail the range check.
    /// </summary>
    private static void LadderStepIndexIsWithinBounds(int elo, out int index)
    {
        LadderStep step = StrengthLadder.ForElo(elo);
        index = StrengthLadder.Steps.ToList().IndexOf(step);
        Assert.InRange(index, 0, StrengthLadder.Steps.Count - 1);
        // Never a step rated above what was asked (within the option's range), but for the weakest.
        Assert.True(index == 0 || step.Elo <= Math.Clamp(elo, StrengthLadder.MinElo, StrengthLadder.MaxElo), $"UCI_Elo {elo}: {step}");
    }

    /// <summary>
    /// The rating of 1500 is set first and must lose to the named step. Depth 30 is more than
    /// either step permits, so the session says where it cuts; the move time ends the search long
    /// before depth 24 would.
    /// </summary>
    [Theory]
    [InlineData("Beginner", "1")]
    [InlineData("Club", "24")]
    public void AStepIsChosenByNameOverTheOtherStrengthOptions(string step, string deepest)
    {
        var c = new UciTests.Conversation();
        var lines = c.Say("setoption name UCI_LimitStrength value true", "setoption name UCI_Elo value 1500",
            "setoption name Step value " + step, Middlegame, "go depth 30 movetime 200");
        // The comma closes the number, so an expected 1 does not accept a cut at 12, say.
        Assert.Contains(lines, l => l.StartsWith($"info string depth 30 is searched to {deepest},", StringComparison.Ordinal));
        Assert.Contains("info string Step takes none or one of Beginner, Easy, Learner, Novice, Amateur, Casual, Normal, Improver, Medium, Hard, Strong, Club, Master, Expert",
            c.Say("setoption name Step value Grandmaster"));
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("2401")]
    public void UciEloOutsideItsRangeIsRefused(string value)
    {
        // -1 and 2401 are the nearest values outside the range; the message must name the bounds
        // StrengthLadder holds.
        var c = new UciTests.Conversation();
        Assert.Contains($"info string UCI_Elo takes a whole number from {StrengthLadder.MinElo} to {StrengthLadder.MaxElo}",
            c.Say("setoption name UCI_Elo value " + value));
    }

    /// <summary>
    /// With the limit off the rating has no effect and strength stays at its default of 5. With it
    /// on, 0, 600, 1400 and 2400 lead to strengths 1, 2, 3 and 5.
    /// </summary>
    [Theory]
    [InlineData("false", "600", 5)]
    [InlineData("true", "0", 1)]
    [InlineData("true", "600", 2)]
    [InlineData("true", "1400", 3)]
    [InlineData("true", "2400", 5)]
    public void LimitStrengthPlaysTheStepRatedForTheElo(string limit, string elo, int strength)
    {
        var c = new UciTests.Conversation();
        var lines = c.Say("setoption name UCI_LimitStrength value " + limit, "setoption name UCI_Elo value " + elo, Middlegame, "go depth 30 movetime 200");
        // Strengths below 5 search as many plies as their number, so 600 gives "searched to 2";
        // strength 5 is cut at ExpertMaxDepth. Asking for 30 makes the notice appear in all five
        // cases.
        Assert.Contains($"info string depth 30 is searched to {(strength == 5 ? ChessEngine.ExpertMaxDepth : strength)}, the deepest at strength {strength}", lines);
    }
}
