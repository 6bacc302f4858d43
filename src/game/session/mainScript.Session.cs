/*
 * Runs a game from start-up to the result screen, holding the rules core and the engine search
 * that the rest of the controller uses. chessInit must come first, since it creates the rules core
 * and sets up the board. A move enters through moveNextStep for a person or callbackEngineAnswer
 * for the computer; both change the rules board first, flip the side to move and then start the
 * animation. onMoveComplete closes each step and, after the last one, judges the position and
 * either hands over the turn or ends the game. Update drives all this once a frame, while delays
 * and notifications call methods by name.
 */
using Kestrin.Chess.Engine;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game;

// The in-game half of the controller: it owns the rules core and the engine, runs the turn cycle,
// finishes every move (check, mate, stalemate, repetition, counters, saved game) and ends games.
public sealed partial class mainScript
{
    public GAME_MODE gameMode = GAME_MODE.CLASSIC;
    public MODE_TYPE modeType = MODE_TYPE.SINGLE_PLAYER;

    /// <summary>
    /// Names the player whose turn it is, while curMovingSide in the rules core names the colour,
    /// with PLAYER_1 as White. determineCurTurn translates between them.
    /// </summary>
    public static TURN currentTurn = TURN.PLAYER_1;

    public ChessManager? cgManager;
    public ChessEngine chessAI = new ChessEngine(false);
    ComputerSearch? search;
    /// <summary>
    /// Created on first use with the engine held at that moment, so assigning chessAI afterwards
    /// would not change the engine being searched.
    /// </summary>
    ComputerSearch computerSearch => search ??= new ComputerSearch(chessAI);
    /// <summary>
    /// Set when the answer delay ends while the search is still running; receiveEngineAnswer then
    /// plays the move.
    /// </summary>
    bool engineAnswerDue;

    /// <summary>
    /// Lets gameStartAfterToss act once per game, although it is called at the end of every
    /// notification.
    /// </summary>
    public bool tossDone;
    public bool bGameOver;
    public TURN gameWinner = TURN.PLAYER_1;
    public bool gameWasDraw;
    public int repeatCountTFR;
    /// <summary>
    /// Piece placements after each finished move of this session, without the starting position;
    /// startNewGame empties it, also when continuing.
    /// </summary>
    public readonly List<string> threefoldRepetitionArray = new List<string>(256);
    public bool waitingForMove;
    /// <summary>
    /// Set before the rules make a move, since the captured piece is gone from their board
    /// afterwards; en passant sets it in startPieceMovement.
    /// </summary>
    public string capturedPieceColor = "";
    public string capturedPieceType = "";
    public string requestStr = "";
    public string? answerStr = "";
    public string engAnswerForCallback = "";
    public string fenBeforeAIMove = "";
    /// <summary>
    /// Name of a method that onNotificationComplete calls once, so renaming that method means
    /// changing the string too.
    /// </summary>
    public string scheduledFunctionAfterNotif = "";
    public int scoreValue;
    /// <summary>
    /// False until startNewGame first runs. From then on Continue returns to the game in memory
    /// instead of starting from the saved one.
    /// </summary>
    public bool sgSavedGameAlreadyLoaded;

    const string CpuSuffix = " [ CPU ]";
    const string CpuMarker = "[ CPU ]";

    /// <summary>The person plays White in a solo game whatever the colour setting says.</summary>
    bool player1PlaysWhite => modeType == MODE_TYPE.SOLO || player1isWhite;

    static TURN otherSide(TURN t) => t == TURN.PLAYER_1 ? TURN.PLAYER_2 : TURN.PLAYER_1;

    /// <summary>
    /// Fails with a clear message when used before chessInit; pieceMovementUpdate tests cgManager
    /// itself and simply returns.
    /// </summary>
    ChessManager rules => cgManager ?? throw new InvalidOperationException("chessInit has not run");

    // ---------------------------------------------------------------- start-up

    public void chessInit()
    {
        findSessionObjects();
        cgManager = new ChessManager();
        chessAI.DebugLog = Scene.Services.Log.Write;

        // Stored data may be damaged; a saved game that is not a playable position is no saved game.
        if (sgSavedGameExists && !SavedGameCheck.IsPlayablePosition(sgSavedFEN))
        {
            Scene.Services.Log.Write("saved game ignored: not a playable position");
            sgSavedGameExists = false;
            continueBtnObj?.SetActive(false);
        }
        // A playable position with damaged capture lists is still kept, but its counts start again
        // from zero.
        if (!sgSavedGameExists || !SavedGameCheck.CapturedListsAreSound(capturedCountArray, capturedPiecesWhiteArray, capturedPiecesBlackArray))
        {
            capturedCountArray[0] = 0;
            capturedCountArray[1] = 0;
        }

        if (sgSavedGameExists)
        {
            // The start position must be in place before setStartPosition runs, and
            // positionToBoard can only build pieces after that.
            rules.startFEN = sgSavedFEN;
            positionToOutBoard();
        }
        rules.setStartPosition("");
        positionToBoard(true);
        if (rules.isCheckToKing("w") || rules.isCheckToKing("b"))
            showCheckIndicator();
    }

    // ---------------------------------------------------------------- new game and continue

    public void startNewGame(bool isContinue)
    {
        // With isContinue the board that chessInit built is kept and only the turn state is reset;
        // otherwise pieces, captures and the saved game are cleared. Both ways end with the same
        // view and turn set-up.
        var cm = rules;
        sgSavedGameAlreadyLoaded = true;
        setMenuMusicVol(0.6f);
        addCpuSuffixIfNeeded();

        Scene.Clock.TimeScale = 1f;
        bGameOver = false;
        tossDone = false;
        bGamePaused = false;
        setUndoButtonVisible(false);
        hideTurnSwitchFade();
        hideBlinkingText();
        hideNotificationBanner();
        scheduledFunctionAfterNotif = "";
        // Drops all pending timers of the last game, so doToss must be scheduled after this line
        // or it would be lost.
        CancelInvoke();
        abandonComputerTurn();
        blurGameView(false);
        destroyAllIndicators();

        if (showHelpScreen)
        {
            switchScreen("Help");
        }
        else
        {
            switchScreen("InGame");
            CancelInvoke("doToss");
            Invoke("doToss", 2f);
        }

        maxUndosAllowed2PlayerMode = 0;
        selectedPieceAt = "";
        lastTwoMovesCapturesOrNot[0] = 0;
        lastTwoMovesCapturesOrNot[1] = 0;
        threefoldRepetitionArray.Clear();
        repeatCountTFR = 0;
        bCurrentlyAnimMoving = false;
        pieceToGoOut = null;

        if (isContinue)
        {
            // White is always to move here, because onMoveComplete saves a game only when PLAYER_1
            // is the moving side.
            cm.humanPlayerSide = TURN.PLAYER_1;
            cm.curMovingSide = TURN.PLAYER_1;
            cm.movesToDo = "";
            cm.isMoving = false;
        }
        else
        {
            capturedCountArray[0] = 0;
            capturedCountArray[1] = 0;
            for (int i = 0; i < 16; i++)
            {
                capturedPiecesWhiteArray[i] = "";
                capturedPiecesBlackArray[i] = "";
            }
            // The old pieces go before positionToBoard adds new ones further down, since both
            // would use the same square names.
            destroyAllPieceObjects();
            destroyAllOutPieceObjects();
            cm.movesToDo = "";
            cm.startFEN = "";
            cm.setStartPosition("");
            cm.humanPlayerSide = TURN.PLAYER_1;
            cm.curMovingSide = TURN.PLAYER_1;
        }
        // With player 1 on Black the computer has White and opens. waitingForMove stays false,
        // which makes gameStartAfterToss send the first request.
        if (modeType == MODE_TYPE.SINGLE_PLAYER && !player1isWhite)
        {
            cm.humanPlayerSide = TURN.PLAYER_2;
            waitingForMove = false;
        }
        else
        {
            waitingForMove = true;
        }
        if (!isContinue)
        {
            positionToBoard(true);
            deleteLastSavedGame();
        }

        if (!cm.isCheckToKing("w") && !cm.isCheckToKing("b"))
            hideCheckIndicator();

        determineCurTurn();
        resetCueAndCamDirection(false, false, false);
        rotate2dPiecesForTurnSwitch(cm.humanPlayerSide == TURN.PLAYER_2 ? 180 : 0);

        // Remembered so that onClickContinueBtn can restore them if the menus change the mode or
        // colour in between.
        sgModeSavedType = modeType;
        sgPlayerSaved1isWhite = player1isWhite;
    }

    void addCpuSuffixIfNeeded()
    {
        // The marker test keeps a second game from adding the suffix again.
        if (modeType == MODE_TYPE.SINGLE_PLAYER && !playerNames[1].Contains(CpuMarker, StringComparison.Ordinal))
            playerNames[1] += CpuSuffix;
    }

    public void onClickStartGameBtn() => startNewGame(false);

    public void StartBtnn()
    {
        // Where one camera serves both the menus and the game, switching it off would leave nothing drawn.
        if (maincamera != null && maincamera != gamecamera) maincamera.SetActive(false);
        var gameCam = gamecamera?.GetComponent<Camera>();
        if (gameCam != null) gameCam.Enabled = true;
        startNewGame(false);
    }

    public void onClickPlayAgainBtn() => startNewGame(false);

    public void onClickContinueBtn()
    {
        // Mode and colour must be restored before either path, since both read them to decide the
        // CPU suffix and who moves.
        modeType = sgModeSavedType;
        player1isWhite = sgPlayerSaved1isWhite;
        gameNameOut();
        if (sgSavedGameAlreadyLoaded)
            justDoOneSessionContinue();
        else
            startNewGame(true);
    }

    public void justDoOneSessionContinue()
    {
        addCpuSuffixIfNeeded();
        Scene.Clock.TimeScale = 1f;
        CancelInvoke();
        abandonComputerTurn();
        bGameOver = false;
        // The opening counts as done, so a notification that ends later cannot send a second
        // request to the engine.
        tossDone = true;
        bGamePaused = false;
        hideTurnSwitchFade();
        resetCueAndCamDirection(false, false, false);
        switchScreen("InGame");
        if (cameraMode == CAMERA_MODE.TOP)
            activate_2d_3d("2d");
        CancelInvoke("showContinueNotifInvoke");
        Invoke("showContinueNotifInvoke", 2f);

        // Cancelling the timers above may have dropped a pending computer answer; the computer is
        // then to move with nothing on its way, so ask again once the pieces stand still.
        resumeComputerTurnIfStalled();
    }

    void resumeComputerTurnIfStalled()
    {
        var cm = rules;
        // Asks only when the computer is to move and nothing is under way. While a move is still
        // being animated, onMoveComplete sends the request itself.
        if (modeType == MODE_TYPE.TWO_PLAYER || bGameOver) return;
        if (cm.isMoving || bCurrentlyAnimMoving || cm.movesToDo.Length > 0) return;
        if (cm.curMovingSide == cm.humanPlayerSide) return;
        waitingForMove = false;
        sendRequestToAI();
    }

    public void showContinueNotifInvoke()
    {
        showNotification(playerNames[(int)currentTurn] + " to move.", 3f);
    }

    public void setGameMode(GAME_MODE val) => gameMode = val;

    public void setModeType(MODE_TYPE val)
    {
        modeType = val;
        var aiGroup = Scene.Find("Canvas/AllParent/EnterName/OptionsGroup/Group/ForSinglePlayer");
        aiGroup?.SetActive(val == MODE_TYPE.SINGLE_PLAYER);
        // Solo play leaves the title and the height of the options as they were.
        if (val == MODE_TYPE.SOLO) return;
        var title = Scene.Find("Canvas/AllParent/EnterName/Title2")?.GetComponent<UiText>();
        if (title != null) title.Text = val == MODE_TYPE.TWO_PLAYER ? "HUMAN vs HUMAN" : "HUMAN vs CPU";
        var options = Scene.Find("Canvas/AllParent/EnterName/OptionsGroup")?.GetComponent<UiLayoutElement>();
        if (options != null) options.PreferredHeight = val == MODE_TYPE.TWO_PLAYER ? 130f : 220f;
    }

    // ---------------------------------------------------------------- opening announcement

    public void doToss()
    {
        // Nothing is drawn by lot: the player to move is already set, and this only announces the
        // name. The first request to the computer waits until the notification has ended.
        showNotification(playerNames[(int)currentTurn] + " Your turn.", 5f);
    }

    public void gameStartAfterToss()
    {
        if (tossDone) return;
        tossDone = true;
        if (modeType == MODE_TYPE.SINGLE_PLAYER && !waitingForMove)
            sendRequestToAI();
    }

    public void onNotificationComplete()
    {
        gameStartAfterToss();
        // Cleared after scheduling, so the next notification does not run the same method again.
        if (scheduledFunctionAfterNotif.Length > 0)
        {
            Invoke(scheduledFunctionAfterNotif, 0f);
            scheduledFunctionAfterNotif = "";
        }
    }

    public void determineCurTurn()
    {
        // If player 1 has Black and White is to move, PLAYER_1 as a side becomes PLAYER_2 as a
        // player.
        var side = rules.curMovingSide;
        currentTurn = player1PlaysWhite ? side : otherSide(side);
    }

    // ---------------------------------------------------------------- the turn cycle

    public void moveNextStep()
    {
        var cm = rules;
        if (selectedPieceAt.Length == 0 || !cm.dCanBeMoved(selectedPieceAt, currentClickedAt)) return;
        // Must come before doMoveTo, which puts the moving piece on that square.
        noteCapturedPieceOn(currentClickedAt);
        cm.doMoveTo(selectedPieceAt, currentClickedAt);
        // Flipped before the animation, so onMoveComplete already sees the side that moves next.
        // In a two-player game the human side follows it.
        cm.curMovingSide = otherSide(cm.curMovingSide);
        if (modeType == MODE_TYPE.TWO_PLAYER)
            cm.humanPlayerSide = cm.curMovingSide;
        waitingForMove = false;
        startPieceMovement();
    }

    void noteCapturedPieceOn(string square)
    {
        string at = rules.whatAt(square);
        // An empty square leaves the earlier values in place; startPieceMovement overwrites them
        // if the move turns out to be en passant.
        if (at.Length >= 2)
        {
            capturedPieceColor = colorLetter(at[0]);
            capturedPieceType = pieceLetter(at[1]);
        }
    }

    /// <summary>
    /// Asks the engine for the computer's move. The search runs on a worker thread; the answer delay of 1 to
    /// 2 s is counted from the request, so the computer never answers faster than 1 s, and a search that
    /// takes longer is played as soon as it has ended.
    /// </summary>
    public void sendRequestToAI()
    {
        var cm = rules;
        showBlinkingText("Thinking...");
        requestStr = cm.getFEN();
        // Old answers are cleared first, so a search that ends without a move leaves nothing for
        // the callback to play. An empty position sends no request and starts no timer.
        answerStr = "";
        engAnswerForCallback = "";
        if (string.IsNullOrEmpty(requestStr)) return;

        computerSearch.Request(requestStr, chessDifficulty);
        Invoke("callbackEngineAnswer", Scene.Services.Random.Range(1.0f, 2.0f));
    }

    /// <summary>The computer's move is being searched.</summary>
    public bool computerIsThinking => computerSearch.Thinking;

    /// <summary>
    /// Blocks until a running search has ended, so its answer is taken in the next frame. For scripted and
    /// test runs that must play the same game however fast the machine is; the game itself never waits.
    /// </summary>
    public void waitForComputerSearch() => computerSearch.WaitForSearchEnd();

    /// <summary>Once a frame on the frame thread: takes the engine's answer when it has arrived.</summary>
    void receiveEngineAnswer()
    {
        // The answer is taken before the check below, so a move that is already due can be played
        // in the same frame.
        if (computerSearch.TryTakeAnswer(out string? answer)) takeEngineAnswer(answer);
        // An answer whose delay ran out during the search is played now, but not into a paused game.
        if (engineAnswerDue && !computerSearch.Thinking && !bGamePaused)
        {
            engineAnswerDue = false;
            callbackEngineAnswer();
        }
    }

    void takeEngineAnswer(string? answer)
    {
        answerStr = answer;
        // With no answer the move text stays empty, and callbackEngineAnswer returns without
        // moving.
        if (answer != null)
        {
            engAnswerForCallback = toControllerMoveText(answer);
        }
        else
        {
            var log = Scene.Services.Log;
            log.Write("answerStr was null");
            log.Write("");
            log.Write("FEN:  " + fenBeforeAIMove);
        }
        requestStr = "";
    }

    /// <summary>Forgets a pending computer move: the search's answer is thrown away when it comes.</summary>
    void abandonComputerTurn()
    {
        // The search may still run on its thread, so its result is dropped there; the fields below
        // cover an answer that has already arrived.
        computerSearch.Abandon();
        engineAnswerDue = false;
        engAnswerForCallback = "";
        requestStr = "";
    }

    /// <summary>e2e4 becomes e2-e4, e7e8q becomes e7-e8=Q.</summary>
    public static string toControllerMoveText(string answer)
    {
        // A text under four characters cannot name two squares and gives an empty result, which
        // callbackEngineAnswer ignores.
        if (answer.Length < 4) return "";
        string text = answer.Substring(0, 2) + "-" + answer.Substring(2, 2);
        if (answer.Length >= 5) text += "=" + char.ToUpperInvariant(answer[4]);
        return text;
    }

    public void callbackEngineAnswer()
    {
        if (computerSearch.Thinking)
        {
            // The delay is over before the search: play the answer the moment it arrives.
            engineAnswerDue = true;
            return;
        }
        var cm = rules;
        string text = engAnswerForCallback;
        // A plain move has 5 characters, as in "e2-e4"; anything shorter means there is no move to
        // play.
        if (text.Length < 5 || bGameOver) return;
        // In "e7-e8=Q" the piece letter is at index 6. Without one a queen is set, and this must
        // happen before doMoveTo.
        cm.c0_from_engine_become = text.Length > 5 ? text.Substring(6, 1) : "Q";
        string from = text.Substring(0, 2);
        string to = text.Substring(3, 2);
        // A stale answer (the position changed since the request) is rejected here.
        if (cm.isMoving || (cm.curMovingSide == cm.humanPlayerSide && modeType != MODE_TYPE.TWO_PLAYER)) return;
        if (!cm.dCanBeMoved(from, to)) return;
        noteCapturedPieceOn(to);
        cm.doMoveTo(from, to);
        cm.curMovingSide = otherSide(cm.curMovingSide);
        engAnswerForCallback = "";
        startPieceMovement();
    }

    // ---------------------------------------------------------------- move completion

    public void onMoveComplete()
    {
        var cm = rules;
        completeStepPresentation();

        // The finished step is still in the queue here, so 7 characters or fewer mean it was the
        // last. Two steps such as "e1g1h1f1[0]" have 11.
        bool lastStepOfMove = cm.movesToDo.Length <= 7;
        if (modeType == MODE_TYPE.TWO_PLAYER)
            waitingForMove = lastStepOfMove;
        else
            waitingForMove = cm.humanPlayerSide == cm.curMovingSide;

        // A marked step is 7 characters long and a plain one 4, so "e1g1h1f1[0]" is cut to
        // "h1f1[0]".
        int stepLength = cm.movesToDo.Length > 4 && cm.movesToDo[4] == '[' ? 7 : 4;
        cm.movesToDo = cm.movesToDo.Length > stepLength ? cm.movesToDo.Substring(stepLength) : "";

        pieceToGoOut = null;
        pieceGoingOutInnerMeshTrans = null;
        if (waitingForMove && undoOptionEnabled)
            setUndoButtonVisible(true);

        // The remaining step is animated first; check, mate and draw are judged only once the
        // whole move is shown.
        if (cm.movesToDo.Length > 0)
        {
            startPieceMovement();
            return;
        }

        cm.isMoving = false;
        bCurrentlyAnimMoving = false;
        selectedPieceAt = "";

        string resultText = "";
        bool whiteInCheck = cm.isCheckToKing("w");
        bool blackInCheck = !whiteInCheck && cm.isCheckToKing("b");
        if (whiteInCheck || blackInCheck)
        {
            showCheckIndicator();
            playSoundFX(kingCheckSound, 1f);
            // True when the checked colour is player 1's: with player 1 on Black and Black in
            // check, both sides are false and so equal.
            bool player1InCheck = whiteInCheck == player1PlaysWhite;
            if (player1InCheck) raiseCounter(ref totalCheckByOpponent, "totalCheckByOpponent");
            else raiseCounter(ref totalCheckToOpponent, "totalCheckToOpponent");

            if (cm.isMateToKing("w"))
            {
                bGameOver = true;
                gameWinner = player1PlaysWhite ? TURN.PLAYER_2 : TURN.PLAYER_1;
                gameWasDraw = false;
                resultText = "CHECKMATE!";
            }
            if (cm.isMateToKing("b"))
            {
                bGameOver = true;
                gameWinner = player1PlaysWhite ? TURN.PLAYER_1 : TURN.PLAYER_2;
                gameWasDraw = false;
                resultText = "CHECKMATE!";
            }
        }
        else
        {
            // Stalemate concerns the side to move only, which has already been flipped; PLAYER_1
            // stands for White here.
            bool stalemate = cm.curMovingSide == TURN.PLAYER_1 ? cm.isPateToKing("w") : cm.isPateToKing("b");
            if (stalemate)
            {
                bGameOver = true;
                gameWasDraw = true;
                resultText = "STALEMATE, DRAW";
            }
        }

        // Keeps only the part of the position text before the first space, the piece placement;
        // side to move and castling rights play no part in the comparison.
        string fen = cm.getFEN();
        int space = fen.IndexOf(' ');
        string placement = space >= 0 ? fen.Substring(0, space) : fen;
        threefoldRepetitionArray.Add(placement);
        // The placement just added is counted too, so 3 means it has now stood on the board for
        // the third time.
        int count = 0;
        for (int i = 0; i < threefoldRepetitionArray.Count; i++)
            if (string.Equals(threefoldRepetitionArray[i], placement, StringComparison.Ordinal)) count++;
        repeatCountTFR = count;
        if (count == 3)
        {
            bGameOver = true;
            gameWasDraw = true;
            resultText = "DRAW BY THREEFOLD REPETITION";
        }
        if (bGameOver && gameWasDraw)
            raiseCounter(ref totalDraws, "totalDraws");

        if (!bGameOver)
        {
            determineCurTurn();
            // Saves only with White to move, which startNewGame relies on when it continues a
            // saved game.
            if (cm.curMovingSide == TURN.PLAYER_1)
                saveCurrentGame();
            if (waitingForMove)
            {
                fenBeforeAIMove = fen;
                hideBlinkingText();
                if (modeType == MODE_TYPE.TWO_PLAYER)
                    startTurnSwitchFadeEffect();
            }
            else
            {
                sendRequestToAI();
            }
            return;
        }

        // Set before the notification is shown, so the result screen appears only after the text
        // has ended.
        scheduledFunctionAfterNotif = "gameCompleteEvent";
        showNotification(resultText, 4f);
        deleteLastSavedGame();
        hideBlinkingText();
        setUndoButtonVisible(false);
        // Against a person every result plays the sound, but only a win by player 1 counts as won.
        // Against the computer the sound is kept for player 1's win, and solo games raise nothing
        // here.
        switch (modeType)
        {
            case MODE_TYPE.TWO_PLAYER:
                Invoke("playGameWinSoundInvoke", 0.2f);
                raiseCounter(ref totalGamesPlayedVsHuman, "totalGamesPlayedVsHuman");
                if (!gameWasDraw && gameWinner == TURN.PLAYER_1)
                    raiseCounter(ref totalGamesWonVsHuman, "totalGamesWonVsHuman");
                break;
            case MODE_TYPE.SINGLE_PLAYER:
                if (!gameWasDraw && gameWinner == TURN.PLAYER_1)
                {
                    Invoke("playGameWinSoundInvoke", 0.2f);
                    raiseCounter(ref totalGamesWonVsCPU, "totalGamesWonVsCPU");
                }
                raiseCounter(ref totalGamesPlayedVsCPU, "totalGamesPlayedVsCPU");
                break;
            case MODE_TYPE.SOLO:
                break;
        }
        submitWonGamesToHighScores();
    }

    /// <summary>
    /// The field and its stored value change together, so the key must belong to the counter passed
    /// in.
    /// </summary>
    void raiseCounter(ref int counter, string key)
    {
        // A counter at its largest value (a hand-edited file) stays there instead of turning negative.
        if (counter < int.MaxValue) counter++;
        Scene.Services.Prefs.SetInt(key, counter);
    }

    public void gameCompleteEvent()
    {
        bGameOver = true;
        if (modeType == MODE_TYPE.SOLO)
        {
            switchScreen("GameOverSolo");
            setText("Canvas/AllParent/GameOverSolo/Title", "GAME OVER");
            setText("Canvas/AllParent/GameOverSolo/BG/Group/ScoreText", scoreValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
            setText("Canvas/AllParent/GameOverSolo/BG/Group/ScoreBestText", "");
            Invoke("playGameWinSoundInvoke", 0.3f);
        }
        else
        {
            switchScreen("GameOver");
            fillGameOverScreen();
        }
        saveCommonStats();
        blurGameView(true);
    }

    void fillGameOverScreen()
    {
        // Slot names, playerNames and the TURN values share one numbering, 0 for player 1 and 1
        // for player 2; the winner's slot below is found by casting gameWinner.
        for (int p = 0; p < 2; p++)
        {
            var slot = Scene.Find("Canvas/AllParent/GameOver/BG/Group/" + p);
            if (slot == null) continue;
            var img = slot.GetComponent<UiImage>();
            var avatar = avatarPicture(p);
            if (img != null && avatar != null) img.Picture = avatar;
            var name = slot.Find("Text")?.GetComponent<UiText>();
            if (name != null) name.Text = playerNames[p];
        }
        var winner = Scene.Find("Canvas/AllParent/GameOver/BG/Group/WinnerParent");
        var drawText = Scene.Find("Canvas/AllParent/GameOver/BG/Group/DrawText");
        if (gameWasDraw)
        {
            // A count of 3 is the only sign of repetition; any other draw is shown as stalemate.
            setText("Canvas/AllParent/GameOver/Title", repeatCountTFR == 3 ? "DRAW BY THREEFOLD REPETITION" : "STALEMATE");
            drawText?.SetActive(true);
            winner?.SetActive(false);
        }
        else
        {
            setText("Canvas/AllParent/GameOver/Title", "GAME COMPLETE");
            drawText?.SetActive(false);
            if (winner != null)
            {
                winner.SetActive(true);
                var under = Scene.Find("Canvas/AllParent/GameOver/BG/Group/" + (int)gameWinner);
                var wr = winner.GetComponent<UiRect>();
                var ur = under?.GetComponent<UiRect>();
                // Only the horizontal position is taken over, so the winner's mark keeps its own
                // height.
                if (wr != null && ur != null)
                    wr.AnchoredPosition = new System.Numerics.Vector2(ur.AnchoredPosition.X, wr.AnchoredPosition.Y);
            }
        }
        setText("Canvas/AllParent/GameOver/PlayAgainBtn/Text", "PLAY AGAIN");
        setText("Canvas/AllParent/GameOver/MainMenuBtn/Text", "MAIN MENU");
    }

    /// <summary>Sets the text of an interface element, whether the text sits on the element or inside it.</summary>
    void setText(string path, string text)
    {
        // A missing element or text is passed over silently.
        var o = Scene.Find(path);
        var t = o?.GetComponent<UiText>() ?? o?.GetComponentInChildren<UiText>(true);
        if (t != null) t.Text = text;
    }

    public void playGameWinSoundInvoke() => playSoundFX(gameWinSound, 1f);

    public void playPromoteSoundInvoke() => playSoundFX(promoteSound, 0.8f);

    /// <summary>Clock text m:ss.</summary>
    public static string formatInGameTime(int curTime)
    {
        // Minutes are not folded into hours: 125 gives "2:05" and 3700 gives "61:40".
        int minutes = curTime / 60;
        int seconds = curTime % 60;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return minutes.ToString(inv) + ":" + (seconds < 10 ? "0" : "") + seconds.ToString(inv);
    }

    public void updateScore(int val)
    {
        scoreValue = val;
        var label = Scene.Find("Canvas/AllParent/InGame/GuiScoreDisplay");
        var text = label?.GetComponent<UiText>() ?? label?.GetComponentInChildren<UiText>(true);
        if (text != null) text.Text = val.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- the frame tick

    protected override void Update()
    {
        // Runs before the pause test, so an answer that arrives during a pause is still taken; a
        // due move waits until play resumes.
        receiveEngineAnswer();
        updateMenuSystem();
        var input = Scene.Input;
        if (input.PointerReleased && string.Equals(curScreen, "Help", StringComparison.Ordinal))
            backButtonFunctions();
        if (input.BackReleased)
            backButtonFunctions();
        // Pausing stops the camera, the piece animation and clicks, but menus and the back button
        // above still work.
        if (bGamePaused) return;
        if (string.Equals(curScreen, "InGame", StringComparison.Ordinal))
            cameraInputUpdate();
        cameraPlacementUpdate();
        pieceMovementUpdate();
        if (!bGameOver && input.PointerPressed)
            onMouseClick();
    }

    // ---------------------------------------------------------------- small helpers

    static string colorLetter(char c) => c == 'w' ? "w" : c == 'b' ? "b" : "";

    /// <summary>
    /// Case matters: only the pawn is lower-case, so 'P' gives an empty text like any other unknown
    /// character.
    /// </summary>
    static string pieceLetter(char c) => c switch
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
