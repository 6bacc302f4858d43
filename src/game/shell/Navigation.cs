using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Online;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Platform;
using GameClock = Kestrin.Chess.Game.Session.GameClock;

namespace Kestrin.Chess.Game.Shell;

/// <summary>The back key, pause and resume, the way back to the main menu and the rules pages.</summary>
public sealed class Navigation(Component host, BoardInput board, CameraRig cameraRig, GameClock clocks,
    MoveCompletion completion, ComputerTurn computer, GameConcession concession, Dialogs dialogs,
    HighScoresLink highScores, OnlineMatch online, Persistence persistence, PiecePresentation pieces,
    ScreenRouter screens, GameSession session, GameSettings settings, GameSound sound,
    Statistics statistics) : GamePart(host)
{
    public string pauseStatsText = "";
    public SceneObject? continueBtnObj;
    public SceneObject? highScoresBadgeObj;
    public SceneObject? closeBtnObj;

    /// <summary>True while the promotional panel is open; the back key closes it first.</summary>
    public bool promoPanelOpen;
    public SceneObject? promoPanelObj;

    public SceneObject?[] rulesGroupObjs = new SceneObject?[5];
    public SceneObject?[] rulesTabBtnObjs = new SceneObject?[5];
    public SceneObject? rulesSelectedArrowObj;

    public void findObjects()
    {
        continueBtnObj = Scene.Find(ScenePaths.Screen(SCREEN.MainMenu, "ButtonsParent/Contents/ContinueBtn"));
        highScoresBadgeObj = Scene.Find(ScenePaths.Screen(SCREEN.MainMenu, "HighScoresBtn/Badge"));
        closeBtnObj = Scene.Find(ScenePaths.Screen(SCREEN.MainMenu, "CloseBtn"));
        // The badge invites to a top ten; without a server there is none to join.
        if (string.IsNullOrEmpty(session.playerNames[0]) || !highScores.serverConfigured) highScoresBadgeObj?.SetActive(false);
        closeBtnObj?.SetActive(false);
        showContinueButton();

        for (int i = 0; i < rulesGroupObjs.Length; i++)
        {
            rulesGroupObjs[i] = Scene.Find(ScenePaths.Screen(SCREEN.Rules, "BG/Group" + i));
            rulesTabBtnObjs[i] = Scene.Find(ScenePaths.Screen(SCREEN.Rules, "BG/TabGroup/TabBtn" + i));
        }
        rulesSelectedArrowObj = Scene.Find(ScenePaths.Screen(SCREEN.Rules, "BG/TabGroup/TabBtn0/SelectedArrow"));
        switchRulesGroup(0);

        promoPanelObj = Scene.Find(ScenePaths.PromoPanel);
        promoPanelObj?.SetActive(false);
        promoPanelObj?.GetComponent<rateGameMsgScript>()?.disableMessage();
    }

    public void showContinueButton() => continueBtnObj?.SetActive(persistence.sgSavedGameExists);

    /// <summary>Resume button of the pause screen: the same as the back key there.</summary>
    public void onClickResumeBtn()
    {
        screens.switchScreen(SCREEN.InGame);
        screens.doThisAfterAnim(nameof(mainScript.pauseUnpauseGame));
    }

    /// <summary>The back key: an open panel closes first; otherwise the screen shown decides where it leads.</summary>
    public void backButtonFunctions()
    {
        if (closeOpenPanel()) return;
        screens.top.back();
    }

    /// <summary>Closes the promotional panel or the rating prompt, whichever is open; false when neither is.</summary>
    private bool closeOpenPanel()
    {
        var promo = Scene.FindComponent<newGamePromo>();
        if (promo != null && promo.promoActive)
        {
            promo.onClickMoreGamesClose();
            return true;
        }
        if (!promoPanelOpen) return false;
        promoPanelOpen = false;
        promoPanelObj?.SetActive(false);
        return true;
    }

    /// <summary>The help screen is not shown again; a game whose announcement has not come yet gets it a second later.</summary>
    public void leaveHelp()
    {
        session.showHelpScreen = false;
        if (!session.tossDone)
        {
            CancelInvoke(nameof(mainScript.doToss));
            Invoke(nameof(mainScript.doToss), 1f);
        }
        screens.switchScreen(session.bGamePaused ? SCREEN.Pause : SCREEN.InGame);
    }

    /// <summary>Back from a screen that both the pause screen and the main menu open: to the pause screen while a game is paused.</summary>
    public void toPauseOrMainMenu()
    {
        if (session.bGamePaused) screens.switchScreen(SCREEN.Pause);
        else screens.switchScreenWithTitle(SCREEN.MainMenu);
    }

    public void pauseGameFunction()
    {
        // Over the final position the pause button leads back to the end card.
        if (completion.viewingFinalPosition)
        {
            completion.backToEndCard();
            return;
        }
        pauseStatsText = "";
        if (session.modeType != MODE_TYPE.SOLO)
        {
            pauseStatsText = "Current Turn:  " + session.playerNames[session.currentTurn == TURN.PLAYER_2 ? 1 : 0];
            if (session.modeType == MODE_TYPE.SINGLE_PLAYER && !online.active)
            {
                pauseStatsText += "\nDifficulty:  " + session.strengthName;
            }
            pauseStatsText += clocks.pauseLine();
        }
        concession.showPauseChoices();
        screens.switchScreen(SCREEN.Pause);
        pauseUnpauseGame();
    }

    public void pauseUnpauseGame()
    {
        session.bGamePaused = !session.bGamePaused;
        if (session.bGamePaused)
        {
            dialogs.blurGameView(true);
            Scene.Clock.TimeScale = 0f;
        }
        else
        {
            if (settings.cameraLockEnabled) cameraRig.resetCueAndCamDirection(true, true, true);
            dialogs.blurGameView(false);
            Scene.Clock.TimeScale = 1f;
        }
    }

    public void quitToMainMenu()
    {
        if (!session.bGameOver) statistics.saveCommonStats();
        online.leave();
        // A search still running or an answer still on its delay is dropped; continuing asks again.
        computer.abandonComputerTurn();
        CancelInvoke(nameof(mainScript.callbackEngineAnswer));
        session.gameLeft = true;
        session.bGamePaused = false;
        session.bGameOver = false;
        Scene.Clock.TimeScale = 1f;
        persistence.loadNow(PreferenceKeys.PlayerName2);
        cameraRig.cameraSwitchMode(CAMERA_MODE.MAIN_MENU);
        pieces.activate_2d_3d("3d");
        dialogs.hideBlinkingText();
        CancelInvoke(nameof(mainScript.doToss));
        CancelInvoke(nameof(mainScript.showContinueNotifInvoke));
        CancelInvoke(nameof(mainScript.turnSwitchFadeInInvoke));
        CancelInvoke(nameof(mainScript.turnSwitchFadeOutInvoke));
        sound.setMenuMusicVol(1f);
        dialogs.blurGameView(false);
        board.destroyAllIndicators();
        completion.forgetFinalPosition();
        screens.switchScreen(SCREEN.MainMenu);
        screens.gameNameTargetPos = 0f;
        continueBtnObj?.SetActive(persistence.sgSavedGameExists);
        askToRate();
    }

    /// <summary>Hook of the rating prompt; the prompt itself arrives with the online extras.</summary>
    public void askToRate()
    {
    }

    public void callbackCloseGame() => Scene.Services.App.Quit();

    public void callbackQuit() => quitToMainMenu();

    public void callbackRestart() => session.startNewGame(false);

    public void callbackResetGame()
    {
        Scene.Services.Prefs.DeleteAll();
        statistics.callbackResetStats();
    }

    public void switchRulesGroup(int val)
    {
        if (val < 0 || val >= rulesGroupObjs.Length) return;
        for (int i = 0; i < rulesGroupObjs.Length; i++) rulesGroupObjs[i]?.SetActive(i == val);
        var arrow = rulesSelectedArrowObj;
        var tab = rulesTabBtnObjs[val];
        if (arrow == null || tab == null) return;
        arrow.SetParent(tab, false);
        arrow.SetSiblingIndex(0);
        arrow.SetActive(false);
        arrow.SetActive(true);
    }
}
