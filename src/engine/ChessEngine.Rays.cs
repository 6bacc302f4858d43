using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestrin.Chess.Engine;

// Lines of squares from every square in the eight directions, as bit sets of the board: the first piece on
// a line is the lowest or the highest set bit of the line and the occupied squares, found in one step
// instead of a walk over the empty squares before it.
public sealed partial class ChessEngine
{
    // Directions by square number: -9, -8, -7, -1, +1, +7, +8, +9 (up-left, up, up-right, left, right,
    // down-left, down, down-right, with a8 = 0). The first four lead to lower numbers, the last four higher.
    private const int DirectionCount = 8;
    private const int FirstRisingDirection = 4;

    // The squares beyond the square in the direction, to the board's edge: rayMask[direction * 64 + square].
    private static readonly ulong[] rayMask = MakeRays();

    // For the bishop, rook and queen (piece * 8 + j): the direction of their j-th line, in the order the
    // generator has always taken them (it decides between equally scored moves).
    private static readonly int[] pieceDirection =
    [
        0, 0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0, 0,
        0, 2, 5, 7, 0, 0, 0, 0,
        1, 3, 4, 6, 0, 0, 0, 0,
        0, 1, 2, 3, 4, 5, 6, 7,
    ];

    // The square one step away in each direction (when on the board), and the slider that moves along it.
    private static readonly int[] directionStep = [-9, -8, -7, -1, 1, 7, 8, 9];
    private static readonly int[] lineMover = [BISHOP, ROOK, BISHOP, ROOK, ROOK, BISHOP, ROOK, BISHOP];

    // The squares a knight, or a king, on the square reaches.
    private static readonly ulong[] knightReach = MakeReach([-2, -2, -1, -1, 1, 1, 2, 2], [-1, 1, -2, 2, -2, 2, -1, 1]);
    private static readonly ulong[] kingReach = MakeReach([-1, -1, -1, 0, 0, 1, 1, 1], [-1, 0, 1, -1, 1, -1, 0, 1]);

    private static ulong[] MakeReach(int[] rows, int[] files)
    {
        var reach = new ulong[SQUARE_NO];
        for (int s = 0; s < SQUARE_NO; s++)
        {
            for (int j = 0; j < rows.Length; j++)
            {
                int row = (s >> 3) + rows[j], file = (s & 7) + files[j];
                if (row is >= 0 and < 8 && file is >= 0 and < 8) reach[s] |= 1UL << (row * 8 + file);
            }
        }
        return reach;
    }

    // The squares from which a pawn of the colour attacks the square: pawnAttackers[colour * 64 + square].
    // A light pawn takes towards lower square numbers (i-9 and i-7), so it stands on square+9 or square+7.
    private static readonly ulong[] pawnAttackers = MakePawnAttackers();

    private static ulong[] MakePawnAttackers()
    {
        var attackers = new ulong[2 * SQUARE_NO];
        for (int s = 0; s < SQUARE_NO; s++)
        {
            int column = s & 7;
            if (column != 7 && s + 9 < SQUARE_NO) attackers[LIGHT * SQUARE_NO + s] |= 1UL << (s + 9);
            if (column != 0 && s + 7 < SQUARE_NO) attackers[LIGHT * SQUARE_NO + s] |= 1UL << (s + 7);
            if (column != 0 && s - 9 >= 0) attackers[DARK * SQUARE_NO + s] |= 1UL << (s - 9);
            if (column != 7 && s - 7 >= 0) attackers[DARK * SQUARE_NO + s] |= 1UL << (s - 7);
        }
        return attackers;
    }

    // Every square a queen on the square could reach on an empty board.
    private static readonly ulong[] queenReach = MakeQueenReach();

    private static ulong[] MakeQueenReach()
    {
        var reach = new ulong[SQUARE_NO];
        for (int s = 0; s < SQUARE_NO; s++)
        {
            for (int d = 0; d < DirectionCount; d++) reach[s] |= rayMask[d * SQUARE_NO + s];
        }
        return reach;
    }

    // Computed from rows and files alone: static fields of the other files may not be set yet.
    private static ulong[] MakeRays()
    {
        int[] rows = [-1, -1, -1, 0, 0, 1, 1, 1];
        int[] files = [-1, 0, 1, -1, 1, -1, 0, 1];
        var rays = new ulong[DirectionCount * SQUARE_NO];
        for (int d = 0; d < DirectionCount; d++)
        {
            for (int s = 0; s < SQUARE_NO; s++)
            {
                ulong ray = 0;
                for (int row = (s >> 3) + rows[d], file = (s & 7) + files[d]; row is >= 0 and < 8 && file is >= 0 and < 8; row += rows[d], file += files[d])
                    ray |= 1UL << (row * 8 + file);
                rays[d * SQUARE_NO + s] = ray;
            }
        }
        return rays;
    }

    /// <summary>
    /// The squares the knight, bishop, rook, queen or king <paramref name="p"/> on <paramref name="square"/>
    /// reaches: the empty ones and the first piece, of either colour, on each of its lines.
    /// </summary>
    internal ulong ReachOf(int square, int p)
    {
        if (p == KNIGHT) return knightReach[square];
        if (p == KING) return kingReach[square];
        ulong pieces = occupied[LIGHT] | occupied[DARK];
        ulong reach = 0;
        int directions = offsets[p];
        for (int j = 0; j < directions; j++)
        {
            int d = pieceDirection[p * DirectionCount + j];
            ulong ray = rayMask[d * SQUARE_NO + square];
            int blocker = FirstPieceOnRay(square, d, pieces);
            reach |= blocker < 0 ? ray : ray & ~rayMask[d * SQUARE_NO + blocker];
        }
        return reach;
    }

    /// <summary>The first occupied square from <paramref name="square"/> in direction <paramref name="d"/>, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int FirstPieceOnRay(int square, int d) => FirstPieceOnRay(square, d, occupied[LIGHT] | occupied[DARK]);

    /// <summary>The first square of <paramref name="pieces"/> from <paramref name="square"/> in direction <paramref name="d"/>, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int FirstPieceOnRay(int square, int d, ulong pieces)
    {
        ulong blockers = rayMask[d * SQUARE_NO + square] & pieces;
        if (blockers == 0) return -1;
        return d < FirstRisingDirection ? 63 - BitOperations.LeadingZeroCount(blockers) : BitOperations.TrailingZeroCount(blockers);
    }
}
