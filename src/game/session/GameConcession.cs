using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.GameEnd;

namespace Kestrin.Chess.Game.Session;

/// <summary>
/// Ending a game by the players' choice, from the pause screen: resigning (after a question) and, between two
/// people, a draw that one offers and the other accepts or declines.
/// </summary>
public sealed class GameConcession : GamePart
{
    public GameConcession(mainScript game) : base(game) { }

    private static readonly string[] noYes = { "NO", "YES" };

    private bool gameInProgress => !game.session.bGameOver && game.session.modeType != MODE_TYPE.SOLO;

    /// <summary>The colour that gives up: the person against the computer, the side to move between two people.</summary>
    private char resigningColour
    {
        get
        {
            var cm = game.session.rules;
            var side = game.session.modeType == MODE_TYPE.SINGLE_PLAYER ? cm.humanPlayerSide : cm.curMovingSide;
            return side == TURN.PLAYER_1 ? 'w' : 'b';
        }
    }

    /// <summary>The pause screen offers resigning in games with an opponent and a draw between two people.</summary>
    public void showPauseChoices()
    {
        const string buttons = "BG/Buttons/ConcedeBtns/";
        Scene.Find(ScenePaths.Screen(SCREEN.Pause, buttons + "ResignBtn"))?.SetActive(gameInProgress);
        Scene.Find(ScenePaths.Screen(SCREEN.Pause, buttons + "OfferDrawBtn"))?.SetActive(gameInProgress && (game.session.modeType == MODE_TYPE.TWO_PLAYER || game.online.active));
        // An online game cannot be restarted on one side.
        Scene.Find(ScenePaths.Screen(SCREEN.Pause, "BG/Buttons/RestartBtn"))?.SetActive(!game.online.active);
    }

    public void askResign()
    {
        if (!gameInProgress) return;
        game.dialogs.messageBoxCancelYes("DO YOU WANT TO RESIGN THIS GAME?", null, callbackResign, noYes);
    }

    public void callbackResign()
    {
        if (!gameInProgress) return;
        if (game.online.active)
        {
            // The service ends the game; the board hears it as any change.
            game.online.resign();
            if (game.session.bGamePaused) game.navigation.onClickResumeBtn();
            return;
        }
        endFromPause(GameEndVerdict.Win(GameEndReason.Resignation, resigningColour == 'w' ? 'b' : 'w'));
    }

    /// <summary>Between two people only: the other player is asked by name.</summary>
    public void offerDraw()
    {
        if (gameInProgress && game.online.active)
        {
            game.online.offerDraw();
            if (game.session.bGamePaused) game.navigation.onClickResumeBtn();
            return;
        }
        if (!gameInProgress || game.session.modeType != MODE_TYPE.TWO_PLAYER) return;
        int other = game.session.currentTurn == TURN.PLAYER_1 ? 1 : 0;
        game.dialogs.messageBoxCancelYes(game.session.playerNames[other].ToUpperInvariant() + ", DO YOU ACCEPT A DRAW?",
            callbackDrawDeclined, callbackDrawAccepted, noYes);
    }

    public void callbackDrawAccepted()
    {
        if (!gameInProgress || game.session.modeType != MODE_TYPE.TWO_PLAYER) return;
        endFromPause(GameEndVerdict.Draw(GameEndReason.DrawAgreed));
    }

    public void callbackDrawDeclined() => game.dialogs.showNotification("Draw declined.", 2.5f);

    /// <summary>Back to the board, where the end is announced as any other.</summary>
    private void endFromPause(GameEndVerdict verdict)
    {
        game.computer.abandonComputerTurn();
        game.board.destroyAllIndicators();
        game.keyboard.closeField();
        game.completion.endGame(verdict);
        if (game.session.bGamePaused) game.navigation.onClickResumeBtn();
    }
}
