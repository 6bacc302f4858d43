using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.GameEnd;
using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game;

/// <summary>Finishing a move: check, mate, stalemate, repetition, counters, the saved game and the end of a game.</summary>
public sealed class MoveCompletion : GamePart
{
    public MoveCompletion(mainScript game) : base(game) { }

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
        var cm = game.session.rules;
        game.pieces.completeStepPresentation();
        takeFinishedStep(cm);
        if (cm.movesToDo.Length > 0)
        {
            game.pieces.startPieceMovement();
            return;
        }

        cm.isMoving = false;
        game.pieces.bCurrentlyAnimMoving = false;
        game.board.selectedPieceAt = "";

        noteCheck(cm);
        game.clocks.moveMade(cm.curMovingSide == TURN.PLAYER_1 ? TURN.PLAYER_2 : TURN.PLAYER_1);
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
        if (game.session.modeType == MODE_TYPE.TWO_PLAYER)
            game.session.waitingForMove = lastStepOfMove;
        else
            game.session.waitingForMove = cm.humanPlayerSide == cm.curMovingSide;

        int stepLength = cm.movesToDo.Length > 4 && cm.movesToDo[4] == '[' ? 7 : 4;
        cm.movesToDo = cm.movesToDo.Length > stepLength ? cm.movesToDo.Substring(stepLength) : "";

        game.pieces.pieceToGoOut = null;
        game.pieces.pieceGoingOutInnerMeshTrans = null;
        if (game.session.waitingForMove && game.settings.undoOptionEnabled && !game.online.active)
            game.captured.setUndoButtonVisible(true);
    }

    /// <summary>A check: its marker, its sound and the counter of the side that gave it.</summary>
    private void noteCheck(ChessManager cm)
    {
        bool whiteInCheck = cm.isCheckToKing("w");
        if (!whiteInCheck && !cm.isCheckToKing("b")) return;
        game.board.showCheckIndicator();
        game.sound.playSoundFX(game.sound.kingCheckSound, 1f);
        var stats = game.statistics;
        if (whiteInCheck == game.session.player1PlaysWhite) stats.raiseCounter(ref stats.totalCheckByOpponent, nameof(Statistics.totalCheckByOpponent));
        else stats.raiseCounter(ref stats.totalCheckToOpponent, nameof(Statistics.totalCheckToOpponent));
    }

    /// <summary>The game goes on: the unfinished game is saved with White to move, then a person or the computer moves.</summary>
    private void passTurn(ChessManager cm, string fen)
    {
        game.records.recordPosition();
        game.session.determineCurTurn();
        // An online game lives on the service; it is not continued as a local game.
        if (cm.curMovingSide == TURN.PLAYER_1 && !game.online.active)
            game.persistence.saveCurrentGame();
        if (!game.session.waitingForMove)
        {
            game.computer.sendRequestToAI();
            return;
        }
        game.computer.fenBeforeAIMove = fen;
        game.dialogs.hideBlinkingText();
        if (game.session.modeType == MODE_TYPE.TWO_PLAYER)
            game.turnFade.startTurnSwitchFadeEffect();
    }

    /// <summary>
    /// Ends the game with its verdict: the announcement, then the game-over screen once it is gone; counters and
    /// the high-score total. Moves on the board, a fallen flag, a resignation and an agreed draw all end here.
    /// </summary>
    public void endGame(GameEndVerdict verdict)
    {
        game.session.bGameOver = true;
        endReason = verdict.Reason;
        gameWasDraw = verdict.IsDraw;
        if (!gameWasDraw)
            gameWinner = (verdict.Winner == 'w') == game.session.player1PlaysWhite ? TURN.PLAYER_1 : TURN.PLAYER_2;
        else
            game.statistics.raiseCounter(ref game.statistics.totalDraws, nameof(Statistics.totalDraws));
        string resultText = verdict.Text;
        game.records.recordEnd();
        game.session.scheduledFunctionAfterNotif = nameof(mainScript.gameCompleteEvent);
        game.dialogs.showNotification(resultText, 4f);
        game.persistence.deleteLastSavedGame();
        game.dialogs.hideBlinkingText();
        game.captured.setUndoButtonVisible(false);
        bool player1Won = !gameWasDraw && gameWinner == TURN.PLAYER_1;
        var stats = game.statistics;
        switch (game.session.modeType)
        {
            case MODE_TYPE.TWO_PLAYER:
            case MODE_TYPE.SINGLE_PLAYER when game.online.active:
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
        game.highScores.submitWonGamesToHighScores();
    }

    public void gameCompleteEvent()
    {
        game.session.bGameOver = true;
        if (game.session.modeType == MODE_TYPE.SOLO)
        {
            game.screens.switchScreen(SCREEN.GameOverSolo);
            setText("Canvas/AllParent/GameOverSolo/Title", "GAME OVER");
            setText("Canvas/AllParent/GameOverSolo/BG/Group/ScoreText", scoreValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
            setText("Canvas/AllParent/GameOverSolo/BG/Group/ScoreBestText", "");
            Invoke(nameof(mainScript.playGameWinSoundInvoke), 0.3f);
        }
        else
        {
            game.screens.switchScreen(SCREEN.GameOver);
            fillGameOverScreen();
        }
        game.statistics.saveCommonStats();
        game.dialogs.blurGameView(true);
    }

    void fillGameOverScreen()
    {
        for (int p = 0; p < 2; p++)
        {
            var slot = Scene.Find(ScenePaths.Screen(SCREEN.GameOver, "BG/Group/") + p);
            if (slot == null) continue;
            var img = slot.GetComponent<UiImage>();
            var avatar = game.players.avatarPicture(p);
            if (img != null && avatar != null) img.Picture = avatar;
            var name = slot.Find("Text")?.GetComponent<UiText>();
            if (name != null) name.Text = PlayerSetup.shortName(game.session.playerNames[p]);
        }
        var winner = Scene.Find(ScenePaths.Screen(SCREEN.GameOver, "BG/Group/WinnerParent"));
        var drawText = Scene.Find(ScenePaths.Screen(SCREEN.GameOver, "BG/Group/DrawText"));
        if (gameWasDraw)
        {
            setText("Canvas/AllParent/GameOver/Title", endReason == GameEndReason.Stalemate ? "STALEMATE" : endReasonTitle());
            drawText?.SetActive(true);
            winner?.SetActive(false);
        }
        else
        {
            setText("Canvas/AllParent/GameOver/Title", endReason == GameEndReason.Checkmate ? "GAME COMPLETE" : endReasonTitle());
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

    /// <summary>The game-over title for the way the game ended: its announcement, in capitals.</summary>
    string endReasonTitle()
    {
        char winnerColour = (gameWinner == TURN.PLAYER_1) == game.session.player1PlaysWhite ? 'w' : 'b';
        return new GameEndVerdict(endReason, gameWasDraw ? '\0' : winnerColour).Text.ToUpperInvariant();
    }

    /// <summary>Sets the text of an interface element, whether the text sits on the element or inside it.</summary>
    void setText(string path, string text)
    {
        var o = Scene.Find(path);
        var t = o?.GetComponent<UiText>() ?? o?.GetComponentInChildren<UiText>(true);
        if (t != null) t.Text = text;
    }

    public void playGameWinSoundInvoke() => game.sound.playSoundFX(game.sound.gameWinSound, 1f);

    public void playPromoteSoundInvoke() => game.sound.playSoundFX(game.sound.promoteSound, 0.8f);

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
