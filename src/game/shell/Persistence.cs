using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>Preference keys of the settings, the players and the saved game: loading at start and storing when they change.</summary>
public sealed class Persistence : GamePart
{
    public Persistence(mainScript game) : base(game) { }

    public bool sgSavedGameExists;
    public string sgSavedFEN = "";
    /// <summary>The saved game's positions and half-move clocks, for repetition and the move limit.</summary>
    public string[] sgSavedHistory = [];
    /// <summary>The saved game's clocks, as <see cref="ChessClock.Save"/> writes them; "" for an untimed game.</summary>
    public string sgSavedClock = "";
    public MODE_TYPE sgModeSavedType = MODE_TYPE.SINGLE_PLAYER;
    public bool sgPlayerSaved1isWhite = true;
    public int startupCounter;

    public const int CAPTURED_LIST_SIZE = 16;

    private PrefsLists? storedLists;

    public PreferenceStore prefs => Scene.Services.Prefs;

    /// <summary>The list values of this scene's preference store.</summary>
    public PrefsLists lists => storedLists ??= new PrefsLists(prefs);

    private bool readBool(string key, bool def) => prefs.GetInt(key, def ? 1 : 0) == 1;

    private void writeBool(string key, bool val) => prefs.SetInt(key, val ? 1 : 0);

    public void loadSavedData()
    {
        startupCounter = prefs.GetInt("startupCounter", startupCounter) + 1;
        prefs.SetInt("startupCounter", startupCounter);

        game.session.playerNames[0] = prefs.GetString("playerNames0", game.session.playerNames[0]);
        game.session.playerNames[1] = prefs.GetString("playerNames1", game.session.playerNames[1]);
        game.players.chosenAvatar[0] = clampAvatar(prefs.GetInt("chosenAvatar0", game.players.chosenAvatar[0]), 0);
        game.players.chosenAvatar[1] = clampAvatar(prefs.GetInt("chosenAvatar1", game.players.chosenAvatar[1]), 7);
        game.board.toPromoteVal = clampOr(prefs.GetInt("toPromoteVal", game.board.toPromoteVal), 0, 4, 0);
        game.session.chessDifficulty = clampOr(prefs.GetInt("chessDifficulty", game.session.chessDifficulty), 1, GameSession.EXPERT, 1);
        game.players.loadLadderStep(prefs.GetString("chessLadderStep", ""));
        game.computer.opponentChoice.Load(prefs);
        game.settings.undoOptionEnabled = readBool("undoOptionEnabled", game.settings.undoOptionEnabled);
        game.settings.animationSpeed = AnimationSpeeds.FromStored(prefs.GetInt("animationSpeed", (int)AnimationSpeed.Normal));

        game.settings.soundEnabled = readBool("soundEnabled", game.settings.soundEnabled);
        game.settings.musicVol = Math.Clamp(finiteOr(prefs.GetFloat("musicVol", game.settings.musicVol), 0.75f), 0f, 1f);
        game.cameraRig.sensitivityValue = finiteOr(prefs.GetFloat("sensitivityValue", game.cameraRig.sensitivityValue), 1f);
        game.customization.boardNumberingEnabled = readBool("boardNumberingEnabled", game.customization.boardNumberingEnabled);
        game.settings.turnOrientationEnabled = readBool("turnOrientationEnabled", game.settings.turnOrientationEnabled);
        game.settings.fullscreenEnabled = readBool("fullscreenEnabled", game.settings.fullscreenEnabled);
        game.settings.showLegalMovesEnabled = readBool("showLegalMovesEnabled", game.settings.showLegalMovesEnabled);
        game.settings.showLastMoveEnabled = readBool("showLastMoveEnabled", game.settings.showLastMoveEnabled);
        game.settings.cameraLockEnabled = readBool("cameraLockEnabled", game.settings.cameraLockEnabled);
        game.records.moveListEnabled = readBool("moveListEnabled", game.records.moveListEnabled);
        game.settings.graphicsQuality = GraphicsQualitySetting.Read(prefs);
        game.settings.uiScale = UiScaleSetting.Read(prefs);
        game.settings.applyUiScale();

        // Out-of-range stored choices would index past the scene's tables; they fall back to the first one.
        game.clocks.loadChoice(prefs.GetInt("timeControlIndex", 0));
        game.customization.selectedTable = clampOr(prefs.GetInt("selectedTable", game.customization.selectedTable), 0, Customization.TOTAL_TABLES - 1, 0);
        game.customization.selectedBoardBorder = clampOr(prefs.GetInt("selectedBoardBorder", game.customization.selectedBoardBorder), 0, Customization.TOTAL_BOARDS_BORDERS - 1, 0);
        game.customization.selectedCheckers = clampOr(prefs.GetInt("selectedCheckers", game.customization.selectedCheckers), 0, Customization.TOTAL_CHECKERS - 1, 0);
        game.customization.selectedPieceType = clampOr(prefs.GetInt("selectedPieceType", game.customization.selectedPieceType), 0, Customization.TOTAL_PIECE_TYPES - 1, 0);

        game.settings.roomEnabled = false;
        game.customization.tableExtrasEnabled = readBool("tableExtrasEnabled", game.customization.tableExtrasEnabled);

        game.statistics.loadSavedStats();
        loadLastSavedGame();
    }

    private static int clampOr(int v, int min, int max, int fallback) => v < min || v > max ? fallback : v;

    private static int clampAvatar(int v, int fallback) => v < 0 || v > notificationScript.GENERIC_AVATAR ? fallback : v;

    private static float finiteOr(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    public void loadLastSavedGame()
    {
        sgSavedGameExists = prefs.GetInt("sgSavedGameExists", 0) == 1;
        sgSavedFEN = prefs.GetString("sgSavedFEN", "");
        sgSavedHistory = lists.GetStringArray("sgSavedHistory");
        sgSavedClock = prefs.GetString("sgSavedClock", "");
        int mode = prefs.GetInt("sgModeSavedType", 0);
        sgModeSavedType = mode >= 0 && mode <= 2 ? (MODE_TYPE)mode : MODE_TYPE.SINGLE_PLAYER;
        sgPlayerSaved1isWhite = prefs.GetInt("sgPlayerSaved1isWhite", 1) == 1;

        game.captured.capturedCountArray = lists.GetIntArray("capturedCountArray", 0, 2);
        game.captured.capturedPiecesWhiteArray = fitList(lists.GetStringArray("capturedPiecesWhiteArray", "", CAPTURED_LIST_SIZE));
        game.captured.capturedPiecesBlackArray = fitList(lists.GetStringArray("capturedPiecesBlackArray", "", CAPTURED_LIST_SIZE));

        // A stored game that cannot be a position we wrote is treated as no saved game; the other keys stay.
        if (sgSavedGameExists && !(SavedGameCheck.IsPlacementAndSideSound(sgSavedFEN)
            && SavedGameCheck.CapturedListsAreSound(game.captured.capturedCountArray, game.captured.capturedPiecesWhiteArray, game.captured.capturedPiecesBlackArray)))
        {
            Scene.Services.Log.Write("saved game ignored: stored position is not usable");
            sgSavedGameExists = false;
        }
        if (!sgSavedGameExists)
        {
            game.captured.capturedCountArray = new int[2];
        }
        game.session.player1isWhite = sgPlayerSaved1isWhite;
    }

    /// <summary>Pads or cuts a stored text list to the 16 places beside the board.</summary>
    private static string[] fitList(string[] stored)
    {
        if (stored.Length == CAPTURED_LIST_SIZE) return stored;
        var fitted = new string[CAPTURED_LIST_SIZE];
        for (int i = 0; i < CAPTURED_LIST_SIZE; i++) fitted[i] = i < stored.Length ? stored[i] : "";
        return fitted;
    }

    public void savePlayersData()
    {
        game.players.applyPlayerNamesInputData();
        prefs.SetString("playerNames0", game.session.playerNames[0]);
        prefs.SetString("playerNames1", game.session.playerNames[1]);
        prefs.SetInt("chosenAvatar0", game.players.chosenAvatar[0]);
        prefs.SetInt("chosenAvatar1", game.players.chosenAvatar[1]);
        prefs.SetInt("toPromoteVal", game.board.toPromoteVal);
        prefs.SetInt("chessDifficulty", game.session.chessDifficulty);
        prefs.SetString("chessLadderStep", game.session.ladderStep);
        writeBool("undoOptionEnabled", game.settings.undoOptionEnabled);
    }

    public void saveSettings()
    {
        prefs.SetFloat("musicVol", game.settings.musicVol);
        prefs.SetFloat("sensitivityValue", game.cameraRig.sensitivityValue);
        writeBool("turnOrientationEnabled", game.settings.turnOrientationEnabled);
        writeBool("fullscreenEnabled", game.settings.fullscreenEnabled);
        writeBool("showLegalMovesEnabled", game.settings.showLegalMovesEnabled);
        writeBool("showLastMoveEnabled", game.settings.showLastMoveEnabled);
        writeBool("cameraLockEnabled", game.settings.cameraLockEnabled);
        writeBool("roomEnabled", game.settings.roomEnabled);
        writeBool("soundEnabled", game.settings.soundEnabled);
        writeBool("moveListEnabled", game.records.moveListEnabled);
        saveGraphicsQuality();
    }

    /// <summary>The renderer follows this stored value from the next frame on.</summary>
    public void saveGraphicsQuality() => GraphicsQualitySetting.Write(prefs, game.settings.graphicsQuality);

    public void saveCustomize()
    {
        prefs.SetInt("selectedTable", game.customization.selectedTable);
        prefs.SetInt("selectedBoardBorder", game.customization.selectedBoardBorder);
        prefs.SetInt("selectedCheckers", game.customization.selectedCheckers);
        prefs.SetInt("selectedPieceType", game.customization.selectedPieceType);
        writeBool("tableExtrasEnabled", game.customization.tableExtrasEnabled);
        writeBool("boardNumberingEnabled", game.customization.boardNumberingEnabled);
    }

    public void saveCurrentGame()
    {
        string fen = game.session.cgManager?.getFEN() ?? "";
        // Without a position there is nothing worth keeping; the last good save stays.
        if (fen == "") return;
        sgSavedGameExists = true;
        prefs.SetInt("sgSavedGameExists", 1);
        prefs.SetString("sgSavedFEN", fen);
        sgSavedHistory = game.completion.history.Save();
        lists.SetStringArray("sgSavedHistory", sgSavedHistory);
        sgSavedClock = game.clocks.clock.IsTimed ? game.clocks.clock.Save() : "";
        prefs.SetString("sgSavedClock", sgSavedClock);
        prefs.SetInt("sgModeSavedType", (int)game.session.modeType);
        writeBool("sgPlayerSaved1isWhite", game.session.player1isWhite);
        lists.SetIntArray("capturedCountArray", game.captured.capturedCountArray);
        lists.SetStringArray("capturedPiecesWhiteArray", game.captured.capturedPiecesWhiteArray);
        lists.SetStringArray("capturedPiecesBlackArray", game.captured.capturedPiecesBlackArray);
    }

    public void deleteLastSavedGame()
    {
        sgSavedGameExists = false;
        prefs.SetInt("sgSavedGameExists", 0);
    }
}
