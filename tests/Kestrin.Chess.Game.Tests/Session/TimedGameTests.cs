/*
 * Plays two-player games under a time control in a SessionHarness and checks how seconds leave the
 * two clocks as frames pass. A test chooses the control by its index before NewGame, or seeds a
 * saved game and continues it, then advances frames and reads the remaining seconds, index 0 for
 * White and 1 for Black. The checks cover a fallen flag as loss or draw, the stop during a pause
 * or a turn fade, the increment, and the clocks' return from a saved game. After NewGame the
 * clocks stand still until tossDone, so tests that measure time wait for it first.
 */
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Session;

/// <summary>Timed games in play: the clock of the side to move, pauses, the flag and the saved clocks.</summary>
public class TimedGameTests
{
    const int OneMinute = 1;     // index of 1+0 among the choices
    const int ThreePlusTwo = 2;  // index of 3+2

    [Fact]
    public void AFlagThatFallsLosesTheGame()
    {
        using var h = new SessionHarness();
        h.Ctl.clocks.timeControlIndex = OneMinute;
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        h.WaitForPerson();
        // White never moves, so the whole minute must run out; the limit of 70 leaves ten seconds
        // more for the announcement, while no clock runs.
        h.Until(() => h.Ctl.session.bGameOver, 70f, "White's flag");
        Assert.False(h.Ctl.completion.gameWasDraw);
        Assert.Equal(TURN.PLAYER_2, h.Ctl.completion.gameWinner);
        Assert.Equal("White lost on time.", h.Ctl.dialogs.notificationComp!.notifText);
        // Black was never to move and still has the full 60 seconds, to three decimals.
        Assert.Equal(60, h.Ctl.clocks.clock.Remaining(1), 3);
        Assert.Equal(1, h.Prefs.GetInt("totalGamesPlayedVsHuman", 0));
        h.Until(() => h.Ctl.screens.curScreen == SCREEN.GameOver, 10f, "the game-over screen");
    }

    [Fact]
    public void AFlagThatFallsAgainstALoneKingIsADraw()
    {
        using var h = new SessionHarness(p =>
        {
            // White has king and queen, Black only the king. When White's flag falls, Black has
            // nothing to mate with, so the result is a draw instead of a win for Black.
            SessionHarness.SeedSavedGame(p, "4k3/8/8/8/8/8/8/4KQ2 w - - 0 1", MODE_TYPE.TWO_PLAYER);
            // White must be left so little time here that the flag falls within the limit of 10
            // below.
            p.SetString("sgSavedClock", "1 0 500 60000");
        });
        h.ContinueSaved();
        h.Until(() => h.Ctl.session.bGameOver, 10f, "White's flag");
        Assert.True(h.Ctl.completion.gameWasDraw);
        Assert.Equal("Draw: time ran out, but no mate was possible.", h.Ctl.dialogs.notificationComp!.notifText);
        Assert.Equal(1, h.Prefs.GetInt("totalDraws", 0));
    }

    [Fact]
    public void TheClockRunsForTheSideToMoveStopsWhilePausedAndIsSavedWithTheGame()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kestrin-clock-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the first harness's block because they are compared after the game
            // has been reopened by the second.
            double white, black;
            // Both harnesses use the same folder, and this one is disposed at the end of its
            // block, so the second can only know what was stored there.
            using (var h = new SessionHarness(prefsFolder: folder, keepPrefs: true))
            {
                h.Ctl.clocks.timeControlIndex = ThreePlusTwo;
                h.NewGame(MODE_TYPE.TWO_PLAYER);
                h.WaitForPerson();
                // The clocks start once the game has been announced.
                h.Until(() => h.Ctl.session.tossDone, 10f, "the start of play");
                // Sixty frames are about one second, so White must have dropped from 180 to at
                // most 179.5, while Black keeps the full three minutes.
                h.Frames(60);
                Assert.InRange(h.Ctl.clocks.clock.Remaining(0), 170, 179.5);
                Assert.Equal(180, h.Ctl.clocks.clock.Remaining(1), 3);

                h.Ctl.pauseGameFunction();
                double paused = h.Ctl.clocks.clock.Remaining(0);
                // Two seconds of frames would show plainly on a running clock; the paused one must
                // agree to six decimals.
                h.Frames(120);
                Assert.Equal(paused, h.Ctl.clocks.clock.Remaining(0), 6);
                h.Ctl.onClickResumeBtn();
                h.Until(() => h.Ctl.screens.curScreen == SCREEN.InGame && !h.Ctl.session.bGamePaused, 5f, "the game again");

                // Read just before the move, so the change is the 2-second increment less the
                // little time that runs until the move is taken: 179 may become 180.5 to 181.
                double beforeMove = h.Ctl.clocks.clock.Remaining(0);
                h.Play("e2e4");
                // The increment is added once the move is complete; the glide itself costs White nothing.
                Assert.InRange(h.Ctl.clocks.clock.Remaining(0), beforeMove + 1.5, beforeMove + 2);
                h.WaitForPerson();
                h.Play("e7e5");
                white = h.Ctl.clocks.clock.Remaining(0);
                black = h.Ctl.clocks.clock.Remaining(1);
                // Black started at 180 and gained 2, so this range allows at most one second of
                // thinking.
                Assert.InRange(black, 181, 182);
            }
            using (var again = new SessionHarness(prefsFolder: folder, keepPrefs: true))
            {
                again.ContinueSaved();
                Assert.Equal(new TimeControl(3, 2), again.Ctl.clocks.clock.Control);
                // White is to move in the saved game and that clock may already have run for some
                // frames, hence one decimal; Black's stands still and is held to two.
                Assert.Equal(white, again.Ctl.clocks.clock.Remaining(0), 1);
                Assert.Equal(black, again.Ctl.clocks.clock.Remaining(1), 2);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void NoClockRunsWhileTheTurnFadeHidesTheBoardAndTheRunningOneIsShown()
    {
        using var h = new SessionHarness();
        h.Ctl.clocks.timeControlIndex = ThreePlusTwo;
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        h.WaitForPerson();
        h.Until(() => h.Ctl.session.tossDone, 10f, "the start of play");
        h.Frames(2);
        // The running clock is named by side, 0 for White and 1 for Black, with -1 when neither
        // runs.
        Assert.Equal(0, h.Ctl.clocks.runningClock);
        h.Play("e2e4");
        Assert.True(h.Ctl.turnFade.isFading, "the turn fade after White's move");
        double black = h.Ctl.clocks.clock.Remaining(1);
        int fadeFrames = 0;
        // Counts the frames of the fade. The loop leaves before the -1 check in the frame that
        // ends the fade, since Black's clock may start there, and the bound of 600 keeps an
        // endless fade from hanging the test.
        for (; fadeFrames < 600; fadeFrames++)
        {
            h.Frame();
            if (!h.Ctl.turnFade.isFading) break;
            Assert.Equal(-1, h.Ctl.clocks.runningClock);
        }
        // Guards against a fade that ends at once, which would leave the loop with hardly a frame
        // checked.
        Assert.True(fadeFrames > 10, "the fade lasted " + fadeFrames + " frames");
        // At most the frame in which the fade ended, when the board is shown again.
        Assert.InRange(h.Ctl.clocks.clock.Remaining(1), black - 1.5 / 60, black);
        // Black's time starts once the board is shown again.
        h.Frames(30);
        Assert.Equal(1, h.Ctl.clocks.runningClock);
        Assert.True(h.Ctl.clocks.clock.Remaining(1) < black);
    }
}
