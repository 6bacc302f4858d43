using System.Text;
using System.Text.RegularExpressions;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Review;

/// <summary>
/// Writes a review into its game as PGN annotates: {[%eval 0.35]} after every move, $6, $2 or $4 for an
/// inaccuracy, mistake or blunder (before the comment), and for those the better move and the line the engine
/// expected, in SAN, and the opening's tags where the game names none. A comment the game already had is kept
/// after the annotation; an older [%eval] is replaced.
/// </summary>
public static partial class ReviewAnnotator
{
    [GeneratedRegex(@"\[%eval\s+[^\]]*\]\s*")]
    private static partial Regex EvalCommand();

    public static void Annotate(PgnGame game, GameReview review)
    {
        if (game.Tag("ECO").Length == 0) Openings.Standard.Tag(game);
        var (number, whiteFirst) = game.FirstMove();
        foreach (var move in review.Moves)
        {
            string own = EvalCommand().Replace(game.CommentAt(move.Ply), "").Trim();
            var text = new StringBuilder();
            if (move.EvalAfter.MateIn != 0) text.Append("[%eval ").Append(move.EvalAfter.PgnText).Append(']');
            int nag = MoveClassifier.Nag(move.Class);
            if (nag != 0)
            {
                game.AddNag(move.Ply, nag);
                text.Append(' ').Append(ClassName(move.Class)).Append(". ");
                text.Append(move.BestSan).Append(" was better: ").Append(NumberedLine(move.BestLine, number, whiteFirst, move.Ply)).Append('.');
            }
            if (own.Length > 0) text.Append(' ').Append(own);
            game.SetComment(move.Ply, text.ToString().Trim());
        }
    }

    public static string ClassName(MoveClass c) => c switch
    {
        MoveClass.Inaccuracy => "Inaccuracy",
        MoveClass.Mistake => "Mistake",
        MoveClass.Blunder => "Blunder",
        MoveClass.Best => "Best move",
        MoveClass.Good => "Good move",
        _ => "",
    };

    /// <summary>A line in SAN with move numbers, as it would be played instead of the move at <paramref name="ply"/>.</summary>
    public static string NumberedLine(IReadOnlyList<string> line, int firstNumber, bool whiteFirst, int ply)
    {
        var text = new StringBuilder();
        int absolute = ply + (whiteFirst ? 0 : 1);
        for (int i = 0; i < line.Count; i++, absolute++)
        {
            int moveNumber = firstNumber + absolute / 2;
            bool white = absolute % 2 == 0;
            if (i > 0) text.Append(' ');
            if (white) text.Append(moveNumber).Append(". ");
            else if (i == 0) text.Append(moveNumber).Append("... ");
            text.Append(line[i]);
        }
        return text.ToString();
    }
}
