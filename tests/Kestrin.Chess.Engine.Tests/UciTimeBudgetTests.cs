/*
 * Checks how TimeBudget.For turns the clock fields of a parsed go command into a soft and a hard
 * time limit for one move. The Budget helper parses the text and fails the test when no budget
 * results; tests that need the request itself, or expect no budget, call GoRequest.TryParse
 * directly.
 */
using Kestrin.Chess.Uci;
using Xunit;

namespace Kestrin.Chess.Engine.Tests;

public class UciTimeBudgetTests
{
    private static readonly TimeSpan Overhead = TimeSpan.FromMilliseconds(30);

    /// <summary>
    /// TryParse expects the command word too, so "go" is put in front. whiteToMove selects whose
    /// clock and increment count.
    /// </summary>
    private static TimeBudget Budget(string go, bool whiteToMove = true)
    {
        var request = GoRequest.TryParse(("go " + go).Split(' '), 12, [], out string error);
        Assert.NotNull(request);
        return TimeBudget.For(request!, whiteToMove, Overhead) ?? throw new Xunit.Sdk.XunitException("no budget for " + go);
    }

    [Theory]
    [InlineData("wtime 60000 btime 60000")]
    [InlineData("wtime 10000 btime 10000 winc 100 binc 100")]
    [InlineData("wtime 500 btime 500 winc 100 binc 100")]
    [InlineData("wtime 40 btime 40")]
    [InlineData("wtime 0 btime 0")]
    [InlineData("wtime 3000 btime 3000 movestogo 1")]
    [InlineData("wtime 3000 btime 3000 movestogo 10 winc 2000 binc 2000")]
    public void NeverPlansToUseTheWholeClock(string go)
    {
        var request = GoRequest.TryParse(("go " + go).Split(' '), 12, [], out _)!;
        var budget = Budget(go);
        Assert.True(budget.Soft <= budget.Hard);
        double clock = request.WhiteTime!.Value;
        // Mirrors the rule under test: the overhead comes off the clock, but at least a quarter
        // stays usable. With 40 ms both terms give 10; with 0 the result is 0, not -30.
        double usable = Math.Max(clock - Overhead.TotalMilliseconds, clock / 4);
        // The last move before the time control may take up to 0.9 of the usable time: 2970 * 0.9
        // = 2673 ms for a 3000 ms clock.
        double share = request.MovesToGo == 1 ? 0.9 : TimeBudget.HardShare;
        Assert.True(budget.Hard.TotalMilliseconds <= usable * share + 1e-9, go);
    }

    /// <summary>
    /// The last row uses the same command twice: Black with 60000 ms must get more than White with
    /// 1000.
    /// </summary>
    [Theory]
    [InlineData("wtime 60000 btime 60000", "wtime 10000 btime 10000")]
    [InlineData("wtime 10000 btime 10000 winc 100 binc 100", "wtime 10000 btime 10000")]
    [InlineData("wtime 10000 btime 10000 movestogo 5", "wtime 10000 btime 10000 movestogo 20")]
    [InlineData("wtime 1000 btime 60000", "wtime 1000 btime 60000", false, true)]
    public void MoreTimeBuysLongerThought(string more, string less, bool moreIsWhite = true, bool lessIsWhite = true)
    {
        Assert.True(Budget(more, moreIsWhite).Soft > Budget(less, lessIsWhite).Soft);
        Assert.True(Budget(more, moreIsWhite).Hard > Budget(less, lessIsWhite).Hard);
    }

    /// <summary>
    /// movetime takes precedence over the 5 ms clocks, and both limits become 1000 - 30 = 970.
    /// </summary>
    [Fact]
    public void FixedMoveTimeIsSpentLessTheOverhead()
    {
        var budget = Budget("movetime 1000 wtime 5 btime 5");
        Assert.Equal(TimeSpan.FromMilliseconds(970), budget.Soft);
        Assert.Equal(TimeSpan.FromMilliseconds(970), budget.Hard);
    }

    [Fact]
    public void ASideWithoutAClockHasNoBudget()
    {
        var request = GoRequest.TryParse("go btime 5000 depth 6".Split(' '), 12, [], out _)!;
        Assert.Null(TimeBudget.For(request, true, Overhead));
        Assert.NotNull(TimeBudget.For(request, false, Overhead));
    }
}
