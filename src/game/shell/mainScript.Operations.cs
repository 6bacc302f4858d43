/*
 * Offers the controller's public operations and passes each call to the part that owns the job, so
 * the rules and the state sit in the parts and not here. The few operations that do more than
 * forward are setReviewBudget, which clamps its value, and waitForComputerSearch and
 * waitForBackgroundReadings, which each cover two parts. The parts must be built and connected
 * before an operation is called, which the controller's constructor sees to. Callers rely on the
 * names, so a renamed operation can compile and still leave a caller without its target.
 */
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

// The controller's operations by their names: buttons, timers, questions and scripted runs call these, and
// each hands over to the part that does the work.
public sealed partial class mainScript
{
    // CameraRig
    public void cameraBtnHoldTimerInvoke() => cameraRig.cameraBtnHoldTimerInvoke();
    public void cameraBtnOnPointerDown() => cameraRig.cameraBtnOnPointerDown();
    public void cameraBtnOnPointerUp() => cameraRig.cameraBtnOnPointerUp();
    public void cameraSwitchMode(CAMERA_MODE val) => cameraRig.cameraSwitchMode(val);
    public void onClickCameraBtn() => cameraRig.onClickCameraBtn();
    /// <summary>
    /// The three flags have the same type and go by position, so two swapped in a call would
    /// compile and quietly do the wrong thing; keep the order equal to the camera part's.
    /// </summary>
    public void resetCueAndCamDirection(bool withAnim, bool alsoResetZoom, bool alsoRotY) => cameraRig.resetCueAndCamDirection(withAnim, alsoResetZoom, alsoRotY);

    // DevConsole
    public void onClickConsoleBtn() => console.onClickConsoleBtn();
    public void onClickConsoleEnter() => console.onClickConsoleEnter();

    // StoreLinks
    public void RateUs() => storeLinks.RateUs();
    public void MoreGames() => storeLinks.MoreGames();

    // ScreenRouter
    public void switchScreen(SCREEN targetScreen) => screens.switchScreen(targetScreen);
    /// <summary>
    /// The action is a string, so a misspelt one still compiles.
    /// </summary>
    public void doThisAfterAnim(string action) => screens.doThisAfterAnim(action);
    public void switchToPrevScreen() => screens.switchToPrevScreen();
    public void gameNameIn() => screens.gameNameIn();
    public void gameNameOut() => screens.gameNameOut();

    // HighScoresLink
    public void goToHighScores() => highScores.goToHighScores();

    // PlayerSetup
    public void applyPlayerNamesInputData() => players.applyPlayerNamesInputData();
    public void goToSelectAvatar(int val) => players.goToSelectAvatar(val);
    /// <summary>
    /// The value goes on as the float it arrives as; no rounding happens on this side.
    /// </summary>
    public void onAILevelSliderValueChange(float val) => players.onAILevelSliderValueChange(val);
    public void onAvatarSelected(int val) => players.onAvatarSelected(val);
    public void onClickStartIfNamed() => players.onClickStartIfNamed();
    public void onPlayerColorSelected() => players.onPlayerColorSelected();
    /// <summary>
    /// Each of the two names has its own operation, because the change brings only the new text and
    /// not whose name it is.
    /// </summary>
    public void onPlayerNameInputChange1(string val) => players.onPlayerNameInputChange1(val);
    public void onPlayerNameInputChange2(string val) => players.onPlayerNameInputChange2(val);
    public void onToPromoteSliderValueChange(float val) => players.onToPromoteSliderValueChange(val);

    // Customization
    public void goToCustomize() => customization.goToCustomize();
    public void onBoardNumberingToggle(bool val) => customization.onBoardNumberingToggle(val);
    public void onClickBoardBorderSelection() => customization.onClickBoardBorderSelection();
    public void onClickChangePiecesTexture() => customization.onClickChangePiecesTexture();
    public void onClickCheckersSelection() => customization.onClickCheckersSelection();
    public void onClickTableSelection() => customization.onClickTableSelection();
    public void onTableExtrasEnabledToggle(bool val) => customization.onTableExtrasEnabledToggle(val);

    // GameSound
    public void playButtonClickSound() => sound.playButtonClickSound();
    /// <summary>
    /// The clip may be null and is handed on as it is, so a caller need not test it first to
    /// satisfy the signature.
    /// </summary>
    public void playSoundFX(AudioClip? sClip, float vol) => sound.playSoundFX(sClip, vol);
    public void setMenuMusicVol(float val) => sound.setMenuMusicVol(val);

    // Dialogs
    public void askCloseGame() => dialogs.askCloseGame();
    public void askQuitGame() => dialogs.askQuitGame();
    public void askResetGame() => dialogs.askResetGame();
    /// <summary>
    /// Goes to the dialogs part, which holds the statistics part through connect;
    /// callbackResetStats below is the operation that clears the figures.
    /// </summary>
    public void askResetStats() => dialogs.askResetStats();
    public void askRestartGame() => dialogs.askRestartGame();
    public void hideBlinkingText() => dialogs.hideBlinkingText();
    public void messageBoxOk(string msg, Action? callback1) => dialogs.messageBoxOk(msg, callback1);
    /// <summary>
    /// Either callback may be null, but the array of button texts may not.
    /// </summary>
    public void messageBoxCancelYes(string msg, Action? callback1, Action? callback2, string[] btnsText) => dialogs.messageBoxCancelYes(msg, callback1, callback2, btnsText);
    public void messageBoxOnCancel() => dialogs.messageBoxOnCancel();
    public void messageBoxOnYes() => dialogs.messageBoxOnYes();
    public void showBlinkingText(string val) => dialogs.showBlinkingText(val);
    public void showNotification(string msg, float timeout) => dialogs.showNotification(msg, timeout);
    public void blurGameView(bool val) => dialogs.blurGameView(val);

    // GameSession
    public void chessInit() => session.chessInit();
    /// <summary>
    /// New and continued games share this one entry, and only the flag tells the session part which
    /// of them is meant.
    /// </summary>
    public void startNewGame(bool isContinue) => session.startNewGame(isContinue);
    public void onClickStartGameBtn() => session.onClickStartGameBtn();
    public void StartBtnn() => session.StartBtnn();
    public void onClickPlayAgainBtn() => session.onClickPlayAgainBtn();
    public void onClickContinueBtn() => session.onClickContinueBtn();
    public void justDoOneSessionContinue() => session.justDoOneSessionContinue();
    public void showContinueNotifInvoke() => session.showContinueNotifInvoke();
    public void setGameMode(GAME_MODE val) => session.setGameMode(val);
    public void setModeType(MODE_TYPE val) => session.setModeType(val);
    public void doToss() => session.doToss();
    public void gameStartAfterToss() => session.gameStartAfterToss();
    public void onNotificationComplete() => session.onNotificationComplete();
    public void determineCurTurn() => session.determineCurTurn();
    public void moveNextStep() => session.moveNextStep();

    // Navigation
    public void backButtonFunctions() => navigation.backButtonFunctions();
    public void pauseGameFunction() => navigation.pauseGameFunction();
    public void pauseUnpauseGame() => navigation.pauseUnpauseGame();
    public void onClickResumeBtn() => navigation.onClickResumeBtn();
    public void quitToMainMenu() => navigation.quitToMainMenu();
    public void askToRate() => navigation.askToRate();
    /// <summary>
    /// Acts through the navigation part with no question asked here. The asking operation,
    /// askCloseGame, goes to the dialogs part, which is handed navigation when the parts are
    /// connected.
    /// </summary>
    public void callbackCloseGame() => navigation.callbackCloseGame();
    public void callbackQuit() => navigation.callbackQuit();
    /// <summary>
    /// Resigning and offering a draw stand among the navigation operations but belong to the
    /// concession part, so changes to them go there.
    /// </summary>
    public void askResign() => concession.askResign();
    public void offerDraw() => concession.offerDraw();
    public void callbackRestart() => navigation.callbackRestart();
    public void callbackResetGame() => navigation.callbackResetGame();
    public void switchRulesGroup(int val) => navigation.switchRulesGroup(val);

    // ComputerTurn
    public void sendRequestToAI() => computer.sendRequestToAI();
    public void callbackEngineAnswer() => computer.callbackEngineAnswer();
    /// <summary>
    /// Covers two searches under one name: the computer's move and the hint. A caller that went to
    /// the computer part directly would leave the hint's search out.
    /// </summary>
    public void waitForComputerSearch()
    {
        computer.waitForComputerSearch();
        hint.waitForHintSearch();
    }
    public void onClickHint() => hint.onClickHint();
    public void reviewFinishedGame() => review.reviewFinishedGame();
    public void reviewReplayedGame() => review.reviewReplayedGame();
    /// <summary>
    /// Also done when the scene ends, where OnDestroy calls the review part directly and not
    /// through this operation.
    /// </summary>
    public void cancelReview() => review.cancel();
    /// <summary>For scripted runs: the thinking time a position of the next review, in milliseconds.</summary>
    public void setReviewBudget(int milliseconds) => review.budget = TimeSpan.FromMilliseconds(Math.Clamp(milliseconds, 10, 600_000));
    /// <summary>For scripted and test runs: waits until a running review has ended and is shown.</summary>
    public void waitForReview() => review.waitForReview();
    /// <summary>
    /// Reaches through the computer part to its opponentChoice, the same object that the frame tick
    /// updates.
    /// </summary>
    public void waitForEngineCheck() => computer.opponentChoice.WaitForCheck();

    // Statistics
    public void saveCommonStats() => statistics.saveCommonStats();
    /// <summary>
    /// Clears the fields and the stored keys at once, with no question and no way back; a button
    /// that should ask first belongs on askResetStats.
    /// </summary>
    public void callbackResetStats() => statistics.callbackResetStats();

    // GameSettings
    public void goToSettings() => settings.goToSettings();
    public void onSoundEnabledToggle(bool val) => settings.onSoundEnabledToggle(val);
    public void onMusicSliderValueChange(float val) => settings.onMusicSliderValueChange(val);
    public void onFullscreenToggle(bool val) => settings.onFullscreenToggle(val);
    public void onTurnOrientationToggle(bool val) => settings.onTurnOrientationToggle(val);
    public void onShowLegalMovesToggle(bool val) => settings.onShowLegalMovesToggle(val);
    public void onShowLastMoveToggle(bool val) => settings.onShowLastMoveToggle(val);
    public void onCameraLockToggle(bool val) => settings.onCameraLockToggle(val);
    public void onUndoEnabledToggle(bool val) => settings.onUndoEnabledToggle(val);
    public void switchSettingsGroup(int val) => settings.switchSettingsGroup(val);

    // CapturedPieces
    public void undoMove() => captured.undoMove();

    // MoveCompletion
    public void onMoveComplete() => completion.onMoveComplete();
    public void gameCompleteEvent() => completion.gameCompleteEvent();
    /// <summary>
    /// The part's method has another name here and in the next operation, so a search for the
    /// operation's name alone does not lead to the code that does the work.
    /// </summary>
    public void onClickViewBoard() => completion.viewFinalPosition();
    public void onClickBackToResult() => completion.backToEndCard();
    public void playGameWinSoundInvoke() => completion.playGameWinSoundInvoke();
    public void playPromoteSoundInvoke() => completion.playPromoteSoundInvoke();
    public void updateScore(int val) => completion.updateScore(val);

    // BoardInput
    public void onPromoteAskChoosen(int val) => board.onPromoteAskChoosen(val);
    /// <summary>
    /// The square travels as text; this side neither parses nor checks it.
    /// </summary>
    public void tapBoardSquare(string square) => board.tapBoardSquare(square);

    // Persistence
    public void loadSavedData() => persistence.loadSavedData();
    public void savePlayersData() => persistence.savePlayersData();
    public void saveSettings() => persistence.saveSettings();
    public void saveCustomize() => persistence.saveCustomize();
    /// <summary>
    /// Needs no position from the caller, because the persistence part was handed the board, clocks
    /// and completion when built and the session when connected.
    /// </summary>
    public void saveCurrentGame() => persistence.saveCurrentGame();
    public void deleteLastSavedGame() => persistence.deleteLastSavedGame();

    // TurnSwitchFade
    public void startTurnSwitchFadeEffect() => turnFade.startTurnSwitchFadeEffect();
    public void turnSwitchFadeInInvoke() => turnFade.turnSwitchFadeInInvoke();
    public void turnSwitchFadeOutInvoke() => turnFade.turnSwitchFadeOutInvoke();

    // GameRecords
    public void showSavingNoteInvoke() => records.showSavingNoteInvoke();

    /// <summary>Blocks until a game brought in and the GAMES list have been read, so a scripted run repeats exactly.</summary>
    public void waitForBackgroundReadings()
    {
        // The imported game and the GAMES list are read separately, so both waits are needed; with
        // one left out, a scripted run could go on before the other reading is done.
        records.waitForImport();
        gamesScreen.waitForEntries();
    }
}
