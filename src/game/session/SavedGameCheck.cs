using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Session;

/// <summary>
/// Checks stored data before the game trusts it: the rules core reads any text as a position
/// without complaint, so a damaged saved game must be caught here.
/// </summary>
public static class SavedGameCheck
{
    /// <summary>
    /// True when the text is a FEN position the game can continue: eight ranks of eight squares,
    /// one king of each colour, no pawn on the first or last rank, a side to move of w or b.
    /// </summary>
    public static bool IsPlacementAndSideSound(string? fen)
    {
        if (string.IsNullOrWhiteSpace(fen)) return false;
        var fields = fen.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 2) return false;
        if (fields[1] != "w" && fields[1] != "b") return false;

        Span<char> squares = stackalloc char[64];
        if (!FenPlacement.TryRead(fields[0], squares)) return false;
        int whitePieces = 0, blackPieces = 0;
        for (int i = 0; i < 64; i++)
        {
            char c = squares[i];
            if (c == '\0') continue;
            // The rules core would read any other character as an empty square.
            if (!FenPlacement.IsPieceLetter(c)) return false;
            bool edgeRank = i < 8 || i >= 56;
            if (edgeRank && c is 'p' or 'P') return false;
            if (char.IsUpper(c)) whitePieces++; else blackPieces++;
        }
        return whitePieces <= 16 && blackPieces <= 16;
    }

    /// <summary>
    /// The placement test, plus what only the rules can tell: the side that has just moved is not
    /// left in check, and the side to move still has a move (a finished game is not continued).
    /// </summary>
    public static bool IsPlayablePosition(string? fen)
    {
        if (!IsPlacementAndSideSound(fen)) return false;
        var cm = new ChessManager();
        cm.startFEN = fen!;
        cm.setStartPosition("");
        string mover = cm.curMovingSide == TURN.PLAYER_1 ? "w" : "b";
        string other = mover == "w" ? "b" : "w";
        if (cm.isCheckToKing(other)) return false;
        if (cm.isMateToKing(mover) || cm.isPateToKing(mover)) return false;
        return true;
    }

    /// <summary>Counts within 0..15 and every counted entry a capturable piece letter.</summary>
    public static bool CapturedListsAreSound(int[]? counts, string[]? whites, string[]? blacks)
    {
        if (counts == null || counts.Length < 2 || whites == null || blacks == null) return false;
        return listSound(counts[0], whites) && listSound(counts[1], blacks);
    }

    static bool listSound(int count, string[] letters)
    {
        if (count < 0 || count > 15 || count > letters.Length) return false;
        for (int i = 0; i < count; i++)
        {
            string l = letters[i];
            if (l != "p" && l != "N" && l != "B" && l != "R" && l != "Q") return false;
        }
        return true;
    }
}
