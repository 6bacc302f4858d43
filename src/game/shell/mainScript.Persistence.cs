/*
 * Copies options, the saved game and the play statistics between mainScript fields and the
 * preference store. Start calls loadSavedData once defaults are in place; it connects PrefsLists
 * to the store, replaces unusable numbers with fallbacks, then reads the statistics and the saved
 * game. Writing is split into savePlayersData, saveSettings and saveCustomize, which each cover a
 * different group of options, plus saveCurrentGame and saveCommonStats. Loading and saving share
 * nothing but the key strings, so a key renamed on one side loses its stored value.
 */
using System.Globalization;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game;

// Preference keys, the saved game and the statistics.
public sealed partial class mainScript
{
    public static int startupCounter;
    public static string totalTimeFormated = "- -";
    /// <summary>
    /// Whole seconds taken from Scene.Clock.Time and summed over all runs; the sum stops at
    /// int.MaxValue.
    /// </summary>
    public int totalTimePlayed;
    /// <summary>
    /// Clock second up to which play time is already in totalTimePlayed, so the next save adds only
    /// what came after it.
    /// </summary>
    public int timeAlreadySaved;

    /// <summary>The ten statistics keys, in the order the statistics screen lists them (time first).</summary>
    public static readonly string[] statisticsKeys =
    {
        "totalTimePlayed", "totalGamesPlayedVsCPU", "totalGamesWonVsCPU", "totalGamesPlayedVsHuman",
        "totalGamesWonVsHuman", "totalDraws", "totalEnPassant", "totalPromotion", "totalCheckToOpponent",
        "totalCheckByOpponent",
    };

    public const int CAPTURED_LIST_SIZE = 16;

    private PreferenceStore prefs => Scene.Services.Prefs;

    /// <summary>
    /// Only a stored 1 reads as true; any other number, such as 2, reads as false.
    /// </summary>
    private bool readBool(string key, bool def) => prefs.GetInt(key, def ? 1 : 0) == 1;

    private void writeBool(string key, bool val) => prefs.SetInt(key, val ? 1 : 0);

    /// <summary>
    /// Current field values are passed as defaults, so an absent key leaves the option as it was.
    /// Start therefore sets names and avatars before this call.
    /// </summary>
    public void loadSavedData()
    {
        // Must come before loadLastSavedGame, which reads its three lists through PrefsLists.
        PrefsLists.Store = prefs;
        // Counted and stored at once. With 4 stored this run becomes 5, and Start then turns the
        // help screen off.
        startupCounter = prefs.GetInt("startupCounter", startupCounter) + 1;
        prefs.SetInt("startupCounter", startupCounter);

        playerNames[0] = prefs.GetString("playerNames0", playerNames[0]);
        playerNames[1] = prefs.GetString("playerNames1", playerNames[1]);
        // The fallbacks 0 and 7 repeat the avatars Start assigns. The results later index
        // avatarTexArray, so they must be in range.
        chosenAvatar[0] = clampAvatar(prefs.GetInt("chosenAvatar0", chosenAvatar[0]), 0);
        chosenAvatar[1] = clampAvatar(prefs.GetInt("chosenAvatar1", chosenAvatar[1]), 7);
        toPromoteVal = clampOr(prefs.GetInt("toPromoteVal", toPromoteVal), 0, 4, 0);
        chessDifficulty = clampOr(prefs.GetInt("chessDifficulty", chessDifficulty), 1, 4, 1);
        undoOptionEnabled = readBool("undoOptionEnabled", undoOptionEnabled);

        soundEnabled = readBool("soundEnabled", soundEnabled);
        // Finiteness is tested first because Math.Clamp passes NaN through. NaN becomes 0.75,
        // while 1.5 becomes 1.
        musicVol = Math.Clamp(finiteOr(prefs.GetFloat("musicVol", musicVol), 0.75f), 0f, 1f);
        sensitivityValue = finiteOr(prefs.GetFloat("sensitivityValue", sensitivityValue), 1f);
        boardNumberingEnabled = readBool("boardNumberingEnabled", boardNumberingEnabled);
        turnOrientationEnabled = readBool("turnOrientationEnabled", turnOrientationEnabled);
        fullscreenEnabled = readBool("fullscreenEnabled", fullscreenEnabled);
        showLegalMovesEnabled = readBool("showLegalMovesEnabled", showLegalMovesEnabled);
        showLastMoveEnabled = readBool("showLastMoveEnabled", showLastMoveEnabled);
        cameraLockEnabled = readBool("cameraLockEnabled", cameraLockEnabled);

        // Out-of-range stored choices would index past the scene's tables; they fall back to the first one.
        selectedTable = clampOr(prefs.GetInt("selectedTable", selectedTable), 0, TOTAL_TABLES - 1, 0);
        selectedBoardBorder = clampOr(prefs.GetInt("selectedBoardBorder", selectedBoardBorder), 0, TOTAL_BOARDS_BORDERS - 1, 0);
        selectedCheckers = clampOr(prefs.GetInt("selectedCheckers", selectedCheckers), 0, TOTAL_CHECKERS - 1, 0);
        selectedPieceType = clampOr(prefs.GetInt("selectedPieceType", selectedPieceType), 0, TOTAL_PIECE_TYPES - 1, 0);

        // The room starts switched off on each load, whatever the store holds.
        roomEnabled = false;
        tableExtrasEnabled = readBool("tableExtrasEnabled", tableExtrasEnabled);

        loadSavedStats();
        loadLastSavedGame();
    }

    /// <summary>
    /// Unlike Math.Clamp this does not move to the nearest limit: clampOr(9, 1, 4, 1) gives 1, not
    /// 4.
    /// </summary>
    private static int clampOr(int v, int min, int max, int fallback) => v < min || v > max ? fallback : v;

    /// <summary>
    /// GENERIC_AVATAR itself is still a valid choice; only numbers above it or below zero are
    /// replaced.
    /// </summary>
    private static int clampAvatar(int v, int fallback) => v < 0 || v > notificationScript.GENERIC_AVATAR ? fallback : v;

    private static float finiteOr(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    /// <summary>
    /// Defaults are 0 here, not the current fields, and the time text is rebuilt from the seconds
    /// so the two agree.
    /// </summary>
    public void loadSavedStats()
    {
        totalTimePlayed = prefs.GetInt("totalTimePlayed", 0);
        totalGamesPlayedVsCPU = prefs.GetInt("totalGamesPlayedVsCPU", 0);
        totalGamesWonVsCPU = prefs.GetInt("totalGamesWonVsCPU", 0);
        totalGamesPlayedVsHuman = prefs.GetInt("totalGamesPlayedVsHuman", 0);
        totalGamesWonVsHuman = prefs.GetInt("totalGamesWonVsHuman", 0);
        totalDraws = prefs.GetInt("totalDraws", 0);
        totalEnPassant = prefs.GetInt("totalEnPassant", 0);
        totalPromotion = prefs.GetInt("totalPromotion", 0);
        totalCheckToOpponent = prefs.GetInt("totalCheckToOpponent", 0);
        totalCheckByOpponent = prefs.GetInt("totalCheckByOpponent", 0);
        totalTimeFormated = formatTime(totalTimePlayed);
    }

    public void loadLastSavedGame()
    {
        sgSavedGameExists = prefs.GetInt("sgSavedGameExists", 0) == 1;
        sgSavedFEN = prefs.GetString("sgSavedFEN", "");
        int mode = prefs.GetInt("sgModeSavedType", 0);
        // A C# enum cast accepts any number, so the range is tested first; a stored 7 becomes
        // SINGLE_PLAYER.
        sgModeSavedType = mode >= 0 && mode <= 2 ? (MODE_TYPE)mode : MODE_TYPE.SINGLE_PLAYER;
        sgPlayerSaved1isWhite = prefs.GetInt("sgPlayerSaved1isWhite", 1) == 1;

        capturedCountArray = PrefsLists.GetIntArray("capturedCountArray", 0, 2);
        // Both lists are brought to 16 entries before the soundness check and before anything else
        // uses them.
        capturedPiecesWhiteArray = fitList(PrefsLists.GetStringArray("capturedPiecesWhiteArray", "", CAPTURED_LIST_SIZE));
        capturedPiecesBlackArray = fitList(PrefsLists.GetStringArray("capturedPiecesBlackArray", "", CAPTURED_LIST_SIZE));

        // A stored game that cannot be a position we wrote is treated as no saved game; the other keys stay.
        if (sgSavedGameExists && !(SavedGameCheck.IsPlacementAndSideSound(sgSavedFEN)
            && SavedGameCheck.CapturedListsAreSound(capturedCountArray, capturedPiecesWhiteArray, capturedPiecesBlackArray)))
        {
            // Only the field is switched off. The stored flag keeps its 1, so the next load
            // repeats the check unless a game is saved or deleted first.
            Scene.Services.Log.Write("saved game ignored: stored position is not usable");
            sgSavedGameExists = false;
        }
        // Covers a missing save as well as a rejected one, so counts left in the store do not
        // reach a new game.
        if (!sgSavedGameExists)
        {
            capturedCountArray = new int[2];
        }
        player1isWhite = sgPlayerSaved1isWhite;
    }

    /// <summary>Pads or cuts a stored text list to the 16 places beside the board.</summary>
    private static string[] fitList(string[] stored)
    {
        if (stored.Length == CAPTURED_LIST_SIZE) return stored;
        var fitted = new string[CAPTURED_LIST_SIZE];
        // Ten stored entries are followed by six empty ones; of twenty, the last four are dropped.
        for (int i = 0; i < CAPTURED_LIST_SIZE; i++) fitted[i] = i < stored.Length ? stored[i] : "";
        return fitted;
    }

    public void savePlayersData()
    {
        // Runs before the writes, so any change it makes to playerNames is stored too.
        applyPlayerNamesInputData();
        prefs.SetString("playerNames0", playerNames[0]);
        prefs.SetString("playerNames1", playerNames[1]);
        prefs.SetInt("chosenAvatar0", chosenAvatar[0]);
        prefs.SetInt("chosenAvatar1", chosenAvatar[1]);
        prefs.SetInt("toPromoteVal", toPromoteVal);
        prefs.SetInt("chessDifficulty", chessDifficulty);
        writeBool("undoOptionEnabled", undoOptionEnabled);
    }

    /// <summary>
    /// Board numbering is absent here although it is loaded among the settings; saveCustomize
    /// writes it.
    /// </summary>
    public void saveSettings()
    {
        prefs.SetFloat("musicVol", musicVol);
        prefs.SetFloat("sensitivityValue", sensitivityValue);
        writeBool("turnOrientationEnabled", turnOrientationEnabled);
        writeBool("fullscreenEnabled", fullscreenEnabled);
        writeBool("showLegalMovesEnabled", showLegalMovesEnabled);
        writeBool("showLastMoveEnabled", showLastMoveEnabled);
        writeBool("cameraLockEnabled", cameraLockEnabled);
        writeBool("roomEnabled", roomEnabled);
        writeBool("soundEnabled", soundEnabled);
    }

    public void saveCustomize()
    {
        prefs.SetInt("selectedTable", selectedTable);
        prefs.SetInt("selectedBoardBorder", selectedBoardBorder);
        prefs.SetInt("selectedCheckers", selectedCheckers);
        prefs.SetInt("selectedPieceType", selectedPieceType);
        writeBool("tableExtrasEnabled", tableExtrasEnabled);
        writeBool("boardNumberingEnabled", boardNumberingEnabled);
    }

    public void saveCurrentGame()
    {
        string fen = cgManager?.getFEN() ?? "";
        // Without a position there is nothing worth keeping; the last good save stays.
        if (fen == "") return;
        sgSavedGameExists = true;
        prefs.SetInt("sgSavedGameExists", 1);
        prefs.SetString("sgSavedFEN", fen);
        // Stored as a number, and loadLastSavedGame accepts only 0 to 2. A further mode needs that
        // range widened or it returns as SINGLE_PLAYER.
        prefs.SetInt("sgModeSavedType", (int)modeType);
        writeBool("sgPlayerSaved1isWhite", player1isWhite);
        PrefsLists.SetIntArray("capturedCountArray", capturedCountArray);
        PrefsLists.SetStringArray("capturedPiecesWhiteArray", capturedPiecesWhiteArray);
        PrefsLists.SetStringArray("capturedPiecesBlackArray", capturedPiecesBlackArray);
    }

    /// <summary>
    /// Only the flag is cleared; the position and lists stay stored but are no longer offered.
    /// </summary>
    public void deleteLastSavedGame()
    {
        sgSavedGameExists = false;
        prefs.SetInt("sgSavedGameExists", 0);
    }

    public void saveCommonStats()
    {
        // Flooring loses no time: readings of 10.9 and 12.1 become 10 and 12, and the cut fraction
        // counts in a later save.
        int now = (int)MathF.Floor(Scene.Clock.Time);
        int elapsed = now - timeAlreadySaved;
        // Added as long so the sum cannot wrap to a negative number. A clock that has gone back
        // adds nothing, but the mark below still follows it.
        if (elapsed > 0) totalTimePlayed = (int)Math.Min((long)totalTimePlayed + elapsed, int.MaxValue);
        timeAlreadySaved = now;
        prefs.SetInt("totalTimePlayed", totalTimePlayed);
        totalTimeFormated = formatTime(totalTimePlayed);
    }

    /// <summary>
    /// Parts that are zero are left out: 3725 gives "1h 2m 5s" and 3605 gives "1h 5s". Hours are
    /// not turned into days, so 90061 gives "25h 1m 1s".
    /// </summary>
    public static string formatTime(int curTime)
    {
        if (curTime <= 0) return "- -";
        int h = curTime / 3600, m = curTime / 60 % 60, s = curTime % 60;
        string r = "";
        if (curTime >= 3600) r += h.ToString(CultureInfo.InvariantCulture) + "h ";
        if (m > 0) r += m.ToString(CultureInfo.InvariantCulture) + "m ";
        if (s > 0) r += s.ToString(CultureInfo.InvariantCulture) + "s";
        return r;
    }

    /// <summary>
    /// Started by name from the question in askResetStats, so renaming it means changing that
    /// string; callbackResetGame calls it directly.
    /// </summary>
    public void callbackResetStats()
    {
        totalTimeFormated = "- -";
        totalTimePlayed = 0;
        totalGamesPlayedVsCPU = 0;
        totalGamesWonVsCPU = 0;
        totalGamesPlayedVsHuman = 0;
        totalGamesWonVsHuman = 0;
        totalDraws = 0;
        totalEnPassant = 0;
        totalPromotion = 0;
        totalCheckToOpponent = 0;
        totalCheckByOpponent = 0;
        // A new statistic needs its key in statisticsKeys as well as a zeroed field above, or the
        // old total returns at the next load.
        foreach (string key in statisticsKeys) prefs.SetInt(key, 0);
    }
}
