/*
 * Keeps the game's option values and handles the controls that change them: settings, table and
 * board looks, names, avatars, colours, sliders, sound and store links. A handler typically stores
 * the new value first and then pushes it to the scene objects or labels that show it. Choices such
 * as the table are indexes from 0; they are stepped by nextChoice and checked again by the change
 * methods before use. customizeInit and settingsInit look up scene objects by path, and most later
 * steps skip an object that is null, so the value is stored even when nothing can show it. Static
 * options are shared by all instances, while the selected looks belong to one instance.
 */
using System.Collections;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game;

// Settings, customisation and the player set-up handlers the screens call; sound helpers.
public sealed partial class mainScript
{
    // Settings (class-wide: toggles read them by name).
    public static bool soundEnabled = true;
    /// <summary>
    /// A fraction from 0 to 1, not the volume actually played. The source gets it times a factor:
    /// 0.75 with the in-game factor 0.6 gives 0.45.
    /// </summary>
    public static float musicVol = 0.75f;
    public const float musicVolMultiplierMenu = 1.0f;
    public const float musicVolMultiplierInGame = 0.6f;
    public static bool fullscreenEnabled = true;
    public static bool turnOrientationEnabled;
    public static bool cameraLockEnabled;
    public static bool roomEnabled = true;

    // Customisation.
    public const int TOTAL_TABLES = 2;
    public const int TOTAL_BOARDS_BORDERS = 4;
    public const int TOTAL_CHECKERS = 3;
    public const int TOTAL_PIECE_TYPES = 3;
    /// <summary>
    /// Indexes count from 0 while scene and asset names count from 1. The starting value 1
    /// therefore means table2parent, labelled Pedestal, and border 3 means boardBorder4parent,
    /// labelled Maple.
    /// </summary>
    public int selectedTable = 1;
    public int selectedBoardBorder = 3;
    public int selectedCheckers = 1;
    public int selectedPieceType;
    public static bool tableExtrasEnabled = true;
    public static bool boardNumberingEnabled = true;

    public SceneObject? tableExtrasParentObj;
    /// <summary>
    /// The slot is the selected index, so slot 0 must hold the first table. A slot left null is
    /// skipped when tables are switched.
    /// </summary>
    public SceneObject?[] tablesObjArray = new SceneObject?[TOTAL_TABLES];
    public SceneObject?[] boardBorderObjArray = new SceneObject?[TOTAL_BOARDS_BORDERS];
    public SceneObject? boardNumberingCanvasObj;
    public SceneObject? boardPlacesParentTrans;
    public SceneObject? checkersParentTrans;
    public MeshRenderer? checkersRenderer;
    public Material? textColorBoardMat;

    /// <summary>Lettering colour of the board coordinates on each border.</summary>
    public static readonly Color[] textColorBoardColor =
    {
        Color.FromBytes(166, 145, 129), Color.FromBytes(166, 145, 129), Color.FromBytes(255, 239, 211), Color.FromBytes(116, 95, 79),
    };

    // Player set-up.
    public const int TOTAL_AVATARS = 11;
    /// <summary>
    /// Indexed by avatar number. An entry also serves as the default player name: onAvatarSelected
    /// treats a name equal to the entry of the current avatar as one it may replace.
    /// </summary>
    public string[] avatarNames = { "Alice", "Jack", "Emily", "David", "Anna", "James", "Ashley", "Will", "Jennifer", "Adam", "Player" };
    /// <summary>
    /// Avatar number for each player, by player index: the start values give the first player Alice
    /// (0) and the second Will (7).
    /// </summary>
    public static int[] chosenAvatar = { 0, 7 };
    public static Picture?[] avatarTexArray = new Picture?[11];
    /// <summary>
    /// Player index, 0 or 1, set by goToSelectAvatar and read by onAvatarSelected. It must stay in
    /// that range because the opponent is found as 1 minus it.
    /// </summary>
    public int avatarPlayerToChoose;
    /// <summary>
    /// Slot 0 is the picture for the player with white and slot 1 the picture for the other side;
    /// the slots do not follow player numbers.
    /// </summary>
    public Picture?[] playerColorImgs = new Picture?[2];

    public UiText? enterNameTitleText;
    public UiInputField? namePlayer1Field;
    public UiInputField? namePlayer2Field;
    public SceneObject? namePlayer1ErrorObj;
    public SceneObject? namePlayer2ErrorObj;
    public UiImage? avatarPlayer1Image;
    public UiImage? avatarPlayer2Image;
    public UiImage? colorPlayer1Image;
    public UiImage? colorPlayer2Image;
    public SceneObject? optionsGroupObj;
    public UiSlider? toPromoteSlider;
    public UiSlider? aiLevelSlider;
    public SceneObject? forSinglePlayerGroupObj;
    public UiImage? soloAvatarImage;
    public UiInputField? soloNameField;
    public UiText? selectAvatarTitleText;
    public UiImage?[] selectAvatarImages = new UiImage?[10];

    // Sound.
    public AudioSource? musicAudioSource;
    public AudioSource? sfxAudioSource;
    public AudioClip? buttonClickSound;
    public AudioClip? promoteSound;
    public AudioClip? kingCheckSound;
    public AudioClip? gameWinSound;

    /// <summary>
    /// Static values outlive a controller instance, so they are put back by hand to the values
    /// their initialisers give. A new static option has to be added in both places. The arrays are
    /// replaced and not cleared, so a reference taken earlier keeps its old contents. Instance
    /// choices such as selectedTable are left alone, and the playing music volume is not updated.
    /// </summary>
    private static void resetSharedOptionValues()
    {
        soundEnabled = true;
        musicVol = 0.75f;
        fullscreenEnabled = true;
        turnOrientationEnabled = false;
        cameraLockEnabled = false;
        showLegalMovesEnabled = true;
        showLastMoveEnabled = true;
        undoOptionEnabled = true;
        roomEnabled = true;
        tableExtrasEnabled = true;
        boardNumberingEnabled = true;
        chosenAvatar = new[] { 0, 7 };
        avatarTexArray = new Picture?[11];
        startupCounter = 0;
        totalTimeFormated = "- -";
    }

    /// <summary>
    /// Plays nothing when sound is off, the clip is null or there is no source. The level is set on
    /// the shared effects source and the clip itself is played at scale 1, so vol is applied once
    /// and not twice.
    /// </summary>
    public void playSoundFX(AudioClip? sClip, float vol)
    {
        if (!soundEnabled || sClip == null || sfxAudioSource == null) return;
        sfxAudioSource.Volume = vol;
        sfxAudioSource.PlayOneShot(sClip, 1f);
    }

    public void playButtonClickSound() => playSoundFX(buttonClickSound, 1f);

    /// <summary>The volume the music plays at now (the setting times the menu or game factor).</summary>
    public float appliedMusicVol;

    /// <summary>
    /// The argument is a factor, not a volume: with musicVol 0.5 and 0.6 passed in, the result is
    /// 0.3. The result is recorded before the source is tested, so the state dump reports it even
    /// when there is no music source.
    /// </summary>
    public void setMenuMusicVol(float val)
    {
        appliedMusicVol = musicVol * val;
        if (musicAudioSource != null) musicAudioSource.Volume = appliedMusicVol;
    }

    /// <summary>The option values the scripted runs read from the state dump.</summary>
    public void writeOptionsState(IDictionary<string, object?> state)
    {
        // The keys are read by name in scripted runs, so renaming one breaks those runs without a
        // compile error. Assigning by index overwrites an entry already there instead of throwing
        // on a duplicate.
        state["musicVol"] = musicVol;
        state["appliedMusicVol"] = appliedMusicVol;
        state["soundEnabled"] = soundEnabled;
        state["fullscreenEnabled"] = fullscreenEnabled;
        state["showLegalMovesEnabled"] = showLegalMovesEnabled;
        state["showLastMoveEnabled"] = showLastMoveEnabled;
        state["cameraLockEnabled"] = cameraLockEnabled;
        state["turnOrientationEnabled"] = turnOrientationEnabled;
        state["undoOptionEnabled"] = undoOptionEnabled;
        state["selectedTable"] = selectedTable;
        state["selectedBoardBorder"] = selectedBoardBorder;
        state["selectedCheckers"] = selectedCheckers;
        state["selectedPieceType"] = selectedPieceType;
        state["tableExtrasEnabled"] = tableExtrasEnabled;
        state["boardNumberingEnabled"] = boardNumberingEnabled;
        // Copied into a new array so that a later avatar choice does not alter a dump already
        // taken.
        state["chosenAvatar"] = new[] { chosenAvatar[0], chosenAvatar[1] };
        state["cameraMode"] = cameraMode;
        state["startupCounter"] = startupCounter;
        state["showHelpScreen"] = showHelpScreen;
        state["CHEAT_ENABLED"] = CHEAT_ENABLED;
        // A missing object is reported as false, so the dump does not tell hidden from absent.
        state["fpsShown"] = Scene.Find("Canvas/AllParent/fps")?.ActiveSelf ?? false;
        state["consoleReply"] = consoleDebugDataField?.Text ?? "";
        state["version"] = version;
        state["realTimeSinceStart"] = Scene.Clock.RealTimeAsDouble;
        state["moveIndicatorsShown"] = activeChildCount(moveIndicatorsParentTrans);
    }

    /// <summary>
    /// Counts direct children by their own active flag. Grandchildren are not counted, a child
    /// under an inactive parent still is, and a null parent gives 0.
    /// </summary>
    private static int activeChildCount(SceneObject? parent)
    {
        int n = 0;
        if (parent == null) return n;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).ActiveSelf) n++;
        return n;
    }

    // ---- settings handlers ----

    public void goToSettings()
    {
        switchScreen("Settings");
        gameNameTargetPos = 1f;
    }

    public void onSoundEnabledToggle(bool val) => soundEnabled = val;

    public void onMusicSliderValueChange(float val)
    {
        // Clamped before it is stored, so a value of 1.3 becomes 1. The new volume is then applied
        // at once, with the in-game factor while a game is paused and the menu factor otherwise:
        // full volume plays at 0.6 in the first case and 1 in the second.
        musicVol = Math.Clamp(val, 0f, 1f);
        setMenuMusicVol(bGamePaused ? musicVolMultiplierInGame : musicVolMultiplierMenu);
    }

    public void onFullscreenToggle(bool val) => fullscreenEnabled = val;

    public void onTurnOrientationToggle(bool val) => turnOrientationEnabled = val;

    public void onShowLegalMovesToggle(bool val) => showLegalMovesEnabled = val;

    public void onShowLastMoveToggle(bool val) => showLastMoveEnabled = val;

    public void onCameraLockToggle(bool val) => cameraLockEnabled = val;

    public void onUndoEnabledToggle(bool val) => undoOptionEnabled = val;

    // ---- customisation ----

    public void goToCustomize()
    {
        switchScreen("Customize");
        gameNameTargetPos = 1f;
        cameraSwitchMode(CAMERA_MODE.CUSTOMIZE);
    }

    /// <summary>
    /// Finds the scene objects first and applies the choices afterwards, because the change methods
    /// silently skip references that are still null. Table, border and checkers are applied here;
    /// the piece type is not, so changePieceType needs its own call.
    /// </summary>
    public void customizeInit()
    {
        tableExtrasParentObj = Scene.Find("TableExtras");
        tablesObjArray[0] = Scene.Find("table1parent");
        tablesObjArray[1] = Scene.Find("table2parent");
        for (int i = 0; i < TOTAL_BOARDS_BORDERS; i++) boardBorderObjArray[i] = Scene.Find("boardBorder" + (i + 1) + "parent");
        boardPlacesParentTrans = Scene.Find("BoardPlaces");
        checkersParentTrans = Scene.Find("checkersParent");
        checkersRenderer = Scene.Find("checkersParent/checkers")?.GetComponent<MeshRenderer>();
        piecesParentTrans = Scene.Find("PiecesParent");
        // Looked up only while the field is null, so a material assigned or found earlier is kept,
        // unlike the references above, which are searched again on each call.
        textColorBoardMat ??= Scene.Find("checkersParent/CanvasBoardNumbers")?.GetComponent<MeshRenderer>()?.Material;
        tableExtrasParentObj?.SetActive(tableExtrasEnabled);
        changeTable();
        changeBoardBorder();
        changeCheckers();
    }

    public void changeTable()
    {
        // An index out of range, for example from older saved data, falls back to 0 and the
        // corrected value is stored. The loop then sets every table, so exactly the one whose
        // number matches is switched on.
        if (selectedTable < 0 || selectedTable >= TOTAL_TABLES) selectedTable = 0;
        for (int i = 0; i < TOTAL_TABLES; i++) tablesObjArray[i]?.SetActive(i == selectedTable);
    }

    public void changeBoardBorder()
    {
        if (selectedBoardBorder < 0 || selectedBoardBorder >= TOTAL_BOARDS_BORDERS) selectedBoardBorder = 0;
        for (int i = 0; i < TOTAL_BOARDS_BORDERS; i++) boardBorderObjArray[i]?.SetActive(i == selectedBoardBorder);
        // Each border has its own surface height, so piecesYPosArray needs an entry for each
        // border index. Squares, checkers and pieces must all be moved together or pieces would
        // float above or sink into the board.
        float h = piecesYPosArray[selectedBoardBorder];
        setWorldHeight(boardPlacesParentTrans, h);
        // The checkers surface sits 0.001 below the squares and pieces: a height of 0.5 puts it at
        // 0.499. Making the two equal would put them in the same plane.
        setWorldHeight(checkersParentTrans, h - 0.001f);
        if (textColorBoardMat != null) textColorBoardMat.Color = textColorBoardColor[selectedBoardBorder];
        if (piecesParentTrans != null)
        {
            // Only pieces that are direct children of the parent at this moment are moved; their X
            // and Z stay as they are.
            for (int i = 0; i < piecesParentTrans.ChildCount; i++) setWorldHeight(piecesParentTrans.GetChild(i), h);
        }
    }

    private static void setWorldHeight(SceneObject? o, float y)
    {
        if (o == null) return;
        // Vector3 is a value type, so changing p would not move the object. A whole new position
        // is assigned, with X and Z carried over.
        var p = o.Position;
        o.Position = new System.Numerics.Vector3(p.X, y, p.Z);
    }

    public void changeCheckers()
    {
        if (selectedCheckers < 0 || selectedCheckers >= TOTAL_CHECKERS) selectedCheckers = 0;
        // Index 0 loads the asset ending in checkers1. If the picture or the material is missing,
        // the old texture stays on the board although the selected index has already changed.
        var pic = Scene.Services.Assets.Get<Picture>("CheckersTextures/checkers" + (selectedCheckers + 1));
        var mat = checkersRenderer?.Material;
        if (pic != null && mat != null) mat.MainTexture = pic;
    }

    public void changePieceType()
    {
        if (selectedPieceType < 0 || selectedPieceType >= TOTAL_PIECE_TYPES) selectedPieceType = 0;
        // Both destroy calls come before the two positioning calls, so objects of the former type
        // are dealt with before the new ones are set up. Keep that order when adding a step.
        destroyAllPieceObjects();
        destroyAllOutPieceObjects();
        positionToOutBoard();
        positionToBoard(false);
    }

    /// <summary>The next of <paramref name="count"/> choices after <paramref name="current"/>, back to 0 past the end or out of range.</summary>
    public static int nextChoice(int current, int count)
    {
        // With 4 choices, 2 gives 3 and 3 gives 0. A negative current such as -5 steps to -4 and
        // is also sent to 0, so a damaged index recovers on the next click.
        int next = current + 1;
        return next < 0 || next >= count ? 0 : next;
    }

    public void onClickTableSelection()
    {
        selectedTable = nextChoice(selectedTable, TOTAL_TABLES);
        // The table uses the wider CUSTOMIZE mode, whereas border, checkers and pieces switch to
        // BOARD_CUSTOMIZE.
        cameraSwitchMode(CAMERA_MODE.CUSTOMIZE);
        changeTable();
        refreshCustomizeLabels();
    }

    public void onClickBoardBorderSelection()
    {
        // The index is advanced before changeBoardBorder and the labels read it; calling either
        // one earlier would show the previous border.
        selectedBoardBorder = nextChoice(selectedBoardBorder, TOTAL_BOARDS_BORDERS);
        cameraSwitchMode(CAMERA_MODE.BOARD_CUSTOMIZE);
        changeBoardBorder();
        refreshCustomizeLabels();
    }

    public void onClickCheckersSelection()
    {
        selectedCheckers = nextChoice(selectedCheckers, TOTAL_CHECKERS);
        cameraSwitchMode(CAMERA_MODE.BOARD_CUSTOMIZE);
        changeCheckers();
        refreshCustomizeLabels();
    }

    public void onClickChangePiecesTexture()
    {
        selectedPieceType = nextChoice(selectedPieceType, TOTAL_PIECE_TYPES);
        cameraSwitchMode(CAMERA_MODE.BOARD_CUSTOMIZE);
        // Runs after the index has moved on, because the pieces are rebuilt and not just
        // recoloured. This makes the click heavier than the other three choices.
        changePieceType();
        refreshCustomizeLabels();
    }

    public void onTableExtrasEnabledToggle(bool val)
    {
        // Stored even when the object has not been found yet; customizeInit applies the flag once
        // it has looked the object up.
        tableExtrasEnabled = val;
        tableExtrasParentObj?.SetActive(val);
    }

    public void onBoardNumberingToggle(bool val)
    {
        boardNumberingEnabled = val;
        // Without the numbering canvas the choice is still kept, but the camera stays where it is.
        if (boardNumberingCanvasObj == null) return;
        boardNumberingCanvasObj.SetActive(val);
        cameraSwitchMode(CAMERA_MODE.BOARD_CUSTOMIZE);
    }

    // What the customisation screen shows beside each choice.
    public static readonly string[] tableNames = { "Farmhouse", "Pedestal" };
    /// <summary>
    /// Entry order must match the scene objects, border 0 being boardBorder1parent, and the length
    /// must match TOTAL_BOARDS_BORDERS. The same holds for the other name lists and their counts.
    /// </summary>
    public static readonly string[] boardBorderNames = { "Fluted", "Slim", "Ebony", "Maple" };
    public static readonly string[] checkersNames = { "Wood", "Tournament", "Marble" };
    public static readonly string[] pieceTypeNames = { "Staunton", "Rosewood", "Modern" };
    public UiText? tableChoiceText;
    public UiText? boardBorderChoiceText;
    public UiText? checkersChoiceText;
    public UiText? pieceTypeChoiceText;

    public void refreshCustomizeLabels()
    {
        setChoiceText(tableChoiceText, tableNames, selectedTable);
        setChoiceText(boardBorderChoiceText, boardBorderNames, selectedBoardBorder);
        setChoiceText(checkersChoiceText, checkersNames, selectedCheckers);
        setChoiceText(pieceTypeChoiceText, pieceTypeNames, selectedPieceType);
    }

    private static void setChoiceText(UiText? text, string[] names, int index)
    {
        if (text == null) return;
        // Clamped only for display, so a bad index shows the nearest end of the list and is not
        // corrected: -1 shows the first name. The text is written only when it differs, which
        // makes repeated refreshes cheap.
        string shown = names[Math.Clamp(index, 0, names.Length - 1)];
        if (text.Text != shown) text.Text = shown;
    }

    // ---- settings screen ----

    public SceneObject? settingsSelectedArrowObj;
    public UiSlider? musicSlider;

    public void settingsInit()
    {
        const string bg = "Canvas/AllParent/Settings/BG/";
        musicSlider = Scene.Find(bg + "MusicSlider")?.GetComponent<UiSlider>();
        // Set without notifying, so that showing the stored volume does not run the slider handler
        // as if the player had moved it.
        musicSlider?.SetValueWithoutNotify(musicVol);
        // The full-screen toggle stays: on the desktop there is a window to switch (the display page).
        settingsSelectedArrowObj = Scene.Find(bg + "TabGroup/TabBtn0/SelectedArrow");
        switchSettingsGroup(0);
        refreshCustomizeLabels();
        // Subscribes a handler to each button found, so running settingsInit again on the same
        // canvas would make one press click twice.
        addButtonClickSounds();
    }

    /// <summary>Every button of the interface clicks; the avatar buttons click through their own handler.</summary>
    private void addButtonClickSounds()
    {
        var canvas = Scene.Find("Canvas");
        if (canvas == null) return;
        var avatars = Scene.Find("Canvas/AllParent/SelectAvatar/Avatars");
        var buttons = new List<UiButton>();
        // Inactive objects are included because most screens are hidden at this point and their
        // buttons would otherwise stay silent. Buttons created later are not covered.
        canvas.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var b in buttons)
        {
            // onAvatarSelected plays the click itself after an accepted choice, so subscribing
            // these buttons too would double the sound.
            if (avatars != null && b.Owner.IsChildOf(avatars)) continue;
            b.Click += playButtonClickSound;
        }
    }

    /// <summary>Shows one page of the settings screen and moves the tab arrow under its tab.</summary>
    public void switchSettingsGroup(int val) => TabPages.Show(settingsGroupObjs, settingsTabBtnObjs, settingsSelectedArrowObj, val);

    public void onFullscreenSettingToggle(bool val)
    {
        // The flag must be stored first, since the sequence started next reads fullscreenEnabled
        // to decide which way to switch.
        onFullscreenToggle(val);
        applyFullscreenChange();
    }

    public void applyFullscreenChange() => StartSequence(fullscreenChangeSequence());

    private IEnumerator fullscreenChangeSequence()
    {
        var app = Scene.Services.App;
        int width = app.ScreenWidth, height = app.ScreenHeight;
        if (fullscreenEnabled)
        {
            app.SetResolution(width, height, true);
        }
        else
        {
            // The window is 200 lower than the reported screen height and 1.7 times as wide as it
            // is high: 1080 gives 880 and a width of 1496. A height of 200 or less would give zero
            // or a negative number, so it is held at 1.
            int h = Math.Max(1, height - 200);
            app.SetResolution((int)(h * 1.7f), h, false);
        }
        // The camera is rebuilt from the screen size, so the sequence waits two seconds and two
        // more frames for the change to take hold. The projection is reset before cameraMatrixInit
        // so that it starts from the default matrix.
        yield return WaitFor.Seconds(2f);
        yield return null;
        yield return null;
        cameraObjCamera?.ResetProjectionMatrix();
        cameraMatrixInit();
    }

    // ---- store links ----

    /// <summary>Preference keys of the two store addresses; empty (nothing opens) unless configured.</summary>
    public const string StoreDetailsUrlKey = "storeDetailsPageUrl";
    public const string MoreGamesUrlKey = "moreGamesUrl";

    public void RateUs()
    {
        string page = Scene.Services.Prefs.GetString(StoreDetailsUrlKey, "");
        string url = storeDetailsAddress(page, Scene.Services.App.StoreIdentifier);
        // An empty address means no page is configured, and the button then does nothing.
        if (url != "") Scene.Services.App.OpenUrl(url);
    }

    public void MoreGames()
    {
        // Trimmed so that a setting of only spaces counts as empty and opens nothing.
        string url = Scene.Services.Prefs.GetString(MoreGamesUrlKey, "").Trim();
        if (url != "") Scene.Services.App.OpenUrl(url);
    }

    /// <summary>The store's details page with the application's identifier in its "id" query key; "" without a page.</summary>
    public static string storeDetailsAddress(string page, string appId)
    {
        page = page.Trim();
        if (page == "") return "";
        // A page that already has a query is extended with an ampersand, otherwise a question mark
        // starts one: "page?x=1" becomes "page?x=1&id=..." and "page" becomes "page?id=...". The
        // identifier is escaped so that its characters cannot break the query.
        char join = page.Contains('?') ? '&' : '?';
        return page + join + "id=" + Uri.EscapeDataString(appId);
    }

    // ---- player set-up ----

    public void applyPlayerNamesInputData()
    {
        // Solo play and two-player play have separate name fields for the first player. The field
        // of the current mode is read and its trimmed text copied to the other, so both screens
        // agree after a mode change. In solo mode the second name is not touched. A missing field
        // keeps the stored name, but an empty field stores an empty one.
        if (modeType == MODE_TYPE.SOLO)
        {
            playerNames[0] = (soloNameField?.Text ?? playerNames[0]).Trim();
            if (namePlayer1Field != null) namePlayer1Field.Text = playerNames[0];
        }
        else
        {
            playerNames[0] = (namePlayer1Field?.Text ?? playerNames[0]).Trim();
            playerNames[1] = (namePlayer2Field?.Text ?? playerNames[1]).Trim();
            if (soloNameField != null) soloNameField.Text = playerNames[0];
        }
    }

    /// <summary>
    /// The mark appears for a name of nothing but spaces too, matching the trimming done when names
    /// are stored. It only shows the state and does not block anything.
    /// </summary>
    public void onPlayerNameInputChange1(string val) => namePlayer1ErrorObj?.SetActive(val.Trim().Length == 0);

    public void onPlayerNameInputChange2(string val) => namePlayer2ErrorObj?.SetActive(val.Trim().Length == 0);

    public void setPlayerColorInUI()
    {
        // When the first player has white they get picture 0 and the second gets 1; otherwise the
        // two are swapped, so the players never show the same side.
        if (colorPlayer1Image != null) colorPlayer1Image.Picture = playerColorImgs[player1isWhite ? 0 : 1];
        if (colorPlayer2Image != null) colorPlayer2Image.Picture = playerColorImgs[player1isWhite ? 1 : 0];
    }

    public void onPlayerColorSelected()
    {
        player1isWhite = !player1isWhite;
        setPlayerColorInUI();
    }

    public void onToPromoteSliderValueChange(float val)
    {
        // The cast drops the fraction, so 3.9 becomes 3, and the clamp keeps the result a valid
        // index of promoteChoiceNames. Writing it back snaps the slider to the whole step, without
        // notifying so that the handler does not call itself.
        toPromoteVal = Math.Clamp((int)val, 0, 4);
        toPromoteSlider?.SetValueWithoutNotify(toPromoteVal);
        refreshSetupSliderLabels();
    }

    public void onAILevelSliderValueChange(float val)
    {
        // Levels start at 1, not 0: 2.7 becomes 2, and 0.5 is cut to 0 and then raised to 1.
        chessDifficulty = Math.Clamp((int)val, 1, 4);
        aiLevelSlider?.SetValueWithoutNotify(chessDifficulty);
        refreshSetupSliderLabels();
    }

    public void goToSelectAvatar(int val)
    {
        avatarPlayerToChoose = val == 1 ? 1 : 0;
        // Typed names are taken over before the title is built; otherwise it would show the former
        // name, and edits on the screen being left would not yet be stored.
        applyPlayerNamesInputData();
        if (selectAvatarTitleText != null) selectAvatarTitleText.Text = "Choose Avatar [ " + playerNames[avatarPlayerToChoose] + " ]";
        // The generic face has no button picture of its own at start-up.
        var generic = Scene.Find("Canvas/AllParent/SelectAvatar/Avatars/" + notificationScript.GENERIC_AVATAR)?.GetComponent<UiImage>();
        if (generic != null) generic.Picture = avatarTexArray[notificationScript.GENERIC_AVATAR];
        switchScreen("SelectAvatar");
    }

    public void onAvatarSelected(int val)
    {
        // Out-of-range numbers are ignored before any array is indexed. GENERIC_AVATAR itself is
        // the highest number allowed.
        if (val < 0 || val > notificationScript.GENERIC_AVATAR) return;
        int p = avatarPlayerToChoose, q = 1 - p;
        bool solo = modeType == MODE_TYPE.SOLO;
        // Two opponents may not share a face, except the generic one. In solo mode the test is
        // skipped, so the player may take the face held in the second slot. A refusal returns
        // before anything is changed.
        if (val != notificationScript.GENERIC_AVATAR && val == chosenAvatar[q] && !solo)
        {
            messageBoxOk("This Avatar is already chosen by your opponent. Please choose another one.", "");
            return;
        }
        string target;
        if (solo)
        {
            // Compares with the avatar held so far, so it must run before chosenAvatar is
            // overwritten. With avatar 0 and the name Alice, choosing 3 renames the player David;
            // a name the player typed stays. An empty name is filled as well.
            if (playerNames[p] == avatarNames[chosenAvatar[p]] || playerNames[p] == "")
            {
                playerNames[p] = avatarNames[val];
                if (soloNameField != null) soloNameField.Text = playerNames[p];
                if (namePlayer1Field != null) namePlayer1Field.Text = playerNames[p];
            }
            chosenAvatar[p] = val;
            if (soloAvatarImage != null) soloAvatarImage.Picture = avatarTexArray[val];
            if (avatarPlayer1Image != null) avatarPlayer1Image.Picture = avatarTexArray[val];
            target = "EnterNameSolo";
        }
        else
        {
            // Here the automatic name applies to the second player, under the same test against
            // the old avatar.
            if (p == 1 && (playerNames[1] == avatarNames[chosenAvatar[1]] || playerNames[1] == ""))
            {
                playerNames[1] = avatarNames[val];
                if (namePlayer2Field != null) namePlayer2Field.Text = playerNames[1];
            }
            chosenAvatar[p] = val;
            if (p == 0)
            {
                // The first player's face appears on the solo screen as well, so both images are
                // updated to stay the same in either mode.
                if (avatarPlayer1Image != null) avatarPlayer1Image.Picture = avatarTexArray[val];
                if (soloAvatarImage != null) soloAvatarImage.Picture = avatarTexArray[val];
            }
            else if (avatarPlayer2Image != null)
            {
                avatarPlayer2Image.Picture = avatarTexArray[val];
            }
            target = "EnterName";
        }
        switchScreen(target);
        playButtonClickSound();
    }

    /// <summary>
    /// Indexed by toPromoteVal from 0 to 4, so the order fixes the meaning of the slider steps; the
    /// last entry is the choice to be asked.
    /// </summary>
    public static readonly string[] promoteChoiceNames = { "Queen", "Rook", "Bishop", "Knight", "Ask each time" };
    public UiText? toPromoteNameText;
    public UiText? aiLevelNameText;

    /// <summary>The names beside the two sliders of the set-up screen.</summary>
    public void refreshSetupSliderLabels()
    {
        string p = promoteChoiceNames[Math.Clamp(toPromoteVal, 0, 4)];
        if (toPromoteNameText != null && toPromoteNameText.Text != p) toPromoteNameText.Text = p;
        // The level is used directly as the index, without subtracting 1, so difficultyNames must
        // reach index 4.
        string d = difficultyNames[Math.Clamp(chessDifficulty, 1, 4)];
        if (aiLevelNameText != null && aiLevelNameText.Text != d) aiLevelNameText.Text = d;
    }

    /// <summary>Start button of the set-up screens: keep the players' choices, then start.</summary>
    public void onClickSetupStartBtn()
    {
        // Saved before the start call, so the choices are handed to storage whatever the start
        // does next.
        savePlayersData();
        onClickStartGameBtn();
    }
}
