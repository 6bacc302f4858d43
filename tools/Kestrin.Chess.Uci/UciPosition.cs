using System.Globalization;
using Kestrin.Chess.Engine;

namespace Kestrin.Chess.Uci;

/// <summary>
/// A position as the GUI set it: the start (the standard one or a FEN), the moves played from it, and the
/// FEN of the position they reach. The moves are kept because the search needs the game's history to
/// see repetitions.
/// </summary>
internal sealed record UciPosition(string StartFen, IReadOnlyList<string> Moves, string Fen)
{
    public const string StandardStart = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    public static readonly UciPosition Start = new(StandardStart, [], StandardStart);

    public bool WhiteToMove => Fen.Split(' ')[1] == "w";

    /// <summary>
    /// Reads the arguments of a "position" command; null with the reason when the start cannot be read or a
    /// move is not legal where it is played. <paramref name="board"/> is scratch space for the legality tests.
    /// </summary>
    public static UciPosition? TryParse(string[] words, ChessEngine board, out string error)
    {
        error = "";
        if (words.Length < 2) { error = "position needs startpos or fen"; return null; }

        int movesAt = Array.IndexOf(words, "moves");
        int end = movesAt < 0 ? words.Length : movesAt;
        string start;
        if (words[1] == "startpos")
        {
            if (end != 2) { error = "position startpos takes nothing but moves"; return null; }
            start = StandardStart;
        }
        else if (words[1] == "fen")
        {
            int fields = end - 2;
            if (fields < 4 || fields > 6) { error = "position fen needs 4 to 6 fields"; return null; }
            string[] f = words[2..end];
            // GUIs may leave out the clocks.
            string half = fields >= 5 ? f[4] : "0";
            string full = fields == 6 ? f[5] : "1";
            if (!TryReadBoard(f, half, full, out char[] squares, out error)) return null;
            start = $"{f[0]} {f[1]} {PossibleCastling(squares, f[2])} {PossibleEnPassant(squares, f[1], f[3])} {half} {full}";
        }
        else
        {
            error = "position needs startpos or fen, not " + words[1];
            return null;
        }

        string[] moves = movesAt < 0 ? [] : words[(movesAt + 1)..];
        string current = start;
        foreach (string text in moves)
        {
            board.SetPosition(current);
            if (!board.TryFindLegalMove(text, out Move move))
            {
                error = $"{text} is not a legal move in {current}";
                return null;
            }
            int moveNumber = board.moves;
            bool blackMoves = board.side == ChessEngine.DARK;
            board.Make(move);
            current = board.ToFEN(blackMoves ? moveNumber + 1 : moveNumber);
        }
        return new UciPosition(start, moves, current);
    }

    /// <summary>
    /// Checks what the engine itself does not: one king each, no pawn on the first or last rank, eight ranks
    /// of eight squares, well-formed fields. Fills the 64 squares, a8 first, a space for an empty one.
    /// </summary>
    private static bool TryReadBoard(string[] f, string half, string full, out char[] squares, out string why)
    {
        why = "";
        squares = new char[64];
        string[] ranks = f[0].Split('/');
        if (ranks.Length != 8) { why = "placement needs 8 ranks"; return false; }
        int whiteKings = 0, blackKings = 0;
        for (int r = 0; r < 8; r++)
        {
            int file = 0;
            foreach (char c in ranks[r])
            {
                int width = c is >= '1' and <= '8' ? c - '0' : 1;
                if (file + width > 8) { why = $"rank {8 - r} does not have 8 squares"; return false; }
                if (width > 1 || c == '1')
                {
                    for (int k = 0; k < width; k++) squares[r * 8 + file++] = ' ';
                    continue;
                }
                if ("pnbrqkPNBRQK".IndexOf(c) < 0) { why = "unknown piece " + c; return false; }
                if ((c == 'p' || c == 'P') && (r == 0 || r == 7)) { why = "pawn on the first or last rank"; return false; }
                if (c == 'K') whiteKings++;
                if (c == 'k') blackKings++;
                squares[r * 8 + file++] = c;
            }
            if (file != 8) { why = $"rank {8 - r} does not have 8 squares"; return false; }
        }
        if (whiteKings != 1 || blackKings != 1) { why = "each side needs one king"; return false; }
        if (f[1] != "w" && f[1] != "b") { why = "side must be w or b"; return false; }
        if (f[2] != "-" && (f[2].Length > 4 || f[2].Any(c => "KQkq".IndexOf(c) < 0))) { why = "bad castling field"; return false; }
        if (f[3] != "-" && !(f[3].Length == 2 && f[3][0] >= 'a' && f[3][0] <= 'h' && (f[3][1] == '3' || f[3][1] == '6')))
        {
            why = "bad en passant field";
            return false;
        }
        if (!int.TryParse(half, NumberStyles.None, CultureInfo.InvariantCulture, out _)) { why = "bad half-move clock"; return false; }
        if (!int.TryParse(full, NumberStyles.None, CultureInfo.InvariantCulture, out _)) { why = "bad move number"; return false; }
        return true;
    }

    /// <summary>The castling rights whose king and rook both stand on their home squares; the others are dropped.</summary>
    private static string PossibleCastling(char[] squares, string rights)
    {
        if (rights == "-") return "-";
        const int a8 = 0, e8 = 4, h8 = 7, a1 = 56, e1 = 60, h1 = 63;
        string kept = string.Concat(rights.Where(c => c switch
        {
            'K' => squares[e1] == 'K' && squares[h1] == 'R',
            'Q' => squares[e1] == 'K' && squares[a1] == 'R',
            'k' => squares[e8] == 'k' && squares[h8] == 'r',
            'q' => squares[e8] == 'k' && squares[a8] == 'r',
            _ => false,
        }).Distinct());
        return kept.Length == 0 ? "-" : kept;
    }

    /// <summary>
    /// The en passant square when a pawn can just have passed it (behind a pawn of the side not to move, on
    /// the side to move's capture rank, with the square and the one behind it empty); otherwise "-".
    /// </summary>
    private static string PossibleEnPassant(char[] squares, string side, string target)
    {
        if (target == "-") return "-";
        int file = target[0] - 'a';
        bool whiteMoves = side == "w";
        if (target[1] != (whiteMoves ? '6' : '3')) return "-";
        int passed = whiteMoves ? 2 * 8 + file : 5 * 8 + file;       // the square passed over (row 2 is rank 6)
        int pawn = whiteMoves ? passed + 8 : passed - 8;              // where the pawn stands now
        int from = whiteMoves ? passed - 8 : passed + 8;              // where it came from
        bool ok = squares[pawn] == (whiteMoves ? 'p' : 'P') && squares[passed] == ' ' && squares[from] == ' ';
        return ok ? target : "-";
    }
}
