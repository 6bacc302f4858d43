namespace Kestrin.Chess.Engine;

// The evaluation of "Expert": the levels' evaluation plus what it takes to play on past them: how freely
// the pieces move, outposts, passed pawns valued as the ending nears, endings that cannot be won, and the
// drive of a lone king to the edge.
public sealed partial class ChessEngine
{
    // Set by ExpertEvaluate: the non-pawn material of the side to move (null moves need some, against zugzwang).
    private int pieceMatOfSideToMove;

    // Both sides' non-pawn material at the start; with less on the board the game leans towards the ending.
    private const int FULL_PIECE_MATERIAL = 2 * (2 * 300 + 2 * 300 + 2 * 500 + 900);
    private const int PHASE_SCALE = 256;

    // Having the move is worth a little: evaluations at odd and even depths then agree better.
    private const int TEMPO_BONUS = 10;

    /// <summary>
    /// The levels' evaluation with Expert's terms added, positive when the side to move stands better; scaled
    /// towards a draw where the side it favours can hardly win.
    /// </summary>
    internal int ExpertEvaluate()
    {
        int score = Evaluate() + TEMPO_BONUS;
        pieceMatOfSideToMove = pieceMat[side];
        int lightKing = KingSquareOf(LIGHT), darkKing = KingSquareOf(DARK);
        if (lightKing < 0 || darkKing < 0) return score;

        // PHASE_SCALE with every piece on the board, 0 with none left.
        int phase = Math.Min(pieceMat[LIGHT] + pieceMat[DARK], FULL_PIECE_MATERIAL) * PHASE_SCALE / FULL_PIECE_MATERIAL;
        int light = PieceTerms(LIGHT, lightKing, darkKing, phase);
        int dark = PieceTerms(DARK, darkKing, lightKing, phase);
        score += side == LIGHT ? light - dark : dark - light;
        score += LoneKingDrive(lightKing, darkKing);
        return score / DrawishDivisor(score > 0 ? side : xside);
    }

    // An ending the side ahead can hardly win counts for a fraction of its material.
    private const int NO_PAWNS_DIVISOR = 8, OPPOSITE_BISHOPS_DIVISOR = 2;

    /// <summary>
    /// 1, or more when the side the score favours (<paramref name="strong"/>) has no pawns and at most a minor
    /// piece more (a lone bishop or knight cannot mate), or when each side's only piece is a bishop and they
    /// run on squares of different colours.
    /// </summary>
    private int DrawishDivisor(int strong)
    {
        if (pawnMat[strong] == 0 && pieceMat[strong] - pieceMat[strong ^ 1] <= pieceValue[BISHOP]) return NO_PAWNS_DIVISOR;
        bool bishopsOnly = pieceMat[LIGHT] == pieceValue[BISHOP] && pieceMat[DARK] == pieceValue[BISHOP]
            && bishopCount[LIGHT] == 1 && bishopCount[DARK] == 1;
        return bishopsOnly && SquareShade(bishopSquare[LIGHT]) != SquareShade(bishopSquare[DARK]) ? OPPOSITE_BISHOPS_DIVISOR : 1;
    }

    private static int SquareShade(int s) => ((s >> 3) + (s & 7)) & 1;

    // Per square a piece reaches, beyond what it reaches on an average board; a pair of bishops together.
    private static readonly int[] mobilityWeight = [0, 4, 4, 2, 1, 0];
    private static readonly int[] mobilityBase = [0, 4, 6, 7, 13, 0];
    private const int BISHOP_PAIR_BONUS = 30;
    // Knights and bishops are worth a quarter of a pawn more than the levels count them: two of them are
    // worth more than a rook and a pawn.
    private const int MINOR_PIECE_BONUS = 25;

    // Counted by PieceTerms: each side's bishops and where the last of them stands.
    private readonly int[] bishopCount = new int[2];
    private readonly int[] bishopSquare = new int[2];

    /// <summary>The terms of colour <paramref name="c"/>'s pieces beyond the levels' evaluation.</summary>
    private int PieceTerms(int c, int ownKing, int enemyKing, int phase)
    {
        int score = 0, bishops = 0;
        for (int s = 0; s < SQUARE_NO; s++)
        {
            if (color[s] != c) continue;
            int p = piece[s];
            if (p == PAWN)
            {
                if (IsPassed(s, c)) score += PassedPawn(s, c, ownKing, enemyKing, phase);
                continue;
            }
            if (p == KING) continue;
            if (p == BISHOP)
            {
                bishops++;
                bishopSquare[c] = s;
            }
            if (p <= BISHOP) score += MINOR_PIECE_BONUS + Outpost(s, c, p);
            score += mobilityWeight[p] * (Reached(s, c, p) - mobilityBase[p]);
        }
        bishopCount[c] = bishops;
        return bishops >= 2 ? score + BISHOP_PAIR_BONUS : score;
    }

    // A knight (or, for half as much, a bishop) on the enemy's side that no enemy pawn can ever drive off,
    // more when a pawn of its own guards it.
    private const int OUTPOST_BONUS = 10, GUARDED_OUTPOST_BONUS = 20;

    internal int Outpost(int s, int c, int p)
    {
        int row = OwnRow(s, c);
        if (row < 2 || row > 4) return 0;
        int f = (s & 7) + 1, enemy = c ^ 1;
        if (pawnRank[enemy, f - 1] + row >= 8 || pawnRank[enemy, f + 1] + row >= 8) return 0;
        int bonus = IsProtectedByPawn(s, c) ? GUARDED_OUTPOST_BONUS : OUTPOST_BONUS;
        return p == KNIGHT ? bonus : bonus / 2;
    }

    /// <summary>The squares the piece <paramref name="p"/> of colour <paramref name="c"/> on <paramref name="s"/> reaches, empty or taking.</summary>
    private int Reached(int s, int c, int p)
    {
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
        return reached;
    }

    // By how many steps a passed pawn has advanced from its first square (0 to 5): what it adds in the
    // ending beyond the levels' bonus, and by how much the kings' distance to its path counts.
    private static readonly int[] passedEndgameBonus = [0, 5, 15, 35, 70, 120];
    private static readonly int[] passedKingWeight = [0, 0, 2, 6, 12, 20];
    private const int PASSED_PROTECTED_BONUS = 6;   // per step advanced
    private const int PASSED_FREE_BONUS = 5;        // per step advanced, with the square ahead empty
    // A passer the lone enemy king cannot catch will queen: nearly a queen's worth.
    private const int UNSTOPPABLE_PASSER_BONUS = 700;

    /// <summary>Whether no enemy pawn stands ahead of the pawn on its file or the two beside it.</summary>
    private bool IsPassed(int s, int c)
    {
        int f = (s & 7) + 1, row = OwnRow(s, c), enemy = c ^ 1;
        return pawnRank[enemy, f - 1] + row <= 7 && pawnRank[enemy, f] + row <= 7 && pawnRank[enemy, f + 1] + row <= 7;
    }

    /// <summary>What a passed pawn is worth beyond the levels' bonus, growing as the pieces come off.</summary>
    private int PassedPawn(int s, int c, int ownKing, int enemyKing, int phase)
    {
        int row = OwnRow(s, c);
        int advanced = 6 - row;
        int ahead = c == LIGHT ? s - 8 : s + 8;
        int eg = passedEndgameBonus[advanced];
        eg += (5 * KingDistance(enemyKing, ahead) - 2 * KingDistance(ownKing, ahead)) * passedKingWeight[advanced] / 4;
        if (color[ahead] == EMPTY) eg += PASSED_FREE_BONUS * advanced;
        int mixed = IsProtectedByPawn(s, c) ? PASSED_PROTECTED_BONUS * advanced : 0;
        if (pieceMat[c ^ 1] == 0 && OutrunsKing(s, c, enemyKing)) eg += UNSTOPPABLE_PASSER_BONUS;
        return mixed + eg * (PHASE_SCALE - phase) / PHASE_SCALE;
    }

    private bool IsProtectedByPawn(int s, int c)
    {
        int file = s & 7;
        int behind = c == LIGHT ? s + 8 : s - 8;
        return (file > 0 && Holds(behind - 1, c, PAWN)) || (file < 7 && Holds(behind + 1, c, PAWN));
    }

    /// <summary>
    /// The rule of the square: the enemy king cannot reach the queening square in time and nothing stands
    /// in the pawn's way.
    /// </summary>
    internal bool OutrunsKing(int s, int c, int enemyKing)
    {
        int step = c == LIGHT ? -8 : 8;
        int queening = (s & 7) + (c == LIGHT ? 0 : 56);
        for (int n = s + step; ; n += step)
        {
            if (color[n] != EMPTY) return false;
            if (n == queening) break;
        }
        // From its first square the pawn steps two at once.
        int pawnMoves = Math.Min(OwnRow(s, c), 5);
        int kingMoves = KingDistance(enemyKing, queening) - (side == c ? 0 : 1);
        return pawnMoves < kingMoves;
    }

    private int LoneKingDrive(int lightKing, int darkKing)
    {
        int score = 0;
        for (int strong = LIGHT; strong <= DARK; strong++)
        {
            int weak = strong ^ 1;
            if (pieceMat[weak] != 0 || pawnMat[weak] != 0 || pieceMat[strong] < pieceValue[ROOK]) continue;
            int weakKing = weak == LIGHT ? lightKing : darkKing, strongKing = strong == LIGHT ? lightKing : darkKing;
            int bonus = 30 * CentreDistance(weakKing) + 10 * (14 - Distance(weakKing, strongKing));
            score += strong == side ? bonus : -bonus;
        }
        return score;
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

    // Steps apart for a rook-like walk, and for a king.
    private static int Distance(int a, int b) => Math.Abs((a & 7) - (b & 7)) + Math.Abs((a >> 3) - (b >> 3));

    private static int KingDistance(int a, int b) => Math.Max(Math.Abs((a & 7) - (b & 7)), Math.Abs((a >> 3) - (b >> 3)));
}
