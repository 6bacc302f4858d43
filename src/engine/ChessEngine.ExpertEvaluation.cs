namespace Kestrin.Chess.Engine;

// The evaluation of "Expert": the levels' evaluation plus what it takes to play on past them.
public sealed partial class ChessEngine
{
    // Set by ExpertEvaluate: the non-pawn material of the side to move (null moves need some, against zugzwang).
    private int pieceMatOfSideToMove;

    /// <summary>
    /// The evaluation, plus what wins an ending against a lone king: the lone king driven to the edge and
    /// the other king brought close.
    /// </summary>
    internal int ExpertEvaluate()
    {
        int score = Evaluate() + Activity(side) - Activity(xside);
        pieceMatOfSideToMove = pieceMat[side];
        for (int strong = LIGHT; strong <= DARK; strong++)
        {
            int weak = strong ^ 1;
            if (pieceMat[weak] != 0 || pawnMat[weak] != 0 || pieceMat[strong] < pieceValue[ROOK]) continue;
            int weakKing = KingSquareOf(weak), strongKing = KingSquareOf(strong);
            if (weakKing < 0 || strongKing < 0) continue;
            int bonus = 30 * CentreDistance(weakKing) + 10 * (14 - Distance(weakKing, strongKing));
            score += strong == side ? bonus : -bonus;
        }
        return score;
    }

    // Per square a piece reaches, beyond what it reaches on an average board; a pair of bishops together.
    private static readonly int[] mobilityWeight = [0, 4, 4, 2, 1, 0];
    private static readonly int[] mobilityBase = [0, 4, 6, 7, 13, 0];
    private const int BISHOP_PAIR_BONUS = 30;

    /// <summary>How freely the pieces of colour <paramref name="c"/> move: the squares they reach, empty or taking.</summary>
    private int Activity(int c)
    {
        int score = 0, bishops = 0;
        for (int s = 0; s < SQUARE_NO; s++)
        {
            if (color[s] != c) continue;
            int p = piece[s];
            if (p == PAWN || p == KING) continue;
            if (p == BISHOP) bishops++;
            int reached = 0;
            bool slides = slide[p];
            for (int j = 0; j < offsets[p]; j++)
            {
                int step = offset[p, j];
                int n = s;
                while (true)
                {
                    n = mailbox[mailbox64[n] + step];
                    if (n == -1) break;
                    if (color[n] != EMPTY)
                    {
                        if (color[n] != c) reached++;
                        break;
                    }
                    reached++;
                    if (!slides) break;
                }
            }
            score += mobilityWeight[p] * (reached - mobilityBase[p]);
        }
        return bishops >= 2 ? score + BISHOP_PAIR_BONUS : score;
    }

    private int KingSquareOf(int c)
    {
        int k = kingSquare[c];
        return k >= 0 && Holds(k, c, KING) ? k : FirstKing(c);
    }

    // Files and ranks away from the four centre squares, 0 to 6.
    private static int CentreDistance(int square)
    {
        int file = square & 7, row = square >> 3;
        return Math.Max(3 - file, file - 4) + Math.Max(3 - row, row - 4);
    }

    private static int Distance(int a, int b) => Math.Abs((a & 7) - (b & 7)) + Math.Abs((a >> 3) - (b >> 3));
}
