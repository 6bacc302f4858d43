using System.Text;

namespace Kestrin.Chess.Engine;

// Helpers for the tools around the engine (UCI front end, book builder, tests, benchmarks).
// The search itself does not use them.
public sealed partial class ChessEngine
{
    /// <summary>Sets up the position of the FEN and clears the search state (throws on an unreadable FEN).</summary>
    internal void SetPosition(string fen) => Initialize(fen);

    /// <summary>The legal moves of the side to move, in generator order, promotions once per piece.</summary>
    internal List<Move> LegalMoves()
    {
        var result = new List<Move>();
        GeneratePlyMoves();
        int end = moveIndexList[ply + 1];
        for (int i = moveIndexList[ply]; i < end; i++)
        {
            Move m = moveList[i].move;
            if (!Make(m)) continue;
            TakeBack();
            result.Add(m);
        }
        return result;
    }

    /// <summary>Finds the legal move named by coordinate text (e2e4, e7e8q); a promotion needs its letter.</summary>
    internal bool TryFindLegalMove(string text, out Move move)
    {
        move = Move.Empty;
        if (text.Length is not (4 or 5)) return false;
        for (int k = 0; k < 4; k++)
        {
            char c = text[k];
            bool ok = (k & 1) == 0 ? c >= 'a' && c <= 'h' : c >= '1' && c <= '8';
            if (!ok) return false;
        }
        Move named = Move.ParseRegularCAN(text);
        int promote = 0;
        if (text.Length == 5)
        {
            promote = text[4] switch { 'n' => KNIGHT, 'b' => BISHOP, 'r' => ROOK, 'q' => QUEEN, _ => -1 };
            if (promote < 0) return false;
        }
        named.promote = (byte)promote;
        foreach (Move m in LegalMoves())
        {
            if (m == named)
            {
                move = m;
                return true;
            }
        }
        return false;
    }

    /// <summary>Counts the legal move sequences of <paramref name="depth"/> plies from the current position.</summary>
    internal long Perft(int depth)
    {
        if (depth <= 0) return 1;
        GeneratePlyMoves();
        if (stopped)
        {
            stopped = false;
            throw new InvalidOperationException("move list full");
        }
        long nodes = 0;
        int end = moveIndexList[ply + 1];
        for (int i = moveIndexList[ply]; i < end; i++)
        {
            if (!Make(moveList[i].move)) continue;
            nodes += depth == 1 ? 1 : Perft(depth - 1);
            TakeBack();
        }
        return nodes;
    }

    /// <summary>Writes the current position as FEN with the given full-move number.</summary>
    internal string ToFEN(int fullMoveNumber)
    {
        var sb = new StringBuilder(90);
        for (int row = 0; row < 8; row++)
        {
            int empty = 0;
            for (int col = 0; col < 8; col++)
            {
                int s = row * 8 + col;
                if (color[s] == EMPTY)
                {
                    empty++;
                    continue;
                }
                if (empty > 0) sb.Append((char)('0' + empty));
                empty = 0;
                char c = "PNBRQK"[piece[s]];
                sb.Append(color[s] == LIGHT ? c : char.ToLowerInvariant(c));
            }
            if (empty > 0) sb.Append((char)('0' + empty));
            if (row < 7) sb.Append('/');
        }
        sb.Append(side == LIGHT ? " w " : " b ");
        if (castle == 0) sb.Append('-');
        else
        {
            if ((castle & 1) != 0) sb.Append('K');
            if ((castle & 2) != 0) sb.Append('Q');
            if ((castle & 4) != 0) sb.Append('k');
            if ((castle & 8) != 0) sb.Append('q');
        }
        sb.Append(' ');
        if (ep < 0 || ep >= SQUARE_NO) sb.Append('-');
        else sb.Append((char)('a' + (ep & 7))).Append((char)('8' - (ep >> 3)));
        sb.Append(' ').Append(fifty).Append(' ').Append(fullMoveNumber);
        return sb.ToString();
    }
}
