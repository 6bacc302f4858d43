/*
 * Takes the game scene from creation to a usable main menu, and holds the small command console.
 * Awake resets the static values, then Start sets defaults, loads the stored data, finds the scene
 * objects, places the camera, fills the pictures and finally starts the menu system and the chess
 * part. That order carries dependencies: loading uses the defaults, and the widgets show what was
 * loaded. The find methods leave null for whatever the scene lacks, so later code tests before
 * use.
 */
using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game;

// Creation defaults and the start-up order of the game scene.
public sealed partial class mainScript
{
    public static string version = "v";

    /// <summary>
    /// Copied once in Start; it keeps its default value when the scene has no Canvas with a UiRect.
    /// </summary>
    public UiRectangle canvasRect;
    public SceneObject? highScoresScriptObj;
    public SceneObject?[] settingsGroupObjs = new SceneObject?[4];
    public SceneObject?[] settingsTabBtnObjs = new SceneObject?[4];

    // Console.
    public int consoleTapCount;
    /// <summary>
    /// Static, so Awake and cheatsInit both switch it off; the console command "cheat" switches it
    /// on until then.
    /// </summary>
    public static bool CHEAT_ENABLED;
    public UiInputField? consoleDebugDataField;
    public UiInputField? consoleInputCmdField;

    /// <summary>Creation: class-wide values back to their defaults, the screen size and the version text.</summary>
    protected override void Awake()
    {
        // Static values outlive a scene, so these four resets come before anything in the new one
        // reads them.
        resetSharedScreenValues();
        resetSharedOptionValues();
        messageBoxScript.ResetShared();
        notificationScript.ResetShared();
        CHEAT_ENABLED = false;
        var app = Scene.Services.App;
        // A size of zero or less is ignored and the fields keep their defaults, so screenMul is
        // not computed from an empty screen.
        if (app.ScreenWidth > 0 && app.ScreenHeight > 0)
        {
            screenWidth = app.ScreenWidth;
            screenHeight = app.ScreenHeight;
        }
        version = "v" + app.Version;
    }

    protected override void Start()
    {
        // 1-4
        Scene.Clock.TimeScale = 1f;
        // Ratio to the reference width: a screen twice as wide gives 2.
        screenMul = screenWidth / screenRefWidth;
        var canvasUi = Scene.Find("Canvas")?.GetComponent<UiRect>();
        if (canvasUi != null) canvasRect = canvasUi.Rect;
        // These defaults must precede loadSavedData, which hands the current values to the store
        // as fallbacks.
        chosenAvatar[0] = 0;
        chosenAvatar[1] = 7;
        playerNames[0] ??= "";
        // Entry 7 matches the second player's default avatar, so name and picture belong together.
        playerNames[1] = avatarNames[7];

        // 5-9
        loadSavedData();
        highScoresScriptObj = Scene.Find("HighScoresScriptObj");
        initHighScores();
        // loadSavedData has already added this run, so with a fresh store help is first turned off
        // on the fifth start.
        if (startupCounter > 4) showHelpScreen = false;
        // Value and target start equal, so no camera turn is waiting.
        inputToRotValue = new Vector2(0f, CAMERA_Y_DEFAULT);
        inputToRotTarget = new Vector2(0f, CAMERA_Y_DEFAULT);
        cheatsInit();

        // 10-13
        findSceneObjectsAndComponents();
        // Needs the loaded data: it copies names, promotion choice and difficulty into the
        // widgets.
        findUIObjectsAndComponents();
        closeBtnObj?.SetActive(false);
        continueBtnObj?.SetActive(sgSavedGameExists);

        // 14-15
        if (camParentObjMainMenuTransform != null)
        {
            // The menu pose is noted before cameraSwitchMode is called, so it is the pose set in
            // the scene.
            camParentMainMenuStartPos = camParentObjMainMenuTransform.Position;
            camParentMainMenuStartRot = camParentObjMainMenuTransform.EulerAngles;
        }
        if (cameraObjTransform != null)
        {
            cameraObjTransform.Position = new Vector3(1.6f, 7.1f, -7.5f);
            cameraObjTransform.EulerAngles = new Vector3(0f, 180f, 0f);
        }
        cameraMatrixInit();
        cameraSwitchMode(CAMERA_MODE.MAIN_MENU);

        // 16-19
        customizeInit();
        boardNumberingCanvasObj?.SetActive(boardNumberingEnabled);
        settingsInit();
        // Filled before the images below take pictures from it; index 3, for instance, loads
        // "Avatars/3".
        for (int i = 0; i < avatarTexArray.Length; i++) avatarTexArray[i] = Scene.Services.Assets.Get<Picture>("Avatars/" + i);
        for (int i = 0; i < selectAvatarImages.Length; i++)
        {
            // Uses the same index for both arrays, so there may not be more selection images than
            // avatar pictures.
            if (selectAvatarImages[i] != null) selectAvatarImages[i]!.Picture = avatarTexArray[i];
        }
        // clampAvatar has limited the index to 0 up to GENERIC_AVATAR, so avatarTexArray has to
        // reach at least that entry.
        if (avatarPlayer1Image != null) avatarPlayer1Image.Picture = avatarTexArray[chosenAvatar[0]];
        if (soloAvatarImage != null) soloAvatarImage.Picture = avatarTexArray[chosenAvatar[0]];
        if (avatarPlayer2Image != null) avatarPlayer2Image.Picture = avatarTexArray[chosenAvatar[1]];
        setMenuMusicVol(musicVolMultiplierMenu);

        // 20-21
        setupMenuSystem();
        // Comes after setupMenuSystem, so a screen change requested from here on finds its name in
        // the table.
        chessInit();
        // The rules core may still refuse the stored position; the continue button follows its verdict.
        continueBtnObj?.SetActive(sgSavedGameExists);
    }

    public void cheatsInit()
    {
        consoleTapCount = 0;
        CHEAT_ENABLED = false;
        consoleDebugDataField = Scene.Find("Canvas/AllParent/Console/BG/Group/DebugDataField")?.GetComponent<UiInputField>();
        consoleInputCmdField = Scene.Find("Canvas/AllParent/Console/BG/Group/InputCmdField")?.GetComponent<UiInputField>();
    }

    /// <summary>
    /// Two kinds of assignment are used: = looks the object up anew, while ??= keeps what the scene
    /// has already set and fills only gaps.
    /// </summary>
    public void findSceneObjectsAndComponents()
    {
        cameraObjTransform = Scene.Find("Camera");
        cameraObjCamera = cameraObjTransform?.GetComponent<Camera>();
        camParentObjMainMenuTransform = Scene.Find("cameraParentMainMenu");
        camParentObjInGameTransform = Scene.Find("cameraParentInGame");
        camParentObjTopTransform = Scene.Find("cameraParentTop");
        camParentObjCustomizeTransform = Scene.Find("cameraParentCustomize");
        camParentObjBoardCustomizeTransform = Scene.Find("cameraParentBoardCustomize");
        thisTransform = Owner;
        // One camera renders both the menus and the game here.
        maincamera ??= cameraObjTransform;
        // Unless the scene set them, both camera fields now hold the same object, a case
        // messageBoxOnYes tests for.
        gamecamera ??= cameraObjTransform;

        boardNumberingCanvasObj = Scene.Find("checkersParent/CanvasBoardNumbers");
        musicAudioSource = Scene.Find("music")?.GetComponent<AudioSource>();
        // Adds a source if the owner has none, so effects do not depend on the scene; the music
        // source may stay null.
        sfxAudioSource = Owner.GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();

        var assets = Scene.Services.Assets;
        buttonClickSound ??= assets.Get<AudioClip>("Sounds/buttonClick");
        promoteSound ??= assets.Get<AudioClip>("Sounds/promote");
        kingCheckSound ??= assets.Get<AudioClip>("Sounds/kingCheck");
        gameWinSound ??= assets.Get<AudioClip>("Sounds/gameWin");
    }

    /// <summary>
    /// The paths repeat the scene's object names, so an object renamed or moved there turns into a
    /// null here without any error.
    /// </summary>
    public void findUIObjectsAndComponents()
    {
        const string root = "Canvas/AllParent/";
        continueBtnObj = Scene.Find(root + "MainMenu/ButtonsParent/Contents/ContinueBtn");
        highScoresBadgeObj = Scene.Find(root + "MainMenu/HighScoresBtn/Badge");
        closeBtnObj = Scene.Find(root + "MainMenu/CloseBtn");
        // Only hides the badge while the first player has no name; a badge with a name keeps the
        // state the scene gave it.
        if (string.IsNullOrEmpty(playerNames[0])) highScoresBadgeObj?.SetActive(false);

        // The limits 4 and 5 in these two loops equal the array sizes; another tab means changing
        // both, and its objects must carry the next number.
        for (int i = 0; i < 4; i++)
        {
            settingsGroupObjs[i] = Scene.Find(root + "Settings/BG/Group" + i);
            settingsTabBtnObjs[i] = Scene.Find(root + "Settings/BG/TabGroup/TabBtn" + i);
        }
        for (int i = 0; i < 5; i++)
        {
            rulesGroupObjs[i] = Scene.Find(root + "Rules/BG/Group" + i);
            rulesTabBtnObjs[i] = Scene.Find(root + "Rules/BG/TabGroup/TabBtn" + i);
        }
        // Looked up under the first tab before switchRulesGroup is called, because that method
        // moves the arrow to the chosen tab and this path then stops matching.
        rulesSelectedArrowObj = Scene.Find(root + "Rules/BG/TabGroup/TabBtn0/SelectedArrow");
        switchRulesGroup(0);

        enterNameTitleText = Scene.Find(root + "EnterName/Title2")?.GetComponent<UiText>();
        namePlayer1Field = Scene.Find(root + "EnterName/NamePlayer1")?.GetComponent<UiInputField>();
        namePlayer2Field = Scene.Find(root + "EnterName/NamePlayer2")?.GetComponent<UiInputField>();
        namePlayer1ErrorObj = Scene.Find(root + "EnterName/NamePlayer1/Error");
        namePlayer2ErrorObj = Scene.Find(root + "EnterName/NamePlayer2/Error");
        avatarPlayer1Image = Scene.Find(root + "EnterName/AvatarPlayer1")?.GetComponent<UiImage>();
        avatarPlayer2Image = Scene.Find(root + "EnterName/AvatarPlayer2")?.GetComponent<UiImage>();
        colorPlayer1Image = Scene.Find(root + "EnterName/ColorPlayer1/Image")?.GetComponent<UiImage>();
        colorPlayer2Image = Scene.Find(root + "EnterName/ColorPlayer2/Image")?.GetComponent<UiImage>();
        optionsGroupObj = Scene.Find(root + "EnterName/OptionsGroup");
        toPromoteSlider = Scene.Find(root + "EnterName/OptionsGroup/Group/CommonGroup/ToPromoteSlider")?.GetComponent<UiSlider>();
        aiLevelSlider = Scene.Find(root + "EnterName/OptionsGroup/Group/ForSinglePlayer/AILevelSlider")?.GetComponent<UiSlider>();
        forSinglePlayerGroupObj = Scene.Find(root + "EnterName/OptionsGroup/Group/ForSinglePlayer");
        soloAvatarImage = Scene.Find(root + "EnterNameSolo/Bg/Group/AvatarPlayer1")?.GetComponent<UiImage>();
        soloNameField = Scene.Find(root + "EnterNameSolo/Bg/Group/NamePlayer1")?.GetComponent<UiInputField>();
        soloNameErrorObj = Scene.Find(root + "EnterNameSolo/Bg/Group/NamePlayer1/Error");
        selectAvatarTitleText = Scene.Find(root + "SelectAvatar/Title")?.GetComponent<UiText>();
        for (int i = 0; i < selectAvatarImages.Length; i++)
            selectAvatarImages[i] = Scene.Find(root + "SelectAvatar/Avatars/" + i)?.GetComponent<UiImage>();
        // Slot 0 is white and slot 1 black. Both are filled before setPlayerColorInUI is called.
        playerColorImgs[0] ??= Scene.Services.Assets.Get<Picture>("UI/colorWhite");
        playerColorImgs[1] ??= Scene.Services.Assets.Get<Picture>("UI/colorBlack");
        setPlayerColorInUI();

        promoPanelObj = Scene.Find(root + "RateGameMsg");
        promoPanelObj?.SetActive(false);
        promoPanelObj?.GetComponent<rateGameMsgScript>()?.disableMessage();

        notificationObj = Scene.Find(root + "InGame/NotificationParent/Notification");
        notificationComp = notificationObj?.GetComponent<notificationScript>();
        notificationObj?.SetActive(false);
        Scene.Find(root + "InGame/TurnSwitchFade")?.SetActive(false);
        blinkingTextObj = Scene.Find(root + "InGame/BlinkingText");
        // The text may sit on the object itself or on a child; the object itself is tried first.
        blinkingTextText = blinkingTextObj?.GetComponent<UiText>() ?? blinkingTextObj?.GetComponentInChildren<UiText>(true);
        blinkingTextObj?.SetActive(false);
        Scene.Find(root + "InGame/GuiScoreDisplay")?.SetActive(false);

        if (namePlayer1Field != null) namePlayer1Field.Text = playerNames[0];
        if (namePlayer2Field != null) namePlayer2Field.Text = playerNames[1];
        // The markers are hidden after the fields are filled, so the screens open without an error
        // even when a name is empty.
        namePlayer1ErrorObj?.SetActive(false);
        namePlayer2ErrorObj?.SetActive(false);
        soloNameErrorObj?.SetActive(false);
        // Set without notification, so showing the loaded value does not count as a change by the
        // player.
        toPromoteSlider?.SetValueWithoutNotify(toPromoteVal);
        aiLevelSlider?.SetValueWithoutNotify(chessDifficulty);
        if (soloNameField != null) soloNameField.Text = playerNames[0];
        // The sliders announced nothing above, so their labels have to be brought up to date here.
        refreshSetupSliderLabels();
    }

    public void onClickConsoleBtn()
    {
        consoleTapCount++;
        // The count is not set back, so the console opens on taps 10, 20, 30 and so on; the taps
        // between do nothing.
        if (consoleTapCount % 10 != 0) return;
        gameNameTargetPos = 1f;
        switchScreen("Console");
        // Written at once, before the fly-out ends, so the text is ready when the console appears.
        if (consoleDebugDataField != null) consoleDebugDataField.Text = sgSavedFEN;
    }

    public void onClickConsoleEnter()
    {
        // A missing field counts as an empty command. Case does not matter but spaces do: "FPS" is
        // known, "fps " is not.
        string cmd = (consoleInputCmdField?.Text ?? "").ToLowerInvariant();
        string reply;
        switch (cmd)
        {
            case "fps":
                Scene.Find("Canvas/AllParent/fps")?.SetActive(true);
                reply = "FPS Enabled";
                break;
            case "fps false":
                Scene.Find("Canvas/AllParent/fps")?.SetActive(false);
                reply = "FPS Disabled";
                break;
            case "cheat":
                CHEAT_ENABLED = true;
                reply = "Cheats Enabled";
                break;
            case "debug":
                // Replies with the position text held in sgSavedFEN, which is empty when none was
                // stored.
                reply = sgSavedFEN;
                break;
            default:
                reply = "Unknown Command!";
                break;
        }
        // Each reply replaces the text before it, including the position shown when the console
        // opened.
        if (consoleDebugDataField != null) consoleDebugDataField.Text = reply;
    }
}
