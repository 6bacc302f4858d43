using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.GameEnd;

namespace Kestrin.Chess.Game.Opponents;

/// <summary>
/// Finds the move that would end the game by repetition: the game counts positions (placement, side to move,
/// castling rights and a usable en passant square) after every move and ends at a position's third
/// occurrence, so a move leading to a position already seen twice is a draw. The engine is handed that move so it can avoid it
/// when it stands better, or take it when it stands worse.
/// </summary>
public static class RepetitionCandidate
{
    /// <summary>
    /// The first legal move (e2e4) of the side to move in <paramref name="fen"/> whose position occurs twice in
    /// <paramref name="positions"/> (keys as <see cref="PositionKey"/> writes them); null when there is none. The engine takes one such move; when several
    /// moves would repeat, the first in board order is named.
    /// </summary>
    public static string? Find(string fen, IReadOnlyList<string> positions)
    {
        var seenTwice = positionsSeenTwice(positions);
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
                // A promotion changes the material, so its position is new.
                if (piece[1] == 'p' && toSquare[1] is '1' or '8') continue;
                if (seenTwice.Contains(positionAfter(fen, fromSquare, toSquare))) return fromSquare + toSquare;
            }
        }
        return null;
    }

    static HashSet<string> positionsSeenTwice(IReadOnlyList<string> positions)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string p in positions) counts[p] = counts.GetValueOrDefault(p) + 1;
        return counts.Where(c => c.Value == 2).Select(c => c.Key).ToHashSet(StringComparer.Ordinal);
    }

    static ChessManager setUp(string fen)
    {
        var board = new ChessManager { startFEN = fen };
        board.setStartPosition("");
        return board;
    }

    static string positionAfter(string fen, string from, string to)
    {
        var board = setUp(fen);
        board.doMoveTo(from, to);
        board.curMovingSide = board.curMovingSide == TURN.PLAYER_1 ? TURN.PLAYER_2 : TURN.PLAYER_1;
        return PositionKey.Of(board);
    }

    static string squareName(int index) => new(new[] { (char)('a' + index % 8), (char)('1' + index / 8) });
}
