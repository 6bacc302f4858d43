using System.Numerics;
using System.Runtime.CompilerServices;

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

    // The square as seen from White's side of the board: the piece-square tables are written for White.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int FromOwnSide(int square, int c) => c == LIGHT ? square : flip[square];

    // The row counted from the colour's own side: 7 on its back rank, 6 where its pawns start, 0 at the far end.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int OwnRow(int square, int c) => c == LIGHT ? square >> 3 : 7 - (square >> 3);

    /// <summary>Static score in hundredths of a pawn, positive when the side to move stands better.</summary>
    internal int Evaluate()
    {
        CountMaterialAndPawnFiles();

        int lightScore = pieceMat[LIGHT] + pawnMat[LIGHT];
        int darkScore = pieceMat[DARK] + pawnMat[DARK];

        for (ulong left = occupied[LIGHT]; left != 0; left &= left - 1) lightScore += PieceTerm(BitOperations.TrailingZeroCount(left), LIGHT);
        for (ulong left = occupied[DARK]; left != 0; left &= left - 1) darkScore += PieceTerm(BitOperations.TrailingZeroCount(left), DARK);
        lightScore += PawnEndingTerm();

        return side == LIGHT ? lightScore - darkScore : darkScore - lightScore;
    }

    /// <summary>Fills pieceMat, pawnMat and pawnRank from the board.</summary>
    private void CountMaterialAndPawnFiles()
    {
        for (int f = 0; f < 10; f++)
        {
            pawnRank[LIGHT, f] = 0;
            pawnRank[DARK, f] = 0;
        }
        for (int c = LIGHT; c <= DARK; c++)
        {
            ulong own = occupied[c];
            ulong pawns = pieceSquares[PAWN] & own;
            pawnMat[c] = pieceValue[PAWN] * BitOperations.PopCount(pawns);
            pieceMat[c] = pieceValue[KNIGHT] * BitOperations.PopCount(pieceSquares[KNIGHT] & own)
                + pieceValue[BISHOP] * BitOperations.PopCount(pieceSquares[BISHOP] & own)
                + pieceValue[ROOK] * BitOperations.PopCount(pieceSquares[ROOK] & own)
                + pieceValue[QUEEN] * BitOperations.PopCount(pieceSquares[QUEEN] & own);
            for (; pawns != 0; pawns &= pawns - 1)
            {
                int s = BitOperations.TrailingZeroCount(pawns);
                int f = (s & 7) + 1;
                int row = OwnRow(s, c);
                if (pawnRank[c, f] < row) pawnRank[c, f] = row;
            }
        }
    }

    /// <summary>The positional term of the piece of colour <paramref name="c"/> on <paramref name="square"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int PieceTerm(int square, int c)
    {
        switch (piece[square])
        {
            case PAWN: return EvalPawn(square, c);
            case KNIGHT: return knightPcSq[FromOwnSide(square, c)];
            case BISHOP: return bishopPcSq[FromOwnSide(square, c)];
            case ROOK:
            {
                int f = (square & 7) + 1;
                int r = 0;
                if (pawnRank[c, f] == 0) r += pawnRank[c ^ 1, f] == 0 ? ROOK_OPEN_FILE_BONUS : ROOK_SEMI_OPEN_FILE_BONUS;
                if (OwnRow(square, c) == 1) r += ROOK_ON_SEVENTH_BONUS;
                return r;
            }
            case KING:
                return pieceMat[c ^ 1] <= ENDGAME_MATERIAL ? kingEndgamePcSq[FromOwnSide(square, c)] : EvalKing(square, c);
            default:
                return 0;
        }
    }

    // pawnRank[c, f] is the row, counted from c's own side, of c's rearmost pawn on file index f (1 for
    // the a-file to 8 for the h-file; 0 and 9 never hold a pawn), and 0 when c has no pawn there.

    /// <summary>Positional term of the pawn of colour <paramref name="c"/> on <paramref name="square"/>.</summary>
    internal int EvalPawn(int square, int c)
    {
        int f = (square & 7) + 1;
        int row = OwnRow(square, c);
        int r = pawnPcSq[FromOwnSide(square, c)];

        if (pawnRank[c, f] > row) r -= DOUBLED_PAWN_PENALTY;

        if (pawnRank[c, f - 1] == 0 && pawnRank[c, f + 1] == 0)
            r -= ISOLATED_PAWN_PENALTY;
        else if (pawnRank[c, f - 1] < row && pawnRank[c, f + 1] < row)
            r -= BACKWARDS_PAWN_PENALTY;

        // Passed: no enemy pawn ahead on this file or the two beside it (an enemy pawn's own row plus this
        // pawn's row is 7 when they stand on the same rank).
        int enemy = c ^ 1;
        if (pawnRank[enemy, f - 1] + row <= 7 && pawnRank[enemy, f] + row <= 7 && pawnRank[enemy, f + 1] + row <= 7)
            r += (7 - row) * PASSED_PAWN_BONUS;

        return r;
    }

    /// <summary>Middlegame term of the king of colour <paramref name="c"/>: its square and its pawn shelter.</summary>
    internal int EvalKing(int square, int c)
    {
        int r = kingPcSq[FromOwnSide(square, c)];
        int column = square & 7;
        if (column < 3)
        {
            r += EvalKingPawn(1, c);
            r += EvalKingPawn(2, c);
            r += EvalKingPawn(3, c) / 2;
        }
        else if (column > 4)
        {
            r += EvalKingPawn(8, c);
            r += EvalKingPawn(7, c);
            r += EvalKingPawn(6, c) / 2;
        }
        else
        {
            for (int i = column; i <= column + 2; i++)
            {
                if (pawnRank[LIGHT, i] == 0 && pawnRank[DARK, i] == 0) r -= 10;
            }
        }
        return r * pieceMat[c ^ 1] / KING_SAFETY_DIVISOR;
    }

    /// <summary>Shelter term of file index <paramref name="f"/> for the king of colour <paramref name="c"/>.</summary>
    internal int EvalKingPawn(int f, int c)
    {
        int r = pawnRank[c, f] switch
        {
            6 => 0,      // unmoved
            5 => -10,    // moved one square
            0 => -25,    // no pawn
            _ => -20,
        };
        // The enemy's rearmost pawn on the file, by its own row: none, or come close to this king.
        r += pawnRank[c ^ 1, f] switch
        {
            0 => -15,
            2 => -10,
            3 => -5,
            _ => 0,
        };
        return r;
    }
}
