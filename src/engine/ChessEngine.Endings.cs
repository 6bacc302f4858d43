using System.Numerics;

namespace Kestrin.Chess.Engine;

// Won endings for the fixed levels. Against a lone king a search of a few plies with a plain evaluation
// walks round in circles until the position repeats, and the one-ply level cannot even see its queen
// hang; so there the levels play Expert's search (whose evaluation drives the lone king to the edge, or
// for a bishop and a knight to the bishop's corner) on a small node budget. In pawn endings the levels
// from "Medium" on know the rule of the square and that a king belongs in front of its pawn.
public sealed partial class ChessEngine
{
    /// <summary>Nodes a level spends on a move against a lone king: a few milliseconds.</summary>
    public const long WonEndingNodes = 60_000;

    /// <summary>The first level that judges pawn endings with the rule of the square and the king's place.</summary>
    public const int PawnEndingLevel = 3;

    // The dark squares, a bit a square (a8 is light).
    private const ulong DarkSquares = 0xAA55AA55AA55AA55;

    // Set per request: whether the levels' evaluation uses the pawn-ending knowledge.
    private bool pawnEndingKnowledge;

    /// <summary>
    /// Whether the side to move can force mate against the lone enemy king: a queen, a rook, bishops on both
    /// shades, a bishop and a knight, or three minor pieces (pawns beside them do not hurt).
    /// </summary>
    internal bool MatesLoneKing()
    {
        if ((occupied[xside] & ~pieceSquares[KING]) != 0) return false;
        ulong own = occupied[side];
        if (((pieceSquares[QUEEN] | pieceSquares[ROOK]) & own) != 0) return true;
        ulong bishops = pieceSquares[BISHOP] & own;
        int knights = BitOperations.PopCount(pieceSquares[KNIGHT] & own);
        bool bothShades = (bishops & DarkSquares) != 0 && (bishops & ~DarkSquares) != 0;
        int minors = BitOperations.PopCount(bishops) + knights;
        return bothShades || (bishops != 0 && knights != 0) || minors >= 3;
    }

    /// <summary>
    /// Sets what the level knows of pawn endings and says whether the position is a won ending against a lone
    /// king, which the level plays with <see cref="ThinkWonEnding"/>.
    /// </summary>
    private bool PlaysWonEnding(int level)
    {
        pawnEndingKnowledge = level >= PawnEndingLevel;
        return MatesLoneKing();
    }

    /// <summary>
    /// A level's search of a won ending: Expert's search from an empty table within <see cref="WonEndingNodes"/>
    /// (and the request's own limits), so the same position and game always get the same answer.
    /// </summary>
    private SearchInfo? ThinkWonEnding(SearchLimits limits, Action<SearchInfo>? onIteration)
    {
        nodeLimit = Math.Min(nodeLimit, WonEndingNodes);
        PrepareTable();
        table.Clear();
        return ThinkExpert(limits with { Strength = StrengthExpert }, onIteration);
    }

    // What the pawn-ending terms are worth: a pawn the king cannot catch nearly queens; a king in front of
    // its passed pawn escorts it, one behind it lets the enemy king block.
    private const int OUTRUN_BONUS = 600;
    private const int KING_IN_FRONT_BONUS = 40;

    /// <summary>
    /// The pawn-ending term of the levels (White's view): only with nothing but kings and pawns on the board,
    /// and only for the levels that know it.
    /// </summary>
    private int PawnEndingTerm()
    {
        if (!pawnEndingKnowledge || pieceMat[LIGHT] != 0 || pieceMat[DARK] != 0) return 0;
        ulong kings = pieceSquares[KING];
        if (BitOperations.PopCount(kings) != 2) return 0;
        int score = 0;
        for (int c = LIGHT; c <= DARK; c++)
        {
            int ownKing = BitOperations.TrailingZeroCount(kings & occupied[c]);
            int enemyKing = BitOperations.TrailingZeroCount(kings & occupied[c ^ 1]);
            int best = 0;
            for (ulong pawns = pieceSquares[PAWN] & occupied[c]; pawns != 0; pawns &= pawns - 1)
            {
                int s = BitOperations.TrailingZeroCount(pawns);
                if (OwnRow(s, c) < 1 || OwnRow(s, c) > 6 || !IsPassed(s, c)) continue;
                int term = 0;
                if (OutrunsKing(s, c, enemyKing)) term += OUTRUN_BONUS;
                if (KingInFront(ownKing, s, c)) term += KING_IN_FRONT_BONUS;
                best = Math.Max(best, term);
            }
            score += c == LIGHT ? best : -best;
        }
        return score;
    }

    /// <summary>Whether the king stands on one of the three squares just ahead of the pawn, or two ahead of it.</summary>
    private static bool KingInFront(int king, int pawn, int c)
    {
        int ahead = c == LIGHT ? -1 : 1;
        int rowsAhead = ((king >> 3) - (pawn >> 3)) * ahead;
        return rowsAhead is 1 or 2 && Math.Abs((king & 7) - (pawn & 7)) <= 1;
    }
}
