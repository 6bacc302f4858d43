/*
 * Tests the chess clock by itself, with elapsed seconds passed in by hand, so no session or real
 * time is involved. A clock is started with a control in minutes and increment seconds, run for
 * side 0 or 1, and told when a move is made.
 */
namespace Kestrin.Chess.Game.Tests.Session;

public class ChessClockTests
{
    [Fact]
    public void OnlyTheSideToMoveRunsAndTheIncrementFollowsAMove()
    {
        var clock = new ChessClock();
        clock.Start(new TimeControl(3, 2));
        // Three minutes are 180 seconds: 10.5 used leave 169.5, and the two-second increment makes
        // 171.5.
        clock.Run(0, 10.5);
        Assert.Equal(169.5, clock.Remaining(0), 6);
        Assert.Equal(180, clock.Remaining(1), 6);
        clock.MoveMade(0);
        Assert.Equal(171.5, clock.Remaining(0), 6);
        // Zero, negative and NaN times must leave the clock as it was.
        clock.Run(1, 0);
        clock.Run(1, -4);
        clock.Run(1, double.NaN);
        Assert.Equal(180, clock.Remaining(1), 6);
    }

    [Fact]
    public void AFlagFallsAtZeroAndTheClocksThenStand()
    {
        var clock = new ChessClock();
        clock.Start(new TimeControl(1, 0));
        // 0.05 seconds remain, so no flag has fallen; running one more second stops at 0 instead
        // of going negative.
        clock.Run(1, 59.95);
        Assert.Equal(-1, clock.FallenFlag);
        clock.Run(1, 1);
        Assert.Equal(1, clock.FallenFlag);
        Assert.Equal(0, clock.Remaining(1));
        clock.Run(0, 5);
        clock.MoveMade(1);
        Assert.Equal(60, clock.Remaining(0), 6);
        Assert.Equal(0, clock.Remaining(1));
    }

    [Fact]
    public void AnUntimedGameHasNoFlag()
    {
        var clock = new ChessClock();
        clock.Start(TimeControl.Choices[0]);
        clock.Run(0, 1e6);
        Assert.Equal(-1, clock.FallenFlag);
    }

    /// <summary>
    /// Values are cut, not rounded: 65.99 shows 1:05 and 9.99 shows 9.9. Tenths start below ten
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(1800, "30:00")]
    [InlineData(65.99, "1:05")]
    [InlineData(10, "0:10")]
    [InlineData(9.99, "9.9")]
    [InlineData(0.05, "0.0")]
    [InlineData(0, "0.0")]
    public void TheLastTenSecondsShowTenths(double seconds, string shown)
    {
        Assert.Equal(shown, ChessClock.Format(seconds));
    }

    [Theory]
    [InlineData("")]
    [InlineData("3 2 1000")]
    [InlineData("4 0 1000 1000")]   // not a control the game offers
    [InlineData("0 0 1000 1000")]
    [InlineData("3 2 -5 1000")]
    public void ASavedClockComesBackAndADamagedOneLeavesTheGameUntimed(string damaged)
    {
        var clock = new ChessClock();
        clock.Start(new TimeControl(10, 5));
        clock.Run(0, 12.3456);
        clock.Run(1, 1.5);
        var again = new ChessClock();
        Assert.True(again.Restore(clock.Save()));
        Assert.Equal(new TimeControl(10, 5), again.Control);
        Assert.Equal(clock.Remaining(0), again.Remaining(0), 3);
        Assert.Equal(clock.Remaining(1), again.Remaining(1), 3);

        // The same clock is reused, so a failed restore must also drop the control it held before.
        Assert.False(again.Restore(damaged));
        Assert.False(again.IsTimed);
    }
}
