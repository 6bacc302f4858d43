using System.Globalization;
using System.Text;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Match;

/// <summary>How a game ended: the PGN result and the reason in words.</summary>
internal sealed record GameEnd(string Result, string Reason)
{
    public static GameEnd Win(bool white, string reason) => new(white ? "1-0" : "0-1", reason);
    public static GameEnd Draw(string reason) => new("1/2-1/2", reason);
}

/// <summary>
/// Keeps the position of one game on the rules core and judges every move an engine sends: legality,
/// the move's standard notation, and the end of the game (mate, stalemate, threefold repetition, the
/// fifty-move rule, insufficient material). The engines' own opinions count for nothing.
/// </summary>
internal sealed class Referee
{
    public const string StartFen = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    private readonly ChessManager board = new();
    private readonly Dictionary<string, int> occurrences = [];
    private int halfMoveClock;
    private string lastKey = "";

    private Referee(string fen, int halfMoveClock, int fullMove)
    {
        StartingFen = fen;
        this.halfMoveClock = halfMoveClock;
        FullMove = fullMove;
    }

    public string StartingFen { get; }
    public bool WhiteToMove => board.curMovingSide == TURN.PLAYER_1;
    /// <summary>Number of the move the side to move is about to make.</summary>
    public int FullMove { get; private set; }
    /// <summary>Set once the position on the board ends the game.</summary>
    public GameEnd? End { get; private set; }

    /// <summary>Sets up a game from a FEN; null with the reason when the text is not a playable position.</summary>
    public static Referee? TryCreate(string fen, out string error)
    {
        error = "";
        string[] fields = fen.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 4 || fields.Length > 6) { error = "a FEN has 4 to 6 fields"; return null; }
        int half = 0, full = 1;
        if ((fields.Length >= 5 && !int.TryParse(fields[4], NumberStyles.None, CultureInfo.InvariantCulture, out half))
            || (fields.Length == 6 && (!int.TryParse(fields[5], NumberStyles.None, CultureInfo.InvariantCulture, out full) || full < 1)))
        {
            error = "bad move counters";
            return null;
        }

        var referee = new Referee(string.Join(' ', fields[..4]) + $" {half} {full}", half, full);
        var b = referee.board;
        b.startFEN = referee.StartingFen;
        b.setStartPosition("");
        // The rules core falls back to the standard start on a text it cannot read; what it wrote back
        // shows whether it took ours.
        string[] written = b.getFEN().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (written[0] != fields[0] || written[1] != fields[1])
        {
            error = "the rules core does not accept this position";
            return null;
        }
        if (b.isCheckToKing(referee.WhiteToMove ? "b" : "w"))
        {
            error = "the side not to move is in check";
            return null;
        }
        referee.Record();
        referee.Judge();
        return referee;
    }

    /// <summary>
    /// Plays a move given in coordinate form (e2e4, e7e8q) for the side to move. Answers its standard
    /// notation, or null with the reason when the move is not legal here; an illegal move changes nothing.
    /// </summary>
    public string? TryPlay(string move, out string error)
    {
        if (End != null) { error = "the game is over"; return null; }
        if (!TryCheck(move, out string from, out string to, out char promotion, out error)) return null;

        string piece = board.whatAt(from);
        bool capture = board.whatAt(to).Length > 0 || (piece[1] == 'p' && from[0] != to[0]);
        string san = Notation(from, to, piece[1], capture, promotion);

        board.c0_from_engine_become = promotion == '\0' ? "" : char.ToUpperInvariant(promotion).ToString();
        board.doMoveTo(from, to);
        board.movesToDo = "";
        bool whiteMoved = WhiteToMove;
        board.curMovingSide = whiteMoved ? TURN.PLAYER_2 : TURN.PLAYER_1;
        if (!whiteMoved) FullMove++;
        halfMoveClock = piece[1] == 'p' || capture ? 0 : halfMoveClock + 1;

        string opponent = whiteMoved ? "b" : "w";
        if (board.isMateToKing(opponent)) san += "#";
        else if (board.isCheckToKing(opponent)) san += "+";
        Record();
        Judge();
        return san;
    }

    private bool TryCheck(string move, out string from, out string to, out char promotion, out string error)
    {
        from = to = "";
        promotion = '\0';
        error = "";
        if (move.Length is < 4 or > 5 || !IsSquare(move, 0) || !IsSquare(move, 2))
        {
            error = "not a move in coordinate form";
            return false;
        }
        from = move[..2];
        to = move[2..4];
        if (move.Length == 5) promotion = move[4];

        string piece = board.whatAt(from);
        string mover = WhiteToMove ? "w" : "b";
        if (piece.Length == 0 || piece[..1] != mover) { error = "no piece of the side to move on " + from; return false; }
        bool promotes = piece[1] == 'p' && (to[1] == '8' || to[1] == '1');
        if (promotes != (promotion != '\0') || (promotes && "qrbn".IndexOf(promotion) < 0))
        {
            error = promotes ? "a pawn on the last rank needs q, r, b or n" : "only a pawn reaching the last rank promotes";
            return false;
        }
        if (!board.dCanBeMoved(from, to)) { error = "not a legal move"; return false; }
        if (piece[1] == 'K' && Math.Abs(from[0] - to[0]) == 2)
        {
            // Castling needs the rook in its corner, whatever the castling flags say.
            string corner = (to[0] == 'g' ? "h" : "a") + from[1];
            if (board.whatAt(corner) != mover + "R") { error = "no rook to castle with"; return false; }
        }
        return true;
    }

    private static bool IsSquare(string s, int at) => s[at] is >= 'a' and <= 'h' && s[at + 1] is >= '1' and <= '8';

    private string Notation(string from, string to, char piece, bool capture, char promotion)
    {
        if (piece == 'K' && Math.Abs(from[0] - to[0]) == 2) return to[0] == 'g' ? "O-O" : "O-O-O";
        var san = new StringBuilder();
        if (piece == 'p')
        {
            if (capture) san.Append(from[0]);
        }
        else
        {
            san.Append(piece);
            san.Append(Disambiguation(from, to, piece));
        }
        if (capture) san.Append('x');
        san.Append(to);
        if (promotion != '\0') san.Append('=').Append(char.ToUpperInvariant(promotion));
        return san.ToString();
    }

    /// <summary>The file, rank or square that tells this piece apart from its twins that could also go there.</summary>
    private string Disambiguation(string from, string to, char piece)
    {
        string token = board.whatAt(from);
        bool twin = false, sameFile = false, sameRank = false;
        foreach (string square in Squares)
        {
            if (square == from || board.whatAt(square) != token || !board.dCanBeMoved(square, to)) continue;
            twin = true;
            sameFile |= square[0] == from[0];
            sameRank |= square[1] == from[1];
        }
        if (!twin) return "";
        if (!sameFile) return from[..1];
        if (!sameRank) return from[1..];
        return from;
    }

    private static readonly string[] Squares =
        [.. from rank in "12345678" from file in "abcdefgh" select $"{file}{rank}"];

    /// <summary>Counts the position for repetition: placement, side, castling and a usable en passant capture.</summary>
    private void Record()
    {
        string[] f = board.getFEN().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string ep = f[3] != "-" && EnPassantPossible(f[3]) ? f[3] : "-";
        string key = $"{f[0]} {f[1]} {f[2]} {ep}";
        occurrences[key] = occurrences.GetValueOrDefault(key) + 1;
        lastKey = key;
    }

    private bool EnPassantPossible(string target)
    {
        char rank = target[1] == '6' ? '5' : '4';
        string pawn = WhiteToMove ? "wp" : "bp";
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            char file = (char)(target[0] + side);
            if (file is < 'a' or > 'h') continue;
            string square = $"{file}{rank}";
            if (board.whatAt(square) == pawn && board.dCanBeMoved(square, target)) return true;
        }
        return false;
    }

    private void Judge()
    {
        string mover = WhiteToMove ? "w" : "b";
        if (board.isMateToKing(mover)) End = GameEnd.Win(!WhiteToMove, "checkmate");
        else if (board.isPateToKing(mover)) End = GameEnd.Draw("stalemate");
        else if (InsufficientMaterial()) End = GameEnd.Draw("insufficient material");
        else if (halfMoveClock >= 100) End = GameEnd.Draw("fifty-move rule");
        else if (occurrences[lastKey] >= 3) End = GameEnd.Draw("threefold repetition");
    }

    /// <summary>
    /// No mate is possible: kings alone, a single minor piece, or bishops only, all on squares of one colour.
    /// </summary>
    private bool InsufficientMaterial()
    {
        int minors = 0, knights = 0;
        bool lightBishop = false, darkBishop = false;
        foreach (string square in Squares)
        {
            string token = board.whatAt(square);
            if (token.Length == 0) continue;
            switch (token[1])
            {
                case 'p' or 'R' or 'Q': return false;
                case 'N': minors++; knights++; break;
                case 'B':
                    minors++;
                    if ((square[0] - 'a' + square[1] - '1') % 2 == 0) darkBishop = true; else lightBishop = true;
                    break;
            }
        }
        return minors <= 1 || (knights == 0 && !(lightBishop && darkBishop));
    }
}
