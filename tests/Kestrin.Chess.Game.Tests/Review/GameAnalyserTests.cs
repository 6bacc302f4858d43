/*
 * Runs GameAnalyser over short games and checks the verdicts on moves, the evaluations of
 * positions and what cancelling leaves behind. Game parses the PGN, and Review starts an analyser
 * with two workers and awaits its result. Move indexes count half-moves from zero, so odd ones are
 * Black's.
 */
using Kestrin.Chess.Engine;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Tests.Review;

public class GameAnalyserTests
{
    // Black's 3...Qg5 leaves the queen to the knight.
    private const string QueenBlunder = "1. e4 e5 2. Nf3 d6 3. Bc4 Qg5 4. Nxg5 Nh6 5. d3 *";

    internal static PgnGame Game(string pgn)
    {
        var reading = PgnReader.Read(pgn);
        Assert.True(reading.Ok, reading.Error);
        return reading.Games[0];
    }

    internal static async Task<GameReview> Review(string pgn, int depth = 6)
    {
        // A depth limit, unlike a time budget, does not make the search shallower on a slow
        // machine.
        using var analyser = new GameAnalyser(Game(pgn), new SearchLimits { MaxDepth = depth }, workers: 2);
        var review = await analyser.Start();
        Assert.NotNull(review);
        return review;
    }

    [Fact]
    public async Task A_queen_left_to_a_capture_is_a_blunder_with_the_better_move_named()
    {
        var review = await Review(QueenBlunder);

        Assert.Equal(9, review.Moves.Count);
        // Nine half-moves give ten positions, because the starting position is judged too.
        Assert.Equal(10, review.Positions.Count);
        Assert.All(review.Positions, p => Assert.NotEmpty(p.Line));
        var blunder = review.Moves[5];
        Assert.Equal("Qg5", blunder.San);
        Assert.Equal(MoveClass.Blunder, blunder.Class);
        Assert.NotEqual("", blunder.BestSan);
        Assert.NotEqual("Qg5", blunder.BestSan);
        Assert.Equal(blunder.BestSan, blunder.BestLine[0]);
        Assert.True(blunder.EvalAfter.Centipawns > 300, $"after the blunder White should be far ahead, was {blunder.EvalAfter.DisplayText}");
        // Taking the queen is what the engine would play too.
        Assert.Equal(MoveClass.Best, review.Moves[6].Class);
        Assert.Equal(1, review.Black.Blunders);
        Assert.Equal(0, review.White.Blunders);
        Assert.True(review.White.Accuracy > review.Black.Accuracy);
    }

    [Fact]
    public async Task A_game_ending_in_mate_judges_the_mated_position_without_a_search()
    {
        var review = await Review("1. f3 e5 2. g4 Qh4# 0-1", depth: 4);

        var final = review.Positions[^1];
        Assert.Null(final.Best);
        // A mate distance of 0 has no sign to tell who is mated, so the centipawns must show it:
        // below zero, White has lost.
        Assert.Equal(0, final.Eval.MateIn);
        Assert.True(final.Eval.Centipawns < 0);
        Assert.Equal(MoveClass.Blunder, review.Moves[2].Class); // 2. g4 allows the mate
        Assert.Equal(MoveClass.Best, review.Moves[3].Class);
    }

    [Fact]
    public async Task A_cancelled_review_ends_without_a_result()
    {
        var game = Game(QueenBlunder);
        using var analyser = new GameAnalyser(game, GameAnalyser.ForTime(TimeSpan.FromSeconds(30)), workers: 2);
        var task = analyser.Start();
        analyser.Cancel();
        Assert.Null(await task);
        // The long budget means Cancel arrives with work outstanding, so Done must stay short of
        // Total.
        Assert.True(analyser.Done < analyser.Total);
    }
}
