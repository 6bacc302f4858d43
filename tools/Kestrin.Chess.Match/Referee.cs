using System.Globalization;
using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.GameEnd;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Match;

/// <summary>How a game ended: the PGN result and the reason in words.</summary>
public sealed record GameEnd(string Result, string Reason)
{
    public static GameEnd Win(bool white, string reason) => new(white ? "1-0" : "0-1", reason);
    public static GameEnd Draw(string reason) => new("1/2-1/2", reason);
    public bool IsDraw => Result == "1/2-1/2";
}

/// <summary>
/// Keeps the position of one game on the rules core and judges every move an engine sends: legality
/// and the end of the game by the rules of chess. Engine matches are also adjudicated drawn at fifty
/// moves without a capture or pawn move, as engine matches usually are, rather than waiting for the
/// seventy-five. The engines' own opinions count for nothing. The tuner's self-play games are judged by it too.
/// </summary>
public sealed class Referee
{
    public const string StartFen = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    /// <summary>Half-moves without a capture or pawn move after which a match game is adjudicated drawn.</summary>
    private const int FiftyMoveHalfMoves = 100;

    private readonly ChessManager board;
    private readonly GameHistory history = new();

    private Referee(ChessManager board, string fen)
    {
        this.board = board;
        StartingFen = fen;
        history.Start(board);
        Judge();
    }

    /// <summary>The FEN the game started from, with both move counters.</summary>
    public string StartingFen { get; }
    public bool WhiteToMove => board.curMovingSide == TURN.PLAYER_1;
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

        string whole = string.Join(' ', fields[..4]) + $" {half} {full}";
        if (!Positions.CoreAccepts(whole)) { error = "the rules core does not accept this position"; return null; }
        var board = Positions.Start(whole);
        if (board.isCheckToKing(Positions.OtherSide(board))) { error = "the side not to move is in check"; return null; }
        return new Referee(board, whole);
    }

    /// <summary>
    /// Plays a move given in coordinate form (e2e4, e7e8q) for the side to move and answers it as squares,
    /// or null with the reason when the move is not legal here; an illegal move changes nothing.
    /// </summary>
    public BoardMove? TryPlay(string move, out string error)
    {
        if (End != null) { error = "the game is over"; return null; }
        if (!TryCheck(move, out BoardMove checkedMove, out error)) return null;

        Positions.Play(board, checkedMove);
        history.Record(board);
        Judge();
        return checkedMove;
    }

    /// <summary>
    /// The side to move ran out of time: the other side wins if it could still mate, and the game is
    /// drawn if it could not.
    /// </summary>
    public GameEnd FlagFell()
    {
        var verdict = GameEndJudge.FlagFell(board, WhiteToMove ? 'w' : 'b');
        string side = WhiteToMove ? "White" : "Black";
        End = verdict.IsDraw
            ? GameEnd.Draw($"{side}'s flag fell, but {(WhiteToMove ? "Black" : "White")} cannot mate")
            : GameEnd.Win(verdict.Winner == 'w', $"{side} loses on time");
        return End;
    }

    private bool TryCheck(string move, out BoardMove checkedMove, out string error)
    {
        checkedMove = default;
        error = "";
        if (move.Length is < 4 or > 5 || !IsSquare(move, 0) || !IsSquare(move, 2))
        {
            error = "not a move in coordinate form";
            return false;
        }
        string from = move[..2], to = move[2..4];
        char promotion = move.Length == 5 ? move[4] : '\0';

        string piece = board.whatAt(from);
        string mover = Positions.SideToMove(board);
        if (piece.Length == 0 || piece[..1] != mover) { error = "no piece of the side to move on " + from; return false; }
        bool promotes = piece[1] == 'p' && (to[1] == '8' || to[1] == '1');
        if (promotes != (promotion != '\0') || (promotes && "qrbn".IndexOf(promotion) < 0))
        {
            error = promotes ? "a pawn on the last rank needs q, r, b or n" : "only a pawn reaching the last rank promotes";
            return false;
        }
        checkedMove = new BoardMove(from, to, char.ToUpperInvariant(promotion));
        if (!Positions.IsLegal(board, checkedMove)) { error = "not a legal move"; return false; }
        if (piece[1] == 'K' && Math.Abs(from[0] - to[0]) == 2)
        {
            // Castling needs the rook in its corner, whatever the castling flags of a FEN say.
            string corner = (to[0] == 'g' ? "h" : "a") + from[1];
            if (board.whatAt(corner) != mover + "R") { error = "no rook to castle with"; return false; }
        }
        return true;
    }

    private static bool IsSquare(string s, int at) => s[at] is >= 'a' and <= 'h' && s[at + 1] is >= '1' and <= '8';

    private void Judge()
    {
        var verdict = GameEndJudge.Judge(board, history);
        if (verdict.IsOver) End = new GameEnd(Result(verdict), Words(verdict.Reason));
        else if (history.HalfMoveClock >= FiftyMoveHalfMoves) End = GameEnd.Draw("fifty-move rule");
    }

    private static string Result(GameEndVerdict verdict) =>
        verdict.IsDraw ? "1/2-1/2" : verdict.Winner == 'w' ? "1-0" : "0-1";

    private static string Words(GameEndReason reason) => reason switch
    {
        GameEndReason.Checkmate => "checkmate",
        GameEndReason.Stalemate => "stalemate",
        GameEndReason.ThreefoldRepetition => "threefold repetition",
        GameEndReason.InsufficientMaterial => "insufficient material",
        // Reached only from a start position whose clock already stands past the fifty moves.
        GameEndReason.SeventyFiveMoves => "seventy-five-move rule",
        _ => reason.ToString(),
    };
}
