/*
 * Takes a snapshot of the running game for scripted runs by copying values from the other parts
 * into a dictionary the caller supplies. WriteState passes that one dictionary through four
 * writers: live session, statistics, stored game and options. Parts that may not exist yet, such
 * as the rules object or a button, are replaced by defaults, so the fixed keys are present before
 * a game starts. LegalMovesForAutomation is a separate path: it walks the rules object's piece
 * list and joins from and to squares into move strings.
 */
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Session;

/// <summary>What the scripted runs see of a game: the state dump and the legal moves of the person to move.</summary>
public sealed class StateDump(Component host, BoardInput board, CameraRig cameraRig, CapturedPieces captured,
    GameClock clocks, MoveCompletion completion, ComputerTurn computer, DevConsole console, Dialogs dialogs,
    Persistence persistence, PiecePresentation pieces, PlayerSetup players, ScreenRouter screens, GameSession session,
    GameSound sound, Statistics statistics) : GamePart(host)
{
    /// <summary>
    /// Reused by each call to LegalMovesForAutomation, which returns this same list. A result
    /// therefore holds only until the next call; a caller that wants to compare two results has to
    /// copy the first.
    /// </summary>
    readonly List<string> automationMoves = new List<string>(64);

    public void WriteState(IDictionary<string, object?> state, string version)
    {
        // The writers share one dictionary, so if two of them use the same key the later one wins.
        writeSessionState(state);
        writeStatistics(state);
        writeSavedGame(state);
        writeOptionsState(state, version);
    }

    void writeSessionState(IDictionary<string, object?> state)
    {
        // Null until a game has a rules object; the entries read through it then fall back to
        // empty text or PLAYER_1 instead of being left out.
        var cm = session.cgManager;
        state["curScreen"] = screens.curScreen.ToString();
        state["fen"] = cm?.getFEN() ?? "";
        state["curMovesList"] = cm?.curMovesList ?? "";
        state["curMovingSide"] = cm?.curMovingSide ?? TURN.PLAYER_1;
        state["humanPlayerSide"] = cm?.humanPlayerSide ?? TURN.PLAYER_1;
        state["currentTurn"] = session.currentTurn;
        state["modeType"] = session.modeType;
        state["gameMode"] = session.gameMode;
        state["toast"] = dialogs.toastText;
        state["banner"] = dialogs.notificationComp?.notifText ?? "";
        state["runningClock"] = clocks.runningClock;
        // A fresh array, so a name changed later does not alter a dump already taken.
        state["playerNames"] = new[] { session.playerNames[0], session.playerNames[1] };
        state["player1isWhite"] = session.player1isWhite;
        state["bGameOver"] = session.bGameOver;
        state["gameWinner"] = completion.gameWinner;
        state["gameWasDraw"] = completion.gameWasDraw;
        state["repeatCountTFR"] = completion.repeatCountTFR;
        state["endReason"] = completion.endReason.ToString();
        state["halfMoveClock"] = completion.history.HalfMoveClock;
        state["bGamePaused"] = session.bGamePaused;
        state["tossDone"] = session.tossDone;
        state["waitingForMove"] = session.waitingForMove;
        state["computerIsThinking"] = computer.computerIsThinking;
        state["selectedPieceAt"] = board.selectedPieceAt;
        state["maxUndosAllowed2PlayerMode"] = captured.maxUndosAllowed2PlayerMode;
        // ActiveInHierarchy also reports the button as hidden when one of its parents is switched
        // off, even if its own flag is on.
        state["undoButtonShown"] = captured.undoMoveBtnObj?.ActiveInHierarchy ?? false;
        state["capturedPieceObjects"] = outPieceNames();
    }

    void writeStatistics(IDictionary<string, object?> state)
    {
        // The keys below come from nameof, so renaming a field of Statistics also renames the key
        // that scripted runs look up.
        var stats = statistics;
        state[nameof(Statistics.totalTimePlayed)] = stats.totalTimePlayed;
        state[nameof(Statistics.totalGamesPlayedVsCPU)] = stats.totalGamesPlayedVsCPU;
        state[nameof(Statistics.totalGamesWonVsCPU)] = stats.totalGamesWonVsCPU;
        state[nameof(Statistics.totalGamesPlayedVsHuman)] = stats.totalGamesPlayedVsHuman;
        state[nameof(Statistics.totalGamesWonVsHuman)] = stats.totalGamesWonVsHuman;
        state[nameof(Statistics.totalDraws)] = stats.totalDraws;
        state[nameof(Statistics.totalEnPassant)] = stats.totalEnPassant;
        state[nameof(Statistics.totalPromotion)] = stats.totalPromotion;
        state[nameof(Statistics.totalCheckToOpponent)] = stats.totalCheckToOpponent;
        state[nameof(Statistics.totalCheckByOpponent)] = stats.totalCheckByOpponent;
    }

    /// <summary>The saved game as it is stored, which is what a restart will see.</summary>
    void writeSavedGame(IDictionary<string, object?> state)
    {
        // Read from the stored preferences and not from the session, so these entries can differ
        // from the live position written under "fen".
        var prefs = Scene.Services.Prefs;
        var lists = persistence.lists;
        int storedMode = prefs.GetInt(PreferenceKeys.SavedMode, 0);
        state[PreferenceKeys.SavedGameExists] = prefs.GetInt(PreferenceKeys.SavedGameExists, 0);
        state[PreferenceKeys.SavedFen] = prefs.GetString(PreferenceKeys.SavedFen, "");
        // A stored number that is no MODE_TYPE value is shown as plain digits, so damaged data
        // stays visible: 2 gives "SOLO", 7 gives "7".
        state[PreferenceKeys.SavedMode] = Enum.IsDefined((MODE_TYPE)storedMode) ? ((MODE_TYPE)storedMode).ToString() : storedMode.ToString(System.Globalization.CultureInfo.InvariantCulture);
        state[PreferenceKeys.SavedPlayer1IsWhite] = prefs.GetInt(PreferenceKeys.SavedPlayer1IsWhite, 1);
        state[PreferenceKeys.CapturedCounts] = lists.GetIntArray(PreferenceKeys.CapturedCounts, 0, 2);
        state[PreferenceKeys.CapturedWhite] = lists.GetStringArray(PreferenceKeys.CapturedWhite, "", Persistence.CAPTURED_LIST_SIZE);
        state[PreferenceKeys.CapturedBlack] = lists.GetStringArray(PreferenceKeys.CapturedBlack, "", Persistence.CAPTURED_LIST_SIZE);
        // Taken from persistence, unlike the stored flag written above under SavedGameExists, so a
        // script can compare the two.
        state["continueAvailable"] = persistence.sgSavedGameExists;
    }

    /// <summary>Moves the person to move could tap now, as e2e4; a promotion is listed once.</summary>
    public IReadOnlyList<string> LegalMovesForAutomation()
    {
        // Cleared before the tests below, so an early return hands back an empty list and not the
        // moves of the previous call.
        automationMoves.Clear();
        var cm = session.cgManager;
        // While the promotion question is open the move waits for its answer, not for another move.
        if (cm == null || session.bGameOver || !session.waitingForMove || cm.isMoving || pieces.bCurrentlyAnimMoving) return automationMoves;
        if (screens.curScreen != SCREEN.InGame) return automationMoves;
        // On the computer's turn the two sides differ and no moves are offered.
        if (cm.humanPlayerSide != cm.curMovingSide) return automationMoves;
        char own = cm.curMovingSide == TURN.PLAYER_1 ? 'w' : 'b';
        string list = cm.curPositionList;
        var squares = BoardInput.allMovesPlacesIDs;
        // Entries are five characters apart, with the colour at offset 0 and the square at offsets
        // 2 and 3. The bound asks for only four characters, so a last entry without a fifth is
        // still read: with length 9, i = 5 passes because 5 + 4 <= 9, and i = 10 ends the loop.
        for (int i = 0; i + 4 <= list.Length; i += 5)
        {
            if (list[i] != own) continue;
            string from = list.Substring(i + 2, 2);
            // Tries each board square as a target and lets the rules object decide. From "e2", an
            // accepted "e4" adds "e2e4". Only the two squares are joined, with no piece letter,
            // which is why a promotion gives a single entry.
            for (int s = 0; s < squares.Length; s++)
                if (cm.dCanBeMoved(from, squares[s]))
                    automationMoves.Add(from + squares[s]);
        }
        // Ordinal order makes the result independent of the machine's culture and of the order of
        // the piece list: "a2a3", "a2a4", "b1a3".
        automationMoves.Sort(StringComparer.Ordinal);
        return automationMoves;
    }

    /// <summary>Names of the captured piece objects beside the board ("w0", "b3"), in scene order.</summary>
    List<string> outPieceNames()
    {
        // Built anew on each call because the list itself goes into the dictionary and must not
        // change afterwards.
        var names = new List<string>();
        var parent = pieces.piecesOutParentTrans;
        if (parent == null) return names;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var piece = parent.GetChild(i);
            // Undoing a capture switches the piece object off before destroying it, so this test
            // leaves it out even if it is still a child of the parent.
            if (piece.ActiveSelf) names.Add(piece.Name);
        }
        return names;
    }

    /// <summary>The stored settings under their keys, and the option values the scripted runs read beside them.</summary>
    public void writeOptionsState(IDictionary<string, object?> state, string version)
    {
        // Each preference decides through Dumped whether it appears and through DumpKey under
        // which name. The fixed keys below are written after the loop and would replace a
        // preference that used the same name.
        foreach (var p in persistence.preferences)
            if (p.Dumped) state[p.DumpKey] = p.Value;
        state["appliedMusicVol"] = sound.appliedMusicVol;
        state["chosenAvatar"] = new[] { players.chosenAvatar[0], players.chosenAvatar[1] };
        state["cameraMode"] = cameraRig.cameraMode;
        state["showHelpScreen"] = session.showHelpScreen;
        state["CHEAT_ENABLED"] = console.CHEAT_ENABLED;
        // Looked up on each dump; a scene without the object counts as not shown.
        state["fpsShown"] = Scene.Find(ScenePaths.Fps)?.ActiveSelf ?? false;
        state["consoleReply"] = console.consoleDebugDataField?.Text ?? "";
        state["version"] = version;
        state["realTimeSinceStart"] = Scene.Clock.RealTimeAsDouble;
        state["moveIndicatorsShown"] = activeChildCount(board.moveIndicatorsParentTrans);
    }

    private static int activeChildCount(SceneObject? parent)
    {
        // A missing parent gives 0, the same as a parent whose children are all switched off.
        int n = 0;
        if (parent == null) return n;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).ActiveSelf) n++;
        return n;
    }
}
