using System.Numerics;

namespace Kestrin.Chess.Engine;

// Static exchange evaluation: what a capture wins or loses once both sides have taken back on its square
// with their cheapest pieces, each free to stop when going on would cost it. Pins and checks are ignored.
public sealed partial class ChessEngine
{
    // The king is worth more than everything else together: taking with it into a defended square loses.
    private static readonly int[] exchangeValue = [100, 300, 300, 500, 900, 20000, 0];

    /// <summary>
    /// Whether the capture loses material by exchange. A capture of a piece worth at least the capturer is
    /// never losing, and promotions are not judged here.
    /// </summary>
    internal bool LosesExchange(Move m)
    {
        if ((m.bits & MoveKinds.Promotion) != 0) return false;
        int victim = (m.bits & MoveKinds.EnPassant) != 0 ? PAWN : piece[m.to];
        if (exchangeValue[piece[m.from]] <= exchangeValue[victim]) return false;
        return StaticExchange(m) < 0;
    }

    /// <summary>The material the capture <paramref name="m"/> wins (negative: loses) after the exchange on its square.</summary>
    internal int StaticExchange(Move m)
    {
        int square = m.to;
        Span<int> gain = stackalloc int[32];
        // Pieces that have taken part leave the board of the exchange, so the ones behind them come into
        // play; the real board is not touched.
        ulong pieces = occupied[LIGHT] | occupied[DARK];

        int mover = color[m.from];
        gain[0] = exchangeValue[(m.bits & MoveKinds.EnPassant) != 0 ? PAWN : piece[m.to]];
        int onSquare = (m.bits & MoveKinds.Promotion) != 0 ? m.promote : piece[m.from];
        pieces &= ~(1UL << m.from);

        int next = mover ^ 1;
        int depth = 0;
        while (depth < gain.Length - 1)
        {
            depth++;
            // If the side to take here does so, it gains the piece standing there, less what it was owed.
            gain[depth] = exchangeValue[onSquare] - gain[depth - 1];
            if (Math.Max(-gain[depth - 1], gain[depth]) < 0) break;
            int from = CheapestAttacker(square, next, pieces);
            if (from < 0) break;
            onSquare = piece[from];
            pieces &= ~(1UL << from);
            next ^= 1;
        }
        while (--depth > 0) gain[depth - 1] = -Math.Max(-gain[depth - 1], gain[depth]);
        return gain[0];
    }

    /// <summary>
    /// The square of the least valuable piece of colour <paramref name="c"/> among <paramref name="pieces"/> that
    /// attacks <paramref name="square"/>, or -1. Among equals the first found wins: pawns, knights by square,
    /// then the lines in the queen's order of steps.
    /// </summary>
    private int CheapestAttacker(int square, int c, ulong pieces)
    {
        ulong own = pieces & occupied[c];
        int column = square & 7;
        if (c == LIGHT)
        {
            if (column != 7 && square + 9 < SQUARE_NO && IsPawnAmong(square + 9, own)) return square + 9;
            if (column != 0 && square + 7 < SQUARE_NO && IsPawnAmong(square + 7, own)) return square + 7;
        }
        else
        {
            if (column != 0 && square - 9 >= 0 && IsPawnAmong(square - 9, own)) return square - 9;
            if (column != 7 && square - 7 >= 0 && IsPawnAmong(square - 7, own)) return square - 7;
        }

        for (ulong near = knightReach[square] & own; near != 0; near &= near - 1)
        {
            int n = BitOperations.TrailingZeroCount(near);
            if (piece[n] == KNIGHT) return n;
        }

        int best = -1, bestValue = int.MaxValue;
        for (int d = 0; d < DirectionCount; d++)
        {
            int n = FirstPieceOnRay(square, d, pieces);
            if (n < 0 || (own & (1UL << n)) == 0) continue;
            int p = piece[n];
            bool reaches = p == QUEEN || p == lineMover[d] || (p == KING && n == square + directionStep[d]);
            if (reaches && exchangeValue[p] < bestValue)
            {
                best = n;
                bestValue = exchangeValue[p];
            }
        }
        return best;
    }

    private bool IsPawnAmong(int square, ulong own) => (own & (1UL << square)) != 0 && piece[square] == PAWN;
}
