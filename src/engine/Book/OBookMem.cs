namespace Kestrin.Chess.Engine;

/// <summary>
/// The opening book: for each position of the first moves of the game (by its <see cref="ChessEngine.GetHashCode"/>
/// key) the moves that may be played there. The two tables are generated into OpeningBook.g.cs by
/// tools/BookBuilder and never change; a lookup picks one of the position's candidates at random.
/// </summary>
public sealed partial class OBookMem
{
    // Entry k of ob_idx is (key step, candidate count): the entry's key is the sum of the steps of entries
    // 0..k, so keys rise strictly, and its moves follow those of the entries before it in ob_moves.
    // A move is from * 256 + to with a8 = 0 ... h1 = 63; the book holds no promotions.

    private readonly Random ob_random;

    /// <summary>Seeds the generator from the clock, so every run of the program draws differently.</summary>
    public OBookMem()
        : this(unchecked((int)DateTime.Now.Ticks))
    {
    }

    /// <summary>A book whose draws repeat for the same seed (for tests).</summary>
    internal OBookMem(int seed)
        : this(new Random(seed))
    {
    }

    /// <summary>A book that draws its choices from <paramref name="random"/>, so a seeded game repeats.</summary>
    public OBookMem(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        ob_random = random;
    }

    /// <summary>
    /// A candidate move of the position with this key, drawn uniformly; 0 when the position is not in the
    /// book (a key of 0 or below, between two entries or above the last). Draws only on a hit.
    /// </summary>
    public short OBookGet(int ob_hashkey)
    {
        int key = 0;
        int offset = 0;
        short result = 0;
        int i = 0;
        // The walk stops at the first entry whose key is not below the one asked for; the keys rise, so
        // no later entry can match.
        while (key < ob_hashkey && i < ob_idx.Length)
        {
            key += ob_idx[i];
            int n = ob_idx[i + 1];
            if (key == ob_hashkey) result = ob_moves[offset + ob_random.Next(n)];
            offset += n;
            i += 2;
        }
        return result;
    }
}
