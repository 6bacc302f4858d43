using System.Text;

namespace Kestrin.Chess.Rules.Notation;

/// <summary>
/// Writes a legal move in standard algebraic notation: Nf3, exd5, Nbd7, R1e2, Qh4e1, O-O, O-O-O, e8=Q,
/// with + for check and # for mate. An en passant capture is written as any other pawn capture.
/// </summary>
public static class SanWriter
{
    /// <summary>
    /// The move in SAN, for the position before it; the position itself is not changed. The move must be
    /// legal there (see <see cref="Positions.IsLegal"/>); an illegal one gives its coordinate form.
    /// </summary>
    public static string Write(ChessManager position, BoardMove move)
    {
        if (!Positions.IsLegal(position, move)) return move.Coordinate;
        var san = new StringBuilder(8);
        san.Append(Body(position, move));
        var after = Positions.Copy(position);
        Positions.Play(after, move);
        string opponent = Positions.SideToMove(after);
        if (after.isCheckToKing(opponent)) san.Append(after.isMateToKing(opponent) ? '#' : '+');
        return san.ToString();
    }

    /// <summary>The move without its check mark.</summary>
    private static string Body(ChessManager position, BoardMove move)
    {
        char piece = position.whatAt(move.From)[1];
        bool capture = position.whatAt(move.To).Length > 0 || (piece == 'p' && move.From[0] != move.To[0]);

        if (piece == 'K' && Math.Abs(move.To[0] - move.From[0]) == 2)
            return move.To[0] == 'g' ? "O-O" : "O-O-O";

        if (piece == 'p')
        {
            string text = capture ? $"{move.From[0]}x{move.To}" : move.To;
            return move.IsPromotion ? $"{text}={move.Promotion}" : text;
        }

        return $"{piece}{Disambiguation(position, move, piece)}{(capture ? "x" : "")}{move.To}";
    }

    /// <summary>
    /// What tells the piece apart from others of its kind that could go to the same square: its file if
    /// that is enough, else its rank, else both.
    /// </summary>
    private static string Disambiguation(ChessManager position, BoardMove move, char piece)
    {
        bool rivals = false, sameFile = false, sameRank = false;
        foreach (string other in Positions.PiecesOf(position, piece))
        {
            if (other == move.From || !position.dCanBeMoved(other, move.To)) continue;
            rivals = true;
            sameFile |= other[0] == move.From[0];
            sameRank |= other[1] == move.From[1];
        }
        if (!rivals) return "";
        if (!sameFile) return move.From[..1];
        if (!sameRank) return move.From[1..];
        return move.From;
    }
}
