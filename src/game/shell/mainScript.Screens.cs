/*
 * Runs the menus, where one screen panel is current at a time and changes are animated.
 * switchScreen and doThisAfterAnim only note a target or an action name and start the fly-out;
 * updateMenuSystem moves btnAnimValue towards 1, then starts the action, swaps the panels and
 * flies the new one in. backButtonFunctions chooses its step from curScreen, and questions travel
 * to the message box through static fields of messageBoxScript. setupMenuSystem has to run first,
 * because switchScreen refuses names that are not yet in screensNameArray.
 */
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game;

// Screens, transitions, the back key, pause, questions, the notification banner and the status line.
public sealed partial class mainScript : Component, IAutomationTarget
{
    /// <summary>
    /// Marks that no screen change is waiting. It is a text, not a null reference, so compare with
    /// this constant.
    /// </summary>
    public const string NO_SCREEN = "null";

    /// <summary>
    /// The position in this list is the slot in screensObjArray, each name is also an object name
    /// under Canvas/AllParent, and the first entry is the opening screen.
    /// </summary>
    public string[] screensNameStringsArray =
    {
        "MainMenu", "ModeTypeSelect", "EnterName", "EnterNameSolo", "SelectAvatar", "About", "Settings",
        "Customize", "Stats", "InGame", "PromoteAsk", "Pause", "GameOver", "GameOverSolo", "MessageBox",
        "Help", "Rules", "HighScores", "Console", "LoadingAd",
    };

    public Dictionary<string, int> screensNameArray = new(StringComparer.Ordinal);
    /// <summary>
    /// Must have at least as many slots as there are screen names, now 20. A null slot means the
    /// scene has no such panel.
    /// </summary>
    public SceneObject?[] screensObjArray = new SceneObject?[20];

    // Shared: interface widgets read these by name, so they are class-wide.
    public static string curScreen = "MainMenu";
    /// <summary>
    /// 0 means the panel is in place, 1 that it has flown out. Starting at 1 with a target of 0
    /// makes the first screen fly in.
    /// </summary>
    public static float btnAnimValue = 1f;
    public static bool bAnimateGui = true;
    /// <summary>
    /// Follows the same scale as btnAnimValue: gameNameIn aims it at 0 and gameNameOut at 1.
    /// </summary>
    public static float gameNamePos = 1f;
    public static float dtTimeAtLastFrame;
    public static float dtTimeAtCurrentFrame;
    public static float deltaTimeCustom;
    public static string pauseStatsText = "";

    public string prevScreen = "MainMenu";
    public string screenToGoAfterMenuAnim = NO_SCREEN;
    public string whatToDoAfterMenuAnim = "";
    public float btnAnimTarget;
    /// <summary>
    /// Speed that SmoothDamp carries from one step to the next; it is cleared on arrival so the
    /// next run starts from rest.
    /// </summary>
    public float btnAnimVel;
    public float btnAnimCompleteCheckVal;
    public float gameNameTargetPos;
    public float gameNameVel;

    public SceneObject? blinkingTextObj;
    public UiText? blinkingTextText;
    public SceneObject? notificationObj;
    public notificationScript? notificationComp;
    public SceneObject? continueBtnObj;
    public SceneObject? highScoresBadgeObj;
    public SceneObject? closeBtnObj;

    /// <summary>The menu camera and the game camera the message box's yes switches; both set in the scene.</summary>
    public SceneObject? maincamera;
    public SceneObject? gamecamera;

    /// <summary>True while the promotional panel is open; the back key closes it first.</summary>
    public bool promoPanelOpen;
    public SceneObject? promoPanelObj;

    public SceneObject?[] rulesGroupObjs = new SceneObject?[5];
    public SceneObject?[] rulesTabBtnObjs = new SceneObject?[5];
    public SceneObject? rulesSelectedArrowObj;

    /// <summary>Resets the class-wide values at creation so a rebuilt scene (and each test) starts fresh.</summary>
    private static void resetSharedScreenValues()
    {
        curScreen = "MainMenu";
        btnAnimValue = 1f;
        bAnimateGui = true;
        gameNamePos = 1f;
        dtTimeAtLastFrame = 0f;
        dtTimeAtCurrentFrame = 0f;
        deltaTimeCustom = 0f;
        pauseStatsText = "";
    }

    public void setupMenuSystem()
    {
        curScreen = screensNameStringsArray[0];
        prevScreen = screensNameStringsArray[0];
        // Emptied first so a second call leaves no names from an earlier list.
        screensNameArray.Clear();
        for (int i = 0; i < screensNameStringsArray.Length; i++)
        {
            screensNameArray[screensNameStringsArray[i]] = i;
            screensObjArray[i] = Scene.Find("Canvas/AllParent/" + screensNameStringsArray[i]);
            screensObjArray[i]?.SetActive(false);
        }
        // Has to follow the loop, since panelOf finds nothing until the table is filled.
        panelOf(curScreen)?.SetActive(true);
    }

    /// <summary>
    /// Null stands for an unknown name and for a panel the scene lacks; callers skip both with ?.
    /// </summary>
    private SceneObject? panelOf(string name)
        => screensNameArray.TryGetValue(name, out int i) ? screensObjArray[i] : null;

    /// <summary>
    /// One step of the animation. After switchScreen from rest, the value climbs from 0 and snaps
    /// to 1 once it is within 0.05; the panels are swapped and the target becomes 0, and later
    /// calls bring the value down until it is within 0.003 and snaps to 0.
    /// </summary>
    public void updateMenuSystem()
    {
        // Real time is used because pausing sets TimeScale to 0; with game time the pause screen
        // itself could not move.
        float now = Scene.Clock.RealTime;
        deltaTimeCustom = now - dtTimeAtLastFrame;
        dtTimeAtLastFrame = now;
        dtTimeAtCurrentFrame = now;

        // Nothing moves in the first half second, but the frame time above is still measured, so
        // the first step afterwards is not one big jump.
        if (Scene.Clock.Time <= 0.5f) return;

        if (curScreen != "InGame")
            gameNamePos = SmoothDamp.Step(gameNamePos, gameNameTargetPos, ref gameNameVel, 0.15f, deltaTimeCustom);

        // The way out may end earlier than the way in: 0.96 counts as arrived at 1, while 0.04 is
        // still moving towards 0.
        float threshold = btnAnimTarget == 1f ? 0.05f : 0.003f;
        btnAnimCompleteCheckVal = threshold;
        if (MathF.Abs(btnAnimValue - btnAnimTarget) >= threshold)
        {
            bAnimateGui = true;
            btnAnimValue = SmoothDamp.Step(btnAnimValue, btnAnimTarget, ref btnAnimVel, 0.15f, deltaTimeCustom);
            return;
        }
        // At rest on the target. Without this return the arrival steps below would run on every
        // call.
        if (btnAnimValue == btnAnimTarget) return;

        bAnimateGui = false;
        btnAnimValue = btnAnimTarget;
        btnAnimVel = 0f;
        // The action is found by its method name, so a renamed callback must be changed in the
        // strings that name it too.
        if (whatToDoAfterMenuAnim != "") Invoke(whatToDoAfterMenuAnim, 0f);
        if (screenToGoAfterMenuAnim != NO_SCREEN)
        {
            // Unknown names are refused in switchScreen, so the target always has a panel slot.
            panelOf(curScreen)?.SetActive(false);
            // The value is 1 at this point, so the new target of 0 makes the next panel fly in.
            // With an action but no screen, the target stays 1 and the old panel stays out.
            btnAnimTarget = 0f;
            curScreen = screenToGoAfterMenuAnim;
            panelOf(curScreen)?.SetActive(true);
        }
        // Arrival at 0 passes through here as well, so requests left in place would be carried out
        // a second time.
        whatToDoAfterMenuAnim = "";
        screenToGoAfterMenuAnim = NO_SCREEN;
    }

    private void startFlyOut()
    {
        // A value resting at 1 would equal the target, and updateMenuSystem would return with the
        // request still waiting. A value on its way, say 0.4, goes on from where it is.
        if (btnAnimValue == 1f) btnAnimValue = 0f;
        btnAnimTarget = 1f;
    }

    /// <summary>
    /// Only records the request: curScreen keeps the old name until the fly-out ends, and a second
    /// call before then replaces the target.
    /// </summary>
    public void switchScreen(string targetScreen)
    {
        // A name outside the screen table would leave no panel shown; such a request is ignored.
        if (!screensNameArray.ContainsKey(targetScreen))
        {
            Scene.Services.Log.Write("switchScreen: unknown screen " + targetScreen);
            return;
        }
        startFlyOut();
        screenToGoAfterMenuAnim = targetScreen;
        // Remembers the screen being left, which is where the message box returns to.
        prevScreen = curScreen;
    }

    public void switchToPrevScreen()
    {
        startFlyOut();
        screenToGoAfterMenuAnim = prevScreen;
    }

    /// <summary>
    /// Can be paired with switchScreen, in which case both share one fly-out. There is one slot, so
    /// a later action replaces a waiting one.
    /// </summary>
    public void doThisAfterAnim(string action)
    {
        startFlyOut();
        whatToDoAfterMenuAnim = action;
    }

    public SceneObject? soloNameErrorObj;

    /// <summary>
    /// Start button of the set-up screens. A game is only started once every player has a name (a name of
    /// blanks counts as none): an empty field shows its marker instead, so no banner or pause text ever
    /// greets a player with nothing.
    /// </summary>
    public void onClickStartIfNamed()
    {
        if (modeType == MODE_TYPE.SOLO)
        {
            // Without an input field in the scene, the name already held in playerNames decides.
            bool empty = (soloNameField?.Text ?? playerNames[0]).Trim().Length == 0;
            soloNameErrorObj?.SetActive(empty);
            if (empty) return;
        }
        else
        {
            string n1 = namePlayer1Field?.Text ?? playerNames[0];
            string n2 = namePlayer2Field?.Text ?? playerNames[1];
            // Both handlers run before the test, so the second field is handled even when the
            // first is empty.
            onPlayerNameInputChange1(n1);
            onPlayerNameInputChange2(n2);
            if (n1.Trim().Length == 0 || n2.Trim().Length == 0) return;
        }
        onClickSetupStartBtn();
    }

    /// <summary>Resume button of the pause screen: the same as the back key there.</summary>
    public void onClickResumeBtn()
    {
        // The clock restarts only after the fly-out, so the game stands still while the pause
        // screen leaves.
        switchScreen("InGame");
        doThisAfterAnim("pauseUnpauseGame");
    }

    public void gameNameIn() => gameNameTargetPos = 0f;

    public void gameNameOut() => gameNameTargetPos = 1f;

    public void backButtonFunctions()
    {
        // Open overlays come before screens, and each uses up the key press, so one press closes
        // one thing.
        if (newGamePromo.promoActive)
        {
            Scene.FindComponent<newGamePromo>()?.onClickMoreGamesClose();
            return;
        }
        if (promoPanelOpen)
        {
            promoPanelOpen = false;
            promoPanelObj?.SetActive(false);
            return;
        }
        // PromoteAsk and LoadingAd have no case, so the key does nothing there.
        switch (curScreen)
        {
            case "MainMenu":
                askCloseGame();
                break;
            case "InGame":
                pauseGameFunction();
                break;
            case "Pause":
                switchScreen("InGame");
                doThisAfterAnim("pauseUnpauseGame");
                break;
            case "Settings":
                saveSettings();
                toPauseOrMainMenu();
                break;
            case "Rules":
                toPauseOrMainMenu();
                break;
            case "Customize":
                // Choices are stored on the way out; the camera also has to go back from the
                // customize view to the menu view.
                saveCustomize();
                switchScreen("MainMenu");
                gameNameTargetPos = 0f;
                cameraSwitchMode(CAMERA_MODE.MAIN_MENU);
                break;
            case "Stats":
            case "HighScores":
            case "EnterNameSolo":
                switchScreen("MainMenu");
                gameNameTargetPos = 0f;
                break;
            case "EnterName":
                switchScreen("ModeTypeSelect");
                gameNameTargetPos = 0f;
                break;
            case "Console":
                switchScreen("About");
                gameNameTargetPos = 0f;
                break;
            case "About":
            case "ModeTypeSelect":
                switchScreen("MainMenu");
                break;
            case "SelectAvatar":
                switchScreen(modeType == MODE_TYPE.SOLO ? "EnterNameSolo" : "EnterName");
                break;
            case "MessageBox":
                messageBoxOnCancel();
                break;
            case "Help":
                showHelpScreen = false;
                // If the toss is still to come, a waiting one is cancelled and queued afresh, so
                // only one runs, a second after leaving help.
                if (!tossDone)
                {
                    CancelInvoke("doToss");
                    Invoke("doToss", 1f);
                }
                switchScreen(bGamePaused ? "Pause" : "InGame");
                break;
            case "GameOver":
            case "GameOverSolo":
                quitToMainMenu();
                break;
        }
    }

    /// <summary>
    /// Settings and Rules can be left during a paused game or from the menu; bGamePaused tells
    /// which, and only the menu brings the game name back.
    /// </summary>
    private void toPauseOrMainMenu()
    {
        if (bGamePaused)
        {
            switchScreen("Pause");
        }
        else
        {
            switchScreen("MainMenu");
            gameNameTargetPos = 0f;
        }
    }

    public void pauseGameFunction()
    {
        pauseStatsText = "";
        if (modeType != MODE_TYPE.SOLO)
        {
            pauseStatsText = "Current Turn:  " + playerNames[currentTurn == TURN.PLAYER_2 ? 1 : 0];
            if (modeType == MODE_TYPE.SINGLE_PLAYER)
            {
                // A level outside the name table shows entry 0 instead of failing on the index.
                int d = chessDifficulty >= 0 && chessDifficulty < difficultyNames.Length ? chessDifficulty : 0;
                pauseStatsText += "\nDifficulty:  " + difficultyNames[d];
            }
        }
        switchScreen("Pause");
        // Takes effect at once, unlike resuming, so the game is already stopped while the pause
        // screen comes in.
        pauseUnpauseGame();
    }

    /// <summary>
    /// A toggle, not a setter: a second call undoes the first, so callers must know the present
    /// state.
    /// </summary>
    public void pauseUnpauseGame()
    {
        bGamePaused = !bGamePaused;
        if (bGamePaused)
        {
            blurGameView(true);
            Scene.Clock.TimeScale = 0f;
        }
        else
        {
            if (cameraLockEnabled) resetCueAndCamDirection(true, true, true);
            blurGameView(false);
            Scene.Clock.TimeScale = 1f;
        }
    }

    public void quitToMainMenu()
    {
        if (!bGameOver) saveCommonStats();
        bGamePaused = false;
        bGameOver = false;
        // The flag and clock are set directly because this is also reached unpaused, from a
        // finished game, where the toggle would pause.
        Scene.Clock.TimeScale = 1f;
        // Takes the stored second name again, dropping any change that was not saved with
        // savePlayersData.
        playerNames[1] = Scene.Services.Prefs.GetString("playerNames1", playerNames[1]);
        cameraSwitchMode(CAMERA_MODE.MAIN_MENU);
        activate_2d_3d("3d");
        hideBlinkingText();
        // Delayed calls of the left game must not fire over the menu.
        CancelInvoke("doToss");
        CancelInvoke("showContinueNotifInvoke");
        CancelInvoke("turnSwitchFadeInInvoke");
        CancelInvoke("turnSwitchFadeOutInvoke");
        setMenuMusicVol(1f);
        blurGameView(false);
        destroyAllIndicators();
        switchScreen("MainMenu");
        gameNameTargetPos = 0f;
        continueBtnObj?.SetActive(sgSavedGameExists);
        askToRate();
    }

    /// <summary>Hook of the rating prompt; the prompt itself arrives with the online extras.</summary>
    public void askToRate()
    {
    }

    // ---- questions ----

    private static readonly string[] noYesCaptions = { "NO", "YES" };

    /// <summary>
    /// An empty first callback means that NO only returns to the earlier screen; YES runs the named
    /// method.
    /// </summary>
    public void askCloseGame() => messageBoxCancelYes("ARE YOU SURE YOU WANT TO CLOSE THE GAME?", "", "callbackCloseGame", noYesCaptions);

    public void askQuitGame() => messageBoxCancelYes("ARE YOU SURE YOU WANT TO QUIT THE GAME?", "", "callbackQuit", noYesCaptions);

    public void askRestartGame() => messageBoxCancelYes(
        "ARE YOU SURE YOU WANT TO RESTART THE GAME? GAME PROGRESS WILL BE LOST.", "", "callbackRestart", noYesCaptions);

    public void askResetGame() => messageBoxCancelYes(
        "ALL YOUR PROGRESS AND SETTINGS WILL BE RESET. ARE YOU SURE YOU WANT TO DO THIS?\n(REQUIRES RESTART)", "",
        "callbackResetGame", noYesCaptions);

    public void askResetStats() => messageBoxCancelYes("ARE YOU SURE YOU WANT TO RESET THE STATS?", "", "callbackResetStats", noYesCaptions);

    /// <summary>
    /// The first callback and caption belong to cancel, the second to yes. The values are static,
    /// so a new question replaces the one before.
    /// </summary>
    public void messageBoxCancelYes(string msg, string callback1, string callback2, string[] btnsText)
    {
        messageBoxScript.msgText = msg;
        messageBoxScript.msgConfirmCallback1 = callback1;
        messageBoxScript.msgConfirmCallback2 = callback2;
        messageBoxScript.msgBtnsText[0] = btnsText.Length > 0 ? btnsText[0] : "";
        messageBoxScript.msgBtnsText[1] = btnsText.Length > 1 ? btnsText[1] : "";
        messageBoxScript.messageType = MESSAGE_TYPE.CANCEL_YES;
        switchScreen("MessageBox");
    }

    public void messageBoxOk(string msg, string callback1)
    {
        messageBoxScript.msgText = msg;
        messageBoxScript.msgConfirmCallback1 = callback1;
        messageBoxScript.messageType = MESSAGE_TYPE.OK;
        switchScreen("MessageBox");
    }

    public void messageBoxOnYes()
    {
        maincamera?.SetActive(true);
        var gameCam = gamecamera?.GetComponent<Camera>();
        // findSceneObjectsAndComponents may give both fields the same object; disabling it then
        // would leave the menu without its camera.
        if (gameCam != null && gamecamera != maincamera) gameCam.Enabled = false;
        if (messageBoxScript.msgConfirmCallback2 != "") Invoke(messageBoxScript.msgConfirmCallback2, 0f);
        switchToPrevScreen();
    }

    /// <summary>
    /// Also reached with the back key, so leaving the box that way counts as the cancel answer.
    /// </summary>
    public void messageBoxOnCancel()
    {
        if (messageBoxScript.msgConfirmCallback1 != "") Invoke(messageBoxScript.msgConfirmCallback1, 0f);
        switchToPrevScreen();
    }

    public void callbackCloseGame() => Scene.Services.App.Quit();

    public void callbackQuit() => quitToMainMenu();

    public void callbackRestart() => startNewGame(false);

    /// <summary>
    /// Clears the whole store, then writes the statistics back as zeros. Options already in memory
    /// keep their values, which is why the question mentions a restart.
    /// </summary>
    public void callbackResetGame()
    {
        Scene.Services.Prefs.DeleteAll();
        callbackResetStats();
    }

    // ---- banner, status line, blur ----

    public void showNotification(string msg, float timeout)
    {
        // Text and duration are static and set first, so they are in place when the component
        // starts the banner.
        notificationScript.notifText = msg;
        notificationScript.timeout = timeout;
        notificationComp?.showNotification();
    }

    public void showBlinkingText(string val)
    {
        if (blinkingTextText != null && blinkingTextText.Text != val) blinkingTextText.Text = val;
        blinkingTextObj?.SetActive(true);
    }

    public void hideBlinkingText() => blinkingTextObj?.SetActive(false);

    /// <summary>Blur behind the interface; the renderer reads the camera's flag.</summary>
    public void blurGameView(bool val)
    {
        // The main camera stands in while cameraObjCamera has not been found.
        var cam = cameraObjCamera ?? Scene.MainCamera;
        if (cam != null) cam.BlurBehindUi = val;
    }

    public void switchRulesGroup(int val)
    {
        // Groups and tabs both have five slots, so this one test covers the tab lookup below too.
        if (val < 0 || val >= rulesGroupObjs.Length) return;
        for (int i = 0; i < rulesGroupObjs.Length; i++) rulesGroupObjs[i]?.SetActive(i == val);
        var arrow = rulesSelectedArrowObj;
        var tab = rulesTabBtnObjs[val];
        if (arrow == null || tab == null) return;
        arrow.SetParent(tab, false);
        arrow.SetSiblingIndex(0);
        // Switching off and on makes anything that reacts to activation run again under the new
        // tab.
        arrow.SetActive(false);
        arrow.SetActive(true);
    }
}
