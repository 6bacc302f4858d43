/*
 * Plays out resignations and draw offers as a person makes them: pause, ask, then answer the
 * message box. The shared helper pauseAndAnswer walks that path, and the tests then check the
 * result, the announcement and the stored counters. Screens change over several frames, so each
 * step waits for the expected screen before the next one acts. The last test covers the copy
 * commands and the toast that confirms them.
 */
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Session;

/// <summary>Resigning and agreed draws from the pause screen, and how they are counted.</summary>
public class ConcessionTests
{
    /// <summary>
    /// The game must be running when this is called, since it begins by pausing. The request is
    /// passed as a delegate so that resigning and offering a draw share the same steps.
    /// </summary>
    static void pauseAndAnswer(SessionHarness h, Action ask, bool yes)
    {
        h.Ctl.pauseGameFunction();
        h.Until(() => h.Ctl.screens.curScreen == SCREEN.Pause, 5f, "the pause screen");
        ask();
        h.Until(() => h.Ctl.screens.curScreen == SCREEN.MessageBox, 5f, "the question");
        // The answer calls the same handlers for Yes and Cancel whatever was asked, so the pending
        // question decides what happens.
        if (yes) h.Ctl.messageBoxOnYes(); else h.Ctl.messageBoxOnCancel();
        h.Frames(3);
    }

    [Fact]
    public void ResigningAgainstTheComputerLosesTheGame()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.SINGLE_PLAYER);
        h.WaitForPerson();
        pauseAndAnswer(h, h.Ctl.askResign, yes: true);
        h.Until(() => h.Ctl.session.bGameOver, 5f, "the end");
        Assert.False(h.Ctl.completion.gameWasDraw);
        // The person plays White as player 1, so resigning hands the win to player 2, the
        // computer.
        Assert.Equal(TURN.PLAYER_2, h.Ctl.completion.gameWinner);
        Assert.Equal("White resigned.", h.Ctl.dialogs.notificationComp!.notifText);
        // A lost game raises the games played but not the games won.
        Assert.Equal(1, h.Prefs.GetInt("totalGamesPlayedVsCPU", 0));
        Assert.Equal(0, h.Prefs.GetInt("totalGamesWonVsCPU", 0));
        h.Until(() => h.Ctl.screens.curScreen == SCREEN.GameOver, 10f, "the game-over screen");
        Assert.Equal("WHITE RESIGNED - 0-1", h.Scene.Find("Canvas/AllParent/GameOver/Title")!.GetComponentInChildren<Kestrin.Chess.Platform.UiText>(true)!.Text);
    }

    [Fact]
    public void ADeclinedDrawGoesOnAndAnAcceptedOneIsCountedAsADraw()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        h.WaitForPerson();
        h.Play("e2e4");
        h.WaitForPerson();

        pauseAndAnswer(h, h.Ctl.offerDraw, yes: false);
        Assert.False(h.Ctl.session.bGameOver);
        Assert.Equal("Draw declined.", h.Ctl.dialogs.notificationComp!.notifText);

        // Declining leads back to the pause screen, not to the board, so the game has to be
        // resumed before a second offer.
        h.Until(() => h.Ctl.screens.curScreen == SCREEN.Pause, 5f, "the pause screen again");
        h.Ctl.onClickResumeBtn();
        // Both conditions are needed, because pauseAndAnswer must start from a game that is shown
        // and no longer paused.
        h.Until(() => h.Ctl.screens.curScreen == SCREEN.InGame && !h.Ctl.session.bGamePaused, 5f, "the game");
        pauseAndAnswer(h, h.Ctl.offerDraw, yes: true);
        h.Until(() => h.Ctl.session.bGameOver, 5f, "the end");
        Assert.True(h.Ctl.completion.gameWasDraw);
        Assert.Equal("Draw agreed.", h.Ctl.dialogs.notificationComp!.notifText);
        // An agreed draw counts both as a draw and as a game played against a person.
        Assert.Equal(1, h.Prefs.GetInt("totalDraws", 0));
        Assert.Equal(1, h.Prefs.GetInt("totalGamesPlayedVsHuman", 0));
        h.Until(() => h.Ctl.screens.curScreen == SCREEN.GameOver, 10f, "the game-over screen");
    }

    [Fact]
    public void NoDrawIsOfferedToTheComputer()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.SINGLE_PLAYER);
        h.WaitForPerson();
        h.Ctl.pauseGameFunction();
        h.Until(() => h.Ctl.screens.curScreen == SCREEN.Pause, 5f, "the pause screen");
        Assert.False(h.Scene.Find("Canvas/AllParent/Pause/BG/Buttons/ConcedeBtns/OfferDrawBtn")!.ActiveSelf);
        Assert.True(h.Scene.Find("Canvas/AllParent/Pause/BG/Buttons/ConcedeBtns/ResignBtn")!.ActiveSelf);
        // Calling the handler directly checks that the refusal does not rest on the hidden button
        // alone: no question may open.
        h.Ctl.offerDraw();
        h.Frames(5);
        Assert.Equal(SCREEN.Pause, h.Ctl.screens.curScreen);
    }

    [Fact]
    public void CopyingThePositionOrTheGameFromThePauseScreenIsConfirmed()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        h.WaitForPerson();
        h.Ctl.pauseGameFunction();
        h.Until(() => h.Ctl.screens.curScreen == SCREEN.Pause, 5f, "the pause screen");
        foreach (var (copy, confirmation) in new (Action, string)[] { (h.Ctl.records.copyFen, "Position copied as FEN."), (h.Ctl.records.copyPgn, "Game copied as PGN.") })
        {
            copy();
            // Half a second or so of frames lets the toast appear, yet is short enough that it has
            // not faded.
            h.Frames(30);
            Assert.Equal(confirmation, h.Ctl.dialogs.toastText);
        }
        // The confirmation goes by itself, though the game clock stands still while paused.
        h.Frames(180);
        Assert.Equal("", h.Ctl.dialogs.toastText);
    }
}
