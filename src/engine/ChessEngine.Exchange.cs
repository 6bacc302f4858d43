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
        // Pieces that have taken part leave their squares, so the ones behind them come into play; their
        // colours come back at the end.
        Span<int> lifted = stackalloc int[32];
        int liftedCount = 0;

        int mover = color[m.from];
        gain[0] = exchangeValue[(m.bits & MoveKinds.EnPassant) != 0 ? PAWN : piece[m.to]];
        int onSquare = (m.bits & MoveKinds.Promotion) != 0 ? m.promote : piece[m.from];
        lifted[liftedCount++] = m.from;
        color[m.from] = EMPTY;

        int next = mover ^ 1;
        int depth = 0;
        while (depth < gain.Length - 1)
        {
            depth++;
            // If the side to take here does so, it gains the piece standing there, less what it was owed.
            gain[depth] = exchangeValue[onSquare] - gain[depth - 1];
            if (Math.Max(-gain[depth - 1], gain[depth]) < 0) break;
            int from = CheapestAttacker(square, next);
            if (from < 0) break;
            onSquare = piece[from];
            lifted[liftedCount++] = from;
            color[from] = EMPTY;
            next ^= 1;
        }
        while (--depth > 0) gain[depth - 1] = -Math.Max(-gain[depth - 1], gain[depth]);

        // The lifted pieces alternate in colour, the mover's first.
        for (int i = 0; i < liftedCount; i++) color[lifted[i]] = (i & 1) == 0 ? mover : mover ^ 1;
        return gain[0];
    }

    /// <summary>The square of the least valuable piece of colour <paramref name="c"/> that attacks <paramref name="square"/>, or -1.</summary>
    private int CheapestAttacker(int square, int c)
    {
        int column = square & 7;
        if (c == LIGHT)
        {
            if (column != 7 && square + 9 < SQUARE_NO && Holds(square + 9, LIGHT, PAWN)) return square + 9;
            if (column != 0 && square + 7 < SQUARE_NO && Holds(square + 7, LIGHT, PAWN)) return square + 7;
        }
        else
        {
            if (column != 0 && square - 9 >= 0 && Holds(square - 9, DARK, PAWN)) return square - 9;
            if (column != 7 && square - 7 >= 0 && Holds(square - 7, DARK, PAWN)) return square - 7;
        }

        int frame = mailbox64[square];
        for (int j = 0; j < 8; j++)
        {
            int n = mailbox[frame + offset[KNIGHT, j]];
            if (n != -1 && Holds(n, c, KNIGHT)) return n;
        }

        int best = -1, bestValue = int.MaxValue;
        for (int j = 0; j < 8; j++)
        {
            int step = offset[QUEEN, j];
            bool diagonal = step is -11 or -9 or 9 or 11;
            int f = frame + step;
            bool adjacent = true;
            while (true)
            {
                int n = mailbox[f];
                if (n == -1) break;
                if (color[n] != EMPTY)
                {
                    int p = piece[n];
                    bool reaches = p == QUEEN || p == (diagonal ? BISHOP : ROOK) || (p == KING && adjacent);
                    if (color[n] == c && reaches && exchangeValue[p] < bestValue)
                    {
                        best = n;
                        bestValue = exchangeValue[p];
                    }
                    break;
                }
                f += step;
                adjacent = false;
            }
        }
        return best;
    }
}
