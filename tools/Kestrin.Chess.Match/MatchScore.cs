/*
 * Tallies finished games from the first engine's side and turns them into the closing report. Add
 * converts each result into 1, 0.5 or 0, and Summary derives the mean, error and Elo range from
 * that list. Nothing here locks: MatchRunner calls Add under its own lock and hands the score back
 * once its threads have ended.
 */
using System.Globalization;

namespace Kestrin.Chess.Match;

/// <summary>The running score of the first engine against the second, with its statistical error.</summary>
internal sealed class MatchScore(string first, string second)
{
    private readonly List<double> scores = [];

    public int Wins { get; private set; }
    public int Losses { get; private set; }
    public int Draws { get; private set; }
    public int FirstTimeLosses { get; private set; }
    public int SecondTimeLosses { get; private set; }
    public int Games => scores.Count;

    public void Add(GameRecord game, bool firstIsWhite)
    {
        double white = game.End.Result switch { "1-0" => 1, "0-1" => 0, _ => 0.5 };
        // With the first engine as Black, "0-1" gives white 0 and so score 1, a win. The values 0,
        // 0.5 and 1 are exact in a double, so the equality tests below hold.
        double score = firstIsWhite ? white : 1 - white;
        scores.Add(score);
        if (score == 1) Wins++;
        else if (score == 0) Losses++;
        else Draws++;
        // Null unless the game was lost on time; a flag fall that draws leaves it null too.
        if (game.TimeLoserIsWhite is { } loserIsWhite)
        {
            if (loserIsWhite == firstIsWhite) FirstTimeLosses++;
            else SecondTimeLosses++;
        }
    }

    /// <summary>The first engine's mean score, 0 to 1.</summary>
    public double Mean => scores.Count == 0 ? 0 : scores.Average();

    /// <summary>Standard error of the mean score, from the spread of the single game scores.</summary>
    public double StandardError
    {
        get
        {
            if (scores.Count < 2) return 0;
            double mean = Mean;
            // Dividing by n - 1 needs two games, hence the guard above. Scores 1 and 0.5 give
            // variance 0.125 and a standard error of 0.25.
            double variance = scores.Sum(s => (s - mean) * (s - mean)) / (scores.Count - 1);
            return Math.Sqrt(variance / scores.Count);
        }
    }

    /// <summary>Rating difference that a mean score stands for; infinite at 0 and 1.</summary>
    public static double Elo(double score) => score <= 0 ? double.NegativeInfinity
        : score >= 1 ? double.PositiveInfinity
        : -400 * Math.Log10(1 / score - 1);

    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        double mean = Mean, error = 2 * StandardError;
        // Clamping keeps the range within 0 to 1: mean 0.75 with error 0.5 prints +191 (-191 to
        // +inf).
        string elo = mean is > 0 and < 1
            ? string.Format(c, ", Elo difference {0:+0;-0;0} ({1} to {2})", Elo(mean),
                Bound(Elo(Math.Max(0, mean - error))), Bound(Elo(Math.Min(1, mean + error))))
            : "";
        return string.Format(c,
            "{0} against {1}: {2} games, +{3} -{4} ={5}, score {6:0.0} % ± {7:0.0} % (two standard errors){8}\n" +
            "losses on time: {0} {9}, {1} {10}",
            first, second, Games, Wins, Losses, Draws, 100 * mean, 100 * error, elo, FirstTimeLosses, SecondTimeLosses);
    }

    private static string Bound(double elo) => double.IsInfinity(elo)
        ? (elo > 0 ? "+inf" : "-inf")
        : elo.ToString("+0;-0;0", CultureInfo.InvariantCulture);
}
