using Xunit;
using static Kestrin.Chess.Engine.TranspositionTable;

namespace Kestrin.Chess.Engine.Tests;

public class TranspositionTableTests
{
    // Keys that differ only above the index bits share a bucket.
    private const long A = 0x1234_5678_9ABC_0010, B = A + (1L << 40), C = A + (2L << 40);
    private static readonly Move MoveA = new(12, 28, 0, MoveKinds.Pawn), MoveB = new(6, 21, 0, MoveKinds.Quiet);

    private static TranspositionTable Table()
    {
        var table = new TranspositionTable();
        table.Resize(1);
        table.NewSearch();
        return table;
    }

    private static Entry Read(TranspositionTable table, long key)
    {
        Assert.True(table.TryGet(key, out Entry e), $"key {key:x} lost");
        return e;
    }

    [Fact]
    public void DeepResultOutlastsTheShallowOnesOfTheSameBucket()
    {
        var table = Table();
        table.Store(A, 50, 8, BoundExact, MoveA);
        table.Store(B, -20, 3, BoundLower, MoveB);
        Assert.Equal(8, Read(table, A).Depth);
        Assert.Equal(3, Read(table, B).Depth);

        // The third position takes the shallow one's place, never the deep one's.
        table.Store(C, 10, 1, BoundUpper, Move.Empty);
        Assert.False(table.TryGet(B, out _));
        Assert.Equal(8, Read(table, A).Depth);
        Assert.Equal(1, Read(table, C).Depth);

        // As deep or deeper takes the deep place.
        table.Store(B, 5, 8, BoundExact, MoveB);
        Assert.False(table.TryGet(A, out _));
        Assert.Equal(8, Read(table, B).Depth);
    }

    [Fact]
    public void EarlierSearchesResultsGiveWayWhateverTheirDepth()
    {
        var table = Table();
        table.Store(A, 50, 12, BoundExact, MoveA);
        table.Store(B, 0, 2, BoundExact, MoveB);
        table.NewSearch();
        // Still readable until something takes the place ...
        Assert.Equal(12, Read(table, A).Depth);
        table.Store(C, 7, 1, BoundLower, Move.Empty);
        // ... and then the old deep result goes first.
        Assert.False(table.TryGet(A, out _));
        Assert.Equal(1, Read(table, C).Depth);
        Assert.Equal(2, Read(table, B).Depth);
    }

    [Theory]
    [InlineData(7, 7)]   // a little shallower: the newer result replaces
    [InlineData(6, 6)]
    [InlineData(0, 8)]   // a capture search's result leaves the deep one readable
    [InlineData(5, 8)]
    public void SamePositionSearchedShallowerReplacesOnlyWhenNearlyAsDeep(int depth, int readDepth)
    {
        var table = Table();
        table.Store(A, 50, 8, BoundExact, MoveA);
        table.Store(A, -30, depth, BoundUpper, Move.Empty);
        Entry e = Read(table, A);
        Assert.Equal(readDepth, e.Depth);
        Assert.Equal(readDepth == depth ? BoundUpper : BoundExact, e.Bound);
    }

    [Fact]
    public void ResultWithoutAMoveKeepsTheStoredMove()
    {
        var table = Table();
        table.Store(A, 50, 4, BoundLower, MoveA);
        table.Store(A, 10, 5, BoundUpper, Move.Empty);
        Assert.Equal(MoveA, Read(table, A).Move);
        Assert.Equal(5, Read(table, A).Depth);
        table.Store(A, 10, 6, BoundLower, MoveB);
        Assert.Equal(MoveB, Read(table, A).Move);
    }
}
