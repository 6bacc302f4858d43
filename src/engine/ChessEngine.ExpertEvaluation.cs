using System.Numerics;
using System.Runtime.CompilerServices;
using static Kestrin.Chess.Engine.ExpertWeights;

namespace Kestrin.Chess.Engine;

/// <summary>What the terms of Expert's evaluation are handed to: each names a weight and how often it counts for White (negative for Black).</summary>
internal interface ITermSink
{
    void Add(int weight, int count);
}

// The evaluation of "Expert": material, piece squares, mobility, pawn structure, passed pawns, rooks, king
// shelter and attack, outposts and tempo, each weighed in the middlegame and the endgame and blended by the
// material left; the weights come from ExpertWeights.Table. Not tuned: the drive of a lone king to the edge,
// a passer the lone king cannot catch, and endings the side ahead can hardly win.
public sealed partial class ChessEngine
{
    // Set by ExpertEvaluate: the non-pawn material of the side to move (null moves need some, against zugzwang).
    private int pieceMatOfSideToMove;

    // Both sides' non-pawn material at the start; with less on the board the game leans towards the ending.
    private const int FULL_PIECE_MATERIAL = 2 * (2 * 300 + 2 * 300 + 2 * 500 + 900);
    private const int PHASE_SCALE = 256;

    // A passer the lone enemy king cannot catch will queen: nearly a queen's worth.
    private const int UNSTOPPABLE_PASSER_BONUS = 700;

    // Counted by CountMaterial, per side: where its king stands (-1 for none), its bishops and where the last
    // of them stands, its pawns on light and dark squares, its rooks and queens by file index (as pawnRank),
    // its queens.
    private readonly int[] expertKing = new int[2];
    private readonly int[] bishopCount = new int[2];
    private readonly int[] bishopSquare = new int[2];
    private readonly int[,] pawnsOnShade = new int[2, 2];
    private readonly int[,] heavyOnFile = new int[2, 10];
    private readonly int[] queenCount = new int[2];
    // Per attacking side and piece kind (knight to queen): the squares next to the enemy king its pieces reach.
    private readonly int[,] kingZoneHits = new int[2, 4];

    private struct ScoreSink : ITermSink
    {
        public int Packed;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(int weight, int count) => Packed += Table[weight] * count;
    }

    /// <summary>
    /// Expert's static score, positive when the side to move stands better; scaled towards a draw where the
    /// side it favours can hardly win.
    /// </summary>
    internal int ExpertEvaluate()
    {
        var sink = new ScoreSink();
        int phase = CollectTerms(ref sink, out int untuned);
        return FinalScore(Blend(sink.Packed, phase) + untuned, out _);
    }

    /// <summary>
    /// For the tuner: how often each weight counts in the current position (White's view), the phase, the
    /// untuned part of the score (White's view) and the divisor the final score is scaled down by.
    /// </summary>
    internal void CountTerms(int[] counts, out int phase, out int untuned, out int divisor)
    {
        Array.Clear(counts);
        var sink = new CountSink { Counts = counts };
        phase = CollectTerms(ref sink, out untuned);
        FinalScore(Blend(sink.Packed, phase) + untuned, out divisor);
    }

    private struct CountSink : ITermSink
    {
        public int[] Counts;
        public int Packed;

        public void Add(int weight, int count)
        {
            Counts[weight] += count;
            Packed += Table[weight] * count;
        }
    }

    /// <summary>The middlegame and endgame halves of <paramref name="packed"/> blended by <paramref name="phase"/>.</summary>
    internal static int Blend(int packed, int phase) =>
        (Middlegame(packed) * phase + Endgame(packed) * (PHASE_SCALE - phase)) / PHASE_SCALE;

    private int FinalScore(int white, out int divisor)
    {
        int score = side == LIGHT ? white : -white;
        divisor = DrawishDivisor(score > 0 ? side : xside);
        return score / divisor;
    }

    /// <summary>
    /// Hands every tuned term of the position to <paramref name="sink"/> and returns the phase (PHASE_SCALE with
    /// all pieces on the board, 0 with none); <paramref name="untuned"/> gets the rest of the score, White's view.
    /// </summary>
    private int CollectTerms<TSink>(ref TSink sink, out int untuned) where TSink : struct, ITermSink
    {
        CountMaterial();
        pieceMatOfSideToMove = pieceMat[side];
        untuned = 0;
        int phase = Math.Min(pieceMat[LIGHT] + pieceMat[DARK], FULL_PIECE_MATERIAL) * PHASE_SCALE / FULL_PIECE_MATERIAL;
        // A board without a king of each colour (a hand-made FEN) is judged on material alone.
        bool kings = expertKing[LIGHT] >= 0 && expertKing[DARK] >= 0;
        int lightAttackers = 0, darkAttackers = 0;
        Array.Clear(kingZoneHits);

        for (ulong pieces = occupied[LIGHT] | occupied[DARK]; pieces != 0; pieces &= pieces - 1)
        {
            int s = BitOperations.TrailingZeroCount(pieces);
            int c = color[s];
            int p = piece[s];
            int sign = c == LIGHT ? 1 : -1;
            if (p != KING) sink.Add(Material + p, sign);
            if (!kings) continue;
            sink.Add(PieceSquare + p * 64 + FromOwnSide(s, c), sign);
            switch (p)
            {
                case PAWN:
                    untuned += PawnTerms(ref sink, s, c, sign, phase);
                    break;
                case KING:
                    break;
                default:
                    int reached = Reached(s, c, p, kingZone[expertKing[c ^ 1]], out int nearKing);
                    sink.Add(MobilityStart[p] + reached, sign);
                    if (nearKing > 0)
                    {
                        kingZoneHits[c, p - KNIGHT] += nearKing;
                        if (c == LIGHT) lightAttackers++;
                        else darkAttackers++;
                    }
                    if (p <= BISHOP) OutpostTerm(ref sink, s, c, p, sign);
                    if (p == BISHOP) sink.Add(BishopPawns, sign * pawnsOnShade[c, SquareShade(s)]);
                    else if (p == ROOK) RookTerms(ref sink, s, c, sign);
                    break;
            }
        }
        if (!kings) return phase;

        for (int c = LIGHT; c <= DARK; c++)
        {
            int sign = c == LIGHT ? 1 : -1;
            if (bishopCount[c] >= 2) sink.Add(BishopPair, sign);
            ShelterTerms(ref sink, c, sign);
            int attackers = c == LIGHT ? lightAttackers : darkAttackers;
            sink.Add(KingAttackers + Math.Min(attackers, 5), sign);
            // Attacks count for more once a second piece joins in.
            int joined = attackers >= 2 ? 4 : 0;
            for (int kind = 0; kind < 4; kind++)
            {
                if (kingZoneHits[c, kind] != 0) sink.Add(KingZoneAttack + joined + kind, sign * kingZoneHits[c, kind]);
            }
        }
        sink.Add(Tempo, side == LIGHT ? 1 : -1);
        untuned += LoneKingDrive(expertKing[LIGHT], expertKing[DARK]);
        return phase;
    }

    /// <summary>
    /// Fills pawnRank, pieceMat and pawnMat as the levels' evaluation does, and counts what Expert's terms
    /// need beside them: the kings, the bishops, the pawns by square colour, the rooks and queens by file.
    /// </summary>
    private void CountMaterial()
    {
        CountMaterialAndPawnFiles();
        Array.Clear(heavyOnFile);
        for (int c = LIGHT; c <= DARK; c++)
        {
            ulong own = occupied[c];
            ulong kings = pieceSquares[KING] & own, bishops = pieceSquares[BISHOP] & own, pawns = pieceSquares[PAWN] & own;
            expertKing[c] = kings == 0 ? -1 : 63 - BitOperations.LeadingZeroCount(kings);
            bishopCount[c] = BitOperations.PopCount(bishops);
            if (bishops != 0) bishopSquare[c] = 63 - BitOperations.LeadingZeroCount(bishops);
            int onShadeOne = BitOperations.PopCount(pawns & ShadeOneSquares);
            pawnsOnShade[c, 1] = onShadeOne;
            pawnsOnShade[c, 0] = BitOperations.PopCount(pawns) - onShadeOne;
            queenCount[c] = BitOperations.PopCount(pieceSquares[QUEEN] & own);
            for (ulong heavy = (pieceSquares[ROOK] | pieceSquares[QUEEN]) & own; heavy != 0; heavy &= heavy - 1)
                heavyOnFile[c, (BitOperations.TrailingZeroCount(heavy) & 7) + 1]++;
        }
    }

    // The squares SquareShade calls 1, a bit a square.
    private static readonly ulong ShadeOneSquares = ShadeOne();

    private static ulong ShadeOne()
    {
        ulong squares = 0;
        for (int s = 0; s < SQUARE_NO; s++)
        {
            if (SquareShade(s) == 1) squares |= 1UL << s;
        }
        return squares;
    }

    /// <summary>
    /// Doubled, isolated, backward, attacking a piece and passed; returns the untuned bonus of a passer that
    /// cannot be caught.
    /// </summary>
    private int PawnTerms<TSink>(ref TSink sink, int s, int c, int sign, int phase) where TSink : struct, ITermSink
    {
        int f = (s & 7) + 1, row = OwnRow(s, c);
        // Only a hand-made FEN puts a pawn on its first or last rank.
        if (row < 1 || row > 6) return 0;
        if (pawnRank[c, f] > row) sink.Add(DoubledPawn, sign);
        if (pawnRank[c, f - 1] == 0 && pawnRank[c, f + 1] == 0) sink.Add(IsolatedPawn, sign);
        else if (pawnRank[c, f - 1] < row && pawnRank[c, f + 1] < row) sink.Add(BackwardPawn, sign);
        int forward = c == LIGHT ? -8 : 8;
        if (f > 1) PawnThreatTerm(ref sink, s + forward - 1, c, sign);
        if (f < 8) PawnThreatTerm(ref sink, s + forward + 1, c, sign);
        if (!IsPassed(s, c)) return 0;

        int advanced = 6 - row;
        int ahead = c == LIGHT ? s - 8 : s + 8;
        sink.Add(PassedPawn + advanced, sign);
        if (color[ahead] == EMPTY) sink.Add(PassedFree + advanced, sign);
        if (IsProtectedByPawn(s, c)) sink.Add(PassedGuarded + advanced, sign);
        sink.Add(PassedEnemyKing + advanced, sign * KingDistance(expertKing[c ^ 1], ahead));
        sink.Add(PassedOwnKing + advanced, sign * KingDistance(expertKing[c], ahead));
        if (pieceMat[c ^ 1] != 0 || !OutrunsKing(s, c, expertKing[c ^ 1])) return 0;
        return sign * UNSTOPPABLE_PASSER_BONUS * (PHASE_SCALE - phase) / PHASE_SCALE;
    }

    private void PawnThreatTerm<TSink>(ref TSink sink, int target, int c, int sign) where TSink : struct, ITermSink
    {
        int p = piece[target];
        if (color[target] == (c ^ 1) && p >= KNIGHT && p <= QUEEN) sink.Add(PawnThreat + p - KNIGHT, sign);
    }

    private void RookTerms<TSink>(ref TSink sink, int s, int c, int sign) where TSink : struct, ITermSink
    {
        int f = (s & 7) + 1;
        if (pawnRank[c, f] == 0) sink.Add(pawnRank[c ^ 1, f] == 0 ? RookOpenFile : RookSemiOpenFile, sign);
        if (OwnRow(s, c) == 1) sink.Add(RookOnSeventh, sign);
    }

    /// <summary>
    /// The files by the king (its own and the two beside it; the b- to d- or e- to g-file at the edge): its own
    /// pawns, the enemy's coming, enemy rooks and queens where no own pawn stands in their way; and the king
    /// kept in the middle while the enemy queen is on.
    /// </summary>
    private void ShelterTerms<TSink>(ref TSink sink, int c, int sign) where TSink : struct, ITermSink
    {
        int kingFile = (expertKing[c] & 7) + 1;
        int centre = Math.Clamp(kingFile, 2, 7);
        for (int f = centre - 1; f <= centre + 1; f++)
        {
            int beside = f == kingFile ? 0 : 8;
            sink.Add(ShelterPawn + beside + pawnRank[c, f], sign);
            sink.Add(StormPawn + beside + pawnRank[c ^ 1, f], sign);
            if (pawnRank[c, f] == 0 && heavyOnFile[c ^ 1, f] != 0) sink.Add(KingFileHeavy, sign * heavyOnFile[c ^ 1, f]);
        }
        if (kingFile >= 4 && kingFile <= 6 && queenCount[c ^ 1] != 0) sink.Add(KingCentreQueen, sign);
    }

    private void OutpostTerm<TSink>(ref TSink sink, int s, int c, int p, int sign) where TSink : struct, ITermSink
    {
        int kind = OutpostKind(s, c);
        if (kind != NoOutpost) sink.Add(Outpost + (p == BISHOP ? 2 : 0) + (kind == GuardedOutpost ? 1 : 0), sign);
    }

    internal const int NoOutpost = 0, OpenOutpost = 1, GuardedOutpost = 2;

    /// <summary>
    /// Whether the square is an outpost for colour <paramref name="c"/>: on the enemy's side, where no enemy
    /// pawn can ever drive a piece off; guarded when a pawn of its own covers it.
    /// </summary>
    internal int OutpostKind(int s, int c)
    {
        int row = OwnRow(s, c);
        if (row < 2 || row > 4) return NoOutpost;
        int f = (s & 7) + 1, enemy = c ^ 1;
        if (pawnRank[enemy, f - 1] + row >= 8 || pawnRank[enemy, f + 1] + row >= 8) return NoOutpost;
        return IsProtectedByPawn(s, c) ? GuardedOutpost : OpenOutpost;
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

    /// <summary>
    /// The squares the piece <paramref name="p"/> of colour <paramref name="c"/> on <paramref name="s"/> reaches,
    /// empty or taking; <paramref name="nearKing"/> counts those among <paramref name="zone"/> (a bit a square).
    /// </summary>
    private int Reached(int s, int c, int p, ulong zone, out int nearKing)
    {
        ulong reach = ReachOf(s, p);
        nearKing = BitOperations.PopCount(reach & zone);
        return BitOperations.PopCount(reach & ~occupied[c]);
    }

    // The king's square and the squares next to it, a bit a square.
    private static readonly ulong[] kingZone = KingZones();

    private static ulong[] KingZones()
    {
        var zones = new ulong[SQUARE_NO];
        for (int k = 0; k < SQUARE_NO; k++)
        {
            for (int n = 0; n < SQUARE_NO; n++)
            {
                if (KingDistance(k, n) <= 1) zones[k] |= 1UL << n;
            }
        }
        return zones;
    }

    /// <summary>Whether no enemy pawn stands ahead of the pawn on its file or the two beside it.</summary>
    private bool IsPassed(int s, int c)
    {
        int f = (s & 7) + 1, row = OwnRow(s, c), enemy = c ^ 1;
        return pawnRank[enemy, f - 1] + row <= 7 && pawnRank[enemy, f] + row <= 7 && pawnRank[enemy, f + 1] + row <= 7;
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

    /// <summary>Against a lone king, the stronger side's bonus for driving it to the edge and coming close (White's view).</summary>
    private int LoneKingDrive(int lightKing, int darkKing)
    {
        int score = 0;
        for (int strong = LIGHT; strong <= DARK; strong++)
        {
            int weak = strong ^ 1;
            if (pieceMat[weak] != 0 || pawnMat[weak] != 0 || pieceMat[strong] < pieceValue[ROOK]) continue;
            int weakKing = weak == LIGHT ? lightKing : darkKing, strongKing = strong == LIGHT ? lightKing : darkKing;
            int bonus = 30 * CentreDistance(weakKing) + 10 * (14 - Distance(weakKing, strongKing));
            // A bishop and a knight mate only in a corner of the bishop's shade.
            if (pawnMat[strong] == 0 && bishopCount[strong] == 1 && pieceMat[strong] == pieceValue[BISHOP] + pieceValue[KNIGHT])
                bonus += 40 * (7 - DistanceToCornerOfShade(weakKing, SquareShade(bishopSquare[strong])));
            score += strong == LIGHT ? bonus : -bonus;
        }
        return score;
    }

    // King steps to the nearer of the two corners of the shade (0: a8 and h1, 1: a1 and h8).
    private static int DistanceToCornerOfShade(int square, int shade) =>
        shade == 0 ? Math.Min(KingDistance(square, A8), KingDistance(square, H1)) : Math.Min(KingDistance(square, A1), KingDistance(square, H8));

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
