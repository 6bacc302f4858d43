namespace Kestrin.Chess.Rules.GameEnd;

/// <summary>
/// What makes two positions the same for repetition: placement, side to move, the castling rights that
/// still exist, and an en passant square only when a pawn can actually take there.
/// </summary>
public static class PositionKey
{
    public static string Of(ChessManager position)
    {
        string[] fields = position.getFEN().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 4) return position.getFEN();
        return string.Join(' ', fields[0], fields[1], Castling(position, fields[2]), EnPassant(position, fields[1], fields[3]));
    }

    /// <summary>The rights whose king and rook still stand at home; a right whose rook was taken is gone.</summary>
    private static string Castling(ChessManager position, string rights)
    {
        Span<char> kept = stackalloc char[4];
        int n = 0;
        foreach (char right in rights)
        {
            (string king, string rook) = right switch
            {
                'K' => ("wKe1", "wRh1"), 'Q' => ("wKe1", "wRa1"),
                'k' => ("bKe8", "bRh8"), 'q' => ("bKe8", "bRa8"),
                _ => ("", ""),
            };
            if (king.Length > 0 && Stands(position, king) && Stands(position, rook)) kept[n++] = right;
        }
        return n == 0 ? "-" : new string(kept[..n]);
    }

    private static bool Stands(ChessManager position, string token) => position.whatAt(token[2..]) == token[..2];

    /// <summary>The en passant square when a pawn of the side to move can legally take there, else "-".</summary>
    private static string EnPassant(ChessManager position, string side, string square)
    {
        if (square.Length != 2) return "-";
        char pawnRank = side == "w" ? '5' : '4';
        string pawn = side == "w" ? "wp" : "bp";
        foreach (int step in (ReadOnlySpan<int>)[-1, 1])
        {
            char file = (char)(square[0] + step);
            if (file < 'a' || file > 'h') continue;
            string from = new([file, pawnRank]);
            if (position.whatAt(from) == pawn && position.dCanBeMoved(from, square)) return square;
        }
        return "-";
    }
}
