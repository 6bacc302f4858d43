using System.Text.RegularExpressions;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Review;

/// <summary>What a game's own annotations say at a move: its [%eval], its comment as a player reads it, its marks.</summary>
public static partial class ReviewComments
{
    [GeneratedRegex(@"\[%eval\s+([^\]\s]+)[^\]]*\]")]
    private static partial Regex EvalCommand();

    [GeneratedRegex(@"\[%[^\]]*\]")]
    private static partial Regex AnyCommand();

    /// <summary>The evaluation in a comment's [%eval ...], or null.</summary>
    public static Evaluation? EvalOf(string comment)
    {
        var match = EvalCommand().Match(comment);
        return match.Success && Evaluation.TryParsePgn(match.Groups[1].Value, out var e) ? e : null;
    }

    /// <summary>The comment without its embedded commands ([%eval], [%clk], ...).</summary>
    public static string TextOf(string comment) => string.Join(' ', AnyCommand().Replace(comment, " ").Split(' ', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>The mark a glyph stands for in a move list: $1 !, $2 ?, $3 !!, $4 ??, $5 !?, $6 ?!; "" for the others.</summary>
    public static string MarkOf(int nag) => nag switch { 1 => "!", 2 => "?", 3 => "!!", 4 => "??", 5 => "!?", 6 => "?!", _ => "" };

    /// <summary>The move list's marks of a game's own glyphs, one per move.</summary>
    public static List<string> MarksOf(PgnGame game) =>
        Enumerable.Range(0, game.Moves.Count).Select(ply => string.Concat(game.NagsAt(ply).Select(MarkOf))).ToList();
}
