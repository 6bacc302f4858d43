/*
 * Checks that PgnReader files comments, glyphs and variations under the half-move they belong to,
 * and that glyphs and comments survive PgnWriter and a second reading. Results are looked up by
 * ply, counted from 0: in 1. e4 e5, e4 is ply 0 and e5 is ply 1.
 */
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Rules.Tests.Notation;

/// <summary>What others wrote in a game: comments, glyphs and variations, kept at their move and written back.</summary>
public class PgnAnnotationTests
{
    private static PgnGame Read(string pgn)
    {
        var reading = PgnReader.Read(pgn);
        // A refused text fails here with the reader's own error as the message.
        Assert.True(reading.Ok, reading.Error);
        return reading.Games[0];
    }

    /// <summary>
    /// Several comments after one move are joined with a space. Text before the first move or
    /// inside a variation must not end up at ply 0.
    /// </summary>
    [Theory]
    [InlineData("1. e4 {best by test} e5 *", 0, "best by test")]
    [InlineData("1. e4 e5 {[%eval 0.2]} {and more} *", 1, "[%eval 0.2] and more")]
    [InlineData("1. e4 e5 ; to the end of the line\n2. Nf3 *", 1, "to the end of the line")]
    [InlineData("{before any move} 1. e4 *", 0, "")]
    [InlineData("1. e4 (1. d4 {inside a variation} d5) e5 *", 0, "")]
    public void Comments_are_kept_at_the_move_they_follow(string pgn, int ply, string comment) =>
        Assert.Equal(comment, Read(pgn).CommentAt(ply));

    /// <summary>
    /// A suffix becomes a number: ?? is 4, !? is 5 and ?! is 6. It stands before a $ glyph that
    /// follows it, hence 5, 14.
    /// </summary>
    [Theory]
    [InlineData("1. e4 $1 e5 *", 0, new[] { 1 })]
    [InlineData("1. e4 e5?? *", 1, new[] { 4 })]
    [InlineData("1. e4!? $14 e5 *", 0, new[] { 5, 14 })]
    [InlineData("1. e4 e5?! *", 1, new[] { 6 })]
    [InlineData("1. e4 e5 *", 0, new int[0])]
    public void Glyphs_and_move_suffixes_are_kept_at_their_move(string pgn, int ply, int[] nags) =>
        Assert.Equal(nags, Read(pgn).NagsAt(ply));

    [Theory]
    [InlineData("1. e4 e5 (1... c5 2. Nf3 (2. c3) d6) 2. Nf3 *", 1, new[] { "c5 Nf3 d6" })]
    [InlineData("1. e4 (1. d4 d5) (1. c4) e5 *", 0, new[] { "d4 d5", "c4" })]
    [InlineData("1. e4 e5 2. Nf3 (2. O-O-O) Nc6 *", 2, new string[0])] // not legal: nothing kept
    [InlineData("1. e4 e5 (1... e6 2. d4 Kf9 3. e5) *", 1, new[] { "e6 d4" })] // as far as legal
    [InlineData("1. e4 e5 2. Nf3 Nf6 3. Bc4 Bc5 4. d3 (4. O-O O-O) *", 6, new[] { "O-O O-O" })]
    public void First_level_variations_are_kept_at_the_move_they_replace(string pgn, int ply, string[] variations)
    {
        var game = Read(pgn);
        // The list may end before the last move, so a ply beyond it counts as having no
        // variations.
        Assert.Equal(variations, ply < game.Variations.Count ? game.Variations[ply] : []);
    }

    [Fact]
    public void Glyphs_are_written_before_the_comment_and_read_back()
    {
        var game = Read("1. e4 e5 2. Qh5 Ke7 *");
        // Ply 3 is Ke7, Black's second move.
        game.AddNag(3, 4);
        game.SetComment(3, "[%eval 1.50] Blunder.");
        string text = PgnWriter.Write(game);
        Assert.Contains("Ke7 $4 {[%eval 1.50] Blunder.}", text);
        var back = Read(text);
        Assert.Equal(game.Moves, back.Moves);
        Assert.Equal([4], back.NagsAt(3));
        Assert.Equal("[%eval 1.50] Blunder.", back.CommentAt(3));
    }
}
