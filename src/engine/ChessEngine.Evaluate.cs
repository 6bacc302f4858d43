namespace Kestrin.Chess.Engine;

public sealed partial class ChessEngine
{
    public const int DOUBLED_PAWN_PENALTY = 10;
    public const int ISOLATED_PAWN_PENALTY = 20;
    public const int BACKWARDS_PAWN_PENALTY = 8;
    public const int PASSED_PAWN_BONUS = 20;
    public const int ROOK_SEMI_OPEN_FILE_BONUS = 10;
    public const int ROOK_OPEN_FILE_BONUS = 15;
    public const int ROOK_ON_SEVENTH_BONUS = 20;

    // At or below this much non-pawn material the opponent's king heads for the centre.
    private const int ENDGAME_MATERIAL = 1200;
    // One side's non-pawn material at the start: shelter counts in full only while all of it is on.
    private const int KING_SAFETY_DIVISOR = 3100;

    private static readonly int[] pieceValue = [100, 300, 300, 500, 900, 0, 0];

    private static readonly int[] pawnPcSq =
    [
          0,   0,   0,   0,   0,   0,   0,   0,
          5,  10,  15,  20,  20,  15,  10,   5,
          4,   8,  12,  16,  16,  12,   8,   4,
          3,   6,   9,  12,  12,   9,   6,   3,
          2,   4,   6,   8,   8,   6,   4,   2,
          1,   2,   3, -10, -10,   3,   2,   1,
          0,   0,   0, -40, -40,   0,   0,   0,
          0,   0,   0,   0,   0,   0,   0,   0,
    ];

    private static readonly int[] knightPcSq =
    [
        -10, -10, -10, -10, -10, -10, -10, -10,
        -10,   0,   0,   0,   0,   0,   0, -10,
        -10,   0,   5,   5,   5,   5,   0, -10,
        -10,   0,   5,  10,  10,   5,   0, -10,
        -10,   0,   5,  10,  10,   5,   0, -10,
        -10,   0,   5,   5,   5,   5,   0, -10,
        -10,   0,   0,   0,   0,   0,   0, -10,
        -10, -30, -10, -10, -10, -10, -30, -10,
    ];

    private static readonly int[] bishopPcSq =
    [
        -10, -10, -10, -10, -10, -10, -10, -10,
        -10,   0,   0,   0,   0,   0,   0, -10,
        -10,   0,   5,   5,   5,   5,   0, -10,
        -10,   0,   5,  10,  10,   5,   0, -10,
        -10,   0,   5,  10,  10,   5,   0, -10,
        -10,   0,   5,   5,   5,   5,   0, -10,
        -10,   0,   0,   0,   0,   0,   0, -10,
        -10, -10, -20, -10, -10, -20, -10, -10,
    ];

    private static readonly int[] kingPcSq =
    [
        -40, -40, -40, -40, -40, -40, -40, -40,
        -40, -40, -40, -40, -40, -40, -40, -40,
        -40, -40, -40, -40, -40, -40, -40, -40,
        -40, -40, -40, -40, -40, -40, -40, -40,
        -40, -40, -40, -40, -40, -40, -40, -40,
        -40, -40, -40, -40, -40, -40, -40, -40,
        -20, -20, -20, -20, -20, -20, -20, -20,
          0,  20,  40, -20,   0, -20,  40,  20,
    ];

    private static readonly int[] kingEndgamePcSq =
    [
          0,  10,  20,  30,  30,  20,  10,   0,
         10,  20,  30,  40,  40,  30,  20,  10,
         20,  30,  40,  50,  50,  40,  30,  20,
         30,  40,  50,  60,  60,  50,  40,  30,
         30,  40,  50,  60,  60,  50,  40,  30,
         20,  30,  40,  50,  50,  40,  30,  20,
         10,  20,  30,  40,  40,  30,  20,  10,
          0,  10,  20,  30,  30,  20,  10,   0,
    ];

    // Mirrors the board top to bottom, so dark pieces read the tables written for White.
    private static readonly int[] flip =
    [
        56, 57, 58, 59, 60, 61, 62, 63,
        48, 49, 50, 51, 52, 53, 54, 55,
        40, 41, 42, 43, 44, 45, 46, 47,
        32, 33, 34, 35, 36, 37, 38, 39,
        24, 25, 26, 27, 28, 29, 30, 31,
        16, 17, 18, 19, 20, 21, 22, 23,
         8,  9, 10, 11, 12, 13, 14, 15,
         0,  1,  2,  3,  4,  5,  6,  7,
    ];

    /// <summary>Static score in hundredths of a pawn, positive when the side to move stands better.</summary>
    internal int Evaluate()
    {
        for (int f = 0; f < 10; f++)
        {
            pawnRank[LIGHT, f] = 0;
            pawnRank[DARK, f] = 7;
        }
        pieceMat[LIGHT] = 0;
        pieceMat[DARK] = 0;
        pawnMat[LIGHT] = 0;
        pawnMat[DARK] = 0;

        for (int s = 0; s < SQUARE_NO; s++)
        {
            int c = color[s];
            if (c == EMPTY) continue;
            if (piece[s] == PAWN)
            {
                pawnMat[c] += pieceValue[PAWN];
                int f = (s & 7) + 1;
                int row = s >> 3;
                if (c == LIGHT)
                {
                    if (pawnRank[LIGHT, f] < row) pawnRank[LIGHT, f] = row;
                }
                else
                {
                    if (pawnRank[DARK, f] > row) pawnRank[DARK, f] = row;
                }
            }
            else
            {
                pieceMat[c] += pieceValue[piece[s]];
            }
        }

        int lightScore = pieceMat[LIGHT] + pawnMat[LIGHT];
        int darkScore = pieceMat[DARK] + pawnMat[DARK];

        for (int s = 0; s < SQUARE_NO; s++)
        {
            int c = color[s];
            if (c == EMPTY) continue;
            if (c == LIGHT)
            {
                switch (piece[s])
                {
                    case PAWN: lightScore += EvalLightPawn(s); break;
                    case KNIGHT: lightScore += knightPcSq[s]; break;
                    case BISHOP: lightScore += bishopPcSq[s]; break;
                    case ROOK:
                    {
                        int f = (s & 7) + 1;
                        if (pawnRank[LIGHT, f] == 0)
                            lightScore += pawnRank[DARK, f] == 7 ? ROOK_OPEN_FILE_BONUS : ROOK_SEMI_OPEN_FILE_BONUS;
                        if ((s >> 3) == 1) lightScore += ROOK_ON_SEVENTH_BONUS;
                        break;
                    }
                    case KING:
                        lightScore += pieceMat[DARK] <= ENDGAME_MATERIAL ? kingEndgamePcSq[s] : EvalLightKing(s);
                        break;
                }
            }
            else
            {
                switch (piece[s])
                {
                    case PAWN: darkScore += EvalDarkPawn(s); break;
                    case KNIGHT: darkScore += knightPcSq[flip[s]]; break;
                    case BISHOP: darkScore += bishopPcSq[flip[s]]; break;
                    case ROOK:
                    {
                        int f = (s & 7) + 1;
                        if (pawnRank[DARK, f] == 7)
                            darkScore += pawnRank[LIGHT, f] == 0 ? ROOK_OPEN_FILE_BONUS : ROOK_SEMI_OPEN_FILE_BONUS;
                        if ((s >> 3) == 6) darkScore += ROOK_ON_SEVENTH_BONUS;
                        break;
                    }
                    case KING:
                        darkScore += pieceMat[LIGHT] <= ENDGAME_MATERIAL ? kingEndgamePcSq[flip[s]] : EvalDarkKing(s);
                        break;
                }
            }
        }

        return side == LIGHT ? lightScore - darkScore : darkScore - lightScore;
    }

    internal int EvalLightPawn(int square)
    {
        int r = 0;
        int f = (square & 7) + 1;
        int row = square >> 3;
        r += pawnPcSq[square];

        if (pawnRank[LIGHT, f] > row) r -= DOUBLED_PAWN_PENALTY;

        if (pawnRank[LIGHT, f - 1] == 0 && pawnRank[LIGHT, f + 1] == 0)
            r -= ISOLATED_PAWN_PENALTY;
        else if (pawnRank[LIGHT, f - 1] < row && pawnRank[LIGHT, f + 1] < row)
            r -= BACKWARDS_PAWN_PENALTY;

        if (pawnRank[DARK, f - 1] >= row && pawnRank[DARK, f] >= row && pawnRank[DARK, f + 1] >= row)
            r += (7 - row) * PASSED_PAWN_BONUS;

        return r;
    }

    internal int EvalDarkPawn(int square)
    {
        int r = 0;
        int f = (square & 7) + 1;
        int row = square >> 3;
        r += pawnPcSq[flip[square]];

        if (pawnRank[DARK, f] < row) r -= DOUBLED_PAWN_PENALTY;

        if (pawnRank[DARK, f - 1] == 7 && pawnRank[DARK, f + 1] == 7)
            r -= ISOLATED_PAWN_PENALTY;
        else if (pawnRank[DARK, f - 1] > row && pawnRank[DARK, f + 1] > row)
            r -= BACKWARDS_PAWN_PENALTY;

        if (pawnRank[LIGHT, f - 1] <= row && pawnRank[LIGHT, f] <= row && pawnRank[LIGHT, f + 1] <= row)
            r += row * PASSED_PAWN_BONUS;

        return r;
    }

    internal int EvalLightKing(int square)
    {
        int r = kingPcSq[square];
        int c = square & 7;
        if (c < 3)
        {
            r += EvalLightKingPawn(1);
            r += EvalLightKingPawn(2);
            r += EvalLightKingPawn(3) / 2;
        }
        else if (c > 4)
        {
            r += EvalLightKingPawn(8);
            r += EvalLightKingPawn(7);
            r += EvalLightKingPawn(6) / 2;
        }
        else
        {
            for (int i = c; i <= c + 2; i++)
            {
                if (pawnRank[LIGHT, i] == 0 && pawnRank[DARK, i] == 7) r -= 10;
            }
        }
        return r * pieceMat[DARK] / KING_SAFETY_DIVISOR;
    }

    internal int EvalLightKingPawn(int f)
    {
        int r = 0;
        int own = pawnRank[LIGHT, f];
        if (own == 6) { }
        else if (own == 5) r -= 10;
        else if (own != 0) r -= 20;
        else r -= 25;

        int enemy = pawnRank[DARK, f];
        if (enemy == 7) r -= 15;
        else if (enemy == 5) r -= 10;
        else if (enemy == 4) r -= 5;
        return r;
    }

    internal int EvalDarkKing(int square)
    {
        int r = kingPcSq[flip[square]];
        int c = square & 7;
        if (c < 3)
        {
            r += EvalDarkKingPawn(1);
            r += EvalDarkKingPawn(2);
            r += EvalDarkKingPawn(3) / 2;
        }
        else if (c > 4)
        {
            r += EvalDarkKingPawn(8);
            r += EvalDarkKingPawn(7);
            r += EvalDarkKingPawn(6) / 2;
        }
        else
        {
            for (int i = c; i <= c + 2; i++)
            {
                if (pawnRank[LIGHT, i] == 0 && pawnRank[DARK, i] == 7) r -= 10;
            }
        }
        return r * pieceMat[LIGHT] / KING_SAFETY_DIVISOR;
    }

    internal int EvalDarkKingPawn(int f)
    {
        int r = 0;
        int own = pawnRank[DARK, f];
        if (own == 1) { }
        else if (own == 2) r -= 10;
        else if (own != 7) r -= 20;
        else r -= 25;

        int enemy = pawnRank[LIGHT, f];
        if (enemy == 0) r -= 15;
        else if (enemy == 2) r -= 10;
        else if (enemy == 3) r -= 5;
        return r;
    }
}
