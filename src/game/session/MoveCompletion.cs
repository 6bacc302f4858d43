using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Online;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Records;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.GameEnd;

namespace Kestrin.Chess.Game.Session;

/// <summary>Finishing a move: check, mate, stalemate, repetition, counters, the saved game and the end of a game.</summary>
public sealed class MoveCompletion(Component host, BoardInput board, GameClock clocks, ComputerTurn computer,
    Dialogs dialogs, HighScoresLink highScores, OnlineMatch online, PiecePresentation pieces, PlayerSetup players,
    ScreenRouter screens, GameSettings settings, GameSound sound, Statistics statistics,
    TurnSwitchFade turnFade) : GamePart(host)
{
    private CapturedPieces captured = null!;
    private Persistence persistence = null!;
    private GameRecords records = null!;
    private GameSession session = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(CapturedPieces captured, Persistence persistence, GameRecords records, GameSession session)
    {
        this.captured = captured;
        this.persistence = persistence;
        this.records = records;
        this.session = session;
    }

    /// <summary>Seconds from the end of a game (the final move's landing) to the end card.</summary>
    public const float EndCardDelay = 1.5f;
    /// <summary>How long the result stays over the board; the card comes long before, VIEW BOARD shows it again.</summary>
    const float ResultBannerSeconds = 30f;

    public TURN gameWinner = TURN.PLAYER_1;
    public bool gameWasDraw;
    public int repeatCountTFR;
    /// <summary>Why the last game ended; <see cref="GameEndReason.None"/> while one is being played.</summary>
    public GameEndReason endReason;
    /// <summary>The positions of the game so far and the half-move clock, for repetition and the move limit.</summary>
    public readonly GameHistory history = new();
    public int scoreValue;

    /// <summary>
    /// The end of one movement step: the next queued step (a castling rook) is played, or the move is complete
    /// and the position is judged, the counters and the saved game are brought up to date and the turn passes.
    /// </summary>
    public void onMoveComplete()
    {
        var cm = session.rules;
        pieces.completeStepPresentation();
        takeFinishedStep(cm);
        if (cm.movesToDo.Length > 0)
        {
            pieces.startPieceMovement();
            return;
        }

        cm.isMoving = false;
        pieces.bCurrentlyAnimMoving = false;
        board.selectedPieceAt = "";
        // The game ended (a resignation, an agreed draw) while this move was still moving: its result is
        // stored and stays; the move itself is already in the record.
        if (session.bGameOver) return;

        noteCheck(cm);
        clocks.moveMade(cm.curMovingSide == TURN.PLAYER_1 ? TURN.PLAYER_2 : TURN.PLAYER_1);
        history.Record(cm);
        repeatCountTFR = history.Occurrences;
        var verdict = GameEndJudge.Judge(cm, history);
        if (verdict.IsOver) endGame(verdict);
        else passTurn(cm, cm.getFEN());
    }

    /// <summary>Drops the finished step from the movement queue and says whether a person moves next.</summary>
    private void takeFinishedStep(ChessManager cm)
    {
        bool lastStepOfMove = cm.movesToDo.Length <= 7;
        if (session.modeType == MODE_TYPE.TWO_PLAYER)
            session.waitingForMove = lastStepOfMove;
        else
            session.waitingForMove = cm.humanPlayerSide == cm.curMovingSide;

        int stepLength = cm.movesToDo.Length > 4 && cm.movesToDo[4] == '[' ? 7 : 4;
        cm.movesToDo = cm.movesToDo.Length > stepLength ? cm.movesToDo.Substring(stepLength) : "";

        pieces.pieceToGoOut = null;
        pieces.pieceGoingOutInnerMeshTrans = null;
        if (session.waitingForMove && settings.undoOptionEnabled && !online.active)
            captured.setUndoButtonVisible(true);
    }

    /// <summary>A check: its marker, its sound and the counter of the side that gave it.</summary>
    private void noteCheck(ChessManager cm)
    {
        bool whiteInCheck = cm.isCheckToKing("w");
        if (!whiteInCheck && !cm.isCheckToKing("b")) return;
        board.showCheckIndicator();
        sound.playSoundFX(sound.kingCheckSound, 1f);
        var stats = statistics;
        if (whiteInCheck == session.player1PlaysWhite) stats.raiseCounter(ref stats.totalCheckByOpponent, nameof(Statistics.totalCheckByOpponent));
        else stats.raiseCounter(ref stats.totalCheckToOpponent, nameof(Statistics.totalCheckToOpponent));
    }

    /// <summary>The game goes on: the unfinished game is saved with White to move, then a person or the computer moves.</summary>
    private void passTurn(ChessManager cm, string fen)
    {
        records.recordPosition();
        session.determineCurTurn();
        // An online game lives on the service; it is not continued as a local game.
        if (cm.curMovingSide == TURN.PLAYER_1 && !online.active)
            persistence.saveCurrentGame();
        if (!session.waitingForMove)
        {
            computer.sendRequestToAI();
            return;
        }
        computer.fenBeforeAIMove = fen;
        dialogs.hideBlinkingText();
        if (session.modeType == MODE_TYPE.TWO_PLAYER && !session.gameLeft)
            turnFade.startTurnSwitchFadeEffect();
    }

    /// <summary>
    /// Ends the game with its verdict: the announcement, then the game-over screen once it is gone; counters and
    /// the high-score total. Moves on the board, a fallen flag, a resignation and an agreed draw all end here.
    /// </summary>
    public void endGame(GameEndVerdict verdict)
    {
        session.bGameOver = true;
        endReason = verdict.Reason;
        gameWasDraw = verdict.IsDraw;
        if (!gameWasDraw)
            gameWinner = (verdict.Winner == 'w') == session.player1PlaysWhite ? TURN.PLAYER_1 : TURN.PLAYER_2;
        else
            statistics.raiseCounter(ref statistics.totalDraws, nameof(Statistics.totalDraws));
        records.recordEnd();
        // The result goes over the final position at once; the card follows shortly, with the board sharp behind it.
        session.scheduledFunctionAfterNotif = "";
        dialogs.showNotification(verdict.Text, ResultBannerSeconds);
        CancelInvoke(nameof(mainScript.gameCompleteEvent));
        Invoke(nameof(mainScript.gameCompleteEvent), EndCardDelay);
        persistence.deleteLastSavedGame();
        dialogs.hideBlinkingText();
        captured.setUndoButtonVisible(false);
        bool player1Won = !gameWasDraw && gameWinner == TURN.PLAYER_1;
        var stats = statistics;
        switch (session.modeType)
        {
            case MODE_TYPE.TWO_PLAYER:
            case MODE_TYPE.SINGLE_PLAYER when online.active:
                Invoke(nameof(mainScript.playGameWinSoundInvoke), 0.2f);
                stats.raiseCounter(ref stats.totalGamesPlayedVsHuman, nameof(Statistics.totalGamesPlayedVsHuman));
                if (player1Won) stats.raiseCounter(ref stats.totalGamesWonVsHuman, nameof(Statistics.totalGamesWonVsHuman));
                break;
            case MODE_TYPE.SINGLE_PLAYER:
                if (player1Won)
                {
                    Invoke(nameof(mainScript.playGameWinSoundInvoke), 0.2f);
                    stats.raiseCounter(ref stats.totalGamesWonVsCPU, nameof(Statistics.totalGamesWonVsCPU));
                }
                stats.raiseCounter(ref stats.totalGamesPlayedVsCPU, nameof(Statistics.totalGamesPlayedVsCPU));
                break;
        }
        highScores.submitWonGamesToHighScores();
    }

    public void gameCompleteEvent()
    {
        session.bGameOver = true;
        if (session.modeType == MODE_TYPE.SOLO)
        {
            screens.switchScreen(SCREEN.GameOverSolo);
            setText("Canvas/AllParent/GameOverSolo/Title", "GAME OVER");
            setText("Canvas/AllParent/GameOverSolo/BG/Group/ScoreText", scoreValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
            setText("Canvas/AllParent/GameOverSolo/BG/Group/ScoreBestText", "");
            Invoke(nameof(mainScript.playGameWinSoundInvoke), 0.3f);
        }
        else
        {
            screens.switchScreen(SCREEN.GameOver);
            fillGameOverScreen();
        }
        statistics.saveCommonStats();
        dialogs.blurGameView(false);
        forgetFinalPosition();
    }

    /// <summary>VIEW BOARD on the end card: the final position with its result, to look at and turn; RESULT or the back key return to the card.</summary>
    public bool viewingFinalPosition { get; private set; }

    public void viewFinalPosition()
    {
        if (!session.bGameOver || session.modeType == MODE_TYPE.SOLO) return;
        viewingFinalPosition = true;
        showFinalPositionButtons(true);
        screens.switchScreen(SCREEN.InGame);
        dialogs.showNotification(currentVerdict.Text, ResultBannerSeconds);
    }

    public void backToEndCard()
    {
        if (!viewingFinalPosition) return;
        viewingFinalPosition = false;
        showFinalPositionButtons(false);
        dialogs.hideNotificationBanner();
        screens.switchScreen(SCREEN.GameOver);
    }

    SceneObject? resultButton => _resultButton ??= Scene.Find(ScenePaths.Screen(SCREEN.InGame, "ResultBtn"));
    SceneObject? _resultButton;
    SceneObject? hintButton => _hintButton ??= Scene.Find(ScenePaths.Screen(SCREEN.InGame, "HintBtn"));
    SceneObject? _hintButton;

    /// <summary>
    /// Over the final position BACK TO RESULT stands where a hint, with nothing left to play, would be useless.
    /// An online game has no hints at all.
    /// </summary>
    void showFinalPositionButtons(bool finalPosition)
    {
        resultButton?.SetActive(finalPosition);
        hintButton?.SetActive(!finalPosition && !online.active);
    }

    /// <summary>A new game: the button back to the last game's card goes.</summary>
    public void forgetFinalPosition()
    {
        viewingFinalPosition = false;
        showFinalPositionButtons(false);
    }

    /// <summary>How the last game ended, as it was judged.</summary>
    GameEndVerdict currentVerdict
    {
        get
        {
            char winnerColour = (gameWinner == TURN.PLAYER_1) == session.player1PlaysWhite ? 'w' : 'b';
            return new GameEndVerdict(endReason, gameWasDraw ? '\0' : winnerColour);
        }
    }

    void fillGameOverScreen()
    {
        for (int p = 0; p < 2; p++)
        {
            var slot = Scene.Find(ScenePaths.Screen(SCREEN.GameOver, "BG/Group/") + p);
            if (slot == null) continue;
            var img = slot.GetComponent<UiImage>();
            var avatar = players.avatarPicture(p);
            if (img != null && avatar != null) img.Picture = avatar;
            var name = slot.Find("Text")?.GetComponent<UiText>();
            if (name != null) name.Text = PlayerSetup.shortName(session.playerNames[p]);
        }
        var winner = Scene.Find(ScenePaths.Screen(SCREEN.GameOver, "BG/Group/WinnerParent"));
        var drawText = Scene.Find(ScenePaths.Screen(SCREEN.GameOver, "BG/Group/DrawText"));
        setText("Canvas/AllParent/GameOver/Title", currentVerdict.Title);
        if (gameWasDraw)
        {
            drawText?.SetActive(true);
            winner?.SetActive(false);
        }
        else
        {
            drawText?.SetActive(false);
            if (winner != null)
            {
                winner.SetActive(true);
                var under = Scene.Find(ScenePaths.Screen(SCREEN.GameOver, "BG/Group/") + (int)gameWinner);
                var wr = winner.GetComponent<UiRect>();
                var ur = under?.GetComponent<UiRect>();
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
        var o = Scene.Find(path);
        var t = o?.GetComponent<UiText>() ?? o?.GetComponentInChildren<UiText>(true);
        if (t != null) t.Text = text;
    }

    public void playGameWinSoundInvoke() => sound.playSoundFX(sound.gameWinSound, 1f);

    public void playPromoteSoundInvoke() => sound.playSoundFX(sound.promoteSound, 0.8f);

    /// <summary>Clock text m:ss.</summary>
    public static string formatInGameTime(int curTime)
    {
        int minutes = curTime / 60;
        int seconds = curTime % 60;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return minutes.ToString(inv) + ":" + (seconds < 10 ? "0" : "") + seconds.ToString(inv);
    }

    public void updateScore(int val)
    {
        scoreValue = val;
        var label = Scene.Find(ScenePaths.Screen(SCREEN.InGame, "GuiScoreDisplay"));
        var text = label?.GetComponent<UiText>() ?? label?.GetComponentInChildren<UiText>(true);
        if (text != null) text.Text = val.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
