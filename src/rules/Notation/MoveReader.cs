namespace Kestrin.Chess.Rules.Notation;

/// <summary>Why a text was not taken as a move.</summary>
public enum MoveRefusal
{
    /// <summary>The text was read as exactly one legal move.</summary>
    None,
    /// <summary>The text is not written as a move at all.</summary>
    NotAMove,
    /// <summary>The text is a move, but no legal move in the position fits it.</summary>
    Illegal,
    /// <summary>More than one legal move fits the text (or a promotion does not say which piece).</summary>
    Ambiguous,
}

/// <summary>The outcome of reading a move: the move, or the refusal and a message for the player.</summary>
/// <param name="Move">The legal move read; default when refused.</param>
/// <param name="Refusal"><see cref="MoveRefusal.None"/> when a move was read.</param>
/// <param name="Message">Empty for a move; otherwise why it was refused, naming the text.</param>
public readonly record struct MoveReading(BoardMove Move, MoveRefusal Refusal, string Message)
{
    /// <summary>True when exactly one legal move was read.</summary>
    public bool IsMove => Refusal == MoveRefusal.None;

    internal static MoveReading Refused(MoveRefusal refusal, string message) => new(default, refusal, message);
}

/// <summary>
/// Reads a move as players type it, for the side to move in a position: SAN with or without x, +, #
/// and = (Nf3, exd5, ed5, Nbd7, e8=Q, e8Q, O-O, 0-0-0), annotations such as ! and ? after it, and
/// coordinate moves (e2e4, e2-e4, e7e8q, e1g1 for castling).
/// </summary>
/// <example>
/// <code>
/// var reading = MoveReader.Read(position, "Nf3");
/// if (reading.IsMove) Positions.Play(position, reading.Move);
/// else ShowMessage(reading.Message);
/// </code>
/// </example>
public static class MoveReader
{
    /// <summary>
    /// Resolves the text to the one legal move it names, or refuses it: <see cref="MoveRefusal.NotAMove"/>
    /// for text that is no move, <see cref="MoveRefusal.Illegal"/> when no legal move fits,
    /// <see cref="MoveRefusal.Ambiguous"/> when several do. The position is not changed.
    /// </summary>
    public static MoveReading Read(ChessManager position, string? text)
    {
        string shown = (text ?? "").Trim();
        string core = StripMarks(shown);
        if (core.Length == 0) return MoveReading.Refused(MoveRefusal.NotAMove, $"\"{shown}\" is not a move");

        if (TryCastling(core, out bool kingSide))
            return Resolve(position, shown, CastlingPattern(position, kingSide));

        if (!TryPattern(core, out var pattern))
            return MoveReading.Refused(MoveRefusal.NotAMove, $"\"{shown}\" is not a move");

        var reading = Resolve(position, shown, pattern);
        // A lower-case b names the b-file, and only names a bishop when no pawn move fits.
        if (reading.Refusal == MoveRefusal.Illegal && pattern.Piece == 'p' && core[0] == 'b' && pattern.FromFile == 'b'
            && pattern.FromRank == '\0')
        {
            var bishop = Resolve(position, shown, pattern with { Piece = 'B', FromFile = '\0' });
            if (bishop.Refusal != MoveRefusal.Illegal) return bishop;
        }
        return reading;
    }

    /// <summary>What a move text asks for. Piece '\0' means any piece (a coordinate move).</summary>
    private readonly record struct Pattern(char Piece, char FromFile, char FromRank, string To, char Promotion);

    /// <summary>The text without check and mate marks, annotations and an "e.p." after it.</summary>
    private static string StripMarks(string text)
    {
        string s = text;
        if (s.EndsWith("e.p.", StringComparison.OrdinalIgnoreCase)) s = s[..^4].TrimEnd();
        return s.TrimEnd('+', '#', '!', '?');
    }

    private static bool TryCastling(string s, out bool kingSide)
    {
        string upper = s.ToUpperInvariant().Replace('0', 'O');
        kingSide = upper == "O-O";
        return kingSide || upper == "O-O-O";
    }

    private static Pattern CastlingPattern(ChessManager position, bool kingSide)
    {
        char rank = Positions.SideToMove(position) == "w" ? '1' : '8';
        return new Pattern('K', 'e', rank, $"{(kingSide ? 'g' : 'c')}{rank}", '\0');
    }

    /// <summary>
    /// Reads [piece][from file][from rank][x or -]to[=][promotion]. Without a piece letter the move is a
    /// pawn's, unless both from file and from rank are given (a coordinate move of any piece).
    /// </summary>
    private static bool TryPattern(string s, out Pattern pattern)
    {
        pattern = default;
        int i = 0;
        char piece = '\0';
        if (s.Length > 0 && "KQRBNP".Contains(s[0])) piece = s[i++];
        else if (s.Length > 0 && "kqrn".Contains(s[0])) piece = char.ToUpperInvariant(s[i++]);

        char promotion = '\0';
        int end = s.Length;
        if (end - i >= 3 && "QRBNqrbn".Contains(s[end - 1]) && (s[end - 2] == '=' || IsRank(s[end - 2])))
        {
            promotion = char.ToUpperInvariant(s[end - 1]);
            end -= s[end - 2] == '=' ? 2 : 1;
        }
        if (end - i < 2 || !IsFile(s[end - 2]) || !IsRank(s[end - 1])) return false;
        string to = s.Substring(end - 2, 2);

        string lead = s[i..(end - 2)];
        if (lead.EndsWith('x') || lead.EndsWith('-') || lead.EndsWith(':')) lead = lead[..^1];
        char fromFile = '\0', fromRank = '\0';
        int j = 0;
        if (j < lead.Length && IsFile(lead[j])) fromFile = lead[j++];
        if (j < lead.Length && IsRank(lead[j])) fromRank = lead[j++];
        if (j != lead.Length) return false;

        if (piece == 'P') piece = 'p';
        if (piece == '\0') piece = fromFile != '\0' && fromRank != '\0' ? '\0' : 'p';
        if (promotion != '\0' && piece is not ('p' or '\0')) return false;
        pattern = new Pattern(piece, fromFile, fromRank, to, promotion);
        return true;
    }

    private static bool IsFile(char c) => c >= 'a' && c <= 'h';
    private static bool IsRank(char c) => c >= '1' && c <= '8';

    /// <summary>The legal moves that fit the pattern: none, one, or several.</summary>
    private static MoveReading Resolve(ChessManager position, string shown, Pattern pattern)
    {
        var fits = new List<BoardMove>(2);
        string side = Positions.SideToMove(position);
        foreach (string from in Candidates(position, pattern))
        {
            string piece = position.whatAt(from);
            if (piece.Length != 2 || piece[0] != side[0] || !position.dCanBeMoved(from, pattern.To)) continue;
            bool promotes = piece[1] == 'p' && (pattern.To[1] == '8' || pattern.To[1] == '1');
            if (promotes && pattern.Promotion == '\0')
                return MoveReading.Refused(MoveRefusal.Ambiguous,
                    $"{shown}: say which piece the pawn becomes ({pattern.To}=Q, =R, =B or =N)");
            if (!promotes && pattern.Promotion != '\0') continue;
            fits.Add(new BoardMove(from, pattern.To, promotes ? pattern.Promotion : '\0'));
        }

        if (fits.Count == 1) return new MoveReading(fits[0], MoveRefusal.None, "");
        if (fits.Count == 0) return MoveReading.Refused(MoveRefusal.Illegal, $"{shown} is not a legal move here");
        var names = fits.Select(m => SanWriter.Write(position, m));
        return MoveReading.Refused(MoveRefusal.Ambiguous, $"{shown} is ambiguous: {string.Join(" or ", names)}");
    }

    /// <summary>Squares the move may start from: the named square, or the side's pieces of the named kind.</summary>
    private static IEnumerable<string> Candidates(ChessManager position, Pattern pattern)
    {
        if (pattern.Piece == '\0') return [$"{pattern.FromFile}{pattern.FromRank}"];
        return Positions.PiecesOf(position, pattern.Piece).Where(sq =>
            (pattern.FromFile == '\0' || sq[0] == pattern.FromFile) && (pattern.FromRank == '\0' || sq[1] == pattern.FromRank));
    }
}
