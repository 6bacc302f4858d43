/*
 * Moves values between the live game objects and the preference store. One lazily built list pairs
 * a store key with a getter and a setter on the object that owns the value; loading walks the
 * whole list, while saving picks entries by group or by single key. The saved game is handled
 * apart from the list: its fields are read, checked and written directly, and sgSavedGameExists
 * tells the menu whether there is a game to continue. Call connect before loading or saving,
 * because the list and the saved game reach into the session, the records and the captured pieces.
 */
using Kestrin.Chess.Game.Content.World;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Records;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Platform;
using GameClock = Kestrin.Chess.Game.Session.GameClock;

namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// The settings, the players' values and the saved game in the preference store: every key declared once, loaded
/// at start and stored when it changes or its screen is left.
/// </summary>
public sealed class Persistence(Component host, BoardInput board, CameraRig cameraRig, GameClock clocks,
    MoveCompletion completion, ComputerTurn computer, Customization customization, PlayerSetup players,
    GameSettings settings, Statistics statistics) : GamePart(host)
{
    /// <summary>
    /// Null until connect runs. The saved game's counts and piece lists live in this part, so
    /// loading replaces its arrays and saving reads them back from it.
    /// </summary>
    private CapturedPieces captured = null!;
    /// <summary>
    /// Must be set before preferences is first read: building the list takes a delegate from
    /// records.onMoveListToggle on the spot, which fails on null.
    /// </summary>
    private GameRecords records = null!;
    /// <summary>
    /// The list's lambdas read this field when they run, not when they are built, so a load or save
    /// of the player names or the difficulty needs it set by then.
    /// </summary>
    private GameSession session = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(CapturedPieces captured, GameRecords records, GameSession session)
    {
        this.captured = captured;
        this.records = records;
        this.session = session;
    }

    /// <summary>
    /// Mirrors the stored flag, except that a stored game failing the soundness check leaves this
    /// false. The main menu shows its continue button by it.
    /// </summary>
    public bool sgSavedGameExists;
    /// <summary>
    /// Filled from the store even when sgSavedGameExists ends up false, so test that flag before
    /// using this position.
    /// </summary>
    public string sgSavedFEN = "";
    /// <summary>The saved game's positions and half-move clocks, for repetition and the move limit.</summary>
    public string[] sgSavedHistory = [];
    /// <summary>The saved game's clocks, as <see cref="ChessClock.Save"/> writes them; "" for an untimed game.</summary>
    public string sgSavedClock = "";
    public MODE_TYPE sgModeSavedType = MODE_TYPE.SINGLE_PLAYER;
    /// <summary>
    /// Copied into session.player1isWhite at the end of loadLastSavedGame.
    /// </summary>
    public bool sgPlayerSaved1isWhite = true;
    /// <summary>
    /// Number of starts including the present one, once the preferences have been loaded: with
    /// nothing stored the first load gives 0 + 1 = 1, the next start 2.
    /// </summary>
    public int startupCounter;

    /// <summary>
    /// Length that fitList gives both captured piece lists; loading also passes it when it reads
    /// them.
    /// </summary>
    public const int CAPTURED_LIST_SIZE = 16;

    /// <summary>
    /// Created on the first use of lists and kept, so later reads and writes go through the same
    /// wrapper.
    /// </summary>
    private PrefsLists? storedLists;

    public PreferenceStore prefs => Scene.Services.Prefs;

    /// <summary>The list values of this scene's preference store.</summary>
    public PrefsLists lists => storedLists ??= new PrefsLists(prefs);

    /// <summary>
    /// Kept after the first build, so loads, saves and the options rows work with the same
    /// Preference objects.
    /// </summary>
    private IReadOnlyList<Preference>? declared;

    /// <summary>
    /// Every setting and player value kept in the store, in the order they are loaded; the rows of one place
    /// on the options screens are built in this order too.
    /// </summary>
    public IReadOnlyList<Preference> preferences => declared ??= declare();

    /// <summary>
    /// Builds the list and touches no stored value; the reading and writing happen later, when Load
    /// or Save runs an entry's lambdas. The position of an entry matters, as it sets both the load
    /// order and the row order.
    /// </summary>
    private IReadOnlyList<Preference> declare()
    {
        var custom = customization;
        // The group decides which save writes an entry. Players, Settings and Customize are
        // written together by their save methods; no group save names AtOnce, so a change to the
        // animation speed, the interface scale or the time control needs saveNow with its key.
        const PreferenceGroup Players = PreferenceGroup.Players, Settings = PreferenceGroup.Settings,
            Customize = PreferenceGroup.Customize, AtOnce = PreferenceGroup.AtOnce;
        return
        [
            new CustomPreference(PreferenceKeys.StartupCounter, AtOnce,
                (prefs, key) =>
                {
                    // Loading this entry has a side effect: it adds one to the stored count. With
                    // 4 stored, the field becomes 5, and a second load in the same run would make
                    // it 6.
                    startupCounter = prefs.GetInt(key, startupCounter) + 1;
                    // Stored right here, so the count survives even if nothing else is saved in
                    // this run.
                    prefs.SetInt(key, startupCounter);
                },
                (prefs, key) => prefs.SetInt(key, startupCounter), () => startupCounter),

            new TextPreference(PreferenceKeys.PlayerName1, Players, () => session.playerNames[0], v => session.playerNames[0] = v) { Dumped = false },
            new TextPreference(PreferenceKeys.PlayerName2, Players, () => session.playerNames[1], v => session.playerNames[1] = v) { Dumped = false },
            new IntPreference("chosenAvatar0", Players, () => players.chosenAvatar[0], v => players.chosenAvatar[0] = v, 0, notificationScript.GENERIC_AVATAR, 0) { Dumped = false },
            new IntPreference("chosenAvatar1", Players, () => players.chosenAvatar[1], v => players.chosenAvatar[1] = v, 0, notificationScript.GENERIC_AVATAR, 7) { Dumped = false },
            new IntPreference("toPromoteVal", Players, () => board.toPromoteVal, v => board.toPromoteVal = v, 0, 4, 0),
            new IntPreference("chessDifficulty", Players, () => session.chessDifficulty, v => session.chessDifficulty = v, 1, GameSession.EXPERT, 1),
            new CustomPreference("chessLadderStep", Players,
                (prefs, key) => players.loadLadderStep(prefs.GetString(key, "")),
                (prefs, key) => prefs.SetString(key, session.ladderStep), () => session.ladderStep),
            new BoolPreference("undoOptionEnabled", Players, () => settings.undoOptionEnabled, v => settings.undoOptionEnabled = v)
                { Row = new ToggleRow(SettingsPlace.GameUndo, "UndoToggle", "Allow undo", 0f, 10f) },

            new BoolPreference("soundEnabled", Settings, () => settings.soundEnabled, v => settings.soundEnabled = v)
                { Row = new ToggleRow(SettingsPlace.Sound, "SoundToggle", "Sound effects", 0f, 10f) },
            new FloatPreference("musicVol", Settings, () => settings.musicVol, v => settings.musicVol = v, 0.75f, 0f, 1f),
            new FloatPreference("sensitivityValue", Settings, () => cameraRig.sensitivityValue, v => cameraRig.sensitivityValue = v, 1f),
            // The display's own toggle; the full-screen switch takes effect a moment later.
            new BoolPreference(PreferenceKeys.Fullscreen, Settings, () => settings.fullscreenEnabled, v => settings.fullscreenEnabled = v)
                { Row = new ToggleRow(SettingsPlace.Display, "FullscreenToggle", "Full screen (also F11)", 0f, 0f, settings.onFullscreenSettingToggle) },
            new BoolPreference("turnOrientationEnabled", Settings, () => settings.turnOrientationEnabled, v => settings.turnOrientationEnabled = v)
                { Row = new ToggleRow(SettingsPlace.Display, "TurnOrientationToggle", "Turn the screen to the player (two players)", 0f, 40f) },
            new BoolPreference("showLegalMovesEnabled", Settings, () => settings.showLegalMovesEnabled, v => settings.showLegalMovesEnabled = v)
                { Row = new ToggleRow(SettingsPlace.GameMarkers, "LegalMovesToggle", "Show legal moves", 0f, 10f) },
            new BoolPreference("showLastMoveEnabled", Settings, () => settings.showLastMoveEnabled, v => settings.showLastMoveEnabled = v)
                { Row = new ToggleRow(SettingsPlace.GameMarkers, "LastMoveToggle", "Show the last move", 0f, 70f) },
            new CustomPreference(PreferenceKeys.AnimationSpeed, AtOnce,
                (prefs, key) => settings.animationSpeed = AnimationSpeeds.FromStored(prefs.GetInt(key, (int)settings.animationSpeed)),
                (prefs, key) => prefs.SetInt(key, (int)settings.animationSpeed), () => settings.animationSpeed)
                { Row = new ButtonRow(SettingsPlace.GameMarkers, "AnimationSpeedBtn", 400f, 110f, 200f, 52f, () => settings.animationSpeedCaption, settings.onClickAnimationSpeed) },
            new BoolPreference("cameraLockEnabled", Settings, () => settings.cameraLockEnabled, v => settings.cameraLockEnabled = v)
                { Row = new ToggleRow(SettingsPlace.Camera, "CameraLockToggle", "Lock the camera", 0f, 10f) },
            new BoolPreference("moveListEnabled", Settings, () => records.moveListEnabled, v => records.moveListEnabled = v)
                { Row = new ToggleRow(SettingsPlace.Display, "MoveListToggle", "Move list beside the board", 0f, 80f, records.onMoveListToggle) },
            // The renderer reads these two from the store itself, the interface scale before the scene exists.
            // Auto picks by the graphics driver; without a graphics card it takes the faster Medium.
            new CustomPreference(GraphicsQualitySetting.PreferenceKey, Settings,
                (prefs, _) => settings.graphicsQuality = GraphicsQualitySetting.Read(prefs),
                (prefs, _) => GraphicsQualitySetting.Write(prefs, settings.graphicsQuality), () => settings.graphicsQuality)
            {
                Row = new ButtonRow(SettingsPlace.Display, "GraphicsQualityBtn", 400f, 122f, 200f, 38f,
                    () => settings.graphicsQualityCaption,
                    settings.onGraphicsQualityClick, "GraphicsQualityLabel", "Graphics quality"),
            },
            // Auto fills the window; a percentage keeps the interface at that size on a large window.
            new CustomPreference(UiScaleSetting.PreferenceKey, AtOnce,
                (prefs, _) =>
                {
                    // The field must hold the stored scale before applyUiScale is called, as that
                    // call is given no value of its own.
                    settings.uiScale = UiScaleSetting.Read(prefs);
                    settings.applyUiScale();
                },
                (prefs, _) => UiScaleSetting.Write(prefs, settings.uiScale), () => settings.uiScale)
            {
                Row = new ButtonRow(SettingsPlace.Display, "UiScaleBtn", 400f, 164f, 200f, 38f,
                    () => settings.uiScaleCaption,
                    settings.onUiScaleClick, "UiScaleLabel", "Interface scale"),
            },

            new ChoicePreference(PreferenceKeys.TimeControl, AtOnce, TimeControl.StoredNames, () => clocks.timeControlIndex, v => clocks.timeControlIndex = v)
                { IndexKey = "timeControlIndex", IndexedNames = ["none", "1+0", "3+2", "5+0", "10+5", "15+10", "30+0"] },
            // The customisation's choices keep their index under the old key too.
            new ChoicePreference("selectedTableName", Customize, TableBuilder.Names, () => custom.selectedTable, v => custom.selectedTable = v)
                { IndexKey = "selectedTable", WritesIndex = true, IndexedNames = ["Farmhouse", "Pedestal"] },
            new ChoicePreference("selectedBoardBorderName", Customize, BorderStyles.Names, () => custom.selectedBoardBorder, v => custom.selectedBoardBorder = v)
                { IndexKey = "selectedBoardBorder", WritesIndex = true, IndexedNames = ["Fluted", "Slim", "Ebony", "Maple"] },
            new ChoicePreference("selectedCheckersName", Customize, SquarePatterns.Names, () => custom.selectedCheckers, v => custom.selectedCheckers = v)
                { IndexKey = "selectedCheckers", WritesIndex = true, IndexedNames = ["Wood", "Tournament", "Marble"] },
            new ChoicePreference("selectedPieceTypeName", Customize, PieceSets.Names, () => custom.selectedPieceType, v => custom.selectedPieceType = v)
                { IndexKey = "selectedPieceType", WritesIndex = true, IndexedNames = ["Staunton", "Rosewood", "Modern"] },

            // Written, never read: the room is always on at start.
            new BoolPreference("roomEnabled", Settings, () => settings.roomEnabled, v => settings.roomEnabled = v) { LoadsAs = false },
            new BoolPreference("tableExtrasEnabled", Customize, () => custom.tableExtrasEnabled, v => custom.tableExtrasEnabled = v)
                { Row = new ToggleRow(SettingsPlace.Customize, "TableExtrasToggle", "Table decorations", 20f, 324f, custom.onTableExtrasEnabledToggle) },
            new BoolPreference("boardNumberingEnabled", Customize, () => custom.boardNumberingEnabled, v => custom.boardNumberingEnabled = v)
                { Row = new ToggleRow(SettingsPlace.Customize, "BoardNumberingToggle", "Board coordinates", 20f, 380f, custom.onBoardNumberingToggle) },
        ];
    }

    /// <summary>
    /// Needs connect to have run. Calling it twice is not neutral, because the startup counter in
    /// the list goes up with each load.
    /// </summary>
    public void loadSavedData()
    {
        // Runs in declaration order, so an entry whose loading depends on another value has to
        // stand below it in the list.
        foreach (var p in preferences) p.Load(prefs);
        computer.opponentChoice.Load(prefs);
        statistics.loadSavedStats();
        // Besides the saved game's own fields this replaces the captured arrays and sets the
        // session's colour for player 1.
        loadLastSavedGame();
    }

    private void saveGroup(PreferenceGroup group)
    {
        // Writes what the fields hold at this moment, changed or not, and leaves the other groups'
        // stored values alone.
        foreach (var p in preferences)
            if (p.Group == group) p.Save(prefs);
    }

    /// <summary>Writes one preference now, for the values stored the moment they change.</summary>
    public void saveNow(string key)
    {
        // The group plays no part here, which is how the AtOnce entries get written. A key that
        // matches no entry writes nothing and raises no error.
        foreach (var p in preferences)
            if (p.Key == key) p.Save(prefs);
    }

    /// <summary>Reads one preference again, over what the field holds now.</summary>
    public void loadNow(string key)
    {
        // Leaving a game uses this for the second player's name, so the stored name replaces what
        // playerNames[1] held during the game. An unknown key changes nothing.
        foreach (var p in preferences)
            if (p.Key == key) p.Load(prefs);
    }

    /// <summary>
    /// Reads all parts into the fields first and judges them afterwards, because the check needs
    /// the position together with the captured counts and lists.
    /// </summary>
    public void loadLastSavedGame()
    {
        // A missing key reads as 0, so a fresh store has no saved game; a value other than 1
        // counts as none too.
        sgSavedGameExists = prefs.GetInt(PreferenceKeys.SavedGameExists, 0) == 1;
        sgSavedFEN = prefs.GetString(PreferenceKeys.SavedFen, "");
        sgSavedHistory = lists.GetStringArray(PreferenceKeys.SavedHistory);
        sgSavedClock = prefs.GetString(PreferenceKeys.SavedClock, "");
        int mode = prefs.GetInt(PreferenceKeys.SavedMode, 0);
        // A C# cast to an enum accepts numbers that have no member, so the range is tested first:
        // a stored 2 is cast as it is, a stored 7 or -1 becomes SINGLE_PLAYER.
        sgModeSavedType = mode >= 0 && mode <= 2 ? (MODE_TYPE)mode : MODE_TYPE.SINGLE_PLAYER;
        // Without a stored value player 1 has the white pieces.
        sgPlayerSaved1isWhite = prefs.GetInt(PreferenceKeys.SavedPlayer1IsWhite, 1) == 1;

        captured.capturedCountArray = lists.GetIntArray(PreferenceKeys.CapturedCounts, 0, 2);
        // Brought to 16 entries before the check below and before other code indexes the list by
        // place.
        captured.capturedPiecesWhiteArray = fitList(lists.GetStringArray(PreferenceKeys.CapturedWhite, "", CAPTURED_LIST_SIZE));
        captured.capturedPiecesBlackArray = fitList(lists.GetStringArray(PreferenceKeys.CapturedBlack, "", CAPTURED_LIST_SIZE));

        // A stored game that cannot be a position we wrote is treated as no saved game; the other keys stay.
        if (sgSavedGameExists && !(SavedGameCheck.IsPlacementAndSideSound(sgSavedFEN)
            && SavedGameCheck.CapturedListsAreSound(captured.capturedCountArray, captured.capturedPiecesWhiteArray, captured.capturedPiecesBlackArray)))
        {
            // Clears the field but not the stored flag, so the same data is read and checked again
            // at the next load.
            Scene.Services.Log.Write("saved game ignored: stored position is not usable");
            sgSavedGameExists = false;
        }
        if (!sgSavedGameExists)
        {
            // Back to 0 and 0, so that counts from a rejected or deleted game do not linger. The
            // two piece lists keep what was read.
            captured.capturedCountArray = new int[2];
        }
        // Happens with or without a usable saved game, so the session takes the last stored
        // colour, or white when none is stored.
        session.player1isWhite = sgPlayerSaved1isWhite;
    }

    /// <summary>Pads or cuts a stored text list to the 16 places beside the board.</summary>
    private static string[] fitList(string[] stored)
    {
        // A list that already fits is handed back itself, not a copy.
        if (stored.Length == CAPTURED_LIST_SIZE) return stored;
        var fitted = new string[CAPTURED_LIST_SIZE];
        // Missing places get "" rather than null: 3 stored names are followed by 13 empty ones,
        // while of 20 stored names the last 4 are dropped.
        for (int i = 0; i < CAPTURED_LIST_SIZE; i++) fitted[i] = i < stored.Length ? stored[i] : "";
        return fitted;
    }

    public void savePlayersData()
    {
        // Has to come before the save, since saveGroup stores the fields as they stand and would
        // otherwise miss what this call puts into them.
        players.applyPlayerNamesInputData();
        saveGroup(PreferenceGroup.Players);
    }

    /// <summary>
    /// Covers roomEnabled too, which is declared among the customisation entries but belongs to the
    /// Settings group.
    /// </summary>
    public void saveSettings() => saveGroup(PreferenceGroup.Settings);

    /// <summary>The renderer follows this stored value from the next frame on.</summary>
    public void saveGraphicsQuality() => saveNow(GraphicsQualitySetting.PreferenceKey);

    /// <summary>
    /// Writes the table, border, square and piece choices and the two switches for decorations and
    /// coordinates.
    /// </summary>
    public void saveCustomize() => saveGroup(PreferenceGroup.Customize);

    public void saveCurrentGame()
    {
        // Without a game manager this gives "", the same as a manager with no position, and both
        // end the save below before anything is touched.
        string fen = session.cgManager?.getFEN() ?? "";
        // Without a position there is nothing worth keeping; the last good save stays.
        if (fen == "") return;
        // Set along with the stored flag, so the continue button can appear without reading the
        // store again.
        sgSavedGameExists = true;
        prefs.SetInt(PreferenceKeys.SavedGameExists, 1);
        prefs.SetString(PreferenceKeys.SavedFen, fen);
        sgSavedHistory = completion.history.Save();
        lists.SetStringArray(PreferenceKeys.SavedHistory, sgSavedHistory);
        // An untimed game stores "" on purpose: it overwrites the clock of an earlier timed game,
        // which would otherwise be read back with this position.
        sgSavedClock = clocks.clock.IsTimed ? clocks.clock.Save() : "";
        prefs.SetString(PreferenceKeys.SavedClock, sgSavedClock);
        // Stored as the enum's number, so reordering MODE_TYPE would change what existing saves
        // mean, and a member above 2 would load as SINGLE_PLAYER until the range in
        // loadLastSavedGame is widened.
        prefs.SetInt(PreferenceKeys.SavedMode, (int)session.modeType);
        prefs.SetInt(PreferenceKeys.SavedPlayer1IsWhite, session.player1isWhite ? 1 : 0);
        // The counts and both lists must describe the same moment as the position, because loading
        // checks them together and rejects the game if they are unsound.
        lists.SetIntArray(PreferenceKeys.CapturedCounts, captured.capturedCountArray);
        lists.SetStringArray(PreferenceKeys.CapturedWhite, captured.capturedPiecesWhiteArray);
        lists.SetStringArray(PreferenceKeys.CapturedBlack, captured.capturedPiecesBlackArray);
    }

    public void deleteLastSavedGame()
    {
        // Drops the game by its flag alone, in the field and in the store. The position, history
        // and clock stay stored until the next save overwrites them, and loading ignores them as a
        // game while the flag is 0.
        sgSavedGameExists = false;
        prefs.SetInt(PreferenceKeys.SavedGameExists, 0);
    }
}
