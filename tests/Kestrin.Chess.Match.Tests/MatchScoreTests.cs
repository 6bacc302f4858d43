/*
 * Checks the running tally of a match, which is kept from the first engine's side. Tests build
 * finished games with a chosen result, add each one together with the colour the first engine had,
 * and then read the counts, mean, standard error or summary text.
 */
namespace Kestrin.Chess.Match.Tests;

public class MatchScoreTests
{
    private static readonly Opening Start = new(1, Referee.StartFen, []);

    /// <summary>
    /// Leaves only the result and the side that lost on time to vary between games.
    /// </summary>
    private static GameRecord Game(string result, bool? timeLoserIsWhite = null) =>
        new(1, Start, "A", "B", new GameEnd(result, "test"), "normal", timeLoserIsWhite, "");

    [Fact]
    public void ScoresFromTheFirstEnginesSideWhicheverColourItHad()
    {
        var score = new MatchScore("A", "B");
        score.Add(Game("1-0"), firstIsWhite: true);                        // first wins with White
        score.Add(Game("1-0"), firstIsWhite: false);                       // first loses with Black
        score.Add(Game("0-1", timeLoserIsWhite: true), firstIsWhite: false); // first wins, second lost on time
        score.Add(Game("1/2-1/2"), firstIsWhite: false);

        Assert.Equal((2, 1, 1), (score.Wins, score.Losses, score.Draws));
        // A draw counts half: (1 + 0 + 1 + 0.5) / 4 = 0.625.
        Assert.Equal(0.625, score.Mean, 9);
        Assert.Equal((0, 1), (score.FirstTimeLosses, score.SecondTimeLosses));
        // Scores 1, 0, 1, 0.5: sample variance 0.229167, over four games.
        Assert.Equal(Math.Sqrt(0.6875 / 3 / 4), score.StandardError, 9);
    }

    [Theory]
    [InlineData(0.5, 0)]
    [InlineData(0.75, 190.848)]
    [InlineData(0.25, -190.848)]
    public void EloFollowsTheLogisticCurve(double mean, double elo)
    {
        // The curve is 400 * log10(mean / (1 - mean)); a mean of 0.75 gives 400 * log10(3) =
        // 190.848.
        Assert.Equal(elo, MatchScore.Elo(mean), 2);
    }

    [Fact]
    public void SummaryGivesTheScoreWithTwoStandardErrors()
    {
        var score = new MatchScore("A", "B");
        foreach (string r in new[] { "1-0", "1-0", "1-0", "0-1" }) score.Add(Game(r), firstIsWhite: true);
        string summary = score.Summary();
        // Scores 1, 1, 1, 0 have mean 0.75 and squared deviations summing to 0.75. The standard
        // error is sqrt(0.75 / 3 / 4) = 0.25, which doubled is 50 %.
        Assert.Contains("+3 -1 =0, score 75.0 % ± 50.0 % (two standard errors)", summary);
        Assert.Contains("losses on time: A 0, B 0", summary);
    }
}
