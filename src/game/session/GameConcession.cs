using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Online;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules.GameEnd;

namespace Kestrin.Chess.Game.Session;

/// <summary>
/// Ending a game by the players' choice, from the pause screen: resigning (after a question) and, between two
/// people, a draw that one offers and the other accepts or declines.
/// </summary>
public sealed class GameConcession(Component host, BoardInput board, MoveCompletion completion, ComputerTurn computer,
    Dialogs dialogs, KeyboardMoves keyboard, OnlineMatch online) : GamePart(host)
{
    private Navigation navigation = null!;
    private GameSession session = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(Navigation navigation, GameSession session)
    {
        this.navigation = navigation;
        this.session = session;
    }

    private static readonly string[] noYes = { "NO", "YES" };

    private bool gameInProgress => !session.bGameOver && session.modeType != MODE_TYPE.SOLO;

    /// <summary>The colour that gives up: the person against the computer, the side to move between two people.</summary>
    private char resigningColour
    {
        get
        {
            var cm = session.rules;
            var side = session.modeType == MODE_TYPE.SINGLE_PLAYER ? cm.humanPlayerSide : cm.curMovingSide;
            return side == TURN.PLAYER_1 ? 'w' : 'b';
        }
    }

    /// <summary>The pause screen offers resigning in games with an opponent and a draw between two people.</summary>
    public void showPauseChoices()
    {
        const string buttons = "BG/Buttons/ConcedeBtns/";
        Scene.Find(ScenePaths.Screen(SCREEN.Pause, buttons + "ResignBtn"))?.SetActive(gameInProgress);
        Scene.Find(ScenePaths.Screen(SCREEN.Pause, buttons + "OfferDrawBtn"))?.SetActive(gameInProgress && (session.modeType == MODE_TYPE.TWO_PLAYER || online.active));
        // An online game cannot be restarted on one side.
        Scene.Find(ScenePaths.Screen(SCREEN.Pause, "BG/Buttons/RestartBtn"))?.SetActive(!online.active);
    }

    public void askResign()
    {
        if (!gameInProgress) return;
        dialogs.messageBoxCancelYes("DO YOU WANT TO RESIGN THIS GAME?", null, callbackResign, noYes);
    }

    public void callbackResign()
    {
        if (!gameInProgress) return;
        if (online.active)
        {
            // The service ends the game; the board hears it as any change.
            online.resign();
            if (session.bGamePaused) navigation.onClickResumeBtn();
            return;
        }
        endFromPause(GameEndVerdict.Win(GameEndReason.Resignation, resigningColour == 'w' ? 'b' : 'w'));
    }

    /// <summary>Between two people only: the other player is asked by name.</summary>
    public void offerDraw()
    {
        if (gameInProgress && online.active)
        {
            online.offerDraw();
            if (session.bGamePaused) navigation.onClickResumeBtn();
            return;
        }
        if (!gameInProgress || session.modeType != MODE_TYPE.TWO_PLAYER) return;
        int other = session.currentTurn == TURN.PLAYER_1 ? 1 : 0;
        dialogs.messageBoxCancelYes(session.playerNames[other].ToUpperInvariant() + ", DO YOU ACCEPT A DRAW?",
            callbackDrawDeclined, callbackDrawAccepted, noYes);
    }

    public void callbackDrawAccepted()
    {
        if (!gameInProgress || session.modeType != MODE_TYPE.TWO_PLAYER) return;
        endFromPause(GameEndVerdict.Draw(GameEndReason.DrawAgreed));
    }

    public void callbackDrawDeclined() => dialogs.showNotification("Draw declined.", 2.5f);

    /// <summary>Back to the board, where the end is announced as any other.</summary>
    private void endFromPause(GameEndVerdict verdict)
    {
        computer.abandonComputerTurn();
        board.destroyAllIndicators();
        keyboard.closeField();
        completion.endGame(verdict);
        if (session.bGamePaused) navigation.onClickResumeBtn();
    }
}
