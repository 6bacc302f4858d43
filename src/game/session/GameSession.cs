using Kestrin.Chess.Game.Online;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Records;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Session;

/// <summary>A game from start to end: new game and continue, the opening announcement and whose turn it is.</summary>
public sealed class GameSession(Component host, BoardInput board, CameraRig cameraRig, CapturedPieces captured,
    GameClock clocks, MoveCompletion completion, ComputerTurn computer, Dialogs dialogs, OnlineMatch online,
    Persistence persistence, PiecePresentation pieces, PlayerSetup players, GameRecords records, ScreenRouter screens,
    GameSound sound, TurnSwitchFade turnFade) : GamePart(host)
{
    private Navigation navigation = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(Navigation navigation)
    {
        this.navigation = navigation;
    }

    public GAME_MODE gameMode = GAME_MODE.CLASSIC;
    public MODE_TYPE modeType = MODE_TYPE.SINGLE_PLAYER;

    public TURN currentTurn = TURN.PLAYER_1;

    public ChessManager? cgManager;

    public bool tossDone;
    public bool bGameOver;
    /// <summary>The player went back to the main menu with the game unfinished; it waits there to be continued.</summary>
    public bool gameLeft;
    public bool waitingForMove;
    public string capturedPieceColor = "";
    public string capturedPieceType = "";
    public string scheduledFunctionAfterNotif = "";
    public bool sgSavedGameAlreadyLoaded;

    public bool player1isWhite = true;
    public string[] playerNames = { "", "" };
    public int chessDifficulty = 1;
    public static readonly string[] difficultyNames = { "", "Easy", "Normal", "Medium", "Hard", "Expert" };
    /// <summary>A finer step of the strength ladder chosen on the set-up screen, by name; empty for the named level alone.</summary>
    public string ladderStep = "";

    /// <summary>The computer's strength as the player chose it: a finer step, or one of the five named levels.</summary>
    public string strengthName => ladderStep.Length > 0 ? ladderStep : difficultyNames[Math.Clamp(chessDifficulty, 1, EXPERT)];

    /// <summary>The strongest setting of the strength slider.</summary>
    public const int EXPERT = 5;
    public bool bGamePaused;
    public bool showHelpScreen = true;

    /// <summary>The person plays White in a solo game whatever the colour setting says.</summary>
    public bool player1PlaysWhite => modeType == MODE_TYPE.SOLO || player1isWhite;

    public static TURN otherSide(TURN t) => t == TURN.PLAYER_1 ? TURN.PLAYER_2 : TURN.PLAYER_1;

    public ChessManager rules => cgManager ?? throw new InvalidOperationException("chessInit has not run");

    // ---------------------------------------------------------------- start-up

    public void chessInit()
    {
        pieces.findObjects();
        board.findObjects();
        captured.findObjects();
        turnFade.findObjects();
        cgManager = new ChessManager();
        computer.chessAI.DebugLog = Scene.Services.Log.Write;

        // Stored data may be damaged; a saved game that is not a playable position is no saved game.
        if (persistence.sgSavedGameExists && !SavedGameCheck.IsPlayablePosition(persistence.sgSavedFEN))
        {
            Scene.Services.Log.Write("saved game ignored: not a playable position");
            persistence.sgSavedGameExists = false;
            navigation.continueBtnObj?.SetActive(false);
        }
        if (!persistence.sgSavedGameExists || !SavedGameCheck.CapturedListsAreSound(captured.capturedCountArray, captured.capturedPiecesWhiteArray, captured.capturedPiecesBlackArray))
        {
            captured.capturedCountArray[0] = 0;
            captured.capturedCountArray[1] = 0;
        }

        if (persistence.sgSavedGameExists)
        {
            rules.startFEN = persistence.sgSavedFEN;
            captured.positionToOutBoard();
        }
        rules.setStartPosition("");
        pieces.positionToBoard(true);
        if (rules.isCheckToKing("w") || rules.isCheckToKing("b"))
            board.showCheckIndicator();
    }

    // ---------------------------------------------------------------- new game and continue

    public void startNewGame(bool isContinue)
    {
        var cm = rules;
        sgSavedGameAlreadyLoaded = true;
        sound.setMenuMusicVol(0.6f);
        nameTheComputer();
        stopWhatRuns();
        computer.startOpponentGame();
        bGameOver = false;
        gameLeft = false;
        tossDone = false;
        showFirstScreen();
        forgetTheLastGame();

        if (isContinue) keepTheLoadedPosition(cm);
        else setUpTheStartPosition(cm);
        if (isContinue) completion.history.Restore(persistence.sgSavedHistory, cm);
        else completion.history.Start(cm);
        clocks.startGame(isContinue, persistence.sgSavedClock);
        // Against the computer the person keeps a colour; a position brought in may have either side to move.
        var personSide = player1isWhite ? TURN.PLAYER_1 : TURN.PLAYER_2;
        bool computerOpens = modeType == MODE_TYPE.SINGLE_PLAYER && cm.curMovingSide != personSide;
        if (modeType == MODE_TYPE.SINGLE_PLAYER) cm.humanPlayerSide = personSide;
        else if (modeType == MODE_TYPE.TWO_PLAYER) cm.humanPlayerSide = cm.curMovingSide;
        waitingForMove = !computerOpens;
        if (!isContinue)
        {
            pieces.positionToBoard(true);
            persistence.deleteLastSavedGame();
        }

        if (!cm.isCheckToKing("w") && !cm.isCheckToKing("b"))
            board.hideCheckIndicator();

        determineCurTurn();
        cameraRig.resetCueAndCamDirection(false, false, false);
        pieces.rotate2dPiecesForTurnSwitch(cm.humanPlayerSide == TURN.PLAYER_2 ? 180 : 0);

        persistence.sgModeSavedType = modeType;
        persistence.sgPlayerSaved1isWhite = player1isWhite;
        if (isContinue) records.continueGame();
        else records.beginGame();
    }

    /// <summary>Ends whatever the last game left running: the paused clock, timers, a pending computer move, overlays and markers.</summary>
    void stopWhatRuns()
    {
        Scene.Clock.TimeScale = 1f;
        bGamePaused = false;
        captured.setUndoButtonVisible(false);
        turnFade.hideTurnSwitchFade();
        dialogs.hideBlinkingText();
        dialogs.hideNotificationBanner();
        scheduledFunctionAfterNotif = "";
        CancelInvoke();
        computer.abandonComputerTurn();
        dialogs.blurGameView(false);
        board.destroyAllIndicators();
        completion.forgetFinalPosition();
    }

    /// <summary>The help screen while it is due; otherwise the board, with the announcement two seconds later.</summary>
    void showFirstScreen()
    {
        if (showHelpScreen)
        {
            screens.switchScreen(SCREEN.Help);
            return;
        }
        screens.switchScreen(SCREEN.InGame);
        CancelInvoke(nameof(mainScript.doToss));
        Invoke(nameof(mainScript.doToss), 2f);
    }

    void forgetTheLastGame()
    {
        captured.maxUndosAllowed2PlayerMode = 0;
        board.selectedPieceAt = "";
        captured.lastTwoMovesCapturesOrNot[0] = 0;
        captured.lastTwoMovesCapturesOrNot[1] = 0;
        completion.repeatCountTFR = 0;
        completion.endReason = Kestrin.Chess.Rules.GameEnd.GameEndReason.None;
        pieces.bCurrentlyAnimMoving = false;
        pieces.pieceToGoOut = null;
    }

    /// <summary>A continued game starts from the position start-up loaded, with White to move.</summary>
    static void keepTheLoadedPosition(ChessManager cm)
    {
        cm.humanPlayerSide = TURN.PLAYER_1;
        cm.curMovingSide = TURN.PLAYER_1;
        cm.movesToDo = "";
        cm.isMoving = false;
    }

    void setUpTheStartPosition(ChessManager cm)
    {
        captured.clearCaptured();
        pieces.destroyAllPieceObjects();
        pieces.destroyAllOutPieceObjects();
        cm.movesToDo = "";
        cm.startFEN = records.takePendingStartFen();
        cm.setStartPosition("");
        cm.humanPlayerSide = cm.curMovingSide;
    }

    /// <summary>Against the computer the second player is the computer, named as in the game's record: "Kestrin (Hard)".</summary>
    void nameTheComputer()
    {
        if (modeType != MODE_TYPE.SINGLE_PLAYER || online.active) return;
        var opponent = computer.opponentChoice.Setting;
        playerNames[1] = GamePlayers.ComputerOf(difficultyNames[Math.Clamp(chessDifficulty, 0, difficultyNames.Length - 1)],
            opponent.IsBuiltIn ? "" : opponent.EngineName);
    }

    public void onClickStartGameBtn() => startNewGame(false);

    public void StartBtnn()
    {
        // Where one camera serves both the menus and the game, switching it off would leave nothing drawn.
        if (cameraRig.maincamera != null && cameraRig.maincamera != cameraRig.gamecamera) cameraRig.maincamera.SetActive(false);
        var gameCam = cameraRig.gamecamera?.GetComponent<Camera>();
        if (gameCam != null) gameCam.Enabled = true;
        startNewGame(false);
    }

    public void onClickPlayAgainBtn()
    {
        if (online.active) online.playAgain();
        else startNewGame(false);
    }

    public void onClickContinueBtn()
    {
        modeType = persistence.sgModeSavedType;
        player1isWhite = persistence.sgPlayerSaved1isWhite;
        screens.gameNameOut();
        if (sgSavedGameAlreadyLoaded)
            justDoOneSessionContinue();
        else
            startNewGame(true);
    }

    public void justDoOneSessionContinue()
    {
        nameTheComputer();
        Scene.Clock.TimeScale = 1f;
        CancelInvoke();
        computer.abandonComputerTurn();
        bGameOver = false;
        gameLeft = false;
        tossDone = true;
        bGamePaused = false;
        turnFade.hideTurnSwitchFade();
        cameraRig.resetCueAndCamDirection(false, false, false);
        screens.switchScreen(SCREEN.InGame);
        if (cameraRig.cameraMode == CAMERA_MODE.TOP)
            pieces.activate_2d_3d("2d");
        CancelInvoke(nameof(mainScript.showContinueNotifInvoke));
        Invoke(nameof(mainScript.showContinueNotifInvoke), 2f);

        // Cancelling the timers above may have dropped a pending computer answer; the computer is
        // then to move with nothing on its way, so ask again once the pieces stand still.
        computer.resumeComputerTurnIfStalled();
    }

    public void showContinueNotifInvoke()
    {
        dialogs.showNotification(playerNames[(int)currentTurn] + " to move.", 3f);
    }

    public void setGameMode(GAME_MODE val) => gameMode = val;

    public void setModeType(MODE_TYPE val)
    {
        modeType = val;
        players.prepareFor(val);
    }

    // ---------------------------------------------------------------- opening announcement

    public void doToss()
    {
        if (online.active)
        {
            dialogs.showNotification(online.tossText(currentTurn), 5f);
            return;
        }
        dialogs.showNotification(playerNames[(int)currentTurn] + ", your turn.", 5f);
    }

    public void gameStartAfterToss()
    {
        if (tossDone) return;
        tossDone = true;
        if (modeType == MODE_TYPE.SINGLE_PLAYER && !waitingForMove)
            computer.sendRequestToAI();
    }

    public void onNotificationComplete()
    {
        gameStartAfterToss();
        if (scheduledFunctionAfterNotif.Length > 0)
        {
            Invoke(scheduledFunctionAfterNotif, 0f);
            scheduledFunctionAfterNotif = "";
        }
    }

    public void determineCurTurn()
    {
        var side = rules.curMovingSide;
        currentTurn = player1PlaysWhite ? side : otherSide(side);
    }

    // ---------------------------------------------------------------- the turn cycle

    public void moveNextStep()
    {
        var cm = rules;
        if (board.selectedPieceAt.Length == 0 || !cm.dCanBeMoved(board.selectedPieceAt, board.currentClickedAt)) return;
        noteCapturedPieceOn(board.currentClickedAt);
        cm.doMoveTo(board.selectedPieceAt, board.currentClickedAt);
        cm.curMovingSide = otherSide(cm.curMovingSide);
        if (modeType == MODE_TYPE.TWO_PLAYER)
            cm.humanPlayerSide = cm.curMovingSide;
        waitingForMove = false;
        pieces.startPieceMovement();
    }

    public void noteCapturedPieceOn(string square)
    {
        string at = rules.whatAt(square);
        if (at.Length >= 2)
        {
            capturedPieceColor = colorLetter(at[0]);
            capturedPieceType = pieceLetter(at[1]);
        }
    }

    // ---------------------------------------------------------------- small helpers

    public static string colorLetter(char c) => c == 'w' ? "w" : c == 'b' ? "b" : "";

    public static string pieceLetter(char c) => c switch
    {
        'p' => "p",
        'N' => "N",
        'B' => "B",
        'R' => "R",
        'Q' => "Q",
        'K' => "K",
        _ => "",
    };
}
