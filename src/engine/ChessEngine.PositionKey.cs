using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Kestrin.Chess.Engine;

// The 64-bit position key of the search (repetitions, and the transposition table). It is apart from the
// 32-bit book key, whose values are fixed by the generated book.
public sealed partial class ChessEngine
{
    private const int KeySideToMove = 768;
    private const int KeyCastling = 769;    // + the castling rights, 0..15
    private const int KeyEnPassant = 785;   // + the file of the en passant square

    private static readonly long[] positionKeys = MakePositionKeys();

    private static long[] MakePositionKeys()
    {
        var keys = new long[KeyEnPassant + 8];
        // SplitMix64 from a fixed seed: the same keys on every run.
        ulong state = 0x4B657374_72696E21;
        for (int i = 0; i < keys.Length; i++)
        {
            state += 0x9E3779B97F4A7C15;
            ulong z = state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
            keys[i] = (long)(z ^ (z >> 31));
        }
        return keys;
    }

    private static int PieceKeyIndex(int c, int p, int square) => (c * 6 + p) * 64 + square;

    /// <summary>The key of the current position: placement, side to move, castling rights, en passant square.</summary>
    internal long PositionKey()
    {
        long h = 0;
        for (ulong left = occupied[LIGHT] | occupied[DARK]; left != 0; left &= left - 1)
        {
            int s = BitOperations.TrailingZeroCount(left);
            h ^= positionKeys[PieceKeyIndex(color[s], piece[s], s)];
        }
        if (side == LIGHT) h ^= positionKeys[KeySideToMove];
        h ^= positionKeys[KeyCastling + castle];
        if (ep >= 0) h ^= positionKeys[KeyEnPassant + (ep & 7)];
        return h;
    }

    /// <summary>
    /// Asks the processor to fetch the transposition table's and the evaluation cache's entries of the current
    /// key while the move's other work goes on: both tables are far larger than its caches, and the search
    /// reads these entries next.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private unsafe void PrefetchEntries()
    {
        table.Prefetch(key);
        if (!Sse.IsSupported || evalCache.Length == 0) return;
        // A prefetch is only a hint: an address gone stale by a moving collector does no harm.
        Sse.Prefetch0(Unsafe.AsPointer(ref evalCache[(int)key & (evalCache.Length - 1)]));
    }
}
