namespace Kestrin.Chess.Rules;

/// <summary>The placement field of a FEN (its first field, "rnbqkbnr/pppppppp/8/..."), read square by square.</summary>
public static class FenPlacement
{
    public const string PieceLetters = "pnbrqkPNBRQK";

    public static bool IsPieceLetter(char c) => PieceLetters.Contains(c);

    /// <summary>Index of a square in the board <see cref="TryRead"/> fills: a1 is 0, h1 is 7, a8 is 56.</summary>
    public static int Index(int rank, int file) => (rank - 1) * 8 + file - 1;

    /// <summary>
    /// Fills <paramref name="squares"/> (64 entries, see <see cref="Index"/>) from a placement field: exactly eight
    /// ranks of exactly eight squares, rank 8 first, a digit 1..8 standing for that many empty squares ('\0') and any
    /// other character for one square that holds it as written (a piece letter is that piece; what else a square
    /// may hold is the caller's choice). False unless the ranks are complete and each side has exactly one king.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<char> field, Span<char> squares)
    {
        if (squares.Length < 64) throw new ArgumentException("a board has 64 squares", nameof(squares));
        squares[..64].Clear();
        int rank = 8, file = 0, whiteKings = 0, blackKings = 0;
        foreach (char ch in field)
        {
            if (ch == '/')
            {
                if (file != 8 || rank == 1) return false;
                rank--;
                file = 0;
                continue;
            }
            bool empties = ch >= '1' && ch <= '8';
            int steps = empties ? ch - '0' : 1;
            if (file + steps > 8) return false;
            if (!empties)
            {
                squares[Index(rank, file + 1)] = ch;
                if (ch == 'K') whiteKings++;
                if (ch == 'k') blackKings++;
            }
            file += steps;
        }
        return rank == 1 && file == 8 && whiteKings == 1 && blackKings == 1;
    }
}
