/*
 * Checks that PgnAnnotation writes engine findings into PGN text without losing what was there.
 * The main test annotates two games, parses the output again with PgnReader and compares moves,
 * glyphs and comments by half-move index. The others cover refused input and the numbering of a
 * suggested line.
 */
using Kestrin.Chess.Engine;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Tests.Review;

public class PgnAnnotationTests
{
    /// <summary>
    /// The first game carries a plain comment, the second an old evaluation inside a comment, so
    /// both keeping and replacing are exercised.
    /// </summary>
    private const string TwoGames =
        "[Event \"one\"]\n\n1. e4 e5 2. Nf3 d6 3. Bc4 {the bishop aims at f7} Qg5 4. Nxg5 Nh6 5. d3 *\n\n" +
        "[Event \"two\"]\n\n1. f3 e5 2. g4 {[%eval -9.99] an old judgement} Qh4# 0-1\n";

    [Fact]
    public void An_annotated_file_reads_back_with_the_same_moves_an_eval_at_every_move_and_the_old_comments()
    {
        var before = PgnReader.Read(TwoGames).Games;
        string? text = PgnAnnotation.Annotate(TwoGames, new SearchLimits { MaxDepth = 5 }, out string error, workers: 2);
        Assert.Equal("", error);
        var after = PgnReader.Read(text);
        Assert.True(after.Ok, after.Error);
        Assert.Equal(2, after.Games.Count);
        for (int g = 0; g < 2; g++)
        {
            var game = after.Games[g];
            Assert.Equal(before[g].Moves, game.Moves);
            for (int ply = 0; ply < game.Moves.Count; ply++)
            {
                // The mating move, the last of the second game, must get no evaluation; every
                // other move must get exactly one.
                bool mates = g == 1 && ply == game.Moves.Count - 1;
                Assert.True((mates ? 0 : 1) == System.Text.RegularExpressions.Regex.Count(game.CommentAt(ply), @"\[%eval [-#0-9.]+\]"), $"game {g} ply {ply}: {game.CommentAt(ply)}");
            }
        }
        var blunder = after.Games[0];
        // Glyph 4 is the PGN code for a blunder. Index 5 is Black's third move, hence "3..." in
        // the comment below.
        Assert.Equal([4], blunder.NagsAt(5));
        Assert.Matches(@"^\[%eval [0-9.]+\] Blunder\. \S+ was better: 3\.\.\. \S+", blunder.CommentAt(5));
        Assert.EndsWith("the bishop aims at f7", blunder.CommentAt(4));
        // The old evaluation is replaced, but the words that stood beside it stay at the end of
        // the comment.
        Assert.DoesNotContain("-9.99", after.Games[1].CommentAt(2));
        Assert.EndsWith("an old judgement", after.Games[1].CommentAt(2));
    }

    [Fact]
    public void A_text_that_is_not_PGN_is_refused_with_its_reason()
    {
        Assert.Null(PgnAnnotation.Annotate("1. e4 Kf9 *", new SearchLimits { MaxDepth = 1 }, out string error));
        Assert.Contains("Kf9", error);
    }

    /// <summary>
    /// With White first, index 5 gives move 1 + 5/2 = 3 and, being odd, Black's turn. With Black
    /// first the count shifts by one half-move, so index 1 gives 30 + (1 + 1)/2 = 31 and White's
    /// turn.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Nf6", "Nc3", "Be6" }, 1, true, 5, "3... Nf6 4. Nc3 Be6")]
    [InlineData(new[] { "e3", "d5" }, 1, true, 2, "2. e3 d5")]
    [InlineData(new[] { "Kd7" }, 30, false, 0, "30... Kd7")] // a game from a FEN with Black first: ply 0 is Black's
    [InlineData(new[] { "Kd2", "Kd7" }, 30, false, 1, "31. Kd2 Kd7")]
    public void The_better_line_is_numbered_from_where_it_would_be_played(string[] line, int first, bool whiteFirst, int ply, string expected) =>
        Assert.Equal(expected, ReviewAnnotator.NumberedLine(line, first, whiteFirst, ply));
}
