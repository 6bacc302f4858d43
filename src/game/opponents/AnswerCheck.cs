using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Opponents;

/// <summary>Checks an engine program's answer with the game's own rules before the game plays it.</summary>
public static class AnswerCheck
{
    /// <summary>
    /// True when <paramref name="move"/> (e2e4, e7e8q) is a legal move of the side to move in <paramref name="fen"/>,
    /// with a promotion letter exactly when a pawn reaches the last rank.
    /// </summary>
    public static bool IsLegal(string fen, string move)
    {
        if (move.Length is not (4 or 5) || !isSquare(move, 0) || !isSquare(move, 2)) return false;
        string[] fields = fen.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 2 || fields[1] is not ("w" or "b")) return false;

        var rules = new ChessManager { startFEN = fen };
        rules.setStartPosition("");
        string from = move[..2], to = move[2..4];
        string piece = rules.whatAt(from);
        if (piece.Length < 2 || piece[0] != fields[1][0]) return false;
        if (!rules.dCanBeMoved(from, to)) return false;

        bool promotes = piece[1] == 'p' && to[1] is '1' or '8';
        return promotes ? move.Length == 5 && move[4] is 'q' or 'r' or 'b' or 'n' : move.Length == 4;
    }

    static bool isSquare(string text, int at) => text[at] is >= 'a' and <= 'h' && text[at + 1] is >= '1' and <= '8';
}
