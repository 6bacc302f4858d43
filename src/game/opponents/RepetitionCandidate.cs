using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game;

/// <summary>
/// Finds the move that would end the game by repetition: the game counts piece placements (side to move,
/// castling and en passant aside) after every move and ends at a placement's third occurrence, so a move
/// leading to a placement already seen twice is a draw. The engine is handed that move so it can avoid it
/// when it stands better, or take it when it stands worse.
/// </summary>
public static class RepetitionCandidate
{
    /// <summary>
    /// The first legal move (e2e4) of the side to move in <paramref name="fen"/> whose placement occurs twice in
    /// <paramref name="placements"/>; null when there is none. The engine takes one such move; when several
    /// moves would repeat, the first in board order is named.
    /// </summary>
    public static string? Find(string fen, IReadOnlyList<string> placements)
    {
        var seenTwice = placementsSeenTwice(placements);
        if (seenTwice.Count == 0) return null;
        string[] fields = fen.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 2) return null;
        char side = fields[1] == "b" ? 'b' : 'w';

        var board = setUp(fen);
        for (int from = 0; from < 64; from++)
        {
            string fromSquare = squareName(from);
            string piece = board.whatAt(fromSquare);
            if (piece.Length < 2 || piece[0] != side) continue;
            for (int to = 0; to < 64; to++)
            {
                string toSquare = squareName(to);
                if (to == from || !board.dCanBeMoved(fromSquare, toSquare)) continue;
                // A promotion changes the material, so its placement is new.
                if (piece[1] == 'p' && toSquare[1] is '1' or '8') continue;
                if (seenTwice.Contains(placementAfter(fen, fromSquare, toSquare))) return fromSquare + toSquare;
            }
        }
        return null;
    }

    static HashSet<string> placementsSeenTwice(IReadOnlyList<string> placements)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string p in placements) counts[p] = counts.GetValueOrDefault(p) + 1;
        return counts.Where(c => c.Value == 2).Select(c => c.Key).ToHashSet(StringComparer.Ordinal);
    }

    static ChessManager setUp(string fen)
    {
        var board = new ChessManager { startFEN = fen };
        board.setStartPosition("");
        return board;
    }

    static string placementAfter(string fen, string from, string to)
    {
        var board = setUp(fen);
        board.doMoveTo(from, to);
        string after = board.getFEN();
        int space = after.IndexOf(' ');
        return space < 0 ? after : after[..space];
    }

    static string squareName(int index) => new(new[] { (char)('a' + index % 8), (char)('1' + index / 8) });
}
