/*
 * Checks how an Evaluation is read from PGN text, turned to White's side, shown and converted to a
 * winning chance, and how MoveClassifier grades a move by the chance it lost. The tests call these
 * pure functions directly, with no engine or game session. Scores are in centipawns from White's
 * side. Win chances are fractions, so a lost chance of 0.10 means ten points in a hundred.
 */
namespace Kestrin.Chess.Game.Tests.Review;

public class EvaluationTests
{
    [Theory]
    [InlineData("0.35", 35, null, "0.35", "+0.35")]
    [InlineData("-1.2", -120, null, "-1.20", "-1.20")]
    [InlineData("+2", 200, null, "2.00", "+2.00")]
    [InlineData("#3", null, 3, "#3", "+M3")]
    [InlineData("#-2", null, -2, "#-2", "-M2")]
    public void PGN_eval_values_read_and_write_back(string text, int? centipawns, int? mate, string pgn, string shown)
    {
        Assert.True(Evaluation.TryParsePgn(text, out var e));
        // A mate row passes null here, so its centipawn value is left unchecked and only MateIn is
        // compared.
        if (centipawns is int cp) Assert.Equal(cp, e.Centipawns);
        Assert.Equal(mate, e.MateIn);
        Assert.Equal(pgn, e.PgnText);
        Assert.Equal(shown, e.DisplayText);
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("#")]
    [InlineData("#0")]
    [InlineData("1e9")]
    [InlineData("5000")]
    public void Other_texts_are_not_evaluations(string text) => Assert.False(Evaluation.TryParsePgn(text, out _));

    [Theory]
    [InlineData(50, null, true, "+0.50")]
    [InlineData(50, null, false, "-0.50")]
    [InlineData(0, 2, true, "+M2")] // White to move mates
    [InlineData(0, 2, false, "-M2")] // Black to move mates
    [InlineData(0, -3, true, "-M3")] // White to move is mated
    [InlineData(0, -3, false, "+M3")]
    public void Scores_for_the_side_to_move_turn_to_White_s_side(int cp, int? mate, bool whiteToMove, string shown) =>
        Assert.Equal(shown, Evaluation.FromSideToMove(cp, mate, whiteToMove).DisplayText);

    [Fact]
    public void A_pawn_lost_in_a_won_position_costs_less_chance_than_in_a_level_one()
    {
        // Both differences drop White's score by 100 centipawns, from 0 to -100 and from 800 to
        // 700, so they differ only in where the pawn is lost.
        double level = Evaluation.Score(0).WhiteWinChance - Evaluation.Score(-100).WhiteWinChance;
        double won = Evaluation.Score(800).WhiteWinChance - Evaluation.Score(700).WhiteWinChance;
        Assert.True(won < level / 4, $"won {won}, level {level}");
        // Passing false says the move was not the engine's choice, so Good must come from the
        // small loss alone.
        Assert.Equal(MoveClass.Good, MoveClassifier.Classify(false, won));
        Assert.Equal(1.0, Evaluation.Mate(5, true).WhiteWinChance);
        Assert.Equal(8.0, Evaluation.Mate(5, true).GraphPawns);
    }

    /// <summary>
    /// The limits belong to the worse class: 0.099 is still Good, while exactly 0.10 is already an
    /// Inaccuracy.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5, MoveClass.Best)]
    [InlineData(false, 0.0, MoveClass.Good)]
    [InlineData(false, 0.099, MoveClass.Good)]
    [InlineData(false, 0.10, MoveClass.Inaccuracy)]
    [InlineData(false, 0.20, MoveClass.Mistake)]
    [InlineData(false, 0.30, MoveClass.Blunder)]
    public void Moves_are_classified_by_the_chance_they_lost(bool best, double lost, MoveClass expected) =>
        Assert.Equal(expected, MoveClassifier.Classify(best, lost));

    [Fact]
    public void Accuracy_falls_from_a_hundred_as_more_chance_is_lost()
    {
        // The last argument rounds to whole numbers before comparing, so 99.6 would pass as 100.
        Assert.Equal(100, MoveClassifier.Accuracy(0), 0);
        Assert.InRange(MoveClassifier.Accuracy(0.1), 60, 70);
        Assert.Equal(0, MoveClassifier.Accuracy(1), 0);
    }
}
