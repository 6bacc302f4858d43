using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Kestrin.Chess.Engine;

/// <summary>
/// Results of earlier searches by position key, in buckets of two slots: one keeps the deepest result of
/// the current search, the other takes whatever comes when the first is worth more. A deep result thus
/// survives the many shallow ones that follow it, and the shallow ones still find a place. Results of
/// earlier searches give way to the current one's whatever their depth.
/// </summary>
internal sealed class TranspositionTable
{
    internal const byte BoundExact = 1, BoundLower = 2, BoundUpper = 3;

    // Searches are told apart by an age of six bits, stored beside the bound.
    private const int AgeMask = 63;

    internal struct Entry
    {
        public long Key;
        public Move Move;
        public short Score;
        public sbyte Depth;
        public byte BoundAndAge;

        public readonly int Bound => BoundAndAge & 3;
        public readonly int Age => BoundAndAge >> 2;
    }

    private Entry[] entries = [];
    private int age;

    /// <summary>Slots in the table.</summary>
    public int Length => entries.Length;

    /// <summary>Makes the table as large as fits in <paramref name="megabytes"/>; an empty one when its size changes.</summary>
    public void Resize(int megabytes)
    {
        long wanted = (long)megabytes * 1024 * 1024 / Unsafe.SizeOf<Entry>();
        int slots = 2;
        while ((long)slots * 2 <= wanted) slots *= 2;
        if (entries.Length != slots) entries = new Entry[slots];
    }

    public void Clear()
    {
        Array.Clear(entries);
        age = 0;
    }

    /// <summary>Marks what is stored from now on as the new search's; what is there stays readable.</summary>
    public void NewSearch() => age = (age + 1) & AgeMask;

    public bool TryGet(long key, out Entry found)
    {
        int bucket = Bucket(key);
        found = entries[bucket];
        if (found.Key == key) return true;
        found = entries[bucket + 1];
        return found.Key == key;
    }

    /// <summary>
    /// Stores a result; without a move of its own it keeps the move already stored for the position.
    /// <paramref name="score"/> must already be in the table's form (mates counted from the node).
    /// </summary>
    public void Store(long key, int score, int depth, int bound, Move move)
    {
        int bucket = Bucket(key);
        ref Entry deepest = ref entries[bucket];
        // The same position searched a little less deep is newer news; much less deep, it goes beside.
        bool replacesDeepest = deepest.Age != age || depth >= deepest.Depth || (deepest.Key == key && depth + 2 >= deepest.Depth);
        ref Entry slot = ref replacesDeepest
            ? ref deepest
            : ref entries[bucket + 1];
        if (move == Move.Empty && slot.Key == key) move = slot.Move;
        slot.Key = key;
        slot.Move = move;
        slot.Score = (short)score;
        slot.Depth = (sbyte)Math.Clamp(depth, 0, sbyte.MaxValue);
        slot.BoundAndAge = (byte)(bound | (age << 2));
    }

    /// <summary>Thousandths of the first thousand slots that hold a result of the current search (UCI's hashfull).</summary>
    public int Permille()
    {
        int sampled = Math.Min(1000, entries.Length), used = 0;
        for (int i = 0; i < sampled; i++)
        {
            if (entries[i].Key != 0 && entries[i].Age == age) used++;
        }
        return sampled == 0 ? 0 : used * 1000 / sampled;
    }

    /// <summary>Asks the processor to fetch the key's bucket while other work goes on (a hint only).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public unsafe void Prefetch(long key)
    {
        // An address gone stale by a moving collector does no harm.
        if (Sse.IsSupported && entries.Length != 0) Sse.Prefetch0(Unsafe.AsPointer(ref entries[Bucket(key)]));
    }

    private int Bucket(long key) => (int)key & (entries.Length - 2);
}
